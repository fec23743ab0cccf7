/*
 * Drives the widgets through simulated frames, pointer events and renders, and checks their
 * layout, meshes, animation state and resource release. Each test builds its controls with Node
 * under a canvas made in the constructor, then steps the host so that layout and deferred changes
 * take effect before it asserts. ClickLocal turns a point in a control's own space into a screen
 * click, so hit areas can be probed exactly. CountingRenderer stands in for a real renderer where
 * the number of draws matters.
 */
using System.Numerics;
using BaseFramework.UI;
using Client.Tests.Core;
using Engine;
using Example2_1;
using Holdem.Core;
using Holdem.UI;

namespace Client.Tests.UI.Widgets;

/// <summary>Records the quads and triangles a frame draws.</summary>
sealed class CountingRenderer : IRenderer
{
    /// <summary>
    /// Nothing resets these counts, so they add up over all renders made with the same instance.
    /// </summary>
    public int Quads, Triangles, Texts;
    public void DrawQuad(Texture2D texture, Rect uv, ReadOnlySpan<Vector2> corners, Color color, Material? material = null) => Quads++;
    public void DrawText(Font? font, string text, float fontSize, Vector2 topLeft, Matrix3x2 transform, Color color) => Texts++;
    public void PushClip(Rect worldRect) { }
    public void PopClip() { }
    /// <summary>
    /// Three indices make one triangle.
    /// </summary>
    public void DrawTriangles(Texture2D texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> triangles, Color color, Material? material = null) =>
        Triangles += triangles.Length / 3;
}

public class WidgetTests : CoreTestBase
{
    readonly GameObject canvas;

    public WidgetTests()
    {
        canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
    }

