using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// The mailbox: loads the list (the hall's mail button, the login, the "new_message" push), marks a
/// mail read (which claims its rewards on the server) and deletes read mail; the hall's mail button
/// carries a red point while a mail is unread. None of the requests has a failure step of its own:
/// a refusal shows the server's message and changes nothing.
/// </summary>
public sealed class MailMainControl : PanelController<MailMainControl, MailMainView, MailMainModule>
{
    public const string ResName = "MailMainPanel";

    public MailMainControl() : base(ResName, UILayer.CHILDWINDOW) { }

    /// <summary>Loads the list; with <paramref name="isShowPanel"/> behind the waiting panel, opening the list once it is there.</summary>
    public void Req_MessageList(bool isShowPanel, Action<JsonObject>? suc)
    {
        var api = HttpUrl.url_message_list;
        api.showLoading = isShowPanel;
        NetManager.Instance.SendMessage(api, null, jo =>
        {
            var data = jo["data"];
            string? error = null;
            var list = data == null || data.GetValueKind() == System.Text.Json.JsonValueKind.Null
                ? new List<SC_MessageItem>()
                : GameJson.Parse<List<SC_MessageItem>>(data.ToJsonString(), out error);
            if (list == null)
            {
                Debug.LogError("message/list: " + error);
                NetManager.ShowBadReply("message/list");
                return;
            }
            list.RemoveAll(m => m == null);
            Model.messageList = list;
            if (isShowPanel) ShowView(Model);
            suc?.Invoke(jo);
            RedrawHallRedPoint();
        }, null);
    }

    /// <summary>Marks a mail read (claiming its rewards); on success the model's mail is read.</summary>
    public void Req_MarkMessage(int message_id, Action<JsonObject>? suc)
    {
        NetManager.Instance.SendMessage(HttpUrl.url_message_mark, new CS_MarkMessage { message_id = message_id }, jo =>
        {
            var mail = Model.messageList.FirstOrDefault(m => m.id == message_id);
            if (mail != null) mail.marked = 1;
            suc?.Invoke(jo);
        }, null);
    }

    /// <summary>Deletes mail; on success it leaves the model, the open list is redrawn and the toast says so.</summary>
    public void Req_DeleteMessage(List<int> ids, Action<JsonObject>? suc)
    {
        var req = new CS_DeleteMessage { message_ids = string.Join(",", ids.Select(i => i.ToString(CultureInfo.InvariantCulture))) };
        NetManager.Instance.SendMessage(HttpUrl.url_message_delete, req, jo =>
        {
            Model.RemoveMessageList(ids);
            suc?.Invoke(jo);
            if (View.IsViewOpen) View.RefeshUI(false);
            FloatTextControl.ShowFloatText(FuncExtend.StringN(1039));
        }, null);
    }

    /// <summary>Whether a mail is unread (the hall's red point).</summary>
    public bool IsHallMailRedPoint => Model.messageList.Any(m => m.marked == 0);

    public void ShowView(MailMainModule data)
    {
        Model = data;
        ShowView(UILayer.CHILDWINDOW, null, false);
    }

    public override void ClearData()
    {
        base.ClearData();
        Model.messageList = new List<SC_MessageItem>();
    }

    internal static void RedrawHallRedPoint()
    {
        if (SceneHallControl.HasInstance) SceneHallControl.Instance.View.ShowMailRedPoint();
    }

    /// <summary>Puts the mailbox into the start-up: the hall's red point reads it.</summary>
    public static void Install() => SceneHallView.MailRedPoint = () => HasInstance && Instance.IsHallMailRedPoint;
}
