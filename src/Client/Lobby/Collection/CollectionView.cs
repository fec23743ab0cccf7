/*
 * Fills a grid with one tile per entry of CollectionControl's collectionList, on opening and on
 * demand. Enable and outside callers share Refesh, which finds each tile's Item_CardView, hands it
 * the entry and finally trims the grid to the list's length.
 */
using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>The collection: one tile per hand category, and the button to the collection wheel.</summary>
public sealed class CollectionView : ViewBase
{
    public Button? ui_Btn_Close;
    public Transform? ui_Ts_Scroll;
    public Transform? ui_Ts_Grid;
    public GameObject? ui_Item_Card;
    public Button? ui_Btn_Turntable;
    public Text? ui_Text_BtnLabel;
    public Text? ui_Text_Info;

    protected override void Awake(GameObject go)
    {
        base.Awake(go);
        ui_Item_Card?.SetActive(false);
    }

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Close?.AddClick(() => CollectionControl.Instance.CloseView(), GameConst.sfx_button_close);
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        Refesh();
    }

    public override void SetText()
    {
        LangText.ApplyAll(gameObject);
        if (ui_Text_BtnLabel != null) ui_Text_BtnLabel.text = LanguageMgr.Instance.GetText("Text50025");
        // Counts the rows of the card table, not collectionList, so the number does not depend on
        // that list being filled.
        if (ui_Text_Info != null) ui_Text_Info.text = FuncExtend.StringN("Text50026", CollectionCardData.GetList().Count);
    }

    /// <summary>Shows every tile again (after a push or a collection spin).</summary>
    public void Refesh()
    {
        // A call while the panel is closed can be dropped, since Enable draws the current list on
        // the next opening.
        if (!IsViewOpen || gameObject == null) return;
        ui_Btn_Turntable?.AddClick(() => TurntableControl.Instance.ShowView(true));
        var list = CollectionControl.Instance.collectionList ?? new();
        for (int i = 0; i < list.Count; i++)
        {
            var tile = UIHelper.Instantiate(ui_Ts_Grid, ui_Item_Card, i);
            // Without a tile the loop ends; a tile that lacks its view item is only skipped.
            if (tile == null) break;
            var view = GetViewItem<Item_CardView>(tile.transform);
            if (view == null) continue;
            view.MyStart(tile);
            view.Show(list[i]);
        }
        UIHelper.ClearChild(ui_Ts_Grid, list.Count);
    }
}
