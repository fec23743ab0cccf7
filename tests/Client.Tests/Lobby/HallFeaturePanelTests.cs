/*
 * Checks what the mail row, the sign-in panel and the leaderboard show for data built in the test.
 * The mail texts come from static helpers and need no panel. For the other two, the test puts a
 * message into the control singleton (signMsg, or rankInfo with chips at 0 and VIP at 1), opens
 * the view, waits until it is visible and then reads the scene objects. The data must be in place
 * before the view is shown or refreshed, since that is when it is drawn.
 */
using System.Globalization;
using Client.Tests.UI.Framework;
using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.UI;

namespace Client.Tests.Lobby;

/// <summary>The mail row's texts, the sign panel's days and the leaderboard's podium, list and own
/// row, from scripted data (no server).</summary>
[Collection(Client.Tests.Resources.ClientStaticCollection.Name)]
public sealed class HallFeaturePanelTests : PanelTestBase
{
    /// <summary>
    /// A fixed culture, so that the expected texts don't depend on the machine's regional settings.
    /// </summary>
    private static readonly CultureInfo En = CultureInfo.GetCultureInfo("en-US");

    [Theory]
    // the same date: its time of day
    [InlineData(2026, 3, 15, 22, 2026, 3, 15, 9, 10, "9:00:00")]
    // the same day of the month, a month earlier: its date, not a time of day
    [InlineData(2026, 3, 15, 22, 2026, 2, 15, 23, 10, "2/15/2026")]
    // the day before, sent in milliseconds
    [InlineData(2026, 3, 15, 0, 2026, 3, 14, 23, 13, "3/14/2026")]
    public void A_mail_shows_its_time_of_day_only_when_it_was_sent_on_todays_date(int y, int mo, int d, int h, int sy, int smo, int sd, int sh, int digits, string shown)
    {
        var offset = TimeTool.CurrTimeZoneOffset;
        var now = new DateTime(y, mo, d, h, 0, 0);
        // The sent time is given as local wall-clock time; taking the offset away makes it UTC.
        // With an offset of -3 hours, 9:00 becomes 12:00 UTC, which TimeText must turn back into
        // 9:00.
        long sent = new DateTimeOffset(new DateTime(sy, smo, sd, sh, 0, 0) - offset, TimeSpan.Zero).ToUnixTimeSeconds();
        if (digits == 13) sent *= 1000;
        // Only the start is compared, which leaves open what follows the time, such as an AM mark.
        Assert.StartsWith(shown, MailItemNew.TimeText(sent, now, En));
    }

    /// <summary>
    /// The limit is on the text before the dots: 20 characters pass unchanged, while 21 lose the
    /// last one and gain "...".
    /// </summary>
    [Theory]
    [InlineData("12345678901234567890", "12345678901234567890")]
    [InlineData("123456789012345678901", "12345678901234567890...")]
    [InlineData(null, "")]
    public void A_mail_row_shows_twenty_characters_of_its_text(string? text, string shown) => Assert.Equal(shown, MailItemNew.Preview(text));

    /// <summary>
    /// Seven days, day d paying d * 1,000 of currency 3. The day is not checked here, so that a
    /// test can pass one outside the cycle.
    /// </summary>
    private static SC_SignMsg Sign(int day, bool signed) => new()
    {
        config = Enumerable.Range(1, 7).Select(d => new SignConfig { streak = d, reward = [new CurrencyItem(3, d * 1_000)] }).ToList(),
        info = new SignInfo { now_operate_day = day, is_sign_today = signed ? 1 : 0 },
    };

    private Holdem.Lobby.SignView OpenSign(SC_SignMsg msg)
    {
        // The control outlives a single opening, so a view that is already open is refreshed with
        // the new message instead of being shown again.
        SignControl.Instance.signMsg = msg;
        var v = SignControl.Instance.View;
        if (v.IsViewOpen) v.Refresh();
        else SignControl.Instance.ShowView(null);
        Until(() => v.IsViewVisible(), "the sign panel");
        return v;
    }

