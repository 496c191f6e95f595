/*
 * Translates X key symbols into the engine's KeyCode through a table built once by the static
 * initializer. TryGetCode answers false for a symbol outside that table, while IsAlt and IsEnter
 * test a symbol directly without it.
 */
namespace DipDye.Platform.Raylib.X11;

/// <summary>The X key symbols (each key's first level, as the raw events name them) of the keys the game reads.</summary>
internal static class KeySymbols
{
    public const nuint F11 = 0xFFC8;
    public const nuint Return = 0xFF0D;
    public const nuint KeypadEnter = 0xFF8D;

    private static readonly Dictionary<nuint, KeyCode> Codes = BuildCodes();

    /// <summary>
    /// Meta counts as Alt here, on either side of the keyboard.
    /// </summary>
    public static bool IsAlt(nuint keysym) => keysym is 0xFFE9 or 0xFFEA or 0xFFE7 or 0xFFE8;

    public static bool IsEnter(nuint keysym) => keysym is Return or KeypadEnter;

    public static bool TryGetCode(nuint keysym, out KeyCode code) => Codes.TryGetValue(keysym, out code);

    private static Dictionary<nuint, KeyCode> BuildCodes()
    {
        var codes = new Dictionary<nuint, KeyCode>
        {
            [0xFF1B] = KeyCode.Escape,
            [0x0020] = KeyCode.Space,
            [Return] = KeyCode.Return,
            [KeypadEnter] = KeyCode.Return,
            [0xFF08] = KeyCode.Backspace,
            [0xFF09] = KeyCode.Tab,
            // One shift and one control for the game: either hand's key.
            [0xFFE1] = KeyCode.LeftShift,
            [0xFFE2] = KeyCode.LeftShift,
            [0xFFE3] = KeyCode.LeftControl,
            [0xFFE4] = KeyCode.LeftControl,
            [0xFF51] = KeyCode.LeftArrow,
            [0xFF52] = KeyCode.UpArrow,
            [0xFF53] = KeyCode.RightArrow,
            [0xFF54] = KeyCode.DownArrow,
        };
        for (int i = 0; i < 10; i++)
        {
            codes[(nuint)('0' + i)] = KeyCode.Alpha0 + i;
        }
        // Lowercase, because a letter key's first level is its unshifted symbol: i = 2 maps 0x63
        // to KeyCode.C, and 0x43 has no entry.
        for (int i = 0; i < 26; i++)
        {
            codes[(nuint)('a' + i)] = KeyCode.A + i;
        }
        // Both sides run consecutively: i = 10 gives 0xFFC8, the F11 constant above.
        for (int i = 0; i < 12; i++)
        {
            codes[(nuint)(0xFFBE + i)] = KeyCode.F1 + i;
        }
        return codes;
    }
}
