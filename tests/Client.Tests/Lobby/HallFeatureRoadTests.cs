/*
 * Plays the hall's mail, daily sign-in, leaderboards and the table's jackpot as a player would,
 * then compares the panels, the client's models and the server's own state. Control passes through
 * Click and Until: a click sends a request, and Until runs the client until a named condition
 * holds, so assertions come after the reply has done its work. The mail, leaderboard and jackpot
 * tests first clear the sign-in popup through one helper, while the sign-in tests call Start
 * themselves because that popup is their subject. The server comes from a class fixture and
 * outlives a single test, so faults set on it by route name stay in force until they are cleared.
 */
using System.Text.Json.Nodes;
using Client.Tests.Resources;
using DevServer.Game;
using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.Net;
using Holdem.Table;
using Holdem.UI;

namespace Client.Tests.Lobby;

/// <summary>
/// Mail, the daily sign-in, the leaderboards and the jackpot against the local server, from the
/// hall's buttons (and the table's), clicked where a player would.
/// </summary>
[Collection(ClientStaticCollection.Name)]
public sealed class HallFeatureRoadTests : LobbyRoadBase, IClassFixture<LobbyServerFixture>
{
    /// <summary>
    /// xUnit builds this class anew for each test while the fixture's server stays the same, so the
    /// option is written again before each test's first Start.
    /// </summary>
    public HallFeatureRoadTests(LobbyServerFixture f) : base(f)
    {
        // No welcome reward: its popup would lead into a table before the sign-in popup's turn.
        F.Server.Options.FirstLoginRewardChips = 0;
    }

    /// <summary>
    /// Read from the user data at each use, so it follows whoever is logged in; take it only after
    /// a login.
    /// </summary>
    private static long Me => UserDataMgr.Instance.UserID;
    /// <summary>
    /// The open flag alone is not enough: a view whose object is missing, or hidden under an
    /// inactive parent, counts as closed here, because a player could not click it.
    /// </summary>
    private static bool Open(ComponentEx v) => v.IsViewOpen && v.gameObject != null && v.gameObject.activeInHierarchy;

    /// <summary>Logs in to the hall; the sign-in popup of a day not signed comes first and is closed.</summary>
    private void Hall_with_the_sign_in_popup_closed()
    {
        Start();
        Until(() => HallShown, "the hall");
        CloseTheSignInPopup();
        // An empty currCommand means no queued popup is running, so none can cover the hall's
        // buttons that the tests click next.
        Until(() => CommandQueue.Instance.currCommand == null, "the popup queue is done");
    }

    /// <summary>
    /// Cells are looked up by their key, the item's index in the data, not by their place on the
    /// screen. Without a match FirstOrDefault yields an empty pair, whose null Value makes the
    /// result null.
    /// </summary>
    private static GameObject? Row(RecyclingList list, Func<int, bool> which) =>
        list.Cells.FirstOrDefault(c => which(c.Key)).Value?.gameObject;

    /// <summary>
    /// A missing button, a missing red point and an inactive one all give false, so a negative
    /// assertion does not tell a hidden badge from an absent one.
    /// </summary>
    private static bool HallRedPoint(Button? b) => b != null && Hall.RedPointOf(b.transform) is { activeSelf: true };

