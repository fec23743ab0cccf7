/*
 * Fetches the player's cash-out records and opens the history panel only once the reply arrives,
 * handing the parsed list to the view through a new model.
 */
using System.Text.Json.Nodes;
using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Commerce;

/// <summary>The cash-out history: the player's requests with their state, loaded afresh at each opening.</summary>
public sealed class WithdrawRecordControl : PanelController<WithdrawRecordControl, WithdrawRecordView, WithdrawRecordModule>
{
    public const string ResName = "WithdrawRecordPanel";

    public WithdrawRecordControl() : base(ResName, UILayer.CHILDWINDOW) { }

    public void Req_Record()
    {
        NetManager.Instance.SendMessage(HttpUrl.url_withdraw_list, new HttpReqBaseData(), LoginGeneration.Guard<JsonObject>(reply =>
        {
            // Data that is missing or not an array gives an empty list silently; an array that
            // fails to parse also logs a warning. The panel opens in both cases.
            var list = reply["data"] is JsonArray a ? GameJson.Parse<List<SC_WithdrawRecordItem>>(a.ToJsonString(), out _) : null;
            if (reply["data"] is JsonArray && list == null) Debug.LogWarning("cash-out history: the records cannot be read");
            Show(new WithdrawRecordModule { datalist = list ?? new List<SC_WithdrawRecordItem>() });
        }), null);
    }
}
