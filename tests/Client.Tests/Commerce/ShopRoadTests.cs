/*
 * Plays whole purchase and relief flows through the client's own views against a local server.
 * Each test starts with ToHall, then alternates clicks with Until, which waits for a view or a
 * player value before the next step relies on it. The player's state is read from UserDataMgr, so
 * the checks cover what reached the client. When a payment opens a web page, the replaced launcher
 * only stores its address in _opened, and PayOnThePage pays there over HTTP. The client's
 * singletons are static, so the class belongs to a shared xUnit collection, whose tests do not run
 * in parallel.
 */
using Client.Tests.Lobby;
using Client.Tests.Resources;
using DevServer;
using Engine;
using Holdem.Commerce;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.Net;
using Holdem.UI;

namespace Client.Tests.Commerce;

/// <summary>The lobby's server with new accounts that may buy (known not organic) and no welcome reward in the way.</summary>
public sealed class CommerceServerFixture : LobbyServerFixture
{
    protected override void Configure(DevServerOptions options)
    {
        // The base runs first, so the two values below win over whatever it sets.
        base.Configure(options);
        options.Organic = 0;
        options.FirstLoginRewardChips = 0;
    }
}

/// <summary>Purchases, first-purchase offers, the daily bonus, relief and the guide, headless against the local server.</summary>
[Collection(ClientStaticCollection.Name)]
public sealed class ShopRoadTests : LobbyRoadBase, IClassFixture<CommerceServerFixture>, IDisposable
{
    /// <summary>
    /// Locked at each use. xUnit builds a new instance for every test, so the list starts empty,
    /// which the Single call in PayOnThePage relies on.
    /// </summary>
    private readonly List<string> _opened = new();
    private readonly HttpClient _web = new() { Timeout = TimeSpan.FromSeconds(10) };

    public ShopRoadTests(CommerceServerFixture f) : base(f) { }

