/*
 * Parses and checks a whole table in memory, stopping at the first fault with a PackException that
 * names the table and, for a fault in a line, its number counted from 1. ReadTsv passes each cell
 * through Unescape and returns rows as wide as the header: names at index 0, two blank rows, then
 * the records in file order. FillChineseFromEnglish relies on that layout and edits the rows in
 * place, so it runs on ReadTsv's result. No state is kept between calls.
 */
using System.Text;

namespace AssetPacker;

/// <summary>Reads a source table (TSV: first line the field names, one record a line; "#" starts a
/// comment line; "\n", "\t" and "\\" escapes inside cells) into the rows of a config table.</summary>
public static class Tables
{
    public static List<string[]> ReadTsv(string path, string displayName)
    {
        string text;
        // The second argument makes the decoder throw on invalid bytes; otherwise they would
        // silently become replacement characters.
        try { text = File.ReadAllText(path, new UTF8Encoding(false, true)); }
        catch (DecoderFallbackException) { throw new PackException(displayName, "is not valid UTF-8"); }
        var lines = text.Replace("\r\n", "\n").Split('\n');
        string[]? header = null;
        var rows = new List<string[]>();
        var keys = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int ln = 0; ln < lines.Length; ln++)
        {
            var line = lines[ln];
            // Skipped lines still advance ln, so reported numbers match the source file. The empty
            // piece after a final newline also ends here.
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Splitting comes before unescaping, so an escaped tab stays inside its cell instead
            // of adding a column.
            var cells = line.Split('\t').Select(Unescape).ToArray();
            if (header == null)
            {
                header = cells;
                if (header[0] != "Key" && header[0] != "Id")
                    throw new PackException($"{displayName}:{ln + 1}", $"the first column must be \"Key\" or \"Id\", found \"{header[0]}\"");
                if (header.Distinct(StringComparer.Ordinal).Count() != header.Length)
                    throw new PackException($"{displayName}:{ln + 1}", "a column name appears twice");
                continue;
            }
            if (cells.Length != header.Length)
                throw new PackException($"{displayName}:{ln + 1}", $"has {cells.Length} cells, the header has {header.Length}");
            if (cells[0].Length == 0) throw new PackException($"{displayName}:{ln + 1}", $"empty {header[0]}");
            if (header[0] == "Id" && !int.TryParse(cells[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _))
                throw new PackException($"{displayName}:{ln + 1}", $"Id \"{cells[0]}\" is not a whole number");
            if (keys.TryGetValue(cells[0], out int first))
                throw new PackException($"{displayName}:{ln + 1}", $"{header[0]} \"{cells[0]}\" already used on line {first}");
            // Stores the line number, not the row index, for the duplicate message. Keys differing
            // only in case are distinct.
            keys[cells[0]] = ln + 1;
            foreach (var c in cells)
                if (Encoding.UTF8.GetByteCount(c) > ushort.MaxValue)
                    throw new PackException($"{displayName}:{ln + 1}", "a cell is longer than 65535 UTF-8 bytes");
            rows.Add(cells);
        }
        if (header == null) throw new PackException(displayName, "has no header line");
        var result = new List<string[]> { header };
        // Rows 1 and 2 are header rows that readers skip.
        result.Add(header.Select(_ => "").ToArray());
        result.Add(header.Select(_ => "").ToArray());
        result.AddRange(rows);
        return result;
    }

    /// <summary>The language table's Chinese column may be left empty: it then repeats the English text.</summary>
    public static void FillChineseFromEnglish(List<string[]> rows)
    {
        if (rows.Count == 0) return;
        int en = Array.IndexOf(rows[0], "English"), zh = Array.IndexOf(rows[0], "Chinese");
        if (en < 0 || zh < 0) return;
        // Data starts at index 3, after the names and the two blank rows.
        for (int r = 3; r < rows.Count; r++)
            if (rows[r][zh].Length == 0) rows[r][zh] = rows[r][en];
    }

    private static string Unescape(string s)
    {
        if (!s.Contains('\\')) return s;
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '\\' && i + 1 < s.Length)
            {
                char n = s[++i];
                sb.Append(n switch { 'n' => '\n', 't' => '\t', '\\' => '\\', _ => n });
                // An unknown escape keeps its backslash: for "\q" the switch appends "q", then
                // this inserts "\" before it. A lone backslash ending the cell takes the else
                // branch and is also kept.
                if (n is not ('n' or 't' or '\\')) sb.Insert(sb.Length - 1, '\\');
            }
            else sb.Append(s[i]);
        }
        return sb.ToString();
    }
}
