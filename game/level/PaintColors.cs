using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// The one table from paint colour to its colour value. The colour materials are tinted from it, and the
/// goal pictures are painted with it, so both agree texel for texel.
/// </summary>
public static class PaintColors
{
    private static readonly Color32[] Table =
    [
        new(239, 118, 122), // Red
        new(122, 201, 128), // Green
        new(104, 152, 226), // Blue
        new(114, 212, 220), // Cyan
        new(255, 211, 99), // Yellow
        new(170, 128, 214), // Purple
        new(255, 158, 196), // Pink
        new(250, 240, 224), // Egg
    ];

    /// <summary>The paint's colour; a value outside the eight colours gives the blue paint, as its material does.</summary>
    public static Color32 Of(BucketColor color) =>
        (uint)color < (uint)Table.Length ? Table[(int)color] : Table[(int)BucketColor.Blue];
}
