/*
 * Drives the in-table panels (menu, hand chart, carry-in, chat, result popups) through a headless
 * client: a test sets static table and user state, shows a panel through its control, waits with
 * Until for the view to be visible, then clicks real screen positions. Results are read from view
 * fields, from the model, or from the log lines of sent messages. The controls, table model and
 * user data are shared singletons, so each test sets the values its assertions depend on before
 * showing the panel. Opening is awaited, while closing is asserted straight after the click and so
 * must take effect within it. The last theory calls the rounding rule directly, with no panel.
 */
using System.Globalization;
using Client.Tests.Resources;
using Client.Tests.UI.Framework;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.Sdk;
using Holdem.Table;
using Holdem.UI;

namespace Client.Tests.Table.Panels;

/// <summary>The panels over the table, opened from their packed layouts, used by clicks and closed,
/// headless. What they send is read from the client's log of sent game messages.</summary>
[Collection(ClientStaticCollection.Name)]
public sealed class InTablePanelsTests : PanelTestBase
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so this static flag is set again before
    /// each one. Sent can only see messages that reach the log.
    /// </summary>
    public InTablePanelsTests() => LogUtils.isDebug = true;

    /// <summary>
    /// Clicks the centre of the button's screen area instead of invoking its handler, so layout and
    /// hit testing are exercised too. The active check comes first so that a hidden button fails by
    /// name and not as a click that lands on nothing.
    /// </summary>
    private void Press(Button? b)
    {
        Assert.NotNull(b);
        Assert.True(b!.gameObject.activeInHierarchy, b.gameObject.name + " is not shown");
        Host.Click(HeadlessHost.ScreenCenterOf(b.gameObject));
    }

    /// <summary>
    /// Matches the log prefix "cs_" plus the message name and "=&gt;", so CS_CHAT is looked up as
    /// "cs_CS_CHAT=&gt;". Lines come back in log order, which lets callers use Last for the newest
    /// send.
    /// </summary>
    private List<string> Sent(string name) => Logs.Select(l => l.text).Where(t => t.Contains("cs_" + name + "=>")).ToList();

    private static SceneTexasPokerModule Table => SceneTexasPokerControl.Instance.Model;

    [Fact]
    public void The_menu_opens_the_chart_and_the_carry_in_panel_and_closes_beside_itself()
    {
        var menu = ModuleUIMenuControl.Instance.View;
        ModuleUIMenuControl.Instance.ShowView();
        Until(() => menu.IsViewVisible(), "the menu");
        Assert.Same(CanvasMgr.instance!.MIDDLE, menu.gameObject!.transform.parent);
        Assert.Equal((Text("Text50068"), Text("Text50069"), Text("Text50126")), (menu.ui_TextLobby!.text, menu.ui_TextTableRules!.text, menu.ui_TextCarryMoney!.text));
        Assert.False(menu.ui_item_standup!.gameObject.activeInHierarchy);
        Assert.False(menu.ui_item_switch_table!.gameObject.activeInHierarchy);

        Press(menu.ui_item_table_rules);
        var chart = ModuleHandsRankingControl.Instance.View;
        Until(() => chart.IsViewVisible(), "the chart");
        Assert.False(menu.IsViewOpen);
        var rows = Enumerable.Range(0, chart.ui_Grid!.childCount).Select(i => chart.ui_Grid.GetChild(i).Find("Text")!.GetComponent<Text>()!.text).ToList();
        // Row texts run downwards in id: row 0 shows Text10143 and row 9 shows Text10134.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => Text("Text" + (10143 - i))), rows);
        // The sprite gets its own wait because the view can count as visible before its title
        // picture is set.
        Until(() => chart.ui_bgTitle!.sprite != null, "the title picture");
        Press(chart.ui_ButtonClose);
        Assert.False(chart.IsViewOpen);

        ModuleUIMenuControl.Instance.ShowView();
        Until(() => menu.IsViewVisible(), "the menu again");
        Press(menu.ui_item_CarryMoney);
        Until(() => ModuleUICarryChipsControl.Instance.View.IsViewVisible(), "the carry-in panel");
        Assert.False(menu.IsViewOpen);
        Press(ModuleUICarryChipsControl.Instance.View.ui_BtnClose);

        ModuleUIMenuControl.Instance.ShowView();
        Until(() => menu.IsViewVisible(), "the menu a third time");
        // A point outside the menu's items: the click presses no button, yet must still dismiss
        // the menu.
        Host.Click(new System.Numerics.Vector2(1000, 500));
        Assert.False(menu.IsViewOpen);
    }

    [Fact]
    public void The_lobby_item_reports_the_room_type_and_leaves_a_table_where_the_player_is_alone_without_asking()
    {
        // Starting in the table scene makes the final HALL assertion prove that the click changed
        // the scene.
        SceneMgr.Instance.LoadScene(EnumScene.GAME_TexasPoker);
        Table.PokerRoomType = EnumPokerRoomType.VIP;
        var menu = ModuleUIMenuControl.Instance.View;
        ModuleUIMenuControl.Instance.ShowView();
        Until(() => menu.IsViewVisible(), "the menu");
        Press(menu.ui_item_lobby);
        var leave = SdkStandIns.Calls.Last(c => c.Service == "attribution" && c.Call == "track" && c.Name == "leave_game");
        Assert.Equal(("leave_game", "1"), (leave.Name, leave.Properties!["type"]));
        Assert.False(menu.IsViewOpen);
        Assert.False(ConfirmPanelControl.Instance.View.IsViewOpen);
        Assert.Equal(EnumScene.HALL, SceneMgr.Instance.CurrSceneEnum);
    }

    /// <summary>
    /// The slider share runs from the minimum to the player's chips, then drops to a whole big
    /// blind. With 2000, 35000 and a blind of 200, share 0.5 gives 2000 + 16500 = 18500, which
    /// becomes 18400.
    /// </summary>
    [Theory]
    [InlineData(1f, 35000)]
    [InlineData(0.5f, 18400)]
    [InlineData(0f, 2000)]
    public void The_carry_in_chooses_whole_big_blinds_between_the_minimum_and_the_players_chips(float share, double want)
    {
        Table.PokerRoomType = EnumPokerRoomType.BET;
        (Table.PlayerConsumeMin, Table.PlayerConsumeMax, Table.RoomSmallBlind, Table.RoomBigBlind) = (2000, 100000, 100, 200);
        UserDataMgr.Instance.chips = 35000;
        var carry = ModuleUICarryChipsControl.Instance.View;
        // Opens the panel twice, cancelling only the first time, to show that reopening returns
        // the slider to full. The listener count after the loop catches a handler added again on
        // each opening, and the panel stays open for the steps below.
        for (int open = 0; open < 2; open++)
        {
            ModuleUICarryChipsControl.Instance.ShowView();
            Until(() => carry.IsViewVisible(), "the carry-in panel");
            Assert.Equal(1f, carry.ui_SliderHandle!.value);
            Assert.Equal(35000, ModuleUICarryChipsControl.Instance.Model.MoneySend);
            if (open == 0) Press(carry.ui_BtnCancle);
        }
        Assert.Equal(1, carry.ui_SliderHandle!.onValueChanged.ListenerCount);
        Assert.Equal(("100 / 200", "2K", "35K"), (carry.ui_TextHeadValue!.text, carry.ui_TextMin!.text, carry.ui_TextMax!.text));
        Assert.Equal(Text("Text50186").ToUpperInvariant(), carry.ui_Text_Title!.text);
        Assert.False(carry.ui_TextNotice!.gameObject.activeSelf);

        carry.ui_SliderHandle.value = share;
        Assert.Equal(want, ModuleUICarryChipsControl.Instance.Model.MoneySend);
        Press(carry.ui_BtnOk);
        Assert.False(carry.IsViewOpen);
        var sent = Assert.Single(Sent("CS_PLAYER_UPDATE_WANT"));
        Assert.Contains("\"type\":10014", sent);
        Assert.Contains("\"want\":" + want.ToString(CultureInfo.InvariantCulture), sent);
    }

    [Fact]
    public void A_vip_carry_in_keeps_its_decimals_under_any_culture()
    {
        // The Brazilian culture writes 2.6 as "2,6", which would corrupt the number in the
        // message. The finally block restores the thread's culture so that later tests on it are
        // unaffected.
        var culture = Thread.CurrentThread.CurrentCulture;
        Thread.CurrentThread.CurrentCulture = new CultureInfo("pt-BR");
        try
        {
            Table.PokerRoomType = EnumPokerRoomType.VIP;
            (Table.PlayerConsumeMin, Table.PlayerConsumeMax, Table.RoomSmallBlind, Table.RoomBigBlind) = (2.4, 100, 0.1, 0.2);
            UserDataMgr.Instance.money = 10;
            UserDataMgr.Instance.bonus = 0.35;
            var carry = ModuleUICarryChipsControl.Instance.View;
            ModuleUICarryChipsControl.Instance.ShowView();
            Until(() => carry.IsViewVisible(), "the carry-in panel");
            // Money and bonus count together in a VIP room: 10 + 0.35 = 10.35, rounded down to a
            // multiple of 0.2, is 10.2.
            Assert.Equal(10.2, ModuleUICarryChipsControl.Instance.Model.MoneySend);
            carry.ui_SliderHandle!.value = 0.05f;
            // Five percent of the way up from 2.4 lands just under 2.8, so the amount drops to
            // 2.6.
            Assert.Equal(2.6, ModuleUICarryChipsControl.Instance.Model.MoneySend);
            Press(carry.ui_BtnOk);
            Assert.Contains("\"want\":2.6", Assert.Single(Sent("CS_PLAYER_UPDATE_WANT")));
        }
        finally { Thread.CurrentThread.CurrentCulture = culture; }
    }

    [Theory]
    [InlineData(EnumPokerRoomType.BET, "Text50133")]
    [InlineData(EnumPokerRoomType.VIP, "Text50134")]
    public void Funds_below_the_entry_minimum_show_a_notice_and_send_nothing(EnumPokerRoomType room, string notice)
    {
        Table.PokerRoomType = room;
        (Table.PlayerConsumeMin, Table.PlayerConsumeMax, Table.RoomBigBlind) = (2000, 100000, 200);
        // Both balances sit below the 2000 minimum, so the room type decides only which notice
        // text appears.
        UserDataMgr.Instance.chips = 1000;
        UserDataMgr.Instance.money = 1000;
        var carry = ModuleUICarryChipsControl.Instance.View;
        ModuleUICarryChipsControl.Instance.ShowView();
        Until(() => carry.IsViewVisible(), "the carry-in panel");
        Assert.True(carry.ui_TextNotice!.gameObject.activeInHierarchy);
        Assert.Equal(Text(notice), carry.ui_TextNotice.text);
        Assert.False(carry.ui_BtnOk!.interactable);
        Host.Click(HeadlessHost.ScreenCenterOf(carry.ui_BtnOk.gameObject));
        // Calls the handler directly after the click on the disabled button, so the refusal must
        // also hold in the handler itself.
        carry.OnClickOk();
        Assert.True(carry.IsViewOpen);
        Assert.Empty(Sent("CS_PLAYER_UPDATE_WANT"));
        Press(carry.ui_BtnCancle);
        Assert.False(carry.IsViewOpen);
    }

    [Fact]
    public void Each_chat_phrase_sends_its_own_type_and_the_panel_stays_open()
    {
        UserDataMgr.Instance.UserID = 4242;
        var chat = ModuleUIChatControl.Instance.View;
        ModuleUIChatControl.Instance.ShowView();
        Until(() => chat.IsViewVisible(), "the chat panel");
        Assert.Equal(ModuleUIChatView.Phrases.Select(p => p.Phrase), chat.Items.Select(i => i.ui_Text!.text));
        for (int i = 0; i < chat.Items.Count; i++)
        {
            Press(chat.Items[i].ui_ButtonGoodCard);
            // The type is the phrase's position plus one, so the first phrase sends 1 and the
            // eighth sends 8. Last picks the newest message, as earlier ones stay in the log.
            Assert.Contains($"\"chatType\":{i + 1},\"userFrom\":4242,\"userTo\":-1", Sent("CS_CHAT").Last());
        }
        // One message per phrase in total, so a click that sent twice would fail here.
        Assert.Equal(8, Sent("CS_CHAT").Count);
        Assert.True(chat.IsViewOpen);
        Press(chat.ui_close);
        Assert.False(chat.IsViewOpen);
    }

    [Fact]
    public void The_result_popups_show_their_amount_and_close_on_ok_or_after_ten_seconds()
    {
        var win = ModuleGameresultWinTexasPokerControl.Instance;
        win.Show("1,000", "Nice hand");
        Until(() => win.View.IsViewVisible(), "the win popup");
        // The win popup puts the plus sign in front itself, whereas the lose popup shows its
        // amount exactly as passed.
        Assert.Equal(("+1,000", "Nice hand"), (win.View.ui_TextAdd!.text, win.View.ui_TextTips!.text));
        Press(win.View.ui_BtnConfirm);
        Assert.False(win.View.IsViewOpen);

        var lose = ModuleGameresultLoseTexasPokerControl.Instance;
        lose.Show("-500", "");
        Until(() => lose.View.IsViewVisible(), "the lose popup");
        Assert.Equal("-500", lose.View.ui_TextAdd!.text);
        // The two advances bracket the timeout: still open after 9.5 seconds, closed after 10.5.
        Host.Advance(9.5);
        Assert.True(lose.View.IsViewOpen);
        Host.Advance(1);
        Assert.False(lose.View.IsViewOpen);
    }

    [Fact]
    public void Leaving_the_table_scene_closes_the_open_panels()
    {
        SceneMgr.Instance.LoadScene(EnumScene.GAME_TexasPoker);
        ModuleUIChatControl.Instance.ShowView();
        ModuleHandsRankingControl.Instance.ShowView();
        Until(() => ModuleUIChatControl.Instance.View.IsViewVisible() && ModuleHandsRankingControl.Instance.View.IsViewVisible(), "two panels");
        SceneMgr.Instance.LoadScene(EnumScene.HALL);
        // No wait follows the scene load, so the panels must be closed by the time LoadScene
        // returns.
        Assert.False(ModuleUIChatControl.Instance.View.IsViewOpen);
        Assert.False(ModuleHandsRankingControl.Instance.View.IsViewOpen);
    }

    /// <summary>
    /// Arguments are funds, minimum and big blind. 12000 rounds to itself but is lifted to the
    /// 20000 minimum, and a zero blind yields 0 even with a minimum of 1. The 3.0 by 0.2 case
    /// guards against floating-point loss: a plain double remainder there is almost 0.2, which
    /// would wrongly give 2.8.
    /// </summary>
    [Theory]
    [InlineData(35600, 20000, 1000, 35000)]
    [InlineData(12000, 20000, 1000, 20000)]
    [InlineData(3.0, 0.2, 0.2, 3.0)]
    [InlineData(5, 1, 0, 0)]
    public void Carry_amounts_round_down_to_the_big_blind_but_not_below_the_minimum(double enter, double min, double bb, double expected) =>
        Assert.Equal(expected, PokerTools.GetMoneyCarry(enter, min, bb));
}
