using Holdem.Commerce;
using Holdem.Core;
using Holdem.DevTools;
using Holdem.Fixtures.Lobby;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Fixtures.Commerce;

/// <summary>A logged-in player who may use real money, with the local server's offers and methods.</summary>
public static class CommerceScene
{
    public static readonly List<ChargeConfig> Offers =
    [
        Offer(1, 2.99, 3, 5_000),
        Offer(2, 9.9, 10, 20_000),
        Offer(3, 29.9, 32, 80_000),
        Offer(4, 49.9, 55, 150_000),
        Offer(5, 99.9, 120, 400_000),
    ];

    public static readonly List<ChargeMethodInfo> Methods =
    [
        new() { name = "grepay", method = "simple" },
        new() { name = "pixpay", method = "simple" },
        new() { name = "quickpay", method = "simple" },
        new() { name = "paypal", method = "paypal" },
    ];

    public static readonly List<ChargeActivityConfigItem> FirstOffers =
    [
        First(11, 4.99, 5, 10_000, 2.5),
        First(12, 19.9, 20, 50_000, 15),
        First(13, 49.9, 50, 150_000, 50),
    ];

    private static ChargeConfig Offer(int id, double amount, double vip, double chips) =>
        new() { id = id, amount = amount, charge_reward = [new CurrencyItem(1, vip), new CurrencyItem(3, chips)] };

    private static ChargeActivityConfigItem First(int id, double amount, double vip, double chips, double bonus) =>
        new() { id = id, type = 2, amount = amount, charge_reward = [new CurrencyItem(1, vip), new CurrencyItem(3, chips)], ext_reward = new ExtReward { bonus = bonus } };

    public static void LogIn()
    {
        LobbyScene.LogIn();
        var d = NetHttpMgr.Instance.hallCfg!.data!;
        d.charge_config = Offers;
        d.charge_method = Methods;
        d.charge_activity_config = FirstOffers;
    }
}

/// <summary>The shop over the hall: five offers, the currency bar.</summary>
public sealed class ShopFixture : PreviewFixture
{
    public override string Layout => ShopControl.ResName;
    public override string Name => "offers";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0f, "log in", CommerceScene.LogIn);
        t.At(0.1f, "shop", () => ShopControl.Instance.ShowView(ShopOpenTypeEnum.Hall));
    }
}

/// <summary>The checkout of a 9.90 offer: three methods (paypal is never offered).</summary>
public sealed class CheckoutFixture : PreviewFixture
{
    public override string Layout => ShopBuyItemControl.ResName;
    public override string Name => "methods";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0f, "log in", CommerceScene.LogIn);
        t.At(0.1f, "checkout", () => ShopBuyItemControl.Instance.ShowView(CommerceScene.Offers[1], null));
    }
}

/// <summary>The payment form of two fields, the first one filled in from the last time.</summary>
public sealed class PaymentFormFixture : PreviewFixture
{
    public override string Layout => ChargeExInputControl.ResName;
    public override string Name => "fields";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0f, "log in", CommerceScene.LogIn);
        t.At(0.1f, "form", () =>
        {
            var flow = CommonChargeManager.Instance;
            flow.chargeMethod = CommerceScene.Methods[1];
            flow.tempChargeData = new ResChargeInfo
            {
                step = ChargeStepNames.wait_form,
                fields = [new() { key = "cpf", placeholder = "CPF (000.000.000-00)" }, new() { key = "name", placeholder = "Full name" }, new() { key = "email", placeholder = "E-mail" }],
            };
            // The remembered value lives in a store of this preview only, never the desktop's own.
            DataMgr.CredentialStore = new MemoryCredentialStore();
            ChargeExInputStore.Set("pixpay", new() { ["cpf"] = "123.456.789-00" });
            ChargeExInputControl.Instance.ShowView(null);
        });
    }
}

/// <summary>The payment page is open in the browser: the panel that waits for the player's answer.</summary>
public sealed class PayInBrowserFixture : PreviewFixture
{
    public override string Layout => PayInBrowserControl.ResName;
    public override string Name => "waiting";
    public override void Play(PreviewStage stage, PreviewTimeline t) =>
        t.At(0f, "page", () => PayInBrowserControl.Instance.ShowPage("https://pay.example/checkout/o-3f9a?token=abc", () => { }, () => { }));
}

/// <summary>No browser started for the payment page: the panel asks the player to open the whole address.</summary>
public sealed class PayInBrowserNoBrowserFixture : PreviewFixture
{
    public override string Layout => PayInBrowserControl.ResName;
    public override string Name => "no-browser";
    public override void Play(PreviewStage stage, PreviewTimeline t) =>
        t.At(0f, "page", () => PayInBrowserControl.Instance.ShowPage("http://127.0.0.1:8786/pay/83a2ced77dbe38304f258546a62c070d", () => { }, () => { }, browserOpened: false));
}

/// <summary>The first-purchase offers: three cards.</summary>
public sealed class ChargeFirstFixture : PreviewFixture
{
    public override string Layout => ChargeFirstControl.ResName;
    public override string Name => "offers";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0f, "log in", CommerceScene.LogIn);
        t.At(0.1f, "offers", () => ChargeFirstControl.Instance.Open(null, false));
    }
}

/// <summary>The daily bonus after the first purchase.</summary>
public sealed class DailyBonusFixture : PreviewFixture
{
    public override string Layout => ChargeFirstDailyBonusControl.ResName;
    public override string Name => "bonus";
    public override void Play(PreviewStage stage, PreviewTimeline t) =>
        t.At(0f, "bonus", () => ChargeFirstDailyBonusControl.Instance.Open(new ChargeFirstDailyBonusModule { data = new SC_over_charge { bonus = 1.5 } }, false));
}

/// <summary>Relief beside the shop's 2.99 offer.</summary>
public sealed class ReliefFixture : PreviewFixture
{
    public override string Layout => MoneyNotEnoughControl.ResName;
    public override string Name => "offer";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0f, "log in", CommerceScene.LogIn);
        t.At(0.1f, "relief", () => MoneyNotEnoughControl.Instance.ShowView(new MoneyNotEnough { chips = 5_000, charge_id = 1, left_times = 2 }));
    }
}
