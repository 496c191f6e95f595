using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game.Tests.Play;

/// <summary>
/// A game scene with the level's singletons, the real piece templates, a camera over the table and the
/// comparison wired up; <see cref="Start"/> builds a level the way the level manager does.
/// </summary>
public sealed class PlayWorld : IDisposable
{
    /// <summary>
    /// A power-of-two fraction is exact in floating point, so adding up frames brings no rounding
    /// drift: 64 of them make exactly one second.
    /// </summary>
    public const float Frame = 1f / 64f;

    public PlayWorld()
    {
        World = new GameTestWorld(ownResources: true);
        var e = Engine;
        Igniter = e.Create("GameIgniter").AddComponent<GameIgniter>();
        // The game scene's own set-up of the level's singletons, templates and comparison.
        var scene = LevelScene.Build(e);
        Archive = scene.archive;

        var cam = e.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.localPosition = new Vector3(0, 6.5f, -9.5f);
        cam.transform.LookAt(new Vector3(0, 1.2f, 0.4f));
        Camera = cam.AddComponent<Camera>(c => c.fieldOfView = 50);
        Input = cam.AddComponent<InputManager>();

        Manager = e.Create("LevelManager").AddComponent<LevelManager>();
        scene.WireComparison(e, Manager);
        Calculation = scene.calculation!;
        Calculator = scene.calculator!;
        Pass = scene.comparison!;
        Material = scene.comparisonMaterial!;
    }

    public GameTestWorld World { get; }

    public Engine Engine => World.Engine;

    public GameIgniter Igniter { get; }

    public GameConfigModel Config => Igniter.gameConfig.Model;

    public TextureSaveHelper Archive { get; }

    public Camera Camera { get; }

    public InputManager Input { get; }

    public LevelManager Manager { get; }

    public RenderTexture Calculation { get; }

    public PixelCalculatorWithJob Calculator { get; }

    public ComparisonPass Pass { get; }

    public Material Material { get; }

    /// <summary>
    /// Null until Start has run; Settle accepts that, Play does not.
    /// </summary>
    public LevelController? Level { get; private set; }

    public IEnumerable<string> Messages => World.Messages;

    public LevelController Start(Level level, bool hint = false)
    {
        var go = Engine.Instantiate(PrefabUtils.existing!.LevelPrefab!, null);
        Level = go.GetComponent<LevelController>()!;
        Level.PlayHint = hint;
        // The goal texture can be set before Init, but the paint texture is read from the egg
        // controller only once Init has run. Both must be on the material before a comparison is
        // drawn.
        Material.SetTexture("_GoalTex", level.TargetTexture);
        Level.Init(level, Manager);
        Material.SetTexture("_CurrentTex", Level.eggController!.PaintableTexture!.current);
        Frames(1);
        return Level;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Engine.Step(Frame);
        }
    }

    /// <summary>Steps until the level is idle again (or the frame budget runs out).</summary>
    public void Settle(int maxFrames = 400)
    {
        // The first two frames let a click or queued tap start its animation; otherwise the loop
        // could see an idle level and stop at once. Running out of the budget raises no error, so
        // a test that depends on idleness must check it.
        Frames(2);
        for (int i = 0; i < maxFrames && Level is { isAnimating: true }; i++)
        {
            Frames(1);
        }
        Frames(2);
    }

    /// <summary>
    /// Rounds to the nearest whole frame, so 5.1 s gives 326 frames and anything under half a frame
    /// gives none.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Round(s / Frame));

    /// <summary>Plays one move of a solution by its piece's click, then waits until the level is idle.</summary>
    public void Play(Move move)
    {
        // Bypasses the camera and colliders, so what is tested is the level's own rule. The move
        // number must be a valid index, and a refused move simply settles.
        var lc = Level!;
        if (move.moveType == MoveType.Paint)
        {
            lc.paintBuckets[move.moveNumber].OnClickUp();
        }
        else
        {
            lc.stencilManager!.stencils[move.moveNumber].OnClickUp();
        }
        Settle();
    }

    /// <summary>A tap at a piece's projected screen point, through the input queue.</summary>
    public void Tap(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        // TapScreen takes the camera's screen point as it is. The two frames deliver the tap but
        // do not wait for the move, so callers follow with Settle.
        Engine.Input.TapScreen(new Vector2(p.X, p.Y));
        Frames(2);
    }

    public void Dispose() => World.Dispose();
}
