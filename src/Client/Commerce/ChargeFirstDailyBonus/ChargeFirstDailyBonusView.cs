/*
 * Shows the daily bonus kept in the control's model and claims it when the popup goes away. Both
 * buttons only close the view; the claim request is sent from MyDestroy, so it does not depend on
 * which button was used.
 */
using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Commerce;

public abstract class ChargeFirstDailyBonusViewBase : QueuedPopupView
{
    public Button? ui_Btn_Close;
    public Image? ui_Img_Award;
    public Text? ui_Text_Num;
    public Button? ui_Btn_Claim;
    public Text? ui_Text_Claim;
}

/// <summary>The day's bonus money; the close button, the claim button and Escape all close it, and every close claims it.</summary>
public sealed class ChargeFirstDailyBonusView : ChargeFirstDailyBonusViewBase
{
    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Close?.AddClick(() => ChargeFirstDailyBonusControl.Instance.CloseView(), GameConst.sfx_button_close);
        ui_Btn_Claim?.AddClick(() => ChargeFirstDailyBonusControl.Instance.CloseView());
    }

    public override void SetText()
    {
        LangText.ApplyAll(gameObject);
        // Without pushed data the amount shown is 0.
        double bonus = ChargeFirstDailyBonusControl.Instance.Model.data?.bonus ?? 0;
        if (ui_Text_Num != null) ui_Text_Num.text = FuncExtend.GetMoneyStr(bonus, (int)CurrencyType.MoneyBonus, NumberShowType.M);
        if (ui_Text_Claim != null) ui_Text_Claim.text = LanguageMgr.Instance.GetText("Text50178");
    }

    public override void MyDestroy()
    {
        // Taken before the base call changes the state. A view destroyed while still opening, or
        // one that stays open afterwards, sends no claim; the money animation waits for the
        // server's reply.
        bool wasOpen = IsViewOpen && !IsOpening;
        base.MyDestroy();
        if (!wasOpen || IsViewOpen) return;
        NetManager.Instance.SendMessage(HttpUrl.url_overCharge_receive, new HttpReqBaseData(), _ => MoneyFlyControl.Instance.ShowView(null), null);
    }
}
