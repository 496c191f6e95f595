/*
 * Carries a preference between typed values and stored text. The Of overloads format, the As
 * methods parse back. Both sides use the invariant culture, so numbers survive a change of locale.
 */
using System.Globalization;

namespace DipDye.Platform;

/// <summary>A stored preference: its kind and its invariant text form (floats round-trip exactly).</summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, string Text)
{
    /// <summary>
    /// Null becomes empty text, so it reads back as "" and not as the caller's default.
    /// </summary>
    public static PreferenceValue Of(string value) => new(PreferenceKind.String, value ?? "");

    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value.ToString(CultureInfo.InvariantCulture));

    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, value.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>
    /// Int with text "1.5" fails here, and SqlitePreferenceStore.Read then keeps the row aside.
    /// </summary>
    public bool IsWellFormed => Kind switch
    {
        PreferenceKind.String => true,
        PreferenceKind.Int => int.TryParse(Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
        PreferenceKind.Float => float.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out _),
        _ => false,
    };

    public string AsString(string defaultValue) => Kind == PreferenceKind.String ? Text : defaultValue;

    /// <summary>
    /// Kinds are not converted: Of(3f) holds "3", yet AsInt(7) on it gives 7.
    /// </summary>
    public int AsInt(int defaultValue) =>
        Kind == PreferenceKind.Int && int.TryParse(Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public float AsFloat(float defaultValue) =>
        Kind == PreferenceKind.Float && float.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
}
