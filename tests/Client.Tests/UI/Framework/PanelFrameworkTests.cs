/*
 * Drives the panel framework without a window: opening and pooling, Escape, blur, the popup queue,
 * the delayed close button and red points. Most tests follow one path: Seed puts an object in the
 * pool, Show opens the panel on it, and CloseView gives it back. With a pooled object the panel
 * opens inside the Show call, so its state is asserted at once; a panel loaded from a bundle has
 * to be awaited with Until. Controllers are reached through static instances, and PanelTestBase
 * resets the static state after each test.
 */
using Holdem.Net;
using Client.Tests.Resources;
using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Client.Tests.UI.Framework;

/// <summary>
/// Shares its xUnit collection with the layout tests, which keeps the two from running at the same
/// time over the same static state.
/// </summary>
[Collection(ClientStaticCollection.Name)]
public sealed class PanelFrameworkTests : PanelTestBase
{
    private static ProbeControl<ProbeView> Probe => ProbeControl<ProbeView>.Instance;

    /// <summary>A root screen standing in for the hall (or the table) on the bottom layer.</summary>
    private ProbeControl<HallView> OpenRoot(bool asTable = false)
    {
        var root = ProbeControl<HallView>.Instance;
        ProbeControl<HallView>.Seed();
        // The root is registered before it is shown, and only one of the two hooks is set. Which
        // one decides what Escape does once nothing is left to close.
        if (asTable) UIRoots.Table = () => root.View;
        else UIRoots.Hall = () => root.View;
        root.Show(UILayer.BOTTOM);
        return root;
    }

    /// <summary>
    /// Awake and Start belong to the first open only, while SetText and Enable run on each open
    /// that brings the panel up.
    /// </summary>
    [Fact]
    public void Panels_open_on_their_layer_run_first_open_hooks_once_and_go_back_to_the_pool()
    {
        var go = ProbeControl<ProbeView>.Seed();
        var v = Probe.View;
        GameObject? got = null;
        Probe.Show(UILayer.TIPWINDOW, o => got = o);
        Assert.Same(go, got);
        Assert.Same(CanvasMgr.instance!.TIPWINDOW, go.transform.parent);
        Assert.True(go.activeSelf);
        // "Awake:True" also proves the order of binding: ProbeView records it after base.Awake, so
        // ui_Label was already filled by then.
        Assert.Equal(new[] { "Awake:True", "SetText", "Enable", "Start" }, v.Calls);
        Assert.NotNull(v.ui_Btn_Ok);
        Assert.Contains(v, UIMgr.Instance.Views);

        Probe.CloseView();
        Assert.False(v.IsViewOpen);
        Assert.False(go.activeSelf);
        Assert.Equal(1, ObjPoolMgr.Instance.FreeCount(v.m_name));

        // Clearing the record lets the next assertion see the calls of the second open alone.
        v.Calls.Clear();
        Probe.Show();
        Assert.Equal(new[] { "SetText", "Enable" }, v.Calls);
        Assert.Same(CanvasMgr.instance!.CHILDWINDOW, go.transform.parent);

        // A second request while open only runs its action, on a later frame, with the same object.
        v.Calls.Clear();
        GameObject? again = null;
        // The panel is already open, so the TIPWINDOW asked for here is ignored and the object
        // stays on CHILDWINDOW. The steps that follow are needed because the action is deferred to
        // a later frame.
        Probe.Show(UILayer.TIPWINDOW, o => again = o);
        Host.Step(2);
        Assert.Same(go, again);
        Assert.Empty(v.Calls);
        Assert.Same(CanvasMgr.instance!.CHILDWINDOW, go.transform.parent);
    }

