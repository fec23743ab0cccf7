using System.Text.Json.Nodes;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>The player's own profile: head, id, name, balances and the chip-room statistics.</summary>
public sealed class PlayerInfoControl : PanelController<PlayerInfoControl, PlayerInfoView, PlayerInfoModule>
{
    public const string ResName = "PlayerInfoPanel";

    public PlayerInfoControl() : base(ResName, UILayer.CHILDWINDOW) { }

    /// <summary>The hall's head button: the statistics first ("common/info"), then the profile. A
    /// refusal shows the server's message and opens nothing.</summary>
    public void Req_Info()
    {
        NetManager.Instance.SendMessage(HttpUrl.url_common_info, new HttpReqBaseData(), jo =>
        {
            var data = jo["data"] is JsonObject d ? GameJson.Parse<SC_CommonInfo>(d.ToJsonString(), out var error) : null;
            if (data?.game_info != null) UserDataMgr.Instance.game_info = data.game_info;
            else Debug.LogWarning("common/info: the reply carries no statistics; the profile shows the ones it has");
            ShowView(Model);
        }, null);
    }

    public void ShowView(PlayerInfoModule? data)
    {
        if (data != null) Model = data;
        ShowView(UILayer.CHILDWINDOW, null, false);
    }
}
