/*
 * Gives the game static calls to the native bridge and brings the answers back to the callers. A
 * request puts its callback in a static slot and calls mNative; the answer comes later through
 * NativeMessages.Send to OnNativeMessage, whose handler takes the callback out and runs it. Each
 * kind of request has a single slot, so a second request replaces the callback of one still
 * waiting. Init has to run first: before it, most calls do nothing or return a default, while
 * PickImage and CanMakePayments throw.
 */
using System.Globalization;
using Engine;
using Holdem.Core;
using Holdem.Sdk;

namespace Holdem.Native;

/// <summary>
/// The facade over the native bridge and the receiver of the native side's named messages on its
/// persistent object "QuorvaneNativeManager". Each asynchronous operation keeps one callback slot;
/// a slot is emptied when its answer has been handed on, so one answer runs its callback once.
/// </summary>
public sealed class QuorvaneNativeManager : MonoBehaviour, INativeMessageReceiver
{
    public const string ObjectName = "QuorvaneNativeManager";
    private const string Prefix = "[QuorvaneNativeManager]:";

    /// <summary>What the bridge of a run without a phone answers a picture pick with: a stand-in
    /// Base64 text, not a picture (nothing here picks pictures).</summary>
    public const string SamplePicture = "c2FtcGxlLXBpY3R1cmU=";

    /// <summary>
    /// Null until Init has run and again after a client reset, which is why the calls below test
    /// for it.
    /// </summary>
    public static QuorvaneNative? mNative;
    public static Action<string>? mWebViewCallBack;
    public static Action? mReportCallBack;
    public static Action<string>? mPickImageCallBack;
    public static Action<int, int>? mPickerDateCallBack;
    public static Action<int, int, int, bool>? mPickerBirthCallBack;
    public static Action<int>? mBig18CallBack;
    public static Action<string>? mOnApplePayPaymentData;

    /// <summary>
    /// Static fields outlive the scene object, so the reset clears them all; otherwise a late
    /// message could run a callback left from before the reset.
    /// </summary>
    static QuorvaneNativeManager() => ClientStatics.RegisterReset(() =>
    {
        mNative = null;
        mWebViewCallBack = null; mReportCallBack = null; mPickImageCallBack = null; mPickerDateCallBack = null;
        mPickerBirthCallBack = null; mBig18CallBack = null; mOnApplePayPaymentData = null;
    });

    /// <summary>
    /// False for the phone bridge and also when there is no bridge. Init leaves the phone bridge in
    /// place, so the immediate answers in ReportUser and PickImage need an editor bridge set in
    /// mNative.
    /// </summary>
    private static bool InEditor => mNative is QuorvaneNativeEditor;

    /// <summary>Once at start-up: the persistent object, then the bridge (the phone bridge replaces the editor's).</summary>
    public static void Init()
    {
        var go = new GameObject(ObjectName);
        var receiver = go.AddComponent<QuorvaneNativeManager>();
        DontDestroyOnLoad(go);
        // Messages find the receiver by this name; until this line has run, Send logs a warning
        // and drops them.
        NativeMessages.Register(ObjectName, receiver);
        mNative = new QuorvaneNativeEditor();
        mNative = new QuorvaneNativeAndroid();
    }

