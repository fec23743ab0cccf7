/*
 * Plays the buying flows as a user would: a test opens a panel through its control, clicks the
 * view's buttons, and waits with Until for what should appear. Server.Script supplies payment
 * replies, and SdkStandIns and Logs keep what the client reported, for checking afterwards. The
 * constructor fills in the user flags, hall configuration and open hall that the panels read.
 * Controls, the popup queue and the wait times are static or singletons, so each step starts from
 * the state the previous one left, and the order of steps within a test matters.
 */
using Client.Tests.Resources;
using Engine;
using Holdem.Commerce;
using Holdem.Core;
using Holdem.Net;
using Holdem.Sdk;
using Holdem.UI;

namespace Client.Tests.Commerce;

/// <summary>The shop, the checkout, the payment form and the three popups, in the client against the scripted server.</summary>
[Collection(ClientStaticCollection.Name)]
public sealed class CommercePanelsTests : PaymentTestBase
{
    /// <summary>
    /// A bare component whose one task is to be returned as the hall with its view open.
    /// </summary>
    private sealed class OpenHall : ComponentEx { }

    private static readonly ChargeMethodInfo Grepay = new() { name = "grepay", method = "simple" };

    public CommercePanelsTests()
    {
        var u = UserDataMgr.Instance;
        // 0 is a buyer, 1 an organic install that gets no shop, and -1 a flag that has not arrived
        // yet. Tests start as a buyer and change it where needed.
        u.is_organic = 0;
        u.is_available = true;
        // The assertions depend on these values. Charge 8 is the second shop row and the offer
        // that the relief panel refers to. Activities 21 and 22 are first-purchase offers of type
        // 2; 23 has type 1 and gets no place among them.
        NetHttpMgr.Instance.hallCfg = new SC_HALL_CFG
        {
            data = new SC_HALL_CFG_DATA
            {
                ext_config = new ExtConfig { is_open_vip = 1 },
                charge_config = [Offer, new ChargeConfig { id = 8, amount = 4.99, charge_reward = [new CurrencyItem(1, 5)] }],
                charge_method = [Grepay, new() { name = "pixpay", method = "simple" }],
                charge_activity_config =
                [
                    new() { id = 21, type = 2, amount = 4.99, charge_reward = [new CurrencyItem(1, 10)], ext_reward = new ExtReward { bonus = 5 } },
                    new() { id = 22, type = 2, amount = 9.9, charge_reward = [new CurrencyItem(3, 1000)], ext_reward = new ExtReward { bonus = 5 } },
                    new() { id = 23, type = 1, amount = 1 },
                ],
            },
        };
        var hall = new OpenHall { IsViewOpen = true };
        UIRoots.Hall = () => hall;
    }

    /// <summary>
    /// A notice may still be queued, be on show, or be the current item, so all three are gathered;
    /// otherwise the result would depend on the moment of asking. A missing text counts as empty.
    /// </summary>
    private static List<string> Toasts()
    {
        var v = FloatTextControl.Instance.View;
        return v.strings.Concat(v.curShowList.Select(i => i.m_Text?.text ?? "")).Append(v.CurrentItem?.m_Text?.text ?? "").ToList();
    }

    /// <summary>
    /// IsViewOpen alone does not prove that the panel can be seen: its object must exist too, and
    /// be active along with its parents.
    /// </summary>
    private static bool Shown(ComponentEx v) => v.IsViewOpen && v.gameObject != null && v.gameObject.activeInHierarchy;

    [Fact]
    public void The_shop_opens_at_once_for_a_buyer_waits_a_bounded_time_for_the_organic_flag_and_never_for_others()
    {
        var u = UserDataMgr.Instance;
        var shop = ShopControl.Instance;
        shop.ShowView(ShopOpenTypeEnum.CMRoom);
        // Checked before any frame is stepped, so even a brief waiting panel would be caught.
        Assert.False(WaitingControl.Instance.View.IsViewOpen, "a buyer waits behind the waiting panel");
        Until(() => Shown(shop.View), "the shop");
        Assert.Equal(["R$9.9", "R$4.99"], shop.View.Rows.Select(r => r.ui_Text_DollarNum!.text));
        Assert.Equal("+20K", shop.View.Rows[0].ui_Text_MoneyCMNum!.text);
        // Single also proves that the opening was reported once; the value is the open type as a
        // number in text form.
        Assert.Equal("4", SdkStandIns.Calls.Single(c => c.Name == "texas_shop_open").Properties!["type"]);
        shop.CloseView();

        u.is_organic = 1; // an organic install: no real money, the shop never opens
        shop.ShowView(ShopOpenTypeEnum.Hall);
        Host.Step(5);
        Assert.False(shop.View.IsViewOpen || WaitingControl.Instance.View.IsViewOpen);

        u.is_organic = -1;
        shop.ShowView(ShopOpenTypeEnum.Hall);
        Until(() => WaitingControl.Instance.View.IsViewOpen, "the waiting panel");
        // The flag arrives while the request is pending, and the shop must then open without a
        // second ShowView.
        u.is_organic = 0;
        Until(() => Shown(shop.View), "the shop once the flag arrived");
        Until(() => !WaitingControl.Instance.View.IsViewOpen, "the waiting panel to close");
        shop.CloseView();

        u.is_organic = -1;
        // Shortens the static wait so that the test need not sit through the normal one. The flag
        // stays at -1, so this time the wait runs out.
        ShopControl.OrganicWaitSeconds = 1;
        shop.ShowView(ShopOpenTypeEnum.Hall);
        Until(() => Toasts().Contains(Text(ShopControl.NotAvailableKey)), "the notice after the wait");
        // After the timeout nothing may linger: no shop, no waiting panel and no pending request.
        Assert.False(shop.View.IsViewOpen || WaitingControl.Instance.View.IsViewOpen || shop.Waiting);
    }

