namespace Holdem.Net;

// Records shared by both sockets (login, acknowledgement, heartbeat) and the hall socket's own records.
// Login, acknowledgement and heartbeat carry the hall number or the game number in type (1/5001,
// 2/5002, 3/5003); the socket that sends them fills it.

/// <summary>Login on a socket: type 1 with the hall token, 5001 with the game token.</summary>
public sealed class CS_Login
{
    public int type { get; set; }
    public CS_LoginData? data { get; set; }
}

public sealed class CS_LoginData
{
    /// <summary>The socket token. Never written to a log.</summary>
    public string? authorization { get; set; }
}

/// <summary>Acknowledgement of a received request id: type 2 on the hall socket, 5002 on the game socket.</summary>
public sealed class CS_ACK
{
    public int type { get; set; }
    /// <summary>The received id, unchanged.</summary>
    public string? request_id { get; set; }
}

/// <summary>Heartbeat: type 3 on the hall socket, 5003 on the game socket.</summary>
public sealed class CS_HeartBeat
{
    public int type { get; set; }
}

public sealed class CS_HeartBeatData
{
}

/// <summary>Never sent.</summary>
public sealed class CS_Verify
{
    public int id { get; set; } = 3;
    public CS_VerifyData? data { get; set; }
}

public sealed class CS_VerifyData
{
    public string? user_id { get; set; }
    public string? sign { get; set; }
}

public sealed class SC_HeartBeat
{
    public int type { get; set; }
}

/// <summary>The hall login answer (4); the client reads none of its data members.</summary>
public sealed class SC_Login
{
    public string? request_id { get; set; }
    public int id { get; set; }
    public long time { get; set; }
    public SC_LoginData? data { get; set; }
}

public sealed class SC_LoginData
{
    public string? user_id { get; set; }
    public string? name { get; set; }
    public string? first_name { get; set; }
    public string? last_name { get; set; }
    public string? birthday { get; set; }
    public string? email { get; set; }
    public string? phone { get; set; }
    public int white { get; set; }
    public string? create_time { get; set; }
    public int head_index { get; set; }
    public string? country { get; set; }
}

/// <summary>Payload of hall message 6.</summary>
public sealed class OnlineNum
{
    /// <summary>Players online in all.</summary>
    public int online_user { get; set; }
    public List<OnlineNumItem>? online_room { get; set; }
}

public sealed class OnlineNumItem
{
    public int room_id { get; set; }
    /// <summary>Players in that room.</summary>
    public int count { get; set; }
}
