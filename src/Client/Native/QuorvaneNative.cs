/*
 * Defines the operations QuorvaneNativeManager forwards to the device, with one implementation for
 * the phone and one for a run without it. The manager holds one of them in mNative and calls it
 * through the interface. Pickers, dialogs and payments return nothing here: their results come
 * back separately, as named messages to the manager.
 */
using Engine;
using Holdem.Core;

namespace Holdem.Native;

/// <summary>The native bridge's operations. A native side fills them in; here the phone bridge
/// answers fixed values and hands the payment page to the host activity.</summary>
#pragma warning disable IDE1006 // the bridge keeps its name
public interface QuorvaneNative
#pragma warning restore IDE1006
{
    /// <summary>
    /// Null is allowed; the manager turns it into an empty text here and into "us" for the country
    /// code.
    /// </summary>
    string? GetTimeZone();
    int GetBuildVersion();
    bool IsIphoneX();
    bool IsDebug();
    string? ServiceUrl();
    /// <summary>
    /// Backs the manager's PickerBirth, whose answer is a four-part onPicker message or an
    /// onUIPicker message of type 0.
    /// </summary>
    void BirthDay();
    void RatingInApp();
    string? GetLocaleCountryCode();
    void RequestIDFA();
    int GetAttAuthState();
    int GetNotificationAuthStatus();
    void ReportUser();
    void PickerDate();
    void Big18();
    void OpenSetting();
    void ShakeSoft();
    void ShakeRigid();
    void OpenUrl(string url, string param);
    void PickImage(int width, float compress);
    void ApplePayResult(int value);
    void ApplePay(string paymerchant, string param);
    bool CanMakePayments();
}

/// <summary>The phone bridge: fixed answers, and the payment page through the host activity.</summary>
public sealed class QuorvaneNativeAndroid : QuorvaneNative
{
    public string? GetTimeZone() => "CN";
    public int GetBuildVersion() => 0;
    public bool IsIphoneX() => false;
    public bool IsDebug() => false;
    public string? ServiceUrl() => "";
    public void BirthDay() { }
    public void RatingInApp() { }
    public string? GetLocaleCountryCode() => "CN";
    /// <summary>
    /// Only logs; SDKManager hears of an id when an onGetIDFA message arrives.
    /// </summary>
    public void RequestIDFA() => LogUtils.Log("Request IDFA11111111111");
    public int GetAttAuthState() => 3;
    public int GetNotificationAuthStatus() => 0;
    public void ReportUser() { }
    public void PickerDate() { }
    public void Big18() { }
    public void OpenSetting() { }
    public void ShakeSoft() { }
    public void ShakeRigid() { }
    /// <summary>
    /// The host activity reports this page through onCharge and onChargeFail, which go to
    /// CommonChargeManager. The close callback kept by QuorvaneNativeManager runs only on an
    /// onWebViewClose message.
    /// </summary>
    public void OpenUrl(string url, string param) => HostAndroidLocationManager.Instance.WebviewOpenUrl(url, param);
    public void PickImage(int width, float compress) { }
    public void ApplePayResult(int value) { }
    public void ApplePay(string paymerchant, string param) { }
    public bool CanMakePayments() => false;
}

/// <summary>The bridge of a run without a phone: the page in the system browser.</summary>
public sealed class QuorvaneNativeEditor : QuorvaneNative
{
    public string? GetTimeZone() => "Editor";
    public int GetBuildVersion() => 0;
    public bool IsIphoneX() => false;
    /// <summary>
    /// The phone bridge answers false, so debug behaviour depends on which bridge is installed.
    /// </summary>
    public bool IsDebug() => true;
    public string? ServiceUrl() => "";
    public void BirthDay() { }
    public void RatingInApp() { }
    public string? GetLocaleCountryCode() => "en";
    public void RequestIDFA() { }
    public int GetAttAuthState() => 3;
    public int GetNotificationAuthStatus() => 0;
    public void ReportUser() { }
    public void PickerDate() { }
    public void Big18() { }
    public void OpenSetting() { }
    public void ShakeSoft() { }
    public void ShakeRigid() { }
    /// <summary>
    /// Only the address reaches the browser; param has no use on this path.
    /// </summary>
    public void OpenUrl(string url, string param) => Engine.Platform.OpenURL(url);
    public void PickImage(int width, float compress) { }
    public void ApplePayResult(int value) { }
    public void ApplePay(string paymerchant, string param) { }
    /// <summary>
    /// The opposite of the phone bridge's answer.
    /// </summary>
    public bool CanMakePayments() => true;
}
