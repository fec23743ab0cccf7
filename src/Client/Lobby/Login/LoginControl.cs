using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>The login panel (guest and phone login, the language chooser) and the login-timeout report.</summary>
public sealed class LoginControl : PanelController<LoginControl, LoginView, LoginModule>
{
    public const string ResName = "LoginPanel";
    public const float LoginTimeoutSeconds = 15f;

    public Coroutine? registTimeOutCoroutine;

    public LoginControl() : base(ResName, UILayer.BOTTOM) { }



    public static void Install()
    {
        UIRoots.Login = () => HasInstance ? Instance.View : null;
        _ = Instance; // the login panel's controller is there from the start, as the launch screen's is
        LaunchSeams.ShowLoginPanel = () => Instance.ShowView(null);
        LaunchSeams.LoginPanelOpen = () => HasInstance && Instance.View.IsViewOpen;
        // A refused automatic login on the launch screen: the player chooses on the login panel.
        NetHttpMgr.StoredTokenRefused = () =>
        {
            if (!SceneLaunchControl.HasInstance || !SceneLaunchControl.Instance.View.IsViewOpen) return false;
            LoginView.ShowFromLaunch();
            return true;
        };
    }

    public void ShowView(LoginModule? data)
    {
        if (data != null) Model = data;
        ShowView(UILayer.BOTTOM, null, false);
    }

    public override void ShowView() => ShowView(null);


    public override void ClearData()
    {
        base.ClearData();
        CancelWaitIsLoginTimeOut();
    }

    /// <summary>The guest login: the stored token when there is one, else a new guest.</summary>
    public void TryGuestAutoLogin()
    {
        LoginGeneration.Next();
        NetHttpMgr.Instance.TryGuestAutoLogin();
    }

    /// <summary>Reports a login that takes longer than 15 s; the login itself goes on.</summary>
    public void BeginWaitIsLoginTimeOut()
    {
        if (registTimeOutCoroutine != null) return;
        registTimeOutCoroutine = CoroutineMgr.Instance.PostCall(() =>
        {
            registTimeOutCoroutine = null;
            LaunchSeams.SendEvent("login_regist_timeout", null);
        }, LoginTimeoutSeconds);
    }

    public void CancelWaitIsLoginTimeOut()
    {
        registTimeOutCoroutine?.Stop();
        registTimeOutCoroutine = null;
    }
}
