/*
 * Shows the cash-out records held by the controller's model, or a "none" line when there are none.
 * Each opening runs Enable, which takes the list and starts the recycling list; that list then
 * gets its row template from GetLoopListItem and has rows filled by ProvideData, which passes the
 * record to the row's Item_WithdrawHistory.
 */
using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.UI;

namespace Holdem.Commerce;

/// <summary>The history's bound children.</summary>
public class WithdrawRecordViewBase : ViewBase
{
    public Text? ui_Text_Title;
    public Button? ui_Btn_Close;
    public Transform? ui_Ts_Panel;
    public Text? ui_Text_Id;
    public Text? ui_Text_TargetAmount;
    public Text? ui_Text_RealAmount;
    public Text? ui_Text_Date;
    public Text? ui_Text_State;
    public RecyclingList? ui_Ts_Scroll;
    public Transform? ui_Ts_Grid;
    public GameObject? ui_Item_WithdrawHistory;
    public Text? ui_Text_None;
    public Button? ui_Btn_Help;
}

/// <summary>The cash-out history: a recycling list of the records, or a line saying there are none.</summary>
public sealed class WithdrawRecordView : WithdrawRecordViewBase
{
    public List<SC_WithdrawRecordItem> datalist = new();

    protected override void Start(GameObject go)
    {
        base.Start(go);
        // The bound row is only the template that GetLoopListItem returns, so it is hidden itself.
        ui_Item_WithdrawHistory?.SetActive(false);
        ui_Btn_Close?.AddClick(() => WithdrawRecordControl.Instance.CloseView(), GameConst.sfx_button_close);
        ui_Btn_Help?.AddClick(() => ConfirmPanelControl.ShowOkPanel("Help Info", canEsc: true));
    }

    public override void SetText()
    {
        var lang = LanguageMgr.Instance;
        Set(ui_Text_Title, lang.GetText("Text50099").ToUpperInvariant());
        Set(ui_Text_Id, lang.GetText("Text50100"));
        Set(ui_Text_TargetAmount, lang.GetText("Text50101"));
        Set(ui_Text_RealAmount, lang.GetText("Text50102"));
        Set(ui_Text_Date, lang.GetText("Text50103"));
        Set(ui_Text_State, lang.GetText("Text50104"));
        Set(ui_Text_None, lang.GetText("Text50035"));
    }

    private static void Set(Text? t, string s)
    {
        if (t != null) t.text = s;
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        // Must be set before RefillCells, because ProvideData reads its rows from this field; a
        // null list counts as empty.
        datalist = WithdrawRecordControl.Instance.Model.datalist ?? new List<SC_WithdrawRecordItem>();
        bool any = datalist.Count > 0;
        ui_Text_None?.gameObject.SetActive(!any);
        ui_Ts_Scroll?.gameObject.SetActive(any);
        // With no records the list object is already hidden, so it is neither initialised nor
        // refilled.
        if (!any || ui_Ts_Scroll == null) return;
        InitLoopList(ui_Ts_Scroll, datalist.Count);
        ui_Ts_Scroll.RefillCells();
        ui_Btn_Help?.gameObject.SetActive(false);
    }

    public override GameObject? GetLoopListItem(int index) => ui_Item_WithdrawHistory;

    public override void ProvideData(Transform transform, int idx)
    {
        // An index outside the records leaves the row untouched: with 3 records, 0 to 2 are filled
        // and 3 is ignored.
        if (idx < 0 || idx >= datalist.Count) return;
        transform.gameObject.GetComponent<Item_WithdrawHistory>()?.Show(datalist[idx]);
    }

    public override void On_Btn_Close(Button? button) => WithdrawRecordControl.Instance.CloseView();
}
