using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// Builds one level from the level template: its controller set up for play or for a hint, stood and framed for the
/// window, the goal shown on the goal display and the comparison pointed at the goal and the egg.
/// </summary>
public sealed class LevelBuilder
{
    private readonly Func<Template, GameObject> _instantiate;
    private readonly EngineConsole _log;

    /// <summary>The goal display's shared material, taken from the display on first use.</summary>
    public Material? targetMat;

    public LevelBuilder(Func<Template, GameObject> instantiate, EngineConsole log)
    {
        _instantiate = instantiate;
        _log = log;
    }

    /// <summary>A new level object from <paramref name="template"/>, or none (with an error line) when it has no controller.</summary>
    public LevelController? Instantiate(Template? template)
    {
        var go = template is null ? null : _instantiate(template);
        var controller = go?.GetComponent<LevelController>();
        if (controller is null)
        {
            _log.LogError("The level template is missing or has no level controller; no level is built.");
        }
        return controller;
    }

    /// <summary>Builds <paramref name="level"/> on the new controller, for play or as a hint, stood and framed for the window.</summary>
    public static void Build(LevelController controller, Level level, bool hintMode, bool devKeys, LevelFraming? framing, LevelManager manager)
    {
        controller.PlayHint = hintMode;
        controller.devKeys = devKeys;
        framing?.Arrange(controller);
        controller.Init(level, manager);
        framing?.Frame(controller);
    }

    /// <summary>The goal on the display in use: the 3D one shows the goal texture, the flat one the goal egg's picture.</summary>
    public void ShowGoal(Level level, bool target3D, GameObject? flat, GameObject? solid)
    {
        if (target3D)
        {
            targetMat ??= RoomDresser.SharedMaterial(solid);
            targetMat?.SetTexture(Material.MainTex, level.TargetTexture);
        }
        else
        {
            targetMat ??= RoomDresser.SharedMaterial(flat);
            targetMat?.SetTexture(Material.MainTex, level.targetEgg ?? level.TargetTexture);
        }
    }

    /// <summary>The comparison reads the goal and the egg's painted texture, texel by texel.</summary>
    public static void Compare(Material? comparison, Level level, LevelController controller)
    {
        if (comparison is null)
        {
            return;
        }
        comparison.SetTexture("_GoalTex", level.TargetTexture);
        var current = controller.eggController?.PaintableTexture?.current;
        if (current is not null)
        {
            current.filterMode = FilterMode.Point;
        }
        comparison.SetTexture("_CurrentTex", current);
    }
}
