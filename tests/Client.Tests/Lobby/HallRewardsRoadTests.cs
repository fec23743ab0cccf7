/*
 * Plays the hall's lucky wheel, rewarded videos and card collection against a local server, with
 * the server told which sector to hit, how many videos are left and which logins to leave
 * unanswered. InTheHall brings a test to a hall with its configurations loaded, LandsOn follows a
 * spin to its award, and Tile reads what a collection card shows. A video's reward is claimed
 * after its panel closes and needs a logged-in hall connection, which is why several tests wait
 * for that login or hold it back. Client and server keep separate counts of the videos left, and
 * the tests set them apart on purpose.
 */
using DevServer;
using Engine;
using Holdem.Ads;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.Net;
using Holdem.Sdk;
using Holdem.UI;
using Client.Tests.Resources;

namespace Client.Tests.Lobby;

/// <summary>A server whose new accounts get no welcome reward (its popup would lead to a table).</summary>
public sealed class RewardsServerFixture : LobbyServerFixture
{
    /// <summary>
    /// Set while the server is being configured, so it holds for the whole class and no test needs
    /// to set it again.
    /// </summary>
    protected override void Configure(DevServerOptions options) => options.FirstLoginRewardChips = 0;
}

/// <summary>The lucky wheel, the rewarded videos and the collection cards from the hall against the local server.</summary>
[Collection(ClientStaticCollection.Name)]
public sealed class HallRewardsRoadTests : LobbyRoadBase, IClassFixture<RewardsServerFixture>
{
    public HallRewardsRoadTests(RewardsServerFixture f) : base(f) { }

    private long Me => UserDataMgr.Instance.UserID;
    private static TurntableView Wheel => TurntableControl.Instance.View;
    private static CommonAwardView Award => CommonAwardControl.Instance.View;
    private static RewardVideoView Video => RewardVideoControl.Instance.View;
    /// <summary>
    /// The flag can be up before the panel's object exists, so both are asked for before a test
    /// reads the panel's fields.
    /// </summary>
    private static bool Open(ComponentEx v) => v.IsViewOpen && v.gameObject != null;

    /// <summary>In the hall with the wheel's and the collection's configurations, spins and videos quick.</summary>
    private void InTheHall()
    {
        // The times are shortened before the start so that a spin takes 0.6 and a video 0.3
        // seconds. Tests that need a long video change the value afterwards.
        TurntableView.twTime = 0.6f;
        AdMediation.VideoSeconds = 0.3f;
        Start();
        // The wheel and the collection arrive in replies of their own after the hall is shown. The
        // tests read them at once, and claims need the hall's login, so all of them are waited for
        // here.
        Until(() => HallShown && TurntableControl.Instance.turntableMsg != null && CollectionControl.Instance.collectionList != null
            && WebSocketMgr.Instance.isHallSockectLogin, "the hall with its wheel and collection");
        CloseTheSignInPopup();
    }

    /// <summary>
    /// This is the client's own count, not the server's. First throws when the kind of video is not
    /// in the list.
    /// </summary>
    private int VideosLeft(WatchADType t) => UserDataMgr.Instance.ad_info!.First(a => a.type == (int)t).today_left_times;

    /// <summary>Spins (the button is pressed already) and checks the turn ends on the sector of
    /// <paramref name="hit"/>, the award panel only after it, with <paramref name="award"/>.</summary>
    private void LandsOn(int hit, string award)
    {
        // The start of the turn is caught first; without it the loop below could accept an award
        // that came with no turn at all.
        Until(() => Wheel.isTweening, "the wheel turning");
        // The server names a sector by its id while the wheel turns to a position, so the id is
        // translated into an index. An id that is not on the wheel gives -1 and fails the next
        // check.
        int index = Wheel.turntableMsg!.config!.FindIndex(s => s.id == hit);
        Assert.Equal(index, Wheel.currentIndex);
        Assert.True(Wheel.ui_Ts_SpinMask!.activeSelf, "the mask covers the panel while it turns");
        // The order is asserted inside the wait, at every poll, because after the award has opened
        // there would be no trace left of the two overlapping.
        Until(() =>
        {
            Assert.False(Open(Award) && Wheel.isTweening, "the award came before the wheel stopped");
            return Open(Award);
        }, "the award after the turn");
        // Brings a turn in either direction and of several rounds into 0 to 360: -810 leaves -90
        // and becomes 270.
        float z = ((Wheel.ui_Ts_Spin!.localEulerAngles.Z % 360) + 360) % 360;
        Assert.InRange(Math.Abs(z - TurntableView.SectorDegrees * index) % 360, 0, 0.5);
        Assert.Equal(award, Award.ui_Ts_Grid!.GetComponentsInChildren<Text>(false).First(t => t.gameObject.name == "Text_Num").text);
        Click(Award.ui_Btn_Close, "the award's close");
    }

