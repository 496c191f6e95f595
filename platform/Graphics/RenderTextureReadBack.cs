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

    /// <summary>
    /// Reads back straight into a reused mip chain of the same size (a new one when the size changed): the
    /// texels and every smaller level, built on the workers. This is the readable copy's raw data without
    /// the copy in between.
    /// </summary>
    public static MipChain ReadBackInto(this RenderTexture source, MipChain? destination, JobRunner jobs)
    {
        destination = Fit(source, destination);
        destination.Rebuild(source.PixelArray, jobs);
        return destination;
    }

    /// <summary>
    /// The same, with <paramref name="count"/> run over every texel of the chain while its bands are built
    /// (one pass on the workers instead of two): <paramref name="counted"/> is its total.
    /// </summary>
    public static MipChain ReadBackInto(this RenderTexture source, MipChain? destination, JobRunner jobs, ITexelCount count, out int counted)
    {
        destination = Fit(source, destination);
        counted = destination.Rebuild(source.PixelArray, jobs, count);
        return destination;
    }

    private static MipChain Fit(RenderTexture source, MipChain? destination) =>
        destination is not null && destination.width == source.width && destination.height == source.height
            ? destination
            : new MipChain(source.width, source.height);
}
