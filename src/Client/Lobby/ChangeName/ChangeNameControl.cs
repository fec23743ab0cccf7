using System.Text.Json.Nodes;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>The one-time nickname change.</summary>
public sealed class ChangeNameControl : PanelController<ChangeNameControl, ChangeNameView, ChangeNameModule>
{
    public const string ResName = "ChangeNamePanel";

    public ChangeNameControl() : base(ResName, UILayer.CHILDWINDOW) { }

    public void ShowView(ChangeNameModule? data)
    {
        if (data != null) Model = data;
        ShowView(UILayer.CHILDWINDOW, null, false);
    }

    /// <summary>POST "user/setName"; <paramref name="onSuc"/> on success. A refusal (a second change,
    /// a name the server does not take) shows the server's message and changes nothing here.</summary>
    public void Req_SetUserName(string name, Action<JsonObject>? onSuc, Action<JsonObject>? onFailed) =>
        NetManager.Instance.SendMessage(HttpUrl.url_setName, new CS_SetUserName { name = name }, onSuc, null);
}