    /// <summary>
    /// Both anchors sit on the parent's zero corner, so sizeDelta is the real size and the position
    /// is measured from that corner, whatever the parent's size. Tests that need stretching
    /// overwrite the anchors afterwards.
    /// </summary>
    GameObject Node(string name, Vector2 center, Vector2 size, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent ?? canvas.transform);
        go.transform.anchorMin = go.transform.anchorMax = Vector2.Zero;
        go.transform.anchoredPosition = center;
        go.transform.sizeDelta = size;
        return go;
    }

    /// <summary>
    /// The point is relative to the control's pivot. It goes through the control's world matrix and
    /// then to screen space, so scale and parent offsets are included.
    /// </summary>
    void ClickLocal(Component c, Vector2 local) => Host.Click(World.WorldToScreen(Vector2.Transform(local, c.transform.LocalToWorld)));

    // ---------------------------------------------------------------- links

    EmojiText Links(string text, float width, List<string> taps)
    {
        // The width decides where the text wraps, which the wrapping test relies on. Each tap on a
        // link appends its target to taps, so the list keeps both the order and the number of
        // hits.
        var t = Node("Links", new Vector2(400, 400), new Vector2(width, 200)).AddComponent<EmojiText>();
        t.fontSize = 20;
        t.alignment = TextAnchor.UpperLeft;
        t.text = text;
        t.AddClick(taps.Add);
        return t;
    }

    [Fact]
    public void A_link_shows_its_label_in_blue_and_a_tap_anywhere_on_it_spaces_included_reports_its_target()
    {
        var taps = new List<string>();
        var t = Links("Read <a href=terms>the terms</a> now [ok]", 600, taps);
        Host.Step();
        Assert.Equal("Read <color=blue>the terms</color> now [ok]", t.OutputText);
        var link = Assert.Single(t.HrefInfos);
        // These indices are not positions in OutputText: there the label starts at 17 and ends
        // before 26.
        Assert.Equal((16, 52, "terms"), (link.newStartIndex, link.newEndIndex, link.name));
        var box = Assert.Single(link.boxes);

        ClickLocal(t, box.center);
        // the space between "the" and "terms": the 8th shown character
        var space = t.GetRangeRects(8, 9).Single();
        // GetRangeRects counts shown characters from zero, without tags, and excludes the end:
        // "Read the" fills 0 to 7, so range 8 to 9 is the space alone.
        ClickLocal(t, space.center);
        // "Read" and "now" are no link
        ClickLocal(t, t.GetRangeRects(0, 4).Single().center);
        // Characters 15 to 17 are "now". Neither this tap nor the one on "Read" may add an entry,
        // so the list stays at two.
        ClickLocal(t, t.GetRangeRects(15, 18).Single().center);
        Assert.Equal(new[] { "terms", "terms" }, taps);
    }

    [Fact]
    public void A_wrapped_label_has_a_box_per_line_and_two_links_each_report_their_own_target()
    {
        var taps = new List<string>();
        var t = Links("See <a href=one>the first long link label</a> or <a href=two>the second</a>", 150, taps);
        Host.Step();
        var links = t.HrefInfos;
        Assert.Equal(new[] { "one", "two" }, links.Select(l => l.name));
        // The 150 unit width is too narrow for the first label at this font size, so it must break
        // and get a box for each line.
        Assert.True(links[0].boxes.Count >= 2, $"{links[0].boxes.Count} boxes for a wrapped label");
        // The y axis points up, so the next line lies lower: its top may not be above the first
        // line's bottom, bar a small rounding allowance.
        Assert.True(links[0].boxes[1].yMax <= links[0].boxes[0].yMin + 0.01f, "the second box is on the next line");
        // Taps the last box of the wrapped link, to show that the continued part reports the same
        // target as its start.
        ClickLocal(t, links[0].boxes[^1].center);
        ClickLocal(t, links[1].boxes[0].center);
        // The lower right corner, one unit inside the text's rectangle, holds no link, so this tap
        // must report nothing.
        ClickLocal(t, new Vector2(t.rectTransform.rect.xMax - 1, t.rectTransform.rect.yMin + 1));
        Assert.Equal(new[] { "one", "two" }, taps);
    }

    // ---------------------------------------------------------------- scroll bar

    [Fact]
    public void A_list_scroll_bar_shows_the_part_in_view_follows_the_list_drags_it_and_hides_when_all_fits()
    {
        // A 200 tall view over a 1000 tall list, the bar 200 tall beside it.
        var list = Node("List", new Vector2(400, 400), new Vector2(300, 200));
        list.AddComponent<Image>();
        var scroll = list.AddComponent<ScrollRect>();
        var content = Node("Content", Vector2.Zero, Vector2.Zero, list.transform);
        // Anchored along the top edge with its pivot at the top, the content takes the list's
        // width and its 1000 units of height hang downwards.
        content.transform.anchorMin = new Vector2(0, 1);
        content.transform.anchorMax = new Vector2(1, 1);
        content.transform.pivot = new Vector2(0.5f, 1);
        content.transform.anchoredPosition = Vector2.Zero;
        content.transform.sizeDelta = new Vector2(0, 1000);
        scroll.content = content.transform;
        var bar = Node("ScrollBar", Vector2.Zero, Vector2.Zero, list.transform);
        // Stretched over the full height at the right edge and 10 wide, so the bar's length equals
        // the 200 unit view.
        bar.transform.anchorMin = new Vector2(1, 0);
        bar.transform.anchorMax = new Vector2(1, 1);
        bar.transform.pivot = new Vector2(1, 0.5f);
        bar.transform.offsetMin = new Vector2(-10, 0);
        bar.transform.offsetMax = Vector2.Zero;
        bar.AddComponent<Image>();
        bar.AddComponent<ListScrollBar>();
        var thumb = Node("Thumb", Vector2.Zero, Vector2.Zero, bar.transform);
        // The thumb lets pointer events through, so a press on it lands on the bar's own image.
        thumb.AddComponent<Image>().raycastTarget = false;
        Host.Step(2);
        Assert.True(thumb.activeSelf);
        Assert.Equal(40, thumb.transform.rect.height, 2);              // 200 of 1000 in view: a fifth of the bar
        Assert.Equal(0, thumb.transform.anchoredPosition.Y, 2);

        // Vertical position 0 is the top of the list here and 1 its end. The thumb can travel 200
        // - 40 = 160, hence the offset of -160 below.
        scroll.normalizedPosition = new Vector2(0, 1);                 // the end of the list
        Host.Step();
        Assert.Equal(-160, thumb.transform.anchoredPosition.Y, 2);

        // A drag down the track by half its free length brings the list back to its middle from the end? No:
        // from the top, a drag of 80 (half of 160) shows the middle of the list.
        scroll.normalizedPosition = Vector2.Zero;
        Host.Step();
        // In the bar's space y runs from -100 to 100 and x = -5 is its middle. The thumb at the
        // top covers 60 to 100, so y = 80 grabs its centre.
        var top = World.WorldToScreen(Vector2.Transform(new Vector2(-5, 80), bar.transform.LocalToWorld));
        var down = World.WorldToScreen(Vector2.Transform(new Vector2(-5, 0), bar.transform.LocalToWorld));
        Host.PointerMove(top); Host.Step();
        Host.PointerDown(top); Host.Step();
        // The drag is split into four moves with a frame after each, as a real pointer would
        // travel. In total it covers 80 of the 160 free units, which gives 0.5.
        for (int i = 1; i <= 4; i++) { Host.PointerMove(Vector2.Lerp(top, down, i / 4f)); Host.Step(); }
        Host.PointerUp(down); Host.Step();
        Assert.Equal(0.5f, scroll.normalizedPosition.Y, 2);

        content.transform.sizeDelta = new Vector2(0, 150);             // all of it fits
        Host.Step();
        Assert.False(thumb.activeSelf);
    }

    // ---------------------------------------------------------------- shapes

    [Fact]
    public void Round_images_take_taps_inside_their_disc_only_and_build_the_meshes_they_name()
    {
        var round = Node("Round", new Vector2(300, 300), new Vector2(100, 60)).AddComponent<KtRoundnessImage>();
        int clicks = 0;
        round.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        Host.Step();
        // The height of 60 was raised to the width of 100, which makes the disc's radius 50 for
        // the taps below.
        Assert.Equal(new Vector2(100, 100), round.rectTransform.sizeDelta); // kept square
        round.OnPopulateMesh(round.Mesh);
        // Twenty triangles from 21 vertices fit a fan of one centre and twenty rim points.
        Assert.Equal((21, 20), (round.Mesh.VertexCount, round.Mesh.TriangleCount));
        ClickLocal(round, new Vector2(0, 0));
        ClickLocal(round, new Vector2(30, 30));   // inside the disc (radius 50)
        // The distance from the centre is about 65 here against 42 for (30, 30), so with a radius
        // of 50 only the earlier tap counts.
        ClickLocal(round, new Vector2(46, 46));   // inside the square, outside the disc
        Assert.Equal(2, clicks);

        var circle = Node("Circle", new Vector2(600, 300), new Vector2(80, 80)).AddComponent<CircleImage>();
        circle.segementCount = 7;
        circle.OnPopulateMesh(circle.Mesh);
        // The 7 set above does not last: once the mesh is built the count reads 100, and there is
        // one triangle for each segment.
        Assert.Equal((102, 100, 100), (circle.Mesh.VertexCount, circle.Mesh.TriangleCount, circle.segementCount));
        // (38, 38) is inside the 80 unit square but about 54 from the centre, beyond the radius of
        // 40.
        Assert.False(circle.Raycast(Vector2.Transform(new Vector2(38, 38), circle.transform.LocalToWorld)));

        var r = new CountingRenderer();
        Host.Render(r);
        // The 20 triangles of the round image plus the 100 of the circle.
        Assert.Equal(120, r.Triangles);
    }

    [Fact]
    public void A_hit_receiver_draws_nothing_until_asked_and_still_takes_taps()
    {
        var hit = Node("Hit", new Vector2(300, 300), new Vector2(100, 100)).AddComponent<HitReceiver>();
        int clicks = 0;
        hit.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        var r = new CountingRenderer();
        Host.Render(r);
        Assert.Equal(0, r.Quads);
        ClickLocal(hit, Vector2.Zero);
        Assert.Equal(1, clicks);
        // The flag governs drawing only, as the tap above was taken without it. The first render
        // added nothing to Quads, so the 1 below belongs to the second.
        hit.m_needDisplay = true;
        Host.Render(r);
        Assert.Equal(1, r.Quads);
    }

    /// <summary>
    /// The caps are 20 wide each and the full width is 200. At 0.5 the 100 units split into 20, 60
    /// and 20. At 0.1 only 20 units remain, less than both caps need, so each gets 10 and the
    /// middle 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 20, 160, 20)]
    [InlineData(0.5f, 20, 60, 20)]
    [InlineData(0.1f, 10, 0, 10)]
    public void A_sliced_fill_keeps_its_caps_and_shrinks_them_below_their_width(float fill, float left, float middle, float right)
    {
        var tex = new Texture2D(60, 20);
        var img = Node("Fill", new Vector2(300, 300), new Vector2(200, 20)).AddComponent<VoskImage>();
        img.sprite = new Sprite(tex, new Rect(0, 0, 60, 20), new Vector4(20, 0, 20, 0));
        img.type = Image.Type.Sliced;
        img.fillAmount = fill;
        // Rounding to three decimals keeps float noise out of the exact comparison.
        var widths = img.GenerateSlicedSprite_().Select(p => MathF.Round(p.local.width, 3)).ToArray();
        Assert.Equal(new[] { left, middle, right }, widths);
    }

    [Fact]
    public void Rounded_corner_materials_and_underline_textures_are_released_with_their_widgets()
    {
        var img = Node("Rounded", new Vector2(300, 300), new Vector2(120, 80)).AddComponent<Image>();
        var rc = img.gameObject.AddComponent<GraphicRoundedCorners>();
        rc.radius = 16;
        Host.Step(); // the change reaches the material at the end of the frame
        var mat = rc.Material;
        Assert.Same(mat, img.material);
        // The shader vector carries width, height and radius, in that order.
        Assert.Equal(new Vector4(120, 80, 16, 0), mat.GetVector(GraphicRoundedCorners.Props));
        // Destruction is checked after a frame. The image must let go of the material too, or it
        // would keep pointing at a dead one.
        EngineObject.Destroy(rc);
        Host.Step();
        Assert.False(mat.IsAlive);
        Assert.Null(img.material);

        var text = Node("Line", new Vector2(600, 300), new Vector2(140, 200)).AddComponent<Text>();
        text.fontSize = 24;
        text.alignment = TextAnchor.UpperLeft;
        text.text = "Forgot your password today?";
        var ul = text.gameObject.AddComponent<UnderlineText>();
        Host.Step(2);
        // There is one underline image for each laid-out line, so the count follows the wrapping.
        Assert.Equal(text.lineCount, ul.Lines.Count);
        Assert.True(ul.Lines.Count >= 2);
        Assert.Equal(new[] { "underline0", "underline1" }, ul.Lines.Take(2).Select(l => l.gameObject.name));
        Assert.All(ul.Lines, l => Assert.Equal(2, l.sprite!.texture.height));
        // Keeps the textures themselves, so that later checks can tell reuse from a rebuild and
        // see whether the old ones were released.
        var first = ul.Lines.Select(l => l.sprite!.texture).ToList();

        text.text = "Forgot your password todaY?"; // same count: kept
        Host.Step(2);
        Assert.Equal(first, ul.Lines.Select(l => l.sprite!.texture));
        text.text = "Forgot it?";                  // another count: rebuilt, the old textures released
        Host.Step(2);
        Assert.Single(ul.Lines);
        Assert.All(first, t => Assert.False(t.IsAlive));
        var last = ul.Lines[0].sprite!.texture;
        // Destroying the whole object, and not just the underline component, must release the last
        // texture as well.
        EngineObject.Destroy(text.gameObject);
        Host.Step();
        Assert.False(last.IsAlive);

        var onlyText = Node("OnlyText", new Vector2(100, 100), new Vector2(50, 50));
        onlyText.AddComponent<Text>();
        // Reading the property is what triggers the lookup and the log line; the value is
        // discarded. The object has only a Text, which does not count as a fitting graphic.
        _ = onlyText.AddComponent<GraphicIndependentRoundedCorners>().Graphic;
        Assert.Contains(Logs, l => l.text.Contains("Need add Image or RawImage component"));
    }

    // ---------------------------------------------------------------- buttons

    [Fact]
    public void The_jelly_button_grows_while_pressed_then_bounces_back_to_its_scale_and_reports_the_release_once()
    {
        var go = Node("Jelly", new Vector2(300, 300), new Vector2(200, 60));
        go.AddComponent<Image>();
        var jelly = go.AddComponent<JellyButton>();
        int ups = 0;
        jelly.onPointUpEvent.AddListener(() => ups++);
        var screen = World.WorldToScreen(go.transform.WorldRect.center);
        Host.PointerDown(screen);
        Host.Step();
        // By 0.15 s the press has reached its full 1.1, so the release below starts from a known
        // scale.
        Host.Advance(0.15);
        Assert.Equal(1.1f, go.transform.localScale.X, 3);
        Host.PointerUp(screen);
        Host.Step();
        Host.Advance(0.1);
        Assert.InRange(go.transform.localScale.X, 0.78f, 0.86f); // the squash (0.8 at 0.1 s)
        // Together with the 0.1 s above this runs past the end of the bounce, where the scale must
        // be exactly one again.
        Host.Advance(0.35);
        Assert.Equal(Vector3.One, go.transform.localScale);
        Assert.Equal(1, ups);

        // DoAnim plays the animation without a pointer, so the release count must stay at 1.
        jelly.DoAnim();
        Host.Advance(0.2);
        Assert.InRange(go.transform.localScale.X, 1.17f, 1.23f); // 1.2 at 0.2 s
        Host.Advance(0.7);
        Assert.Equal(Vector3.One, go.transform.localScale);
        Assert.Equal(1, ups);
    }

    /// <summary>
    /// Taken from the enum itself, so a newly added style is tested without a change here. None is
    /// left out because it plays nothing.
    /// </summary>
    public static TheoryData<ButtonAnimEnum> Styles() => new(Enum.GetValues<ButtonAnimEnum>().Where(s => s != ButtonAnimEnum.None));

    [Theory]
    [MemberData(nameof(Styles))]
    public void Each_press_animation_moves_the_button_and_ends_in_its_rest_pose(ButtonAnimEnum style)
    {
        var go = Node("Anim", new Vector2(300, 300), new Vector2(200, 60));
        go.AddComponent<Image>();
        // A rest scale other than one shows that the animation works relative to the button's own
        // scale and returns to it.
        go.transform.localScale = new Vector3(2, 2, 1);
        var anim = go.AddComponent<ButtonAnim>();
        anim.buttonAnimEnum = style;
        Host.Step(2); // the controller arrives
        Host.Click(World.WorldToScreen(go.transform.WorldRect.center));
        bool moved = false;
        // The end pose equals the start pose, so movement has to be caught while it runs: each of
        // 30 frames is sampled and one difference in scale or rotation is enough.
        for (int i = 0; i < 30; i++)
        {
            Host.Step();
            moved |= go.transform.localScale != new Vector3(2, 2, 1) || go.transform.localEulerAngles.Z != 0;
        }
        Assert.True(moved, style + " did not move");
        Host.Advance(1);
        Assert.Equal((new Vector3(2, 2, 1), 0f), (go.transform.localScale, go.transform.localEulerAngles.Z));
    }

    [Fact]
    public void A_press_animation_without_a_style_or_its_controller_plays_nothing_and_the_manual_one_plays_the_style_asked()
    {
        var none = Node("None", new Vector2(200, 300), new Vector2(100, 60));
        none.AddComponent<Image>();
        var n = none.AddComponent<ButtonAnim>();
        n.buttonAnimEnum = ButtonAnimEnum.None;
        int ups = 0;
        n.onPointUpEvent.AddListener(() => ups++);
        var early = Node("Early", new Vector2(500, 300), new Vector2(100, 60));
        early.AddComponent<Image>();
        var e = early.AddComponent<ButtonAnim>();
        e.onPointUpEvent.AddListener(() => ups++);
        // Called directly because no frame has run yet, so the controller is still absent. The
        // release event is raised all the same, though no animation plays.
        e.OnPointerUp(null!); // released before its controller arrived
        Assert.False(e.animator!.IsPlaying);
        Host.Step(2);
        Host.Click(World.WorldToScreen(none.transform.WorldRect.center));
        Assert.Null(n.animator!.runtimeAnimatorController);
        // One release comes from the early button and one from the button without a style: the
        // event does not depend on an animation.
        Assert.Equal(2, ups);

        var manual = Node("Manual", new Vector2(800, 300), new Vector2(100, 60)).AddComponent<ButtonAnimManual>();
        manual.OnClick(ButtonAnimEnum.Shake);
        // The manual variant has its controller as soon as OnClick returns, with no frame in
        // between, and the controller's name ends in the style.
        Assert.Equal("ButtonAnimatorOneTimeShake", manual.animator!.runtimeAnimatorController!.Name);
        Assert.True(manual.animator.IsPlaying);
    }

    [Fact]
    public void The_switch_shows_one_list_and_hides_the_other_and_the_path_control_leaves_inactive_paths_alone()
    {
        var sw = Node("Switch", new Vector2(100, 100), new Vector2(10, 10)).AddComponent<ToggleChangeActive>();
        var on = Node("On", Vector2.Zero, Vector2.One, sw.transform);
        var off = Node("Off", Vector2.Zero, Vector2.One, sw.transform);
        sw.enableList = new() { on };
        sw.disableList = new() { off };
        // False hides the enable list and shows the disable list.
        sw.SetState(false);
        Assert.Equal((false, true), (on.activeSelf, off.activeSelf));

        var holder = Node("Paths", new Vector2(300, 300), new Vector2(10, 10));
        // The holder stays inactive while its children are built, so the control first wakes with
        // all paths in place.
        holder.SetActive(false);
        TweenPathComponent Path(string name, bool active)
        {
            var go = Node(name, Vector2.Zero, Vector2.One, holder.transform);
            go.SetActive(active);
            var p = go.AddComponent<TweenPathComponent>();
            p.wps = new() { new Vector3(50, 0, 0) };
            return p;
        }
        var shown = Path("Shown", true);
        var hidden = Path("Hidden", false);
        var ctrl = holder.AddComponent<TweenPathEnableCtrl>();
        holder.SetActive(true);
        Host.Step();
        // Only the path that was active when the holder came on is collected.
        Assert.Equal(new[] { shown }, ctrl.list);
        Assert.True(shown.IsPlaying);
        hidden.gameObject.SetActive(true);
        Host.Step();
        // A path switched on later is not picked up, so it stays still.
        Assert.False(hidden.IsPlaying);
        // Switching the holder off stops the running path at once, with no frame needed.
        holder.SetActive(false);
        Assert.False(shown.IsPlaying);
    }

    [Fact]
    public void The_reward_cell_shows_its_amount_short_and_the_image_button_one_look_at_a_time()
    {
        var cell = Node("Reward", new Vector2(100, 100), new Vector2(150, 50));
        Node("Img_Icon", Vector2.Zero, new Vector2(40, 40), cell.transform).AddComponent<Image>();
        var num = Node("Text_Num", Vector2.Zero, new Vector2(90, 40), cell.transform).AddComponent<Text>();
        var goods = new GoodsItem();
        // The icon and text children are built before this call, which hands the finished cell to
        // the item.
        goods.MyStart(cell);
        goods.Show(new CurrencyItem((int)CurrencyType.MoneyCM, 25000));
        Assert.Equal("25K", num.text);

        var btn = Node("Img", new Vector2(300, 100), new Vector2(150, 50));
        var sel = Node("Select", Vector2.Zero, Vector2.One, btn.transform);
        var not = Node("NotSelect", Vector2.Zero, Vector2.One, btn.transform);
        var t1 = Node("TextSelect", Vector2.Zero, Vector2.One, sel.transform).AddComponent<Text>();
        var t2 = Node("TextNotSelect", Vector2.Zero, Vector2.One, not.transform).AddComponent<Text>();
        var img = new ImgButton(btn);
        // The title goes to the texts of both looks, so switching the selection never shows an old
        // caption.
        img.SetTittle("Rules");
        img.SetSelect(false);
        Assert.Equal((false, true, "Rules", "Rules"), (sel.activeSelf, not.activeSelf, t1.text, t2.text));
    }

    // ---------------------------------------------------------------- safe area

    [Fact]
    public void The_safe_area_shift_moves_a_control_away_from_its_nearer_edge_once_and_the_ratio_follows_the_screen()
    {
        // The safe area is supplied as a function. Here it starts at x = 90 and reaches the right
        // edge, so only the left side has an inset.
        SafeArea.Source = () => new Rect(90, 0, World.ScreenSize.X - 90, World.ScreenSize.Y); // a cut-out on the left
        var left = Node("Left", new Vector2(100, 375), new Vector2(10, 10)).AddComponent<SafeAreaComponent>();
        var right = Node("Right", new Vector2(1200, 375), new Vector2(10, 10)).AddComponent<SafeAreaComponent>();
        left.SetSafe();
        // The second call must not add to the first: 100 + 90 = 190, not 280.
        left.SetSafe();
        right.SetSafe();
        Assert.Equal(new Vector2(190, 375), left.rectTransform.anchoredPosition);
        // The control near the right edge moves inwards by the same 90, from 1200 to 1110,
        // although the cut-out is on the left.
        Assert.Equal(new Vector2(1110, 375), right.rectTransform.anchoredPosition);

        World.SetScreenSize(2668, 1500);
        // The ratio is the screen size over 1334 by 750, and it follows a size change made while
        // running.
        Assert.Equal(new Vector2(2, 2), AppInfo.Ratio);
    }
}
