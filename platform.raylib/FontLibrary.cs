/*
 * Turns a font pattern into a raylib font and measures text with it. Get is the way in: it answers
 * from the cache or runs Load, which asks Find for a file path and has raylib render the glyphs
 * into a texture. Measure and Spacing also go through Get, so the first measurement of a pattern
 * can start a process and upload a texture, and needs the window's GL context.
 */
using System.Diagnostics;
using Raylib_cs;

namespace DipDye.Platform.Raylib;

/// <summary>
/// TTF fonts found through fontconfig (fc-match) by pattern, loaded once at a large base size and scaled
/// when drawn. Without fontconfig or the file, the built-in font stands in and the reason is logged once.
/// </summary>
internal sealed class FontLibrary(Engine engine) : IFontMetrics, IDisposable
{
    private const int BaseSize = 96;
    private readonly Dictionary<string, Font> _fonts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> _files = new(StringComparer.Ordinal);

    public Font Get(string pattern)
    {
        if (_fonts.TryGetValue(pattern, out var f))
        {
            return f;
        }
        f = Load(pattern);
        _fonts[pattern] = f;
        return f;
    }

    public float Measure(string font, string text, float size) =>
        Raylib_cs.Raylib.MeasureTextEx(Get(font), text, size, Spacing(font, size)).X;

    /// <summary>The built-in font wants a little spacing; TTF glyphs carry their own.</summary>
    public float Spacing(string font, float size) => IsBuiltIn(Get(font)) ? size / 10f : 0f;

    /// <summary>
    /// Font is a struct copied by value, so the texture id is what tells the built-in font apart.
    /// </summary>
    private static bool IsBuiltIn(Font f) => f.Texture.Id == Raylib_cs.Raylib.GetFontDefault().Texture.Id;

    private Font Load(string pattern)
    {
        var file = Find(pattern);
        if (file is null || !File.Exists(file))
        {
            engine.Console.LogWarning($"font '{pattern}' not found through fontconfig; using the built-in font");
            return Raylib_cs.Raylib.GetFontDefault();
        }
        var codepoints = Codepoints();
        var font = Raylib_cs.Raylib.LoadFontEx(file, BaseSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            engine.Console.LogWarning($"font file '{file}' could not be loaded; using the built-in font");
            return Raylib_cs.Raylib.GetFontDefault();
        }
        Raylib_cs.Raylib.GenTextureMipmaps(ref font.Texture);
        // Trilinear filtering reads the mipmaps made just before. Text drawn at 12 pixels shrinks
        // the 96 pixel glyphs eightfold, which would shimmer without them.
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    private string? Find(string pattern)
    {
        if (_files.TryGetValue(pattern, out var known))
        {
            return known;
        }
        string? path = null;
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["--format=%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is not null)
            {
                var output = p.StandardOutput.ReadToEnd();
                if (p.WaitForExit(3000) && p.ExitCode == 0 && output.Trim().Length > 0)
                {
                    path = output.Trim();
                }
            }
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when fc-match cannot be started, so a system without
            // fontconfig ends up like an unmatched pattern.
            path = null;
        }
        // A null is remembered too, so a failed lookup does not start the process again.
        _files[pattern] = path;
        return path;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        // The two ranges skip the control characters 127 to 159. They give 95 and 224 codepoints,
        // and with the 16 below the font holds 335.
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (int c = 160; c < 384; c++)
        {
            list.Add(c);
        }
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2764]);
        return [.. list];
    }

    public void Dispose()
    {
        // Several patterns may share the built-in font, which belongs to raylib and must not be
        // unloaded here.
        foreach (var f in _fonts.Values.DistinctBy(f => f.Texture.Id))
        {
            if (!IsBuiltIn(f))
            {
                Raylib_cs.Raylib.UnloadFont(f);
            }
        }
        _fonts.Clear();
    }
}
