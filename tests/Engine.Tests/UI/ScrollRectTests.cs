/*
 * Tests a scroll view together with a list that creates rows only for its visible part and reuses
 * them. ListScene builds both and acts as the list's item source and data source, so it sees each
 * row requested, returned and filled. Its Shown map is a separate record of what each row was told
 * to display, which the tests compare with the list's own Cells. Drag feeds pointer moves frame by
 * frame, which moves the content and makes the list exchange rows.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class ScrollRectTests
{
    /// <summary>A vertical list of 100 rows of 50 in a 300-high window; rows come from a template and are counted.</summary>
    private sealed class ListScene : ILoopItemSource, ILoopDataSource
    {
        public readonly UiScene S = new();
        public readonly ScrollRect Scroll;
        public readonly RecyclingList List;
        public readonly GameObject Template;
        /// <summary>
        /// Counts new copies only; rows taken back from Free are not included, so a low number
        /// proves reuse.
        /// </summary>
        public int Created;
        public readonly Stack<Transform> Free = new();
        public readonly Dictionary<Transform, int> Shown = new();

        public ListScene(int count = 100)
        {
            var view = UiScene.Node("View", S.Canvas.transform, new Vector2(400, 400), new Vector2(400, 300), typeof(Image), typeof(RectMask2D));
            Scroll = view.AddComponent<ScrollRect>();
            var content = UiScene.Node("Content", view.transform, Vector2.Zero, Vector2.Zero);
            Scroll.content = content.transform;
            List = view.AddComponent<RecyclingList>();
            Template = new GameObject("Row");
            Template.AddComponent<Image>();
            Template.transform.sizeDelta = new Vector2(400, 50);
            Template.SetActive(false);
            // Both sources must be in place before the count is set: changing totalCount updates
            // the cells at once, without waiting for a frame.
            List.itemSource = this;
            List.dataSource = this;
            List.totalCount = count;
            S.Host.Step();
        }

        public GameObject? GetObject(int index)
        {
            // A reused row is handed out still inactive, as ReturnObject left it.
            if (Free.Count > 0) return Free.Pop().gameObject;
            Created++;
            return EngineObject.Instantiate(Template);
        }

        public void ReturnObject(Transform t)
        {
            t.gameObject.SetActive(false);
            Shown.Remove(t);
            Free.Push(t);
        }

        public void ProvideData(Transform t, int idx) => Shown[t] = idx;

        /// <summary>
        /// Requires at least one cell, as Min throws on an empty list.
        /// </summary>
        public int FirstShown => List.Cells.Keys.Min();

        /// <summary>Drags the list by dy canvas units (up is positive) in steps, one frame each.</summary>
        public void Drag(float dy, int steps = 5, bool release = true)
        {
            var from = new Vector2(400, 400);
            S.Down(from);
            S.Host.Step();
            for (int i = 1; i <= steps; i++)
            {
                // Spreads the distance evenly: dy 300 in 3 steps gives 100, 200 and 300. The
                // release then happens at the last position and adds no movement.
                S.Move(from + new Vector2(0, dy * i / steps));
                S.Host.Step();
            }
            if (!release) return;
            S.Up(from + new Vector2(0, dy));
            S.Host.Step();
        }
    }

    [Fact]
    public void Only_the_visible_rows_exist_and_rows_are_reused_while_scrolling()
    {
        var l = new ListScene();
        // The window of 300 holds six rows of 50; up to two spare ones are accepted.
        Assert.InRange(l.List.Cells.Count, 6, 8);
        Assert.Equal(5000, l.Scroll.content!.sizeDelta.Y);
        Assert.All(l.List.Cells, kv => Assert.Equal(kv.Key, l.Shown[kv.Value]));

        // Without inertia the content stops where the drag ends, so the row positions below are
        // predictable.
        l.Scroll.inertia = false;
        l.Drag(1000);
        // 1000 / 50 makes row 20 the first fully visible one; the range leaves room for spare rows
        // above it.
        Assert.InRange(l.FirstShown, 17, 20);
        Assert.All(l.List.Cells, kv => Assert.Equal(kv.Key, l.Shown[kv.Value]));
        Assert.True(l.Created <= 10, $"{l.Created} rows made for a window of 6");
        // Row 20 sits 1000 below the top: with the content moved up by 1000 it is at the window's top.
        var row20 = l.List.Cells[20];
        Assert.Equal(-1000, row20.anchoredPosition.Y, 1);
    }

    [Fact]
    public void Movement_stays_within_the_content_and_the_wheel_scrolls()
    {
        var l = new ListScene(10); // 500 of rows in a 300 window: 200 of travel
        l.Scroll.inertia = false;
        // Pulling down at the top must not move the content, and pulling up by 5000 must stop at
        // the travel of 200.
        l.Drag(-300);
        Assert.Equal(0, l.Scroll.content!.anchoredPosition.Y);
        l.Drag(5000);
        Assert.Equal(200, l.Scroll.content.anchoredPosition.Y);
        // Here the vertical position runs from 0 at the top to 1 at the bottom.
        Assert.Equal(1f, l.Scroll.normalizedPosition.Y, 3);
        Assert.Equal(9, l.List.Cells.Keys.Max());

        l.Scroll.normalizedPosition = Vector2.Zero;
        l.S.Host.Step();
        var ev = new PointerEventData { };
        // Set by name through reflection, so renaming the property would fail when the test runs,
        // not when it compiles.
        ev.GetType().GetProperty("scrollDelta")!.SetValue(ev, new Vector2(0, -2));
        l.Scroll.OnScroll(ev);
        // A negative wheel delta moves the content up, towards later rows, by sensitivity times
        // the delta's size.
        Assert.Equal(2 * l.Scroll.scrollSensitivity, l.Scroll.content.anchoredPosition.Y);
    }

    [Fact]
    public void A_released_drag_glides_on_and_slows_to_a_stop()
    {
        var l = new ListScene();
        // One frame per move gives the view a speed to carry on with after release.
        l.Drag(300, steps: 3);
        float atRelease = l.Scroll.content!.anchoredPosition.Y;
        Assert.True(l.Scroll.velocity.Y > 0);
        l.S.Host.Step(30);
        float later = l.Scroll.content.anchoredPosition.Y;
        Assert.True(later > atRelease);
        l.S.Host.Advance(10);
        // The comparison is with exactly zero, so the slowing speed has to be cut off at some
        // point instead of shrinking forever.
        Assert.Equal(Vector2.Zero, l.Scroll.velocity);
        Assert.All(l.List.Cells, kv => Assert.Equal(kv.Key, l.Shown[kv.Value]));
    }

    [Fact]
    public void Changing_the_count_and_refreshing_one_cell_ask_the_data_source_again()
    {
        var l = new ListScene();
        l.List.totalCount = 3;
        Assert.Equal(new[] { 0, 1, 2 }, l.List.Cells.Keys.ToArray());
        var cell = l.List.Cells[1];
        // Plants a wrong index, so the 1 read afterwards can only come from a new ProvideData
        // call.
        l.Shown[cell] = -1;
        l.List.RefreshCell(cell);
        Assert.Equal(1, l.Shown[cell]);
        l.List.totalCount = 0;
        Assert.Empty(l.List.Cells);
    }
}