    /// <summary>
    /// At 4.99 the leading entry is dropped while its later double stays; at exactly 5.00 both
    /// remain, so the limit itself is not below the limit. The third case drops entries by their
    /// name and the fourth by their method field. An empty list stays empty.
    /// </summary>
    public static TheoryData<double, string[], string[]> MethodCases() => new()
    {
        { 4.99, ["grepay:simple", "other:simple", "grepay:simple"], ["other", "grepay"] },
        { 5.00, ["grepay:simple", "other:simple", "grepay:simple"], ["grepay", "other", "grepay"] },
        { 9.9, ["paypal:simple", "credit_card:simple", "luxpag:simple", "pixpay:simple"], ["pixpay"] },
        { 9.9, ["wallet:apple_pay", "card:credit_card", "pixpay:simple"], ["pixpay"] },
        { 9.9, [], [] },
    };

    [Theory]
    [MemberData(nameof(MethodCases))]
    public void The_checkout_offers_the_methods_that_suit_the_offer(double amount, string[] all, string[] shown)
    {
        // Each case string is "name:method", split here into the two fields that the filter looks
        // at.
        var methods = all.Select(m => m.Split(':')).Select(p => new ChargeMethodInfo { name = p[0], method = p[1] }).ToList();
        Assert.Equal(shown, ShopBuyItemView.Methods(methods, amount).Select(m => m.name));
    }

    [Fact]
    public void The_checkout_starts_a_purchase_only_when_of_age_and_its_close_runs_the_callback_once()
    {
        // Counts how often the callback given to ShowView runs, which is what lets the paused
        // popups go on.
        int resumed = 0;
        var checkout = ShopBuyItemControl.Instance;
        DataMgr.Instance.playerInfo.isOver18 = false;
        checkout.ShowView(Offer, () => resumed++);
        Until(() => Shown(checkout.View) && checkout.View.Rows.Count == 2, "the checkout with two methods");
        Assert.Equal(("R$ 9.9", "10", ""), (checkout.View.ui_Text_Item1Amount!.text, checkout.View.ui_Text_Item3Amount!.text, checkout.View.ui_Text_NoData!.text));
        Assert.False(checkout.View.ui_Tog_Age!.isOn);

        // Under age, the click gives a notice, keeps the checkout open and sends no request.
        Click(checkout.View.Rows[0].ItemButton, "grepay");
        Assert.True(checkout.View.IsViewOpen);
        Until(() => Toasts().Contains(Text(Item_ShopChargeMethodView.NotOfAgeKey)), "the age notice");
        Assert.Empty(ChargeRequests());

        Click(checkout.View.ui_Tog_Age!.transform.Find("Box")!.gameObject.GetComponent<Image>(), "the age box");
        Assert.True(DataMgr.Instance.playerInfo.isOver18);
        // Scripted before the click, because the click starts the purchase and its request.
        Server.Script("charge/create/simple", """{"code":0,"data":{"step":"complete","status":3,"order_id":"o1"}}""");
        Click(checkout.View.Rows[0].ItemButton, "grepay");
        Assert.False(checkout.View.IsViewOpen);
        // The checkout has closed, but the callback now waits for the purchase to end. Running it
        // here would let popups appear in the middle of a payment.
        Assert.Equal(0, resumed);
        Until(() => !CommonChargeManager.Instance.IsRunning, "the purchase");
        // The purchase that succeeded at its first reply lets the paused popups go on.
        Assert.Equal(1, resumed);
        Assert.Equal(["False", "True"], SdkStandIns.Calls.Where(c => c.Name == "texas_order_18").Select(c => c.Properties!["is_true"]));

        checkout.ShowView(Offer, () => resumed++);
        Until(() => Shown(checkout.View), "the checkout again");
        Click(checkout.View.ui_Btn_Close, "close");
        // Opened without a callback: closing it must leave the count at 2, which shows that the
        // callback of the previous opening is not kept.
        checkout.ShowView(Offer, null);
        Until(() => Shown(checkout.View), "the checkout a third time");
        Escape();
        Assert.Equal(2, resumed);
        Assert.False(checkout.View.IsViewOpen);
    }

