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
        Engine = new Engine(new EngineOptions { Headless = true, DataDirectory = data, ResourcesRoot = Path.Combine(FindRepo(), "app", "Resources") });
        GameHost.Reset(Engine);
        var e = Engine;
        e.Create("GameIgniter").AddComponent<GameIgniter>();
        var scene = LevelScene.Build(e);

        var cam = e.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.localPosition = new Vector3(0, 6.5f, -9.5f);
        cam.transform.LookAt(new Vector3(0, 1.2f, 0.4f));
        cam.AddComponent<Camera>(c => c.fieldOfView = 50);
        cam.AddComponent<InputManager>();

        var manager = e.Create("LevelManager").AddComponent<LevelManager>();
        var material = scene.WireComparison(e, manager).comparisonMaterial!;

        var assets = new LevelAssets(LevelAssets.FolderText(e.Resources.Root), path => e.Resources.Load<Texture2D>(path), e.Console);
        var level = assets.LoadLevel("Levels/Level0") ?? throw new InvalidOperationException("Levels/Level0 did not load");
        Level = e.Instantiate(scene.prefabs.LevelPrefab!, null).GetComponent<LevelController>()!;
        material.SetTexture("_GoalTex", level.TargetTexture);
        Level.Init(level, manager);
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
