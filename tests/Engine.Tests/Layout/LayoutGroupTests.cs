/*
 * Checks where layout groups put their children and how a ContentSizeFitter sizes its own node.
 * Each test places a parent on a UiScene canvas, adds a group or fitter and children, and calls
 * Host.Step, which runs the layout; rects are read after that. World y grows upwards, so a list
 * that fills from the top has its first child at the highest y. A change to activation or text is
 * followed by another Step before the new rects are read.
 */
using System.Globalization;
using System.Numerics;
using Engine.Tests.UI;

namespace Engine.Tests.Layout;

public class LayoutGroupTests
{
    /// <summary>
    /// A case is used in three places: its InlineData row, the parent size switch, where an
    /// unlisted case gets 200x200, and the switch that builds the group.
    /// </summary>
    public enum Case { HorizontalFixedSizes, VerticalControlled, GridTwoColumns, GridFromLowerRight, HorizontalExpandCentered, HorizontalSkipsInactiveAndIgnored }

    // Expected child rects relative to the parent's bottom-left corner: "x,y,w,h" per child.
    [Theory]
    [InlineData(Case.HorizontalFixedSizes, "10,12.5,30,20;45,12.5,30,20;80,12.5,30,20")]
    [InlineData(Case.VerticalControlled, "0,180,100,20;0,130,100,40")]
    [InlineData(Case.GridTwoColumns, "0,160,50,40;60,160,50,40;0,110,50,40")]
    [InlineData(Case.GridFromLowerRight, "150,0,50,40;90,0,50,40;150,50,50,40")]
    [InlineData(Case.HorizontalExpandCentered, "40,15,20,20;140,15,20,20")]
    [InlineData(Case.HorizontalSkipsInactiveAndIgnored, "0,30,30,20;30,30,30,20")]
    public void Groups_place_their_children(Case c, string expected)
    {
        var s = new UiScene();
        var parentSize = c switch
        {
            Case.HorizontalFixedSizes => new Vector2(200, 50),
            Case.VerticalControlled => new Vector2(100, 200),
            Case.HorizontalExpandCentered => new Vector2(200, 50),
            Case.HorizontalSkipsInactiveAndIgnored => new Vector2(200, 50),
            _ => new Vector2(200, 200),
        };
        var parent = UiScene.Node("List", s.Canvas.transform, new Vector2(500, 400), parentSize);
        var kids = new List<GameObject>();
        // Adds to kids in creation order, which is the order of the rects in the expected string.
        GameObject Kid(Vector2 size) { var k = UiScene.Node("Item" + kids.Count, parent.transform, Vector2.Zero, size, typeof(Image)); kids.Add(k); return k; }
        switch (c)
        {
            case Case.HorizontalFixedSizes:
            {
                var g = parent.AddComponent<HorizontalLayoutGroup>();
                // Left 10 and top 5. The x values are 10, then 30 + 5 further each time: 45 and
                // 80. The top padding leaves 45 of the 50 in height, so a child 20 high, centred,
                // sits (45 - 20) / 2 = 12.5 above the bottom.
                g.padding = new RectOffset(10, 0, 5, 0);
                g.spacing = 5;
                g.childControlWidth = g.childControlHeight = false;
                g.childForceExpandWidth = g.childForceExpandHeight = false;
                g.childAlignment = TextAnchor.MiddleLeft;
                for (int i = 0; i < 3; i++) Kid(new Vector2(30, 20));
                break;
            }
            case Case.VerticalControlled:
            {
                // The group sets both sizes, so the children's own 5x5 is replaced: the width
                // becomes the parent's 100 and the heights the preferred 20 and 40. From the top
                // of 200 the first child starts at 200 - 20 = 180 and the second at 180 - 10 - 40
                // = 130.
                var g = parent.AddComponent<VerticalLayoutGroup>();
                g.spacing = 10;
                g.childForceExpandHeight = false;
                Kid(new Vector2(5, 5)).AddComponent<LayoutElement>().preferredHeight = 20;
                Kid(new Vector2(5, 5)).AddComponent<LayoutElement>().preferredHeight = 40;
                break;
            }
            case Case.GridTwoColumns:
            case Case.GridFromLowerRight:
            {
                var g = parent.AddComponent<GridLayoutGroup>();
                // Cells replace the children's 10x10. Columns start at 0 and 50 + 10 = 60; the
                // first row is at 200 - 40 = 160 and the third child wraps to 160 - 10 - 40 = 110.
                g.cellSize = new Vector2(50, 40);
                g.spacing = new Vector2(10, 10);
                g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
                g.constraintCount = 2;
                // Filling from the lower right mirrors both axes: the first cell is at x 200 - 50
                // = 150, y 0, the second to its left at 90, and the third wraps upwards to y 50.
                // The alignment moves the whole block to that corner as well.
                if (c == Case.GridFromLowerRight) { g.startCorner = GridLayoutGroup.Corner.LowerRight; g.childAlignment = TextAnchor.LowerRight; }
                for (int i = 0; i < 3; i++) Kid(new Vector2(10, 10));
                break;
            }
            case Case.HorizontalExpandCentered:
            {
                // Force-expand is left at its default, which shares the 200 out as two slots of
                // 100. Each child keeps its width of 20 and is centred in its slot, at 40 and 140;
                // in height it is (50 - 20) / 2 = 15.
                var g = parent.AddComponent<HorizontalLayoutGroup>();
                g.childControlWidth = g.childControlHeight = false;
                g.childAlignment = TextAnchor.MiddleCenter;
                Kid(new Vector2(20, 20)); Kid(new Vector2(20, 20));
                break;
            }
            case Case.HorizontalSkipsInactiveAndIgnored:
            {
                var g = parent.AddComponent<HorizontalLayoutGroup>();
                g.childControlWidth = g.childControlHeight = false;
                g.childForceExpandWidth = g.childForceExpandHeight = false;
                Kid(new Vector2(30, 20));
                Kid(new Vector2(30, 20)).SetActive(false);
                var ignored = Kid(new Vector2(30, 20));
                ignored.AddComponent<LayoutElement>().ignoreLayout = true;
                Kid(new Vector2(30, 20));
                // Drops the inactive and the ignored child, at indexes 1 and 2; the second call
                // uses 1 again because the list has closed up. The two left must touch, at x 0 and
                // 30, which shows that the skipped ones take no room.
                kids.RemoveAt(1); kids.RemoveAt(1);
                break;
            }
        }
        s.Host.Step();
        // Subtracting the parent's lower-left corner makes the expected numbers independent of
        // where the parent stands.
        var origin = parent.transform.WorldRect.min;
        var got = string.Join(";", kids.Select(k =>
        {
            var r = k.transform.WorldRect;
            // Rounding hides float noise, and the invariant culture keeps the decimal point, which
            // the comma-separated format needs, on every machine.
            return string.Join(",", new[] { r.x - origin.X, r.y - origin.Y, r.width, r.height }.Select(v => MathF.Round(v, 2).ToString(CultureInfo.InvariantCulture)));
        }));
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Fitter_sizes_a_list_to_its_children_and_follows_activation_changes()
    {
        var s = new UiScene();
        var list = UiScene.Node("List", s.Canvas.transform, new Vector2(500, 400), new Vector2(100, 10));
        var g = list.AddComponent<VerticalLayoutGroup>();
        g.padding = new RectOffset(0, 0, 10, 20);
        g.spacing = 5;
        g.childForceExpandHeight = false;
        // With the vertical fit alone set, the list's starting height of 10 is replaced by what
        // the group asks for.
        list.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var rows = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            rows[i] = UiScene.Node("Row" + i, list.transform, Vector2.Zero, new Vector2(10, 10), typeof(Image));
            rows[i].AddComponent<LayoutElement>().preferredHeight = 30;
        }
        s.Host.Step();
        // Three rows of 30, two gaps of 5 and padding 10 + 20 make 130.
        Assert.Equal(30 * 3 + 5 * 2 + 30, list.transform.rect.height, 3);

        rows[1].SetActive(false);
        s.Host.Step();
        // Hiding a row takes away its height and one gap: 60 + 5 + 30 = 95.
        Assert.Equal(30 * 2 + 5 + 30, list.transform.rect.height, 3);
        // The third row moved up into the second's place.
        Assert.Equal(list.transform.WorldRect.yMax - 10 - 30 - 5 - 30, rows[2].transform.WorldRect.yMin, 3);
    }

    [Fact]
    public void Text_preferred_size_drives_a_fitter()
    {
        var s = new UiScene();
        var label = UiScene.Node("Label", s.Canvas.transform, new Vector2(500, 400), new Vector2(10, 10), typeof(Text));
        var t = label.GetComponent<Text>()!;
        t.text = "Ação rápida";
        t.fontSize = 24;
        var fit = label.AddComponent<ContentSizeFitter>();
        fit.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        s.Host.Step();
        // The expected size comes from the same measurer the label is laid out with, so the test
        // holds whatever the font's figures are.
        Assert.Equal(TextMetrics.Measurer.MeasureWidth(null, "Ação rápida", 24), label.transform.rect.width, 3);
        Assert.Equal(TextMetrics.Measurer.LineHeight(null, 24), label.transform.rect.height, 3);

        // Setting the text is enough to have the size worked out again on the next step.
        t.text = "Ação rápida: você ganhou";
        s.Host.Step();
        Assert.Equal(TextMetrics.Measurer.MeasureWidth(null, t.text, 24), label.transform.rect.width, 3);
    }
}
