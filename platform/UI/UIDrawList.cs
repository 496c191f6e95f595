using System.Numerics;

namespace DipDye.Platform;

/// <summary>A vertex of the canvas' triangles, in screen pixels with the origin at the lower-left.</summary>
public struct UIVertex(Vector2 position, Vector2 uv, Color32 color)
{
    public Vector2 position = position;
    public Vector2 uv = uv;
    public Color32 color = color;
}

/// <summary>
/// One line of text to draw: its top-left corner in screen pixels (origin lower-left), its pixel size (line height)
/// and its shaped glyphs, placed in line heights from the left end and the baseline <see cref="ascent"/> below the top.
/// A value, so the lines a frame draws cost no objects.
/// </summary>
public readonly record struct UITextRun(string text, Vector2 topLeft, float pixelSize, Color color, Color outlineColor, float outlinePixels, string font,
    IReadOnlyList<PlacedGlyph> glyphs, float ascent);

/// <summary>Either a run of triangles with one texture (null = plain white) or one line of text.</summary>
public readonly record struct UIDrawCommand(Texture2D? texture, int firstVertex, int vertexCount, UITextRun? text);

/// <summary>
/// What the canvases want drawn this frame, in order. Built without any GPU so it can be tested and timed;
/// the window host only turns it into draw calls.
/// </summary>
public sealed class UIDrawList
{
    private readonly List<UIVertex> _vertices = [];
    private readonly List<UIDrawCommand> _commands = [];
    private Matrix3x2 _toScreen = Matrix3x2.Identity;

    public IReadOnlyList<UIVertex> vertices => _vertices;

    public IReadOnlyList<UIDrawCommand> commands => _commands;

    /// <summary>The pixels per canvas unit of the canvas being added.</summary>
    public float scale { get; private set; } = 1;

    public void Clear()
    {
        _vertices.Clear();
        _commands.Clear();
    }

    internal void BeginCanvas(float scaleFactor)
    {
        scale = scaleFactor;
        _toScreen = Matrix3x2.CreateScale(scaleFactor);
    }

    /// <summary>Adds a triangle in canvas units.</summary>
    public void Triangle(Texture2D? texture, in UIVertex a, in UIVertex b, in UIVertex c)
    {
        int start = _vertices.Count;
        _vertices.Add(ToScreen(a));
        _vertices.Add(ToScreen(b));
        _vertices.Add(ToScreen(c));
        if (_commands.Count > 0 && _commands[^1] is { text: null } last && last.texture == texture
            && last.firstVertex + last.vertexCount == start)
        {
            _commands[^1] = last with { vertexCount = last.vertexCount + 3 };
        }
        else
        {
            _commands.Add(new UIDrawCommand(texture, start, 3, null));
        }
    }

    /// <summary>Adds a quad from its corners (bottom-left, top-left, top-right, bottom-right) in canvas units.</summary>
    public void Quad(Texture2D? texture, in UIVertex bl, in UIVertex tl, in UIVertex tr, in UIVertex br)
    {
        Triangle(texture, bl, tl, tr);
        Triangle(texture, bl, tr, br);
    }

    /// <summary>Adds a laid-out line of text; <paramref name="topLeft"/> and sizes are in canvas units.</summary>
    public void Text(TextLine line, float ascent, Vector2 topLeft, float size, Color color, Color outline, float outlineWidth, string font) =>
        _commands.Add(new UIDrawCommand(null, 0, 0,
            new UITextRun(line.text, Vector2.Transform(topLeft, _toScreen), size * scale, color, outline, outlineWidth * scale, font, line.glyphs, ascent)));

    private UIVertex ToScreen(in UIVertex v) => new(Vector2.Transform(v.position, _toScreen), v.uv, v.color);
}
