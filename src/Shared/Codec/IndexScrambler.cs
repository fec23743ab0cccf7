namespace Holdem.Shared.Codec;

/// <summary>The scrambler of the bundle index: every byte i is XOR-ed with table byte (i mod 128);
/// the table holds bits 16-23 of a 32-bit linear congruential generator after steps 1..128 from a
/// fixed seed. The routine is its own inverse.</summary>
public static class IndexScrambler
{
    public const uint Seed = 0x5EED1A2Bu;
    public const uint Multiplier = 1664525u;
    public const uint Addend = 1013904223u;
    public const int TableSize = 128;

    private static byte[]? _table;

    /// <summary>One step of the generator on <paramref name="state"/>; returns bits 16-23 of the new state.</summary>
    public static byte RandomEx(ref uint state)
    {
        state = unchecked(state * Multiplier + Addend);
        return (byte)(state >> 16);
    }

    /// <summary>The 128-byte table, built once.</summary>
    public static ReadOnlySpan<byte> Table
    {
        get
        {
            var t = _table;
            if (t == null)
            {
                t = new byte[TableSize];
                uint s = Seed;
                for (int k = 0; k < TableSize; k++) t[k] = RandomEx(ref s);
                _table = t;
            }
            return t;
        }
    }

    /// <summary>Scrambles or descrambles the data in place (the same operation).</summary>
    public static void Apply(Span<byte> data)
    {
        var t = Table;
        for (int i = 0; i < data.Length; i++) data[i] ^= t[i % TableSize];
    }

    /// <summary>Scramble (same as <see cref="D2"/>).</summary>
    public static void E2(Span<byte> data) => Apply(data);

    /// <summary>Descramble (same as <see cref="E2"/>).</summary>
    public static void D2(Span<byte> data) => Apply(data);
}
