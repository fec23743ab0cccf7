/*
 * Lays out and draws a block of styled text. RichText splits the shown text into runs, Build
 * breaks these into lines of measured segments, and LinePlacement positions the lines in the rect
 * by alignment. EnsureLayout caches the result and must run before anything reads _layout;
 * drawing, line rectangles, caret and range queries call it first. Property setters that affect
 * measuring call Dirty, while effect setters only invalidate the world. Preferred sizes are built
 * in a separate scratch layout, so asking for them leaves the drawn layout alone.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The order matters: LinePlacement and GetCaretLocal take the column as value % 3 and the row as
/// value / 3, so MiddleRight, 5, gives column 2 and row 1.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// A text block: wraps to its width, aligns in its rect, optionally shrinks to fit, and reads
/// rich-text colour, size and bold tags. Laid out again only when something it depends on changed.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private string _text = "";
    private Font? _font;
    private int _fontSize = 24;
    private FontStyle _fontStyle;
    private TextAnchor _alignment;
    private HorizontalWrapMode _hOverflow;
    private VerticalWrapMode _vOverflow;
    private bool _bestFit;
    private int _minSize = 10;
    private int _maxSize = 40;
    private float _lineSpacing = 1f;
    private bool _richText = true;

    /// <summary>
    /// Null becomes the empty string. Equal text returns early, so assigning the same string again
    /// and again causes no new layout.
    /// </summary>
    public string text { get => _text; set { value ??= ""; if (_text == value) return; _text = value; Dirty(); } }
    public Font? font { get => _font; set { _font = value; Dirty(); } }
    public int fontSize { get => _fontSize; set { _fontSize = Math.Max(0, value); Dirty(); } }
    public FontStyle fontStyle { get => _fontStyle; set { _fontStyle = value; Dirty(); } }
    public TextAnchor alignment { get => _alignment; set { _alignment = value; Dirty(); } }
    public HorizontalWrapMode horizontalOverflow { get => _hOverflow; set { _hOverflow = value; Dirty(); } }
    public VerticalWrapMode verticalOverflow { get => _vOverflow; set { _vOverflow = value; Dirty(); } }
    public bool resizeTextForBestFit { get => _bestFit; set { _bestFit = value; Dirty(); } }
    public bool bestFit { get => _bestFit; set => resizeTextForBestFit = value; }
    public int resizeTextMinSize { get => _minSize; set { _minSize = Math.Max(1, value); Dirty(); } }
    public int resizeTextMaxSize { get => _maxSize; set { _maxSize = Math.Max(1, value); Dirty(); } }
    public float lineSpacing { get => _lineSpacing; set { _lineSpacing = value; Dirty(); } }
    public bool supportRichText { get => _richText; set { _richText = value; Dirty(); } }

    // ---- effects: drawn under the text (outline, shadow) or in place of its colour (gradient) ----

    private Color _shadowColor = Color.clear, _outlineColor = Color.clear;
    /// <summary>
    /// Y points up here, so the default moves the shadow right and down. Effects do not change
    /// measured sizes, so their setters leave the layout valid.
    /// </summary>
    private Vector2 _shadowDistance = new(1, -1);
    private float _outlineWidth = 1f;
    private Color? _gradientTop, _gradientBottom;

    /// <summary>A copy of the text drawn behind it, moved by <see cref="shadowDistance"/>; clear for none.</summary>
    public Color shadowColor { get => _shadowColor; set { _shadowColor = value; World.Invalidate(); } }
    public Vector2 shadowDistance { get => _shadowDistance; set { _shadowDistance = value; World.Invalidate(); } }
    /// <summary>An outline of <see cref="outlineWidth"/> units around every glyph; clear for none.</summary>
    public Color outlineColor { get => _outlineColor; set { _outlineColor = value; World.Invalidate(); } }
    public float outlineWidth { get => _outlineWidth; set { _outlineWidth = Math.Max(0, value); World.Invalidate(); } }

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/> over each line,
    /// in place of the text's colour (rich-text colours included); null colours end it.</summary>
    public void SetGradient(Color? top, Color? bottom)
    {
        // The gradient needs both colours: a null for either one makes HasGradient false and
        // drawing returns to the normal colours.
        _gradientTop = top;
        _gradientBottom = bottom;
        World.Invalidate();
    }

    public bool HasGradient => _gradientTop.HasValue && _gradientBottom.HasValue;

    /// <summary>What is drawn for a text: the text itself unless a derived widget rewrites it (links shown as labels).</summary>
    protected virtual string ShownText(string text) => text;

    /// <summary>Lays the text out again (a derived widget whose shown text changed).</summary>
    protected void MarkTextDirty()
    {
        // Runs compares only the raw text and the rich-text switch, so it cannot notice that
        // ShownText would now return something else; dropping the cache forces a new parse.
        _runs = null;
        Dirty();
    }

    public Text() { raycastTarget = true; }

    private void Dirty()
    {
        _layoutValid = false;
        // Negative marks a preferred size as unknown, since a real one is zero or more.
        _prefW = _prefH = -1;
        World.Invalidate();
        LayoutRebuilder.MarkDirty();
    }

    // ---- layout -------------------------------------------------------------------------------

    private struct Segment
    {
        public string Text;
        public float X, Width, LineHeight, Size;
        public Color? Color;
        public Font? Font;
        /// <summary>
        /// Index of the first character in the shown text without its tags, the same count that
        /// caret and range queries use. X above is measured from the left edge of the line.
        /// </summary>
        public int CharStart;
    }

    private struct Line
    {
        /// <summary>
        /// A slice of Layout.Segs: the line owns the segments from First to First + Count - 1.
        /// </summary>
        public int First, Count;
        public float Width, Height;
        public int CharStart;
    }

    private sealed class Layout
    {
        public readonly List<Line> Lines = new();
        public readonly List<Segment> Segs = new();
        public float Width, Height;
        public void Clear() { Lines.Clear(); Segs.Clear(); Width = Height = 0; }
    }

    private readonly Layout _layout = new();
    private readonly Layout _scratch = new();
    [NotCloned] private bool _layoutValid;
    /// <summary>
    /// The rect size and the measurer the drawn layout was built with; a change in either makes
    /// EnsureLayout build again even when no property changed.
    /// </summary>
    private Vector2 _layoutSize;
    private ITextMeasurer? _layoutMeasurer;
    private float _usedSize;
    private float _prefW = -1, _prefH = -1;
    /// <summary>
    /// The width _prefH was worked out for, as a wrapped height holds for one width only.
    /// </summary>
    private float _prefHWidth;
    private List<TextRun>? _runs;
    private string? _runsFor;
    private bool _runsRich;

    /// <summary>The size the text was drawn at (the best-fit result when best fit is on).</summary>
    public float cachedFontSize { get { EnsureLayout(); return _usedSize; } }
    public int lineCount { get { EnsureLayout(); return _layout.Lines.Count; } }

    /// <summary>The rectangle of a drawn line in local space.</summary>
    public Rect GetLineRect(int index)
    {
        EnsureLayout();
        // The index has to lie between 0 and lineCount - 1, where lineCount leaves out truncated
        // lines.
        var (x, top) = LinePlacement(index);
        var l = _layout.Lines[index];
        return new Rect(x, top - l.Height, l.Width, l.Height);
    }

    public float minWidth => 0;
    public float minHeight => 0;
    public float flexibleWidth => -1;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;

    public float preferredWidth
    {
        get
        {
            if (_prefW < 0 || _layoutMeasurer != TextMetrics.Measurer)
            {
                // An endless width without wrapping leaves only the explicit newlines, so the
                // result is the longest of those lines. It uses fontSize even when best fit is on.
                Build(_scratch, _fontSize, float.PositiveInfinity, false);
                _prefW = _scratch.Width;
            }
            return _prefW;
        }
    }

    public float preferredHeight
    {
        get
        {
            float w = rectTransform.rect.width;
            if (_prefH < 0 || _prefHWidth != w || _layoutMeasurer != TextMetrics.Measurer)
            {
                Build(_scratch, _fontSize, w, _hOverflow == HorizontalWrapMode.Wrap);
                _prefH = _scratch.Height;
                _prefHWidth = w;
            }
            return _prefH;
        }
    }

    private List<TextRun> Runs()
    {
        // Comparing references is enough and cheap, because the setter replaces _text only when
        // the content differs.
        if (_runs == null || !ReferenceEquals(_runsFor, _text) || _runsRich != _richText)
        {
            var shown = ShownText(_text) ?? "";
            // Without rich text the whole string is one run with no style, so tags show as
            // written. Empty text gives no runs in both modes.
            _runs = _richText ? RichText.Parse(shown) : (shown.Length == 0 ? new List<TextRun>() : new List<TextRun> { new(shown, null, null, false, false) });
            _runsFor = _text;
            _runsRich = _richText;
        }
        return _runs;
    }

    private void EnsureLayout()
    {
        var size = rectTransform.rect.size;
        if (_layoutValid && size == _layoutSize && _layoutMeasurer == TextMetrics.Measurer) return;
        _layoutSize = size;
        _layoutMeasurer = TextMetrics.Measurer;
        bool wrap = _hOverflow == HorizontalWrapMode.Wrap;
        // A rect that has no width yet cannot be fitted into, so fontSize is used until it gets
        // one.
        if (_bestFit && size.X > 0)
        {
            int lo = Math.Min(_minSize, _maxSize), hi = Math.Max(_minSize, _maxSize), best = lo;
            // Binary search for the largest size that fits, on the premise that once a size fails,
            // larger ones fail too. From 10 to 40 it tries 25; if that fits, it goes on with 26 to
            // 40 and tries 33. When nothing fits, best stays at the smallest size.
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                Build(_layout, mid, size.X, wrap);
                // The 0.01 allows for rounding in summed float widths and heights.
                bool fits = _layout.Height <= size.Y + 0.01f && (wrap ? FitsWidth(_layout, size.X) : _layout.Width <= size.X + 0.01f);
                if (fits) { best = mid; lo = mid + 1; } else hi = mid - 1;
            }
            // Built again because _layout holds the last size tried, which need not be the best
            // one.
            Build(_layout, best, size.X, wrap);
            _usedSize = best;
        }
        else
        {
            Build(_layout, _fontSize, size.X, wrap);
            _usedSize = _fontSize;
        }
        if (_vOverflow == VerticalWrapMode.Truncate)
        {
            // Keep the lines that fit (the first one always, so a tight rect still says something).
            float h = 0;
            for (int i = 0; i < _layout.Lines.Count; i++)
            {
                var l = _layout.Lines[i];
                // Adds up heights as Build does: the first line in full, later ones times the line
                // spacing. With lines of 30 and a rect of 70, the sums 30 and 60 pass and 90 does
                // not, so two lines stay.
                float next = h + (i == 0 ? l.Height : l.Height * _lineSpacing);
                if (i > 0 && next > size.Y + 0.01f)
                {
                    _layout.Lines.RemoveRange(i, _layout.Lines.Count - i);
                    break;
                }
                h = next;
            }
            // Vertical alignment uses this height, so it must cover only the kept lines or the
            // block would be placed as if the cut ones were there.
            _layout.Height = h;
        }
        _layoutValid = true;
    }

    private static bool FitsWidth(Layout l, float width)
    {
        foreach (var line in l.Lines) if (line.Width > width + 0.01f) return false;
        return true;
    }

    private Font? FaceFor(bool bold)
    {
        bool wantBold = bold || _fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        if (!wantBold) return _font ?? Font.Default;
        // A font that is bold already serves as it is. Only the default font, or none, is
        // exchanged for DefaultBold; any other font keeps its own face even when bold is asked
        // for.
        if (_font?.Bold == true) return _font;
        if (_font == null || _font == Font.Default) return Font.DefaultBold ?? _font ?? Font.Default;
        return _font;
    }

    private void Build(Layout into, float baseSize, float width, bool wrap)
    {
        // Rebuilds the target from nothing. The locals are the state of the line in progress: x is
        // the pen position, lineFirst its first segment, and charPos the index in the shown text,
        // which must advance for undrawn characters too.
        into.Clear();
        var m = TextMetrics.Measurer;
        var runs = Runs();
        float x = 0;
        int lineFirst = 0, lineChar = 0, charPos = 0;
        // True when the current line came from wrapping rather than from a newline, which decides
        // whether spaces at its start are dropped.
        bool wrapped = false;
        var defaultFace = FaceFor(false);
        float emptyHeight = m.LineHeight(defaultFace, baseSize);

        void EndLine()
        {
            // Trailing spaces do not count toward the width.
            float w = 0, h = 0;
            for (int i = lineFirst; i < into.Segs.Count; i++)
            {
                var s = into.Segs[i];
                h = MathF.Max(h, s.LineHeight);
                var trimmed = s.Text.TrimEnd(' ');
                float sw = trimmed.Length == s.Text.Length ? s.Width : m.MeasureWidth(s.Font, trimmed, s.Size);
                // A segment of spaces alone is skipped unless it opens the line, so "ab" followed
                // by spaces in another style is as wide as "ab". Centred and right-aligned lines
                // would otherwise sit too far left.
                if (trimmed.Length > 0 || i == lineFirst) w = MathF.Max(w, s.X + sw);
            }
            // A line without segments, as between two newlines, gets the height of the default
            // face instead of collapsing to zero.
            if (h == 0) h = emptyHeight;
            into.Lines.Add(new Line { First = lineFirst, Count = into.Segs.Count - lineFirst, Width = w, Height = h, CharStart = lineChar });
            lineFirst = into.Segs.Count;
            // charPos has already passed the newline or the spaces before a wrap, so in "ab\ncd"
            // the second line starts at 3, and index 2 is the caret at the end of the first.
            lineChar = charPos;
            x = 0;
        }

        void Add(string piece, in TextRun run, float size, Font? face)
        {
            float w = m.MeasureWidth(face, piece, size);
            // Only a segment of the current line may be extended; an earlier one belongs to a line
            // that is already closed.
            if (into.Segs.Count > lineFirst)
            {
                var last = into.Segs[^1];
                // Joins pieces of equal colour, size and font, so words and the spaces between
                // them become one segment and one draw call. Runs that differ only in italic are
                // joined too.
                if (last.Color == run.Color && last.Size == size && last.Font == face)
                {
                    last.Text += piece;
                    // Measured as a whole, because the width of a joined string need not equal the
                    // sum of its parts, for example with kerning.
                    last.Width = m.MeasureWidth(face, last.Text, size);
                    into.Segs[^1] = last;
                    x = last.X + last.Width;
                    charPos += piece.Length;
                    return;
                }
            }
            into.Segs.Add(new Segment { Text = piece, X = x, Width = w, Size = size, Color = run.Color, Font = face, LineHeight = m.LineHeight(face, size), CharStart = charPos });
            x += w;
            charPos += piece.Length;
        }

        foreach (var run in runs)
        {
            // A size tag fixes the size regardless of baseSize, so best fit scales only the
            // untagged text.
            float size = run.Size ?? baseSize;
            var face = FaceFor(run.Bold);
            var s = run.Text;
            int i = 0;
            while (i < s.Length)
            {
                char c = s[i];
                // Draws nothing and breaks no line, but still counts as a character.
                if (c == '\r') { i++; charPos++; continue; }
                if (c == '\n')
                {
                    charPos++;
                    EndLine();
                    wrapped = false;
                    i++;
                    continue;
                }
                int j = i;
                bool space = c == ' ';
                while (j < s.Length && (s[j] == ' ') == space && s[j] != '\n' && s[j] != '\r') j++;
                var piece = s.Substring(i, j - i);
                i = j;
                if (space)
                {
                    // Dropped spaces still move charPos, so that later indices stay right. After a
                    // newline wrapped is false and leading spaces remain as indentation.
                    if (x == 0 && wrapped) { charPos += piece.Length; continue; }
                    Add(piece, run, size, face);
                    continue;
                }
                float w = m.MeasureWidth(face, piece, size);
                // Only words are tested against the width; spaces may run past the edge, as
                // EndLine does not count them. The x > 0 test keeps a word that is too wide from
                // leaving an empty line in front of it.
                if (wrap && x > 0 && x + w > width)
                {
                    EndLine();
                    wrapped = true;
                }
                // A word wider than the whole line is broken between characters.
                while (wrap && w > width && piece.Length > 1)
                {
                    // Starting at one guarantees progress even when a single character is wider
                    // than the line. Ten characters of 10 units each in a width of 45 become lines
                    // of 4, 4 and 2.
                    int n = 1;
                    while (n < piece.Length && m.MeasureWidth(face, piece[..(n + 1)], size) <= width - x) n++;
                    Add(piece[..n], run, size, face);
                    piece = piece[n..];
                    EndLine();
                    wrapped = true;
                    w = m.MeasureWidth(face, piece, size);
                }
                Add(piece, run, size, face);
            }
        }
        // Closes the last line. Text ending in a newline thus gets one more, empty line, on which
        // the caret can stand.
        if (into.Segs.Count > lineFirst || into.Lines.Count == 0 || runs.Count > 0) EndLine();
        // Empty text has no lines and height 0; GetCaretLocal handles that case on its own.
        if (runs.Count == 0) { into.Lines.Clear(); }
        float maxW = 0, total = 0;
        for (int k = 0; k < into.Lines.Count; k++)
        {
            maxW = MathF.Max(maxW, into.Lines[k].Width);
            // Line spacing scales every line but the first: three lines of 30 at a spacing of 1.5
            // total 30 + 45 + 45 = 120.
            total += k == 0 ? into.Lines[k].Height : into.Lines[k].Height * _lineSpacing;
        }
        into.Width = maxW;
        into.Height = total;
    }

    private (float x, float top) LinePlacement(int index)
    {
        var r = rectTransform.rect;
        int h = (int)_alignment % 3, v = (int)_alignment / 3;
        float blockTop = v switch
        {
            0 => r.yMax,
            1 => r.yMax - (r.height - _layout.Height) / 2,
            _ => r.yMin + _layout.Height,
        };
        float top = blockTop;
        // Each step down uses the height of the line being entered, so with a block top of 50 and
        // lines of 30 at spacing 1 the tops are 50, 20 and -10.
        for (int i = 0; i < index; i++) top -= _layout.Lines[i + 1].Height * _lineSpacing;
        var l = _layout.Lines[index];
        float x = h switch { 0 => r.xMin, 1 => r.xMin + (r.width - l.Width) / 2, _ => r.xMax - l.Width };
        return (x, top);
    }

    /// <summary>Where a caret before the character at <paramref name="charIndex"/> of the shown text sits (local space, bottom of the caret).</summary>
    public Vector2 GetCaretLocal(int charIndex, out float height)
    {
        EnsureLayout();
        var r = rectTransform.rect;
        // There is no line to measure from, so the caret takes the default face's height and the
        // place that alignment would give the first character.
        if (_layout.Lines.Count == 0)
        {
            height = TextMetrics.Measurer.LineHeight(FaceFor(false), _usedSize);
            int hh = (int)_alignment % 3, vv = (int)_alignment / 3;
            float cx = hh switch { 0 => r.xMin, 1 => r.center.X, _ => r.xMax };
            float cy = vv switch { 0 => r.yMax - height, 1 => r.center.Y - height / 2, _ => r.yMin };
            return new Vector2(cx, cy);
        }
        int li = 0;
        // Picks the last line that starts at or before the index. An index in truncated text
        // therefore ends up at the end of the last line kept.
        for (int i = 1; i < _layout.Lines.Count; i++) if (_layout.Lines[i].CharStart <= charIndex) li = i;
        var line = _layout.Lines[li];
        var (x, top) = LinePlacement(li);
        height = line.Height;
        float off = 0;
        for (int k = line.First; k < line.First + line.Count; k++)
        {
            var s = _layout.Segs[k];
            // The index lies at or past this segment's end, so its right edge is kept as the
            // answer unless a later segment on the line holds the index.
            if (charIndex >= s.CharStart + s.Text.Length) { off = s.X + s.Width; continue; }
            int n = Math.Clamp(charIndex - s.CharStart, 0, s.Text.Length);
            off = s.X + TextMetrics.Measurer.MeasureWidth(s.Font, s.Text[..n], s.Size);
            break;
        }
        return new Vector2(x + off, top - line.Height);
    }

    /// <summary>
    /// The local rectangles the shown characters <paramref name="start"/> (inclusive) to <paramref name="end"/>
    /// (exclusive) are drawn in, one per line they lie on; indices count the characters of the text
    /// without its rich-text tags. Spaces between words count; spaces dropped at a wrap do not.
    /// </summary>
    public List<Rect> GetRangeRects(int start, int end)
    {
        var rects = new List<Rect>();
        if (end <= start) return rects;
        EnsureLayout();
        var m = TextMetrics.Measurer;
        for (int li = 0; li < _layout.Lines.Count; li++)
        {
            var line = _layout.Lines[li];
            var (x, top) = LinePlacement(li);
            // Starting from opposite infinities means a line that the range does not touch keeps
            // x1 below x0 and adds no rectangle.
            float x0 = float.PositiveInfinity, x1 = float.NegativeInfinity;
            for (int k = line.First; k < line.First + line.Count; k++)
            {
                var s = _layout.Segs[k];
                // The part shared by range and segment: for a segment of characters 4 to 9 and a
                // range of 2 to 6, a is 4 and b is 6, so the rectangle covers its first two
                // characters.
                int a = Math.Max(start, s.CharStart), b = Math.Min(end, s.CharStart + s.Text.Length);
                if (a >= b) continue;
                float from = s.X + m.MeasureWidth(s.Font, s.Text[..(a - s.CharStart)], s.Size);
                float to = s.X + m.MeasureWidth(s.Font, s.Text[..(b - s.CharStart)], s.Size);
                x0 = MathF.Min(x0, from);
                x1 = MathF.Max(x1, to);
            }
            if (x1 > x0) rects.Add(new Rect(x + x0, top - line.Height, x1 - x0, line.Height));
        }
        return rects;
    }

    private const int GradientBands = 8;

    protected internal override void Draw(IRenderer renderer, float alpha)
    {
        if (HiddenByMask || _text.Length == 0) return;
        var col = DrawColor(alpha);
        if (col.a <= 0) return;
        EnsureLayout();
        var m = rectTransform.LocalToWorld;
        if (_outlineColor.a > 0 && _outlineWidth > 0)
        {
            // The factor is one over the square root of two, so the diagonal copies lie as far out
            // as the straight ones: a width of 2 gives 1.414 on each axis, again a distance of 2.
            float w = _outlineWidth, d = w * 0.7071f;
            Span<Vector2> offsets = stackalloc Vector2[] { new(-w, 0), new(w, 0), new(0, -w), new(0, w), new(-d, -d), new(d, -d), new(-d, d), new(d, d) };
            // Multiplying by the text's alpha lets the outline fade with the text: 0.5 on 0.5
            // gives 0.25. The shadow is treated the same way.
            var oc = _outlineColor with { a = _outlineColor.a * col.a };
            foreach (var o in offsets) DrawLines(renderer, m, o, oc, true);
        }
        // Drawn after the outline and before the text, so the shadow covers the outline where they
        // overlap and the text stays on top.
        if (_shadowColor.a > 0) DrawLines(renderer, m, _shadowDistance, _shadowColor with { a = _shadowColor.a * col.a }, true);
        if (HasGradient) DrawGradient(renderer, m, col.a);
        else DrawLines(renderer, m, Vector2.Zero, col, false);
    }

    // Every line; flat draws every piece in the colour given (outline, shadow), else in its own colour.
    private void DrawLines(IRenderer renderer, Matrix3x2 m, Vector2 offset, Color col, bool flat)
    {
        for (int li = 0; li < _layout.Lines.Count; li++) DrawLine(renderer, m, li, offset, col, flat);
    }

    private void DrawLine(IRenderer renderer, Matrix3x2 m, int li, Vector2 offset, Color col, bool flat)
    {
        var (x, top) = LinePlacement(li);
        var line = _layout.Lines[li];
        for (int k = line.First; k < line.First + line.Count; k++)
        {
            var s = _layout.Segs[k];
            // A tag's colour replaces the text's own, but its alpha is multiplied by the text's,
            // so tagged words fade together with the rest.
            var c = flat || !s.Color.HasValue ? col : s.Color.Value with { a = s.Color.Value.a * col.a };
            // Smaller pieces sit on the line's bottom, close to a shared baseline.
            float y = top - (line.Height - s.LineHeight);
            renderer.DrawText(s.Font, s.Text, s.Size, new Vector2(x + s.X + offset.X, y + offset.Y), m, c);
        }
    }

    // The gradient as horizontal bands, each clipped to its slice of the line.
    private void DrawGradient(IRenderer renderer, Matrix3x2 m, float alpha)
    {
        var topC = _gradientTop!.Value;
        var botC = _gradientBottom!.Value;
        for (int li = 0; li < _layout.Lines.Count; li++)
        {
            var (x, top) = LinePlacement(li);
            var line = _layout.Lines[li];
            // One line height of padding leaves room for glyph parts that reach beyond the
            // measured width.
            float h = line.Height, pad = line.Height;
            for (int b = 0; b < GradientBands; b++)
            {
                // Takes the colour at the middle of the band, so the eight bands run from 0.0625
                // to 0.9375 and none has exactly an end colour.
                float t = (b + 0.5f) / GradientBands;
                var c = Color.Lerp(topC, botC, t);
                c = c with { a = c.a * alpha };
                var band = Rect.MinMax(x - pad, top - h * (b + 1) / GradientBands, x + line.Width + pad, top - h * b / GradientBands);
                // The first and last bands reach past the line, so glyph parts outside it keep their end colour.
                if (b == 0) band = Rect.MinMax(band.xMin, band.yMin, band.xMax, band.yMax + pad);
                if (b == GradientBands - 1) band = Rect.MinMax(band.xMin, band.yMin - pad, band.xMax, band.yMax);
                renderer.PushClip(WorldBounds(band, m));
                // The whole line is drawn once per band and the clip lets only that slice through.
                // Passing true for flat keeps tag colours from replacing the band's colour. The
                // clip must be popped before the next band.
                DrawLine(renderer, m, li, Vector2.Zero, c, true);
                renderer.PopClip();
            }
        }
    }

    private static Rect WorldBounds(Rect local, Matrix3x2 m)
    {
        // All four corners are needed: under a rotation, two opposite ones do not bound the rest.
        // The result is the upright box around them, about 1.414 wide for a unit square turned by
        // 45 degrees.
        var a = Vector2.Transform(new Vector2(local.xMin, local.yMin), m);
        var b = Vector2.Transform(new Vector2(local.xMax, local.yMax), m);
        var c = Vector2.Transform(new Vector2(local.xMin, local.yMax), m);
        var d = Vector2.Transform(new Vector2(local.xMax, local.yMin), m);
        return Rect.MinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }
}