    /// <summary>
    /// Follows one mailbox through its states: two mails after the login, one after the notice is
    /// deleted, two again after the server pushes a new one. Each stage starts from what the
    /// previous one left, so the stages cannot be reordered.
    /// </summary>
    [Fact]
    public void Mail_is_read_and_claimed_with_its_reward_panel_a_refused_claim_stays_claimable_read_mail_is_deleted_and_new_mail_appears()
    {
        Hall_with_the_sign_in_popup_closed();
        var ctl = MailMainControl.Instance;
        // The login loaded the mailbox silently: a new account's welcome mail is unread.
        Until(() => HallRedPoint(Hall.ui_Btn_Message), "the mail button's red point");
        Click(Hall.ui_Btn_Message, "the mail button");
        var list = ctl.View;
        Until(() => Open(list), "the mail list");
        Assert.Equal(2, ctl.Model.messageList.Count);
        Assert.False(list.ui_Text_None!.gameObject.activeSelf);
        var gift = ctl.Model.messageList.First(m => m.HasRewards);
        var notice = ctl.Model.messageList.First(m => !m.HasRewards);
        // The row is found through the mail's index in the model, so the test does not depend on
        // the order in which the two mails arrive.
        int giftIndex = ctl.Model.messageList.IndexOf(gift);
        var giftRow = Row(list.ui_Ts_Scroll!, i => i == giftIndex)!;
        var rowView = giftRow.transform.Find("Ts_GiftIcon")!;
        Assert.True(rowView.gameObject.activeSelf);
        Assert.NotNull(list.RedPointOf(giftRow.transform.Find("Img_Message/Ts_RedPos")!));

        // A mail with rewards opens unmarked; a refused claim leaves it unread and claimable.
        Click(giftRow.GetComponent<Button>(), "the welcome mail");
        var read = MailContentControl.Instance.View;
        Until(() => Open(read), "the reading panel");
        Assert.True(read.ui_Btn_Receive!.gameObject.activeSelf);
        Assert.False(read.ui_Btn_Delete!.gameObject.activeSelf);
        Assert.Equal(0, gift.marked);
        // The expected text goes through the formatter with the amount 5,000 and currency 3, so
        // this line pins the amount and the currency and leaves the formatter's own rules
        // untested.
        Assert.Equal(FuncExtend.GetMoneyStr(5_000, 3, NumberShowType.M), read.ui_Ts_Grid!.GetChild(0).Find("Text_Num")!.gameObject.GetComponent<Text>()!.text);
        F.Server.Faults.Refuse("message/mark", 1000, "The mailbox is busy");
        // Taken before both attempts. The later check for exactly 5,000 more therefore also shows
        // that the refused claim paid nothing.
        long chips = UserDataMgr.Instance.chips;
        Click(read.ui_Btn_Receive, "claim (refused)");
        Until(() => ConfirmShown, "the server's message");
        Assert.Equal("The mailbox is busy", ConfirmPanelControl.Instance.View.ui_Detail!.text);
        Click(ConfirmPanelControl.Instance.View.ui_Btn_Sure, "OK");
        // Checked straight after OK without a wait: dismissing the server's message must not take
        // the reading panel or its claim button with it.
        Assert.True(Open(read) && read.ui_Btn_Receive.gameObject.activeSelf, "the claim is still offered");
        Assert.Equal(0, gift.marked);
        Assert.True(ctl.IsHallMailRedPoint);

        // Claimed: the reward panel of the mail reason shows the chips, the mail is read.
        F.Server.Faults.Clear("message/mark");
        Click(read.ui_Btn_Receive, "claim");
        var award = CommonAwardControl.Instance.View;
        Until(() => Open(award), "the mail's reward panel");
        // By the time the reward panel is open the reading panel must be gone, so the same mail
        // cannot be claimed from it a second time.
        Assert.False(read.IsViewOpen);
        Assert.Equal(1, gift.marked);
        Assert.Equal(chips + 5_000, UserDataMgr.Instance.chips);
        Assert.Single(CommonAwardControl.Instance.Model.datalist, l => l.currency == 3 && l.amount == 5_000);
        // Uses the row object found before the claim, so it shows that the row already on screen
        // lost its red point, without the list being opened again.
        Assert.Null(list.RedPointOf(giftRow.transform.Find("Img_Message/Ts_RedPos")!));
        Click(award.ui_Btn_Close, "close the reward panel");

        // A mail without rewards is marked by its first tap; read, it can be deleted.
        int noticeIndex = ctl.Model.messageList.IndexOf(notice);
        Click(Row(list.ui_Ts_Scroll!, i => i == noticeIndex)!.GetComponent<Button>(), "the notice");
        Until(() => Open(read), "the notice opened");
        Assert.Equal(1, notice.marked);
        Assert.True(read.ui_Btn_Delete.gameObject.activeSelf);
        Click(read.ui_Btn_Delete, "delete");
        Until(() => !read.IsViewOpen, "the reading panel closes");
        // Comparing the ids shows which mail went: the gift stays although it has been read and
        // claimed, because only the notice was deleted.
        Assert.Equal(new[] { gift.id }, ctl.Model.messageList.Select(m => m.id));
        Until(() => Toasts().Contains(T("Text1039")), "the deletion's toast");
        Click(list.ui_Btn_Close, "close the list");
        Assert.False(HallRedPoint(Hall.ui_Btn_Message), "everything read: no red point");

        // A mail sent while the list is open appears in it, and its red point in the hall once closed.
        Click(Hall.ui_Btn_Message, "the mail button again");
        Until(() => Open(list), "the mail list");
        F.Server.SendMail(Me, "reward", "A prize for the weekend tables", (3, 700));
        // The model is waited for first and the row after it, because the list draws its cells
        // from the model and may do so in a later frame.
        Until(() => ctl.Model.messageList.Count == 2, "the pushed mail in the list");
        Until(() => list.ui_Ts_Scroll!.Cells.Count == 2, "its row");
        // The row shows the first 20 characters and three dots: "A prize for the weekend tables"
        // is cut after "week". Finding it at index 0 also shows that the new mail goes to the top
        // of the list.
        Assert.Equal("A prize for the week...", Row(list.ui_Ts_Scroll!, i => i == 0)!.transform.Find("Text_Content")!.gameObject.GetComponent<Text>()!.text);
        Click(list.ui_Btn_Close, "close the list");
        Assert.True(HallRedPoint(Hall.ui_Btn_Message));
    }

