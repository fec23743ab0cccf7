using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Engine;

/// <summary>
/// The rich-text colour tags of a log line (<c>&lt;color=#FF0000&gt;...&lt;/color&gt;</c>,
/// <c>&lt;color=yellow&gt;</c>) as a terminal's colour codes, so that coloured lines show their
/// colour on a terminal; the sinks get the line as it was written.
/// </summary>
public static partial class ConsoleColours
{
    [GeneratedRegex("<color=(#[0-9A-Fa-f]{6}(?:[0-9A-Fa-f]{2})?|[a-zA-Z]+)>|</color>")]
    private static partial Regex Tag();

    private static readonly Dictionary<string, (int R, int G, int B)> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = (255, 0, 0), ["green"] = (0, 128, 0), ["blue"] = (0, 0, 255), ["yellow"] = (255, 255, 0),
        ["purple"] = (128, 0, 128), ["orange"] = (255, 165, 0), ["white"] = (255, 255, 255), ["black"] = (0, 0, 0),
        ["cyan"] = (0, 255, 255), ["magenta"] = (255, 0, 255), ["grey"] = (128, 128, 128), ["gray"] = (128, 128, 128),
    };

    private const string Reset = "\u001b[0m";

    /// <summary>The line with its colour tags as terminal colour codes; unknown colour names are left as they are.</summary>
    public static string ToAnsi(string line)
    {
        if (line.IndexOf("<color=", StringComparison.Ordinal) < 0) return line;
        var open = new Stack<string>();
        var sb = new StringBuilder(line.Length + 16);
        int at = 0;
        foreach (Match m in Tag().Matches(line))
        {
            sb.Append(line, at, m.Index - at);
            at = m.Index + m.Length;
            if (m.Value == "</color>")
            {
                if (open.Count == 0) { sb.Append(m.Value); continue; }
                open.Pop();
                sb.Append(Reset);
                if (open.Count > 0) sb.Append(open.Peek());
                continue;
            }
            var code = Code(m.Groups[1].Value);
            if (code == null) { sb.Append(m.Value); continue; }
            open.Push(code);
            sb.Append(code);
        }
        sb.Append(line, at, line.Length - at);
        if (open.Count > 0) sb.Append(Reset);
        return sb.ToString();
    }

    private static string? Code(string colour)
    {
        int r, g, b;
        if (colour.StartsWith('#'))
        {
            r = int.Parse(colour.AsSpan(1, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            g = int.Parse(colour.AsSpan(3, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            b = int.Parse(colour.AsSpan(5, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        }
        else if (Named.TryGetValue(colour, out var c)) (r, g, b) = c;
        else return null;
        return $"\u001b[38;2;{r};{g};{b}m";
    }
}
