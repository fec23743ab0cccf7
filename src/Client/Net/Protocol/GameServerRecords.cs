using System.Text.Json.Serialization;

namespace Holdem.Net;

// Records the game server sends about the table. Each is parsed from the whole frame text,
// envelope members included. Amounts are doubles in the table's unit (whole chips in BET rooms,
// money in VIP rooms); user ids are 64-bit wherever they travel as numbers.

/// <summary>5005: the room configuration. The hall's switches message (7) has the same shape.</summary>
public sealed class SC_GAME_CFG : SC_BaseDataSocket, IWireChecked
{
    public SC_GAME_CFG_DATA? data { get; set; }

    public void Check(WireCheck check)
    {
        if (data?.ext_info is not { } ext) return;
        check.Amount(ext.small_blind, "small blind");
        if (ext.enter_room_consume == null) return;
        var parts = ext.enter_room_consume.Split('_');
        if (parts.Length < 2) check.Refuse($"entry range \"{WireCheck.Cut(ext.enter_room_consume, 24)}\" is not min_max");
        else
        {
            check.AmountText(parts[0], "entry minimum");
            check.AmountText(parts[1], "entry maximum");
            if (parts[0].Trim().Length == 0 || parts[1].Trim().Length == 0) check.Refuse("entry range without a bound");
        }
    }
}

public sealed class SC_GAME_CFG_DATA
{
    public int game_id { get; set; }
    public int room_id { get; set; }
    /// <summary>The room's name.</summary>
    public string? name { get; set; }
    public SC_GAME_CFG_EXT_INFO? ext_info { get; set; }
    /// <summary>"1" when the server wants acknowledgements.</summary>
    public string? is_open_ack { get; set; }
}

public sealed class SC_GAME_CFG_EXT_INFO
{
    /// <summary>An <see cref="EnumPokerRoomType"/>.</summary>
    public int room_type { get; set; }
    /// <summary>Entry range: minimum and maximum in decimal joined by "_".</summary>
    public string? enter_room_consume { get; set; }
    public double small_blind { get; set; }
}

/// <summary>10006: the table snapshot.</summary>
public sealed class SC_GameInfo : SC_BaseDataSocket, IWireChecked
{
    public SC_GameInfoData? data { get; set; }

    public void Check(WireCheck check)
    {
        if (data == null) return;
        check.SeatedUsers(data.users, "users");
        check.Players(data.players, "players");
        if (data.game_info != null) data.game_info.desk_card = check.Cards(data.game_info.desk_card, WireCheck.MaxBoardCards, "board");
    }
}

public sealed class SC_GameInfoData
{
    /// <summary>The players of the running hand (in-hand status).</summary>
    public List<SC_User>? players { get; set; }
    /// <summary>The seat records of the table; a user may appear more than once.</summary>
    public List<SC_User>? users { get; set; }
    /// <summary>The room's status, an <see cref="EnumRoomStatus"/>; 0 when no hand is running.</summary>
    public int status { get; set; }
    /// <summary>Hand index of the dealer seat.</summary>
    public int banker { get; set; }
    public SC_GAME_INFO? game_info { get; set; }
}

/// <summary>The hand inside a snapshot.</summary>
public sealed class SC_GAME_INFO
{
    public long seed { get; set; }
    public long game_record_id { get; set; }
    /// <summary>The board cards dealt so far.</summary>
    public List<CardInfo>? desk_card { get; set; }
    public int status { get; set; }
}

/// <summary>10003: a new hand is about to start.</summary>
public sealed class SC_GameStartCount : SC_BaseDataSocket
{
    public SC_GameStartCountData? data { get; set; }
}

public sealed class SC_GameStartCountData
{
    public int count { get; set; }
    /// <summary>Seconds until the hand starts.</summary>
    public int tick { get; set; }
    /// <summary>Client side: envelope <c>time</c> + <see cref="tick"/>, filled on receipt.</summary>
    public long endTimeStamp { get; set; }
}

