using Engine;
using Holdem.Commerce;
using Holdem.Core;

namespace Holdem.Native;

/// <summary>
/// The component bound to the app's host activity: it calls the activity's methods (country,
/// location, the in-app page for payments) and takes the activity's messages on its persistent
/// object "HostAndroidLocationManager", handing the payment page's reports to the payment flow.
/// </summary>
public sealed class HostAndroidLocationManager : ComponentSingleton<HostAndroidLocationManager>, INativeMessageReceiver
{
    public const string ObjectName = "HostAndroidLocationManager";

    public HostObject? javaClass;
    public Action? reqGamePermissionCallback;

    protected override void Awake()
    {
        base.Awake();
        NativeMessages.Register(ObjectName, this);
    }

    protected override void Start() => javaClass ??= NewActivity();

    protected override void OnDestroy() => NativeMessages.Unregister(ObjectName, this);

    /// <summary>The activity's class: the bundle id and ".HostPlayerActivity".</summary>
    public static string ActivityClassName => Statics.BundleId + ".HostPlayerActivity";

    private static HostObject NewActivity() => HostClasses.Find(ActivityClassName).New();

    // The activity object exists from the component's first frame; a call before that makes it.
    private HostObject Activity => javaClass ??= NewActivity();

    private string Text(string method, params object?[] args) => Activity.Call(method, args) as string ?? "";

    public string GetCountryCode() => Text("GetcountryCode", 0).ToUpperInvariant();
    public string SetTestServer() => Text("SetTestServer", false).ToUpperInvariant();
    public string GetadminArea() => Text("GetadminArea", 0).ToUpperInvariant();
    public bool IsLoactionAuthoorization() => Activity.Call("IsLoactionAuthoorization", 0) is true;
    public bool IsGPSSuccess() => Activity.Call("IsGPSSuccess", 0) is true;
    public void GetStateStr() => Activity.Call("Getlocation", 0);
    public void GetAddressTest(double latitude, double longitude) => Activity.Call("getAddress", latitude, longitude);
    public void Getlocation() { }

    public void RequestGamePermissions(Action? action)
    {
        reqGamePermissionCallback = action;
        try { Activity.Call("RequestGamePermissions"); }
        catch (Exception e) { Debug.LogError(e.Message + " - " + e.StackTrace); }
    }

    /// <summary>Opens the in-app page: the activity's "SetTestServer" first, then its "OpenUrl".</summary>
    public void WebviewOpenUrl(string url, string substr)
    {
        SetTestServer();
        Activity.Call("OpenUrl", url, substr);
    }

    public void WebviewOpenUrlWithdraw(string url) => Activity.Call("OpenUrlWd", url);

    // ---- the activity's messages ----

    public bool OnNativeMessage(string method, string value)
    {
        switch (method)
        {
            case nameof(onRequestGamePermissions): onRequestGamePermissions(value); return true;
            case nameof(onCharge): onCharge(value); return true;
            case nameof(onChargeFail): onChargeFail(value); return true;
            case nameof(onAndroidLog): onAndroidLog(value); return true;
            default: return false;
        }
    }

    public void onRequestGamePermissions(string tt)
    {
        if (!bool.TryParse(tt, out var granted) || !granted) return;
        var cb = reqGamePermissionCallback;
        reqGamePermissionCallback = null;
        cb?.Invoke();
    }

    /// <summary>The page closed at the address <paramref name="tt"/>.</summary>
    public void onCharge(string tt) => CommonChargeManager.Instance.OnWebViewClose(tt);

    public void onChargeFail(string tt) => CommonChargeManager.Instance.OnWebViewCloseFail();

    public void onAndroidLog(string tt) => CommonChargeManager.Instance.AddPageLog(tt);
}