    /// <summary>
    /// The view object is reused while its GameObject changes, so fields bound on the first open
    /// would point into the wrong copy unless they are bound again.
    /// </summary>
    [Fact]
    public void A_panel_opened_on_another_pooled_copy_binds_that_copy_s_children()
    {
        // The order of seeding matters: the first copy is handed out first and goes behind the
        // second when it is closed.
        var first = ProbeControl<ProbeView>.Seed();
        var second = ProbeControl<ProbeView>.Seed();
        Probe.Show();
        Assert.Same(first, Probe.View.gameObject);
        Assert.Same(first.transform, Probe.View.ui_Label!.transform.parent);
        Probe.CloseView();
        // The pool hands out its copies in turn: the next open is on the other one.
        Probe.Show();
        Assert.Same(second, Probe.View.gameObject);
        Assert.Same(second.transform, Probe.View.ui_Label!.transform.parent);
        Assert.Same(second.transform, Probe.View.ui_Btn_Ok!.transform.parent);
    }

    /// <summary>
    /// An object without children is put in the pool under the view's own name, so the open
    /// succeeds and only the binding has nothing to find.
    /// </summary>
    [Fact]
    public void A_missing_child_logs_a_warning_and_leaves_the_field_alone()
    {
        var go = new GameObject("Bare");
        ObjPoolMgr.Instance.GiveBack(Probe.View.m_name, go);
        Probe.Show();
        Assert.Null(Probe.View.ui_Label);
        Assert.Contains(Logs, l => l.level == LogLevel.Warning && l.text.StartsWith("ui_Label Engine.Text is not find in ProbeView"));
    }

    [Fact]
    public void A_panel_whose_template_fails_to_load_is_closed_again_and_its_waits_end()
    {
        var c = ProbeControl<LoginAwardView>.Instance; // nothing in the pool, no such bundle
        string? failed = null;
        ProbeControl<LoginAwardView>.OpenFailed += n => failed = n;
        // Counts the actions of both requests; neither may run when the load fails.
        int actions = 0;
        c.Show(action: _ => actions++);
        c.Show(action: _ => actions++); // waits for the first
        // The view counts as open from the request on, before any object exists, which is why a
        // failed load has to take the flag back.
        Assert.True(c.View.IsViewOpen);
        Until(() => failed != null, "the load failure");
        // The extra frames give the second, waiting request time to run its action if it had not
        // been ended.
        Host.Step(3);
        Assert.False(c.View.IsViewOpen);
        Assert.False(c.View.IsOpening);
        Assert.Equal(0, actions);
        Assert.Contains(Logs, l => l.level == LogLevel.Error && l.text.Contains("could not be opened"));

        // The flag was reset: once the object exists, the panel opens.
        ProbeControl<LoginAwardView>.Seed();
        // A count of 1 means this action ran and the two from the failed open were not kept and
        // run late.
        c.Show(action: _ => actions++);
        Assert.True(c.View.IsViewVisible());
        Assert.Equal(1, actions);
    }

    /// <summary>
    /// Escape here presses, steps, releases and steps again, so each call is a separate key press.
    /// </summary>
    [Fact]
    public void Escape_closes_the_topmost_closable_panel_and_asks_to_quit_when_nothing_is_left()
    {
        OpenRoot();
        ProbeControl<ProbeView>.Seed();
        ProbeControl<SignView>.Seed();
        Probe.Show();
        var refusing = ProbeControl<SignView>.Instance;
        refusing.Show(UILayer.TOP);
        // Makes CanEsc false on the panel that lies highest of the two probes, so Escape has to
        // look beneath it.
        refusing.View.Refuse = true;
        // This panel is not seeded but comes from the packed assets, hence the wait before it can
        // be tested.
        WaitingControl.Instance.ShowView(WaitingStyle.Normal);
        Until(() => WaitingControl.Instance.View.IsViewVisible(), "the waiting panel");

        Escape(); // the waiting panel and the refusing one are passed over
        Assert.False(Probe.View.IsViewOpen);
        Assert.True(refusing.View.IsViewOpen);
        Assert.True(WaitingControl.Instance.View.IsViewOpen);

        // The panel would now accept Escape, so its staying open can only come from the
        // reconnecting state.
        UIRoots.IsReconnecting = () => true;
        refusing.View.Refuse = false;
        Escape();
        Assert.True(refusing.View.IsViewOpen);
        UIRoots.IsReconnecting = null;
        Escape();
        Assert.False(refusing.View.IsViewOpen);

        // The waiting panel is closed by code, since Escape does not close it.
        WaitingControl.Instance.CloseView();
        Escape(); // nothing closable in the hall: the quit question
        var confirm = ConfirmPanelControl.Instance.View;
        // The question loads from a bundle, so its text field may only be read after this wait.
        // Escape then closes the question itself.
        Until(() => confirm.IsViewVisible(), "the quit question");
        Assert.Equal(Text("Text1047"), confirm.ui_Detail!.text);
        Escape();
        Assert.False(confirm.IsViewOpen);
    }