    /// <summary>
    /// Progress follows the days signed, not the current day: day 7 unsigned has six signed and
    /// stands at 0.85. The fill is compared to three decimals, so 0.42 is not the same as 3/7,
    /// which is 0.429.
    /// </summary>
    [Theory]
    // day, signed today, the card that can be signed (0 none), the cards signed, progress, bonus days signed, button on
    [InlineData(1, false, 1, "", 0f, "", true)]
    [InlineData(3, true, 0, "1,2,3", 0.42f, "2,3", false)]
    [InlineData(7, false, 7, "1,2,3,4,5,6", 0.85f, "2,3,5", true)]
    [InlineData(7, true, 0, "1,2,3,4,5,6,7", 1f, "2,3,5,7", false)]
    // a day outside the cycle: logged, nothing can be signed
    [InlineData(9, false, 0, "", 0f, "", false)]
    public void The_sign_panel_marks_the_days_signed_and_the_one_to_sign(int day, bool signed, int canSign, string signedDays, float progress, string bonusSigned, bool buttonOn)
    {
        var v = OpenSign(Sign(day, signed));
        var cards = Enumerable.Range(0, 7).Select(i => v.ui_Ts_Grid!.GetChild(i)).ToList();
        // FindIndex answers -1 when no card is marked, so adding 1 gives either the day's number
        // or the table's 0 for none.
        Assert.Equal(canSign, cards.FindIndex(c => c.Find("Ts_CanSign")!.gameObject.activeSelf) + 1);
        Assert.Equal(signedDays, string.Join(",", Enumerable.Range(1, 7).Where(d => cards[d - 1].Find("Ts_Signed")!.gameObject.activeSelf)));
        Assert.Equal("Day 7", cards[6].Find("Text_Day")!.gameObject.GetComponent<Text>()!.text);
        Assert.True(cards[6].rect.height > cards[5].rect.height, "day 7 is made from its own, taller template");
        Assert.Equal(progress, v.ui_Img_Progress!.fillAmount, 3);
        // Markers are matched to days by position: marker i belongs to the day at listAward[i],
        // not to day i + 1.
        var markers = v.listAward.Select((d, i) => (d, on: v.ui_Ts_AdditionAward!.GetChild(i).Find("IconSigned")!.gameObject.activeSelf));
        Assert.Equal(bonusSigned, string.Join(",", markers.Where(m => m.on).Select(m => m.d)));
        Assert.Equal(buttonOn, v.ui_Btn_Sign!.enabled);
        // The red point and the button must agree: both are on only while there is a valid day
        // left to sign.
        Assert.Equal(buttonOn, SignControl.Instance.IsRedPoint());
        Assert.Equal(day is < 1 or > 7, SignControl.Problem(SignControl.Instance.signMsg) != null);
    }

