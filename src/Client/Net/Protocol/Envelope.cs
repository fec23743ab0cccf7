using System.Text.Json;

namespace Holdem.Net;

/// <summary>The socket a message came on.</summary>
public enum EnumWebSocket
{
    HALL = 0,
    GAME_TexasPoker = 1,
}

/// <summary>The envelope every received frame of either socket is first parsed into.</summary>
public class WebSocketMsgData
{
    /// <summary>Message type, from <see cref="EnumNetmessID"/> or <see cref="EnumNetmessGameID_TexasPoker"/>.</summary>
    public int type { get; set; }

    /// <summary>Id the server wants acknowledged, or the id of the client request it answers; null when absent.</summary>
    public string? request_id { get; set; }

    /// <summary>Server clock in seconds when the message was sent; 0 when not given.</summary>
    public long time { get; set; }

    /// <summary>The payload; its shape depends on <see cref="type"/>. Null when absent or JSON null.</summary>
    public JsonElement? data { get; set; }
}

/// <summary>Base of every received game record: the envelope members; each record adds its own <c>data</c>.</summary>
public class SC_BaseDataSocket
{
    public int type { get; set; }
    public string? request_id { get; set; }
    public long time { get; set; }
}

/// <summary>Base of client requests that carry a request id (<see cref="RequestID.GetRequestID"/>).</summary>
public class CS_BASE
{
    public int type { get; set; }
    public string? request_id { get; set; }
}