    /// <summary>
    /// With the table as root, Escape must not bring up the quit question that the hall gets.
    /// </summary>
    [Fact]
    public void Escape_at_the_table_with_nothing_to_close_does_nothing()
    {
        OpenRoot(asTable: true);
        Escape();
        Host.Step(5);
        Assert.False(ConfirmPanelControl.Instance.View.IsViewOpen);
    }

    /// <summary>
    /// Blurring is a move: the hall goes to the same layer of the blur canvas, changes its engine
    /// layer, and the blur component is switched on. Closing the last popup undoes it.
    /// </summary>
    [Fact]
    public void Popups_blur_the_hall_until_the_last_one_closes()
    {
        var hall = OpenRoot();
        var hallGo = hall.View.gameObject!;
        ProbeControl<ProbeView>.Seed();
        ProbeControl<SignView>.Seed();
        Probe.Show();
        Assert.Same(CanvasMgr_Blur.instance!.BOTTOM, hallGo.transform.parent);
        Assert.Equal(ComponentEx.LayerUI0, hallGo.layer);
        Assert.True(BlurEffect.enabled);

        // The second popup opens before the first closes, so the hall must stay blurred on account
        // of the one that remains.
        ProbeControl<SignView>.Instance.Show(UILayer.TIPWINDOW);
        Probe.CloseView();
        Assert.True(hall.View.isBlur);
        ProbeControl<SignView>.Instance.CloseView();
        Assert.False(hall.View.isBlur);
        Assert.False(BlurEffect.enabled);
        Assert.Same(CanvasMgr.instance!.BOTTOM, hallGo.transform.parent);

        // A panel of the no-blur list leaves the hall sharp; a device without the blur never blurs.
        ProbeControl<ShopView>.Seed();
        ProbeControl<ShopView>.Instance.Show();
        Assert.False(hall.View.isBlur);
        ProbeControl<ShopView>.Instance.CloseView();
        // Destroying the component stands for a device without the blur. Probe blurred the hall
        // earlier in this test, so the missing component is what makes the difference.
        EngineObject.DestroyImmediate(BlurEffect);
        Probe.Show();
        Assert.False(hall.View.isBlur);
    }

