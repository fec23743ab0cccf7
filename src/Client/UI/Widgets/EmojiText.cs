using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace Holdem.UI;

/// <summary>A link handler: gets the target of the tapped link.</summary>
public delegate void VoidOnHrefClick(string hrefName);

/// <summary>
/// A text with tappable links: each &lt;a href=target&gt;label&lt;/a&gt; is drawn as its label in blue,
/// and a tap on the label calls the link handler with the target. The tap areas are the label's
/// drawn rectangles, one per line it covers, spaces between its words included.
/// Square-bracket markers such as [ok] stay plain text (no emoji table is filled).
/// </summary>
public partial class EmojiText : Text, IPointerClickHandler
{
    /// <summary>One link of the shown text.</summary>
    public sealed class HrefInfo
    {
        /// <summary>Four times the label's start and end positions in the shown text (markup counted).</summary>
        public int endIndex, newEndIndex, startIndex, newStartIndex;
        public string name = "";
        /// <summary>The tap areas in the widget's local space, one per line the label occupies.</summary>
        public readonly List<Rect> boxes = new();
        /// <summary>The label's first and end character among the visible characters (markup left out).</summary>
        internal int visibleStart, visibleEnd;
    }

    /// <summary>The emoji marker size table: empty, so no marker is ever replaced.</summary>
    public sealed class EmojiInfo
    {
        public float x, y, size;
        public int len;
    }

    public VoidOnHrefClick? onHrefClick;
    /// <summary>The colour links are drawn in (rich-text colour: a name or "#RRGGBB").</summary>
    public string linkColor { get => _linkColor; set { _linkColor = string.IsNullOrWhiteSpace(value) ? "blue" : value; MarkTextDirty(); } }
    private string _linkColor = "blue";
    public bool EMOJI_LARGE;
    public readonly Dictionary<string, EmojiInfo> EmojiIndex = new(StringComparer.Ordinal);
    private string m_OutputText = "";
    private readonly List<HrefInfo> m_HrefInfos = new();
    private static readonly StringBuilder s_TextBuilder = new();

    [GeneratedRegex("<a href=([^>\\n\\s]+)>(.*?)(</a>)", RegexOptions.Singleline)]
    private static partial Regex HrefRegex();

    [GeneratedRegex("\\[[a-z0-9A-Z]+\\]")]
    public static partial Regex EmojiRegex();

    /// <summary>The text as drawn: links as blue labels.</summary>
    public string OutputText
    {
        get
        {
            _ = lineCount; // lays the text out, which rebuilds the shown text
            return m_OutputText;
        }
    }

    /// <summary>The links of the current text, in text order, with their tap areas.</summary>
    public IReadOnlyList<HrefInfo> HrefInfos
    {
        get
        {
            RefreshBoxes();
            return m_HrefInfos;
        }
    }

    protected override string ShownText(string text)
    {
        m_OutputText = GetOutputText(text);
        return m_OutputText;
    }

    /// <summary>The drawn text and the link list.</summary>
    public virtual string GetOutputText(string outputText)
    {
        s_TextBuilder.Clear();
        m_HrefInfos.Clear();
        if (string.IsNullOrEmpty(outputText)) return "";
        int indexText = 0;
        foreach (Match match in HrefRegex().Matches(outputText))
        {
            var part = outputText.Substring(indexText, match.Index - indexText);
            s_TextBuilder.Append(part);
            s_TextBuilder.Append("<color=").Append(_linkColor).Append('>');
            var label = match.Groups[2].Value;
            var info = new HrefInfo { startIndex = s_TextBuilder.Length * 4 };
            info.visibleStart = VisibleLength(s_TextBuilder.ToString());
            s_TextBuilder.Append(label);
            info.endIndex = s_TextBuilder.Length * 4;
            info.visibleEnd = info.visibleStart + VisibleLength(label);
            s_TextBuilder.Append("</color>");
            int previousEnd = m_HrefInfos.Count > 0 ? m_HrefInfos[^1].newEndIndex : 0;
            info.newStartIndex = previousEnd + 4 * ReplaceRichText(part).Length;
            info.newEndIndex = info.newStartIndex + 4 * label.Length;
            info.name = match.Groups[1].Value;
            m_HrefInfos.Add(info);
            indexText = match.Index + match.Length;
        }
        s_TextBuilder.Append(outputText, indexText, outputText.Length - indexText);
        return s_TextBuilder.ToString();
    }

    // Characters that are drawn (or laid out) from a text with markup: what the layout counts.
    private int VisibleLength(string withMarkup) => supportRichText ? RichText.Parse(withMarkup).Sum(r => r.Text.Length) : withMarkup.Length;

    /// <summary>The visible characters: colour and link markup, bold and italic tags, line breaks, tabs and spaces removed.</summary>
    public static string ReplaceRichText(string str)
    {
        str = Regex.Replace(str, "<color=(.+?)>", "");
        str = str.Replace("</color>", "");
        str = Regex.Replace(str, "<a href=(.+?)>", "");
        return str.Replace("</a>", "").Replace("<b>", "").Replace("</b>", "").Replace("<i>", "").Replace("</i>", "")
            .Replace("\n", "").Replace("\t", "").Replace("\r", "").Replace(" ", "");
    }

    private void RefreshBoxes()
    {
        _ = lineCount; // lays the text out (which also rebuilds the link list)
        foreach (var h in m_HrefInfos)
        {
            h.boxes.Clear();
            h.boxes.AddRange(GetRangeRects(h.visibleStart, h.visibleEnd));
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        var local = Vector2.Transform(eventData.worldPosition, rectTransform.WorldToLocal);
        foreach (var h in HrefInfos)
        {
            foreach (var box in h.boxes)
            {
                if (!box.Contains(local)) continue;
                onHrefClick?.Invoke(h.name);
                return;
            }
        }
    }

    public void AddClick(VoidOnHrefClick callback) => onHrefClick = callback;

    /// <summary>Sets the link handler; none opens the target as an address.</summary>
    public void AddHyperlinkClick(VoidOnHrefClick? callback) => onHrefClick = callback ?? OpenUrlFunc;

    /// <summary>Opens an http, https or mailto address with the system's opener (never a shell).</summary>
    public static void OpenUrlFunc(string str) => Platform.OpenURL(str);
}
