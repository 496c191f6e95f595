using DipDye.Platform;

namespace DipDye.Game;

/// <summary>Shows a stencil piece's paint tint: its colour is the tint blended towards the last paint by "_ColorLerp".</summary>
public sealed class StencilTint : Component
{
    private MeshRenderer? _renderer;

    protected override void Awake() => _renderer = GetComponent<MeshRenderer>();

    protected override void LateUpdate()
    {
        if (_renderer?.sharedMaterial is not { } m || !m.Colors.ContainsKey("_TintColor"))
        {
            return;
        }
        var tint = m.GetColor("_TintColor");
        m.color = m.Colors.ContainsKey("_LerpColor") ? Color.Lerp(tint, m.GetColor("_LerpColor"), m.GetFloat("_ColorLerp")) : tint;
    }
}
