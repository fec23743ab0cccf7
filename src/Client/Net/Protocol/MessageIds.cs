namespace Holdem.Net;

/// <summary>Message types of the hall socket.</summary>
public enum EnumNetmessID
{
    /// <summary>Not sent or handled.</summary>
    ERR = 0,
    /// <summary>Client: <see cref="CS_Login"/> with the hall token, sent on open.</summary>
    CS_LOGIN = 1,
    /// <summary>Client: <see cref="CS_ACK"/> for a received request id.</summary>
    ACK = 2,
    /// <summary>Both ways: <see cref="CS_HeartBeat"/> every 5 s and the server's answer.</summary>
    HEART_BEAT = 3,
    /// <summary>Server: the hall login answer.</summary>
    SC_LOGIN = 4,
    /// <summary>Server: a push, <c>data</c> is {<c>name</c>, <c>value</c>}.</summary>
    SC_Message = 5,
    /// <summary>Server: <c>data</c> is <see cref="OnlineNum"/>.</summary>
    SC_OnlineNum = 6,
    /// <summary>Server: the switches record, shaped like <see cref="SC_GAME_CFG"/>; its <c>is_open_ack</c> is read.</summary>
    SC_HALL_CFG = 7,
    /// <summary>Client: <see cref="CS_Verify"/>; never sent.</summary>
    VERIFY = 10004,
}

/// <summary>Message types of the game socket of the poker table.</summary>
public enum EnumNetmessGameID_TexasPoker
{
    OFF_SET = 5000,
    CS_GAME_LOGIN = 5001,
    GAME_ACK = 5002,
    CS_GAME_HEART_BEAT = 5003,
    SC_GAME_LOGIN = 5004,
    SC_GAME_CFG = 5005,
    SC_GOTO_HALL = 5006,
    CS_SEAT_OR_UP = 10001,
    SC_USER_STATUS = 10002,
    SC_GAME_START_COUNT = 10003,
    SC_GAME_CANCEL_COUNT = 10004,
    SC_GAME_GAME_START = 10005,
    SC_GAME_INFO = 10006,
    SC_GAME_DEAL_SELF = 10007,
    SC_GAME_DEAL_OTHER = 10008,
    SC_GAME_HANDLE_PLAYER = 10009,
    SC_GAME_RESULT = 10010,
    SC_PLAYER_LEGAL = 10011,
    SC_PLAYER_LOOP_DATA = 10012,
    CS_PLAYER_READY = 10013,
    CS_PLAYER_UPDATE_WANT = 10014,
    CS_GAME_OPERATION = 21001,
    SC_GAME_OPERATION = 21002,
    SC_GAME_OPERATION_FAIL = 21003,
    SC_CARD_FLOP = 21004,
    SC_CARD_TURN = 21005,
    SC_CARD_RIVER = 21006,
    SC_PLAYER_SMALL_BLIND = 21007,
    SC_PLAYER_BIG_BLIND = 21008,
    SC_PLAYER_NOT_YOUR_TURN = 21009,
    CS_GAME_SOCKET_CLOSE = 21010,
    SC_GAME_USER_QUIT = 21011,
    SC_DESK_CARD_TYPE = 21012,
    // 21013 is not used.
    CS_WOMAN_FEE = 21014,
    SC_B_WOMAN_FEE = 21015,
    CS_CHAT = 21016,
    SC_B_ChatPesp = 21017,
}

/// <summary>
/// Which socket a message type belongs to. Both sockets deliver through one message bus keyed by
/// type, hall listeners taking the parsed envelope and game listeners the frame text, so a frame is
/// delivered only under a type of its own socket's table: the hall's below
/// <see cref="EnumNetmessGameID_TexasPoker.OFF_SET"/>, the game's above it.
/// </summary>
public static class MessageKinds
{
    public static bool IsHall(int type) => type < (int)EnumNetmessGameID_TexasPoker.OFF_SET;
    public static bool IsGame(int type) => type > (int)EnumNetmessGameID_TexasPoker.OFF_SET;
}

/// <summary>Names of message types for log lines: the member name of the socket's table, or the number itself.</summary>
public static class NetMessageNames
{
    public static string Of(EnumWebSocket socket, int type) => socket switch
    {
        EnumWebSocket.HALL when Enum.IsDefined((EnumNetmessID)type) => ((EnumNetmessID)type).ToString(),
        EnumWebSocket.GAME_TexasPoker when Enum.IsDefined((EnumNetmessGameID_TexasPoker)type) => ((EnumNetmessGameID_TexasPoker)type).ToString(),
        _ => type.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