    /// <summary>
    /// Hides the base method instead of overriding it. Because the class lists IDisposable again, a
    /// call through the interface lands here, and the base clean-up runs only through the explicit
    /// call.
    /// </summary>
    public new void Dispose()
    {
        _web.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// An open flag alone is not enough: the view's object must exist and be active together with
    /// all its parents. The null test has to come before activeInHierarchy.
    /// </summary>
    private static bool Shown(ComponentEx v) => v.IsViewOpen && v.gameObject != null && v.gameObject.activeInHierarchy;

    private void ToHall()
    {
        Start();
        // The payment page opens here, never in a real browser.
        Engine.Platform.UrlLauncher = url => { lock (_opened) _opened.Add(url); };
        Until(() => HallShown, "the hall");
        CloseTheSignInPopup();
    }

    /// <summary>The player pays on the local payment page, as a person in the browser would (a POST of its button).</summary>
    private void PayOnThePage()
    {
        Until(() => PayInBrowserControl.HasInstance && Shown(PayInBrowserControl.Instance.View), "the finish-in-your-browser panel");
        string url;
        // Single also checks that exactly one page was opened; none or a second one throws.
        lock (_opened) url = _opened.Single();
        // The payment is posted, and its confirmation read, before the player reports having
        // finished.
        var page = _web.PostAsync(url + "/paid", null).GetAwaiter().GetResult();
        Assert.Contains("Payment received", page.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        Click(PayInBrowserControl.Instance.View.ui_Btn_Finished, "I have finished");
    }

    [Fact]
    public void A_purchase_through_the_shop_and_the_payment_page_brings_its_award_the_new_balance_and_the_daily_bonus()
    {
        ToHall();
        var u = UserDataMgr.Instance;
        Until(() => Hall.ui_Btn_Shop!.gameObject.activeSelf, "the shop button");
        Click(Hall.ui_Btn_Shop, "the shop button");
        var shop = ShopControl.Instance.View;
        // Waiting for the row count as well as the open view makes the index below valid.
        Until(() => Shown(shop) && shop.Rows.Count == 5, "the shop's five offers");
        Click(shop.Rows[1].ui_Btn_Buy, "the 9.90 offer");
        var checkout = ShopBuyItemControl.Instance.View;
        Until(() => Shown(checkout) && checkout.Rows.Count == 3, "the checkout's three methods");
        Assert.Equal("grepay", checkout.Rows[0].Method!.name);
        Click(checkout.Rows[0].ItemButton, "grepay");
        // Checked without waiting: choosing a method must have closed both views by the time the
        // click returns.
        Assert.False(shop.IsViewOpen || checkout.IsViewOpen);

        PayOnThePage();
        var award = CommonAwardControl.Instance.View;
        Until(() => Shown(award) && u.money == 60, "the purchase award and the new balance");
        // The assertion after this line reads its values once, without polling, so the purchase
        // has to be over first.
        Until(() => u.have_charge == 1 && !CommonChargeManager.Instance.IsRunning, "the purchase's outcome");
        Assert.Equal((220_000L, 1), (u.chips, u.charge_guide_step));
        Until(() => Toasts().Contains(T(CommonChargeManager.SuccessTextKey)), "the success notice");
        // The whole trace is compared, so a step added, lost or reordered on the web-page route
        // fails here.
        Assert.Equal("=>StartCharge=>simple=>webview=>onPageStarted=>ClickClose=>suc", CommonChargeManager.Instance.EventTraceCharge);

        // The first purchase makes the day's bonus due: its popup waits for the award to close.
        Click(award.ui_Btn_Close, "close the award");
        var bonus = ChargeFirstDailyBonusControl.Instance.View;
        Until(() => Shown(bonus), "the daily bonus");
        Click(bonus.ui_Btn_Claim, "claim");
        Until(() => u.bonus == 1, "the bonus money");
        Until(() => MoneyFlyControl.HasInstance && MoneyFlyControl.Instance.View.IsViewOpen, "the flying coins");
    }

    [Fact]
    public void The_first_purchase_offer_from_the_hall_buys_with_a_method_that_completes_by_itself_and_the_guide_moves_on()
    {
        ToHall();
        var u = UserDataMgr.Instance;
        Until(() => Hall.ui_Btn_SpecialOffer!.gameObject.activeSelf, "the special-offer button");
        Click(Hall.ui_Btn_SpecialOffer, "the special-offer button");
        var offers = ChargeFirstControl.Instance.View;
        Until(() => Shown(offers), "the first-purchase offers");
        // The order matters too: the test buys items[0], the 150% offer.
        Assert.Equal(["150%", "175%", "200%"], offers.items.Select(i => i.ui_Text_Percent!.text));
        Click(offers.items[0].ui_Btn_Buy, "the 4.99 offer");
        var checkout = ShopBuyItemControl.Instance.View;
        // At 4.99 the price is under grepay's 5.00 limit, leaving two methods where the 9.90 offer
        // shows three.
        Until(() => Shown(checkout) && checkout.Rows.Count == 2, "the checkout without grepay below 5.00");
        // Picked by name, since the row order is not checked here. No PayOnThePage follows, as
        // this method needs no page.
        Click(checkout.Rows.Single(r => r.Method!.name == "quickpay").ItemButton, "quickpay");
        Until(() => u.have_charge == 1 && u.first_charge == 1 && !CommonChargeManager.Instance.IsRunning, "the purchase");
        Until(() => u.bonus == 2.5 && u.money == 55, "the offer's bonus and VIP money");
        Until(() => !Hall.ui_Btn_SpecialOffer!.gameObject.activeSelf, "the special-offer button to go after the first purchase");

        // The guide began with the purchase: the VIP room row moves it on, and the server's push says so.
        Until(() => u.charge_guide_step == 1, "the guide's first step");
        // The purchase's popups have to be gone before the hall's row is clicked.
        CloseAwardsAndBonus();
        Click(HallRows()[1].GetComponent<Button>(), "the VIP room row");
        Until(() => u.charge_guide_step == 2, "the guide's push after the VIP room");
    }

    private void CloseAwardsAndBonus()
    {
        // Closing one popup can bring up the next, as the daily bonus waits for the award to
        // close. Three rounds, each idling first, give a late popup time to appear; a round that
        // finds nothing open does no more than idle.
        foreach (var _ in Enumerable.Range(0, 3))
        {
            Idle(0.3);
            if (Shown(CommonAwardControl.Instance.View)) Click(CommonAwardControl.Instance.View.ui_Btn_Close, "close the award");
            if (ChargeFirstDailyBonusControl.HasInstance && Shown(ChargeFirstDailyBonusControl.Instance.View))
                Click(ChargeFirstDailyBonusControl.Instance.View.ui_Btn_Close, "close the daily bonus");
        }
    }

    [Fact]
    public void Losing_the_chips_brings_the_relief_popup_whose_chips_arrive_with_their_award()
    {
        ToHall();
        var u = UserDataMgr.Instance;
        // Money and bonus are passed back unchanged, so only the chips drop, to 100.
        F.Server.SetBalance(u.UserID, u.money, u.bonus, 100, reason: 0);
        var relief = MoneyNotEnoughControl.Instance.View;
        Until(() => Shown(relief), "the relief popup");
        Assert.Equal(FuncExtend.StringN("Text10116", 3), relief.ui_Text_LeftTime!.text);
        Assert.True(relief.ui_Item2!.activeSelf, "the shop's offer beside the relief");
        Click(relief.ui_Btn_Receive, "receive");
        // 5,100 is the 100 chips left by SetBalance plus a relief of 5,000, so changing either
        // amount changes this number.
        Until(() => !relief.IsViewOpen && u.chips == 5_100, "the relief's chips and the popup closed");
        Until(() => Shown(CommonAwardControl.Instance.View), "the relief award");
        Assert.NotNull(MsgHandleMgr.Instance.helpMoneyCurrencyItems);
    }
}
