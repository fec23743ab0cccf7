using Engine;
using Holdem.Net;

namespace Holdem.Native;

/// <summary>
/// The device, payment and redemption side of the iOS bridge. No plug-in answers on this system:
/// texts are empty, the battery is full, checks answer false and the rest does nothing. Only the
/// payment-option callbacks can be registered; the messages that use the other slots run nothing.
/// </summary>
public sealed class HostiOSToolManager : HostiOSBaseManager<HostiOSToolManager>
{
    public bool RedeemSdkInitSuccess;
    // These four slots have no registration on this system; the messages that use them run nothing.
    private readonly Action? m_callback_PaySucceeded = null;
    private readonly Action? m_callback_PayCancel = null;
    private readonly Action<string>? m_callback_PayFailed = null;
    private Action<int>? m_callback_PaymentOption;
    private readonly Action? oniOSRedeemClosed = null;

    public override void Setup() { }

    public void RegistPaymentOptionCallBack(Action<int> callback) => m_callback_PaymentOption += callback;

    public string IOSGetLanguage() => "";
    public string IOSGetUDID() => "";
    public string IOSGetTimeZone() => "";
    public string IOSGetDeviceInfo() => "";
    public float GetBatteryLevel() => 1f;
    public bool IOSIsFullSecreen() => false;
    public bool IOSIsSystemAvailable(string version) => false;
    public bool IOSDeviceSupportsApplePay() => false;
    public void ShortVibrate() { }
    public void IOSContactUS(ContactUSParams p) { }
    public void IOSShowPayDialog(PaymentSelectedParams p) { }
    public void IOSSetpuStripePublishableKey(string key) { }
    public void IOSSetApplepaySecret(string secret) { }
    public void IOSCreditCardPay(STPCardParams p) { }
    public void IOSApplePay(ApplepayParams p) { }
    public void IOSSetupRedeem(RedeemParams p) { }
    public void IOSStartRedeem(string text) { }

    // ---- messages from the plug-in ----

    /// <summary>"1" the wallet, "2" a card, "3" cancelled: the option goes to every registered callback.</summary>
    public void OniOSPaySelected(string index)
    {
        int option;
        switch (index)
        {
            case "1": Debug.Log(">>>>> wallet payment chosen"); option = 1; break;
            case "2": Debug.Log(">>>>> card payment chosen"); option = 2; break;
            case "3": Debug.Log(">>>>> payment cancelled"); option = 3; break;
            default: return;
        }
        m_callback_PaymentOption?.Invoke(option);
    }

    public void OniOSCreditCardFailed(string error)
    {
        Debug.Log(">>>>> payment failed: " + error);
        m_callback_PayFailed?.Invoke(error);
    }

    public void OniOSCreditCardCancled() => m_callback_PayCancel?.Invoke();

    public void OniOSCreditCardSucceeded(string json)
    {
        var intent = GameJson.Parse<STPPaymentIntent>(json);
        Debug.Log(">>>>>> payment succeeded, amount: " + (intent?.amount ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
        m_callback_PaySucceeded?.Invoke();
    }

    public void OniOSApplepayGetSecret() { }
    public void OniOSApplepayFailed(string error) => m_callback_PayFailed?.Invoke(error);
    public void OniOSApplepayCancled() => m_callback_PayCancel?.Invoke();
    public void OniOSApplepaySucceeded() => m_callback_PaySucceeded?.Invoke();
    public void OniOSRedeemSetupSuccess() => RedeemSdkInitSuccess = true;
    public void OniOSRedeemSetupFailure() { }
    public void OniOSRedeemClosed() => oniOSRedeemClosed?.Invoke();
}

/// <summary>The keychain side of the iOS bridge: nothing of its own.</summary>
public sealed class iOSKeychain : MonoBehaviour
{
}
