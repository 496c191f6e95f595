using DipDye.Platform;

namespace DipDye;

/// <summary>
/// The game's warm pastel colours. Pastels are for faces and shapes; every text sits on a face it reads on at
/// 4.5:1 or better: <see cref="ink"/> on the light faces, white on <see cref="tomato"/>, <see cref="berry"/> for headings.
/// </summary>
public static class Palette
{
    public static readonly Color cream = Color.FromHex(0xFFF3E4);
    public static readonly Color paper = Color.FromHex(0xFFFAF3);
    public static readonly Color peach = Color.FromHex(0xFFD8C2);
    public static readonly Color coral = Color.FromHex(0xFF7A66);
    public static readonly Color coralDark = Color.FromHex(0xC94F3F);
    public static readonly Color mint = Color.FromHex(0x8EDCC0);
    public static readonly Color mintDark = Color.FromHex(0x3FAE8A);
    public static readonly Color sky = Color.FromHex(0x8CC8F0);
    public static readonly Color butter = Color.FromHex(0xFFE08A);
    public static readonly Color gold = Color.FromHex(0xFFD36B);
    public static readonly Color coinGold = Color.FromHex(0xF7C65A);
    public static readonly Color lilac = Color.FromHex(0xC9B2F0);
    public static readonly Color lavender = Color.FromHex(0xEFE6FA);
    public static readonly Color locked = Color.FromHex(0xE9E1EC);
    public static readonly Color cocoa = Color.FromHex(0x7A4E3E);

    /// <summary>Text on every light face, mint and sky included.</summary>
    public static readonly Color ink = Color.FromHex(0x5C3A2E);

    /// <summary>The face of buttons and badges that carry white text.</summary>
    public static readonly Color tomato = Color.FromHex(0xC8402F);

    /// <summary>Headings on cream, paper, peach and lavender.</summary>
    public static readonly Color berry = Color.FromHex(0xA83A28);
}