    /// <summary>
    /// Takes the three ways to pay for a spin in the order the wheel offers them: the free one,
    /// then a video, then chips. Each face appears only when the one before is used up, so the
    /// steps depend on each other.
    /// </summary>
    [Fact]
    public void The_wheel_spins_free_by_video_and_for_its_price_each_to_the_servers_sector_with_its_award_after_the_turn()
    {
        InTheHall();
        Assert.NotNull(Hall.RedPointOf(Hall.ui_Btn_Turntable!.transform));
        Click(Hall.ui_Btn_Turntable, "the wheel button");
        Until(() => Open(Wheel), "the wheel");
        Assert.Equal(FuncExtend.StringN("Text10046", 1), Wheel.ui_Text_LeftTime!.text);
        Assert.False(Wheel.ui_Ts_Ad!.activeSelf, "a free spin shows the normal face");

        F.Server.ForceWheelHit(4); // +2,000 chips
        Click(Wheel.ui_Btn_Spin, "spin (free)");
        LandsOn(4, "2K");
        Assert.Null(Hall.RedPointOf(Hall.ui_Btn_Turntable!.transform));
        // No free spin left, videos left: the video face.
        Assert.True(Wheel.ui_Ts_Ad!.activeSelf && !Wheel.ui_Ts_CMWatch!.activeSelf);

        F.Server.ForceWheelHit(7); // +10,000 chips
        Click(Wheel.ui_Btn_Spin, "spin (video)");
        Until(() => Open(Video) && Video.Rewarded, "the video to its reward");
        Click(Video.ui_Btn_Close, "the video's close");
        LandsOn(7, "10K");
        Assert.Equal(2, VideosLeft(WatchADType.Turntable));

        // Without videos the price shows; the paid spin takes it at once and pays after the turn.
        F.Server.SetVideosLeft(Me, 2, 0);
        // The line above changes only the server's count. The client's copy is set as well, or the
        // wheel would go on offering a video.
        UserDataMgr.Instance.ad_info!.First(a => a.type == 2).today_left_times = 0;
        // Closing and opening again makes the wheel choose its face anew from the changed count.
        Click(Wheel.ui_Btn_Close, "close the wheel");
        Click(Hall.ui_Btn_Turntable, "the wheel button");
        Until(() => Open(Wheel) && Wheel.ui_Ts_CostMoney!.activeSelf, "the wheel with its price");
        Assert.Equal("2K", Wheel.ui_Text_CostNum!.text);
        long chips = UserDataMgr.Instance.chips;
        F.Server.ForceWheelHit(1); // +500 chips
        Click(Wheel.ui_Btn_Spin, "spin (paid)");
        // Seen before LandsOn, so the price is shown to leave the balance on its own and not
        // netted against the prize.
        Until(() => UserDataMgr.Instance.chips == chips - 2_000, "the price taken");
        LandsOn(1, "500");
        // The price of 2,000 and the prize of 500 leave 1,500 less than before; the next spin then
        // costs 4K.
        Assert.Equal(chips - 1_500, UserDataMgr.Instance.chips);
        Assert.Equal("4K", Wheel.ui_Text_CostNum!.text);

        // Closing returns the wheel to its first sector.
        Click(Wheel.ui_Btn_Close, "close the wheel");
        Assert.Equal((0, 0f), (Wheel.currentIndex, Wheel.ui_Ts_Spin!.localEulerAngles.Z));
    }

