namespace Holdem.Shared.Codec;

/// <summary>A config table as a grid of strings: row 0 the field names, rows 1 and 2 header rows,
/// data from row 3.</summary>
public sealed class ConfigTable
{
    public ConfigTable(int columns, IReadOnlyList<string[]> rows)
    {
        Columns = columns;
        Rows = rows;
    }

    public int Columns { get; }
    /// <summary>Every row, header rows included; each has <see cref="Columns"/> cells.</summary>
    public IReadOnlyList<string[]> Rows { get; }
    public int RowCount => Rows.Count;
    public IReadOnlyList<string> FieldNames => Rows.Count > 0 ? Rows[0] : Array.Empty<string>();
    /// <summary>Rows 3 and later.</summary>
    public IEnumerable<string[]> DataRows => Rows.Skip(ConfigTableCodec.FirstDataRow);
}

/// <summary>Reader and writer of config table files: every byte i XOR-ed with byte (i mod 22) of
/// <see cref="XorScale"/>; then int32 rows, int32 columns and rows x columns strings (u16 byte count + UTF-8).</summary>
public static class ConfigTableCodec
{
    public const int FirstDataRow = 3;

    private static readonly byte[] Xor =
    {
        0x3A, 0xC5, 0x17, 0x88, 0x4E, 0xB2, 0x69, 0x0D, 0xF1, 0x5C, 0x23,
        0x96, 0xE7, 0x41, 0x7B, 0xAE, 0x0F, 0xD4, 0x52, 0x38, 0xC9, 0x64,
    };

    /// <summary>The fixed 22-byte table.</summary>
    public static ReadOnlySpan<byte> XorScale => Xor;

    public static void Scramble(Span<byte> data)
    {
        for (int i = 0; i < data.Length; i++) data[i] ^= Xor[i % Xor.Length];
    }

    /// <summary>Encodes and scrambles. Every row must have the same number of cells.</summary>
    public static byte[] Write(IReadOnlyList<string[]> rows)
    {
        int columns = rows.Count > 0 ? rows[0].Length : 0;
        var w = new ByteWriter();
        w.WriteInt32(rows.Count);
        w.WriteInt32(columns);
        for (int r = 0; r < rows.Count; r++)
        {
            if (rows[r].Length != columns)
                throw new ArgumentException($"config table row {r} has {rows[r].Length} cells, expected {columns}");
            foreach (var cell in rows[r]) w.WriteShortString(cell);
        }
        var bytes = w.ToArray();
        Scramble(bytes);
        return bytes;
    }

    /// <summary>Descrambles a copy and parses it. Truncated or wrongly scrambled data raises
    /// <see cref="AssetFormatException"/> naming <paramref name="name"/>.</summary>
    public static ConfigTable Read(ReadOnlySpan<byte> scrambled, string name)
    {
        var data = scrambled.ToArray();
        Scramble(data);
        var r = new ByteReader(data, $"config table \"{name}\"");
        int rows = r.ReadInt32("row count");
        int cols = r.ReadInt32("column count");
        if (rows < 0 || cols < 0 || (long)rows * cols * 2 > r.Remaining)
            throw r.Error($"{rows} rows x {cols} columns do not fit in the file (truncated, wrong key or damaged)");
        var grid = new List<string[]>(rows);
        for (int i = 0; i < rows; i++)
        {
            var row = new string[cols];
            for (int c = 0; c < cols; c++) row[c] = r.ReadShortString($"row {i} column {c}");
            grid.Add(row);
        }
        if (r.Remaining != 0) throw r.Error($"{r.Remaining} bytes after the last cell (wrong key or damaged file)");
        return new ConfigTable(cols, grid);
    }
}