    [Fact]
    public void The_form_needs_every_field_and_remembers_the_values_per_user_and_method_outside_the_device_record()
    {
        Server.Script("charge/create/simple", """{"code":0,"data":{"step":"wait_form","order_id":"o1","fields":[{"key":"cpf","placeholder":"CPF"},{"key":"name","placeholder":"Name"},{"key":"mail","placeholder":"E-mail"}]}}""");
        Start(name: "pixpay");
        Until(() => FormShown && ChargeExInputControl.Instance.View.viewList.Count == 3, "the form");
        var rows = ChargeExInputControl.Instance.View.viewList;
        // The middle field stays empty on purpose. The notice must name it by its placeholder
        // "Name", and nothing may be posted.
        rows[0].UI_Input_Filed!.text = "123";
        rows[2].UI_Input_Filed!.text = "a@b.c";
        Click(ChargeExInputControl.Instance.View.ui_Btn_Submit, "submit");
        Until(() => Toasts().Contains(FuncExtend.StringN(ChargeExInputView.EmptyFieldKey, "Name")), "the empty field's notice");
        Assert.DoesNotContain("charge/form/commit", ChargeRequests());

        rows[1].UI_Input_Filed!.text = "Ana";
        Click(ChargeExInputControl.Instance.View.ui_Btn_Submit, "submit");
        Until(() => ChargeRequests().Contains("charge/form/commit"), "the form's post");
        // The values are stored under the field keys, not the placeholders, and the other method's
        // store stays empty.
        Assert.Equal(new Dictionary<string, string> { ["cpf"] = "123", ["name"] = "Ana", ["mail"] = "a@b.c" }, ChargeExInputStore.Get("pixpay"));
        Assert.Null(ChargeExInputStore.Get("grepay"));
        // Saving first brings the device records up to date. Both are then decrypted, since a
        // search of the encrypted text would find nothing either way.
        DataMgr.Instance.SaveUserInfo(false);
        foreach (var key in new[] { DataMgr.playerInfoKey, DataMgr.playerInfoKey2 })
            Assert.DoesNotContain("a@b.c", DESEncrypt.TryDecrypt(PlayerPrefs.GetString(key, ""), out var plain) ? plain : "");
        Assert.DoesNotContain(Logs, l => l.text.Contains("a@b.c"));

        // Another user of the device starts empty; the values are replaced as a whole.
        UserDataMgr.Instance.UserID = 5151;
        Assert.Null(ChargeExInputStore.Get("pixpay"));
        UserDataMgr.Instance.UserID = 4242;
        ChargeExInputStore.Set("pixpay", new() { ["cpf"] = "999" });
        Assert.Equal(new Dictionary<string, string> { ["cpf"] = "999" }, ChargeExInputStore.Get("pixpay"));
    }

    /// <summary>
    /// The percent is reward plus bonus, over the reward: (10 + 5) / 10 gives 150%, and a bonus of
    /// 0 gives 100%. Without a reward there is nothing to divide by, and without a bonus object
    /// nothing to show, so both give null.
    /// </summary>
    public static TheoryData<double?, double, string?> PercentCases() => new()
    {
        { 5, 10, "150%" },
        { 0, 10, "100%" },
        { 5, 0, null },
        { null, 10, null },
    };

    [Theory]
    [MemberData(nameof(PercentCases))]
    public void An_offers_percent_is_its_value_over_the_price_and_hidden_without_a_reward(double? bonus, double vip, string? text)
    {
        // The amount is left unset, so the expected percents come from the reward and the bonus
        // and not from the price in money. A reward of 0 is passed as a null list.
        var item = new ChargeActivityConfigItem
        {
            charge_reward = vip > 0 ? [new CurrencyItem(1, vip)] : null,
            ext_reward = bonus is { } b ? new ExtReward { bonus = b } : null,
        };
        Assert.Equal(text, Item_ChargeFirstView.PercentText(item));
    }

