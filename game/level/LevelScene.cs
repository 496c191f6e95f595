using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// The level's part of a game scene: the singletons the pieces reach (materials, templates, particles, the
/// layer masks taps are cast with, the picture archive), the piece templates, and the comparison the level
/// manager asks for. The game, its previews, the bench and the tests build it here alike, so a piece put on
/// the wrong layer cannot be tapped in any of them.
/// </summary>
public sealed class LevelScene
{
    public const int CalculationSize = PaintSurface.DefaultSize;

    private LevelScene(PrefabUtils prefabs, TextureSaveHelper archive)
    {
        this.prefabs = prefabs;
        this.archive = archive;
    }

    public PrefabUtils prefabs { get; }

    public TextureSaveHelper archive { get; }

    /// <summary>Set by <see cref="WireComparison"/>.</summary>
    public PixelCalculatorWithJob? calculator { get; private set; }

    public ComparisonPass? comparison { get; private set; }

    /// <summary>The comparison's material: it holds the goal and the painted egg.</summary>
    public Material? comparisonMaterial { get; private set; }

    public RenderTexture? calculation { get; private set; }

    /// <summary>The singletons and the piece templates.</summary>
    public static LevelScene Build(Engine engine)
    {
        var singletons = engine.Create("Level Singletons");
        singletons.AddComponent<MaterialUtility>();
        var prefabs = singletons.AddComponent<PrefabUtils>();
        var particles = singletons.AddComponent<ParticleManager>();
        singletons.AddComponent<LayerMaskUtility>(m => m.AllClickableObjects = 1 << PieceTemplates.ClickableLayer);
        var archive = singletons.AddComponent<TextureSaveHelper>();
        PieceTemplates.Register(engine, prefabs, particles);
        return new LevelScene(prefabs, archive);
    }

    /// <summary>The comparison: its pass fills the calculation texture, which the calculator counts for <paramref name="levelManager"/>.</summary>
    public LevelScene WireComparison(Engine engine, LevelManager levelManager)
    {
        var target = new RenderTexture(CalculationSize, CalculationSize) { name = "FinalCalculation", filterMode = FilterMode.Point };
        var material = new Material("compare") { name = "Comparison" };
        var pass = engine.Create("PixelCalculatorTexture");
        comparison = pass.AddComponent<ComparisonPass>(p =>
        {
            p.material = material;
            p.target = target;
        });
        calculator = engine.Create("PixelCalculator").AddComponent<PixelCalculatorWithJob>(c => c.CalculationTexture = target);
        levelManager.pixelCalculator = calculator;
        levelManager.pixelCalculatorTextureObject = pass;
        levelManager.pixelCalculatorMaterial = material;
        comparisonMaterial = material;
        calculation = target;
        return this;
    }
}
