/*
 * Drives the client's dialogs, waiting covers, toasts and coin flight through a headless host, as
 * a player would meet them. Panels are singletons reached through their control's Instance, and
 * their objects arrive some frames after the first request, so a test waits with Until before it
 * reads or presses anything. After that, time moves only when the test advances the host or calls
 * FrameUpdate itself. Several tests replace static hooks, such as the network state or the update
 * request, to steer the code.
 */
using Holdem.Net;
using Client.Tests.Resources;
using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Client.Tests.UI.Framework;

[Collection(ClientStaticCollection.Name)]
public sealed class DialogTests : PanelTestBase
{
    /// <summary>
    /// One view serves every confirm and ok question, so the same fields show a different text once
    /// the next question has taken over.
    /// </summary>
    private static ConfirmPanelView Confirm => ConfirmPanelControl.Instance.View;

    /// <summary>
    /// Clicks at the button's place on the screen instead of calling its handler. The button must
    /// already be active, along with all its parents, so wait for the panel first.
    /// </summary>
    private void Press(Button? b)
    {
        Assert.NotNull(b);
        Assert.True(b!.gameObject.activeInHierarchy);
        Host.Click(HeadlessHost.ScreenCenterOf(b.gameObject));
    }

    [Fact]
    public void An_ok_panel_has_one_button_with_the_default_texts_and_runs_its_action()
    {
        int ran = 0;
        // The empty strings ask for the default texts: Text1002 on the button and Text1025, in
        // capitals, as the title.
        ConfirmPanelControl.ShowOkPanel("Saved.", () => ran++, "", "", true);
        Until(() => Confirm.IsViewVisible(), "the dialog");
        Assert.Same(CanvasMgr.instance!.TIPWINDOW, Confirm.gameObject!.transform.parent);
        Assert.False(Confirm.ui_Btn_Cancel!.gameObject.activeSelf);
        Assert.Equal(Text("Text1002"), Confirm.ui_Text_Sure!.text);
        Assert.Equal(Text("Text1025").ToUpperInvariant(), Confirm.ui_Text_Title!.text);
        Assert.Equal("Saved.", Confirm.ui_Detail!.text);
        Press(Confirm.ui_Btn_Sure);
        Assert.Equal(1, ran);
        Assert.False(Confirm.IsViewOpen);
    }

    [Fact]
    public void A_question_asked_while_another_is_shown_waits_and_follows_it()
    {
        var log = new List<string>();
        // Questions are answered in the order they were asked. The second is already waiting when
        // the sure action of the first asks the third, so the third queues behind it and the log
        // reads sure1, cancel2, sure3.
        ConfirmPanelControl.ShowConfirmPanel("first?", "", () =>
        {
            log.Add("sure1");
            // A sure action that itself asks again: the new question follows once this one closed.
            ConfirmPanelControl.ShowOkPanel("third", () => log.Add("sure3"));
        }, () => log.Add("cancel1"));
        ConfirmPanelControl.ShowConfirmPanel("second?", "", () => log.Add("sure2"), () => log.Add("cancel2"));
        Until(() => Confirm.IsViewVisible(), "the dialog");
        Assert.Equal("first?", Confirm.ui_Detail!.text);
        Assert.Equal(Text("Text1003"), Confirm.ui_Text_Cancel!.text);
        Assert.Equal(1, ConfirmPanelControl.Instance.PendingCount);

        Press(Confirm.ui_Btn_Sure);
        // No Until is needed here: the panel object exists by now, so the next question is on show
        // as soon as the press returns.
        Assert.True(Confirm.IsViewVisible());
        Assert.Equal("second?", Confirm.ui_Detail.text);
        Assert.True(Confirm.ui_Btn_Cancel!.gameObject.activeSelf);
        Press(Confirm.ui_Btn_Cancel);
        Assert.Equal("third", Confirm.ui_Detail.text);
        Press(Confirm.ui_Btn_Sure);
        Assert.Equal(new[] { "sure1", "cancel2", "sure3" }, log);
        Assert.False(Confirm.IsViewOpen);
    }

