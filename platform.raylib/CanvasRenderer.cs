/*
 * Rebuilds the UI draw list on each Draw and sends it to rlgl as textured quads, in list order and
 * without depth testing, so later commands cover earlier ones. Draw handles triangle commands
 * itself, with textures from GpuTextures, and passes text runs to DrawText, which chooses between
 * quads cut from the glyph atlas and raylib's default font. Canvas y points up and raylib's screen
 * y points down, so each path subtracts y from the screen height.
 */
using System.Numerics;
using Raylib_cs;

namespace DipDye.Platform.Raylib;

/// <summary>Turns the canvases' draw list into batched triangles and text, over the 3D scene.</summary>
internal sealed class CanvasRenderer(Engine engine, GpuTextures textures, GlyphAtlas glyphs)
{
    /// <summary>
    /// Eight directions, 0.7 being close to 1/√2 so that diagonals reach about as far: a 2 pixel
    /// outline shifts by (2, 0) or (1.4, 1.4). Mirroring in y gives the same set, so it serves both
    /// y-up and y-down callers.
    /// </summary>
    private static readonly Vector2[] OutlineOffsets =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7f, 0.7f), new(-0.7f, 0.7f), new(0.7f, -0.7f), new(-0.7f, -0.7f),
    ];

    private readonly UIDrawList _list = new();

    /// <summary>
    /// The live list, not a snapshot: the next Draw hands the same instance to BuildDrawList.
    /// </summary>
    public UIDrawList lastList => _list;

    public void Draw(int screenHeight)
    {
        engine.UI.BuildDrawList(_list);
        // rlgl queues vertices and draws them later, so anything already queued must go out before
        // the state changes, or it would be drawn with the UI's settings.
        Rlgl.DrawRenderBatchActive();
        // Turning y over reverses a triangle's winding, so culling could drop it.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        var verts = _list.vertices;
        var commands = _list.commands;
        for (int c = 0; c < commands.Count; c++)
        {
            var cmd = commands[c];
            if (cmd.text is { } run)
            {
                DrawText(run, screenHeight);
                continue;
            }
            uint id = textures.Get(cmd.texture).Id;
            // rlgl forgets the texture when the primitive kind changes, so everything goes out as quads;
            // a triangle is a quad with its last corner doubled.
            for (int start = cmd.firstVertex; start < cmd.firstVertex + cmd.vertexCount; start += 3)
            {
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(id);
                Rlgl.Begin(DrawMode.Quads);
                // Needs vertexCount to be a multiple of three; otherwise this reads past the
                // command's own vertices.
                for (int k = 0; k < 4; k++)
                {
                    var v = verts[start + Math.Min(k, 2)];
                    Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
                    Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                    Rlgl.Vertex2f(v.position.X, screenHeight - v.position.Y);
                }
                Rlgl.End();
            }
            Rlgl.SetTexture(0);
        }
        // Flushed while culling is still off, since the queued quads take the state in force when
        // they are drawn.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawText(in UITextRun run, int screenHeight)
    {
        if (run.glyphs.Count == 0)
        {
            return;
        }
        if (run.glyphs[0].face < 0)
        {
            DrawBuiltIn(run, screenHeight);
            return;
        }
        // Drawn first so that the fill lands on top of the shifted copies.
        if (run.outlinePixels > 0 && run.outlineColor.a > 0)
        {
            var oc = SceneRenderer.ToRl(run.outlineColor);
            foreach (var o in OutlineOffsets)
            {
                DrawGlyphs(run, o * run.outlinePixels, oc, screenHeight);
            }
        }
        DrawGlyphs(run, Vector2.Zero, SceneRenderer.ToRl(run.color), screenHeight);
    }

    private void DrawGlyphs(in UITextRun run, Vector2 shift, Raylib_cs.Color color, int screenHeight)
    {
        float size = run.pixelSize;
        // Whole pixels for the baseline and each glyph's corner keep the strokes crisp.
        float baseline = MathF.Round(run.topLeft.Y - run.ascent * size + shift.Y);
        float penX = run.topLeft.X + shift.X;
        // Indexed: a foreach over the list interface would box an enumerator for every line, every frame.
        var placed = run.glyphs;
        for (int i = 0; i < placed.Count; i++)
        {
            var g = placed[i];
            // A skipped glyph moves no other, because g.x counts from the run's start and no pen
            // advances.
            if (g.face < 0 || glyphs.Get(g.face, g.glyph, g.em * size) is not { } a)
            {
                continue;
            }
            // Atlas pixels to screen pixels: a glyph wanted at 24 pixels per em from an entry made
            // at 32 gives 0.75, so a source 20 wide is drawn 15 wide.
            float k = g.em * size / a.pixelsPerEm;
            float x0 = MathF.Round(penX + g.x * size + a.left * k);
            float yTop = MathF.Round(baseline + g.y * size + a.top * k);
            float w = a.source.Width * k, h = a.source.Height * k;
            float u0 = a.source.X / GlyphAtlas.PageSize, v0 = a.source.Y / GlyphAtlas.PageSize;
            float u1 = (a.source.X + a.source.Width) / GlyphAtlas.PageSize, v1 = (a.source.Y + a.source.Height) / GlyphAtlas.PageSize;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(a.page.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Rlgl.TexCoord2f(u0, v0);
            Rlgl.Vertex2f(x0, screenHeight - yTop);
            Rlgl.TexCoord2f(u0, v1);
            Rlgl.Vertex2f(x0, screenHeight - (yTop - h));
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex2f(x0 + w, screenHeight - (yTop - h));
            Rlgl.TexCoord2f(u1, v0);
            Rlgl.Vertex2f(x0 + w, screenHeight - yTop);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    // Without any font file the line goes out as a plain string in the window library's own font.
    private static void DrawBuiltIn(in UITextRun run, int screenHeight)
    {
        var font = Raylib_cs.Raylib.GetFontDefault();
        float spacing = BuiltInFontShaper.Spacing(run.pixelSize);
        // DrawTextEx takes the top left corner with y down, so flipping the run's top edge is
        // enough and the ascent is not needed.
        var pos = new Vector2(run.topLeft.X, screenHeight - run.topLeft.Y);
        if (run.outlinePixels > 0 && run.outlineColor.a > 0)
        {
            var oc = SceneRenderer.ToRl(run.outlineColor);
            foreach (var o in OutlineOffsets)
            {
                Raylib_cs.Raylib.DrawTextEx(font, run.text, pos + o * run.outlinePixels, run.pixelSize, spacing, oc);
            }
        }
        Raylib_cs.Raylib.DrawTextEx(font, run.text, pos, run.pixelSize, spacing, SceneRenderer.ToRl(run.color));
    }
}