    /// <summary>
    /// Runs through two logins of one account with the server's sign-in clock moved on between
    /// them. Cards are counted from zero, so day 1 is card 0 and day 2 is card 1.
    /// </summary>
    [Fact]
    public void A_day_is_signed_once_with_its_award_and_the_next_day_on_the_servers_clock()
    {
        Start();
        Until(() => HallShown, "the hall");
        var sign = SignControl.Instance.View;
        Until(() => Open(sign), "the sign-in popup");
        // The popup must be the queue's running command and not merely open, since the award popup
        // takes its turn in the same queue after it.
        Assert.Equal(CommandEnum.SignView, CommandQueue.Instance.currCommand?.weight);
        Assert.True(HallRedPoint(Hall.ui_Btn_Bonus));
        Card(sign, 0, canSign: true, signed: false);
        long chips = UserDataMgr.Instance.chips;

        Click(sign.ui_Btn_Sign, "sign");
        var award = SignAwardControl.Instance.View;
        Until(() => Open(award), "the award popup");
        Assert.False(sign.IsViewOpen);
        Assert.Equal(CommandEnum.SignAwardView, CommandQueue.Instance.currCommand?.weight);
        // Day 1 has no extra reward, so one active row is expected; day 2 below has two.
        Assert.Single(Rows(award));
        // Waited for and not asserted at once, which allows the balance to arrive after the award
        // popup has opened.
        Until(() => UserDataMgr.Instance.chips == chips + 1_000, "the day's chips");
        Assert.False(HallRedPoint(Hall.ui_Btn_Bonus));
        Click(award.ui_Btn_Close, "close the award");
        Until(() => CommandQueue.Instance.currCommand == null, "the popup queue is done");

        // Opened again from the hall: today is signed, the button is off and sends nothing.
        Click(Hall.ui_Btn_Bonus, "the bonus button");
        Until(() => Open(sign), "the sign panel");
        Card(sign, 0, canSign: false, signed: true);
        Assert.False(sign.ui_Btn_Sign!.enabled);
        // The handler is called directly because clicking a disabled button would test only the
        // button. With nothing in flight afterwards, the handler itself must have refused.
        sign.On_Btn_Sign();
        Assert.Equal(0, NetManager.Instance.InFlight);
        Click(sign.ui_Btn_Close, "close");

        // The next day (the server's sign-in clock moved on), the next login offers day 2 with its extra reward.
        F.Server.SignInClock.Advance();
        Quit();
        Start();
        Until(() => HallShown, "the hall, the next day");
        // The client was quit and started again, so the view is taken afresh from its control; the
        // reference from the first run may point to a panel that is gone.
        sign = SignControl.Instance.View;
        Until(() => Open(sign), "the sign-in popup of day 2");
        Card(sign, 0, canSign: false, signed: true);
        Card(sign, 1, canSign: true, signed: false);
        Click(sign.ui_Btn_Sign, "sign day 2");
        award = SignAwardControl.Instance.View;
        Until(() => Open(award), "the award of day 2");
        // The order matters: the day's 2,000 of currency 3 comes first, then the extra reward of
        // 1.0 in currency 2.
        Assert.Equal(new[] { FuncExtend.GetMoneyStr(2_000, 3, NumberShowType.M), FuncExtend.GetMoneyStr(1.0, 2, NumberShowType.M) },
            Rows(award).Select(r => r.Find("Text_Num")!.gameObject.GetComponent<Text>()!.text));
    }