    /// <summary>
    /// Stacks hall, shop, probe and dialog, then closes them in different orders. Each panel under
    /// a blurring one moves to the blur canvas and has to return to its own layer.
    /// </summary>
    [Fact]
    public void A_dialog_over_panels_blurs_them_too_and_gives_them_back_sharp_in_their_places()
    {
        var hall = OpenRoot();
        var shop = ProbeControl<ShopView>.Instance;
        var dialog = ProbeControl<SignView>.Instance;
        var shopGo = ProbeControl<ShopView>.Seed();
        var probeGo = ProbeControl<ProbeView>.Seed();
        var dialogGo = ProbeControl<SignView>.Seed();
        var blur = CanvasMgr_Blur.instance!;
        var sharp = CanvasMgr.instance!;

        shop.Show();                            // a panel that leaves the hall sharp
        Probe.Show();                           // a panel over it, on the same layer: both under the blur
        // The shop is moved although it shares CHILDWINDOW with the probe panel: what counts is
        // that it lies beneath, not that its layer is lower.
        Assert.Same(blur.CHILDWINDOW, shopGo.transform.parent);
        Assert.Same(sharp.CHILDWINDOW, probeGo.transform.parent);
        Assert.True(hall.View.isBlur);

        dialog.Show(UILayer.TIPWINDOW);         // a dialog over both
        Assert.True(Probe.View.isBlur);
        Assert.Same(sharp.TIPWINDOW, dialogGo.transform.parent);

        dialog.CloseView();                     // the panel under it is sharp again, still above the shop
        Assert.False(Probe.View.isBlur);
        Assert.Same(sharp.CHILDWINDOW, probeGo.transform.parent);
        // Only the dialog's effect is undone. The probe panel is still open, so the shop and the
        // hall beneath it stay blurred.
        Assert.True(shop.View.isBlur);
        Assert.True(hall.View.isBlur);
        Assert.True(BlurEffect.enabled);

        dialog.Show(UILayer.TIPWINDOW);
        Probe.CloseView();                      // a panel closed while blurred goes to the pool, not back to a layer
        Assert.Same(ObjPoolMgr.Instance.transform, probeGo.transform.parent);
        // The dialog alone now keeps the hall blurred.
        Assert.True(hall.View.isBlur);
        dialog.CloseView();
        Assert.False(shop.View.isBlur);
        Assert.Same(sharp.CHILDWINDOW, shopGo.transform.parent);
        shop.CloseView();
        Assert.False(hall.View.isBlur);
        Assert.False(BlurEffect.enabled);
        // The sum is zero only if all three layers are empty, so no panel was left behind on the
        // blur canvas.
        Assert.Equal(0, blur.BOTTOM!.childCount + blur.CHILDWINDOW!.childCount + blur.TIPWINDOW!.childCount);
    }

    /// <summary>
    /// An entry ends when the popup of its own kind closes, and that normally starts the next one
    /// within the same call.
    /// </summary>
    [Fact]
    public void The_popup_queue_runs_by_weight_and_only_the_running_popup_ends_its_entry()
    {
        var q = CommandQueue.Instance;
        ProbeControl<SignView>.Seed();
        ProbeControl<LoginAwardView>.Seed();
        ProbeControl<ChargeFirstView>.Seed();
        var order = new List<CommandEnum>();
        // The queue is idle, so this action runs as soon as it is added; the next two are held
        // until their turn.
        q.AddAction(CommandEnum.SignView, () => { order.Add(CommandEnum.SignView); ProbeControl<SignView>.Instance.Show(); });
        q.AddAction(CommandEnum.LoginAwardView, () => { order.Add(CommandEnum.LoginAwardView); ProbeControl<LoginAwardView>.Instance.Show(); });
        q.AddAction(CommandEnum.ChargeFirstView, () => { order.Add(CommandEnum.ChargeFirstView); ProbeControl<ChargeFirstView>.Instance.Show(); });
        // A second entry of a kind already present is not queued. Its action would add 99, a value
        // no other entry uses, so a wrong run would show in the order.
        var dropped = q.AddAction(CommandEnum.SignView, () => order.Add((CommandEnum)99));
        Assert.DoesNotContain(dropped, q.commandList);
        Assert.Equal(new[] { CommandEnum.SignView }, order);

        // A first-purchase panel opened by hand closes while the sign-in popup runs: the queue goes on waiting for sign-in.
        ProbeControl<ChargeFirstView>.Instance.Show();
        ProbeControl<ChargeFirstView>.Instance.CloseView();
        Assert.Equal(CommandEnum.SignView, q.currCommand!.weight);

        ProbeControl<SignView>.Instance.CloseView();
        Assert.Equal(new[] { CommandEnum.SignView, CommandEnum.LoginAwardView }, order);

        // A popup that asks the queue to wait: the next one runs only when asked.
        ProbeControl<LoginAwardView>.Instance.View.ExecuteNextCommand = false;
        ProbeControl<LoginAwardView>.Instance.CloseView();
        Assert.Null(q.currCommand);
        Assert.Equal(2, order.Count);
        q.ManulDoAction();
        Assert.Equal(CommandEnum.ChargeFirstView, order[^1]);

        // The first-purchase popup is still the running entry here, so clearing has to drop the
        // current command as well as the waiting ones.
        q.ClearData();
        Assert.Empty(q.commandList);
        Assert.Null(q.currCommand);
    }

