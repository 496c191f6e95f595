/*
 * Checks the quick PNG decoder against the general one on the same bytes. The synthetic files are
 * built here from scratch: EncodeWithEveryFilter or Rebuild makes the filtered rows, Container
 * deflates them and splits the result into IDAT chunks, and Chunk adds length, type and CRC. Sound
 * files must be accepted by TryDecode and give equal texels. Damaged or grey ones go through
 * TextureIO.DecodePng, whose outcome, picture or InvalidDataException, must match the general
 * decoder's.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace DipDye.Platform.Tests.Graphics;

/// <summary>The fast PNG path must give exactly the general decoder's texels, whatever filters and chunking the file uses.</summary>
public class PngFastPathTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(7, 5, 1)]
    [InlineData(33, 17, 3)]
    [InlineData(64, 40, 7)]
    public void EveryFilterAndIdatSplitDecodesLikeTheGeneralDecoder(int width, int height, int idatChunks)
    {
        // The seed fixes both the random texels and the first row's filter, so a failure repeats.
        // 1x1 gives 32 and starts with filter 2; 33x17 gives 1040 and starts with filter 0.
        var png = EncodeWithEveryFilter(width, height, idatChunks, seed: width * 31 + height);

        Assert.True(PngRgba8Decoder.TryDecode(png, "", out var fast));
        var general = TextureIO.DecodeWithGeneralDecoder(png);

        Assert.Equal(general.width, fast.width);
        Assert.Equal(general.height, fast.height);
        Assert.Equal(general.GetPixels32(), fast.GetPixels32());
    }

    [Fact]
    public void EveryShippedPictureDecodesLikeTheGeneralDecoder()
    {
        var root = Path.Combine(FindRepo(), "app", "Resources");
        var files = Directory.EnumerateFiles(root, "*.png", SearchOption.AllDirectories).ToList();
        // An empty folder would let the loop below pass without comparing anything.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(file);
            Assert.True(PngRgba8Decoder.TryDecode(bytes, "", out var fast), file);
            // Compared as spans to one bool, so a failure names the file instead of printing
            // texels.
            Assert.True(fast.GetPixels32().AsSpan().SequenceEqual(TextureIO.DecodeWithGeneralDecoder(bytes).GetPixels32()), file);
        }
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("bad filter")]
    [InlineData("grey")]
    public void FilesOffTheFastPathGoToTheGeneralDecoder(string damage)
    {
        var png = EncodeWithEveryFilter(8, 8, 1, seed: 5);
        // Cutting 20 bytes removes the 12-byte IEND chunk, the IDAT CRC and the last 4 compressed
        // bytes, which are the zlib checksum. Filter 9 lies outside PNG's 0 to 4. Colour type 0
        // leaves four bytes a texel under a header that calls for one.
        png = damage switch
        {
            "truncated" => png[..^20],
            "bad filter" => Rebuild(8, 8, rows => rows[0] = 9),
            _ => WithColourType(png, 0),
        };

        var fromFast = Outcome(() => TextureIO.DecodePng(png));
        var fromGeneral = Outcome(() => TextureIO.DecodeWithGeneralDecoder(png));

        Assert.Equal(fromGeneral, fromFast);
    }

    /// <summary>
    /// Turns a decode into a comparable string, so two refusals count as equal. Any exception other
    /// than InvalidDataException escapes and fails the test.
    /// </summary>
    private static string Outcome(Func<Texture2D> decode)
    {
        try
        {
            var t = decode();
            return $"{t.width}x{t.height} {Convert.ToHexString(System.Runtime.InteropServices.MemoryMarshal.AsBytes(t.pixels))}";
        }
        catch (InvalidDataException)
        {
            return "invalid";
        }
    }

    // Rows cycle through filters 0..4, so the first row meets every filter across the cases too.
    private static byte[] EncodeWithEveryFilter(int width, int height, int idatChunks, int seed)
    {
        var random = new Random(seed);
        int stride = width * 4;
        var image = new byte[height * stride];
        random.NextBytes(image);
        var raw = new byte[height * (stride + 1)];
        for (int y = 0; y < height; y++)
        {
            byte filter = (byte)((y + seed) % 5);
            raw[y * (stride + 1)] = filter;
            for (int i = 0; i < stride; i++)
            {
                int x = image[y * stride + i];
                // The neighbours come from the unfiltered image, because a decoder has already
                // restored them when it reaches this byte. Those outside the picture count as 0.
                int a = i >= 4 ? image[y * stride + i - 4] : 0;
                int b = y > 0 ? image[(y - 1) * stride + i] : 0;
                int c = i >= 4 && y > 0 ? image[(y - 1) * stride + i - 4] : 0;
                int predicted = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
                // The cast wraps modulo 256, as PNG filters require: 5 - 250 is stored as 11, and
                // the decoder's 250 + 11 wraps back to 5.
                raw[y * (stride + 1) + 1 + i] = (byte)(x - predicted);
            }
        }
        return Container(width, height, 6, raw, idatChunks);
    }

    /// <summary>
    /// The damage is done before deflating, so checksums and CRCs still match and just the row
    /// content is wrong. Untouched rows are filter 0 with zero texels.
    /// </summary>
    private static byte[] Rebuild(int width, int height, Action<byte[]> damage)
    {
        var raw = new byte[height * (width * 4 + 1)];
        damage(raw);
        return Container(width, height, 6, raw, 1);
    }

    private static byte[] WithColourType(byte[] png, byte colourType)
    {
        var copy = (byte[])png.Clone();
        // Signature 8, chunk length and type 8, then byte 9 of the header. The CRC must be redone
        // over the 4 type bytes and 13 header bytes, or the file would fail for its checksum
        // instead of its colour type.
        copy[8 + 8 + 9] = colourType;
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(8 + 8 + 13), Crc(copy.AsSpan(8 + 4, 17)));
        return copy;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // The order of the tests settles ties, a before b before c. With a=11, b=8, c=10, p is 9
        // and the distances are 2, 1, 1, so b wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] Container(int width, int height, byte colourType, byte[] raw, int idatChunks)
    {
        using var deflated = new MemoryStream();
        // Closing the stream writes the last deflate block and the checksum, so this must end
        // before ToArray.
        using (var z = new ZLibStream(deflated, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(raw);
        }
        var compressed = deflated.ToArray();
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = colourType;
        Chunk(png, "IHDR", header);
        // Rounded up, so there are at most idatChunks pieces: 100 bytes in 7 gives six of 15 and
        // one of 10.
        int size = (compressed.Length + idatChunks - 1) / idatChunks;
        for (int start = 0; start < compressed.Length; start += size)
        {
            Chunk(png, "IDAT", compressed.AsSpan(start, Math.Min(size, compressed.Length - start)));
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, ReadOnlySpan<byte> body)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        png.Write(head);
        png.Write(body);
        var crc = new byte[4];
        // A PNG CRC covers the type and body but not the length.
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc([.. head.AsSpan(4), .. body]));
        png.Write(crc);
    }

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
            }
        }
        return ~crc;
    }

    private static string FindRepo()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test binaries to the folder with the solution file; Parent is null above
        // the drive's root, which ends the loop and throws below.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "DipDye.slnx")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}
