using System.Text.Json;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>"message/mark": marks one mail read, which claims its rewards.</summary>
public sealed class CS_MarkMessage : HttpReqBaseData
{
    public int message_id;
}

/// <summary>"message/delete": the ids in decimal joined by ",".</summary>
public sealed class CS_DeleteMessage : HttpReqBaseData
{
    public string message_ids = "";
}

/// <summary>One mail of the "message/list" reply.</summary>
public sealed class SC_MessageItem
{
    public int id { get; set; }
    public int user_id { get; set; }
    /// <summary>"system", "normal", "invite", "reward"; anything else shows no tag.</summary>
    public string? type { get; set; }
    public string? text { get; set; }
    public JsonElement data { get; set; }
    /// <summary>The attached rewards; absent counts as none.</summary>
    public List<CurrencyItem>? items { get; set; }
    public int game_type { get; set; }
    /// <summary>Unix time, 10 digits for seconds or 13 for milliseconds.</summary>
    public long create_time { get; set; }
    /// <summary>0 unread; any other value read (rewards claimed).</summary>
    public int marked { get; set; }

    public bool IsRead => marked != 0;
    public bool HasRewards => items is { Count: > 0 };
}