    /// <summary>
    /// The replaced reply hits sector 99, which the wheel does not have. Index 0 at the end shows
    /// that no turn to a substitute sector was made.
    /// </summary>
    [Fact]
    public void A_wheel_result_off_the_wheel_is_logged_and_not_turned_to()
    {
        InTheHall();
        Click(Hall.ui_Btn_Turntable, "the wheel button");
        Until(() => Open(Wheel), "the wheel");
        F.Server.Faults.ReplaceData("turn/begin", System.Text.Json.Nodes.JsonNode.Parse("""{"hit":99,"reward":[],"info":{"free_time":0,"next_consume":[]}}"""));
        Click(Wheel.ui_Btn_Spin, "spin");
        Until(() => Logged("names no sector on the wheel"), "the refused result");
        Assert.False(Wheel.isTweening);
        Assert.Equal(0, Wheel.currentIndex);
        // The prize the server paid still comes, with the balance.
        Until(() => Open(Award), "the award");
    }

    [Fact]
    public void A_hall_video_pays_after_its_count_down_one_closed_early_pays_nothing_one_past_the_limit_is_refused()
    {
        InTheHall();
        Assert.True(Hall.ui_Btn_Ad!.gameObject.activeSelf);
        int connects = WebSocketMgr.Instance.ConnectCount;
        long chips = UserDataMgr.Instance.chips;
        // The server's analytics outlive a single test, so the count is taken here and the later
        // check looks for one more.
        int worth = F.Server.Analytics.Count("/api/ad_worth");
        Click(Hall.ui_Btn_Ad, "the hall's video");
        Until(() => Open(Video), "the video");
        Assert.False(Video.Rewarded);
        Until(() => Video.Rewarded, "the count-down's end");
        Assert.Equal("0", Video.ui_Text_Count!.text);
        Click(Video.ui_Btn_Close, "the video's close");
        Until(() => VideosLeft(WatchADType.Hall) == 4 && Open(Award), "the claim and its award");
        Assert.Equal(chips + 2_000, UserDataMgr.Instance.chips);
        // A higher connection count shows that the hall socket was opened again between the button
        // and the paid claim.
        Assert.True(WebSocketMgr.Instance.ConnectCount > connects, "the claim went out over a fresh hall connection");
        Until(() => F.Server.Analytics.Count("/api/ad_worth") == worth + 1, "the impression's worth");
        Click(Award.ui_Btn_Close, "the award's close");

        // Closed before its end: no reward, nothing claimed.
        AdMediation.VideoSeconds = 30;
        Click(Hall.ui_Btn_Ad, "the hall's video");
        Until(() => Open(Video), "the video");
        Click(Video.ui_Btn_Close, "close early");
        // Gives a wrongly sent claim a second to come back; the unchanged 4 below then means that
        // none was paid.
        Idle(1);
        Assert.Equal(4, VideosLeft(WatchADType.Hall));
        Assert.Contains(SdkStandIns.Calls, c => c.Service == "ads" && c.Call == "closed" && c.Name == "early");

        // The server counts: past the day's views it refuses, the client says so and keeps its counts.
        AdMediation.VideoSeconds = 0.3f;
        // Only the server is set to zero. The client still believes it has 4, so it plays the
        // video and learns of the limit from the refusal.
        F.Server.SetVideosLeft(Me, 1, 0);
        Click(Hall.ui_Btn_Ad, "the hall's video");
        Until(() => Open(Video) && Video.Rewarded, "the video to its reward");
        Click(Video.ui_Btn_Close, "the video's close");
        Until(() => ConfirmShown, "the refusal");
        Assert.Contains("No more videos today", ConfirmPanelControl.Instance.View.ui_Detail!.text);
        Assert.Equal(4, VideosLeft(WatchADType.Hall));
        Assert.False(Open(Award));
    }

