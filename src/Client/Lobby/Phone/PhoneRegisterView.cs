using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// The phone/code panel: the number, "send code" (with a cooldown between sends), the SMS code and
/// "next", which checks the code with the server and opens the set-password panel.
/// </summary>
public sealed class PhoneRegisterView : ViewBase
{
    public const int SendCooldownSeconds = 60;

    public Button? ui_Btn_Close;
    public Button? ui_Btn_Send;
    public Button? ui_Btn_Next;
    public Button? ui_Btn_SelectRegion;
    public Transform? ui_Ts_SelectRegionPos;
    public Text? ui_Text_RegionNum;
    public Text? ui_Text_Title;
    public InputField? ui_Input_Phone;
    public InputField? ui_Input_Vertification;
    /// <summary>The send button's label, which counts the cooldown down.</summary>
    public Text? ui_Text_Send;

    private float _sendAgainAt;
    private int _shownLeft = -1;
    private long _cooldownTimer;

    public override bool NeedStayTimeStatistics => true;

    private static PhoneRegisterModule Model => PhoneRegisterControl.Instance.Model;

    protected override void Awake(GameObject go)
    {
        base.Awake(go);
        ui_Btn_Close?.AddClick(() => PhoneRegisterControl.Instance.CloseView(), GameConst.sfx_button_close);
        ui_Btn_Send?.AddClick(Send);
        ui_Btn_Next?.AddClick(Next);
        ui_Btn_SelectRegion?.AddClick(() => PhonePanels.OpenRegionPicker(ui_Ts_SelectRegionPos, ShowRegion));
    }

    public override void SetText()
    {
        LangText.ApplyAll(gameObject);
        if (ui_Text_Title != null)
            ui_Text_Title.text = LanguageMgr.Instance.GetText(Model.viewType == 1 ? "Text10091" : "Text50017").ToUpperInvariant();
        ShowRegion();
        _shownLeft = -1;
        ShowCooldown();
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        ui_Input_Vertification?.SetTextWithoutNotify("");
        StartCooldownTicks();
    }

    private void ShowRegion()
    {
        if (ui_Text_RegionNum != null) ui_Text_RegionNum.text = "+" + RegionMgr.Instance.CurrPhoneCode;
    }

    /// <summary>Seconds until another code may be asked for; 0 when it may now.</summary>
    public int CooldownLeft => Math.Max(0, (int)Math.Ceiling(_sendAgainAt - Time.realtimeSinceStartup));

    private void ShowCooldown()
    {
        int left = CooldownLeft;
        if (left == _shownLeft) return;
        _shownLeft = left;
        if (ui_Btn_Send != null) ui_Btn_Send.interactable = left == 0;
        if (ui_Text_Send == null) return;
        if (left > 0) ui_Text_Send.text = left.ToString(CultureInfo.InvariantCulture) + "s";
        else ui_Text_Send.gameObject.GetComponent<LangText>()?.Apply();
    }

    // The label counts down once a second while a cooldown runs, and nothing ticks otherwise.
    private void StartCooldownTicks()
    {
        StopCooldownTicks();
        int left = CooldownLeft;
        if (left <= 0) return;
        _cooldownTimer = Scheduler.AddTimer(1f, ShowCooldown, left + 1, () => _cooldownTimer = 0);
    }

    private void StopCooldownTicks()
    {
        Scheduler.Stop(_cooldownTimer);
        _cooldownTimer = 0;
    }

    private void Send()
    {
        var phone = ui_Input_Phone?.text ?? "";
        if (!PhoneChecks.CheckPhone(phone) || CooldownLeft > 0) return;
        LaunchSeams.SendEvent("click_send_verification_code_btn", null);
        _sendAgainAt = Time.realtimeSinceStartup + SendCooldownSeconds;
        ShowCooldown();
        StartCooldownTicks();
        NetHttpMgr.Instance.CS_UC_SEND_PHONE_CODE(RegionMgr.Instance.GetCurrRegionNumPhone(phone), Model.viewType == 1 ? 2 : 3, null,
            _ =>
            {
                // Not sent: the player may ask again at once.
                _sendAgainAt = 0;
                ShowCooldown();
            });
    }

    private void Next()
    {
        var phone = ui_Input_Phone?.text ?? "";
        var codeText = ui_Input_Vertification?.text ?? "";
        if (!PhoneChecks.CheckPhone(phone) || !PhoneChecks.CheckCode(codeText)) return;
        if (!int.TryParse(codeText, NumberStyles.None, CultureInfo.InvariantCulture, out int code)) return;
        var type = Model.viewType;
        NetManager.Instance.SendMessage(HttpUrl.url_uc_verifyCode,
            new CS_VerifyCode { phone = RegionMgr.Instance.GetCurrRegionNumPhone(phone), code = code },
            LoginGeneration.Guard<JsonObject>(_ =>
            {
                PhoneConfirmPasswardControl.Instance.ShowView(type, phone, true);
                PhoneRegisterControl.Instance.CloseView();
            }),
            LoginGeneration.Guard<JsonObject>(_ => FloatTextControl.ShowFloatText(LanguageMgr.Instance.GetText("Text1029"))));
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

    public override void MyDestroy()
    {
        bool wasOpen = IsViewOpen;
        base.MyDestroy();
        if (wasOpen && !IsViewOpen) StopCooldownTicks();
    }
}
