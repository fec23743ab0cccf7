/*
 * Trades a phone number and its SMS code for the set-password panel. Awake wires the buttons, and
 * Send and Next both check the typed number and pass it through RegionMgr before it goes to the
 * server. The view keeps no state beyond its widgets: viewType, read from the control's model,
 * decides the title, the kind of code requested and whether stay time is reported, so
 * PhoneRegisterControl sets the model before it shows the panel.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// The phone/code panel: the number, "send code", the SMS code and "next", which checks the code
/// with the server and opens the set-password panel. Every press of "send code" with a valid
/// number asks for a code: how often codes are sent is the server's to limit (it answers 1003).
/// </summary>
public sealed class PhoneRegisterView : ViewBase
{
    public Button? ui_Btn_Close;
    public Button? ui_Btn_Send;
    public Button? ui_Btn_Next;
    public Button? ui_Btn_SelectRegion;
    public Transform? ui_Ts_SelectRegionPos;
    public Text? ui_Text_RegionNum;
    public Text? ui_Text_Title;
    public InputField? ui_Input_Phone;
    public InputField? ui_Input_Vertification;

    public override bool NeedStayTimeStatistics => true;

    private static PhoneRegisterModule Model => PhoneRegisterControl.Instance.Model;

    protected override void Awake(GameObject go)
    {
        base.Awake(go);
        ui_Btn_Close?.AddClick(() => PhoneRegisterControl.Instance.CloseView(), GameConst.sfx_button_close);
        ui_Btn_Send?.AddClick(Send);
        ui_Btn_Next?.AddClick(Next);
        // ShowRegion goes along as the picker's callback, so the prefix label is redrawn from
        // RegionMgr after a choice.
        ui_Btn_SelectRegion?.AddClick(() => PhonePanels.OpenRegionPicker(ui_Ts_SelectRegionPos, ShowRegion));
    }

    public override void SetText()
    {
        LangText.ApplyAll(gameObject);
        if (ui_Text_Title != null)
            ui_Text_Title.text = LanguageMgr.Instance.GetText(Model.viewType == 1 ? "Text10091" : "Text50017").ToUpperInvariant();
        ShowRegion();
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        // A code left from an earlier opening must not go out with a new request; the typed phone
        // number is not touched here.
        ui_Input_Vertification?.SetTextWithoutNotify("");
    }

    private void ShowRegion()
    {
        if (ui_Text_RegionNum != null) ui_Text_RegionNum.text = "+" + RegionMgr.Instance.CurrPhoneCode;
    }

    private void Send()
    {
        var phone = ui_Input_Phone?.text ?? "";
        if (!PhoneChecks.CheckPhone(phone)) return;
        LaunchSeams.SendEvent("click_send_verification_code_btn", null);
        // The kind sent is not the viewType itself: registration (1) asks for kind 2, a reset (2)
        // for kind 3.
        NetHttpMgr.Instance.CS_UC_SEND_PHONE_CODE(RegionMgr.Instance.GetCurrRegionNumPhone(phone), Model.viewType == 1 ? 2 : 3, null, null);
    }

    private void Next()
    {
        var phone = ui_Input_Phone?.text ?? "";
        var codeText = ui_Input_Vertification?.text ?? "";
        if (!PhoneChecks.CheckPhone(phone) || !PhoneChecks.CheckCode(codeText)) return;
        // NumberStyles.None takes bare digits, so a sign, a blank or a value beyond int ends the
        // press without a request.
        if (!int.TryParse(codeText, NumberStyles.None, CultureInfo.InvariantCulture, out int code)) return;
        // Taken before the request, because the reply comes later and the control's model may have
        // been replaced by then.
        var type = Model.viewType;
        NetManager.Instance.SendMessage(HttpUrl.url_uc_verifyCode,
            new CS_VerifyCode { phone = RegionMgr.Instance.GetCurrRegionNumPhone(phone), code = code },
            LoginGeneration.Guard<JsonObject>(_ =>
            {
                // The next panel gets the number as typed, while the request above carried the one
                // built by GetCurrRegionNumPhone.
                PhoneConfirmPasswardControl.Instance.ShowView(type, phone, true);
                PhoneRegisterControl.Instance.CloseView();
            }),
            LoginGeneration.Guard<JsonObject>(_ => FloatTextControl.ShowFloatText(LanguageMgr.Instance.GetText("Text1029"))));
        // Reported for each press that passes the checks, whatever the server answers.
        LaunchSeams.SendEvent("click_vertify_code_btn", null);
    }

    public override void SendStayEvent(float cha)
    {
        if (Model.viewType != 1) return;
        UIRoots.SendEvent?.Invoke("panel_stay_time", new Dictionary<string, object>
        {
            ["name"] = m_name,
            ["time"] = cha,
            ["phoneRegisterOpenType"] = Model.phoneRegisterOpenType.ToString(),
        });
    }
}
