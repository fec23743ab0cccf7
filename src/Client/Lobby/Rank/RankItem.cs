using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// One leaderboard row (the own row and the list's rows, which are copies of it): rank, head,
/// name and amount; the own row has its own background and amount text. Its parts are set in the
/// row's layout.
/// </summary>
public sealed class RankItem : MonoBehaviour
{
    public Transform? ui_Ts_Bg1 { get; set; }
    public Transform? ui_Ts_Bg2 { get; set; }
    public Text? ui_Text_Rank { get; set; }
    public Text? ui_Text_PlayerName { get; set; }
    public Image? ui_Img_Money { get; set; }
    public Text? ui_Text_MoneyAmount { get; set; }
    public Text? ui_Text_MoneyAmount_Self { get; set; }
    public Transform? ui_Ts_HeadItem { get; set; }

    public void Show(bool isSelf, RankItemInfo? entry, int currencyType)
    {
        ui_Ts_Bg2?.gameObject.SetActive(isSelf);
        ui_Ts_Bg1?.gameObject.SetActive(!isSelf);
        var amountText = isSelf ? ui_Text_MoneyAmount_Self : ui_Text_MoneyAmount;
        (isSelf ? ui_Text_MoneyAmount : ui_Text_MoneyAmount_Self)?.gameObject.SetActive(false);
        amountText?.gameObject.SetActive(true);
        UIEx.SetSprite_Currency(ui_Img_Money, currencyType);
        if (entry == null)
        {
            if (ui_Text_Rank != null) ui_Text_Rank.text = "-";
            if (ui_Text_PlayerName != null) ui_Text_PlayerName.text = "-";
            if (amountText != null) amountText.text = "-";
            return;
        }
        if (ui_Text_Rank != null) ui_Text_Rank.text = entry.rank == 0 ? "-" : entry.rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
        UserDataMgr.SetPlayerHead(ui_Ts_HeadItem, entry.head_index, null);
        if (amountText != null) amountText.text = FuncExtend.GetMoneyStr(entry.balance, currencyType, NumberShowType.M);
        if (ui_Text_PlayerName != null) ui_Text_PlayerName.text = NameOf(entry);
    }

    /// <summary>The entry's name, or "-" (logged) when it has none.</summary>
    public static string NameOf(RankItemInfo entry)
    {
        if (!string.IsNullOrEmpty(entry.name)) return entry.name;
        Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Not have name：{0}", entry.user_id));
        return "-";
    }
}
