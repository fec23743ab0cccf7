using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// The login panel shown instead of the automatic login (after a logout or a refused login): the
/// phone and guest buttons behind the privacy consent, the language button and the version.
/// </summary>
public sealed class LoginView : ViewBase
{
    public Button? ui_Btn_Login;
    public Button? ui_Btn_Guest;
    public Button? ui_Btn_NewGuest;
    public Button? ui_Btn_LastGuest;
    public Button? ui_Btn_Setting;
    /// <summary>The consent line; its link (the privacy policy's address) opens in the browser.</summary>
    public EmojiText? ui_Text_Privacy;
    public Toggle? ui_Tog_ReadPrivacy;
    public Text? ui_Text_VersionNum;

    private static PlayerInfo Record => DataMgr.Instance.playerInfo;

    protected override void Awake(GameObject go)
    {
        base.Awake(go);
        ui_Btn_Login?.AddClick(On_Btn_Phone);
        ui_Btn_Guest?.AddClick(On_Btn_Guest);
        ui_Btn_NewGuest?.AddClick(On_Btn_NewGuest);
        ui_Btn_LastGuest?.AddClick(On_Btn_LastGuest);
        ui_Btn_Setting?.AddClick(() => ChooseLanguageControl.Instance.ShowView(null));
        ui_Tog_ReadPrivacy?.AddClick(on => Record.isReadPrivacy = on, GameConst.sfx_button_chosen);
        ui_Text_Privacy?.AddHyperlinkClick(null);
        ui_Btn_NewGuest?.gameObject.SetActive(Statics.IsTestEvn);
        ui_Btn_LastGuest?.gameObject.SetActive(Statics.IsTestEvn);
        LaunchSeams.SendEvent("login_enter", null);
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        ui_Tog_ReadPrivacy?.SetIsOnWithoutNotify(Record.isReadPrivacy);
        if (!Statics.IsTestEvn) ui_Btn_Guest?.gameObject.SetActive(!Record.isPhoneLogined);
        EventManager.Instance.RegisterEventReceiver(this, E_GAME_EVENT.On_LanguageChange);
    }

    public override void SetText()
    {
        LangText.ApplyAll(gameObject);
        if (ui_Text_VersionNum != null) ui_Text_VersionNum.text = "v" + Statics.AppVersion;
        if (ui_Text_Privacy != null) ui_Text_Privacy.text = FuncExtend.StringN("Text50024", Statics.PpUrl);
    }

    public override void OnEvent(GameEvent e)
    {
        if (e.GetEventType() != E_GAME_EVENT.On_LanguageChange || !IsViewOpen || gameObject == null) return;
        Enable(gameObject);
        gameObject.SetActive(false);
        gameObject.SetActive(true);
    }

    /// <summary>The consent: given in the record or by the toggle; otherwise a toast and no login.</summary>
    public bool ConsentGiven()
    {
        if (Record.isReadPrivacy || ui_Tog_ReadPrivacy?.isOn == true) return true;
        FloatTextControl.ShowFloatText(FuncExtend.StringN("Text1023", FuncExtend.Green(LanguageMgr.Instance.GetText("Text10011"))));
        return false;
    }

    /// <summary>A login started from the login panel: the panel goes and the launch bar runs on to 60%.</summary>
    public static void BeginLoginFromPanel()
    {
        if (LoginControl.HasInstance && LoginControl.Instance.View.IsViewOpen) LoginControl.Instance.CloseView();
        if (SceneLaunchControl.HasInstance) SceneLaunchControl.Instance.View.BeginLogin();
    }

    /// <summary>The login panel over the launch screen, its bar hidden (a refused or failed automatic login).</summary>
    public static void ShowFromLaunch()
    {
        if (SceneLaunchControl.HasInstance && SceneLaunchControl.Instance.View.IsViewOpen) SceneLaunchControl.Instance.View.ResetToLogin();
        LoginControl.Instance.ShowView(null);
    }

    public void On_Btn_Guest()
    {
        if (!ConsentGiven()) return;
        BeginLoginFromPanel();
        LoginControl.Instance.TryGuestAutoLogin();
        LaunchSeams.SendEvent("click_loginpanel_guest_btn", null);
    }

    public void On_Btn_Phone()
    {
        if (!ConsentGiven()) return;
        PhoneLoginControl.Instance.ShowView(null);
        LaunchSeams.SendEvent("click_loginpanel_phone_btn", null);
    }

    // Test buttons: a fresh guest (a new device id suffix, the stored token forgotten) or the last one.
    public void On_Btn_NewGuest()
    {
        if (!ConsentGiven()) return;
        DataMgr.Instance.Authorization = "";
        GameConst.UserID = Random.Shared.Next(10000, int.MaxValue).ToString(System.Globalization.CultureInfo.InvariantCulture);
        PlayerPrefs.SetString(GameConst.UserIDKey, GameConst.UserID);
        On_Btn_Guest();
    }

    public void On_Btn_LastGuest()
    {
        var last = PlayerPrefs.GetString(GameConst.UserIDKey, "");
        if (last.Length > 0) GameConst.UserID = last;
        On_Btn_Guest();
    }

    public override void MyDestroy()
    {
        bool wasOpen = IsViewOpen;
        base.MyDestroy();
        if (wasOpen && !IsViewOpen) EventManager.Instance.UnRegisterEventReceiver(this, E_GAME_EVENT.On_LanguageChange);
    }
}
