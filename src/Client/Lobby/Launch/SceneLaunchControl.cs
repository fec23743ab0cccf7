using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>The launch view's model: nothing to keep.</summary>
public sealed class SceneLaunchModule { }

/// <summary>
/// What the launch screen hands to panels that come later. Until they exist each one logs what
/// it would have done, so a run never stops silently at that point.
/// </summary>
public static class LaunchSeams
{
    /// <summary>Shows the login panel (LoginControl.ShowView).</summary>
    public static Action ShowLoginPanel = DefaultShowLoginPanel;

    /// <summary>Sends an analytics event (SDKManager.SendEvent); nothing is sent until that service exists.</summary>
    public static Action<string, Dictionary<string, object>?> SendEvent = (_, _) => { };

    static LaunchSeams()
    {
        ClientStatics.RegisterReset(() =>
        {
            ShowLoginPanel = DefaultShowLoginPanel;
            SendEvent = (_, _) => { };
        });
    }

    private static void DefaultShowLoginPanel() => Debug.LogWarning("launch: the login panel would open here; it is not built yet");
}

/// <summary>
/// The launch screen's controller: shows and closes the launch view for the launch scene, takes
/// the hall socket's login answer (hall message 4) and lets the version gate's "later" button go
/// on to the login.
/// </summary>
public sealed class SceneLaunchControl : PanelController<SceneLaunchControl, SceneLaunchView, SceneLaunchModule>
{
    public const string ResName = "SceneLaunch";
    // The socket clears its reconnect flag before it hands the answer on; it tells through
    // OnHallLogin, raised just before the broadcast, whether this answer ended a reconnect.
    private bool _answerEndsReconnect;

    public SceneLaunchControl() : base(ResName, UILayer.BOTTOM) { }

    /// <summary>Puts the launch screen into the start-up: the launch scene's hooks, the gate's continue action, the root lookups.</summary>
    public static void Install()
    {
        SceneLaunch.ShowPanel = () => Instance.ShowView();
        SceneLaunch.ClosePanels = () => Instance.CloseView();
        ForceUpdateMgr.ContinueLogin = () => Instance.View.AutoLogin();
        UIRoots.Launch = () => HasInstance ? Instance.View : null;
        OpenFailed -= LoginWithoutTheScreen;
        OpenFailed += LoginWithoutTheScreen;
        WebSocketMgr.OnErrorAtLaunch = () =>
        {
            if (!HasInstance || !Instance.View.IsViewOpen) return;
            Instance.View.ResetToLogin();
            LaunchSeams.ShowLoginPanel();
        };
    }

    /// <summary>
    /// A launch screen that cannot be loaded (a damaged install) must not leave the player on the
    /// splash for ever: the version gate and the login still run, and their dialogs still show.
    /// </summary>
    private static void LoginWithoutTheScreen(string resName)
    {
        if (resName != ResName) return;
        Debug.LogError("the launch screen could not be loaded; logging in without it");
        CoroutineManager.Instance.WaitUntil(() => !ForceUpdateMgr.Instance.Waiting, () =>
        {
            var gate = ForceUpdateMgr.Instance;
            if (ForceUpdateMgr.MayLogin(gate.upgradeInfo)) Instance.View.AutoLogin();
            else gate.OpenUpdateWindow();
        });
    }

    protected override void Init()
    {
        base.Init();
        MsgCenter.AddListener<WebSocketMsgData>((int)EnumNetmessID.SC_LOGIN, SC_Login);
        WebSocketMgr.OnHallLogin += wasReconnect => _answerEndsReconnect = wasReconnect;
    }

    /// <summary>
    /// The hall socket's login answer. After a reconnect only a toast tells the player; on the
    /// first login the launch bar moves on.
    /// </summary>
    public void SC_Login(WebSocketMsgData msg)
    {
        bool wasReconnect = _answerEndsReconnect || (WebSocketMgr.HasInstance && WebSocketMgr.Instance.isReconnect);
        _answerEndsReconnect = false;
        if (wasReconnect)
        {
            if (WebSocketMgr.HasInstance) WebSocketMgr.Instance.isReconnect = false;
            FloatTextControl.ShowFloatText(LanguageMgr.Instance.GetText("Text1046"));
        }
        else
        {
            View.LoginWS();
        }
        LaunchSeams.SendEvent("hall_socket_login_success", new Dictionary<string, object> { ["isReconnect"] = wasReconnect });
        // The socket marks itself logged in and closes the reconnect-waiting panel when the answer arrives.
        if (WebSocketMgr.HasInstance) WebSocketMgr.Instance.isHallSockectLogin = true;
    }
}
