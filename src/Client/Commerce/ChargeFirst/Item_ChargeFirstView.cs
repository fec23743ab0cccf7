/*
 * Draws one first-purchase offer and starts its checkout. ChargeFirstView calls Show with the
 * offer, itself and the item's position; Show keeps all three for OnBuy and writes the texts.
 * OnBuy then opens ShopBuyItemControl, closes the popup and reports the click with that position.
 */
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.Sdk;
using Holdem.UI;

namespace Holdem.Commerce;

public abstract class Item_ChargeFirstViewItemBase : ViewItemBase
{
    public Button? ui_Btn_Buy;
    public Text? ui_Text_Buy;
    public Text? ui_Text_Price;
    public Text? ui_Text_Percent;
    public Text? ui_Text_CMCount;
    public Text? ui_Text_CMLabel;
    public Text? ui_Text_BonusCount;
    public Text? ui_Text_BonusLabel;
    public Text? ui_Text_VIPCount;
    public Text? ui_Text_VIPLabel;
}

/// <summary>One first-purchase offer: its bonus, VIP money and chips, the value it gives over the price, and the buy button.</summary>
public sealed class Item_ChargeFirstView : Item_ChargeFirstViewItemBase
{
    private ChargeActivityConfigItem? _item;
    private ChargeFirstView? _view;
    private int _index;

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Buy?.AddClick(OnBuy);
    }

    public void Show(ChargeActivityConfigItem item, ChargeFirstView view, int index)
    {
        _item = item;
        _view = view;
        _index = index;
        var l = LanguageMgr.Instance;
        double bonus = item.ext_reward?.bonus ?? 0;
        if (ui_Text_BonusCount != null) ui_Text_BonusCount.text = FuncExtend.GetMoneyStr(bonus, (int)CurrencyType.MoneyBonus, NumberShowType.M);
        if (ui_Text_BonusLabel != null) ui_Text_BonusLabel.text = l.GetText("Text10001").ToUpper();
        if (ui_Text_VIPCount != null) ui_Text_VIPCount.text = item.GetMoneyNumStr(1);
        if (ui_Text_VIPLabel != null) ui_Text_VIPLabel.text = l.GetText("Text50182").ToUpper();
        if (ui_Text_CMCount != null) ui_Text_CMCount.text = item.GetMoneyNumStr(3);
        // The label's object is switched on or off at each Show, so an offer without a percentage
        // hides it and a later one with a percentage brings it back.
        if (ui_Text_Percent != null)
        {
            var percent = PercentText(item);
            ui_Text_Percent.gameObject.SetActive(percent != null);
            ui_Text_Percent.text = percent ?? "";
        }
        if (ui_Text_Buy != null) ui_Text_Buy.text = l.GetText("Text50183");
        if (ui_Text_Price != null) ui_Text_Price.text = Statics.USD + FuncExtend.DoubleText(item.amount);
    }

    /// <summary>The value over the price: bonus × 100 / VIP reward + 100, and "%"; none (the text is
    /// hidden) when the offer has no bonus record or no VIP reward to measure it by.</summary>
    public static string? PercentText(ChargeActivityConfigItem item)
    {
        // A bonus of 5 on a VIP reward of 10 gives 5 × 100 / 10 + 100 = 150. The negated test also
        // turns away NaN, and the finite check below catches a result that overflows.
        double vip = item.GetMoneyNum(1);
        if (item.ext_reward == null || !(vip > 0)) return null;
        double p = item.ext_reward.bonus * 100 / vip + 100;
        return double.IsFinite(p) ? FuncExtend.DoubleText(p) + "%" : null;
    }

    private void OnBuy()
    {
        // An item that was never given an offer ignores the click.
        if (_item == null || _view == null) return;
        // Must be cleared before CloseView, so that closing the popup does not start the next one
        // in the queue. ManulDoAction goes to the checkout as the callback that resumes the queue
        // later; the view's own close button and Escape set the flag to true instead.
        _view.ExecuteNextCommand = false;
        ShopBuyItemControl.Instance.ShowView(_item, CommandQueue.Instance.ManulDoAction);
        ChargeFirstControl.Instance.CloseView();
        SDKManager.Instance.SendEvent(SDKEvents.click_first_charge_item, new Dictionary<string, object> { ["index"] = _index });
    }
}
