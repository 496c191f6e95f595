/*
 * Colour arithmetic works channel by channel on unbounded floats, and only the conversion to 8-bit
 * texels rounds and clips. Both structs are immutable, so operations return new values. The
 * implicit conversions scale by 255 in either direction, with no gamma curve.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace DipDye.Platform;

/// <summary>A linear RGBA colour with float channels, usually 0..1 (HDR values are allowed).</summary>
[StructLayout(LayoutKind.Sequential)]
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    /// <summary>
    /// Green and blue are 235/255 and 4/255, so this is not red plus green.
    /// </summary>
    public static readonly Color yellow = new(1, 0.92156863f, 0.015686275f);
    public static readonly Color grey = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color from, Color to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(from, to, t);
    }

    /// <summary>
    /// A t outside 0..1 extrapolates: from 0 to 1 at t = 1.5 gives 1.5.
    /// </summary>
    public static Color LerpUnclamped(Color from, Color to, float t) =>
        new(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t,
            from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);

    /// <summary>
    /// Bits above the low 24 are ignored; 0xFF8000 gives r = 1, g = 128/255, b = 0.
    /// </summary>
    public static Color FromHex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public Vector4 ToVector4() => new(r, g, b, a);

    /// <summary>
    /// Alpha is scaled too, so opaque white times 0.5 becomes half transparent.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a * k);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);

    public static implicit operator Color32(Color c) => Color32.FromColor(c);

    /// <summary>
    /// Converting the result back restores the same bytes.
    /// </summary>
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);
}

/// <summary>An 8-bit RGBA texel, laid out as the texture bytes are.</summary>
[StructLayout(LayoutKind.Sequential, Size = 4)]
public readonly record struct Color32(byte r, byte g, byte b, byte a = 255)
{
    public static Color32 FromColor(Color c) =>
        new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// Clamping comes before the cast so that 2.0, scaled to 510, becomes 255 instead of
    /// overflowing the byte.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    /// <summary>The texel as one little-endian word (r in the low byte).</summary>
    public uint Packed => (uint)(r | (g << 8) | (b << 16) | (a << 24));
}