    [Fact]
    public void The_sign_panels_day_cards_stand_in_two_aligned_rows_with_day_7_spanning_both()
    {
        var v = OpenSign(Sign(3, false));
        // Each card's edges in the grid: left, right, top, bottom.
        var edges = Enumerable.Range(0, 7).Select(i =>
        {
            // The rect is relative to the card's own pivot; adding the local position brings all
            // seven cards into the grid's space, where y grows upwards.
            var c = (RectTransform)v.ui_Ts_Grid!.GetChild(i);
            var p = c.localPosition;
            return (l: p.X + c.rect.xMin, r: p.X + c.rect.xMax, t: p.Y + c.rect.yMax, b: p.Y + c.rect.yMin);
        }).ToList();
        // Days 1 to 3 form the upper row and days 4 to 6 the lower, so day i + 1 stands over day i
        // + 4. A bottom edge higher than the other's top edge also rules out an overlap.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(Math.Abs(edges[i].l - edges[i + 3].l) < 1, $"day {i + 1} starts at {edges[i].l}, day {i + 4} at {edges[i + 3].l}");
            Assert.True(edges[i].b > edges[i + 3].t, $"day {i + 1} stands above day {i + 4}");
        }
        Assert.True(Math.Abs(edges[0].t - edges[6].t) < 1 && Math.Abs(edges[3].b - edges[6].b) < 1,
            $"day 7 spans {edges[6].t} to {edges[6].b}, the rows {edges[0].t} to {edges[3].b}");
        Assert.True(edges[6].l > edges[2].r, "day 7 stands right of the rows");
    }

    [Fact]
    public void Sign_in_data_without_seven_days_or_a_reward_is_refused()
    {
        var short6 = Sign(2, false);
        short6.config!.RemoveAt(6);
        var noReward = Sign(2, false);
        // Index 3 is day 4, the number the message below has to name.
        noReward.config![3].reward = [];
        Assert.Contains("6 days", SignControl.Problem(short6));
        Assert.Contains("day 4 has no reward", SignControl.Problem(noReward));
        // The same data left unaltered passes, so the refusals above come from the two
        // alterations.
        Assert.Null(SignControl.Problem(Sign(2, false)));
    }

    /// <summary>
    /// Builds ranks 1 to count with falling balances. The own rank is stored apart from the list
    /// and may lie outside it: Board(3, 3, 41) has three entries and a player ranked 41, and rank 0
    /// stands for not ranked. The player's id enters the list only when me is given and ownRank is
    /// within count.
    /// </summary>
    private static SC_RankInfo Board(int type, int count, int ownRank, long me = 0) => new()
    {
        type = type,
        rankList = Enumerable.Range(1, count).Select(r => new RankItemInfo
        {
            user_id = r == ownRank && me != 0 ? (int)me : 100 + r, name = "P" + r, rank = r, balance = 1_000_000 - r, head_index = r,
        }).ToList(),
        info = new RankSelfInfo { rank = ownRank },
    };

    private RankView OpenRank(SC_RankInfo chips, SC_RankInfo vip)
    {
        var ctl = RankControl.Instance;
        ctl.rankInfo[0] = chips;
        ctl.rankInfo[1] = vip;
        ctl.ShowView(null);
        Until(() => ctl.View.IsViewVisible(), "the leaderboard");
        return ctl.View;
    }

    private static string Text(Transform t, string path) => t.Find(path)!.gameObject.GetComponent<Text>()!.text;

    [Fact]
    public void The_leaderboard_fills_the_podium_lists_the_rest_and_draws_the_own_row_from_the_board_or_the_own_data()
    {
        var u = UserDataMgr.Instance;
        u.UserID = 777;
        u.name = "Me";
        // These values differ from the board's entries, so the own row's text tells which source
        // it was drawn from.
        u.chips = 4_000;
        u.money = 10;
        u.bonus = 2.5;
        // Chips: ten entries, the player fifth in it; VIP: two entries, the player not ranked.
        var v = OpenRank(Board(3, 10, 5, me: 777), Board(1, 2, 0));
        var top = v.ui_RankTop!;
        Assert.Equal(new[] { "P1", "P2", "P3" }, new[] { 1, 2, 3 }.Select(p => Text(top, $"Rank{p}/Text_PlayerName")));
        Assert.True(v.ui_Ts_Scroll!.gameObject.activeSelf);
        // Ten entries less the three on the podium.
        Assert.Equal(7, v.datalist2.Count);
        // The panel can be visible before the list has made its rows, so they are waited for
        // separately.
        Until(() => v.ui_Ts_Scroll.Cells.Count > 0, "the list's rows");
        var first = v.ui_Ts_Scroll.Cells[0].gameObject.GetComponent<RankItem>()!;
        Assert.Equal(("4", "P4"), (first.ui_Text_Rank!.text, first.ui_Text_PlayerName!.text));
        Assert.False(first.ui_Ts_Bg2!.gameObject.activeSelf);
        var own = v.ui_Ts_Item!;
        Assert.Equal(("5", "P5"), (own.ui_Text_Rank!.text, own.ui_Text_PlayerName!.text)); // the board's entry
        Assert.True(own.ui_Ts_Bg2!.gameObject.activeSelf && own.ui_Text_MoneyAmount_Self!.gameObject.activeSelf);

        // Switches to the VIP board. With two entries the third podium place shows dashes, and the
        // list is hidden because nothing is left for it.
        v.Refresh(1);
        Assert.Equal("-", Text(top, "Rank3/Text_PlayerName"));
        Assert.Equal("-", Text(top, "Rank3/Text_MoneyAmount"));
        Assert.False(v.ui_Ts_Scroll.gameObject.activeSelf);
        // Without a rank the row falls back on the player's own data: 12.5 is the money, 10, plus
        // the bonus, 2.5.
        Assert.Equal(("-", "Me", FuncExtend.GetMoneyStr(12.5, 1, NumberShowType.M)),
            (own.ui_Text_Rank.text, own.ui_Text_PlayerName.text, own.ui_Text_MoneyAmount_Self.text));

        // Ranked, but outside the list: the rank with the own data.
        RankControl.Instance.rankInfo[0] = Board(3, 3, 41);
        v.Refresh(0);
        Assert.Equal(("41", "Me", FuncExtend.GetMoneyStr(4_000, 3, NumberShowType.M)),
            (own.ui_Text_Rank.text, own.ui_Text_PlayerName.text, own.ui_Text_MoneyAmount_Self.text));
        RankControl.Instance.CloseView();
        // Closing empties the boards, so they must be filled again before the next opening.
        Assert.Empty(RankControl.Instance.rankInfo);
    }
}
