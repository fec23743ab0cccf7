/*
 * Fills one row of the jackpot winners list from a RankItemInfo. LuckyPotView calls Show whenever
 * the list binds a row to an index, and the same row object can serve several winners in turn, so
 * both branches set the medal group and the rank text.
 */
using System.Globalization;
using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>One winner row: a medal for the first three (else the rank), head, name and the amount won. Its parts are set in the row's layout.</summary>
public sealed class LuckyPotItem : MonoBehaviour
{
    public Transform? Ts_Top3 { get; set; }
    public Image? Img_RankTop1 { get; set; }
    public Image? Img_RankTop2 { get; set; }
    public Image? Img_RankTop3 { get; set; }
    public Text? Text_Rank { get; set; }
    public Transform? Ts_HeadItem { get; set; }
    public Text? Text_PlayerName { get; set; }
    public Text? Text_WinAmount { get; set; }
    public Image? Img_Money { get; set; }

    public void Show(RankItemInfo itemInfo, int currencyType)
    {
        // Rank 2 shows Ts_Top3 with only Img_RankTop2 active and empties the rank text; rank 4
        // hides the whole group and writes "4".
        if (itemInfo.rank < 4)
        {
            Ts_Top3?.gameObject.SetActive(true);
            if (Text_Rank != null) Text_Rank.text = "";
            Img_RankTop1?.gameObject.SetActive(itemInfo.rank == 1);
            Img_RankTop2?.gameObject.SetActive(itemInfo.rank == 2);
            Img_RankTop3?.gameObject.SetActive(itemInfo.rank == 3);
        }
        else
        {
            Ts_Top3?.gameObject.SetActive(false);
            if (Text_Rank != null) Text_Rank.text = itemInfo.rank.ToString(CultureInfo.InvariantCulture);
        }
        UIEx.SetSprite_Currency(Img_Money, currencyType);
        UserDataMgr.SetPlayerHead(Ts_HeadItem, itemInfo.head_index, null);
        // The amount is formatted with the same currencyType that chose the icon above, so the two
        // agree.
        if (Text_WinAmount != null) Text_WinAmount.text = FuncExtend.GetMoneyStr(itemInfo.rewards_amount, currencyType, NumberShowType.M);
        if (Text_PlayerName != null) Text_PlayerName.text = RankItem.NameOf(itemInfo);
    }
}
