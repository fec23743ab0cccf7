using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// The settings panel: the sound-effects switch, the music switch (on the object the layout calls
/// Btn_SwitchVibration; vibration itself has no switch), one button per language, the privacy and
/// terms pages, a support mail, the phone registration for an account without a phone, and the logout.
/// </summary>
public sealed class SettingView : ComponentEx
{
    public const string SupportCopiedKey = "Text50612";

    public Button? ui_Btn_Close;
    public Button? ui_Btn_PhoneLogin;
    public Button? ui_Btn_LogOut;
    public Button? ui_Btn_Regist;
    public Button? ui_Btn_Privacy;
    public Button? ui_Btn_Terms;
    public Button? ui_Btn_Support;
    public Button? ui_Btn_SwitchSound;
    public Button? ui_Btn_SwitchVibration;
    public Button? ui_Btn_Language;
    public Transform? ui_Ts_Grid;

    public Btn_Switch? soundSwitch;
    public Btn_Switch? vibrationSwitch;
    public readonly List<Btn_Language> languageBtns = new();
    public Btn_Language? currSelectLanguage;

    protected override void Awake(GameObject go)
    {
        base.Awake(go);
        ui_Btn_Close?.AddClick(() => On_Btn_Close(ui_Btn_Close));
        ui_Btn_PhoneLogin?.AddClick(Logout);
        ui_Btn_LogOut?.AddClick(Logout);
        ui_Btn_Regist?.AddClick(On_Btn_Regist);
        ui_Btn_Support?.AddClick(On_Btn_Support);
        ui_Btn_Privacy?.AddClick(() => Platform.OpenURL(Statics.PpUrl));
        ui_Btn_Terms?.AddClick(() => Platform.OpenURL(Statics.EutcUrl));
    }

    public override void SetText() => LangText.ApplyAll(gameObject);

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        var sound = SoundMgr.Instance;
        if (ui_Btn_SwitchSound != null)
        {
            soundSwitch = new Btn_Switch(ui_Btn_SwitchSound.gameObject);
            soundSwitch.Show(!DataMgr.Instance.Mute, _ =>
            {
                sound.Mute = !sound.Mute;
                DataMgr.Instance.SaveUserInfo(false);
            });
        }
        if (ui_Btn_SwitchVibration != null)
        {
            vibrationSwitch = new Btn_Switch(ui_Btn_SwitchVibration.gameObject);
            vibrationSwitch.Show(!DataMgr.Instance.MuteBg, _ =>
            {
                sound.MuteBg = !DataMgr.Instance.MuteBg;
                DataMgr.Instance.SaveUserInfo(false);
            });
        }
        ShowLanguages();
        ui_Btn_PhoneLogin?.gameObject.SetActive(false);
        ui_Btn_Regist?.gameObject.SetActive(string.IsNullOrEmpty(UserDataMgr.Instance.phone));
    }

    private void ShowLanguages()
    {
        languageBtns.Clear();
        currSelectLanguage = null;
        var template = ui_Btn_Language?.gameObject;
        template?.SetActive(false);
        var mgr = LanguageMgr.Instance;
        int i = 0;
        foreach (var lang in mgr.languageDict.Keys)
        {
            var node = UIHelper.Instantiate(ui_Ts_Grid, template, i);
            if (node == null) break;
            node.SetActive(true);
            var btn = new Btn_Language(node);
            btn.Show(this, lang);
            if (lang == mgr.CurrLanguage) currSelectLanguage = btn;
            languageBtns.Add(btn);
            i++;
        }
    }

    /// <summary>Runs the every-open step again and re-shows the panel, so every text is the new language's.</summary>
    public void Refresh()
    {
        if (gameObject == null || !IsViewOpen) return;
        Enable(gameObject);
        gameObject.SetActive(false);
        gameObject.SetActive(true);
    }

    /// <summary>Puts the remembered language button into its normal look and remembers <paramref name="btn"/>.</summary>
    public void SetSelectState(Btn_Language btn)
    {
        currSelectLanguage?.SetState(false);
        currSelectLanguage = btn;
    }

    private void On_Btn_Regist()
    {
        PhoneRegisterControl.Instance.ShowView(1, true, PhoneRegisterOpenType.Setting, true);
        SettingControl.Instance.CloseView();
    }

    /// <summary>A mail to support with the player's id and technical details; where no mail program
    /// takes it, the address is copied for the player and a toast says so.</summary>
    public void On_Btn_Support()
    {
        var address = Statics.ContactEmail;
        var body = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Id: {0}\nAppVersion: {1}\nDeviceModel: {2}\nOSVersion: {3}",
            UserDataMgr.Instance.UserID, Statics.AppVersion, DeviceInfo.DeviceModel, DeviceInfo.OperatingSystemVersion);
        Vosk.Utils.SendEmail(address, Statics.AppName, body, opened =>
        {
            if (opened || string.IsNullOrWhiteSpace(address)) return;
            Holdem.Native.NativeMgr.Instance.Copy(address);
            FloatTextControl.ShowFloatText(FuncExtend.StringN(SupportCopiedKey, address));
        });
    }

    /// <summary>
    /// The logout, in one call: the analytics report, the logout mark, the panel closed, every
    /// service's per-account reset (late replies of this login are dropped from here on), the
    /// launch screen (which stops at its first step and shows the login panel), the hall socket
    /// closed without a reconnect, and the stored login token forgotten. The remembered phone
    /// login stays.
    /// </summary>
    public void Logout()
    {
        Holdem.Sdk.SDKManager.Instance.SendEvent(Holdem.Sdk.SDKEvents.log_out);
        var control = SettingControl.Instance;
        control.isLogout = true;
        control.CloseView();
        // What the account changed on this device is written under its own id before it is forgotten.
        DataMgr.Instance.SaveUserInfo(false);
        LoginGeneration.Next();
        AccountResets.RunAll();
        SceneMgr.Instance.LoadScene(EnumScene.LAUNCH);
        WebSocketMgr.Instance.Close();
        DataMgr.Instance.Authorization = "";
    }
}
