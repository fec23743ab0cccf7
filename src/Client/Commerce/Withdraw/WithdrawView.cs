/*
 * Shows the player's balances, previews the fee and payout for a typed amount, and passes an
 * accepted amount on to the next cash-out panel. The base class only holds nullable references to
 * the widgets; the derived class fills and drives them. Start wires the fixed buttons, while
 * Enable subscribes to balance changes and calls Refresh, which takes a snapshot and hooks up the
 * input field. Typing then runs OnInput against that snapshot, and Next runs On_Btn_Next against
 * live data. The amount rules and the fee arithmetic come from WithdrawRules, so this code only
 * decides what to show and where to go.
 */
using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.UI;

namespace Holdem.Commerce;

/// <summary>The cash-out panel's bound children.</summary>
public class WithdrawViewBase : ViewBase
{
    public Text? ui_Text_Title;
    public Button? ui_Btn_Close;
    public Text? ui_Text_DetailsTitle;
    public Text? ui_Text_AccountBalance;
    public Text? ui_Text_AccountBalanceAmount;
    public Text? ui_Text_BonusAmount;
    public Text? ui_Text_Bonus;
    public Text? ui_Text_Available;
    public Text? ui_Text_AvailableAmount;
    public Text? ui_Text_InputAmoutTitle;
    public InputField? ui_Input_Filed;
    public Text? ui_Text_Placeholder;
    public Text? ui_Text_Input;
    public Text? ui_Text_Dollor;
    public Text? ui_Text_InputError;
    public Button? ui_Btn_Next;
    public Text? ui_Text_Next;
    public Text? ui_Text_Processing;
    public Text? ui_Text_ProcessingAmount;
    public Button? ui_Btn_ProcessingTips;
    public Text? ui_Text_Receive;
    public Text? ui_Text_ReceiveAmount;
    public Button? ui_Btn_Record;
    public Text? ui_Text_Record;
}

/// <summary>
/// The cash-out panel. Each redraw keeps the settings and the balance in the payout currency as
/// they were then, for the check while typing; Next checks again with the balance of the moment.
/// A balance change redraws the panel (and so empties the amount typed).
/// </summary>
public sealed class WithdrawView : WithdrawViewBase
{
    /// <summary>
    /// Written only by Refresh, together with _money, so the typing check and the fee lines work
    /// from the same settings until the next redraw.
    /// </summary>
    private SC_WithdrawInfo _info = new();
    private double _money;

    public override bool NeedStayTimeStatistics => true;