    public static string GetTimeZone() => mNative == null ? "" : mNative.GetTimeZone() ?? "";
    public static int GetBuildVersion() => mNative?.GetBuildVersion() ?? 0;
    public static bool IsIphoneX() => mNative?.IsIphoneX() ?? false;
    /// <summary>
    /// Unlike the text getters around it, this one can return null, when there is no bridge or the
    /// bridge answers null.
    /// </summary>
    public static string? ServiceUrl() => mNative?.ServiceUrl();
    /// <summary>
    /// Without a bridge the answer is true, but after Init the phone bridge answers false, so the
    /// result depends on when it is asked.
    /// </summary>
    public static bool IsDebug() => mNative?.IsDebug() ?? true;
    public static string GetLocaleCountryCode() => mNative == null ? "us" : mNative.GetLocaleCountryCode() ?? "us";
    public static int GetAttAuthState() => mNative?.GetAttAuthState() ?? 3;
    public static void RatingInApp() => mNative?.RatingInApp();
    public static void RequestIDFA() => mNative?.RequestIDFA();
    public static void BirthDay() => mNative?.BirthDay();
    public static void OpenSetting() => mNative?.OpenSetting();
    public static void ShakeSoft() => mNative?.ShakeSoft();
    public static void ShakeRigid() => mNative?.ShakeRigid();
    public static void ApplePayResult(int value) => mNative?.ApplePayResult(value);
    /// <summary>
    /// The returned status is dropped; SDKManager is told only by an onNotifyAuthStatusGot message.
    /// </summary>
    public static void CheckNotifyAuthStatus() => mNative?.GetNotificationAuthStatus();

    public static void ReportUser(long userid, Action? callback)
    {
        mNative?.ReportUser();
        mReportCallBack = callback;
        if (InEditor) callback?.Invoke();
    }

    /// <summary>Opens a page (the payment page) with its monitor text; <paramref name="closeCallback"/>
    /// takes the address it closed on.</summary>
    public static void OpenUrl(string url, string param, Action<string>? closeCallback)
    {
        // Stored before the call, so an answer that arrives while the bridge is still working
        // finds its callback.
        mWebViewCallBack = closeCallback;
        mNative?.OpenUrl(url, param);
    }

    public static void PickImage(int width, float compress, Action<string>? callBack)
    {
        // Throws before the slot is touched, so a callback already waiting is kept.
        var native = mNative ?? throw new InvalidOperationException("the native bridge is not started");
        native.PickImage(width, compress);
        mPickImageCallBack = callBack;
        if (InEditor) callBack?.Invoke(SamplePicture);
    }

    public static void ApplePay(string paymerchant, string param, Action<string>? callback)
    {
        mOnApplePayPaymentData = callback;
        mNative?.ApplePay(paymerchant, param);
    }

    public static bool CanMakePayments() =>
        (mNative ?? throw new InvalidOperationException("the native bridge is not started")).CanMakePayments();

    public static void Big18(Action<int>? callBack)
    {
        mBig18CallBack = callBack;
        mNative?.Big18();
    }

    public static void PickerDate(Action<int, int>? callBack)
    {
        mPickerDateCallBack = callBack;
        mNative?.PickerDate();
    }

    public static void PickerBirth(Action<int, int, int, bool>? callBack)
    {
        mPickerBirthCallBack = callBack;
        mNative?.BirthDay();
    }

    // ---- the native side's messages ----

    public bool OnNativeMessage(string method, string value)
    {
        // The message names are the handlers' own names, so renaming a handler changes what the
        // native side must send. True means the name was known, even if no callback was waiting;
        // false makes Send log a warning.
        switch (method)
        {
            case nameof(onNotifyAuthStatusGot): onNotifyAuthStatusGot(value); return true;
            case nameof(onGetIDFA): onGetIDFA(value); return true;
            case nameof(onPickImageCallBack): onPickImageCallBack(value); return true;
            case nameof(onWebViewClose): onWebViewClose(value); return true;
            case nameof(onPicker): onPicker(value); return true;
            case nameof(onAlert): onAlert(value); return true;
            case nameof(onBig): onBig(value); return true;
            case nameof(onApplePayPaymentData): onApplePayPaymentData(value); return true;
            case nameof(onUIPicker):
                // The static entry's five values, as one text: year_month_day_flag_type.
                var p = value.Split('_');
                // Send catches this exception, logs a warning and returns false. "2000_5_17_1_0"
                // gives the birth callback 2000, 5, 17 and true; with a last part of 1, the date
                // callback gets 2000 and 5.
                if (p.Length != 5) throw new FormatException("onUIPicker takes year_month_day_flag_type");
                onUIPicker(Int(p[0]), Int(p[1]), Int(p[2]), Int(p[3]) == 1, Int(p[4]));
                return true;
            default: return false;
        }
    }

