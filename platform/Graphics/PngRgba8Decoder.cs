using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace DipDye.Platform;

/// <summary>
/// A fast path for the one PNG layout the game ships: 8-bit RGBA, not interlaced. It inflates with the
/// runtime's native zlib and unfilters straight into the texture, bottom row first. Anything else, or any
/// file it does not fully understand, is left to the general decoder, which then decides what happens.
/// </summary>
internal static class PngRgba8Decoder
{
    private const int BytesPerPixel = 4;

    // Under the large-object size, so a band buffer is an ordinary pooled array.
    private const int BandBytes = 64 << 10;

    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool TryDecode(byte[] data, string name, out Texture2D texture)
    {
        texture = null!;
        try
        {
            return TryDecodeCore(data, name, ref texture);
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException or ArgumentException)
        {
            texture = null!;
            return false;
        }
    }

    /// <summary>
    /// True when the file is in the layout this path decodes and every chunk's checksum holds: the picture's
    /// size, without inflating it. Loaders that decode later rely on it, so damaged files are still refused up front.
    /// </summary>
    public static bool TryReadSize(byte[] data, out int width, out int height) =>
        IsSupported(data, out width, out height, out _, out _, out _, verifyChecksums: true);

    /// <summary>
    /// Reads only which texels cover (see <see cref="PictureCoverage"/>): the rows are unfiltered through two
    /// row buffers, so no texel array of the picture's size is made. False where <see cref="TryDecode"/> would be.
    /// </summary>
    public static bool TryDecodeCoverage(byte[] data, out PictureCoverage coverage)
    {
        coverage = null!;
        try
        {
            if (!IsSupported(data, out int width, out int height, out int idatStart, out int idatLength, out bool contiguous, verifyChecksums: false))
            {
                return false;
            }
            var made = new PictureCoverage(width, height);
            var rows = new CoverageRows(made, width * BytesPerPixel);
            try
            {
                if (!TryInflateRows(data, idatStart, idatLength, contiguous, width, height, ref rows))
                {
                    return false;
                }
            }
            finally
            {
                rows.Return();
            }
            coverage = made;
            return true;
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException or ArgumentException)
        {
            coverage = null!;
            return false;
        }
    }

    private static bool TryDecodeCore(byte[] data, string name, ref Texture2D texture)
    {
        if (!IsSupported(data, out int width, out int height, out int idatStart, out int idatLength, out bool contiguous, verifyChecksums: false))
        {
            return false;
        }
        // Every texel is written below, so a reused array needs no clearing.
        var result = new Texture2D(width, height, TexelPool.Rent(width * height)) { name = name };
        var rows = new TextureRows(result.PixelArray, width * BytesPerPixel, height);
        if (!TryInflateRows(data, idatStart, idatLength, contiguous, width, height, ref rows))
        {
            return false;
        }
        result.Apply();
        texture = result;
        return true;
    }

    /// <summary>Where the unfiltered rows go, and the row above each one (file order: row 0 is the top).</summary>
    private interface IRows
    {
        Span<byte> Row(int y);

        ReadOnlySpan<byte> Prior(int y);

        void Done(int y);
    }

    // Straight into the texture, bottom row first.
    private readonly struct TextureRows(Color32[] texels, int stride, int height) : IRows
    {
        private Span<byte> Bytes => MemoryMarshal.AsBytes(texels.AsSpan());

        public Span<byte> Row(int y) => Bytes.Slice((height - 1 - y) * stride, stride);

        public ReadOnlySpan<byte> Prior(int y) => y == 0 ? Span<byte>.Empty : Bytes.Slice((height - y) * stride, stride);

        public void Done(int y)
        {
        }
    }

    // Two rows in turn; each finished row leaves only its coverage bits behind.
    private readonly struct CoverageRows(PictureCoverage coverage, int stride) : IRows
    {
        private readonly byte[] _even = ArrayPool<byte>.Shared.Rent(stride);
        private readonly byte[] _odd = ArrayPool<byte>.Shared.Rent(stride);

        public Span<byte> Row(int y) => ((y & 1) == 0 ? _even : _odd).AsSpan(0, stride);

        public ReadOnlySpan<byte> Prior(int y) => y == 0 ? Span<byte>.Empty : Row(y - 1);

        public void Done(int y) => coverage.SetRow(coverage.height - 1 - y, Row(y));

        public void Return()
        {
            ArrayPool<byte>.Shared.Return(_even);
            ArrayPool<byte>.Shared.Return(_odd);
        }
    }

