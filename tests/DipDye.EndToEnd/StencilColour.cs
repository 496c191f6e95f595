namespace DipDye.EndToEnd;

internal static class StencilColour
{
    /// <summary>The stencils' violet plastic as the window shows it, lit or in shade.</summary>
    public static bool Plastic((int r, int g, int b) c) => c.b > c.r + 30 && c.b > c.g + 55 && c.r + c.g + c.b < 560;
}
