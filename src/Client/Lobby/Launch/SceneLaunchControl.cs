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
    /// <summary>
    /// Shows the login panel (LoginControl.ShowView). None until the login panel exists: then
    /// every road that would show it offers a retry dialog instead, whose OK logs in again.
    /// </summary>
    public static Action? ShowLoginPanel;

    /// <summary>Whether the login panel is open (LoginControl.View); the login panel fills it in.</summary>
    public static Func<bool> LoginPanelOpen = () => false;

    /// <summary>Sends an analytics event (SDKManager.SendEvent); nothing is sent until that service exists.</summary>
    public static Action<string, Dictionary<string, object>?> SendEvent = (_, _) => { };

    static LaunchSeams()
    {
        ClientStatics.RegisterReset(() =>
        {
            ShowLoginPanel = null;
            LoginPanelOpen = () => false;
            SendEvent = (_, _) => { };
        });
    }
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
            // Without a login panel the reconnect cover is the way on: the reconnect's answer moves the bar on.
            if (!HasInstance || !Instance.View.IsViewOpen || LaunchSeams.ShowLoginPanel == null || LaunchSeams.LoginPanelOpen()) return;
            Instance.View.ResetToLogin();
            LaunchSeams.ShowLoginPanel();
        };
        NetManager.BackToLoginHook = () => { if (HasInstance) Instance.BackToLoginFromLoading(); };
        NetHttpMgr.ShowLoginPanel = () => { if (HasInstance) Instance.OfferLogin(); };
        NetHttpMgr.OnLoginSuccess += () => { if (HasInstance) Instance.View.LoginEnded(); };
        NetHttpMgr.OnLoginFail += _ => { if (HasInstance) Instance.View.LoginEnded(); };
    }

    /// <summary>
    /// The OK of a failure dialog during the launch: a version gate that has not answered is asked
    /// again (the login follows its answer); otherwise the login panel, or without one the login
    /// runs again at once. Nothing while the launch screen is not shown or the login panel is open.
    /// </summary>
    public void BackToLoginFromLoading()
    {
        if (!View.IsViewOpen && UIRoots.HallOpen)
        {
            // Past the launch, in the hall: the nearest way back to a login is a new one.
            NetHttpMgr.Instance.Relogin();
            return;
        }
        if (!View.IsViewOpen || LaunchSeams.LoginPanelOpen()) return;
        if (ForceUpdateMgr.Instance.Waiting)
        {
            View.RetryGate();
            return;
        }
        if (LaunchSeams.ShowLoginPanel != null)
        {
            View.ResetToLogin();
            LaunchSeams.ShowLoginPanel();
            return;
        }
        View.RetryLogin();
    }

    /// <summary>A login failed without a dialog of its own (a refused guest registration): the
    /// login panel, or without one a dialog whose OK logs in again.</summary>
    public void OfferLogin()
    {
        if (!View.IsViewOpen || LaunchSeams.LoginPanelOpen()) return;
        if (LaunchSeams.ShowLoginPanel != null)
        {
            View.ResetToLogin();
            LaunchSeams.ShowLoginPanel();
            return;
        }
        ConfirmPanelControl.ShowOkPanel(LanguageMgr.Instance.GetText(NetManager.LoginFailedTextKey), View.RetryLogin, canEsc: false);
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
    /// The hall socket's login answer. After a reconnect a toast tells the player; the launch bar
    /// moves on at the first answer the launch gets, even when a loss before it made that answer
    /// a reconnect's.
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
        if (!View.HallStepReached) View.LoginWS();
        LaunchSeams.SendEvent("hall_socket_login_success", new Dictionary<string, object> { ["isReconnect"] = wasReconnect });
        // The socket marks itself logged in and closes the reconnect-waiting panel when the answer arrives.
        if (WebSocketMgr.HasInstance) WebSocketMgr.Instance.isHallSockectLogin = true;
    }
}