    /// <summary>
    /// Falls back to an empty record while the model has no info, so callers need no null check.
    /// </summary>
    private static SC_WithdrawInfo Info => WithdrawControl.Instance.Model.info ?? new SC_WithdrawInfo();

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Close?.AddClick(() => WithdrawControl.Instance.CloseView(), GameConst.sfx_button_close);
        ui_Btn_ProcessingTips?.AddClick(On_Btn_ProcessingTips);
        ui_Btn_Record?.AddClick(() => WithdrawRecordControl.Instance.Req_Record());
    }

    public override void SetText()
    {
        var lang = LanguageMgr.Instance;
        Set(ui_Text_Title, lang.GetText("Text50110"));
        Set(ui_Text_DetailsTitle, lang.GetText("Text50111"));
        // The caption goes into ui_Text_AccountBalanceAmount; Refresh writes the figure itself
        // into ui_Text_AccountBalance.
        Set(ui_Text_AccountBalanceAmount, lang.GetText("Text50112"));
        Set(ui_Text_Bonus, lang.GetText("Text50175"));
        Set(ui_Text_Available, lang.GetText("Text50114"));
        Set(ui_Text_InputAmoutTitle, lang.GetText("Text50115"));
        Set(ui_Text_Placeholder, lang.GetText("Text50116"));
        Set(ui_Text_Dollor, Statics.USD);
        Set(ui_Text_Next, lang.GetText("Text50117"));
        Set(ui_Text_Processing, lang.GetText("Text50118"));
        Set(ui_Text_Receive, lang.GetText("Text50119"));
        Set(ui_Text_Record, lang.GetText("Text50099"));
    }

    private static void Set(Text? t, string s)
    {
        // A widget that is not bound is skipped.
        if (t != null) t.text = s;
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        EventManager.Instance.RegisterEventReceiver(this, E_GAME_EVENT.On_BalanceChange);
        Refresh();
    }

    public override void OnEvent(GameEvent e)
    {
        // The subscription outlasts a single redraw, so an event that arrives while the view is
        // not open is ignored.
        if (IsViewOpen && e.GetEventType() == E_GAME_EVENT.On_BalanceChange) Refresh();
    }

    public void Refresh()
    {
        var u = UserDataMgr.Instance;
        // Both snapshot fields must be set before the available amount and ShowFee below, which
        // read them.
        _info = Info;
        _money = u.money;
        // The total includes the bonus, but the available amount starts from money alone: with
        // money 30 and bonus 5 this shows 35, while Available is given 30.
        Set(ui_Text_AccountBalance, FuncExtend.GetMoneyVIPStr(u.money + u.bonus, NumberShowType.M));
        Set(ui_Text_BonusAmount, FuncExtend.GetMoneyVIPStr(u.bonus, NumberShowType.M));
        Set(ui_Text_AvailableAmount, WithdrawRules.Money(WithdrawRules.Cut2(WithdrawRules.Available(_money, _info))));
        ShowFee(null);
        if (ui_Input_Filed != null)
        {
            // Refresh runs on every balance change, so old listeners are dropped first or OnInput
            // would run several times per keystroke. The text is emptied without notifying, so
            // clearing it does not count as input.
            ui_Input_Filed.onValueChanged.RemoveAllListeners();
            ui_Input_Filed.SetTextWithoutNotify("");
            ui_Input_Filed.onValueChanged.AddListener(OnInput);
        }
        Set(ui_Text_InputError, "");
        ui_Btn_Next?.AddClick(On_Btn_Next);
    }

    /// <summary>The check while typing: its message under the input, or the fee and what is received.</summary>
    private void OnInput(string text)
    {
        var refusal = WithdrawRules.Check(text, wholeOnly: true, _info, _money, out var amount);
        Set(ui_Text_InputError, refusal?.Text ?? "");
        // A refused amount is passed as null, which sets both fee lines back to zero.
        ShowFee(refusal == null ? amount : null);
    }

    private void ShowFee(decimal? amount)
    {
        Set(ui_Text_ProcessingAmount, WithdrawRules.Money(amount is { } a ? WithdrawRules.Fee(a, _info) : 0m));
        Set(ui_Text_ReceiveAmount, WithdrawRules.Money(amount is { } b ? WithdrawRules.Receive(b, _info) : 0m));
    }

    public void On_Btn_Next()
    {
        // Reads the settings and money afresh, since either may have changed since the last
        // redraw. The checks run in order: amount, phone, region; the first failure shows its
        // message, shakes the button and leaves the panel open.
        var info = Info;
        var refusal = WithdrawRules.Check(ui_Input_Filed?.text, wholeOnly: false, info, UserDataMgr.Instance.money, out var amount);
        if (refusal != null)
        {
            Refuse(refusal.Text);
            return;
        }
        if (string.IsNullOrEmpty(UserDataMgr.Instance.phone))
        {
            Refuse(LanguageMgr.Instance.GetText("Text50124"));
            // A missing phone number also opens phone registration, so the player can add one.
            PhoneRegisterControl.Instance.ShowView(1, true, PhoneRegisterOpenType.Withdraw, true);
            return;
        }
        if (!RegionMgr.Instance.IsBzPhoneCode)
        {
            Refuse(LanguageMgr.Instance.GetText("Text50128"));
            return;
        }
        WithdrawControl.Instance.CloseView();
        WithdrawInputControl.Instance.ShowView((double)WithdrawRules.Cut2(amount));
    }

    private void Refuse(string text)
    {
        FloatTextControl.ShowFloatText(text);
        Shake(ui_Btn_Next);
    }

    /// <summary>The press animation that tells a button's press was refused.</summary>
    public static void Shake(Button? button)
    {
        // The animation component is added on the first refusal and reused afterwards.
        if (button == null) return;
        var go = button.gameObject;
        (go.GetComponent<ButtonAnimManual>() ?? go.AddComponent<ButtonAnimManual>()).OnClick(ButtonAnimEnum.Shake);
    }

    public void On_Btn_ProcessingTips() =>
        ConfirmPanelControl.ShowOkPanel(FuncExtend.StringN("Text50051", WithdrawRules.Num(WithdrawRules.Dec(Info.fee_rate) * 100m)), canEsc: true);

    public override void On_Btn_Close(Button? button) => WithdrawControl.Instance.CloseView();

    public override void MyDestroy()
    {
        // Read before the base call, which may change it; the receiver is removed only when this
        // call took the view from open to closed.
        bool wasOpen = IsViewOpen;
        base.MyDestroy();
        if (wasOpen && !IsViewOpen) EventManager.Instance.UnRegisterEventReceiver(this, E_GAME_EVENT.On_BalanceChange);
    }
}
