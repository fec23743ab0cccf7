/*
 * Holds the references to the jackpot panel's visual parts, which LuckyPotView fills and switches.
 * They are nullable, and LuckyPotView tests them before it uses their members.
 */
using Engine;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>The jackpot panel's parts.</summary>
public abstract class LuckyPotViewBase : ViewBase
{
    public Text? ui_Text_Title;
    public Button? ui_Btn_Close;
    public Toggle? ui_Tog_Rules;
    public Text? ui_Text_RulesTog;
    public Toggle? ui_Tog_Winners;
    public Text? ui_Text_WinnersTog;
    public Transform? ui_Ts_RulesPanel;
    /// <summary>
    /// Shows the reward amount of payout row 0, not a percentage; the numbered pairs 1 to 3 become
    /// slots 0 to 2 of viewItemList.
    /// </summary>
    public Text? ui_Text_Percent1;
    public Text? ui_Text_Name1;
    public Text? ui_Text_Percent2;
    public Text? ui_Text_Name2;
    public Text? ui_Text_Percent3;
    public Text? ui_Text_Name3;
    public Text? ui_Text_RulesInfo;
    public Transform? ui_Ts_RankPanel;
    public Text? ui_Text_RankTitle;
    public Text? ui_Text_PlayerNameTitle;
    public Text? ui_Text_WinAmountTitle;
    public RecyclingList? ui_Ts_Scroll;
    public Transform? ui_Ts_Grid;
    /// <summary>
    /// The row template; a row needs a LuckyPotItem component for ProvideData to fill it.
    /// </summary>
    public GameObject? ui_Item_LuckyPotRank;
    public Text? ui_Text_None;
    public Button? ui_Btn_Help;
    public Transform? ui_Ts_HelpBg;
    public Text? ui_Text_HelpInfo;
    public Button? ui_Btn_HelpClose;
}
