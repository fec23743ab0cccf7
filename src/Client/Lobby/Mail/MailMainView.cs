/*
 * Shows the mailbox from the controller's model, which is read afresh on each draw, so a replaced
 * or shortened list needs no more than another RefeshUI. RefeshUI chooses between the scroll list
 * and the empty-box text and passes on the mail count; ProvideData then fills a single row by
 * index through a MailItemNew.
 */
using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>The mail list: one recycling row per mail from the one row template, or the empty-box text.</summary>
public sealed class MailMainView : ViewBase
{
    public Button? ui_Btn_Close;
    public GameObject? ui_Ts_Item;
    public Text? ui_Text_None;
    public RecyclingList? ui_Ts_Scroll;
    public Text? ui_Text_FullTog_Select;
    public Text? ui_Text_FullTog_Normal;
    public Text? ui_Text_Tips;

    private static List<SC_MessageItem> List => MailMainControl.Instance.Model.messageList;

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Close?.AddClick(() => On_Btn_Close(ui_Btn_Close));
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        RefeshUI(true);
    }

    public override void SetText()
    {
        LangText.ApplyAll(gameObject);
        var tab = LanguageMgr.Instance.GetText("Text10038").ToUpperInvariant();
        if (ui_Text_FullTog_Select != null) ui_Text_FullTog_Select.text = tab;
        if (ui_Text_FullTog_Normal != null) ui_Text_FullTog_Normal.text = tab;
        if (ui_Text_None != null) ui_Text_None.text = LanguageMgr.Instance.GetText("Text10039");
        if (ui_Text_Tips != null) ui_Text_Tips.text = LanguageMgr.Instance.GetText("Text10040");
    }

    /// <summary>Redraws the list: from the top on opening, the visible rows in place otherwise.</summary>
    public void RefeshUI(bool isMyStart)
    {
        // GetLoopListItem hands out this same object as the row template, so it is hidden to keep
        // it from showing as a row itself.
        ui_Ts_Item?.SetActive(false);
        var list = List;
        bool any = list.Count > 0;
        ui_Text_None?.gameObject.SetActive(!any);
        ui_Ts_Scroll?.gameObject.SetActive(any);
        if (!any || ui_Ts_Scroll == null) return;
        InitLoopList(ui_Ts_Scroll, list.Count);
        if (isMyStart) ui_Ts_Scroll.RefillCells();
    }

    public override GameObject? GetLoopListItem(int index) => ui_Ts_Item;

    public override void ProvideData(Transform transform, int idx)
    {
        var list = List;
        // An index can be past the end once mail was deleted: with five mails cut to four, index 4
        // is skipped here.
        if (idx < 0 || idx >= list.Count) return;
        var row = GetViewItem<MailItemNew>(transform);
        if (row == null) return;
        row.MyStart(transform.gameObject);
        row.Show(list[idx], this);
    }

    public override void MyDestroy()
    {
        bool wasOpen = IsViewOpen;
        base.MyDestroy();
        // Marking and deleting change the model without redrawing the hall, so its red point
        // catches up here, once the base call has really turned an open view into a closed one.
        if (wasOpen && !IsViewOpen) MailMainControl.RedrawHallRedPoint();
    }
}
