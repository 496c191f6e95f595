namespace DipDye.Platform;

/// <summary>Measures text for layout. The window host installs one backed by the real font.</summary>
public interface IFontMetrics
{
    /// <summary>The width of <paramref name="text"/> at <paramref name="size"/> (line height) in the same units.</summary>
    float Measure(string font, string text, float size);
}

/// <summary>Headless stand-in: an average glyph is a little over half as wide as the line is tall.</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public static readonly ApproximateFontMetrics Instance = new();

    public float Measure(string font, string text, float size) => text.Length * size * 0.55f;
}
