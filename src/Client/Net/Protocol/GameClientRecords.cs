namespace Holdem.Net;

// Requests the client sends on the game socket. Each is created with its message type, filled by
// its sender and written with every member (a member without a value as JSON null).

/// <summary>10013: ready for the next hand. Exactly two members; no request id, no data.</summary>
public sealed class CS_GAME_PLAYER_READY
{
    public int type { get; set; } = (int)EnumNetmessGameID_TexasPoker.CS_PLAYER_READY;
    /// <summary>The own user id.</summary>
    public long user_id { get; set; }
}

/// <summary>21001: an action of the own seat.</summary>
public sealed class CS_GAME_OPERATION : CS_BASE
{
    public CS_GAME_OPERATION() => type = (int)EnumNetmessGameID_TexasPoker.CS_GAME_OPERATION;
    public CS_GAME_OPERATION_DATA? data { get; set; }
}

public sealed class CS_GAME_OPERATION_DATA
{
    /// <summary>The action, an <see cref="EnumGameHandle"/>.</summary>
    public int type { get; set; }
    /// <summary>0 unless the action is call, raise or all-in.</summary>
    public double amount { get; set; }
    /// <summary>1 when the client folds because the turn timed out, else 0.</summary>
    public int fold_type { get; set; }
    /// <summary>1 when the amount comes from the bet panel, else 0.</summary>
    public int IsBet { get; set; }
}

/// <summary>21010: leaving the table; <see cref="data"/> is always null.</summary>
public sealed class CS_GAME_SOCKET_CLOSE : CS_BASE
{
    public CS_GAME_SOCKET_CLOSE() => type = (int)EnumNetmessGameID_TexasPoker.CS_GAME_SOCKET_CLOSE;
    public CS_GAME_SOCKET_CLOSE_DATA? data { get; set; }
}

public sealed class CS_GAME_SOCKET_CLOSE_DATA
{
    public int temp { get; set; }
}

/// <summary>21014: a tip to the dealer.</summary>
public sealed class CS_WOMAN_FEE : CS_BASE
{
    public CS_WOMAN_FEE() => type = (int)EnumNetmessGameID_TexasPoker.CS_WOMAN_FEE;
    public CS_WOMAN_FEE_DATA? data { get; set; }
}

public sealed class CS_WOMAN_FEE_DATA
{
    /// <summary>The tip.</summary>
    public long amount { get; set; }
}

/// <summary>21016: a chat phrase.</summary>
public sealed class CS_CHAT : CS_BASE
{
    public CS_CHAT() => type = (int)EnumNetmessGameID_TexasPoker.CS_CHAT;
    public CS_CHAT_DATA? data { get; set; }
}

public sealed class CS_CHAT_DATA
{
    /// <summary>An <see cref="EnumPokerChatType"/>.</summary>
    public int chatType { get; set; }
    public long userFrom { get; set; }
    /// <summary>−1 for everybody.</summary>
    public long userTo { get; set; }
}

/// <summary>10014: the chips the player wants to carry to the table.</summary>
public sealed class CS_PLAYER_UPDATE_WANT : CS_BASE
{
    public CS_PLAYER_UPDATE_WANT() => type = (int)EnumNetmessGameID_TexasPoker.CS_PLAYER_UPDATE_WANT;
    public CS_PLAYER_UPDATE_WANT_DATA? data { get; set; }
}

public sealed class CS_PLAYER_UPDATE_WANT_DATA
{
    public double want { get; set; }
}

/// <summary>10001: sit-down or stand-up request (the table does not send it).</summary>
public sealed class CS_SEAT_OR_UP : CS_BASE
{
    public CS_SEAT_OR_UP() => type = (int)EnumNetmessGameID_TexasPoker.CS_SEAT_OR_UP;
    public CS_SEAT_OR_UP_Data? data { get; set; }
}

public sealed class CS_SEAT_OR_UP_Data
{
    public int seat { get; set; }
    /// <summary>An <see cref="EnumSitHandle"/>.</summary>
    public int type { get; set; }
}
