using System.Text.Json.Nodes;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>The head picker: the 22 heads, the current one marked.</summary>
public sealed class SelectHeadControl : PanelController<SelectHeadControl, SelectHeadView, SelectHeadModule>
{
    public const string ResName = "SelectHeadPanel";
    public const int HeadCount = 22;

    public SelectHeadControl() : base(ResName, UILayer.CHILDWINDOW) { }

    public void ShowView(SelectHeadModule? data)
    {
        if (data != null) Model = data;
        ShowView(UILayer.CHILDWINDOW, null, false);
    }

    /// <summary>POST "user/setHead"; <paramref name="onSuc"/> on success. A refusal shows the server's
    /// message (the HTTP client's dialog) and changes nothing here.</summary>
    public void Req_SetHead(int index, Action<JsonObject>? onSuc, Action<JsonObject>? onFailed) =>
        NetManager.Instance.SendMessage(HttpUrl.url_setHead, new CS_SetHead { head_index = index }, onSuc, null);
}
