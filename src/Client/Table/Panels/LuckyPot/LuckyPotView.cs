/*
 * Drives the two tabs of the jackpot panel from the replies held by LuckyPotControl. Enable
 * switches on the toggle that the control's model names, and the toggle's handler fills its page
 * from the held reply or requests it and fills the page on arrival. Winner rows are bound one by
 * one through ProvideData, which reads ranklist. Closing drops the winners reply and the selected
 * tab, while the rules reply stays in the control.
 */
using System.Globalization;
using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>
/// The jackpot panel: the rules tab (up to three payout rows, the rules text and a help overlay)
/// and the winners tab (a recycling list, or "none yet"). A tab fetches its reply when it is not
/// held and shows its (empty) page at once.
/// </summary>
public sealed class LuckyPotView : LuckyPotViewBase
{
    /// <summary>
    /// Slot k shows payout row k of the award table, so the order of adding in Awake is the display
    /// order.
    /// </summary>
    public readonly List<LuckyPotViewItem> viewItemList = new();
    /// <summary>
    /// The toggle whose page is shown. It is null after a close, so the first selection of the next
    /// opening is not taken for a repeat.
    /// </summary>
    public Toggle? currSelectTog;
    /// <summary>
    /// The winners without null entries. The row count given to the list and the indexes in
    /// ProvideData both refer to it.
    /// </summary>
    public List<RankItemInfo> ranklist = new();
    public SC_RankInfo? luckyPotRankInfo;

    private static LuckyPotControl Control => LuckyPotControl.Instance;

