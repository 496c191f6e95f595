using System.Numerics;
using Raylib_cs;

namespace DipDye.Platform.Raylib;

/// <summary>Turns the canvases' draw list into batched triangles and text, over the 3D scene.</summary>
internal sealed class CanvasRenderer(Engine engine, GpuTextures textures, FontLibrary fonts)
{
    private static readonly Vector2[] OutlineOffsets =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7f, 0.7f), new(-0.7f, 0.7f), new(0.7f, -0.7f), new(-0.7f, -0.7f),
    ];

    private readonly UIDrawList _list = new();

    public UIDrawList lastList => _list;

    public void Draw(int screenHeight)
    {
        engine.UI.BuildDrawList(_list);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        var verts = _list.vertices;
        foreach (var cmd in _list.commands)
        {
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
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawText(UITextRun run, int screenHeight)
    {
        var font = fonts.Get(run.font);
        float spacing = fonts.Spacing(run.font, run.pixelSize);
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
