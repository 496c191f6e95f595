using DipDye.Platform;

namespace DipDye;

/// <summary>The game's warm pastel colours.</summary>
public static class Palette
{
    public static readonly Color cream = Color.FromHex(0xFFF3E4);
    public static readonly Color peach = Color.FromHex(0xFFD8C2);
    public static readonly Color coral = Color.FromHex(0xFF7A66);
    public static readonly Color coralDark = Color.FromHex(0xC94F3F);
    public static readonly Color mint = Color.FromHex(0x8EDCC0);
    public static readonly Color sky = Color.FromHex(0x8CC8F0);
    public static readonly Color butter = Color.FromHex(0xFFE08A);
    public static readonly Color lilac = Color.FromHex(0xC9B2F0);
    public static readonly Color cocoa = Color.FromHex(0x7A4E3E);
}
