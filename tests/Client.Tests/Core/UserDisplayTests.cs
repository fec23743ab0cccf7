/*
 * Real screen elements are built in code, handed to the display operations of UserDataMgr, and
 * then read back. Pictures arrive some time after the call, so the head test polls with Until
 * before it goes on. Texts are compared straight after each call.
 */
using Client.Tests.Resources;
using Client.Tests.UI.Framework;
using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Client.Tests.Core;

/// <summary>The user state's display operations put the head, id, name and balances into screen elements.</summary>
[Collection(ClientStaticCollection.Name)]
public sealed class UserDisplayTests : PanelTestBase
{
    [Fact]
    public void A_head_item_shows_its_picture_and_takes_a_click_only_when_given_one()
    {
        var parent = new GameObject("HeadParent").AddComponent<RectTransform>();
        var head = UserDataMgr.CreateHead(5, parent)!;
        Assert.NotNull(head);
        Assert.Same(parent, head.transform.parent);
        var img = ToolsEx.FindScriptInChild<Image>(head, "Img_Head")!;
        Until(() => img.sprite?.name == "head_5", "the head picture");

        int clicks = 0;
        var u = UserDataMgr.Instance;
        u.head_index = 7;
        // The same head item is used again, so the wait below has to see head_5 give way to
        // head_7.
        u.SetSelfHead(head.transform, () => clicks++);
        Until(() => img.sprite?.name == "head_7", "the own head picture");
        var btn = head.GetComponent<Button>()!;
        Assert.True(btn.enabled);
        btn.onClick.Invoke();
        Assert.Equal(1, clicks);
        // A null callback must switch off the button that the previous call enabled, or a reused
        // item would stay clickable.
        UserDataMgr.SetPlayerHead(head.transform, 2, null);
        Assert.False(btn.enabled);
    }

    [Fact]
    public void Ids_names_and_balances_are_written_in_their_text_styles()
    {
        var u = UserDataMgr.Instance;
        u.UserID = 100042; u.name = "Ana"; u.chips = 1_234_567; u.money = 10.5; u.bonus = 2.25;
        var t = new GameObject("T").AddComponent<Text>();
        u.SetSelfUserId(t); Assert.Equal("100042", t.text);
        u.SetSelfPlayerName(t); Assert.Equal("Ana", t.text);
        u.SetSelfMoney1(t, NumberShowType.K); Assert.Equal(FuncExtend.GetMoneyCMStr(1_234_567L, NumberShowType.K), t.text);
        // The second balance is money plus bonus: 10.5 + 2.25 = 12.75.
        u.SetSelfMoney2(t, NumberShowType.Comma); Assert.Equal(FuncExtend.GetMoneyVIPStr(12.75, NumberShowType.Comma), t.text);
        UserDataMgr.SetMoney1(null, 5, NumberShowType.Comma); // a missing element is left alone
    }
}
