using Engine;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Commerce;

/// <summary>The checkout of one offer: its price and VIP coins, the age box and the payment methods.</summary>
public sealed class ShopBuyItemControl : PanelController<ShopBuyItemControl, ShopBuyItemView, ShopBuyItemModule>
{
    public const string ResName = "ShopBuyItemPanel";

    public ShopBuyItemControl() : base(ResName, UILayer.CHILDWINDOW) { }

    public void ShowView(ChargeConfig chargeConfig, Action? manualDoActionCallback)
    {
        var m = Model;
        m.chargeConfig = chargeConfig;
        m.manualDoActionCallback = manualDoActionCallback;
        ShowView(Layer, null, true);
    }

    /// <summary>Runs the checkout's pending callback (the popup queue's resume), once.</summary>
    public static void RunPendingCallback()
    {
        if (!HasInstance) return;
        var m = Instance.Model;
        var cb = m.manualDoActionCallback;
        m.manualDoActionCallback = null;
        try { cb?.Invoke(); }
        catch (Exception e) { Debug.LogError("checkout callback failed: " + e); }
    }
}
