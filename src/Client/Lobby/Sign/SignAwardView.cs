/*
 * Fills the award grid on each opening from the day that SignAwardControl puts in its Model just
 * before showing the panel.
 */
using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>The award popup: one row per reward of the day, then its extra rewards, and a close button.</summary>
public sealed class SignAwardView : ViewBase
{
    public Button? ui_Btn_Close;
    public Transform? ui_Ts_Grid;
    public GameObject? ui_Ts_Item;
    public Text? ui_Text_Close;

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Close?.AddClick(() => On_Btn_Close(ui_Btn_Close));
    }

    public override void SetText()
    {
        LangText.ApplyAll(gameObject);
        if (ui_Text_Close != null) ui_Text_Close.text = LanguageMgr.Instance.GetText("Text50029");
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        ui_Ts_Item?.SetActive(false);
        var day = SignAwardControl.Instance.Model.data;
        // A missing day or list counts as empty, and null entries go before numbering, so row
        // indices have no gaps: two rewards and one extra give rows 0, 1 and 2.
        var rows = (day?.reward ?? new()).Concat(day?.extra_reward ?? new()).Where(r => r != null).ToList();
        for (int i = 0; i < rows.Count; i++)
        {
            var row = UIHelper.Instantiate(ui_Ts_Grid, ui_Ts_Item, i);
            if (row == null) break;
            var item = GetViewItem<AwardItemView>(row.transform);
            if (item == null) continue;
            item.MyStart(row);
            item.Show(rows[i]);
        }
        // Passes the number of rows in use, so that a shorter list does not keep rows from a
        // longer earlier one.
        UIHelper.ClearChild(ui_Ts_Grid, rows.Count);
    }
}