    [Fact]
    public void Escape_closes_a_dialog_without_its_actions_unless_it_refuses()
    {
        var hall = ProbeControl<HallView>.Instance;
        ProbeControl<HallView>.Seed();
        UIRoots.Hall = () => hall.View;
        hall.Show(UILayer.BOTTOM);
        // Both actions raise the same counter, so the final value of 1 proves that only the press
        // on Sure ran an action and that closing with Escape ran neither.
        int ran = 0;
        ConfirmPanelControl.ShowConfirmPanel("q", "", () => ran++, () => ran++, "", "", false, canEsc: false);
        Until(() => Confirm.IsViewVisible(), "the dialog");
        Escape();
        Assert.True(Confirm.IsViewOpen);
        Press(Confirm.ui_Btn_Sure);
        // This question leaves canEsc at its default, so Escape closes it. The panel has been
        // loaded before, so it is open without waiting.
        ConfirmPanelControl.ShowConfirmPanel("q2", "", () => ran++, () => ran++);
        Escape();
        Assert.False(Confirm.IsViewOpen);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void The_vip_notice_has_its_footnote_no_cancel_button_and_its_close_button_confirms()
    {
        int ran = 0;
        ConfirmPanelGameVipControl.ShowConfirmPanelGameVip("content", "title", () => ran++);
        var v = ConfirmPanelGameVipControl.Instance.View;
        Until(() => v.IsViewVisible(), "the VIP dialog");
        Assert.Equal(Text("Text50188"), v.ui_Text_Tip_Down!.text);
        Assert.Equal("TITLE", v.ui_Text_Title!.text);
        // One button in the middle: the cancel button of the dialog it is made from stays hidden.
        Assert.False(v.gameObject!.transform.Find("Frame/Btn_Cancel")!.gameObject.activeSelf);
        // The close button takes the same path as the sure button here: it runs the action once
        // and closes the panel.
        Press(v.ui_Btn_Close);
        Assert.Equal(1, ran);
        Assert.False(v.IsViewOpen);
    }

    [Fact]
    public void The_waiting_panel_closes_when_asked_even_while_it_is_still_on_its_way()
    {
        var w = WaitingControl.Instance;
        // These three calls must follow each other without a host step, so that the close is asked
        // for while the panel is still loading. The request is remembered and carried out once the
        // object has arrived, which is why IsOpening is still true right after CloseView.
        w.ShowView(WaitingStyle.WebStyle);
        w.ShowView(WaitingStyle.Normal); // the first call's style stays
        w.CloseView();                   // asked before the object exists
        Assert.True(w.View.IsOpening);
        Until(() => !w.View.IsViewOpen && w.View.gameObject != null, "the late close");
        Assert.False(w.View.gameObject!.activeSelf);
        Assert.False(w.View.ui_Spine_Normal!.activeSelf);
        Assert.True(w.View.ui_Spine_WebStyle!.activeSelf);

        // The style is fixed by the call that opens the panel: Normal wins this time, and the
        // WebStyle call that follows while it is open changes nothing.
        w.ShowView(WaitingStyle.Normal);
        w.ShowView(WaitingStyle.WebStyle);
        Assert.True(w.View.IsViewVisible());
        Assert.True(w.View.ui_Spine_Normal.activeSelf);
        w.CloseView();
        Assert.False(w.View.IsViewOpen);
    }

    [Theory]
    [InlineData("Wifi", "Text1041")]   // the network is there: the server cannot be reached
    [InlineData("None", "Text1042")]   // no network at all
    public void A_long_reconnect_wait_puts_the_connection_notice_over_it_which_Escape_cannot_close(string net, string text)
    {
        // The notice picks its text from this network state, so the state has to be set before the
        // wait runs out.
        NetStateHelper.Source = () => net;
        var w = ReconnectWaitingControl.Instance;
        w.Show();
        Until(() => w.View.IsViewVisible(), "the reconnect cover");
        Assert.Same(CanvasMgr.instance!.GetLayerParent(UILayer.SERVER), w.View.gameObject!.transform.parent);
        Host.Advance(ReconnectWaitingControl.NoticeAfterSeconds - 1);
        // HasInstance is asked first because Instance could create the control, and the check
        // should not bring the notice into being.
        Assert.False(ReconnectPanelControl.HasInstance && ReconnectPanelControl.Instance.View.IsViewOpen);
        // The clock now stands half a second past the limit: the limit minus 1, plus 1.5.
        Host.Advance(1.5);
        var notice = ReconnectPanelControl.Instance.View;
        Until(() => notice.IsViewVisible(), "the connection notice");
        Assert.Equal(Text(text), notice.ui_Detail!.text);
        Assert.False(notice.ui_Btn_Cancel!.gameObject.activeSelf);
        Escape();
        Assert.True(notice.IsViewOpen);
        Assert.True(w.View.IsViewOpen);
        notice.OnSureClick();
        Assert.False(notice.IsViewOpen);

        w.CloseView(); // the hall login answer
        Assert.False(w.View.IsViewOpen);

        // A notice still standing when the connection is back goes with the cover.
        w.Show();
        Until(() => w.View.IsViewVisible(), "the reconnect cover again");
        Host.Advance(ReconnectWaitingControl.NoticeAfterSeconds + 0.5);
        Until(() => notice.IsViewVisible(), "the connection notice again");
        // Closing the cover must take the notice with it; otherwise the player would be left with
        // a connection warning after the connection is back.
        w.CloseView();
        Assert.False(notice.IsViewOpen);
    }

    [Fact]
    public void The_waiting_panel_gives_up_after_its_time_out()
    {
        var w = WaitingControl.Instance;
        w.ShowView(WaitingStyle.Normal);
        Until(() => w.View.IsViewVisible(), "the waiting panel");
        Host.Advance(WaitingControl.TimeoutSeconds - 1);
        Assert.True(w.View.IsViewOpen);
        // The first advance stopped one second short of the time-out; this one goes half a second
        // past it, which closes the panel and logs a warning.
        Host.Advance(1.5);
        Assert.False(w.View.IsViewOpen);
        Assert.Contains(Logs, l => l.level == LogLevel.Warning && l.text.StartsWith($"waiting panel still shown after {WaitingControl.TimeoutSeconds:0.#} s"));

        // A new opening starts its own full time-out.
        w.ShowView(WaitingStyle.Normal);
        // If time from the first opening still counted, the panel would be closed by now.
        Host.Advance(WaitingControl.TimeoutSeconds - 1);
        Assert.True(w.View.IsViewOpen);
    }

    [Fact]
    public void Toasts_rise_one_after_another_and_fade_out()
    {
        FloatTextControl.ShowFloatText("one");
        var v = FloatTextControl.Instance.View;
        Until(() => v.IsViewVisible() && v.strings.Count == 0, "the toast panel");
        Assert.Same(CanvasMgr.instance!.NOTICE, v.gameObject!.transform.parent);
        // Drive the steps by hand from here.
        Vosk.UpdateMgr.Instance.RemoveFrameUpdate(v);
        var first = v.CurrentItem!;
        // Starts at 1 for the frame the host has already run: that frame took the text from the
        // queue and created the item.
        int framesSoFar = 1;
        FloatTextControl.ShowFloatText("two");
        FloatTextControl.ShowFloatText("three");
        Host.Step(2);
        // Both new texts are still queued after two host steps, which proves that the view is
        // detached from the host's updates.
        Assert.Equal(2, v.strings.Count);
        while (!first.m_stop) { v.FrameUpdate(0); framesSoFar++; }
        Assert.Equal(9, framesSoFar);
        Assert.Equal(3.2f, first.m_Position.Y, 3);
        v.FrameUpdate(0); // the second starts and pushes the first while it rises
        var second = v.CurrentItem!;
        Assert.NotSame(first, second);
        // With the call that started it, the second toast has now had nine frames, as many as the
        // first needed to stop. Its rise has pushed the first from 3.2 to 3.2 + 38.4 = 41.6.
        for (int i = 0; i < 8; i++) v.FrameUpdate(0);
        Assert.Equal(3.2f + 38.4f, first.m_Position.Y, 3);
        Assert.True(second.m_stop);

        // A text of width up to 500 gets the 500 background; a long one its width + 50.
        Assert.Equal(FloatTextView.MinWidth, first.m_Trans!.sizeDelta.X);
        // Enough for all three: a toast lasts 111 frames, and the third can start once the second
        // has stopped, near frame 19, so it is gone by about frame 130.
        for (int i = 0; i < 200; i++) v.FrameUpdate(0);
        Assert.True(first.m_disc && second.m_disc);
        Assert.Null(v.CurrentItem);
        Assert.Empty(v.curShowList);
        Assert.Empty(v.strings);
    }

    [Fact]
    public void A_toast_keeps_frames_coming_until_it_has_gone_then_lets_the_host_idle()
    {
        FloatTextControl.ShowFloatText("one");
        var v = FloatTextControl.Instance.View;
        Until(() => v.IsViewVisible() && v.CurrentItem is { m_stop: true }, "the toast standing");
        // Its own steps from here: a toast ages by the frame, so each step asks for the next frame.
        Vosk.UpdateMgr.Instance.RemoveFrameUpdate(v);
        // Takes any earlier request first, so that the flag read afterwards can only have been set
        // by this one FrameUpdate.
        bool Asks()
        {
            Engine.FrameSchedule.Take();
            v.FrameUpdate(0);
            return Engine.FrameSchedule.FrameRequested;
        }
        Assert.True(Asks(), "a standing toast lets the host idle");
        // The step that removes the toast need not ask for another frame, hence the second half of
        // the condition. The limit of 200 makes a toast that never leaves fail the test instead of
        // hanging it.
        for (int i = 0; i < 200 && v.CurrentItem != null; i++)
            Assert.True(Asks() || v.CurrentItem == null, $"frame {i}: a showing toast lets the host idle");
        Assert.Null(v.CurrentItem);
        Assert.False(Asks(), "frames still asked for with no toast");
    }

    [Fact]
    public void A_single_toast_is_recycled_on_its_111th_frame_and_a_long_one_gets_a_wider_background()
    {
        FloatTextControl.ShowFloatText(new string('W', 60));
        var v = FloatTextControl.Instance.View;
        Until(() => v.IsViewVisible() && v.CurrentItem != null, "the toast");
        Vosk.UpdateMgr.Instance.RemoveFrameUpdate(v);
        var item = v.CurrentItem!;
        Assert.Equal(item.m_Text!.preferredWidth + 50, item.m_Trans!.sizeDelta.X, 1);
        Assert.True(item.m_Trans.sizeDelta.X > FloatTextView.MinWidth);
        // The host has already run the toast's first frame, so the loop makes 110 more calls
        // before the item is recycled on frame 111.
        int frame = 1;
        while (!item.m_disc) { v.FrameUpdate(0); frame++; }
        Assert.Equal(111, frame);
        Assert.False(item.m_Trans.gameObject.activeSelf);
    }

    [Fact]
    public void Coins_fly_to_the_bar_and_a_second_flight_waits_for_the_first()
    {
        // A fixed seed makes the random part of the flight the same on every run.
        MoneyFlyView.Rng = new Random(7);
        var c = MoneyFlyControl.Instance;
        c.ShowView();
        var v = c.View;
        Until(() => v.IsViewVisible() && v.isTwing, "the coin flight");
        Assert.False(v.CanEsc);
        Assert.Equal(10, v.flyVIPList.Count(t => t.gameObject.activeSelf));
        var target = v.ui_Ts_VIPPos!.localPosition;
        // Without a money icon from the hall, the coins head for the panel's own marker.
        Assert.Equal(target, v.DefaultTarget());

        Host.Advance(0.5);
        c.ShowView();
        Assert.Single(v.actions);
        // This brings the time to 1.3 s since the flight was first seen, enough for it to land.
        // The waiting action then leaves the list and starts the second flight, so isTwing is true
        // again, or still.
        Host.Advance(0.8); // the first flight lands; the second starts
        Assert.Empty(v.actions);
        Assert.True(v.isTwing);
        // The second flight reuses the ten coin objects of the first, so the list must not grow.
        Assert.Equal(10, v.flyVIPList.Count);
        Host.Advance(1.3);
        Assert.False(v.isTwing);
        Assert.All(v.flyVIPList, t => Assert.False(t.gameObject.activeSelf));
        Assert.True(v.IsViewOpen);

        // With the hall's bar there, the coins go to its money icon.
        var icon = new GameObject("Img_Money2");
        icon.transform.SetParent(CanvasMgr.instance!.BOTTOM, false);
        icon.transform.anchoredPosition = new System.Numerics.Vector2(-300, 250);
        UIRoots.HallMoneyIcon = () => icon.transform;
        var to = v.DefaultTarget();
        Assert.Equal(-300, to.X, 1);
        Assert.Equal(250, to.Y, 1);
        var path = MoneyFlyView.CalcBezierPath(new(-250, 0, 0), to);
        Assert.Equal(7, path.Length);
        // The last point has to be the target itself, or the coins would stop short of the icon.
        Assert.Equal(to, path[^1]);
    }

    /// <summary>
    /// Answer 2 leaves only the way to the store, so Sure is pressed and the counts are (1, 0).
    /// Answer 3 also offers Cancel, which goes on with the login and gives (0, 1).
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_version_gate_shows_its_update_dialog_through_the_confirm_panel(int upgrade, bool offersCancel)
    {
        int store = 0, login = 0;
        ForceUpdateMgr.OpenStoreAndQuit = () => store++;
        ForceUpdateMgr.ContinueLogin = () => login++;
        // The reply is given inside the request call, so the answer is already there when
        // OpenUpdateWindow runs on the next line.
        ForceUpdateMgr.SendRequest = (_, reply) => reply(new ResUpgrade { upgrade = upgrade });
        try
        {
            ForceUpdateMgr.Instance.ReqUpgradeInfo(null);
            ForceUpdateMgr.Instance.OpenUpdateWindow();
            Until(() => Confirm.IsViewVisible(), "the update dialog");
            Assert.Equal(offersCancel, Confirm.ui_Btn_Cancel!.gameObject.activeSelf);
            var expected = upgrade == 2
                ? string.Format(Text("Text50121"), FuncExtend.Green(Statics.AppName), FuncExtend.Green(Statics.MarketName))
                : Text("Text50122");
            Assert.Equal(expected, Confirm.ui_Detail!.text);
            // If the text were missing from the table, both sides of the comparison above could be
            // empty and still match; this rules that out.
            Assert.False(string.IsNullOrEmpty(expected));
            Escape(); // no way past the dialog but its buttons
            Assert.True(Confirm.IsViewOpen);
            Press(offersCancel ? Confirm.ui_Btn_Cancel : Confirm.ui_Btn_Sure);
            Assert.Equal((offersCancel ? 0 : 1, offersCancel ? 1 : 0), (store, login));
        }
        finally
        {
            ForceUpdateMgr.SendRequest = null;
            ForceUpdateMgr.ContinueLogin = null;
        }
    }
}