    [Fact]
    public void A_claim_waits_for_the_hall_login_at_most_its_time_limit()
    {
        InTheHall();
        // Shortened to one second so that the time-out comes within the test's own wait.
        AdMgr.ClaimWaitSeconds = 1;
        // Hall logins now get no answer, and the claim, which waits for one, can only run into its
        // limit.
        F.Server.Faults.SilentHallLogins = true;
        Click(Hall.ui_Btn_Ad, "the hall's video");
        Until(() => Open(Video) && Video.Rewarded, "the video to its reward");
        Click(Video.ui_Btn_Close, "the video's close");
        Until(() => Toasts().Contains(T(AdMgr.ClaimTimedOutTextKey)), "the claim's time-out");
        Assert.Equal(5, VideosLeft(WatchADType.Hall));
        F.Server.Faults.ClearAll();
    }

    /// <summary>
    /// The claim belongs to the account that watched. If it outlived the logout, the next hall
    /// login, here B's, would release it and pay A's reward to B.
    /// </summary>
    [Fact]
    public void A_claim_still_waiting_at_the_logout_is_not_paid_to_the_next_account()
    {
        var (phone, b) = PlayedPhoneAccount();
        // Read from the server before A starts, so the comparison at the end covers whatever the
        // claim could have added to B.
        var before = F.Server.State.Balances(b.UserId);

        // A's video ends while the hall cannot log in: its claim waits, and A logs out meanwhile.
        InTheHall();
        long a = Me;
        F.Server.Faults.SilentHallLogins = true;
        Click(Hall.ui_Btn_Ad, "the hall's video");
        Until(() => Open(Video) && Video.Rewarded, "the video to its reward");
        Click(Video.ui_Btn_Close, "the video's close");
        // Leaves time for the claim to start waiting, so that the logout meets a pending claim and
        // not one still to be made.
        Idle(0.5);
        SettingControl.Instance.ShowView(null);
        Until(() => SettingControl.Instance.View.IsViewOpen && SettingControl.Instance.View.gameObject != null, "the settings");
        SettingControl.Instance.View.Logout();
        Until(() => LoginShown, "the login panel after the logout");
        // Cleared before B logs in: B's hall login has to succeed, since that is the moment at
        // which a leftover claim would go out.
        F.Server.Faults.ClearAll();

        // B logs in: the hall logs in too, and A's claim is not made with B's login.
        LogInByPhone(phone);
        Until(() => HallShown && Me == b.UserId && WebSocketMgr.Instance.isHallSockectLogin, "the hall of B, logged in");
        // B's hall is logged in now, so a surviving claim would be made within these two seconds.
        Idle(2);
        Assert.Equal(before, F.Server.State.Balances(b.UserId));
        Assert.Equal(5, VideosLeft(WatchADType.Hall));
        Assert.False(Open(Award), "no award of A's video for B");
        // Guards the test itself: with the same account on both sides the unchanged balance would
        // prove nothing.
        Assert.NotEqual(a, Me);
    }

