using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace DipDye.Platform.Raylib;

/// <summary>
/// The font faces the labels use, found through fontconfig (fc-match): the face a pattern names, and for
/// characters it lacks the face fontconfig ranks best for them. Each face opens once and keeps its id.
/// A pattern that finds nothing is reported once and drawn with the built-in font.
/// </summary>
internal sealed class FontCatalog(Action<string> warn) : IDisposable
{
    private readonly List<FontFace> _faces = [];
    private readonly Dictionary<(string file, int index), FontFace?> _byFile = [];
    private readonly Dictionary<string, FontFace?> _byQuery = new(StringComparer.Ordinal);
    private readonly Dictionary<(string pattern, string language), List<FontFace>> _fallbacks = [];
    private bool _saidBuiltIn;

    /// <summary>Finds fonts for a pattern; replaced by tests. Answers (file, face index) or null.</summary>
    public Func<string, (string file, int index)?> match { get; set; } = FcMatch;

    public FontFace this[int id] => _faces[id];

    /// <summary>The face <paramref name="pattern"/> names, or null when none is found.</summary>
    public FontFace? Primary(string pattern)
    {
        if (_byQuery.TryGetValue(pattern, out var face))
        {
            return face;
        }
        face = Open(match(pattern));
        if (face is null && !_saidBuiltIn)
        {
            // fontconfig answers any pattern when it knows one font at all, so this means there are none.
            _saidBuiltIn = true;
            warn($"font '{pattern}' not found through fontconfig; using the built-in font");
        }
        _byQuery[pattern] = face;
        return face;
    }

    /// <summary>The face fontconfig ranks best for <paramref name="pattern"/> that has every one of <paramref name="codepoints"/>.</summary>
    public FontFace? Covering(string pattern, string language, IReadOnlyCollection<int> codepoints)
    {
        // A face found before for this pattern that has them all saves asking fontconfig again (a process each time).
        if (_fallbacks.TryGetValue((pattern, language), out var earlier) && earlier.Find(f => codepoints.All(f.Has)) is { } known)
        {
            return known;
        }
        var query = new StringBuilder(pattern).Append(":charset=");
        foreach (var cp in codepoints.Order().Take(48))
        {
            query.Append(cp.ToString("x", CultureInfo.InvariantCulture)).Append(' ');
        }
        query.Length--;
        if (language.Length > 0)
        {
            query.Append(":lang=").Append(language);
        }
        var key = query.ToString();
        if (!_byQuery.TryGetValue(key, out var face))
        {
            face = Open(match(key));
            _byQuery[key] = face;
        }
        if (face is null || !codepoints.All(face.Has))
        {
            return null;
        }
        if (!_fallbacks.TryGetValue((pattern, language), out var list))
        {
            _fallbacks[(pattern, language)] = list = [];
        }
        if (!list.Contains(face))
        {
            list.Add(face);
        }
        return face;
    }

    private FontFace? Open((string file, int index)? found)
    {
        if (found is not { } f || !File.Exists(f.file))
        {
            return null;
        }
        if (_byFile.TryGetValue(f, out var face))
        {
            return face;
        }
        try
        {
            face = new FontFace(_faces.Count, f.file, f.index);
            if (face.glyphCount == 0)
            {
                warn($"font file '{f.file}' has no glyphs; skipping it");
                face.Dispose();
                face = null;
            }
            else
            {
                _faces.Add(face);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or InvalidOperationException)
        {
            warn($"font file '{f.file}' could not be opened ({ex.Message}); skipping it");
            face = null;
        }
        _byFile[f] = face;
        return face;
    }

    private static (string file, int index)? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["--format=%{file}\n%{index}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null)
            {
                return null;
            }
            var output = p.StandardOutput.ReadToEnd().Split('\n');
            if (!p.WaitForExit(3000) || p.ExitCode != 0 || output[0].Trim().Length == 0)
            {
                return null;
            }
            int index = output.Length > 1 && int.TryParse(output[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int i) ? i : 0;
            return (output[0].Trim(), index);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>Closes the faces; their ids still name their files afterwards.</summary>
    public void Dispose()
    {
        foreach (var f in _faces)
        {
            f.Dispose();
        }
        _byFile.Clear();
        _byQuery.Clear();
        _fallbacks.Clear();
    }
}
