/*
 * Draws the scene once per active camera, into the window or into the camera's target texture.
 * DrawCameras collects the cameras and works out each viewport; DrawCamera then sets the GL state,
 * draws the items of the render list through DrawItem, adds the particles and puts the state back.
 * Meshes are drawn at once, while particle quads collect in raylib's batch, so the batch is
 * flushed wherever matrices, blending or depth writes change. The lists are fields reused by each
 * pass, so drawing must stay on one thread and must not nest.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace DipDye.Platform.Raylib;

/// <summary>Draws every active camera in depth order: clear, meshes through their materials' shaders, then particles.</summary>
internal sealed unsafe class SceneRenderer(Engine engine, GpuTextures textures, GpuMeshes meshes, ShaderLibrary shaders)
{
    private readonly RenderList _list = new();
    private readonly List<BillboardVertex> _billboards = [];
    /// <summary>
    /// Shader names already warned about, so a material drawn each frame logs its fallback once.
    /// </summary>
    private readonly HashSet<string> _reported = [];
    // Filled again each frame instead of searched with iterators: drawing allocates nothing.
    private readonly List<Camera> _cameras = [];
    private readonly List<ParticleSystem> _particles = [];

    public static RlColor ToRl(Color c)
    {
        Color32 k = c;
        return new RlColor(k.r, k.g, k.b, k.a);
    }

    public void DrawCameras(int renderWidth, int renderHeight)
    {
        var cameras = _cameras;
        RenderList.Cameras(engine, cameras);
        if (cameras.Count == 0)
        {
            // With no camera nothing else would clear the window, and old contents could show.
            Raylib_cs.Raylib.ClearBackground(RlColor.Black);
            return;
        }
        foreach (var cam in cameras)
        {
            if (cam.targetTexture is { } rt)
            {
                var target = textures.Target(rt);
                Raylib_cs.Raylib.BeginTextureMode(target);
                DrawCamera(cam, 0, 0, rt.width, rt.height, rt.width, rt.height);
                Raylib_cs.Raylib.EndTextureMode();
                // Raised only after the target is finished: from here GpuTextures.Get returns the
                // drawn target instead of the texels, so later cameras can show it.
                rt.renderVersion++;
                if (cam.readBackTarget)
                {
                    textures.ReadBack(rt);
                }
            }
            else
            {
                var r = cam.rect;
                // The rect holds fractions of the window. With (0.5, 0, 0.5, 1) on 1280 by 720, x
                // is 640, y is 0, w is 640 and h is 720. A width or height that rounds to zero
                // becomes one pixel.
                int x = (int)MathF.Round(r.X * renderWidth), y = (int)MathF.Round(r.Y * renderHeight);
                int w = Math.Max(1, (int)MathF.Round(r.Z * renderWidth)), h = Math.Max(1, (int)MathF.Round(r.W * renderHeight));
                DrawCamera(cam, x, y, w, h, renderWidth, renderHeight);
            }
        }
    }

    private void DrawCamera(Camera cam, int x, int y, int w, int h, int fullW, int fullH)
    {
        // Anything still batched was meant for the previous matrices and viewport, so it is drawn
        // before they change.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(x, y, w, h);
        // Clearing ignores the viewport but obeys the scissor, so this keeps one camera from
        // wiping another's part of the window.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                Raylib_cs.Raylib.ClearBackground(ToRl(cam.backgroundColor.WithAlpha(1)));
                break;
            case CameraClearFlags.Depth:
                // ClearScreenBuffers clears colour and depth together; with colour writes masked
                // off, only the depth is reset and the picture below stays.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
        Rlgl.SetMatrixProjection(ViewMath.Projection(cam));
        Rlgl.SetMatrixModelView(ViewMath.View(cam));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        var light = engine.FindObjectOfType<Light>();
        // Without a light in the scene, fixed values for direction, colour and ambient keep meshes
        // visible.
        var lightDir = light is null ? Vector3.Normalize(new Vector3(-0.4f, -0.7f, 0.6f)) : Vector3.Normalize(light.transform.forward);
        var lightColor = light is null ? Vector3.One : new Vector3(light.color.r, light.color.g, light.color.b) * light.intensity;
        var ambient = light is null ? new Vector3(0.45f, 0.45f, 0.5f) : new Vector3(light.ambient.r, light.ambient.g, light.ambient.b);
        var eye = cam.transform.position;

        // The list is refilled for each camera, and its order is the drawing order.
        _list.Build(engine, cam);
        var items = _list.items;
        for (int i = 0; i < items.Count; i++)
        {
            DrawItem(items[i], lightDir, lightColor, ambient, eye);
        }
        SetBlend(BlendMode.Transparent);
        Rlgl.EnableBackfaceCulling();
        DrawParticles(cam);

        // The last quads must go out while this camera's matrices are still set.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, fullW, fullH);
        Rlgl.DisableDepthTest();
        // Clearing depth obeys the depth mask, so leaving it on lets the next clear work.
        Rlgl.EnableDepthMask();
    }

    private void DrawItem(in RenderItem item, Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 eye)
    {
        var mat = item.material;
        var program = shaders.Get(mat.shader);
        // The library returns a program of another name when it fell back, which is how a missing
        // shader is noticed here.
        if (program.name != mat.shader && _reported.Add(mat.shader))
        {
            engine.Console.LogWarning($"material '{mat.name}' asks for shader '{mat.shader}'; drawing it with '{program.name}'");
        }
        SetBlend(mat.blendMode);
        if (mat.cullBack)
        {
            Rlgl.EnableBackfaceCulling();
        }
        else
        {
            Rlgl.DisableBackfaceCulling();
        }
        var shader = program.shader;
        // Names the renderer knows get scene values, even if the material sets a property of the
        // same name. Other names go on to SetProperty.
        foreach (var u in program.uniforms)
        {
            switch (u.name)
            {
                case "_LightDir": Set(shader, u.location, lightDir); continue;
                case "_LightColor": Set(shader, u.location, lightColor); continue;
                case "_Ambient": Set(shader, u.location, ambient); continue;
                case "_CameraPos": Set(shader, u.location, eye); continue;
                case "_Time": Set(shader, u.location, engine.Time.time); continue;
                case "_MainTex_ST":
                    // Scale goes into x and y, offset into z and w.
                    Set(shader, u.location, new Vector4(mat.mainTextureScale, mat.mainTextureOffset.X, mat.mainTextureOffset.Y));
                    continue;
                // A cutoff set on the material skips this case and reaches SetProperty. Otherwise
                // the blend mode chooses: 0.5 for cutout, 0 for opaque, 0.004 for the blended
                // modes.
                case "_Cutoff" when !mat.Floats.ContainsKey("_Cutoff"):
                    Set(shader, u.location, mat.blendMode == BlendMode.Cutout ? 0.5f : mat.blendMode == BlendMode.Opaque ? 0f : 0.004f);
                    continue;
            }
            SetProperty(shader, u, mat);
        }
        var rlMat = program.material;
        // Sampler i reads map slot i, the order in which ShaderProgram registered them. The maps
        // are shared by all materials using this program, so each slot is written again for each
        // item; a texture the material lacks becomes white.
        for (int i = 0; i < program.samplers.Count; i++)
        {
            var name = program.samplers[i] == "texture0" ? Material.MainTex : program.samplers[i];
            rlMat.Maps[i].Texture = textures.Get(mat.GetTexture(name));
            // The plain shader takes its tint from the map colour. Loaded shaders have that slot
            // switched off and get colours as uniforms.
            rlMat.Maps[i].Color = i == 0 && program.name == "plain" ? ToRl(mat.color) : RlColor.White;
        }
        Raylib_cs.Raylib.DrawMesh(meshes.Get(item.mesh), rlMat, ViewMath.Model(item.world));
    }

    private static void SetProperty(Shader shader, in ShaderProgram.Uniform u, Material mat)
    {
        Vector4 v;
        // Colours are looked up first, then vectors, then floats, so the first table holding the
        // name wins. A float fills all four components: 0.3 reaches a vec3 as (0.3, 0.3, 0.3).
        if (mat.Colors.TryGetValue(u.name, out var c))
        {
            v = c.ToVector4();
        }
        else if (mat.Vectors.TryGetValue(u.name, out var vec))
        {
            v = vec;
        }
        else if (mat.Floats.TryGetValue(u.name, out var f))
        {
            v = new Vector4(f);
        }
        else
        {
            // An unset colour is white, anything else nothing: "_ColorLerp", a float, must not blend in fully.
            v = u.type is "vec4" or "vec3" && u.name.Contains("Color", StringComparison.Ordinal) ? Vector4.One : Vector4.Zero;
        }
        switch (u.type)
        {
            case "float": Set(shader, u.location, v.X); break;
            // The cast drops the fraction, so 2.9 arrives as 2.
            case "int": Raylib_cs.Raylib.SetShaderValue(shader, u.location, (int)v.X, ShaderUniformDataType.Int); break;
            case "vec2": Raylib_cs.Raylib.SetShaderValue(shader, u.location, new Vector2(v.X, v.Y), ShaderUniformDataType.Vec2); break;
            case "vec3": Set(shader, u.location, new Vector3(v.X, v.Y, v.Z)); break;
            default: Set(shader, u.location, v); break;
        }
    }

    private static void Set(Shader s, int loc, float v) => Raylib_cs.Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Float);

    private static void Set(Shader s, int loc, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);

    private static void Set(Shader s, int loc, Vector4 v) => Raylib_cs.Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec4);

    private static void SetBlend(BlendMode mode)
    {
        // Quads already batched must be drawn with the blending they were added under.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(mode == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        // Blended surfaces are still tested against depth but do not write it, so they cannot hide
        // what is drawn after them.
        if (mode is BlendMode.Transparent or BlendMode.Additive)
        {
            Rlgl.DisableDepthMask();
        }
        else
        {
            Rlgl.EnableDepthMask();
        }
    }

    private void DrawParticles(Camera cam)
    {
        // Quads are spanned by the camera's own axes, which keeps them facing it.
        var right = Vector3.Normalize(cam.transform.right);
        var up = Vector3.Normalize(cam.transform.up);
        engine.FindObjectsOfType(_particles);
        foreach (var ps in _particles)
        {
            // The layer selects one bit of the mask: layer 3 tests the value 8.
            if (ps.particleCount == 0 || (cam.cullingMask & (1 << (ps.gameObject.layer & 31))) == 0)
            {
                continue;
            }
            _billboards.Clear();
            ParticleBillboards.Build(ps, right, up, _billboards);
            SetBlend(ps.blendMode == BlendMode.Additive ? BlendMode.Additive : BlendMode.Transparent);
            Rlgl.DisableBackfaceCulling();
            var tex = textures.Get(ps.texture ?? UISprites.SoftDot().texture);
            // Each quad takes four consecutive vertices from the list.
            for (int i = 0; i < _billboards.Count; i += 4)
            {
                // Asked before the quad begins, so a full batch is flushed between quads and not
                // inside one.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(tex.Id);
                Rlgl.Begin(DrawMode.Quads);
                for (int k = 0; k < 4; k++)
                {
                    var v = _billboards[i + k];
                    // Colour and texture coordinate apply to the vertex that follows, so Vertex3f
                    // comes last.
                    Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
                    Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                    Rlgl.Vertex3f(v.position.X, v.position.Y, v.position.Z);
                }
                Rlgl.End();
            }
            Rlgl.SetTexture(0);
            // Drawn per system, while its own texture and blending are in force.
            Rlgl.DrawRenderBatchActive();
        }
        SetBlend(BlendMode.Opaque);
        Rlgl.EnableBackfaceCulling();
    }
}
