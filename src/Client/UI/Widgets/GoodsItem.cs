using Engine;

namespace Holdem.UI;

/// <summary>The reward cell of a currency line: the currency's icon and its amount ("25K").</summary>
public sealed class GoodsItem : ViewItemBase
{
    public Image? ui_Img_Icon;
    public Text? ui_Text_Num;
    public CurrencyItem? data;

    public void Show(CurrencyItem item)
    {
        data = item;
        if (ui_Text_Num != null) ui_Text_Num.text = item.GetCurrncyNumStr(false);
        UIEx.SetSprite_Currency(ui_Img_Icon, item.Currency);
    }
}