/// <summary>10005: the hand started.</summary>
public sealed class SC_GAME_GAME_START : SC_BaseDataSocket
{
    public SC_GAME_GAME_START_Data? data { get; set; }
}

public sealed class SC_GAME_GAME_START_Data
{
    /// <summary>Identifies the hand.</summary>
    public long seed { get; set; }
    public long game_record_id { get; set; }
}

/// <summary>21007 small blind and 21008 big blind.</summary>
public sealed class SC_PLAYER_SMALL_BLIND : SC_BaseDataSocket, IWireChecked
{
    public SC_PLAYER_SMALL_BLIND_DATA? data { get; set; }

    public void Check(WireCheck check)
    {
        if (data != null) check.Amount(data.amount, "blind");
    }
}

public sealed class SC_PLAYER_SMALL_BLIND_DATA
{
    /// <summary>The user id in decimal.</summary>
    public string? user_id { get; set; }
    /// <summary>The blind posted.</summary>
    public double amount { get; set; }
}

/// <summary>10007: own hole cards (possibly over several messages).</summary>
public sealed class SC_GAME_DEAL_SELF : SC_BaseDataSocket, IWireChecked
{
    public SC_GAME_DEAL_SELFData? data { get; set; }

    public void Check(WireCheck check)
    {
        if (data != null) data.cards = check.Cards(data.cards, WireCheck.MaxHoleCards, "hole cards");
    }
}

public sealed class SC_GAME_DEAL_SELFData
{
    public List<CardInfo>? cards { get; set; }
    /// <summary>Category of the own best hand so far, an <see cref="EnumCardType"/>.</summary>
    public int card_type { get; set; }
}

/// <summary>10008: a seat was dealt to.</summary>
public sealed class SC_GAME_DEAL_OTHER : SC_BaseDataSocket, IWireChecked
{
    public SC_GAME_DEAL_OTHERData? data { get; set; }

    public void Check(WireCheck check)
    {
        if (data != null) check.Seat(data.seat, "dealt seat");
    }
}

public sealed class SC_GAME_DEAL_OTHERData
{
    public int seat { get; set; }
}

/// <summary>10012: own hole cards sent again.</summary>
public sealed class SC_PLAYER_LOOP : SC_BaseDataSocket, IWireChecked
{
    public SC_PLAYER_LOOP_DATA? data { get; set; }

    public void Check(WireCheck check)
    {
        if (data != null) data.cards = check.Cards(data.cards, WireCheck.MaxHoleCards, "hole cards");
    }
}

public sealed class SC_PLAYER_LOOP_DATA
{
    public List<CardInfo>? cards { get; set; }
}

/// <summary>10009: a turn.</summary>
public sealed class SC_GAME_HANDLE_PLAYER : SC_BaseDataSocket, IWireChecked
{
    public SC_GAME_HANDLE_PLAYER_Data? data { get; set; }

    public void Check(WireCheck check)
    {
        if (data == null) return;
        check.Amount(data.max_bet_on, "highest bet");
        check.Players(data.player, "players");
    }

    /// <summary>The value that identifies a turn: envelope <c>time</c> + <c>round</c>.</summary>
    [JsonIgnore]
    public long GetUniqueId => time + (data?.round ?? 0);
}

public sealed class SC_GAME_HANDLE_PLAYER_Data
{
    /// <summary>Seconds the acting player has.</summary>
    public int turn_time { get; set; }
    /// <summary>Hand index of the acting seat.</summary>
    public int index { get; set; }
    /// <summary>Betting round, counted from 1.</summary>
    public int round { get; set; }
    /// <summary>Server time in seconds when the turn started.</summary>
    public long timestamp { get; set; }
    public int raise_index { get; set; }
    /// <summary>The highest <c>bet_on</c> among the players.</summary>
    public double max_bet_on { get; set; }
    /// <summary>Client side: true when the client replays a stored turn message.</summary>
    public bool IsHandSend { get; set; }
    /// <summary>The hand's players with their current balance, bet and in-hand status.</summary>
    public List<SC_User>? player { get; set; }
}

