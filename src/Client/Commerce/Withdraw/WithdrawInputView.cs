using System.Text.Json.Nodes;
using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.Net;
using Holdem.Sdk;
using Holdem.UI;

namespace Holdem.Commerce;

/// <summary>The account form's bound children.</summary>
public class WithdrawInputViewBase : ViewBase
{
    public Text? ui_Text_Title;
    public Button? ui_Btn_Close;
    public Transform? ui_Ts_Grid;
    public InputField? ui_Input_Name;
    public Text? ui_Text_Name_Placeholder;
    public Text? ui_Text_Name;
    public InputField? ui_Input_CPF;
    public Text? ui_Text_CPF_Placeholder;
    public Text? ui_Text_CPF;
    public Text? ui_Text_Type;
    public Transform? ui_Ts_Account;
    public InputField? ui_Input_Account;
    public Text? ui_Text_Account_Placeholder;
    public Text? ui_Text_Account;
    public Button? ui_Btn_Submit;
    public Text? ui_Text_Submit;
    public Text? ui_Text_Info;
    public Dropdown? ui_Dropdown_Type;
}

/// <summary>
/// The account form: the payee's name, the CPF and the key type with its key (the CPF itself for
/// the CPF type, whose key row is hidden). Each opening sets the key type and the key row from the
/// account remembered for this user, or empties the form; submit reads the type the list shows.
/// </summary>
public sealed class WithdrawInputView : WithdrawInputViewBase
{
    /// <summary>The key types by list position, as the server knows them.</summary>
    public readonly string[] pix_typeStr = { "CPF".ToLowerInvariant(), "PHONE".ToLowerInvariant(), "EMAIL".ToLowerInvariant(), "EVP".ToLowerInvariant() };
    public int dropIndex;

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Close?.AddClick(() => WithdrawInputControl.Instance.CloseView(), GameConst.sfx_button_close);
    }

    public override void SetText()
    {
        LangText.ApplyAll(gameObject);
        var lang = LanguageMgr.Instance;
        Set(ui_Text_Title, lang.GetText("Text50094"));
        Set(ui_Text_Name_Placeholder, lang.GetText("Text50095"));
        Set(ui_Text_CPF_Placeholder, lang.GetText("Text50096"));
        Set(ui_Text_Account_Placeholder, lang.GetText("Text50097"));
        Set(ui_Text_Submit, lang.GetText("Text50076"));
        Set(ui_Text_Info, lang.GetText("Text50098"));
    }

    private static void Set(Text? t, string s)
    {
        if (t != null) t.text = s;
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        var lang = LanguageMgr.Instance;
        if (ui_Dropdown_Type != null)
        {
            ui_Dropdown_Type.onValueChanged.RemoveAllListeners();
            ui_Dropdown_Type.ClearOptions();
            ui_Dropdown_Type.AddOptions(new[] { "CPF", lang.GetText("Text50088").ToUpperInvariant(), lang.GetText("Text50089").ToUpperInvariant(), "EVP" });
            ui_Dropdown_Type.onValueChanged.AddListener(ShowType);
        }
        // The pooled form may still hold another opening's (or another user's) entries: it starts
        // from this user's remembered account, or empty.
        var kept = WithdrawInputStore.Get();
        ui_Input_Name?.SetTextWithoutNotify(kept?.name ?? "");
        ui_Input_CPF?.SetTextWithoutNotify(kept?.cpf ?? "");
        ui_Input_Account?.SetTextWithoutNotify(kept == null || kept.pix_type == 0 ? "" : kept.account ?? "");
        int type = kept != null && kept.pix_type >= 0 && kept.pix_type < pix_typeStr.Length ? kept.pix_type : 0;
        ui_Dropdown_Type?.SetValueWithoutNotify(type);
        ShowType(type);
        ui_Btn_Submit?.AddClick(On_Btn_Submit);
    }

    /// <summary>A key type chosen: the key row shows for every type but CPF.</summary>
    private void ShowType(int index)
    {
        dropIndex = index;
        ui_Ts_Account?.gameObject.SetActive(index != 0);
    }

    public void On_Btn_Submit()
    {
        int type = ui_Dropdown_Type?.value ?? dropIndex;
        string name = ui_Input_Name?.text ?? "", cpf = ui_Input_CPF?.text ?? "", key = ui_Input_Account?.text ?? "";
        string? missing = name.Length == 0 ? "Text50090" : cpf.Length == 0 ? "Text50091" : type != 0 && key.Length == 0 ? "Text50092" : null;
        if (missing != null)
        {
            FloatTextControl.ShowFloatText(FuncExtend.StringN("Text50074", LanguageMgr.Instance.GetText(missing)));
            WithdrawView.Shake(ui_Btn_Submit);
            return;
        }
        string account = type == 0 ? cpf : key;
        SDKManager.Instance.SendEvent(SDKEvents.WithdrawClick);
        var request = new CS_Withdraw_Start
        {
            name = name, amount = WithdrawInputControl.Instance.Model.withDrawAmount, cpf = cpf, pix_type = pix_typeStr[type], account = account,
        };
        NetManager.Instance.SendMessage(HttpUrl.url_withdraw_withdraw, request, LoginGeneration.Guard<JsonObject>(_ => SuccReqWithdraw(name, cpf, type, account)), null);
    }

    private void SuccReqWithdraw(string name, string cpf, int type, string account)
    {
        FloatTextControl.ShowFloatText(LanguageMgr.Instance.GetText("Text50093"));
        WithdrawInputStore.Set(new WithdrawInputInfo { name = name, cpf = cpf, pix_type = type, account = account });
        WithdrawInputControl.Instance.CloseView();
    }

    public override void On_Btn_Close(Button? button) => WithdrawInputControl.Instance.CloseView();

    public override void MyDestroy()
    {
        base.MyDestroy();
        if (!IsViewOpen) dropIndex = 0;
    }
}
