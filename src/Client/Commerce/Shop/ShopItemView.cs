/*
 * Shows one offer as a row of the shop and opens its checkout on a press. ShopView calls Show at
 * each refresh, which replaces chargeConfig; the click handler reads that field at press time, so
 * a reused row sells the offer it displays.
 */
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Commerce;

/// <summary>One offer of the shop: price, VIP money and chips, a heap that grows with the offer, and the buy button.</summary>
public sealed class ShopItemView : ViewItemBase
{
    /// <summary>Seconds between the rows' shine appearing, row by row, the first time they show.</summary>
    public const float ShineStepSeconds = 0.5f;

    public Text? ui_Text_DollarNum;
    public Text? ui_Text_MoneyVipNum;
    public Text? ui_Text_MoneyCMNum;
    public Image? ui_Icon_MoneyVIP;
    public Image? ui_CMBg;
    public Button? ui_Btn_Buy;
    public GameObject? ui_spine_Anim;
    public Image? ui_Img_Dollar;
    public Text? ui_Text_Free;
    public ChargeConfig? chargeConfig;
    public bool isDelaySetSpine;

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Buy?.AddClick(() =>
        {
            if (chargeConfig != null) ShopBuyItemControl.Instance.ShowView(chargeConfig, null);
        });
    }

    public void Show(ChargeConfig config, int index, int count)
    {
        chargeConfig = config;
        if (ui_Text_DollarNum != null) ui_Text_DollarNum.text = Statics.USD + FuncExtend.DoubleText(FuncExtend.Round(config.amount, 2));
        if (ui_Text_MoneyVipNum != null) ui_Text_MoneyVipNum.text = config.GetMoneyNumStr(1);
        if (ui_Text_MoneyCMNum != null) ui_Text_MoneyCMNum.text = "+" + config.GetMoneyNumStr(3);
        UIEx.SetSprite(ui_CMBg, "Shop", "Shop_BG_2a");
        // The picture number falls as the index rises: of 6 offers the first gets Icon_VipHeap6
        // and the last Icon_VipHeap1, so the sprites must reach the number of offers.
        UIEx.SetSprite_Common(ui_Icon_MoneyVIP, "Icon_VipHeap" + (count - index).ToString(System.Globalization.CultureInfo.InvariantCulture), true);
        // Later refreshes stop here, so the shine is neither hidden nor delayed again.
        if (isDelaySetSpine) return;
        isDelaySetSpine = true;
        ui_spine_Anim?.SetActive(false);
        // Row 0 has no delay and row 3 waits 1.5 seconds. The row may be destroyed meanwhile,
        // hence the Alive check.
        Scheduler.AddDelayed(index * ShineStepSeconds, () =>
        {
            if (ui_spine_Anim != null && EngineObject.Alive(ui_spine_Anim)) ui_spine_Anim.SetActive(true);
        });
    }
}
