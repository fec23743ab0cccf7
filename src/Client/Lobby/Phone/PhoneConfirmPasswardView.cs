/*
 * Takes a new password twice and sends it to the server as a registration or a reset, depending on
 * the model's viewType. Confirm checks the input and branches to Register or Reset; both send
 * digests, but keep the typed text for the login or the credential store that follows. Register
 * branches again on PhoneRegisterControl's isRegisterInGame: set, it saves the credentials and
 * waits for the award; clear, it goes on to a phone login, as Reset does.
 */
using System.Text.Json.Nodes;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// The set-password panel: the password twice. A registration from the login panel ends with a
/// phone login of the new account; one that binds the playing account waits for the registration
/// award (with a time limit) and stays logged in; a reset logs in with the new password.
/// </summary>
public sealed class PhoneConfirmPasswardView : ViewBase
{
    public const float AwardWaitSeconds = 15f;

    public Button? ui_Btn_Close;
    public Button? ui_Btn_Confirm;
    public InputField? ui_Input_Passward;
    public InputField? ui_Input_ConfirmPassward;
    public Text? ui_Text_Title;


    private static PhoneConfirmPasswardModule Model => PhoneConfirmPasswardControl.Instance.Model;

    protected override void Awake(GameObject go)
    {
        base.Awake(go);
        ui_Btn_Close?.AddClick(() => PhoneConfirmPasswardControl.Instance.CloseView(), GameConst.sfx_button_close);
        ui_Btn_Confirm?.AddClick(Confirm);
    }

    public override void SetText()
    {
        LangText.ApplyAll(gameObject);
        if (ui_Text_Title != null) ui_Text_Title.text = LanguageMgr.Instance.GetText("Text10085").ToUpperInvariant();
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        // Both fields are emptied on each enable, so a password typed for an earlier number does
        // not carry over.
        ui_Input_Passward?.SetTextWithoutNotify("");
        ui_Input_ConfirmPassward?.SetTextWithoutNotify("");
    }

    private void Confirm()
    {
        var first = ui_Input_Passward?.text ?? "";
        var second = ui_Input_ConfirmPassward?.text ?? "";
        // The checks show their own toast, and the short circuit keeps it to one when both entries
        // have a bad length.
        if (!PhoneChecks.CheckPassword(first) || !PhoneChecks.CheckPassword(second)) return;
        if (first != second)
        {
            FloatTextControl.ShowFloatText(LanguageMgr.Instance.GetText("Text1028"));
            return;
        }
        var model = Model;
        // Two forms of the number are in use from here: this one carries the region code and goes
        // into the request, while model.phone stays as typed for Req_LoginWithPwd and
        // SavePassward. Req_LoginWithPwd adds the code itself, so it must not be given this one.
        var phone = RegionMgr.Instance.GetCurrRegionNumPhone(model.phone);
        // Type 1 registers; any other value is taken as a reset.
        if (model.viewType == 1) Register(model, phone, first, second);
        else Reset(model, phone, first, second);
        LaunchSeams.SendEvent("click_set_password", null);
    }

    private void Register(PhoneConfirmPasswardModule model, string phone, string first, string second)
    {
        // The login timeout started here is cancelled first thing in both the success and the
        // failure callback; a new way out of this request has to cancel it too.
        LoginControl.Instance.BeginWaitIsLoginTimeOut();
        LaunchSeams.SendEvent("login_req_phone_regist", null);
        var req = new CS_PhoneRegisterNew { phone = phone, password = PhoneChecks.MD5Encrypt(first), re_password = PhoneChecks.MD5Encrypt(second) };
        NetManager.Instance.SendMessage(HttpUrl.url_uc_register, req, LoginGeneration.Guard<JsonObject>(_ =>
        {
            LoginControl.Instance.CancelWaitIsLoginTimeOut();
            FloatTextControl.ShowFloatText(LanguageMgr.Instance.GetText("Text1033"));
            var reg = PhoneRegisterControl.Instance;
            if (reg.isRegisterInGame)
            {
                // Cleared on success so that a later registration from the login panel does not
                // take this branch. The failure callback leaves it set, so another try from the
                // still open panel binds the account again.
                reg.isRegisterInGame = false;
                UserDataMgr.Instance.phone = phone;
                // No login follows in this branch, so the two saves that Req_LoginWithPwd would
                // trigger are made here: the credentials, then the chosen region.
                PhoneLoginControl.Instance.SavePassward(model.phone, first);
                PhoneLoginControl.Instance.SaveRigionInfo();
                WaitForRegistrationAward();
                PhoneConfirmPasswardControl.Instance.CloseView();
            }
            else
            {
                // The password goes in undigested because the login computes the MD5 itself. The
                // panel closes in the login's success action, so a failed login leaves it open
                // although the account now exists.
                PhoneLoginControl.Instance.Req_LoginWithPwd(model.phone, first, () => PhoneConfirmPasswardControl.Instance.CloseView(), null);
            }
            LaunchSeams.SendEvent("login_phone_regist_success", new Dictionary<string, object> { ["is_phone_regist_success"] = true });
            EventManager.Instance.SendEvent(E_GAME_EVENT.On_PhoneRegisterSuc, new GameEvent());
        }), LoginGeneration.Guard<JsonObject>(reply =>
        {
            LoginControl.Instance.CancelWaitIsLoginTimeOut();
            NetManager.TryOpenErrorConfirmPanel(reply);
            LaunchSeams.SendEvent("login_phone_regist_success", new Dictionary<string, object> { ["is_phone_regist_success"] = false });
        }));
    }

    // The bound account's award comes as a push; the waiting panel covers the wait, which ends
    // with a toast when the award does not come.
    private static void WaitForRegistrationAward()
    {
        WaitingControl.Instance.ShowView(WaitingStyle.Normal);
        // A fixed deadline on the real-time clock: a wait begun at 100 seconds ends at 115 at the
        // latest.
        float until = Time.realtimeSinceStartup + AwardWaitSeconds;
        CoroutineManager.Instance.WaitUntil(
            () => (MsgHandleMgr.HasInstance && MsgHandleMgr.Instance.registCurrencyItems != null) || Time.realtimeSinceStartup >= until,
            () =>
            {
                WaitingControl.Instance.CloseView();
                // The wait ends on the award or on the deadline, so the award is tested again to
                // tell which; one that arrived just at the deadline still counts and shows no
                // toast.
                if (!MsgHandleMgr.HasInstance || MsgHandleMgr.Instance.registCurrencyItems == null)
                    FloatTextControl.ShowFloatText(LanguageMgr.Instance.GetText("Text50306"));
            });
    }

    private void Reset(PhoneConfirmPasswardModule model, string phone, string first, string second)
    {
        var req = new CS_PhoneResetPwd { phone = phone, password = PhoneChecks.MD5Encrypt(first), re_password = PhoneChecks.MD5Encrypt(second) };
        NetManager.Instance.SendMessage(HttpUrl.url_uc_resetPwd, req, LoginGeneration.Guard<JsonObject>(_ =>
        {
            FloatTextControl.ShowFloatText(LanguageMgr.Instance.GetText("Text1034"));
            // The login also replaces the remembered password, through SavePassward, so the old
            // one is not sent at the next automatic login.
            PhoneLoginControl.Instance.Req_LoginWithPwd(model.phone, first, () => PhoneConfirmPasswardControl.Instance.CloseView(), null);
        }), LoginGeneration.Guard<JsonObject>(NetManager.TryOpenErrorConfirmPanel));
    }
}
