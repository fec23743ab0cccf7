/*
 * Lists the configured offers as rows under a grid and refills them at each Enable. Refresh hides
 * the template, fills one ShopItemView per offer and trims the surplus children; the rows handle
 * buying themselves.
 */
using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.UI;

namespace Holdem.Commerce;

/// <summary>The shop's list: one row per offer of the hall configuration, in its order.</summary>
public sealed class ShopView : ViewBase
{
    public Button? ui_Btn_Close;
    public Transform? ui_Ts_Scroll;
    public Transform? ui_Ts_Grid;
    public GameObject? ui_Ts_Item;
    public Transform? ui_Group_Money;

    private readonly List<ShopItemView> _rows = new();

    public override Transform? Group_Money => ui_Group_Money;
    public override bool Group_Money_ShowAdd => false;
    public override bool NeedStayTimeStatistics => true;

    /// <summary>The rows shown now (tests).</summary>
    public IReadOnlyList<ShopItemView> Rows => _rows;

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Close?.AddClick(() => ShopControl.Instance.CloseView(), GameConst.sfx_button_close);
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        Refresh();
    }

    public override void SetText() => LangText.ApplyAll(gameObject);

    public void Refresh()
    {
        ui_Ts_Item?.SetActive(false);
        // Without configuration the list is empty, so no row is built and the trimming below
        // leaves just the template.
        var offers = SceneHallControl.Instance.charge_config ?? new();
        _rows.Clear();
        for (int i = 0; i < offers.Count; i++)
        {
            // The template is the grid's first child; the rows follow it.
            var row = UIHelper.Instantiate(ui_Ts_Grid, ui_Ts_Item, i + 1);
            if (row == null) break;
            var item = GetViewItem<ShopItemView>(row.transform);
            if (item == null) continue;
            // An item kept from an earlier refresh is already initialised and must not be
            // registered again; a new one is owned before MyStart runs.
            if (!item.IsInit()) Own(item);
            item.MyStart(row);
            item.Show(offers[i], i, offers.Count);
            _rows.Add(item);
        }
        // The extra one counts the template: with 4 offers, children 0 to 4 stay and those after
        // them are cleared.
        UIHelper.ClearChild(ui_Ts_Grid, offers.Count + 1);
    }
}
