/*
 * Assembles a playable level in a headless engine, with the constructor doing all the work in an
 * order its steps depend on. The engine and GameHost come first, then the singletons, the piece
 * templates that need two of them, the camera, and the manager with its comparison objects. Last,
 * the level is loaded, instantiated and initialised. After that a caller only calls Step and reads
 * Level.
 */
using System.Numerics;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye.Bench;

/// <summary>
/// A level in progress as the headless game runs it: the level's singletons, the real piece templates,
/// a camera over the table, the comparison wired up and the first authored level on the table, waiting
/// for the next move. Nothing draws, as in a headless run.
/// </summary>
internal sealed class HeadlessLevelScene
{
    public HeadlessLevelScene()
    {
        var data = Path.Combine(Path.GetTempPath(), "dipdye-bench-level");
        // Saved data goes to a temp folder of its own, while resources are read straight from the
        // repository checkout.
        Engine = new Engine(new EngineOptions { Headless = true, DataDirectory = data, ResourcesRoot = Path.Combine(FindRepo(), "app", "Resources") });
        GameHost.Reset(Engine);
        var e = Engine;
        e.Create("GameIgniter").AddComponent<GameIgniter>();
        e.Create("MaterialUtility").AddComponent<MaterialUtility>();
        var prefabs = e.Create("PrefabUtils").AddComponent<PrefabUtils>();
        var particles = e.Create("ParticleManager").AddComponent<ParticleManager>();
        e.Create("LayerMaskUtility").AddComponent<LayerMaskUtility>();
        e.Create("TextureSaveHelper").AddComponent<TextureSaveHelper>();
        // Must run after the two components it takes and before the level is instantiated, which
        // reads LevelPrefab with no null check.
        PieceTemplates.Register(e, prefabs, particles);

        var cam = e.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.localPosition = new Vector3(0, 6.5f, -9.5f);
        cam.transform.LookAt(new Vector3(0, 1.2f, 0.4f));
        cam.AddComponent<Camera>(c => c.fieldOfView = 50);
        cam.AddComponent<InputManager>();

        var lm = e.Create("LevelManager");
        var manager = lm.AddComponent<LevelManager>();
        // One texture joins the two halves of the comparison: it is the target of ComparisonPass
        // and the source for the calculator. The material is shared in the same way, by the pass,
        // the manager and the texture settings below.
        var calculation = new RenderTexture(PaintSurface.DefaultSize, PaintSurface.DefaultSize) { name = "FinalCalculation" };
        var calculator = lm.AddComponent<PixelCalculatorWithJob>(c => c.CalculationTexture = calculation);
        var pass = e.Create("Comparison");
        var material = new Material("unlit") { name = "Comparison" };
        pass.AddComponent<ComparisonPass>(p =>
        {
            p.material = material;
            p.target = calculation;
        });
        manager.pixelCalculator = calculator;
        manager.pixelCalculatorMaterial = material;
        manager.pixelCalculatorTextureObject = pass;

        var assets = new LevelAssets(LevelAssets.FolderText(e.Resources.Root), path => e.Resources.Load<Texture2D>(path), e.Console);
        // A missing level stops the setup here, so an empty scene is never benchmarked.
        var level = assets.LoadLevel("Levels/Level0") ?? throw new InvalidOperationException("Levels/Level0 did not load");
        Level = e.Instantiate(PrefabUtils.existing!.LevelPrefab!, null).GetComponent<LevelController>()!;
        material.SetTexture("_GoalTex", level.TargetTexture);
        Level.Init(level, manager);
        // Set after Init because it reads the egg controller and its paintable texture from the
        // level; if either were null this would throw.
        material.SetTexture("_CurrentTex", Level.eggController!.PaintableTexture!.current);
    }

    public Engine Engine { get; }

    public LevelController Level { get; }

    public void Step() => Engine.Step(HeadlessHost.FixedStep);

    /// <summary>
    /// Walks up from the binary's folder to the first one holding DipDye.slnx: from repo/bench/bin
    /// it tries bin, bench, then repo. Past the drive's root Parent is null, and the search ends in
    /// an exception.
    /// </summary>
    private static string FindRepo()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "DipDye.slnx")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}
