using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace DipDye.Platform.Raylib;

/// <summary>Where one glyph lies in the atlas, and how it sits on the pen at the size it was drawn at.</summary>
internal readonly record struct AtlasGlyph(RlTexture page, Rectangle source, int left, int top, float pixelsPerEm);

/// <summary>
/// Glyph pictures on a few GPU pages, keyed by face, glyph and size. Sizes come in steps a quarter octave
/// apart and a label is drawn from the step at or just above its own size, so text keeps its sharpness
/// while a label grows or shrinks without filling the pages. When the pages are full they start over.
/// </summary>
internal sealed unsafe class GlyphAtlas(FontCatalog fonts) : IDisposable
{
    public const int PageSize = 1024;
    public const int MaxPages = 6;
    private const int Gap = 2;

    private readonly Dictionary<(int face, uint glyph, int step), AtlasGlyph?> _glyphs = [];
    private readonly List<RlTexture> _pages = [];
    private readonly GlyphOutline _outline = new();
    private int _page = -1;
    private int _x;
    private int _y;
    private int _rowHeight;

    public int pageCount => _pages.Count;

    /// <summary>The size step a glyph of <paramref name="pixelsPerEm"/> is drawn from.</summary>
    public static int Step(float pixelsPerEm) => (int)MathF.Ceiling(MathF.Log2(MathF.Max(pixelsPerEm, 4f)) * 4f - 0.01f);

    public static float StepSize(int step) => MathF.Pow(2, step / 4f);

    /// <summary>The glyph's picture, drawn on first use; null for a glyph with no ink (a blank).</summary>
    public AtlasGlyph? Get(int face, uint glyph, float pixelsPerEm)
    {
        int step = Step(pixelsPerEm);
        var key = (face, glyph, step);
        if (_glyphs.TryGetValue(key, out var found))
        {
            return found;
        }
        float size = StepSize(step);
        var bitmap = GlyphRasterizer.Rasterize(_outline.Read(fonts[face], glyph, size).segments);
        found = bitmap.width == 0 || bitmap.width + Gap > PageSize || bitmap.height + Gap > PageSize ? null : Place(bitmap, size);
        _glyphs[key] = found;
        return found;
    }

    private AtlasGlyph Place(GlyphBitmap bitmap, float size)
    {
        if (_page < 0 || _x + bitmap.width + Gap > PageSize)
        {
            _x = Gap;
            _y += _rowHeight;
            _rowHeight = 0;
        }
        if (_page < 0 || _y + bitmap.height + Gap > PageSize)
        {
            NextPage();
        }
        var page = _pages[_page];
        var rgba = new Raylib_cs.Color[bitmap.width * bitmap.height];
        for (int i = 0; i < rgba.Length; i++)
        {
            rgba[i] = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, bitmap.alpha[i]);
        }
        var rect = new Rectangle(_x, _y, bitmap.width, bitmap.height);
        Raylib_cs.Raylib.UpdateTextureRec(page, rect, rgba);
        _x += bitmap.width + Gap;
        _rowHeight = Math.Max(_rowHeight, bitmap.height + Gap);
        return new AtlasGlyph(page, rect, bitmap.left, bitmap.top, size);
    }

    private void NextPage()
    {
        if (_page + 1 >= MaxPages)
        {
            // Everything drawn so far goes; what is still on screen is drawn again as it is asked for.
            _glyphs.Clear();
            _page = -1;
        }
        _page++;
        _x = Gap;
        _y = Gap;
        _rowHeight = 0;
        if (_page == _pages.Count)
        {
            var blank = Raylib_cs.Raylib.GenImageColor(PageSize, PageSize, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)0));
            var tex = Raylib_cs.Raylib.LoadTextureFromImage(blank);
            Raylib_cs.Raylib.UnloadImage(blank);
            Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            _pages.Add(tex);
        }
        else
        {
            var clear = new Raylib_cs.Color[PageSize * PageSize];
            Array.Fill(clear, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)0));
            Raylib_cs.Raylib.UpdateTexture(_pages[_page], clear);
        }
    }

    public void Dispose()
    {
        foreach (var p in _pages)
        {
            Raylib_cs.Raylib.UnloadTexture(p);
        }
        _pages.Clear();
        _glyphs.Clear();
    }
}
