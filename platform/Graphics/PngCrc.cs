/*
 * Folds bytes into a checksum one at a time through a 256-entry table, built once and only read
 * afterwards.
 */
namespace DipDye.Platform;

/// <summary>The CRC-32 PNG chunks carry (ISO 3309 polynomial, reflected), table driven.</summary>
internal static class PngCrc
{
    private static readonly uint[] Table = BuildTable();

    public static uint Of(ReadOnlySpan<byte> bytes)
    {
        // Empty input gives 0, because the final inversion undoes this seed.
        uint crc = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return ~crc;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // Entry 0x80 shifts down to 1 in seven rounds; the eighth yields 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
