/*
 * Turns text with inline tags into a list of runs, each a stretch of characters with one resolved
 * style. Parse walks the input from left to right, collecting characters in a buffer and keeping
 * the open styles in stacks and counters; a tag that takes effect first flushes the buffer as a
 * run, then changes the style. TryTag recognises a tag and hands its colour or size back through
 * per-thread fields that Parse reads at once. Strip joins the texts of Parse's runs, so both agree
 * on what counts as a tag.
 */
using System.Globalization;

namespace Engine;

/// <summary>A stretch of text with one style; null colour or size means the text's own.</summary>
public readonly record struct TextRun(string Text, Color? Color, float? Size, bool Bold, bool Italic);

/// <summary>
/// Splits rich text into styled runs. Known tags: &lt;color=#RRGGBB[AA] or name&gt;, &lt;size=N&gt;,
/// &lt;b&gt;, &lt;i&gt; and their closing forms. Anything else, and a closing tag without its
/// opening, stays in the text as written.
/// </summary>
public static class RichText
{
    /// <summary>
    /// TryTag looks a value up with its case unchanged, so this comparer is what makes "Red" and
    /// "red" the same name.
    /// </summary>
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Color.Html("#00FFFF"), ["black"] = Color.black, ["blue"] = Color.Html("#0000FF"),
        ["brown"] = Color.Html("#A52A2A"), ["cyan"] = Color.Html("#00FFFF"), ["darkblue"] = Color.Html("#0000A0"),
        ["fuchsia"] = Color.Html("#FF00FF"), ["green"] = Color.Html("#008000"), ["grey"] = Color.Html("#808080"),
        ["gray"] = Color.Html("#808080"), ["lightblue"] = Color.Html("#ADD8E6"), ["lime"] = Color.Html("#00FF00"),
        ["magenta"] = Color.Html("#FF00FF"), ["maroon"] = Color.Html("#800000"), ["navy"] = Color.Html("#000080"),
        ["olive"] = Color.Html("#808000"), ["orange"] = Color.Html("#FFA500"), ["purple"] = Color.Html("#800080"),
        ["red"] = Color.Html("#FF0000"), ["silver"] = Color.Html("#C0C0C0"), ["teal"] = Color.Html("#008080"),
        ["white"] = Color.white, ["yellow"] = Color.Html("#FFFF00"),
    };

    public static List<TextRun> Parse(string? text)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        // Colours and sizes nest as stacks, so closing one brings back the one around it: size=20,
        // a, size=30, b, /size, c gives a at 20, b at 30 and c at 20. Bold and italic need only a
        // depth.
        var colors = new List<Color>();
        var sizes = new List<float>();
        int bold = 0, italic = 0;
        var sb = new System.Text.StringBuilder();

        void Flush()
        {
            // An empty buffer adds no run, so neighbouring tags leave no empty runs, and input
            // made of effective tags alone gives an empty list.
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), colors.Count > 0 ? colors[^1] : null, sizes.Count > 0 ? sizes[^1] : null, bold > 0, italic > 0));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int end = text.IndexOf('>', i + 1);
                // IndexOf gives -1 when no '>' follows, so a lone '<' falls through and stays in
                // the text.
                if (end > i)
                {
                    var tag = text.Substring(i + 1, end - i - 1);
                    if (TryTag(tag, out var apply))
                    {
                        // A tag is known; closing tags only count when something is open.
                        bool ok = apply switch
                        {
                            Tag.CloseColor => colors.Count > 0,
                            Tag.CloseSize => sizes.Count > 0,
                            Tag.CloseBold => bold > 0,
                            Tag.CloseItalic => italic > 0,
                            _ => true,
                        };
                        if (ok)
                        {
                            // The waiting characters came before this tag, so they must be written
                            // out with the old style before the switch changes it.
                            Flush();
                            switch (apply)
                            {
                                case Tag.Color: colors.Add(_pendingColor); break;
                                case Tag.CloseColor: colors.RemoveAt(colors.Count - 1); break;
                                case Tag.Size: sizes.Add(_pendingSize); break;
                                case Tag.CloseSize: sizes.RemoveAt(sizes.Count - 1); break;
                                case Tag.Bold: bold++; break;
                                case Tag.CloseBold: bold--; break;
                                case Tag.Italic: italic++; break;
                                case Tag.CloseItalic: italic--; break;
                            }
                            i = end + 1;
                            continue;
                        }
                    }
                }
            }
            // Also reached for a '<' that opened no effective tag. Only that one character is used
            // up, so after two '<' in a row the first stays text and the second can still start a
            // tag.
            sb.Append(ch);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text without its tags.</summary>
    public static string Strip(string? text)
    {
        var runs = Parse(text);
        if (runs.Count == 1) return runs[0].Text;
        var sb = new System.Text.StringBuilder();
        foreach (var r in runs) sb.Append(r.Text);
        return sb.ToString();
    }

    private enum Tag { Color, CloseColor, Size, CloseSize, Bold, CloseBold, Italic, CloseItalic }

    /// <summary>
    /// Holds a value only meaningful right after TryTag returned Tag.Color, as _pendingSize does
    /// for Tag.Size. Being per thread, parses running on different threads do not overwrite each
    /// other's value.
    /// </summary>
    [ThreadStatic] private static Color _pendingColor;
    [ThreadStatic] private static float _pendingSize;

    private static bool TryTag(string tag, out Tag t)
    {
        t = default;
        // These tags must match whole and are not trimmed, so one with a space inside its brackets
        // stays text.
        switch (tag.ToLowerInvariant())
        {
            case "b": t = Tag.Bold; return true;
            case "/b": t = Tag.CloseBold; return true;
            case "i": t = Tag.Italic; return true;
            case "/i": t = Tag.CloseItalic; return true;
            case "/color": t = Tag.CloseColor; return true;
            case "/size": t = Tag.CloseSize; return true;
        }
        int eq = tag.IndexOf('=');
        if (eq < 0) return false;
        var key = tag[..eq].Trim().ToLowerInvariant();
        // Spaces go first, then quotes of either kind, so size="20" yields 20.
        var val = tag[(eq + 1)..].Trim().Trim('"', '\'');
        if (key == "color")
        {
            // A '#' value that does not parse goes on to the name lookup, where no key starts with
            // '#', and the tag is refused.
            if (val.StartsWith('#') && Color.TryParseHtml(val, out var c)) { _pendingColor = c; t = Tag.Color; return true; }
            if (Names.TryGetValue(val, out c)) { _pendingColor = c; t = Tag.Color; return true; }
            return false;
        }
        if (key == "size")
        {
            // The invariant culture reads "1.5" alike under every locale. Zero, negative numbers
            // and NaN fail the s > 0 test, which leaves the tag in the text.
            if (float.TryParse(val, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0) { _pendingSize = s; t = Tag.Size; return true; }
            return false;
        }
        return false;
    }
}
