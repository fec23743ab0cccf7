/*
 * Draws the leaderboards that RankControl stores and tracks which tab is on screen. Enable wires
 * the tabs and switches the first one on, which runs OnTab; that draws a stored board at once, or
 * requests it and draws on arrival. Refresh fills the podium, the own row and the scrolling list,
 * setting currCurrencyType and datalist before OwnEntry and ProvideData read them. Closing empties
 * the stored boards.
 */
using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// The leaderboard panel: two tabs (chips, VIP money), the podium of the first three, the rest in a
/// recycling list made from the own row, and the own row (from the board, or from the player's own
/// data when the board does not hold the player).
/// </summary>
public sealed class RankView : ViewBase
{
    public Button? ui_Btn_Close;
    public Transform? ui_Ts_Grid;
    public RecyclingList? ui_Ts_Scroll;
    public RankItem? ui_Ts_Item;
    public Transform? ui_RankTop;
    public Text? ui_Text_Chips_Normal;
    public Text? ui_Text_Chips_Select;
    public Text? ui_Text_Vip_Normal;
    public Text? ui_Text_Vip_Select;

    public SC_RankInfo? rankInfo;
    public List<RankItemInfo> datalist = new();
    public List<RankItemInfo> datalist2 = new();
    public int currCurrencyType;
    /// <summary>The tab shown last (a board that arrives for another tab is not shown over it).</summary>
    public int currTab = -1;
    /// <summary>
    /// Keyed by the place's transform, so a later Refresh reuses its view.
    /// </summary>
    private readonly Dictionary<Transform, RankTopItemView> podium = new();

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Close?.AddClick(() => On_Btn_Close(ui_Btn_Close));
    }

    public override void SetText()
    {
        LangText.ApplyAll(gameObject);
        var chips = LanguageMgr.Instance.GetText("Text1013").ToUpperInvariant();
        var vip = LanguageMgr.Instance.GetText("Text50002").ToUpperInvariant();
        if (ui_Text_Chips_Normal != null) ui_Text_Chips_Normal.text = chips;
        if (ui_Text_Chips_Select != null) ui_Text_Chips_Select.text = chips;
        if (ui_Text_Vip_Normal != null) ui_Text_Vip_Normal.text = vip;
        if (ui_Text_Vip_Select != null) ui_Text_Vip_Select.text = vip;
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        currTab = -1;
        var grid = ui_Ts_Grid;
        if (grid == null) return;
        Toggle? first = null;
        for (int i = 0; i < grid.childCount; i++)
        {
            var child = grid.GetChild(i).gameObject;
            var tog = child.GetComponent<Toggle>();
            if (tog == null) continue;
            // Each handler needs its own copy: the loop variable is shared and would equal
            // childCount by the time a tab is clicked.
            int index = i;
            tog.AddClick(on => OnTab(index, on));
            child.GetComponent<ToggleChangeActive>()?.SetState(false);
            first ??= tog;
        }
        if (first == null) return;
        // Turning the toggle off first makes the next line a real change even when it was already
        // on, so OnTab runs and the first board is drawn.
        first.isOn = false;
        first.isOn = true;
    }

    private void OnTab(int index, bool on)
    {
        ui_Ts_Grid?.GetChild(index).gameObject.GetComponent<ToggleChangeActive>()?.SetState(on);
        if (!on) return;
        currTab = index;
        var ctl = RankControl.Instance;
        if (ctl.rankInfo.ContainsKey(index)) Refresh(index);
        else ctl.Req_Config(index, false, _ =>
        {
            // A reply can come after another tab was chosen: with tab 1 requested and tab 0 tapped
            // meanwhile, currTab is 0 and index is 1, so the board stays stored but is not drawn.
            if (IsViewOpen && currTab == index) Refresh(index);
        });
    }

    /// <summary>Shows the loaded board of a tab.</summary>
    public void Refresh(int index)
    {
        currCurrencyType = RankControl.TabCurrency.TryGetValue(index, out var c) ? c : 0;
        if (!RankControl.Instance.rankInfo.TryGetValue(index, out var board))
        {
            Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "No rank data. index == {0}", index));
            return;
        }
        rankInfo = board;
        // A missing list becomes an empty one and null entries are dropped, so the code below can
        // count and index it. The reply's order is kept and decides the podium.
        datalist = board.rankList?.Where(e => e != null).ToList() ?? new();
        for (int place = 1; place <= 3; place++)
        {
            var t = ui_RankTop?.Find("Rank" + place.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (t == null) continue;
            if (!podium.TryGetValue(t, out var view)) podium[t] = view = new RankTopItemView();
            view.MyStart(t.gameObject);
            view.Show(place <= datalist.Count ? datalist[place - 1] : null, currCurrencyType);
        }
        ui_Ts_Item?.Show(true, OwnEntry(board), currCurrencyType);
        // Ten entries leave seven here, so row index 0 is the board's fourth entry.
        datalist2 = datalist.Skip(3).ToList();
        if (ui_Ts_Scroll == null) return;
        ui_Ts_Scroll.gameObject.SetActive(datalist.Count > 3);
        if (datalist.Count <= 3) return;
        InitLoopList(ui_Ts_Scroll, datalist2.Count);
        ui_Ts_Scroll.RefillCells();
    }

    /// <summary>The player's entry of the board, or one made from the player's own data.</summary>
    private RankItemInfo OwnEntry(SC_RankInfo board)
    {
        var u = UserDataMgr.Instance;
        int rank = board.info?.rank ?? 0;
        // Rank 0 skips the search. A rank with no matching entry in the list, say 57, falls
        // through and is kept in the entry built below.
        if (rank != 0 && datalist.FirstOrDefault(e => e.user_id == u.UserID) is { } mine) return mine;
        return new RankItemInfo
        {
            rank = rank,
            user_id = (int)u.UserID,
            head_index = u.head_index,
            name = u.name,
            balance = currCurrencyType == (int)CurrencyType.MoneyCM ? u.chips : u.TotalMoney,
        };
    }

    /// <summary>
    /// The rows are copies of the own row, so ProvideData passes false to Show to give them the
    /// ordinary background and amount text.
    /// </summary>
    public override GameObject? GetLoopListItem(int index) => ui_Ts_Item?.gameObject;

    public override void ProvideData(Transform transform, int idx)
    {
        if (idx < 0 || idx >= datalist2.Count) return;
        if (Statics.IsTestEvn && transform.gameObject.GetComponent<LayoutElement>() == null) Debug.LogError("Item not have LayoutElement");
        transform.gameObject.GetComponent<RankItem>()?.Show(false, datalist2[idx], currCurrencyType);
    }

    public override void MyDestroy()
    {
        // Read before the base call, which may change it. The boards are dropped only on the step
        // from open to closed, so the next opening requests them again.
        bool wasOpen = IsViewOpen;
        base.MyDestroy();
        if (wasOpen && !IsViewOpen)
        {
            RankControl.Instance.ClearRankInfo();
            currTab = -1;
        }
    }
}