    private static bool TryInflateRows<TRows>(byte[] data, int idatStart, int idatLength, bool contiguous, int width, int height, ref TRows target)
        where TRows : struct, IRows
    {
        byte[] compressed = data;
        int offset = idatStart, length = idatLength;
        if (!contiguous)
        {
            compressed = GatherIdat(data, idatLength);
            offset = 0;
        }
        int stride = width * BytesPerPixel;
        // Inflated a band of rows at a time into a small pooled buffer: a whole-image buffer would be a fresh
        // multi-megabyte array for every picture decoded at once, and row-sized reads cost more than the inflating.
        int rowsPerBand = Math.Clamp(BandBytes / (stride + 1), 1, height);
        var band = ArrayPool<byte>.Shared.Rent(rowsPerBand * (stride + 1));
        try
        {
            using var zlib = new ZLibStream(new MemoryStream(compressed, offset, length, writable: false), CompressionMode.Decompress);
            for (int first = 0; first < height; first += rowsPerBand)
            {
                int rows = Math.Min(rowsPerBand, height - first);
                int want = rows * (stride + 1);
                if (zlib.ReadAtLeast(band.AsSpan(0, want), want, throwOnEndOfStream: false) != want)
                {
                    return false;
                }
                for (int r = 0; r < rows; r++)
                {
                    int y = first + r;
                    if (!Unfilter(band[r * (stride + 1)], band.AsSpan(r * (stride + 1) + 1, stride), target.Row(y), target.Prior(y)))
                    {
                        return false;
                    }
                    target.Done(y);
                }
            }
            // Data after the image would be the general decoder's call.
            if (zlib.Read(band.AsSpan(0, 1)) != 0)
            {
                return false;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(band);
        }
        return true;
    }

    // The chunk layout: IHDR first, only IDAT, IEND and ancillary chunks after it, IEND last.
    private static bool IsSupported(byte[] data, out int width, out int height, out int idatStart, out int idatLength, out bool contiguous, bool verifyChecksums)
    {
        width = height = idatStart = idatLength = 0;
        contiguous = true;
        if (data.Length < 8 + 25 || !data.AsSpan(0, 8).SequenceEqual(Signature))
        {
            return false;
        }
        int pos = 8;
        bool first = true, ended = false;
        int lastIdatEnd = -1;
        while (pos + 12 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            if (length < 0 || pos + 12L + length > data.Length)
            {
                return false;
            }
            var type = data.AsSpan(pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (verifyChecksums && PngCrc.Of(data.AsSpan(pos + 4, length + 4)) != BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + length)))
            {
                return false;
            }
            if (first)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13)
                {
                    return false;
                }
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Bit depth 8, colour type 6 (RGBA), deflate, adaptive filtering, no interlace.
                if (width < 1 || height < 1 || width > 1 << 14 || height > 1 << 14
                    || body[8] != 8 || body[9] != 6 || body[10] != 0 || body[11] != 0 || body[12] != 0)
                {
                    return false;
                }
                first = false;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                if (idatLength == 0)
                {
                    idatStart = pos + 8;
                }
                else if (lastIdatEnd != pos)
                {
                    return false;
                }
                contiguous &= idatLength == 0;
                idatLength += length;
                lastIdatEnd = pos + 12 + length;
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                ended = true;
                break;
            }
            else if ((type[0] & 0x20) == 0)
            {
                // An unknown critical chunk (or a palette): not ours to judge.
                return false;
            }
            pos += 12 + length;
        }
        return ended && idatLength > 0;
    }

    private static byte[] GatherIdat(byte[] data, int total)
    {
        var gathered = new byte[total];
        int pos = 8, written = 0;
        while (written < total)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            if (data.AsSpan(pos + 4, 4).SequenceEqual("IDAT"u8))
            {
                data.AsSpan(pos + 8, length).CopyTo(gathered.AsSpan(written));
                written += length;
            }
            pos += 12 + length;
        }
        return gathered;
    }

    // Vector128 rather than Vector<T>: code using Vector<T> cannot be compiled ahead of time and would start unoptimised.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Unfilter(byte filter, ReadOnlySpan<byte> source, Span<byte> row, ReadOnlySpan<byte> prior)
    {
        switch (filter)
        {
            case 0:
                source.CopyTo(row);
                return true;
            case 1:
                {
                    // A pixel is four bytes: add whole pixels, bytewise, carries kept within each byte.
                    var from = MemoryMarshal.Cast<byte, uint>(source);
                    var to = MemoryMarshal.Cast<byte, uint>(row);
                    uint left = 0;
                    for (int i = 0; i < to.Length; i++)
                    {
                        left = AddBytes(from[i], left);
                        to[i] = left;
                    }
                    return true;
                }
            case 2:
                if (prior.IsEmpty)
                {
                    source.CopyTo(row);
                    return true;
                }
                int n = 0;
                for (; n <= row.Length - Vector128<byte>.Count; n += Vector128<byte>.Count)
                {
                    (Vector128.Create(source.Slice(n, Vector128<byte>.Count)) + Vector128.Create(prior.Slice(n, Vector128<byte>.Count))).CopyTo(row[n..]);
                }
                for (; n < row.Length; n++)
                {
                    row[n] = (byte)(source[n] + prior[n]);
                }
                return true;
            case 3:
                for (int i = 0; i < row.Length; i++)
                {
                    int left = i >= BytesPerPixel ? row[i - BytesPerPixel] : 0;
                    int up = prior.IsEmpty ? 0 : prior[i];
                    row[i] = (byte)(source[i] + ((left + up) >> 1));
                }
                return true;
            case 4:
                for (int i = 0; i < row.Length; i++)
                {
                    int left = i >= BytesPerPixel ? row[i - BytesPerPixel] : 0;
                    int up = prior.IsEmpty ? 0 : prior[i];
                    int upLeft = i >= BytesPerPixel && !prior.IsEmpty ? prior[i - BytesPerPixel] : 0;
                    row[i] = (byte)(source[i] + Paeth(left, up, upLeft));
                }
                return true;
            default:
                return false;
        }
    }

    private static uint AddBytes(uint a, uint b) => ((a & 0x7F7F7F7Fu) + (b & 0x7F7F7F7Fu)) ^ ((a ^ b) & 0x80808080u);

    private static byte Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }
}
