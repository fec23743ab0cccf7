using System.Numerics;
using Engine;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// One mail read: the whole text, its rewards (one cell each, made from the template only when
/// the grid has fewer), and claim for an unread mail or delete for a read one.
/// </summary>
public sealed class MailContentView : ViewBase
{
    /// <summary>The text area's height with rewards below it, and without.</summary>
    public const float HeightWithRewards = 150, HeightWithout = 264;
    /// <summary>The scroll area's margin around its text (the layout's viewport inset, top and bottom).</summary>
    public const float ScrollPadding = 20;

    public Button? ui_Btn_Close;
    public Text? ui_Text_Content;
    public Button? ui_Btn_Delete;
    public Button? ui_Btn_Receive;
    public ScrollRect? ui_Ts_Scroll;
    public RectTransform? ui_Ts_ScrollContent;
    public Transform? ui_Ts_Grid;
    public GameObject? ui_Ts_Item;

    private static MailContentModule Model => MailContentControl.Instance.Model;

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Close?.AddClick(() => On_Btn_Close(ui_Btn_Close));
        ui_Btn_Receive?.AddClick(On_Btn_Receive);
        ui_Btn_Delete?.AddClick(On_Btn_Delete);
    }

    public override void SetText() => LangText.ApplyAll(gameObject);

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        ui_Ts_Item?.SetActive(false);
        var mail = Model.data;
        if (mail == null) return;
        if (ui_Text_Content != null) ui_Text_Content.text = mail.text ?? "";
        ui_Ts_Scroll?.gameObject.SetActive(true);
        ui_Btn_Delete?.gameObject.SetActive(mail.IsRead);
        ui_Btn_Receive?.gameObject.SetActive(!mail.IsRead);
        var items = mail.items ?? new List<CurrencyItem>();
        for (int i = 0; i < items.Count; i++)
        {
            var cell = UIHelper.Instantiate(ui_Ts_Grid, ui_Ts_Item, i);
            if (cell == null) break;
            var goods = GetViewItem<GoodsItem>(cell.transform);
            if (goods == null) continue;
            goods.MyStart(cell);
            goods.Show(items[i]);
        }
        UIHelper.ClearChild(ui_Ts_Grid, items.Count);
        float height = items.Count > 0 ? HeightWithRewards : HeightWithout;
        // The scroll area shows that height of text (leaving the rewards their room below it); a
        // longer text makes the content taller, so it scrolls.
        if (ui_Ts_Scroll?.transform is { } area) area.sizeDelta = new Vector2(area.sizeDelta.X, height + ScrollPadding);
        if (ui_Ts_ScrollContent != null)
        {
            float content = ui_Text_Content != null ? Math.Max(height, ui_Text_Content.preferredHeight) : height;
            ui_Ts_ScrollContent.sizeDelta = new Vector2(ui_Ts_ScrollContent.sizeDelta.X, content);
        }
        ui_Ts_Scroll?.SetContentPosition(Vector2.Zero);
    }

    private void On_Btn_Receive()
    {
        var (mail, row) = (Model.data, Model.mailItem);
        if (mail == null) return;
        MailMainControl.Instance.Req_MarkMessage(mail.id, _ =>
        {
            row?.Redraw();
            MailContentControl.Instance.CloseView();
        });
    }

    private void On_Btn_Delete()
    {
        var mail = Model.data;
        if (mail == null) return;
        MailMainControl.Instance.Req_DeleteMessage(new List<int> { mail.id }, _ => MailContentControl.Instance.CloseView());
    }
}
