using System.Text.Json.Serialization;
using Engine;

namespace Holdem.Core;

/// <summary>The version gate's request (the HTTP client adds timezone, timestamp and bundle_id).</summary>
public sealed class ReqUpgrade
{
    public int version;
    public string udid = "";
    public string bundle_id = "";

    public static ReqUpgrade Build() => new()
    {
        version = Statics.apiVersion,
        udid = Statics.AFID ?? "",
        bundle_id = Statics.ServerBundleId,
    };
}

/// <summary>The data of the version gate's reply.</summary>
public sealed class ResUpgrade
{
    [JsonInclude] public int upgrade;
    [JsonInclude] public float? version;
    [JsonInclude] public string? url;

    [JsonIgnore] public float Version => version ?? 0f;
    [JsonIgnore] public int UpgradeType => upgrade;
}

/// <summary>What the update dialog shows for a reply, decided without any screen.</summary>
public sealed record UpgradeDecision(bool ShowDialog, string TextKey, object[] TextArgs, bool ShowCancel)
{
    public static readonly UpgradeDecision None = new(false, "", Array.Empty<object>(), false);
}

/// <summary>The version gate: asks the server whether this build must or may be updated.</summary>
public sealed class ForceUpdateMgr : Singleton<ForceUpdateMgr>
{
    public const int ForcedUpgrade = 2;
    public const int OptionalUpgrade = 3;
    public const string ForcedTextKey = "Text50121";
    public const string OptionalTextKey = "Text50122";

    /// <summary>
    /// Sends the gate's request: GET "common/upgrade" without authorization; calls back with the
    /// reply's data on success. The HTTP client fills this in; a failure is shown by that client.
    /// </summary>
    public static Action<ReqUpgrade, Action<ResUpgrade?>>? SendRequest = Holdem.Net.NetManager.SendUpgradeRequest;

    static ForceUpdateMgr()
    {
        ClientStatics.RegisterReset(() =>
        {
            SendRequest = Holdem.Net.NetManager.SendUpgradeRequest;
            ShowDialog = Holdem.UI.VersionGateDialog.Show;
            OpenStoreAndQuit = () => Instance.OpenUpdatePageAndQuit();
            ShowOpenFailed = DefaultShowOpenFailed;
            ContinueLogin = null;
        });
    }

    /// <summary>Shows the update dialog for a decision: the confirm panel.</summary>
    public static Action<UpgradeDecision, Action, Action?>? ShowDialog = Holdem.UI.VersionGateDialog.Show;

    public const string OpenFailedTextKey = "Text1062";

    /// <summary>Confirm: the update address of the gate's answer opens and the app quits.</summary>
    public static Action OpenStoreAndQuit = () => Instance.OpenUpdatePageAndQuit();

    /// <summary>Tells the player that the update address could not be opened; the OK runs the action.</summary>
    public static Action<string, Action> ShowOpenFailed = DefaultShowOpenFailed;

    private static void DefaultShowOpenFailed(string url, Action ok) =>
        Holdem.UI.ConfirmPanelControl.ShowOkPanel(
            string.Format(System.Globalization.CultureInfo.CurrentCulture, LanguageMgr.Instance.GetText(OpenFailedTextKey) ?? "", url), ok, canEsc: false);

    /// <summary>
    /// Opens the update address of the gate's answer (http or https only, through the desktop's
    /// opener), then quits. An address that is missing or refused is logged and the player told;
    /// the OK then quits for a forced update and goes on to the login for an optional one.
    /// </summary>
    public void OpenUpdatePageAndQuit()
    {
        var url = upgradeInfo?.url?.Trim() ?? "";
        bool web = Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
        if (web && Platform.OpenURL(url))
        {
            LogUtils.Log("update page opened: " + url);
            Application.Quit();
            return;
        }
        Debug.LogWarning($"version gate: the update address '{url}' could not be opened");
        bool forced = upgradeInfo?.upgrade == ForcedUpgrade;
        ShowOpenFailed(url, forced ? Application.Quit : ContinueLogin ?? (() => { }));
    }

    /// <summary>Cancel of an optional update: the automatic login; the login flow fills this in.</summary>
    public static Action? ContinueLogin;

    public ResUpgrade? upgradeInfo;

    /// <summary>True while the gate has not answered; the launch screen waits, it does not log in.</summary>
    public bool Waiting => upgradeInfo == null;

    public void ReqUpgradeInfo(Action? action)
    {
        var send = SendRequest;
        if (send == null)
        {
            Debug.LogWarning("version gate: no HTTP client yet, request not sent");
            return;
        }
        send(ReqUpgrade.Build(), OnUpgradeMsgGot);
    }

    public void OnUpgradeMsgGot(ResUpgrade? msg)
    {
        if (msg == null) return;
        upgradeInfo = msg;
        Holdem.Sdk.SDKManager.Instance.SendEvent(Holdem.Sdk.SDKEvents.login_force_update_success);
    }

    /// <summary>The dialog for a reply: type 2 forced (confirm only), 3 optional (confirm and cancel), else none.</summary>
    public static UpgradeDecision Decide(ResUpgrade? info, string appName, string marketName) =>
        info?.upgrade switch
        {
            ForcedUpgrade => new UpgradeDecision(true, ForcedTextKey, new object[] { Green(appName), Green(marketName) }, false),
            OptionalUpgrade => new UpgradeDecision(true, OptionalTextKey, Array.Empty<object>(), true),
            _ => UpgradeDecision.None,
        };

    /// <summary>Whether the launch screen may go on to log in by itself.</summary>
    public static bool MayLogin(ResUpgrade? info) => info != null && !Decide(info, "", "").ShowDialog;

    private static string Green(string s) => "<color=#04FF10>" + s + "</color>";

    public void OpenUpdateWindow()
    {
        var d = Decide(upgradeInfo, Statics.AppName, Statics.MarketName);
        if (!d.ShowDialog) return;
        var show = ShowDialog;
        if (show == null)
        {
            Debug.LogWarning("version gate: no dialog service yet");
            return;
        }
        show(d, OpenStoreAndQuit, d.ShowCancel ? ContinueLogin ?? (() => { }) : null);
    }
}
