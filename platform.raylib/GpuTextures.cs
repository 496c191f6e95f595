/*
 * Keeps GPU textures for engine textures and GPU render targets for camera targets, both found by
 * object identity and held until Dispose. Get uploads when version, size or the need for mips has
 * changed, then applies filter and wrap where they differ from what the Entry remembers. Target
 * makes the surface a camera draws to, Get hands that surface out once renderVersion is above
 * zero, and ReadBack copies it into the engine's texels. The raylib window must be open for these
 * calls, Dispose included.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace DipDye.Platform.Raylib;

/// <summary>GPU copies of the engine's textures, refreshed when their version moves, plus the render targets of cameras.</summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    /// <summary>
    /// What the GPU copy was last given. Filter and wrap start at -1, which is no real mode, so the
    /// first Get sets both.
    /// </summary>
    private sealed class Entry
    {
        public RlTexture gpu;
        public int version = -1;
        public int width;
        public int height;
        public FilterMode filter = (FilterMode)(-1);
        public TextureWrapMode wrap = (TextureWrapMode)(-1);
        public bool mips;
    }

    // A texture drawn through a mip chain: one that keeps its own, or one filtered between levels.
    private static bool Mipped(Texture2D tex) => tex.hasMipChain || tex.filterMode == FilterMode.Trilinear;

    private readonly Dictionary<Texture2D, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private RlTexture _white;

    /// <summary>
    /// Made on first use; Id 0 means not made yet. White times a vertex colour is that colour, so
    /// untextured shapes can take the textured path.
    /// </summary>
    public RlTexture white
    {
        get
        {
            if (_white.Id == 0)
            {
                var img = Raylib_cs.Raylib.GenImageColor(4, 4, Raylib_cs.Color.White);
                _white = Raylib_cs.Raylib.LoadTextureFromImage(img);
                Raylib_cs.Raylib.UnloadImage(img);
            }
            return _white;
        }
    }

    /// <summary>The GPU texture for <paramref name="tex"/>: a camera's target once drawn, else the uploaded texels.</summary>
    public RlTexture Get(Texture2D? tex)
    {
        if (tex is null)
        {
            return white;
        }
        // Returns before the filter and wrap steps, as Target sets the filter itself. A target not
        // drawn yet falls through and is uploaded from its texels.
        if (tex is RenderTexture rt && rt.renderVersion > 0 && _targets.TryGetValue(rt, out var target))
        {
            return target.Texture;
        }
        if (!_textures.TryGetValue(tex, out var e))
        {
            e = new Entry();
            _textures[tex] = e;
        }
        // Has to precede the filter and wrap checks, because Upload may replace the texture and
        // reset both. Going from Bilinear to Trilinear without an own chain changes Mipped, so the
        // texture is uploaded again to build its levels.
        if (e.version != tex.version || e.width != tex.width || e.height != tex.height || e.mips != Mipped(tex))
        {
            Upload(tex, e);
        }
        if (e.filter != tex.filterMode)
        {
            e.filter = tex.filterMode;
            Raylib_cs.Raylib.SetTextureFilter(e.gpu, tex.filterMode == FilterMode.Point ? TextureFilter.Point
                : e.mips ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            if (tex.filterMode == FilterMode.Trilinear)
            {
                // On top of the levels' blend: sharper along the slant of a floor or a hanging cloth.
                Raylib_cs.Raylib.SetTextureFilter(e.gpu, TextureFilter.Anisotropic4X);
            }
        }
        if (e.wrap != tex.wrapMode)
        {
            e.wrap = tex.wrapMode;
            Raylib_cs.Raylib.SetTextureWrap(e.gpu, tex.wrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        }
        return e.gpu;
    }

    private static void Upload(Texture2D tex, Entry e)
    {
        var px = tex.PixelArray;
        fixed (Color32* p = px)
        {
            bool mips = Mipped(tex);
            // UpdateTexture rewrites only the base level, so a mip chain would keep old texels in
            // its smaller levels; hence no chain before or after.
            if (e.gpu.Id != 0 && e.width == tex.width && e.height == tex.height && !mips && !e.mips)
            {
                Raylib_cs.Raylib.UpdateTexture(e.gpu, p);
            }
            else
            {
                if (e.gpu.Id != 0)
                {
                    Raylib_cs.Raylib.UnloadTexture(e.gpu);
                }
                // Only a header over the pinned array: raylib does not own this memory, so the
                // image must not go to UnloadImage, and the pointer holds only inside the fixed
                // block.
                var img = new Raylib_cs.Image { Data = p, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.gpu = Raylib_cs.Raylib.LoadTextureFromImage(img);
                if (mips)
                {
                    Raylib_cs.Raylib.GenTextureMipmaps(ref e.gpu);
                }
                e.mips = mips;
                // The new texture has raylib's default settings, so this makes Get apply both
                // again.
                e.filter = (FilterMode)(-1);
                e.wrap = (TextureWrapMode)(-1);
            }
        }
        e.version = tex.version;
        e.width = tex.width;
        e.height = tex.height;
    }

    /// <summary>The GPU render target for a camera's target texture, made or remade to its size.</summary>
    public RenderTexture2D Target(RenderTexture rt)
    {
        if (_targets.TryGetValue(rt, out var t) && t.Texture.Width == rt.width && t.Texture.Height == rt.height)
        {
            return t;
        }
        // A failed lookup leaves t at default with Id 0, so only a target of the wrong size is
        // unloaded; structs handed out for it earlier then name freed GPU objects.
        if (t.Id != 0)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(t);
        }
        t = Raylib_cs.Raylib.LoadRenderTexture(rt.width, rt.height);
        // The target has no mip levels, so Trilinear becomes Bilinear here.
        Raylib_cs.Raylib.SetTextureFilter(t.Texture, rt.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        _targets[rt] = t;
        return t;
    }

    /// <summary>Copies the drawn target back into the texture's texels (row 0 at the bottom, as both sides keep it).</summary>
    public void ReadBack(RenderTexture rt)
    {
        if (!_targets.TryGetValue(rt, out var t))
        {
            return;
        }
        var img = Raylib_cs.Raylib.LoadImageFromTexture(t.Texture);
        try
        {
            // The span takes the bytes as four-byte Color32, which fits only this format and size.
            // On a mismatch, such as rt resized since its target was made, the texels stay as they
            // were.
            if (img.Format == PixelFormat.UncompressedR8G8B8A8 && img.Width == rt.width && img.Height == rt.height)
            {
                new ReadOnlySpan<Color32>(img.Data, rt.width * rt.height).CopyTo(rt.pixels);
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(img);
        }
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(e.gpu);
        }
        foreach (var t in _targets.Values)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(t);
        }
        if (_white.Id != 0)
        {
            Raylib_cs.Raylib.UnloadTexture(_white);
        }
        _textures.Clear();
        _targets.Clear();
    }
}