    public void onNotifyAuthStatusGot(string result) => SDKManager.Instance.OnPushAuthGot(result == "1");

    public void onGetIDFA(string uuid)
    {
        LogUtils.Log("onGetIDFA:" + uuid);
        SDKManager.Instance.OnIDFAGot(uuid);
    }

    public void onPickImageCallBack(string value) => Take(ref mPickImageCallBack)?.Invoke(value);

    public void onWebViewClose(string value) => Take(ref mWebViewCallBack)?.Invoke(value);

    /// <summary>
    /// The number of parts picks the slot: "2000_5_17_1" runs the birth callback with 2000, 5, 17
    /// and true, "2000_5" runs the date callback with 2000 and 5. Any other count is only logged,
    /// and both slots stay filled.
    /// </summary>
    public void onPicker(string value)
    {
        LogUtils.Log(Prefix + "onPicker:" + value);
        var parts = value.Split('_');
        if (parts.Length == 4)
        {
            // All parts are parsed before Take, so a bad number throws while the callback is still
            // in its slot for a later answer.
            int year = Int(parts[0]), month = Int(parts[1]), day = Int(parts[2]), flag = Int(parts[3]);
            Take(ref mPickerBirthCallBack)?.Invoke(year, month, day, flag == 1);
        }
        else if (parts.Length == 2)
        {
            int first = Int(parts[0]), second = Int(parts[1]);
            Take(ref mPickerDateCallBack)?.Invoke(first, second);
        }
    }

    public static void onUIPicker(int year, int month, int day, bool isBiger18, int type)
    {
        LogUtils.Log(Prefix + string.Format(CultureInfo.InvariantCulture, "onPicker:{0}-{1}-{2}-{3}", year, month, day, isBiger18));
        if (type != 0) Take(ref mPickerDateCallBack)?.Invoke(year, month);
        else Take(ref mPickerBirthCallBack)?.Invoke(year, month, day, isBiger18);
    }

    public void onAlert(string value)
    {
        // Any value but "1" leaves the callback waiting.
        if (value == "1") Take(ref mReportCallBack)?.Invoke();
    }

    public void onBig(string value)
    {
        int v = Int(value);
        Take(ref mBig18CallBack)?.Invoke(v);
    }

    /// <summary>
    /// Escapes the data before handing it on, so the callback must not escape it again: "a+b/c="
    /// arrives as "a%2Bb%2Fc%3d".
    /// </summary>
    public void onApplePayPaymentData(string value)
    {
        LogUtils.Log("onApplePayPaymentData:" + value);
        Take(ref mOnApplePayPaymentData)?.Invoke(EscapePaymentData(value));
    }

    /// <summary>The payment data as the order endpoint takes it: "=" as "%3d", "+" as "%2B", "/" as "%2F".</summary>
    public static string EscapePaymentData(string value) => value.Replace("=", "%3d").Replace("+", "%2B").Replace("/", "%2F");

    /// <summary>
    /// Empties the slot before the caller runs the callback. A callback that starts the same
    /// request again can therefore store a new one without it being wiped afterwards.
    /// </summary>
    private static T? Take<T>(ref T? slot) where T : class
    {
        var v = slot;
        slot = null;
        return v;
    }

    /// <summary>
    /// Accepts a sign and surrounding spaces in any culture. Empty or non-numeric text throws
    /// FormatException and a number beyond int throws OverflowException; for messages, Send turns
    /// both into a warning.
    /// </summary>
    private static int Int(string s) => int.Parse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>
    /// Removes the entry only if it still points to this object, so destroying an old receiver does
    /// not cut off a newer one.
    /// </summary>
    protected override void OnDestroy() => NativeMessages.Unregister(ObjectName, this);
}
