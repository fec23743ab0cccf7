/*
 * Fills the relief popup from the control's model and runs its three buttons. Enable writes the
 * texts and picks the panel's width, and On_Btn_Receive asks the server for the relief, then shows
 * the waiting panel until the award or the time limit leads to Done. The flag _waitingShown
 * records that this view put the waiting panel up, so CloseWaiting, reached from Done and
 * MyDestroy, takes it down once and leaves a waiting panel shown by other code alone.
 */
using System.Numerics;
using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Commerce;

/// <summary>
/// The relief popup: the reliefs left, the free chips and a receive button; beside it, where real
/// money may be used, one offer of the shop. A received relief waits for its award (the "balance"
/// push with reason 31) for at most <see cref="AwardWaitSeconds"/>, then closes.
/// </summary>
public sealed class MoneyNotEnoughView : QueuedPopupView
{
    /// <summary>
    /// The width with both halves showing; HalfWidth is exactly half of it, for when the shop offer
    /// is hidden.
    /// </summary>
    public const float FullWidth = 1180f;
    public const float HalfWidth = 590f;
    public static float AwardWaitSeconds = 10f;
    public const string AwardLateKey = "Text52709";
    public const string NoChargeKey = "Text50023";

    static MoneyNotEnoughView() => ClientStatics.RegisterReset(() => AwardWaitSeconds = 10f);

    public Button? ui_Btn_Close;
    public Text? ui_Text_LeftTime;
    public Text? ui_Text_CMAmount;
    public Button? ui_Btn_Receive;
    public Text? ui_Text_MoneyVipNum;
    public Button? ui_Btn_Buy;
    public Text? ui_Text_Btn_Buy;
    public Text? ui_Text_GiftCMAmount;
    public RectTransform? ui_Bg;
    public GameObject? ui_Item2;

    private bool _waitingShown;

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Close?.AddClick(() => MoneyNotEnoughControl.Instance.CloseView(), GameConst.sfx_button_close);
        ui_Btn_Receive?.AddClick(On_Btn_Receive);
        ui_Btn_Buy?.AddClick(On_Btn_Buy);
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        var d = MoneyNotEnoughControl.Instance.Model.data;
        if (d == null) return;
        if (ui_Text_LeftTime != null) ui_Text_LeftTime.text = FuncExtend.StringN("Text10116", d.left_times);
        if (ui_Text_CMAmount != null) ui_Text_CMAmount.text = FuncExtend.GetMoneyCMStr(d.chips, NumberShowType.M);
        var offer = SceneHallControl.Instance.GetChargeConfigById(d.charge_id);
        // The relief texts are already written here, so a missing offer costs only the shop half;
        // receiving does not depend on it.
        if (offer == null)
        {
            Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Shop cfg == null   {0}", d.charge_id));
            return;
        }
        if (ui_Text_Btn_Buy != null) ui_Text_Btn_Buy.text = Statics.USD + FuncExtend.DoubleText(offer.amount);
        if (ui_Text_GiftCMAmount != null) ui_Text_GiftCMAmount.text = offer.GetMoneyNumStr(3);
        if (ui_Text_MoneyVipNum != null) ui_Text_MoneyVipNum.text = FuncExtend.StringN("Text10117", offer.GetMoneyNumStr(1)).ToUpper();
        bool can = UserDataMgr.Instance.CanCharge;
        // Only the width changes, 1180 with the offer and 590 without; the height is kept, and
        // ui_Item2 must be switched by the same condition.
        if (ui_Bg != null) ui_Bg.sizeDelta = new Vector2(can ? FullWidth : HalfWidth, ui_Bg.sizeDelta.Y);
        ui_Item2?.SetActive(can);
    }

    public override void SetText() => LangText.ApplyAll(gameObject);

    public void On_Btn_Receive()
    {
        if (Waiting) return;
        NetManager.Instance.SendMessage(HttpUrl.url_relieve_receive, new HttpReqBaseData(), _ =>
        {
            // The reply can come after the popup was closed; showing the waiting panel then would
            // leave it without this view to end it.
            if (!IsViewOpen) return;
            _waitingShown = true;
            WaitingControl.Instance.ShowView(WaitingStyle.Normal);
            // Done is passed for both outcomes, so the popup closes whether the award arrives or
            // the seconds run out.
            WaitFor(() => MsgHandleMgr.Instance.helpMoneyCurrencyItems != null, AwardWaitSeconds, Done, AwardLateKey, Done);
        }, null);
    }

    private void Done()
    {
        CloseWaiting();
        MoneyNotEnoughControl.Instance.CloseView();
    }

    private void CloseWaiting()
    {
        if (!_waitingShown) return;
        _waitingShown = false;
        WaitingControl.Instance.CloseView();
    }

    public void On_Btn_Buy()
    {
        if (UserDataMgr.Instance.CanCharge) ShopControl.Instance.ShowView(ShopOpenTypeEnum.HelpMoney);
        else FloatTextControl.ShowFloatText(LanguageMgr.Instance.GetText(NoChargeKey));
    }

    public override void MyDestroy()
    {
        base.MyDestroy();
        // Covers a popup closed while the award is still awaited, when Done has not taken the
        // waiting panel down.
        if (!IsViewOpen) CloseWaiting();
    }
}
