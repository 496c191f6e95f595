using DipDye.Platform;

namespace DipDye.Game;

/// <summary>The goal picture beside the table: a flat card of the finished egg, or a turning 3D egg wearing the goal texture.</summary>
public sealed class GoalDisplay : Component
{
    public GameObject? flatTarget;
    public GameObject? target3D;

    public void Show(Level level)
    {
        bool is3D = GameSettings.model.isTarget3D;
        flatTarget?.SetActive(!is3D);
        target3D?.SetActive(is3D);
        var shown = is3D ? target3D : flatTarget;
        var picture = is3D ? level.TargetTexture : level.targetEgg ?? level.TargetTexture;
        if (shown?.GetComponent<MeshRenderer>()?.sharedMaterial is { } m)
        {
            m.SetTexture(Material.MainTex, picture);
        }
    }
}
