/*
 * Works out in each LateUpdate whether a level is idle and stores the answer in the engine's
 * FrameStats, doing nothing while that is null. Install puts the component on an object that
 * survives scene loads, so one watcher serves across scenes.
 */
using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>Tells the frame statistics when a level is at rest: on the table, no move under way, no screen over it.</summary>
public sealed class RestWatch : Component
{
    public static void Install(Engine engine)
    {
        var go = engine.Create("RestWatch");
        engine.DontDestroyOnLoad(go);
        go.AddComponent<RestWatch>();
    }

    protected override void LateUpdate()
    {
        if (engine.FrameStats is not { } stats)
        {
            return;
        }
        stats.atRest = AtRest();
    }

    private bool AtRest()
    {
        var level = GameManager.existing?.levelManager?._currentLevelController;
        // A null level fails this pattern, so having no level counts as not at rest, as does a
        // touch in progress.
        return level is { isDestroyed: false, isAnimating: false, isLevelComplete: false, gameObject.activeInHierarchy: true }
            && engine.Input.touchCount == 0
            && UIContext.GetElement<UIInGame>() is { enabled: true }
            && !OtherScreenShown();
    }

    private static bool OtherScreenShown()
    {
        foreach (var element in UIContext.elements)
        {
            if (element is not UIInGame && element.enabled && element.gameObject.activeInHierarchy)
            {
                return true;
            }
        }
        return false;
    }
}