/// <summary>21002: an action echoed to every seat.</summary>
public sealed class SC_GAME_OPERATION : SC_BaseDataSocket, IWireChecked
{
    public SC_GAME_OPERATION_DATA? data { get; set; }

    public void Check(WireCheck check)
    {
        if (data?.operation != null) check.Amount(data.operation.amount, "action amount");
    }
}

public sealed class SC_GAME_OPERATION_DATA
{
    public long user_id { get; set; }
    /// <summary>Hand index of the acting seat.</summary>
    public int index { get; set; }
    public SC_GAME_OPERATION_HANDLE? operation { get; set; }
}

public sealed class SC_GAME_OPERATION_HANDLE
{
    /// <summary>The action, an <see cref="EnumGameHandle"/>.</summary>
    public int type { get; set; }
    /// <summary>Chips or money put in by this action.</summary>
    public double amount { get; set; }
    /// <summary>1 when the action was sent as a bet.</summary>
    public int IsBet { get; set; }
}

/// <summary>21004 flop, 21005 turn and 21006 river: only the message type tells them apart.</summary>
public sealed class SC_CARD_FLOP : SC_BaseDataSocket, IWireChecked
{
    public SC_CARD_FLOP_DATA? data { get; set; }

    public void Check(WireCheck check)
    {
        if (data != null) data.cards = check.Cards(data.cards, WireCheck.MaxBoardCards, "board");
    }
}

public sealed class SC_CARD_FLOP_DATA
{
    /// <summary>The board cards of this street.</summary>
    public List<CardInfo>? cards { get; set; }
}

/// <summary>21012: category of the own best hand with the board.</summary>
public sealed class SC_DESK_CARD_TYPE : SC_BaseDataSocket
{
    public SC_DESK_CARD_TYPE_DATA? data { get; set; }
}

public sealed class SC_DESK_CARD_TYPE_DATA
{
    public int card_type { get; set; }
}

/// <summary>10010: the end of the hand.</summary>
public sealed class SC_GAME_RESULT : SC_BaseDataSocket, IWireChecked
{
    public SC_GAME_RESULT_DATA? data { get; set; }

    public void Check(WireCheck check)
    {
        if (data == null) return;
        data.board_card = check.Cards(data.board_card, WireCheck.MaxBoardCards, "board");
        foreach (var d in data.details ?? new())
        {
            if (d == null) continue;
            d.cards = check.Cards(d.cards, WireCheck.MaxBoardCards, "best five");
            d.hold = check.Cards(d.hold, WireCheck.MaxHoleCards, "hole cards");
            check.AmountText(d.balance, "balance after the hand");
        }
        foreach (var (user, change) in data.game_result ?? new())
            if (!double.IsFinite(change) || Math.Abs(change) > WireCheck.MaxAmount) check.Refuse($"result of {WireCheck.Cut(user, 24)} is not an amount");
    }
}

public sealed class SC_GAME_RESULT_DATA
{
    /// <summary>The whole board.</summary>
    public List<CardInfo>? board_card { get; set; }
    public List<SC_GAME_RESULT_DETAIL>? details { get; set; }
    /// <summary>One member per player: user id in decimal text to the player's money change in this hand.</summary>
    public Dictionary<string, double>? game_result { get; set; }
}

public sealed class SC_GAME_RESULT_DETAIL
{
    public int set { get; set; }
    public string? user_id { get; set; }
    /// <summary>Hand index.</summary>
    public int index { get; set; }
    /// <summary>The player's hand category, an <see cref="EnumCardType"/>.</summary>
    public int type { get; set; }
    /// <summary>The player's balance after the hand, as text.</summary>
    public string? balance { get; set; }
    /// <summary>An <see cref="EnumGameEndPlayerStatus"/>.</summary>
    public int status { get; set; }
    /// <summary>1 for a winner.</summary>
    public int is_winner { get; set; }
    /// <summary>The player's best five cards.</summary>
    public List<CardInfo>? cards { get; set; }
    /// <summary>The player's hole cards.</summary>
    public List<CardInfo>? hold { get; set; }
}