    [Fact]
    public void A_first_purchase_pauses_the_popups_until_its_purchase_ends_and_the_daily_bonus_claims_on_every_close()
    {
        var queue = CommandQueue.Instance;
        ChargeFirstControl.Instance.ShowView(null);
        ChargeFirstDailyBonusControl.Instance.ShowView(new SC_over_charge { bonus = 1 });
        // Shown twice while still queued: the later data wins, so the panel shows 2.5, and there
        // must be one claim, not two.
        ChargeFirstDailyBonusControl.Instance.ShowView(new SC_over_charge { bonus = 2.5 });
        var offers = ChargeFirstControl.Instance.View;
        Until(() => Shown(offers), "the first-purchase offers");
        // The second offer has no VIP money to measure its bonus by; the third item has no offer and keeps the layout's.
        Assert.Equal(["150%", "", "150%"], offers.items.Select(i => i.ui_Text_Percent!.gameObject.activeSelf ? i.ui_Text_Percent.text : ""));
        Assert.Equal(CommandEnum.ChargeFirstView, queue.currCommand?.weight);

        Click(offers.items[0].ui_Btn_Buy, "the first offer");
        Assert.False(offers.IsViewOpen);
        Until(() => Shown(ShopBuyItemControl.Instance.View), "the checkout");
        // The command has left the queue's current place, yet the daily bonus must not start until
        // the purchase calls back.
        Assert.Null(queue.currCommand);
        Assert.False(ChargeFirstDailyBonusControl.Instance.View.IsViewOpen, "the next popup ran while the purchase is pending");
        Assert.Equal("0", SdkStandIns.Calls.Single(c => c.Name == "texas_click_first_charge_item").Properties!["index"]);

        Server.Script("charge/create/simple", """{"code":0,"data":{"step":"complete","status":3,"order_id":"o1"}}""");
        Click(ShopBuyItemControl.Instance.View.Rows[0].ItemButton, "grepay");
        var bonus = ChargeFirstDailyBonusControl.Instance.View;
        Until(() => Shown(bonus), "the daily bonus after the purchase");
        Assert.Equal("2.5", bonus.ui_Text_Num!.text);
        // Closing with the back key, not a button, must still send the claim.
        Escape();
        Until(() => Server.Requests.Any(r => r.Path == "overCharge/receive"), "the claim");
        Until(() => MoneyFlyControl.HasInstance && MoneyFlyControl.Instance.View.IsViewOpen, "the coins");
        Assert.Single(Server.Requests, r => r.Path == "overCharge/receive");
        Assert.Null(queue.currCommand);
    }

    [Fact]
    public void Relief_shows_its_offer_where_money_may_be_used_and_its_wait_for_the_award_ends()
    {
        var relief = MoneyNotEnoughControl.Instance;
        // charge_id 8 is looked up in the hall configuration, which is where the price R$4.99 on
        // the button comes from.
        relief.ShowView(new MoneyNotEnough { chips = 5000, charge_id = 8, left_times = 2 });
        Until(() => Shown(relief.View), "the relief");
        Assert.Equal((MoneyNotEnoughView.FullWidth, true, "R$4.99"), (relief.View.ui_Bg!.sizeDelta.X, relief.View.ui_Item2!.activeSelf, relief.View.ui_Text_Btn_Buy!.text));
        Click(relief.View.ui_Btn_Buy, "buy");
        Until(() => Shown(ShopControl.Instance.View), "the shop over the relief");
        Assert.True(relief.View.IsViewOpen);
        ShopControl.Instance.CloseView();

        // Nothing here scripts an award, so the wait runs to its end. The static limit is cut to
        // one second, and the panel must then close by itself with a notice.
        MoneyNotEnoughView.AwardWaitSeconds = 1;
        Click(relief.View.ui_Btn_Receive, "receive");
        Until(() => !relief.View.IsViewOpen, "the relief to close after its wait");
        Until(() => Toasts().Contains(Text(MoneyNotEnoughView.AwardLateKey)), "the late award's notice");
        Assert.False(WaitingControl.Instance.View.IsViewOpen);

        UserDataMgr.Instance.is_organic = 1;
        // No charge has the id 99. The relief still opens, and the missing offer is logged as an
        // error.
        relief.ShowView(new MoneyNotEnough { chips = 5000, charge_id = 99, left_times = 1 });
        Until(() => Shown(relief.View), "the relief again");
        Assert.Contains(Logs, l => l.level == LogLevel.Error && l.text == "Shop cfg == null   99");
        // Uses the known id 8 again, so the offer is hidden because of the organic flag and not
        // because it cannot be found. The panel is already open, so this call must also refresh
        // its width and content.
        relief.ShowView(new MoneyNotEnough { chips = 5000, charge_id = 8, left_times = 1 });
        Host.Step(2);
        Assert.Equal((MoneyNotEnoughView.HalfWidth, false), (relief.View.ui_Bg!.sizeDelta.X, relief.View.ui_Item2!.activeSelf));
    }
}
