/*
 * Converts between floating-point samples and the bytes of a WAV file. Encode writes a fixed
 * 44-byte header and puts the samples behind it. Read does not assume that layout: it walks the
 * chunks, remembers what the format chunk said and returns at the first data chunk. The two share
 * no state.
 */
using System.Buffers.Binary;

namespace DipDye.AssetForge.Sound;

/// <summary>Mono 16-bit PCM WAV: written by the forge, read back by the checks of what it wrote.</summary>
public static class WavFile
{
    public sealed record Contents(int SampleRate, int Channels, int BitsPerSample, short[] Samples)
    {
        /// <summary>
        /// Channels are interleaved in Samples, so 88200 values at 22050 Hz in stereo last 2
        /// seconds.
        /// </summary>
        public double Seconds => Samples.Length / (double)(SampleRate * Channels);
    }

    /// <summary>Samples in -1..1, rounded to 16 bits.</summary>
    internal static byte[] Encode(ReadOnlySpan<double> samples, int rate)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the 8 bytes up to its own end, hence 44 - 8 = 36: 100 samples
        // make a 244-byte file and 236 here.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // The limits are symmetric, so 1 and -1 become 32767 and -32767, and an input of 1.2
            // is held at 32767 instead of overflowing the cast.
            short s = (short)Math.Clamp(Math.Round(samples[i] * short.MaxValue), -short.MaxValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], s);
        }
        return bytes;
    }

    /// <summary>Reads a PCM WAV's format and samples; anything else is refused with the reason.</summary>
    public static Contents Read(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a RIFF WAVE file");
        }
        int rate = 0, channels = 0, bits = 0, format = 0;
        for (int at = 12; at + 8 <= span.Length;)
        {
            var id = span.Slice(at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(span[(at + 4)..]);
            var body = span.Slice(at + 8, Math.Min(size, span.Length - at - 8));
            if (id.SequenceEqual("fmt "u8))
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The format chunk has to come before the data; otherwise format is still 0 and
                // the file is refused here.
                if (format != 1 || bits != 16)
                {
                    throw new InvalidDataException($"not 16-bit PCM (format {format}, {bits} bits)");
                }
                var samples = new short[body.Length / 2];
                for (int i = 0; i < samples.Length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
                }
                return new Contents(rate, channels, bits, samples);
            }
            // An odd-sized chunk is followed by a pad byte that its size leaves out: a 5-byte body
            // moves on by 8 + 5 + 1 = 14.
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