/// <summary>10002: a user sat down or stood up.</summary>
public sealed class SC_USER_STATUS : SC_BaseDataSocket
{
    public SC_USER_STATUS_DATA? data { get; set; }
}

public sealed class SC_USER_STATUS_DATA
{
    public long user_id { get; set; }
    /// <summary>1 stood up, 2 sat down (<see cref="EnumSitHandle"/>).</summary>
    public int status { get; set; }
}

/// <summary>21011: a user left the table.</summary>
public sealed class SC_GAME_USER_QUIT : SC_BaseDataSocket
{
    public SC_GAME_USER_QUIT_DATA? data { get; set; }
}

public sealed class SC_GAME_USER_QUIT_DATA
{
    public string? user_id { get; set; }
}

/// <summary>21015: a tip to the dealer.</summary>
public sealed class SC_B_WOMAN_FEE : SC_BaseDataSocket, IWireChecked
{
    public SC_B_WOMAN_FEE_DATA? data { get; set; }

    public void Check(WireCheck check)
    {
        if (data == null) return;
        check.AmountText(data.amount, "tip");
        check.Amount(data.balance, "balance after the tip");
    }
}

public sealed class SC_B_WOMAN_FEE_DATA
{
    /// <summary>Who tipped the dealer.</summary>
    public string? user_id { get; set; }
    /// <summary>The tip, as text.</summary>
    public string? amount { get; set; }
    /// <summary>The tipper's balance after the tip.</summary>
    public double balance { get; set; }
}

/// <summary>21017: the chat echo; nothing beyond the envelope.</summary>
public sealed class SC_B_ChatPesp : SC_BaseDataSocket
{
}

/// <summary>10011: the server refuses players at this table; <c>data</c> maps a user id in decimal text
/// to the refusal.</summary>
public sealed class SC_PLAYER_LEGAL : SC_BaseDataSocket
{
    public Dictionary<string, SC_PLAYER_LEGAL_ITEM>? data { get; set; }
}

public sealed class SC_PLAYER_LEGAL_ITEM
{
    /// <summary>A <see cref="NetErrorCode"/>.</summary>
    public int code { get; set; }
    public string? message { get; set; }
}

/// <summary>The <c>data</c> of the jackpot configuration reply.</summary>
public sealed class SC_LuckyPotInfo : IWireChecked
{
    public void Check(WireCheck check)
    {
        foreach (var c in config_list ?? new()) if (c != null) check.Amount(c.rewards_pool, "jackpot");
        if (info != null) check.Amount(info.pool_low_limit, "jackpot lower limit");
    }

    public List<LPConfigList>? config_list { get; set; }
    public PoolLowLimit? info { get; set; }
}

public sealed class LPConfigList
{
    public int rewards_type { get; set; }
    public double rewards_pool { get; set; }
    public List<LPRewardsConfigItem>? rewards_config { get; set; }
}

public sealed class LPRewardsConfigItem
{
    /// <summary>An <see cref="EnumCardType"/>.</summary>
    public int card_type { get; set; }
    public double rewardNum { get; set; }
}

public sealed class PoolLowLimit
{
    public double pool_low_limit { get; set; }
}

/// <summary>The <c>value</c> of the hall push "guide".</summary>
public sealed class SC_FirstChargeGuideStep
{
    public int charge_step { get; set; }
}

/// <summary>The <c>value</c> of the hall push "user_pool": the own jackpot win, kept by the table until shown.</summary>
public sealed class SelfGetAwardPool : IWireChecked
{
    public void Check(WireCheck check)
    {
        cards = check.Cards(cards, WireCheck.MaxBoardCards, "jackpot cards");
        if (reward_amount < 0) check.Refuse($"jackpot win {reward_amount} is negative");
    }

    public List<CardInfo>? cards { get; set; }
    public int card_type { get; set; }
    public long reward_amount { get; set; }
}
