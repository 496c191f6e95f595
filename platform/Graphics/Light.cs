namespace DipDye.Platform;

/// <summary>The scene's directional light: it shines along its object's forward axis.</summary>
public sealed class Light : Component
{
    public Color color { get; set; } = Color.white;

    public float intensity { get; set; } = 1f;

    /// <summary>Light that reaches every surface, whatever its facing.</summary>
    public Color ambient { get; set; } = new(0.45f, 0.45f, 0.5f);
}
