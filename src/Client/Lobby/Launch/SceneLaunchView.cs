using System.Collections;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// The loading screen: a progress bar that runs 0 → 35% (network there) → 60% (login started)
/// → 80% (hall socket logged in) → 100% (hall and sign-in configurations in), then the table the
/// account still sits at, or the hall. Between the steps it waits for the version gate and shows
/// the no-network dialog. Only one tween ever drives the bar: every step kills the running one.
/// </summary>
public sealed class SceneLaunchView : ViewBase
{
    public const float FirstStep = 0.35f;
    public const float LoginStep = 0.6f;
    public const float HallSocketStep = 0.8f;
    public const float NetworkRetrySeconds = 0.5f;

    public Image? ui_Img_Progress;
    public Text? ui_Text_Progress;
    public GameObject? ui_Panel;
    public Text? ui_Text_AgeTips;

    /// <summary>The running progress tween, or none.</summary>
    public Tween? progressTw;
    private Coroutine? _hallCfgWait;
    private Coroutine? _gateWait;
    private bool _firstStepDone;
    private bool _loginRunning;

    /// <summary>The hall socket's login answer has moved the bar to its step for this login.</summary>
    public bool HallStepReached { get; private set; }

    /// <summary>The bar's fill, 0..1.</summary>
    public float Progress => ui_Img_Progress?.fillAmount ?? 0f;