    protected override void Awake(GameObject go)
    {
        base.Awake(go);
        viewItemList.Clear();
        viewItemList.Add(new LuckyPotViewItem(ui_Text_Percent1, ui_Text_Name1));
        viewItemList.Add(new LuckyPotViewItem(ui_Text_Percent2, ui_Text_Name2));
        viewItemList.Add(new LuckyPotViewItem(ui_Text_Percent3, ui_Text_Name3));
        // This object is the template that GetLoopListItem returns, not a winner, so it is hidden
        // itself.
        ui_Item_LuckyPotRank?.SetActive(false);
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        ui_Ts_HelpBg?.gameObject.SetActive(false);
        ui_Tog_Rules?.AddClick(On_Tog_Rules);
        ui_Tog_Winners?.AddClick(On_Tog_Winners);
        var tog = Control.Model.type == LuckyPotTogEnum.Rule ? ui_Tog_Rules : ui_Tog_Winners;
        if (tog == null) return;
        // Switching off and then on makes a change to "on" even when the toggle was on already.
        // The handlers skip the "off" step and load the page on the second, so they must be
        // attached before this point.
        tog.isOn = false;
        tog.isOn = true;
    }

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Close?.AddClick(() => On_Btn_Close(ui_Btn_Close));
        ui_Btn_Help?.AddClick(() => ui_Ts_HelpBg?.gameObject.SetActive(true));
        ui_Btn_HelpClose?.AddClick(() => ui_Ts_HelpBg?.gameObject.SetActive(false));
    }

    public override void SetText()
    {
        LangText.ApplyAll(gameObject);
        var l = LanguageMgr.Instance;
        if (ui_Text_Title != null) ui_Text_Title.text = l.GetText("Text50030").ToUpperInvariant();
        if (ui_Text_RankTitle != null) ui_Text_RankTitle.text = l.GetText("Text50032");
        if (ui_Text_PlayerNameTitle != null) ui_Text_PlayerNameTitle.text = l.GetText("Text50033");
        if (ui_Text_WinAmountTitle != null) ui_Text_WinAmountTitle.text = l.GetText("Text50034");
        if (ui_Text_None != null) ui_Text_None.text = l.GetText("Text50035");
        if (ui_Text_HelpInfo != null) ui_Text_HelpInfo.text = FuncExtend.StringN("Text50036", 20);
        if (ui_Text_RulesTog != null) ui_Text_RulesTog.text = l.GetText("Text10149");
        if (ui_Text_WinnersTog != null) ui_Text_WinnersTog.text = l.GetText("Text10148");
    }

    public void On_Tog_Rules(bool isOn)
    {
        // Ignores the toggle being switched off and a repeated selection of the tab already shown.
        if (!isOn || ReferenceEquals(ui_Tog_Rules, currSelectTog)) return;
        currSelectTog = ui_Tog_Rules;
        // Passing false stops Req_Config from opening the panel, which is open already. The
        // control stores the reply before it runs the callback, so RefeshRule finds it there; the
        // panel may have closed meanwhile, hence the IsViewOpen test. A reply that fails to parse
        // does not reach the callback.
        if (Control.luckyPotCfgInfo != null) RefeshRule();
        else Control.Req_Config(false, _ => { if (IsViewOpen) RefeshRule(); });
        ui_Ts_RulesPanel?.gameObject.SetActive(true);
        ui_Ts_RankPanel?.gameObject.SetActive(false);
    }

    public void On_Tog_Winners(bool isOn)
    {
        if (!isOn || ReferenceEquals(ui_Tog_Winners, currSelectTog)) return;
        currSelectTog = ui_Tog_Winners;
        if (Control.luckyPotRankInfo != null) RefeshRank();
        else Control.Req_Rank(false, _ => { if (IsViewOpen) RefeshRank(); }, (int)CurrencyType.MoneyCM);
        ui_Ts_RankPanel?.gameObject.SetActive(true);
        ui_Ts_RulesPanel?.gameObject.SetActive(false);
    }

    /// <summary>The payout rows of the first award table (three at most) and the rules text.</summary>
    public void RefeshRule()
    {
        var cfg = Control.luckyPotCfgInfo;
        // Only the first award table is read; a missing reply or an empty list gives null and
        // leaves the payout rows untouched.
        var rows = cfg?.config_list is { Count: > 0 } list ? list[0]?.rewards_config : null;
        if (rows != null)
        {
            // Stops at the shorter list: five configured rewards fill the three slots and the last
            // two are not shown.
            for (int k = 0; k < viewItemList.Count && k < rows.Count; k++)
            {
                if (rows[k] == null) continue;
                var item = viewItemList[k];
                if (item.percentText != null) item.percentText.text = FuncExtend.GetBigNumMoney(rows[k].rewardNum, 2, false);
                if (item.text_Name != null) item.text_Name.text = CollectionControl.GetCardTypeName(rows[k].card_type);
            }
        }
        if (ui_Text_RulesInfo != null)
            ui_Text_RulesInfo.text = FuncExtend.StringN("Text50031", Statics.AppName, (cfg?.info?.pool_low_limit ?? 0).ToString(CultureInfo.CurrentCulture));
    }

    /// <summary>The winners list, or the "none" text when it is empty.</summary>
    public void RefeshRank()
    {
        luckyPotRankInfo = Control.luckyPotRankInfo;
        // A missing reply or list becomes an empty list, which leads to the "none" text below.
        ranklist = luckyPotRankInfo?.rankList?.Where(r => r != null).ToList() ?? new();
        if (ui_Ts_Scroll != null)
        {
            // The list must know the new row count before its cells are refilled.
            InitLoopList(ui_Ts_Scroll, ranklist.Count);
            ui_Ts_Scroll.RefillCells();
        }
        ui_Text_None?.gameObject.SetActive(ranklist.Count == 0);
    }

    public override GameObject? GetLoopListItem(int index) => ui_Item_LuckyPotRank;

    public override void ProvideData(Transform transform, int idx)
    {
        // An index outside the current winners leaves the row as it is instead of throwing.
        if (idx < 0 || idx >= ranklist.Count) return;
        if (Statics.IsTestEvn && transform.gameObject.GetComponent<LayoutElement>() == null) Debug.LogError("Item not have LayoutElement");
        transform.gameObject.GetComponent<LuckyPotItem>()?.Show(ranklist[idx], luckyPotRankInfo?.type ?? (int)CurrencyType.MoneyCM);
    }

    public override void MyDestroy()
    {
        // The state is dropped only when this call took the view from open to closed. A call on a
        // closed view, or one after which the view is still open, keeps the winners and the
        // selected tab.
        bool wasOpen = IsViewOpen;
        base.MyDestroy();
        if (!wasOpen || IsViewOpen) return;
        Control.luckyPotRankInfo = null;
        currSelectTog = null;
    }
}
