using Engine;
using Holdem.Core;
using Holdem.Native;
using Holdem.Net;
using Holdem.Sdk;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// The invite panel: the reward's chips, the progress (or the claim), share and copy of the own
/// code, and one friend's code to enter. It reads the invite state at each opening.
/// </summary>
public sealed class InviteView : ViewBase
{
    public Button? ui_Btn_Help;
    public Button? ui_Btn_Close;
    public Button? ui_Btn_Invite;
    public Button? ui_Btn_EnterCode;
    public Button? ui_Btn_Copy;
    public Image? ui_Img_Money;
    public Text? ui_Text_Num;
    public Text? ui_Text_Invite;
    public Text? ui_Text_Chips_Normal;
    public Text? ui_Text_Chips_Select;
    public Text? ui_Text_Info;
    public Text? ui_Text_Get;
    public Text? ui_Text_Tips_Invite;
    public Text? ui_Text_Tips_Claim;
    public Text? ui_Text_Tips_Friend;
    public Text? ui_Text_Placeholder;
    public Text? ui_Text_Input;
    public Text? ui_Text_InputCode;
    public Text? ui_Text_InviteCode;
    /// <summary>The friend-code input: its value is the code (the text it shows may be cut or styled).</summary>
    public InputField? ui_Input_Code;

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Help?.AddClick(On_Btn_Help);
        ui_Btn_Close?.AddClick(() => InviteControl.Instance.CloseView(), GameConst.sfx_button_close);
        ui_Btn_EnterCode?.AddClick(On_Btn_EnterCode);
        ui_Btn_Copy?.AddClick(On_Btn_Copy);
    }

    public override void SetText()
    {
        LangText.ApplyAll(gameObject);
        var lang = LanguageMgr.Instance;
        string invite = lang.GetText("Text10043").ToUpperInvariant();
        Set(ui_Text_Chips_Normal, invite);
        Set(ui_Text_Chips_Select, invite);
        Set(ui_Text_Tips_Invite, invite);
        Set(ui_Text_Tips_Claim, lang.GetText("Text10030").ToUpperInvariant());
        Set(ui_Text_Tips_Friend, lang.GetText("Text50011").ToUpperInvariant());
        Set(ui_Text_Info, lang.GetText("Text50009"));
        Set(ui_Text_Get, lang.GetText("Text50010"));
        Set(ui_Text_Placeholder, lang.GetText("Text50012"));
        Set(ui_Text_InputCode, lang.GetText("Text50013"));
        Set(ui_Text_InviteCode, FuncExtend.StringN("Text50014", UserDataMgr.Instance.invite_code ?? ""));
    }

    private static void Set(Text? t, string s)
    {
        if (t != null) t.text = s;
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        ui_Btn_Invite?.AddClick(On_Btn_Invite);
        var state = InviteControl.State;
        if (state == null) return;
        Set(ui_Text_Invite, state.reward_flag == 1
            ? LanguageMgr.Instance.GetText(10030)
            : LanguageMgr.Instance.GetText(10043) + string.Format(System.Globalization.CultureInfo.InvariantCulture, " {0} / {1}", state.invited_amount, state.invited_need));
        var chips = state.reward?.FirstOrDefault(r => r.currency == (int)CurrencyType.MoneyCM);
        if (chips != null) Set(ui_Text_Num, chips.GetCurrncyNumStr());
    }

    public void On_Btn_Invite()
    {
        var state = InviteControl.State;
        if (state == null) return;
        if (state.reward_flag != 1)
        {
            ShareText();
            return;
        }
        NetManager.Instance.SendMessage(HttpUrl.url_invite_receive, new HttpReqBaseData(), LoginGeneration.Guard<System.Text.Json.Nodes.JsonObject>(_ =>
        {
            // Claimed: until the next push says otherwise, nothing more is ready (no second claim, no red point).
            state.reward_flag = 0;
            state.invited_amount = Math.Max(0, state.invited_amount - state.invited_need);
            if (SceneHallControl.HasInstance) SceneHallControl.Instance.View.ShowInviteRedPoint();
            FloatTextControl.ShowFloatText(LanguageMgr.Instance.GetText(1018));
            InviteControl.Instance.CloseView();
            SoundMgr.Instance.PlaySound(GameConst.sfx_button_loginreward);
        }), null);
    }

    /// <summary>The share sheet with the invitation: the product name, the own code and the store link.</summary>
    public static void ShareText()
    {
        string app = Statics.AppName;
        string subject = FuncExtend.StringN("Text50005", app);
        string text = FuncExtend.StringN("Text50006", app, UserDataMgr.Instance.invite_code ?? "", Statics.googleDownloadUrl);
        ShareSheet.Share(subject, text, result =>
        {
            if (result == ShareSheet.Result.Shared) FloatTextControl.ShowFloatText(LanguageMgr.Instance.GetText(1017));
        });
    }

    public void On_Btn_EnterCode()
    {
        if (UserDataMgr.Instance.invite_user_id != 0)
        {
            FloatTextControl.ShowFloatText(LanguageMgr.Instance.GetText("Text50015"));
            return;
        }
        InviteControl.BindCode(ui_Input_Code?.text ?? "", () => InviteControl.Instance.CloseView());
    }

    public void On_Btn_Copy()
    {
        NativeMgr.Instance.Copy(UserDataMgr.Instance.invite_code ?? "");
        FloatTextControl.ShowFloatText(LanguageMgr.Instance.GetText("Text50016"));
    }

    public void On_Btn_Help() => ConfirmPanelControl.ShowOkPanel(LanguageMgr.Instance.GetText(HelpTextKey), canEsc: true);

    /// <summary>The help of the invitations: a text of its own (the wheel's help has the shared number 1043).</summary>
    public const string HelpTextKey = "Text53004";
}