    /// <summary>
    /// Runs one video for each timing of the impression. The worth is reported for an impression
    /// that comes before the reward; one that comes later still raises its events but makes no
    /// report.
    /// </summary>
    [Fact]
    public void Ad_events_come_in_order_and_only_an_impression_before_the_reward_is_reported()
    {
        InTheHall();
        var order = new List<string>();
        AdMediation.OnAdOpened += () => order.Add("opened");
        AdMediation.OnAdStarted += () => order.Add("started");
        AdMediation.OnImpressionSuccess += _ => order.Add("impression");
        AdMediation.OnImpressionDataReady += _ => order.Add("data");
        AdMediation.OnAdEnded += () => order.Add("ended");
        AdMediation.OnAdRewarded += _ => order.Add("rewarded");
        AdMediation.OnAdClosed += () => order.Add("closed");
        int worth = F.Server.Analytics.Count("/api/ad_worth");
        // timing of the impression, the events in order, the worth reports it makes
        var cases = new (ImpressionTiming timing, string events, int reports)[]
        {
            (ImpressionTiming.BeforeReward, "opened started impression data ended rewarded closed", 1),
            (ImpressionTiming.AfterReward, "opened started ended rewarded impression data closed", 0),
            (ImpressionTiming.None, "opened started ended rewarded closed", 0),
        };
        int left = 5;
        foreach (var (timing, events, reports) in cases)
        {
            // The handlers stay subscribed through the loop and share one list, so it is emptied
            // before each video.
            order.Clear();
            AdMediation.Impression = timing;
            Click(Hall.ui_Btn_Ad, "the hall's video");
            Until(() => Open(Video) && Video.Rewarded, "the video to its reward");
            Click(Video.ui_Btn_Close, "the video's close");
            left--;
            Until(() => VideosLeft(WatchADType.Hall) == left && Open(Award), "the claim");
            Click(Award.ui_Btn_Close, "the award's close");
            Assert.Equal(events, string.Join(" ", order));
            // Lets a late report arrive before the exact count is compared, which matters most in
            // the two cases that expect none.
            Idle(0.5);
            Assert.Equal(worth + reports, F.Server.Analytics.Count("/api/ad_worth"));
            worth += reports;
            // A claim renews the hall's connection, so the next video starts only once the hall is
            // logged in again.
            Until(() => WebSocketMgr.Instance.isHallSockectLogin, "the hall logged in again");
        }

        // The callback hears the kind that was claimed, even when another kind is played meanwhile.
        WatchADType? heard = null;
        AdMgr.Instance.WatchRewardAd(WatchADType.Hall, k => heard = k);
        Until(() => Open(Video) && Video.Rewarded, "the video to its reward");
        Click(Video.ui_Btn_Close, "the video's close");
        // Changed after the close and before the callback, in the gap where the claim is under
        // way. Reading the field only at the end would make the callback hear Turntable.
        AdMgr.Instance.currWatchAdType = WatchADType.Turntable;
        Until(() => heard != null, "the claim's callback");
        Assert.Equal(WatchADType.Hall, heard);
    }

    [Fact]
    public void Cards_pushed_from_a_showdown_fill_their_tiles_new_and_all_ten_open_the_collection_wheel()
    {
        InTheHall();
        Click(Hall.ui_Btn_Collection, "the collection button");
        var panel = CollectionControl.Instance.View;
        Until(() => Open(panel), "the collection");
        // Card types count from 1 and the grid's children from 0, so type 7 is child 6.
        Tile Show(int type) => new(panel.ui_Ts_Grid!.GetChild(type - 1));

        // A showdown reaches a full house: the server pushes it, the tile fills with its NEW badge.
        var hand = DevServer.Http.CollectionCards.SampleHand(7);
        F.Server.Cards().OnHandFinished(new DevServer.Game.HandReport(2, 11, "BET", 1,
            [new(Me, false, DevServer.Game.CardType.Type_Full_House, hand, 0, true, true)]));
        // The pushed card lands in the model at index 6, type 7 less one.
        Until(() => CollectionControl.Instance.collectionList![6].net != null, "the pushed card");
        // The open panel is redrawn by hand here, after the model has received the card.
        panel.Refesh();
        Assert.True(Show(7).New, "the new card's badge");
        Assert.Equal(5, Show(7).FaceCards);
        Assert.False(Show(6).New);
        Click(panel.ui_Btn_Close, "close the collection");
        // The hall shown again (as after a table) announces the new card once.
        var got = CollectionGotControl.Instance.View;
        Hall.Refresh();
        Until(() => Open(got), "the new-cards popup");
        // Announcing empties the list of cards waiting to be shown, so a later refresh has nothing
        // to announce again.
        Assert.Empty(MsgHandleMgr.Instance.getCardInfos);
        Click(got.ui_Btn_Close, "close the popup");

        // Before all ten, the collection wheel only says so; with all ten it spins and starts over.
        Click(Hall.ui_Btn_Collection, "the collection button");
        Until(() => Open(panel), "the collection");
        Click(panel.ui_Btn_Turntable, "the collection wheel");
        Until(() => Open(Wheel), "the wheel in collection mode");
        Click(Wheel.ui_Btn_Spin, "spin");
        Until(() => Toasts().Contains(T("Text50028")), "the toast");
        Assert.False(Wheel.isTweening);
        Click(Wheel.ui_Btn_Close, "close the wheel");

        // Both sides must hold all ten: the server to accept the spin, the client to start it. The
        // loop below fills only empty places and so keeps the full house that was really pushed.
        F.Server.SetCardsHeld(Me, Enumerable.Range(1, 10).ToArray());
        foreach (var item in CollectionControl.Instance.collectionList!)
            item.net ??= new GotCardItem { type = item.id, cards = new() };
        F.Server.ForceCollectionHit(3);
        Click(panel.ui_Btn_Turntable, "the collection wheel");
        Until(() => Open(Wheel), "the wheel in collection mode");
        Assert.Equal(FuncExtend.StringN("Text10046", 1), Wheel.ui_Text_LeftTime!.text);
        Click(Wheel.ui_Btn_Spin, "spin");
        LandsOn(3, "3K");
        // The spin uses up the set: every card's data is gone and tile 7 no longer shows a face.
        Assert.All(CollectionControl.Instance.collectionList!, i => Assert.Null(i.net));
        Assert.False(Show(7).FaceCards > 0, "the collection started over");
    }