    /// <summary>The percent text of a fill: the fill times 100 rounded up ("35%" for 0.35, never "36%" from float noise).</summary>
    public static string PercentText(float fill)
    {
        double p = Math.Ceiling(Math.Round(Math.Clamp(fill, 0f, 1f) * 100.0, 3));
        return p.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    protected override void Awake(GameObject go)
    {
        base.Awake(go);
        // The splash under the client's canvases is not needed any more.
        var splash = main.Instance?.startImg;
        if (splash != null && EngineObject.Alive(splash)) splash.SetActive(false);
        LaunchSeams.SendEvent("enter_loading_panel", null);
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        CheckNetwork();
        SetText();
        EventManager.Instance.RegisterEventReceiver(this, E_GAME_EVENT.On_LanguageChange);
    }

    public override void SetText()
    {
        if (ui_Text_AgeTips != null) ui_Text_AgeTips.text = LanguageMgr.Instance.GetText("Text50190");
    }

    /// <summary>A language chosen on the login panel re-texts the screen under it at once.</summary>
    public override void OnEvent(GameEvent e)
    {
        if (e.GetEventType() == E_GAME_EVENT.On_LanguageChange && IsViewOpen) SetText();
    }

    /// <summary>No network: a dialog, and a new check 0.5 s after OK. Network: the bar starts from 0 towards 35%.</summary>
    public void CheckNetwork()
    {
        if (!IsViewOpen) return;
        if (NetStateHelper.GetNetState() == "None")
        {
            ConfirmPanelControl.ShowOkPanel(LanguageMgr.Instance.GetText("Text1042"), () =>
                Scheduler.AddDelayed(NetworkRetrySeconds, () =>
                {
                    CheckNetwork();
                    var gate = ForceUpdateMgr.Instance;
                    if (gate.upgradeInfo == null) gate.ReqUpgradeInfo(null);
                }));
            return;
        }
        ui_Panel?.SetActive(true);
        KillProgress();
        SetProgress(0f);
        _firstStepDone = false;
        HallStepReached = false;
        progressTw = TweenTo(FirstStep, 0.8f).OnComplete(OnFirstStepDone);
    }

    private void OnFirstStepDone()
    {
        _firstStepDone = true;
        if (SettingControl.LogoutPending)
        {
            // After a logout the launch stops here: the player chooses on the login panel.
            ui_Panel?.SetActive(false);
            LoginControl.Instance.ShowView(null);
            SettingControl.Instance.isLogout = false;
            return;
        }
        LaunchSeams.SendEvent("first_loading_end", null);
        StopGateWait();
        _gateWait = Scheduler.WaitUntil(() => !ForceUpdateMgr.Instance.Waiting, OnGateAnswered);
    }

    private void OnGateAnswered()
    {
        _gateWait = null;
        if (!IsViewOpen || LaunchSeams.LoginPanelOpen()) return;
        ui_Panel?.SetActive(true);
        var gate = ForceUpdateMgr.Instance;
        if (!ForceUpdateMgr.MayLogin(gate.upgradeInfo))
        {
            // A forced update has only its confirm button; an optional one goes on to AutoLogin from cancel.
            gate.OpenUpdateWindow();
            return;
        }
        KillProgress();
        progressTw = TweenTo(LoginStep, 0.6f);
        AutoLogin();
    }

    /// <summary>The automatic login: the remembered phone login, else the guest login (stored token, else a new guest).</summary>
    public void AutoLogin()
    {
        _loginRunning = true;
        if (PhoneLoginControl.Instance.TryPhoneAutoLogin()) return;
        LoginControl.Instance.TryGuestAutoLogin();
    }

    /// <summary>A login answered, either way.</summary>
    public void LoginEnded() => _loginRunning = false;

    /// <summary>The version gate's request failed: it is asked again, and its answer leads on to the login.</summary>
    public void RetryGate()
    {
        if (!IsViewOpen) return;
        ui_Panel?.SetActive(true);
        ForceUpdateMgr.Instance.ReqUpgradeInfo(null);
        if (_firstStepDone && _gateWait == null)
            _gateWait = Scheduler.WaitUntil(() => !ForceUpdateMgr.Instance.Waiting, OnGateAnswered);
    }

    /// <summary>The login failed: the bar shows again at 60% and the automatic login runs once more
    /// (one at a time, however many failure dialogs were confirmed).</summary>
    public void RetryLogin()
    {
        if (!IsViewOpen || _loginRunning) return;
        BeginLogin();
        AutoLogin();
    }

    /// <summary>Hides the bar and its percent while the login panel is shown.</summary>
    public void ResetToLogin() => ui_Panel?.SetActive(false);

    /// <summary>A login started from the login panel: the bar shows again and runs to 60%.</summary>
    public void BeginLogin()
    {
        if (!IsViewOpen) return;
        ui_Panel?.SetActive(true);
        HallStepReached = false;
        KillProgress();
        progressTw = TweenTo(LoginStep, 0.6f);
    }

    /// <summary>The hall socket logged in: the bar runs to 80%, then waits for the hall configurations.</summary>
    public void LoginWS()
    {
        if (!IsViewOpen) return;
        HallStepReached = true;
        ui_Panel?.SetActive(true);
        KillProgress();
        progressTw = TweenTo(HallSocketStep, 0.5f).OnComplete(() =>
        {
            StopHallCfgWait();
            _hallCfgWait = Scheduler.Own(CoroutineManager.Instance.StartCoroutine(typeof(SceneLaunchView), WaitHallCfg()));
        });
    }

    private IEnumerator WaitHallCfg()
    {
        while (!NetHttpMgr.Instance.IsHallCfgAllGet()) yield return null;
        _hallCfgWait = null;
        if (!IsViewOpen) yield break;
        KillProgress();
        progressTw = TweenTo(1f, 0.5f).OnComplete(LeaveLaunch);
    }

    private void LeaveLaunch()
    {
        var user = UserDataMgr.Instance;
        var table = user.ws_info;
        if (table != null && !string.IsNullOrEmpty(table.ws_address))
        {
            NetHttpMgr.Instance.EnterRoomDirectly(table.ws_address, table.authorization ?? "", table.room_id);
            return;
        }
        // A room chosen in the settings (or with --room) is entered at once.
        if (Holdem.Table.RoomEntry.EnterRoom(ClientSettings.Current.Room)) return;
        SceneMgr.Instance.LoadScene(EnumScene.HALL);
    }

    // The bar's steps end with the screen: a bar still moving when it closes calls back nothing.
    private Tweener<float> TweenTo(float target, float seconds) =>
        Scheduler.Own(Tweens.To(() => Progress, SetProgress, target, seconds));

    private void SetProgress(float fill)
    {
        if (ui_Img_Progress != null) ui_Img_Progress.fillAmount = fill;
        if (ui_Text_Progress != null) ui_Text_Progress.text = PercentText(fill);
    }

    private void KillProgress()
    {
        progressTw?.Kill();
        progressTw = null;
    }

    private void StopHallCfgWait()
    {
        if (_hallCfgWait == null) return;
        CoroutineManager.Instance.StopCoroutine(typeof(SceneLaunchView), _hallCfgWait);
        _hallCfgWait = null;
    }

    private void StopGateWait()
    {
        _gateWait?.Stop();
        _gateWait = null;
    }

    public override void MyDestroy()
    {
        base.MyDestroy();
        if (IsViewOpen) return;
        EventManager.Instance.UnRegisterEventReceiver(this, E_GAME_EVENT.On_LanguageChange);
        KillProgress();
        StopHallCfgWait();
        StopGateWait();
    }
}
