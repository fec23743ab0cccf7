namespace Holdem.Net;

// Enumerations of the table protocol; the records carry them as 32-bit integers.

/// <summary>An action at the table.</summary>
public enum EnumGameHandle
{
    Operate_Call = 1,
    Operate_Raise = 2,
    Operate_AllIn = 3,
    Operate_Fold = 4,
    Operate_Check = 5,
    Operate_SmallBlind = 6,
    Operate_BigBlind = 7,
    Operate_Bet = 8,
}

public enum EnumPokerRoomType
{
    /// <summary>Whole chips.</summary>
    BET = 0,
    /// <summary>Money with two decimals.</summary>
    VIP = 1,
    BATTLE = 2,
}

/// <summary>Hand category.</summary>
public enum EnumCardType
{
    Type_High_Card = 1,
    Type_OnePair = 2,
    Type_TwoPair = 3,
    Type_Three = 4,
    Type_Straight = 5,
    Type_Flush = 6,
    Type_Full_House = 7,
    Type_Four = 8,
    Type_Straight_Flush = 9,
    Type_Royal_Flush = 10,
}

/// <summary>In-hand status of a player.</summary>
public enum EnumGameEndPlayerStatus
{
    Init = -1,
    Normal = 0,
    Fold = 1,
    AllIn = 2,
}

/// <summary>How a hand was won.</summary>
public enum EnumGameResultType
{
    OneNormalOthersFold = 0,
    MoreThanOneWinner = 1,
    Normal = 2,
}

public enum EnumGameAllinNum
{
    MoreThan3 = 0,
    Others = 1,
}

public enum EnumSitHandle
{
    Stand = 1,
    Sitdown = 2,
}

/// <summary>A seat widget's state.</summary>
public enum EnumPlayerStatus
{
    None = 0,
    Empty = 1,
    HasPlayer = 2,
}

public enum EnumRoomStatus
{
    NotStart = 0,
    StartCount = 1,
    GamePlaying = 2,
    GameResulting = 3,
}

/// <summary>Who made an action that the client sends.</summary>
public enum EnumCsOperation
{
    self = 0,
    system = 1,
}

/// <summary>Why the client folds.</summary>
public enum EnumFoldPoint
{
    prehandle = 0,
    timeOut = 1,
    self = 2,
}

/// <summary>Mode of the raise panel.</summary>
public enum EnumRaiseType
{
    Blind = 0,
    Raise = 1,
    Bet = 2,
}

public enum EnumPokerChatType
{
    NONE = 0,
    TEXT_GOOD_CARD = 1,
    TEXT_WELL_PLAYED = 2,
    TEXT_LUCKY_DAY = 3,
    TEXT_THANKS = 4,
    TEXT_CONGRATS = 5,
    TEXT_GOOD_LUCK = 6,
    TEXT_EXCUSE_ME = 7,
    TEXT_AWESOME = 8,
    FACE_SMILE = 9,
}

/// <summary>Where the dealer points.</summary>
public enum EnumDelarHandPoint
{
    none = 0,
    LU = 1,
    LD = 2,
    MIDDLE = 3,
    RD = 4,
    RU = 5,
}

/// <summary>Refusal codes of the table (10011).</summary>
public enum NetErrorCode
{
    E_Player_Money_Not_Enough = 821,
    E_Player_In_Game = 822,
    E_Player_IllLegal = 823,
}
