namespace DipDye.Platform;

/// <summary>Reading a render texture's texels back into a readable texture, on the CPU.</summary>
public static class RenderTextureReadBack
{
    /// <summary>
    /// A new texture of the same size holding the render texture's texels. With <paramref name="mipChain"/>
    /// its raw data is the full-size image followed by every smaller level (what the comparison counts).
    /// </summary>
    public static Texture2D ReadBack(this RenderTexture source, bool mipChain = true)
    {
        var copy = new Texture2D(source.width, source.height, mipChain) { name = source.name, filterMode = source.filterMode };
        source.pixels.CopyTo(copy.pixels);
        copy.Apply();
        return copy;
    }

    /// <summary>Reads into an existing texture of any size (it is resized to match), for callers that reuse one.</summary>
    public static void ReadBackInto(this RenderTexture source, Texture2D destination) => source.CopyTo(destination);
}
