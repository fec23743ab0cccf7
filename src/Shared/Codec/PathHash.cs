namespace Holdem.Shared.Codec;

/// <summary>The 32-bit path hash that keys the bundle index, and the CRC-32 recorded for each bundle file.</summary>
public static class PathHash
{
    public const uint Seed = 2608351;
    public const uint Multiplier = 1661117;

    /// <summary>h = 2608351; for each UTF-16 code unit c: h = (h * 1661117) ^ (c &amp; 0xFF), wrapping.
    /// Only the low byte of a code unit counts; the path is hashed exactly as given.</summary>
    public static uint Path2Hash(string? path)
    {
        uint h = Seed;
        if (string.IsNullOrEmpty(path)) return h;
        foreach (char c in path)
            h = unchecked(h * Multiplier) ^ (uint)(c & 0xFF);
        return h;
    }

    private static readonly uint[] CrcTable = BuildCrcTable();

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>Standard CRC-32 (IEEE 802.3, the one zlib and PNG use).</summary>
    public static uint Crc32(ReadOnlySpan<byte> data) => Crc32Update(0, data);

    /// <summary>Continues a CRC-32: pass the previous result (0 to start).</summary>
    public static uint Crc32Update(uint crc, ReadOnlySpan<byte> data)
    {
        uint c = ~crc;
        foreach (byte b in data)
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return ~c;
    }
}
