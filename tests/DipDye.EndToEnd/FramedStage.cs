using DipDye.Game;
using DipDye.Platform;

namespace DipDye.EndToEnd;

internal static class FramedStage
{
    /// <summary>
    /// The level stage in a headless window of the size given, under the in-game display with its hint showing (its
    /// place is kept clear whether it shows or not), and the camera framing the levels clear of that display.
    /// </summary>
    public static (Engine engine, LevelStage stage, UIInGame inGame) At(int width, int height)
    {
        var engine = new Engine(new EngineOptions { Headless = true, ScreenWidth = width, ScreenHeight = height, ResourcesRoot = Path.Combine(AppProcess.RepoRoot, "app", "Resources") });
        var stage = LevelStage.Build(engine);
        var (inGame, _) = FlowScreens.Build(engine);
        inGame.Activate();
        inGame.HintButton!.gameObject.SetActive(true);
        GameScene.FrameLevels(stage.camera, stage.room, inGame);
        return (engine, stage, inGame);
    }
}
