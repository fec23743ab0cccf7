/*
 * Computes a table-driven CRC-16 byte by byte, from two lookup tables that the static constructor
 * fills before first use.
 */
namespace Holdem.Shared;

/// <summary>CRC-16 over the Modbus tables, result with its two bytes swapped ("123456789" gives 0x374B).</summary>
public static class Crc16
{
    private static readonly byte[] auchCRCHi = new byte[256];
    private static readonly byte[] auchCRCLo = new byte[256];

    static Crc16()
    {
        for (int i = 0; i < 256; i++)
        {
            ushort crc = (ushort)i;
            for (int b = 0; b < 8; b++) crc = (crc & 1) != 0 ? (ushort)((crc >> 1) ^ 0xA001) : (ushort)(crc >> 1);
            // The Hi table takes the low byte of each remainder, which is what swaps the result's
            // bytes.
            auchCRCHi[i] = (byte)(crc & 0xFF);
            auchCRCLo[i] = (byte)(crc >> 8);
        }
    }

    public static ushort CalculateCrc16(ReadOnlySpan<byte> buffer)
    {
        byte hi = 0xFF, lo = 0xFF;
        foreach (byte b in buffer)
        {
            // hi holds the CRC's low byte, the one that meets the next input byte; an empty buffer
            // returns 0xFFFF.
            int i = hi ^ b;
            hi = (byte)(lo ^ auchCRCHi[i]);
            lo = auchCRCLo[i];
        }
        return (ushort)(hi << 8 | lo);
    }
}
