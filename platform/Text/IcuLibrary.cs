using System.Runtime.InteropServices;

namespace DipDye.Platform;

/// <summary>
/// The few functions of the system's ICU common library the text layout needs, bound by hand: the library file and
/// its symbols carry the ICU version in their names (libicuuc.so.72, ubidi_open_72), so both are looked for
/// from the newest version down, and plain names are tried too (Windows' icu.dll, builds without the suffix).
/// </summary>
internal sealed unsafe class IcuLibrary
{
    private const int NewestVersion = 99;
    private const int OldestVersion = 50;
    private const int BreakDone = -1;
    private const int LineBreaks = 2;

    private static IcuLibrary? s_loaded;

    private readonly delegate* unmanaged<int, int, int*, nint> _bidiOpenSized;
    private readonly delegate* unmanaged<nint, char*, int, byte, byte*, int*, void> _bidiSetPara;
    private readonly delegate* unmanaged<nint, int*, byte*> _bidiGetLevels;
    private readonly delegate* unmanaged<nint, byte> _bidiGetParaLevel;
    private readonly delegate* unmanaged<nint, void> _bidiClose;
    private readonly delegate* unmanaged<int, byte*, char*, int, int*, nint> _breakOpen;
    private readonly delegate* unmanaged<nint, int> _breakFirst;
    private readonly delegate* unmanaged<nint, int> _breakNext;
    private readonly delegate* unmanaged<nint, void> _breakClose;

    private IcuLibrary(nint handle, string suffix)
    {
        _bidiOpenSized = (delegate* unmanaged<int, int, int*, nint>)Export(handle, "ubidi_openSized", suffix);
        _bidiSetPara = (delegate* unmanaged<nint, char*, int, byte, byte*, int*, void>)Export(handle, "ubidi_setPara", suffix);
        _bidiGetLevels = (delegate* unmanaged<nint, int*, byte*>)Export(handle, "ubidi_getLevels", suffix);
        _bidiGetParaLevel = (delegate* unmanaged<nint, byte>)Export(handle, "ubidi_getParaLevel", suffix);
        _bidiClose = (delegate* unmanaged<nint, void>)Export(handle, "ubidi_close", suffix);
        _breakOpen = (delegate* unmanaged<int, byte*, char*, int, int*, nint>)Export(handle, "ubrk_open", suffix);
        _breakFirst = (delegate* unmanaged<nint, int>)Export(handle, "ubrk_first", suffix);
        _breakNext = (delegate* unmanaged<nint, int>)Export(handle, "ubrk_next", suffix);
        _breakClose = (delegate* unmanaged<nint, void>)Export(handle, "ubrk_close", suffix);
    }

    /// <summary>The library, loaded on first use; throws DllNotFoundException or EntryPointNotFoundException when there is none that fits.</summary>
    public static IcuLibrary Load() => s_loaded ??= Open();

    private static IcuLibrary Open()
    {
        for (int version = NewestVersion; version >= OldestVersion; version--)
        {
            if (NativeLibrary.TryLoad($"libicuuc.so.{version}", out var handle))
            {
                var suffix = NativeLibrary.TryGetExport(handle, $"ubidi_open_{version}", out _) ? $"_{version}" : "";
                return new IcuLibrary(handle, suffix);
            }
        }
        foreach (var name in (string[])["icu", "icuuc", "libicuuc.so"])
        {
            if (NativeLibrary.TryLoad(name, out var handle))
            {
                return new IcuLibrary(handle, "");
            }
        }
        throw new DllNotFoundException($"no ICU common library (libicuuc.so.{OldestVersion} to .{NewestVersion}, icu.dll or icuuc.dll) was found");
    }

    private static nint Export(nint handle, string name, string suffix) =>
        NativeLibrary.TryGetExport(handle, name + suffix, out var address) ? address
            : NativeLibrary.TryGetExport(handle, name, out address) ? address
            : throw new EntryPointNotFoundException($"ICU has no {name}{suffix}");

    /// <summary>One embedding level per UTF-16 unit of <paramref name="text"/> and the paragraph's level.</summary>
    public (byte[] levels, byte paragraphLevel) Levels(string text, byte paragraphLevel)
    {
        int status = 0;
        nint bidi = _bidiOpenSized(text.Length, 0, &status);
        Check(status, "ubidi_openSized");
        try
        {
            fixed (char* chars = text)
            {
                _bidiSetPara(bidi, chars, text.Length, paragraphLevel, null, &status);
                Check(status, "ubidi_setPara");
                byte* levels = _bidiGetLevels(bidi, &status);
                Check(status, "ubidi_getLevels");
                return (new ReadOnlySpan<byte>(levels, text.Length).ToArray(), _bidiGetParaLevel(bidi));
            }
        }
        finally
        {
            _bidiClose(bidi);
        }
    }

    /// <summary>Ascending positions after the first where a line may start under <paramref name="locale"/>'s rules.</summary>
    public List<int> LineBreaksOf(string text, string locale)
    {
        var breaks = new List<int>();
        int status = 0;
        var name = new byte[locale.Length + 1];
        for (int i = 0; i < locale.Length; i++)
        {
            name[i] = locale[i] is < (char)128 and not '-' ? (byte)locale[i] : (byte)'_';
        }
        fixed (char* chars = text)
        fixed (byte* localeName = name)
        {
            nint iterator = _breakOpen(LineBreaks, localeName, chars, text.Length, &status);
            Check(status, "ubrk_open");
            try
            {
                _breakFirst(iterator);
                for (int at = _breakNext(iterator); at != BreakDone; at = _breakNext(iterator))
                {
                    breaks.Add(at);
                }
            }
            finally
            {
                _breakClose(iterator);
            }
        }
        return breaks;
    }

    // ICU's errors are above zero; below zero are warnings, which still give a result.
    private static void Check(int status, string call)
    {
        if (status > 0)
        {
            throw new InvalidOperationException($"{call} failed with ICU error {status}");
        }
    }
}