    /// <summary>
    /// Time is advanced by hand. The second Delay comes 1.5 s after the first, and 1.5 s later the
    /// button is still hidden, although 3 s have passed since the first call. One more second makes
    /// 2.5 s since the second call, and the button shows.
    /// </summary>
    [Fact]
    public void The_close_button_shows_after_two_seconds_and_Escape_waits_for_it()
    {
        OpenRoot();
        ProbeControl<DelayedCloseView>.Seed();
        var c = ProbeControl<DelayedCloseView>.Instance;
        c.Show();
        var btn = c.View.ui_Btn_Ok!;
        c.View.Delay(btn);
        Host.Advance(1.5);
        c.View.Delay(btn); // a second call starts the wait again
        Host.Advance(1.5);
        Assert.False(btn.gameObject.activeSelf);
        // Escape is refused while the button is hidden, so the key cannot be used to skip the
        // wait.
        Escape();
        Assert.True(c.View.IsViewOpen);
        Host.Advance(1.0);
        Assert.True(btn.gameObject.activeSelf);
        Host.Advance(1.0);
        // Compared to three decimals, because the scale is a float; by now the button must be at
        // full size.
        Assert.Equal(1f, btn.transform.localScale.X, 3);
        Escape();
        Assert.False(c.View.IsViewOpen);
    }

    /// <summary>
    /// Setting the same parent twice must leave one marker under it, and closing the panel must
    /// release the marker without a call from the view.
    /// </summary>
    [Fact]
    public void Red_points_are_set_once_per_parent_and_taken_back()
    {
        ProbeControl<ProbeView>.Seed();
        Probe.Show();
        var parent = Probe.View.ui_Btn_Ok!.transform;
        Probe.View.SetRedPoint(parent, true, new System.Numerics.Vector2(-10, 5));
        Probe.View.SetRedPoint(parent, true, new System.Numerics.Vector2(-10, 5));
        var marker = Probe.View.RedPointOf(parent)!;
        Assert.Single(parent.Children, t => t.gameObject == marker);
        // An anchor of (1, 1) is the parent's top right corner, from which the offset is measured.
        Assert.Equal(System.Numerics.Vector2.One, marker.transform.anchorMin);
        Probe.CloseView();
        Assert.Null(Probe.View.RedPointOf(parent));
        Assert.False(marker.activeSelf);
    }

    /// <summary>
    /// Takes the marker from the pool and returns it four times with one offset. If the offset were
    /// added to the position left by the last use, (-10, 5) would have grown to (-40, 20) by the
    /// fourth round.
    /// </summary>
    [Fact]
    public void A_red_point_reused_from_the_pool_lands_at_the_same_place_each_time()
    {
        ProbeControl<ProbeView>.Seed();
        Probe.Show();
        var parent = Probe.View.ui_Btn_Ok!.transform;
        var offset = new System.Numerics.Vector2(-10, 5);
        GameObject? first = null;
        for (int i = 0; i < 4; i++)
        {
            Probe.View.SetRedPoint(parent, true, offset);
            var marker = Probe.View.RedPointOf(parent)!;
            first ??= marker;
            Assert.Same(first, marker); // the one pooled marker, each time
            Assert.Equal(offset, marker.transform.anchoredPosition); // the template sits at the corner itself
            Assert.Equal(new System.Numerics.Vector2(24, 24), marker.transform.sizeDelta); // a copy of the template
            Probe.View.SetRedPoint(parent, false, offset);
        }
        // One free marker at the end shows that the rounds shared a single object and that the
        // last one was returned.
        Assert.Equal(1, ObjPoolMgr.Instance.FreeCount(ViewBase.RedPointName));
    }
}

/// <summary>
/// Gives the test a public way to DelayCloseBtnAppear, which it calls on the button that ProbeView
/// binds.
/// </summary>
public sealed class DelayedCloseView : ProbeView
{
    public void Delay(Button b) => DelayCloseBtnAppear(b);
}
