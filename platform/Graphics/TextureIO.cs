using System.Runtime.InteropServices;
using StbImageSharp;
using StbImageWriteSharp;

namespace DipDye.Platform;

/// <summary>PNG to texture and back. Files store the top row first; textures keep row 0 at the bottom.</summary>
public static class TextureIO
{
    /// <summary>Decodes a PNG (or any image the decoder knows) into RGBA32. Throws <see cref="InvalidDataException"/> on a bad image.</summary>
    public static Texture2D DecodePng(byte[] data, string name = "")
    {
        return PngRgba8Decoder.TryDecode(data, name, out var fast) ? fast : DecodeWithGeneralDecoder(data, name);
    }

    /// <summary>The decoder for every image kind; <see cref="DecodePng"/> keeps it for what its fast path leaves.</summary>
    internal static Texture2D DecodeWithGeneralDecoder(byte[] data, string name = "")
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidDataException($"not a readable PNG ({ex.Message})", ex);
        }
        if (image is null || image.Width < 1 || image.Height < 1 || image.Data is null || image.Data.Length < image.Width * image.Height * 4)
        {
            throw new InvalidDataException("not a readable PNG (no image data)");
        }
        var texture = new Texture2D(image.Width, image.Height) { name = name };
        var source = MemoryMarshal.Cast<byte, Color32>(image.Data.AsSpan(0, image.Width * image.Height * 4));
        FlipRowsInto(source, texture.pixels, image.Width, image.Height);
        texture.Apply();
        return texture;
    }

    /// <summary>Reads a PNG file; the texture is named after the file. Throws on a missing or bad file.</summary>
    public static Texture2D LoadPng(string file) =>
        DecodePng(File.ReadAllBytes(file), Path.GetFileNameWithoutExtension(file));

    public static byte[] EncodePng(Texture2D texture)
    {
        using var stream = new MemoryStream();
        WritePng(texture, stream);
        return stream.ToArray();
    }

    public static void WritePng(Texture2D texture, Stream destination)
    {
        var topFirst = new Color32[texture.width * texture.height];
        FlipRowsInto(texture.pixels, topFirst, texture.width, texture.height);
        var bytes = MemoryMarshal.AsBytes(topFirst.AsSpan()).ToArray();
        new ImageWriter().WritePng(bytes, texture.width, texture.height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, destination);
    }

    /// <summary>Writes the texture as a PNG file, creating its folder.</summary>
    public static void SavePng(Texture2D texture, string file)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        using var stream = File.Create(file);
        WritePng(texture, stream);
    }

    private static void FlipRowsInto(ReadOnlySpan<Color32> source, Span<Color32> destination, int width, int height)
    {
        for (int y = 0; y < height; y++)
        {
            source.Slice(y * width, width).CopyTo(destination.Slice((height - 1 - y) * width, width));
        }
    }
}
