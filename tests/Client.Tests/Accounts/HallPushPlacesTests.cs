using System.Text.Json;
using Client.Tests.Resources;
using Client.Tests.UI.Framework;
using Holdem.Core;
using Holdem.Net;
using Holdem.Table;
using Holdem.UI;

namespace Client.Tests.Accounts;

/// <summary>Hall pushes reach where they belong in the running client: the table model's jackpot,
/// the balance toast, the wheel's award after its spin, and the award log until the panels exist.</summary>
[Collection(ClientStaticCollection.Name)]
public sealed class HallPushPlacesTests : PanelTestBase
{
    private static WebSocketMsgData Push(string name, string valueJson) => new()
    {
        type = 5,
        data = JsonDocument.Parse($"{{\"name\":\"{name}\",\"value\":{valueJson}}}").RootElement.Clone(),
    };

    private static List<string> Toasts()
    {
        if (!FloatTextControl.HasInstance) return new();
        var v = FloatTextControl.Instance.View;
        return v.strings.Concat(v.curShowList.Select(i => i.m_Text?.text ?? "")).Append(v.CurrentItem?.m_Text?.text ?? "").ToList();
    }

    [Fact]
    public void Pushes_reach_the_table_model_the_balance_toast_and_the_award_log()
    {
        var m = MsgHandleMgr.Instance;
        var table = SceneTexasPokerControl.Instance.Model;
        m.Msg_SC_Message(Push("pool", "{\"rewards_chips_pool\":1234.9}"));
        Assert.Equal(1234, table.LuckyPotMoneyPool);
        m.Msg_SC_Message(Push("user_pool", "{\"cards\":[],\"card_type\":9,\"reward_amount\":5000}"));
        Assert.Equal(5000, table.LuckyPotselfGetAwardPool?.reward_amount);
        Assert.True(SceneTexasPokerControl.Instance.CheckHasLuckypotData());

        var u = UserDataMgr.Instance;
        u.chips = 1000;
        m.Msg_SC_Message(Push("balance", "{\"money\":0,\"bonus\":0,\"chips\":1500,\"type\":7}"));
        var expected = UserDataMgr.BalanceTipsText(CurrencyType.MoneyCM, 500);
        Assert.Equal(string.Format(Text("Text1050"), Text("Text1048"), "500"), expected);
        Until(() => Toasts().Contains(expected), "the balance toast");

        // the wheel's award: nothing until its 6 s spin is over, then the balance and the award together
        m.Msg_SC_Message(Push("balance", "{\"money\":0,\"bonus\":0,\"chips\":9000,\"type\":212}"));
        Host.Advance(5.8);
        Assert.Equal(1500, u.chips);
        Assert.DoesNotContain(Logs, l => l.text.StartsWith("award popup (weight 4"));
        Host.Advance(0.4);
        Assert.Equal(9000, u.chips);
        Assert.Contains(Logs, l => l.text.StartsWith("award popup (weight 4") && l.text.Contains("3 x 7500"));
    }
}
