using System.Globalization;
using Holdem.Core;
using Holdem.Net;
using Holdem.Sdk;
using Holdem.UI;

namespace Holdem.Commerce;

/// <summary>
/// Starts a purchase from the checkout's method buttons and answers its outcome: the purchase
/// report on success, the failure dialog otherwise, and the trace event either way.
/// </summary>
public sealed class ShopChargeHelper : Singleton<ShopChargeHelper>
{
    public ChargeConfig? chargeConfig;
    public ChargeMethodInfo? chargeMethodInfo;

    public void StartChargeByMethod(ChargeConfig chargeConfig, ChargeMethodInfo chargeMethodInfo)
    {
        this.chargeConfig = chargeConfig;
        this.chargeMethodInfo = chargeMethodInfo;
        CommonChargeManager.Instance.StartCharge(chargeConfig, chargeMethodInfo, OnPayOver, 0);
    }

    public void OnPayOver(PaymentStatu status, int chargeId)
    {
        var flow = CommonChargeManager.Instance;
        if (status == PaymentStatu.ChargeSuccess)
        {
            PaySucAct(chargeId);
            flow.EventTraceCharge += "=>suc";
        }
        else
        {
            flow.EventTraceCharge += "=>fail" + flow.RechargeErrCode.ToString(CultureInfo.InvariantCulture);
            ConfirmPanelControl.ShowOkPanel(LanguageMgr.Instance.GetText(CommonChargeManager.FailTextKey),
                () => CommonChargeManager.Instance.repeatCount = 0, "", "", true);
        }
        SDKManager.Instance.SendEvent(SDKEvents.OrderFailTrace, new Dictionary<string, object> { ["trace_str"] = flow.EventTraceCharge });
    }

    /// <summary>The purchase report to the analytics backend: the order's revenue and id, and the
    /// offer as "amount_VIPCoins".</summary>
    public void PaySucAct(int chargeId)
    {
        var info = CommonChargeManager.Instance.tempChargeData;
        var offer = chargeConfig;
        string name = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", offer?.amount ?? 0, offer?.VIPCoins ?? 0);
        QuorvaneAnalytics.PurchaseWorth(chargeId, (float)(info?.net_amount ?? 0), info?.order_id ?? "", name);
    }
}
