/*
 * Collects the number and password for a phone login and leaves the request, the saving and the
 * region to PhoneLoginControl. Enable fills the fields from the remembered login, Login checks
 * them and sends them, and the two side buttons leave for the code panel instead.
 */
using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>The phone login panel: region code, number, password, remember toggle, forgot password and registration.</summary>
public sealed class PhoneLoginView : ComponentEx
{
    public Button? ui_Btn_Close;
    public Button? ui_Btn_Login;
    public Button? ui_Btn_Underline;
    public Button? ui_Btn_Registration;
    public Toggle? ui_Tog_Check;
    public Text? ui_Text_RegionNum;
    public InputField? ui_Input_Phone;
    public InputField? ui_Input_Passward;
    public Button? ui_Btn_SelectRegion;
    public Transform? ui_Ts_SelectRegionPos;

    private static PlayerInfo Record => DataMgr.Instance.playerInfo;

    protected override void Awake(GameObject go)
    {
        base.Awake(go);
        ui_Btn_Close?.AddClick(() => PhoneLoginControl.Instance.CloseView(), GameConst.sfx_button_close);
        ui_Btn_Login?.AddClick(Login);
        ui_Btn_Underline?.AddClick(() => OpenCodePanel(2, "click_phonepanel_forget_btn"));
        ui_Btn_Registration?.AddClick(() => OpenCodePanel(1, "click_phonepanel_regist_btn"));
        // The choice is saved at once, without waiting for a login; SavePassward reads the flag
        // after a successful login to decide whether to keep or forget the credentials.
        ui_Tog_Check?.AddClick(on =>
        {
            Record.isRememberPwd = on;
            DataMgr.Instance.SaveUserInfo(false);
        }, GameConst.sfx_button_chosen);
        ui_Btn_SelectRegion?.AddClick(() => PhonePanels.OpenRegionPicker(ui_Ts_SelectRegionPos, ShowRegion));
    }

    public override void SetText()
    {
        LangText.ApplyAll(gameObject);
        ShowRegion();
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        // Set without notifying, since showing the stored state is not a choice by the player.
        ui_Tog_Check?.SetIsOnWithoutNotify(Record.isRememberPwd);
        // With remembering off, the fields are left as they are, not cleared.
        if (Record.isRememberPwd)
        {
            ui_Input_Phone?.SetTextWithoutNotify(Record.phone ?? "");
            ui_Input_Passward?.SetTextWithoutNotify(DataMgr.Instance.RememberedPassword ?? "");
        }
    }

    private void ShowRegion()
    {
        if (ui_Text_RegionNum != null) ui_Text_RegionNum.text = "+" + RegionMgr.Instance.CurrPhoneCode;
    }

    /// <summary>
    /// Type 1 is registration and 2 a forgotten password; the login panel closes before the code
    /// panel opens.
    /// </summary>
    private void OpenCodePanel(int type, string analytics)
    {
        PhoneLoginControl.Instance.CloseView();
        PhoneRegisterControl.Instance.ShowView(type, false, PhoneRegisterOpenType.Login, true);
        LaunchSeams.SendEvent(analytics, null);
    }

    private void Login()
    {
        var phone = ui_Input_Phone?.text ?? "";
        var pwd = ui_Input_Passward?.text ?? "";
        // The number is checked first: "12345" has five characters where more than five are
        // needed, so its toast shows and the password is not looked at.
        if (!PhoneChecks.CheckPhone(phone) || !PhoneChecks.CheckPassword(pwd)) return;
        LaunchSeams.SendEvent("click_phonepanel_login_btn", null);
        // Closing is the success action, so after a refusal the panel stays open with the input in
        // place.
        PhoneLoginControl.Instance.Req_LoginWithPwd(phone, pwd, () => PhoneLoginControl.Instance.CloseView(), null);
    }
}
