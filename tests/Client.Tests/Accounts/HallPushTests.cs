/*
 * Feeds hall pushes straight into MsgHandleMgr, without a server, and checks the chips, award
 * popups, balance tips and stored messages that result. A balance push carries the new total, and
 * the amount shown is its difference from the current chips. Each step therefore starts from the
 * chips the previous one left, and the order matters.
 */
using System.Text.Json;
using Holdem.Core;
using Holdem.Net;

namespace Client.Tests.Accounts;

public class HallPushTests : AccountsTestBase
{
    /// <summary>
    /// The value is pasted in as raw JSON, so a text value would need its own quotes. Clone keeps
    /// the element usable independently of its JsonDocument.
    /// </summary>
    private static WebSocketMsgData Push(string name, string valueJson) => new()
    {
        type = 5,
        data = JsonDocument.Parse($"{{\"name\":\"{name}\",\"value\":{valueJson}}}").RootElement.Clone(),
    };

    [Fact]
    public void Balance_reasons_pick_popup_tips_and_timing()
    {
        var popups = new List<AwardPopup>();
        var tips = new List<double>();
        MsgHandleMgr.OnAwardPopup += popups.Add;
        UserDataMgr.ShowBalanceTips = (_, a) => tips.Add(a);
        var u = UserDataMgr.Instance;
        u.chips = 1000;
        var m = MsgHandleMgr.Instance;

        // Type 8 gives a popup and no tip, with 2000 - 1000 = 1000 as its amount. Type 7 below
        // gives a tip of 2500 - 2000 = 500.
        m.Msg_SC_Message(Push("balance", "{\"money\":0,\"bonus\":0,\"chips\":2000,\"type\":8}"));
        Assert.Equal(5, popups.Single().Weight);
        Assert.Equal((3, 1000.0), (popups[0].Items.Single().currency, popups[0].Items[0].amount));
        Assert.Empty(tips);
        Assert.Equal(2000, u.chips);

        m.Msg_SC_Message(Push("balance", "{\"money\":0,\"bonus\":0,\"chips\":2500,\"type\":7}"));
        Assert.Equal(new[] { 500.0 }, tips);

        // Type 212 holds back both chips and popup until the spin ends; one second keeps the wait
        // short.
        MsgHandleMgr.TurntableSpinSeconds = 1f;
        m.Msg_SC_Message(Push("balance", "{\"money\":0,\"bonus\":0,\"chips\":9000,\"type\":212}"));
        Assert.Equal(2500, u.chips);
        Assert.True(Host.RunUntil(() => u.chips == 9000, 3));
        Assert.Equal(4, popups.Last().Weight);

        // A logout during the spin: the award is the old account's and never comes.
        int shown = popups.Count;
        m.Msg_SC_Message(Push("balance", "{\"money\":0,\"bonus\":0,\"chips\":12000,\"type\":212}"));
        m.ClearData();
        Host.Advance(2);
        Assert.Equal(shown, popups.Count);
        Assert.Equal(9000, u.chips);

        m.Msg_SC_Message(Push("pool", "{\"rewards_chips_pool\":1234.9}"));
        Assert.Equal(1234, m.LuckyPotMoneyPool);
        // The same push sent twice must leave one entry.
        m.Msg_SC_Message(Push("cards", "{\"type\":3,\"cards\":[]}"));
        m.Msg_SC_Message(Push("cards", "{\"type\":3,\"cards\":[]}"));
        Assert.Single(m.getCardInfos);
        m.Msg_SC_Message(Push("relieve", "7")); // not its record: nothing changes
        // A left_times of -1 or negative chips is refused, while a left_times of 0 is accepted
        // below.
        m.Msg_SC_Message(Push("relieve", "{\"money\":0,\"chips\":500,\"charge_id\":1,\"left_times\":-1}"));
        m.Msg_SC_Message(Push("relieve", "{\"money\":0,\"chips\":-5,\"charge_id\":1,\"left_times\":2}"));
        Assert.Null(m.helpMoneyMsg);
        m.Msg_SC_Message(Push("relieve", "{\"money\":0,\"chips\":500,\"charge_id\":1,\"left_times\":0}"));
        Assert.Equal(0, m.helpMoneyMsg?.left_times);
        m.Msg_SC_Message(Push("unknown", "1"));
    }
}
