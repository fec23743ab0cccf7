using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>One podium place: head, name and amount of one of the first three, or "-" when the board is shorter.</summary>
public sealed class RankTopItemView : ViewItemBase
{
    public Image? ui_Img_Money;
    public Text? ui_Text_MoneyAmount;
    public Text? ui_Text_PlayerName;
    public Transform? ui_Ts_HeadItem;

    public void Show(RankItemInfo? entry, int currencyType)
    {
        UIEx.SetSprite_Currency(ui_Img_Money, currencyType);
        UserDataMgr.SetPlayerHead(ui_Ts_HeadItem, entry?.head_index ?? 0, null);
        if (ui_Text_MoneyAmount != null) ui_Text_MoneyAmount.text = entry == null ? "-" : FuncExtend.GetMoneyStr(entry.balance, currencyType, NumberShowType.M);
        if (ui_Text_PlayerName != null) ui_Text_PlayerName.text = entry == null ? "-" : RankItem.NameOf(entry);
    }
}
