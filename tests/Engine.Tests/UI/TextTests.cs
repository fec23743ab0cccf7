/*
 * Checks rich text parsing and the layout and drawing of text: wrapping, truncation, alignment,
 * best fit and styled runs. The parsing test needs no scene; the others call MakeText for a label
 * of a given size, then read its measurements or what a RecordingRenderer captured. Layout
 * properties are changed between assertions without rendering again, so the label has to refresh
 * its lines when it is asked for them.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Expected runs are joined by ";" as text|colour|size|bold, with "-" for a style that is not
    /// set. Unknown colours and stray closing tags stay as plain text, an unclosed tag lasts to the
    /// end, and six-digit colours gain FF as alpha.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain|-|-|n")]
    [InlineData("a<color=#FF0000>b</color>c", "a|-|-|n;b|#FF0000FF|-|n;c|-|-|n")]
    [InlineData("<size=30>big</size><b>bold</b>", "big|-|30|n;bold|-|-|B")]
    [InlineData("<color=blue><b>x</b></color>", "x|#0000FFFF|-|B")]
    [InlineData("<color=#00FF0080>half</color>", "half|#00FF0080|-|n")]
    [InlineData("x</color>y", "x</color>y|-|-|n")]
    [InlineData("<color=nope>z</color>", "<color=nope>z</color>|-|-|n")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0|-|-|n")]
    [InlineData("<color=#F5C542>R$ 1.234,56", "R$ 1.234,56|#F5C542FF|-|n")]
    public void Rich_text_splits_into_styled_runs(string input, string expected)
    {
        var runs = RichText.Parse(input);
        var got = string.Join(";", runs.Select(r => $"{r.Text}|{(r.Color?.ToHtml() ?? "-")}|{(r.Size?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-")}|{(r.Bold ? "B" : "n")}"));
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// The label is centred on (400, 400) with font size 20, so a size of (100, 200) spans x 350 to
    /// 450 and y 300 to 500.
    /// </summary>
    private static Text MakeText(UiScene s, string content, Vector2 size)
    {
        var go = UiScene.Node("Label", s.Canvas.transform, new Vector2(400, 400), size, typeof(Text));
        var t = go.GetComponent<Text>()!;
        t.text = content;
        t.fontSize = 20;
        return t;
    }

    [Fact]
    public void Text_wraps_to_its_width_truncates_and_aligns()
    {
        var s = new UiScene();
        var t = MakeText(s, "one two three four five six", new Vector2(100, 200));
        var r = new RecordingRenderer();
        s.Host.Render(r);
        Assert.True(t.lineCount > 2);
        Assert.All(Enumerable.Range(0, t.lineCount), i => Assert.True(t.GetLineRect(i).width <= 100.01f));
        // Upper-left: the first line's top-left is the rect's top-left.
        Assert.Equal(new Vector2(350, 500), r.Texts[0].topLeft);

        // A height of 30 has room for one line at size 20, so the others are cut until vertical
        // overflow is allowed.
        t.rectTransform.sizeDelta = new Vector2(100, 30);
        Assert.Equal(1, t.lineCount);
        t.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.True(t.lineCount > 2);

        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.alignment = TextAnchor.MiddleRight;
        // With horizontal overflow there is no wrapping, so the whole text becomes one line, as
        // wide as preferredWidth.
        Assert.Equal(1, t.lineCount);
        var line = t.GetLineRect(0);
        Assert.Equal(t.rectTransform.rect.xMax, line.xMax, 3);
        Assert.Equal(t.preferredWidth, line.width, 3);
    }

    [Fact]
    public void Best_fit_shrinks_until_the_text_fits()
    {
        var s = new UiScene();
        var t = MakeText(s, "Ação rápida: você ganhou", new Vector2(120, 30));
        // Wrapping is turned off so that the width of 120 is what limits the size.
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 6;
        t.resizeTextMaxSize = 40;
        float size = t.cachedFontSize;
        // The upper bound is 39, not the allowed 40, so the test fails if no shrinking took place.
        Assert.InRange(size, 6, 39);
        Assert.True(TextMetrics.Measurer.MeasureWidth(null, t.text, size) <= 120);
        // One size larger must no longer fit, which shows that the search didn't stop too early.
        Assert.True(TextMetrics.Measurer.MeasureWidth(null, t.text, size + 1) > 120);
    }

    [Fact]
    public void Rich_runs_draw_in_their_own_colour_and_size()
    {
        var s = new UiScene();
        var t = MakeText(s, "Pot <color=#4FD18B><size=30>R$ 1.234,56</size></color>", new Vector2(400, 60));
        t.color = new Color(1, 1, 1, 0.5f);
        var r = new RecordingRenderer();
        s.Host.Render(r);
        var money = r.Texts.Single(x => x.text == "R$ 1.234,56");
        Assert.Equal(30, money.size);
        // The tag replaces the label's white, but the label's alpha still applies: FF times 0.5
        // gives 80 in hex.
        Assert.Equal(Color.Html("#4FD18B80").ToHtml(), money.color.ToHtml());
        Assert.StartsWith("Pot", r.Texts[0].text);
    }
}
