using System.Collections;
using System.Globalization;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// The rack of a few authored levels, for looking at it and for the window tests: each level stands on the table
/// at rest ("rack-N" screenshot), then with every stencil listed on the slot badges ("slots-N"); last the first
/// level's stencils are all put on the egg ("on-egg"). The log names each stencil with the window box its rack
/// model covers, each badge with its box, and the dressed egg with its box.
/// </summary>
public static class RackScene
{
    /// <summary>A face, a face of five, dots and waves, the replacement models, a landmark's holes, one small stencil.</summary>
    public static readonly string[] Levels =
    [
        "Levels/Cities/Rome/Character",
        "Levels/Cities/London/HardCharacter",
        "Levels/Level33",
        "Levels/Level39",
        "Levels/Cities/Paris/LandMark",
        "Levels/Level2",
    ];

    public static void Build(Engine engine) => Build(engine, Levels, badges: true);

    /// <summary>Every authored level's rack at rest, one picture each ("rack-N"), its stencils logged as above.</summary>
    public static void BuildEvery(Engine engine) => Build(engine, EveryLevel(engine.Resources.Root), badges: false);

    private static void Build(Engine engine, string[] levels, bool badges)
    {
        var stage = LevelStage.Build(engine);
        engine.Create("Rack Check").AddComponent<Runner>(r => r.run = Run(engine, stage, levels, badges));
        engine.Console.Log("rack scene ready");
    }

    // Every level file under Levels/, generic and city ones, by resource path.
    private static string[] EveryLevel(string root) =>
        [.. Directory.GetFiles(Path.Combine(root, "Levels"), "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f)[..^5].Replace('\\', '/'))
            .Order(StringComparer.Ordinal)];

    private static IEnumerator Run(Engine engine, LevelStage stage, string[] levels, bool badges)
    {
        for (int n = 0; n < levels.Length; n++)
        {
            var level = stage.Show(stage.Load(levels[n]));
            engine.Console.Log(string.Create(CultureInfo.InvariantCulture, $"rack {n} is {levels[n]}"));
            // Built, painted and laid out: a few frames for the stencils to stand still.
            for (int i = 0; i < 4; i++)
            {
                yield return null;
            }
            var rack = level.stencilManager!;
            for (int i = 0; i < rack.stencils.Count; i++)
            {
                var model = rack.stencils[i].modelController!;
                var box = stage.WindowBox(model.Holder!.gameObject.GetComponentsInChildren<MeshRenderer>());
                Log(engine, $"rack {n} stencil {i} {rack.stencils[i].stencil!.name}", box);
            }
            engine.Screenshots.Request("rack-" + n);
            yield return null;
            if (!badges)
            {
                continue;
            }

            foreach (var controller in rack.stencils)
            {
                rack.SetStencil(controller.stencil!);
            }
            var slots = rack.stencilSpriteController!;
            for (int i = 0; i < Math.Min(rack.stencils.Count, StencilSpriteController.SlotCount); i++)
            {
                var quad = slots.QuadAt(i)!;
                Log(engine, $"rack {n} slot {i} {rack.stencils[i].stencil!.name}", stage.WindowBox([quad.GetComponent<MeshRenderer>()!]));
            }
            yield return null;
            engine.Screenshots.Request("slots-" + n);
            yield return null;
        }

        if (!badges)
        {
            yield return null;
            engine.Quit();
            yield break;
        }

        // The first level's stencils all put on the egg, through their own taps: the pieces wear the pattern.
        var dressed = stage.Show(stage.Load(levels[0]));
        for (int i = 0; i < 4; i++)
        {
            yield return null;
        }
        foreach (var controller in dressed.stencilManager!.stencils)
        {
            controller.OnClickUp();
            while (dressed.isAnimating)
            {
                yield return null;
            }
        }
        Log(engine, "rack egg dressed", stage.WindowBox(dressed.eggController!.gameObject.GetComponentsInChildren<MeshRenderer>()));
        engine.Screenshots.Request("on-egg");
        yield return null;
        yield return null;
        engine.Quit();
    }

    private static void Log(Engine engine, string what, (float x0, float y0, float x1, float y1) box) =>
        engine.Console.Log(string.Create(CultureInfo.InvariantCulture, $"{what} at {box.x0:0},{box.y0:0},{box.x1:0},{box.y1:0}"));

    private sealed class Runner : Component
    {
        public IEnumerator? run;

        protected override void Start()
        {
            if (run is not null)
            {
                StartRoutine(run);
            }
        }
    }
}