    /// <summary>
    /// The reply is sound apart from its day: seven days are configured and today is unsigned, so
    /// only the 9 in now_operate_day can be what stops the popup.
    /// </summary>
    [Fact]
    public void Sign_in_data_outside_the_seven_days_is_logged_and_offers_no_day_to_sign()
    {
        F.Server.Faults.ReplaceData("sign/config", JsonNode.Parse(
            "{\"config\":" + SevenDays() + ",\"info\":{\"is_sign_today\":0,\"now_operate_day\":9}}"));
        // The fault sits on the server the tests share, so it is removed even when an assertion
        // fails; otherwise later logins would get the same bad day.
        try
        {
            Start();
            Until(() => HallShown, "the hall");
            Until(() => Logged("outside 1 to 7"), "the refused day logged");
            // Until cannot prove that something stays away, so half a second passes in which a
            // wrongly queued popup would have shown itself.
            Idle(0.5);
            Assert.False(SignControl.Instance.View.IsViewOpen, "no sign-in popup");
            Assert.False(HallRedPoint(Hall.ui_Btn_Bonus));
            Click(Hall.ui_Btn_Bonus, "the bonus button");
            var sign = SignControl.Instance.View;
            Until(() => Open(sign), "the sign panel");
            Assert.False(sign.ui_Btn_Sign!.enabled);
            // All seven cards are looked at, which would also catch a day 9 that was wrapped or
            // clamped onto a valid card.
            Assert.DoesNotContain(Enumerable.Range(0, 7), i => sign.ui_Ts_Grid!.GetChild(i).Find("Ts_CanSign")!.gameObject.activeSelf);
        }
        finally { F.Server.Faults.Clear("sign/config"); }
    }

    /// <summary>
    /// Builds the configured days by multiplying: day 2 gets a streak of 2 and 2,000 of currency 3,
    /// day 7 gets 7,000. The extra rewards are left empty.
    /// </summary>
    private static string SevenDays() => "[" + string.Join(",", Enumerable.Range(1, 7).Select(d =>
        $"{{\"streak\":{d},\"reward\":[{{\"currency\":3,\"amount\":{d * 1000}}}],\"extra_reward\":[]}}")) + "]";

    /// <summary>
    /// Both marks are compared as one pair, so a failure message shows the whole state of the card.
    /// The index is the day minus one.
    /// </summary>
    private static void Card(SignView sign, int index, bool canSign, bool signed)
    {
        var card = sign.ui_Ts_Grid!.GetChild(index);
        Assert.Equal((canSign, signed), (card.Find("Ts_CanSign")!.gameObject.activeSelf, card.Find("Ts_Signed")!.gameObject.activeSelf));
    }