    /// <summary>
    /// The first request for the configuration hangs, the button is pressed, and after WaitSeconds
    /// the client asks again. The fault is lifted in between, so the second request is the one that
    /// succeeds.
    /// </summary>
    [Fact]
    public void Without_its_configuration_the_collection_waits_a_while_asks_again_and_keeps_the_cards_pushed_meanwhile()
    {
        CollectionControl.WaitSeconds = 1;
        F.Server.Faults.Hang("card/config");
        TurntableView.twTime = 0.6f;
        Start();
        Until(() => HallShown && WebSocketMgr.Instance.isHallSockectLogin, "the hall");
        Assert.Null(CollectionControl.Instance.collectionList);
        // A card pushed before the collection is there (one the server's list does not hold) waits for it.
        F.Server.PushToUser(Me, "cards", System.Text.Json.Nodes.JsonNode.Parse("""{"type":3,"cards":[{"c":1,"n":6},{"c":2,"n":6},{"c":3,"n":1},{"c":4,"n":1},{"c":1,"n":9}]}"""));
        // With no collection to put it in, the card stays in getCardInfos and is not lost.
        Until(() => MsgHandleMgr.Instance.getCardInfos.Count == 1, "the pushed card");
        // Pressed while the login's request is still out (a click through the screen would wait for it).
        Hall.ui_Btn_Collection!.onClick.Invoke();
        HostRef.Step(2);
        Assert.True(Open(WaitingControl.Instance.View), "the waiting panel while the collection is missing");
        F.Server.Faults.Clear("card/config");
        var panel = CollectionControl.Instance.View;
        Until(() => Open(panel), "the collection, asked for again");
        Assert.True(Logged("asking again"));
        // The pushed type 3 sits at index 2. The server's own list does not contain it, so it can
        // only have come from the cards that were waiting.
        var pair = CollectionControl.Instance.collectionList![2].net;
        Assert.True(pair is { is_new: true }, "the card pushed before the collection arrived");
    }

    /// <summary>What a collection tile shows.</summary>
    private readonly struct Tile(Transform t)
    {
        public bool New => t.Find("Ts_New")!.gameObject.activeSelf;
        /// <summary>
        /// Counts the active cards whose sprite is not card_bei. A child without an image or a
        /// sprite fails the pattern and is not counted, so an unfilled tile gives 0 and a filled
        /// one 5.
        /// </summary>
        public int FaceCards => t.Find("Ts_GridCard")!.Children.Count(c => c.gameObject.activeSelf
            && c.gameObject.GetComponent<Image>()?.sprite?.name is { } n && n != "card_bei");
    }
}
