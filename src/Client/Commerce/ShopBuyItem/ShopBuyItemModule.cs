using Holdem.Net;

namespace Holdem.Commerce;

public sealed class ShopBuyItemModule
{
    public ChargeConfig? chargeConfig;
    /// <summary>Run once and forgotten when the checkout, the payment form or the payment page closes, or the purchase ends.</summary>
    public Action? manualDoActionCallback;
}