    /// <summary>
    /// Inactive children are left out, since a grid can hold rows that are not in use. The child
    /// order is kept, and the check of day 2's two amounts relies on it.
    /// </summary>
    private static List<Transform> Rows(SignAwardView award) =>
        Enumerable.Range(0, award.ui_Ts_Grid!.childCount).Select(i => (Transform)award.ui_Ts_Grid.GetChild(i)).Where(t => t.gameObject.activeSelf).ToList();

    [Fact]
    public void Both_leaderboards_show_the_own_row_and_a_board_is_filed_under_the_tab_that_asked_for_it()
    {
        Hall_with_the_sign_in_popup_closed();
        // Set before the board is asked for. The huge chip balance makes the player first on the
        // chips board, while 0.25 of money is too little for first place on the VIP board, so the
        // two tabs must show different ranks.
        F.Server.SetBalance(Me, 0.25, 0, 999_000_000_000);
        Click(Hall.ui_Btn_Rank, "the ranking button");
        var rank = RankControl.Instance.View;
        Until(() => Open(rank), "the leaderboard");
        var own = rank.ui_Ts_Item!;
        Assert.Equal(("1", UserDataMgr.Instance.name), (own.ui_Text_Rank!.text, own.ui_Text_PlayerName!.text));
        Assert.True(own.ui_Ts_Bg2!.gameObject.activeSelf);
        Assert.Equal(UserDataMgr.Instance.name, rank.ui_RankTop!.Find("Rank1/Text_PlayerName")!.gameObject.GetComponent<Text>()!.text);

        // The VIP board loads on its tab once; switching back and forth asks for nothing more.
        var vipTab = rank.ui_Ts_Grid!.GetChild(1).gameObject.GetComponent<Toggle>();
        Click(vipTab, "the VIP tab");
        // rankInfo is keyed by the tab's index, 0 for chips and 1 for VIP. A key that is present
        // lets the tab show its board without a request.
        Until(() => RankControl.Instance.rankInfo.ContainsKey(1) && NetManager.Instance.InFlight == 0, "the VIP board");
        Assert.Equal((int)CurrencyType.MoneyVip, rank.currCurrencyType);
        Assert.NotEqual("1", own.ui_Text_Rank.text);
        Click(rank.ui_Ts_Grid.GetChild(0).gameObject.GetComponent<Toggle>(), "back to chips");
        // Counted right after the click, while a request would still be on its way; zero means the
        // board came from rankInfo.
        Assert.Equal(0, NetManager.Instance.InFlight);
        Click(vipTab, "VIP again");
        Assert.Equal(0, NetManager.Instance.InFlight);
        Click(rank.ui_Btn_Close, "close");
        // Closing forgets both boards, so the next opening asks the server again. The replaced
        // reply below could not reach the panel otherwise.
        Assert.Empty(RankControl.Instance.rankInfo);

        // A reply that names another board is still the board of the tab that asked.
        F.Server.Faults.ReplaceData("rank/balance", JsonNode.Parse("""
            {"type":1,"rankList":[{"user_id":5,"name":"Ana","rank":1,"balance":77,"rewards_amount":0,"head_index":2}],"info":{"rank":0}}
            """));
        Click(Hall.ui_Btn_Rank, "the ranking button again");
        Until(() => Open(rank), "the leaderboard again");
        Assert.True(RankControl.Instance.rankInfo.ContainsKey(0));
        // The reply carries type 1 but tab 0 asked. Filed by its type it would fill key 1, and the
        // VIP tab would then show Ana's chips board without asking.
        Assert.False(RankControl.Instance.rankInfo.ContainsKey(1));
        Assert.Equal("Ana", rank.ui_RankTop.Find("Rank1/Text_PlayerName")!.gameObject.GetComponent<Text>()!.text);
        // The reply ranks one player, so second place has no data and must show a dash, not the
        // name left from the earlier board.
        Assert.Equal("-", rank.ui_RankTop.Find("Rank2/Text_PlayerName")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal("-", own.ui_Text_Rank.text); // not ranked on it: the own data, rank "-"
        F.Server.Faults.Clear("rank/balance");
    }

    /// <summary>
    /// Joins a table by quick match, scripts one winning hand and follows the award from the
    /// client's model to the reveal, the server's pool, the ledger and the winners list. The
    /// listener keeps the player in every hand, because a fold would lose the scripted cards.
    /// </summary>
    [Fact]
    public void A_hand_that_wins_the_jackpot_reveals_its_cards_pays_the_award_and_the_counter_follows_the_pool()
    {
        Hall_with_the_sign_in_popup_closed();
        var table = SceneTexasPokerControl.Instance;
        // The player checks or calls every turn.
        MsgCenter.AddListener<string>(10009, text =>
        {
            // A text that does not parse leaves turn null, acting becomes null with it, and the
            // listener returns without playing.
            var turn = GameJson.Parse<SC_GAME_HANDLE_PLAYER>(text, out _)?.data;
            var acting = turn?.player?.Find(p => p != null && p.index == turn.index);
            if (acting == null || acting.user_id != Me) return;
            // With a highest bet of 40 and 10 already in, 30 is to call. A stack of 100 calls 30;
            // a stack of 30 or less goes all-in with what it has; with nothing to call the player
            // checks.
            double toCall = turn!.max_bet_on - acting.bet_on;
            double stack = acting.balance.ToDoubleExt();
            var (handle, amount) = toCall <= 0 ? (EnumGameHandle.Operate_Check, 0.0)
                : stack > toCall ? (EnumGameHandle.Operate_Call, toCall) : (EnumGameHandle.Operate_AllIn, stack);
            // The answer is sent from a timer a moment later, so it does not leave from inside the
            // handling of the message that announced the turn.
            TimeInfoManager.Instance.AddTimer(0.05f, () => table.CS_GAME_OPERATION(handle, amount, EnumCsOperation.self, 0));
        });
        Click(HallRows()[0].GetComponent<Button>(), "the chip-room card");
        Until(() => Open(TexasVipRoomControl.Instance.View), "the room list");
        Click(TexasVipRoomControl.Instance.View.ui_Btn_QuickMatch, "quick match");
        Until(() => SceneMgr.Instance.CurrSceneEnum == EnumScene.GAME_TexasPoker && table.ViewIns.IsStarted, "the table");
        var view = table.ViewIns;
        // Sitting down brings the pool to the counter.
        Until(() => view.luckyPotBtnCmp!.Shown.Trim() == F.Server.JackpotPool.ToString(System.Globalization.CultureInfo.InvariantCulture), "the pool on the counter");
        long pool = F.Server.JackpotPool;

        // The next hand gives the player four tens; two bots hold full houses and play it to the end.
        Until(() => table.Model.Users?.Count(u => !u.IsEmpty && u.user_id != Me) >= 2, "the bots seated");
        // The script names two opponents, hence the wait for both. On the board Tc Th 2s 7d 9h, Ts
        // Td makes four tens, 2c 2d makes twos full of tens and 7c 7s makes sevens full of tens.
        var bots = table.Model.Users!.Where(u => !u.IsEmpty && u.user_id != Me).Select(u => u.user_id).ToList();
        ((GameHub)F.Server.Tables).Faults.ScriptNextHand("Tc Th 2s 7d 9h", null, (Me, "Ts Td"), (bots[0], "2c 2d"), (bots[1], "7c 7s"));
        // The script applies to the next hand, so the hand in progress has to finish first; the
        // limit is raised to 90 for that.
        Until(() => table.Model.LuckyPotselfGetAwardPool != null, "the jackpot award", 90);
        var won = table.Model.LuckyPotselfGetAwardPool!;
        // Card type 8 pays 50,000, the same pairing the rules panel shows as 50K further down.
        Assert.Equal((8, 50_000L, 5), (won.card_type, won.reward_amount, won.cards!.Count));
        Until(() => view.ui_PrizePool!.activeSelf, "the award's reveal", 30);
        Assert.Contains(FuncExtend.GetBigNumMoney(50_000L, 2, false), view.luckyPotCmp!.ui_TextPrizePool!.text);
        Until(() => view.luckyPotCmp.cards.All(c => c.gameObject?.activeSelf == true), "the five cards turned", 10);

        // Paid with its ledger row; the pool lost the award (and gained the hand's share) and the counter shows it.
        long after = F.Server.JackpotPool;
        // The hand's own share flows in while the award flows out, so the fall is given as a
        // range. From a pool of 1,000,000 the result may lie between 950,000 and 960,000.
        Assert.InRange(after, pool - 50_000, pool - 40_000);
        Until(() => view.luckyPotBtnCmp!.Shown.Trim() == after.ToString(System.Globalization.CultureInfo.InvariantCulture), "the counter follows the pool");
        // Sums the player's jackpot rows instead of reading one, so an award booked twice would
        // give 100,000 and fail. With no row at all coalesce gives 0, not a null.
        long paid = F.Server.State.Db.Read(c => (long)(Convert.ToInt64(DevServer.State.Database.Scalar(c, null,
            "SELECT coalesce(sum(chips), 0) FROM ledger WHERE user_id = $u AND reason = 'jackpot'", ("$u", Me)))));
        Assert.Equal(50_000, paid);

        // The jackpot button, back with the next hand, opens the panel on its rules; the winners list the win.
        var potButton = view.ui_btnLuckypot!;
        Until(() => potButton.activeInHierarchy, "the jackpot button again", 30);
        Click(potButton.GetComponent<Button>(), "the jackpot button");
        var pot = LuckyPotControl.Instance.View;
        Until(() => Open(pot), "the jackpot panel");
        Assert.True(pot.ui_Ts_RulesPanel!.gameObject.activeSelf);
        Assert.Equal(new[] { (CollectionControl.GetCardTypeName(10), "1M"), (CollectionControl.GetCardTypeName(9), "200K"), (CollectionControl.GetCardTypeName(8), "50K") },
            pot.viewItemList.Select(r => (r.text_Name!.text, r.percentText!.text)));
        Click(pot.ui_Tog_Winners, "the winners tab");
        Until(() => pot.ranklist.Count > 0 && pot.ui_Ts_Scroll!.Cells.Count > 0, "the winners");
        var top = pot.ui_Ts_Scroll!.Cells[0].gameObject.GetComponent<LuckyPotItem>()!;
        // First place is marked by its picture, so its rank text is empty.
        Assert.Equal((UserDataMgr.Instance.name, true, ""), (top.Text_PlayerName!.text, top.Img_RankTop1!.gameObject.activeSelf, top.Text_Rank!.text));
        Assert.Equal(FuncExtend.GetMoneyStr(50_000, 3, NumberShowType.M), top.Text_WinAmount!.text);
        // Closed and opened again: the rules come from the kept reply, the winners are asked for again.
        Click(pot.ui_Btn_Close, "close the jackpot panel");
        Assert.Null(LuckyPotControl.Instance.luckyPotRankInfo);
        Click(potButton.GetComponent<Button>(), "the jackpot button again");
        Until(() => Open(pot), "the jackpot panel again");
        Assert.Equal(0, NetManager.Instance.InFlight);
        pot.ui_Tog_Winners!.isOn = true;
        // The toggle is set through isOn, not by a click, so the new request is still in flight
        // when it is counted here.
        Assert.Equal(1, NetManager.Instance.InFlight);
        Until(() => LuckyPotControl.Instance.luckyPotRankInfo != null, "the winners asked for again");
        table.LeaveTable();
        Until(() => HallShown, "back in the hall");
    }
}
