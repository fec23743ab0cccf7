using Holdem.Net;

namespace Holdem.Table;

/// <summary>
/// The one model of the poker table: what the server said about the table the player sits at, the values
/// derived from it, the two away counters and the forward-only game line. Created once by the table
/// controller and kept for the whole run: <see cref="Reset"/> clears the per-hand state, nothing recreates it.
/// Everything runs on the frame thread.
/// </summary>
public sealed class SceneTexasPokerModule
{
    /// <summary>Seats at a table.</summary>
    public const int MaxPlayerNum = 5;

    /// <summary>Three echoed folds of the own seat without a player action between them send the player to the hall.</summary>
    public const int ServerNotifyFoldLimit = 3;

    /// <summary>Seconds alone at the table after which the player is sent to the hall.</summary>
    public const int LeftOnePlayerLimit = 300;

    // Timing of the table's animations, in seconds of game time.
    public const float const_FlyCardTime = 0.4f;
    public const float const_FlyCounterTime = 0.3f;
    public const float const_FlyCounter2SelfTime = 0.8f;
    public const float const_FlyGameResultTxtTime = 0.85f;
    public const float const_TryReadyTime = 1.5f;
    public const float const_CardTurnTime = 0.1f;

    private readonly ITableModelHost _host;
    private EnumGameLine _gameline = EnumGameLine.NONE;
    private int _ServerNotifyFoldCount;
    private int _LeftOnePlayerTimeCount;
    private double _RaiseMoney;
    private List<SC_User>? _Users;

    public SceneTexasPokerModule(ITableModelHost host)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        Reset();
    }

    // ---- turn, dealer and timing -------------------------------------------------------------

    /// <summary>Where the dealer points: the hand point of the seat whose turn is shown.</summary>
    public EnumDelarHandPoint enumDelarHandPointNow { get; set; } = EnumDelarHandPoint.none;

    /// <summary>Identity of the turn being shown: envelope <c>time</c> + <c>round</c> of the last turn message.</summary>
    public long Time10009 { get; set; }

    /// <summary>Game time in seconds when the last result message was handled.</summary>
    public double Time10010 { get; set; }

    /// <summary>The leave message (21010) has been sent for this table.</summary>
    public bool Send21010 { get; set; }

    /// <summary>A snapshot arrived while exactly one seat was occupied; cleared by its reader.</summary>
    public bool _LeftOnePlayer10006 { get; set; }

    /// <summary>Turn time of the turn being shown.</summary>
    public int PlayerHandleCountdownTime { get; set; } = 13;
    public long PlayerHandleCountdownEndServerTime { get; set; }
    public long PlayerHandleCountdownStartServerTime { get; set; }

    /// <summary>Hand index of the seat whose turn is shown; −1 before the first turn of a hand.</summary>
    public int indexPlayer { get; set; } = -1;

    /// <summary>The last turn message (shared with its handler, not copied).</summary>
    public SC_GAME_HANDLE_PLAYER? dataServer10009 { get; set; }

    /// <summary>Betting round of the turn being shown, from 1 (pre-flop).</summary>
    public int GameRound { get; set; } = 1;

    /// <summary>The turn shown belongs to another seat, so the pre-actions show instead of the action buttons.</summary>
    public bool IsPrehandle { get; set; }

    // ---- room -----------------------------------------------------------------------------------

    public int GameId { get; set; }
    public int RoomId { get; set; }
    public EnumPokerRoomType PokerRoomType { get; set; } = EnumPokerRoomType.BET;

    /// <summary>Lower end of the room's entry range.</summary>
    public double PlayerConsumeMin { get; set; }
    /// <summary>Upper end of the room's entry range.</summary>
    public double PlayerConsumeMax { get; set; }
    public double RoomSmallBlind { get; set; }
    /// <summary>Always 2 × <see cref="RoomSmallBlind"/> as the room configuration sets it.</summary>
    public double RoomBigBlind { get; set; }

    // ---- amounts (in the table's unit: whole chips at BET tables, money at VIP tables) -----------

    /// <summary>Chips collected into the pot from earlier streets.</summary>
    public double PoolNum { get; set; }
    /// <summary><see cref="PoolNum"/> plus the chips lying in front of the seats.</summary>
    public double PotNum { get; set; }
    /// <summary>Highest seat bet shown in the current street.</summary>
    public double MaxBetOn { get; set; }
    /// <summary>The own uncommitted stack (<c>balance</c> − <c>bet_on</c>).</summary>
    public double BalanceTake { get; set; }
    /// <summary>Big blind of the current hand: minimum raise unit and base of the raise ladder.</summary>
    public double BM_BetOn { get; set; }
    /// <summary>Amount the own seat has to call on the current turn.</summary>
    public double CallMoney { get; set; }

    /// <summary>Amount chosen in the raise panel; a negative value reads back as 0 and is stored as 0.</summary>
    public double RaiseMoney
    {
        get
        {
            if (_RaiseMoney < 0) _RaiseMoney = 0;
            return _RaiseMoney;
        }
        set => _RaiseMoney = value;
    }

    // ---- showdown and jackpot -------------------------------------------------------------------

    public EnumGameAllinNum enumGameAllinNum { get; set; } = EnumGameAllinNum.MoreThan3;

    /// <summary>The result message of this hand.</summary>
    public SC_GAME_RESULT? GameResultData { get; set; }

    /// <summary>Current jackpot amount.</summary>
    public double LuckyPotMoneyPool { get; set; }

    /// <summary>The own jackpot win waiting to be shown before the next ready.</summary>
    public SelfGetAwardPool? LuckyPotselfGetAwardPool { get; set; }

    // ---- seats ----------------------------------------------------------------------------------

    /// <summary>The own seat number (0..4); kept until the next snapshot, also across tables.</summary>
    public int self_user_seat { get; set; }

    /// <summary>The hand's players as the snapshot lists them; <c>status</c> is the in-hand status.</summary>
    public List<SC_User>? Players { get; set; }

    /// <summary>A hand is running at the table.</summary>
    public bool IsPlayingGame { get; set; }

    /// <summary>The own record of the last snapshot.</summary>
    public SC_User? SelfData { get; set; }

    /// <summary>Seat wanted by an own sit-down request.</summary>
    public int CS_seat { get; set; }

    /// <summary>The five seats in screen order after <see cref="OrderPlayers"/>; slot 0 is the own seat.</summary>
    public List<SC_User> OrderPlayersList { get; } = new();

    /// <summary>Players who quit the table during this hand.</summary>
    public List<long> OffLinePlayers { get; } = new();

    /// <summary>Per betting round: whether it has been raised.</summary>
    public List<RoundRaiseInfo> roundRaiseInfos { get; } = new();

    /// <summary>The own hole cards of this hand, no duplicates.</summary>
    public List<CardInfo> CardsTwo { get; } = new();

    /// <summary>The board cards of this hand in arrival order, no duplicates.</summary>
    public List<CardInfo> Desk5Card { get; } = new();

    /// <summary>
    /// The seated users of the table (plus the empty-seat placeholders of <see cref="OrderPlayers"/>).
    /// Reading it copies, from the hand's <see cref="Players"/>, each seat's hand <c>index</c> (matched by seat)
    /// and each user's in-hand status into <c>Client_GamePlaying_Status</c> (matched by user id).
    /// </summary>
    public List<SC_User>? Users
    {
        get
        {
            if (_Users is null || Players is null) return _Users;
            foreach (var u in _Users)
            {
                if (u is null) continue;
                var bySeat = Players.Find(p => p is not null && p.seat == u.seat);
                if (bySeat is not null) u.index = bySeat.index;
                var byId = Players.Find(p => p is not null && p.user_id == u.user_id);
                if (byId is not null) u.Client_GamePlaying_Status = byId.status;
            }
            return _Users;
        }
        set => _Users = value;
    }

    /// <summary>The own record's status is standing (1); false before the first snapshot.</summary>
    public bool IsStand => SelfData?.status == (int)EnumSitHandle.Stand;

    /// <summary>The own record's status is seated (2); false before the first snapshot.</summary>
    public bool IsSitdown => SelfData?.status == (int)EnumSitHandle.Sitdown;

    /// <summary>The same value as <see cref="GetPlayerInThisRoundSelf"/>.</summary>
    public bool IsLooker => GetPlayerInThisRoundSelf();

    // ---- game line ------------------------------------------------------------------------------

    /// <summary>
    /// The game line. Setting it moves it forward only: a value not above the current one is ignored.
    /// Reaching a completed card flight (6, 8, 10, 12) tells the table screen through the host, once.
    /// </summary>
    public EnumGameLine GameLine
    {
        get => _gameline;
        set => AdvanceGameLine(value);
    }

    /// <summary>The setter of <see cref="GameLine"/>, answering whether the line moved.</summary>
    public bool AdvanceGameLine(EnumGameLine value)
    {
        if (_gameline >= value) return false;
        _gameline = value;
        if (value is EnumGameLine.GAME_FLY_CARD_COMPLETED or EnumGameLine.GAME_FLY_DESK3CARD_COMPLETED
            or EnumGameLine.GAME_FLY_DESK4CARD_COMPLETED or EnumGameLine.GAME_FLY_DESK5CARD_COMPLETED)
        {
            _host.OnFlycardCompleted(Time10009);
        }
        return true;
    }

    /// <summary>The new-hand reset of the line: back to <see cref="EnumGameLine.NONE"/>, the only move backwards.</summary>
    public void ResetGameLine() => _gameline = EnumGameLine.NONE;

    /// <summary>
    /// A card flight has ended: a started flight (5, 7, 9, 11) moves to its completed state (6, 8, 10, 12)
    /// through the setter; at any other line nothing happens. The table screen's <c>HandleGameLine</c>
    /// forwards here from its card animations.
    /// </summary>
    public void HandleGameLine()
    {
        switch (_gameline)
        {
            case EnumGameLine.GAME_FLY_CARD_START:
            case EnumGameLine.GAME_FLY_DESK3CARD_START:
            case EnumGameLine.GAME_FLY_DESK4CARD_START:
            case EnumGameLine.GAME_FLY_DESK5CARD_START:
                GameLine = _gameline + 1;
                break;
        }
    }

    // ---- away counters --------------------------------------------------------------------------

    /// <summary>Folds of the own seat echoed by the server with no player action in between;
    /// reaching 3 restarts it at 0 and sends the player to the hall with "Text50131".</summary>
    public int ServerNotifyFoldCount
    {
        get => _ServerNotifyFoldCount;
        set
        {
            _ServerNotifyFoldCount = value;
            if (value < ServerNotifyFoldLimit) return;
            _ServerNotifyFoldCount = 0;
            _host.LeaveTableForAway("Text50131");
        }
    }

    /// <summary>Seconds for which exactly one seat has been occupied; reaching 300 restarts it at 0
    /// and sends the player to the hall with "Text50130".</summary>
    public int LeftOnePlayerTimeCount
    {
        get => _LeftOnePlayerTimeCount;
        set
        {
            _LeftOnePlayerTimeCount = value;
            if (value < LeftOnePlayerLimit) return;
            _LeftOnePlayerTimeCount = 0;
            _host.LeaveTableForAway("Text50130");
        }
    }

    public void ResetServerNotifyFoldCount() => _ServerNotifyFoldCount = 0;
    public void ResetLeftOnePlayerTimeCount() => _LeftOnePlayerTimeCount = 0;

    // ---- per-hand reset -------------------------------------------------------------------------

    /// <summary>Clears what belongs to one hand. The table's new-hand reset writes the game line back to
    /// <see cref="EnumGameLine.NONE"/> first (<see cref="ResetGameLine"/>).</summary>
    public void Reset()
    {
        OffLinePlayers.Clear();
        CardsTwo.Clear();
        Desk5Card.Clear();
        roundRaiseInfos.Clear();
        GameResultData = null;
        LuckyPotselfGetAwardPool = null;
        PoolNum = 0;
        PotNum = 0;
        GameRound = 1;
        indexPlayer = -1;
        dataServer10009 = null;
    }

    // ---- seat order -----------------------------------------------------------------------------

    /// <summary>The seat shown in screen slot <paramref name="slot"/> when the own seat is <paramref name="ownSeat"/>:
    /// (own + slot) mod 5.</summary>
    public static int SeatOfSlot(int ownSeat, int slot) => Mod(ownSeat + slot);

    /// <summary>The screen slot that shows <paramref name="seat"/> when the own seat is <paramref name="ownSeat"/>.</summary>
    public static int SlotOfSeat(int ownSeat, int seat) => Mod(seat - ownSeat);

    private static int Mod(int v) => ((v % MaxPlayerNum) + MaxPlayerNum) % MaxPlayerNum;

    /// <summary>
    /// The five seats in screen order: slot k shows seat (<see cref="self_user_seat"/> + k) mod 5. Standing
    /// and null records are dropped from <see cref="Users"/> itself, a placeholder (<c>IsEmpty</c>) is added
    /// for every seat nobody holds, and <see cref="Users"/> is left sorted by seat, highest first. When the
    /// own seat number is not a seat of the table the layout is as if it were seat 4. A record with a seat
    /// outside 0..4 is not shown; of two records claiming one seat the first is shown.
    /// </summary>
    public List<SC_User> OrderPlayers()
    {
        OrderPlayersList.Clear();
        var users = Users;
        if (users is null)
        {
            users = new List<SC_User>();
            _Users = users;
        }
        users.RemoveAll(u => u is null || u.status == (int)EnumSitHandle.Stand);
        for (int seat = 0; seat < MaxPlayerNum; seat++)
        {
            if (!users.Exists(u => u.seat == seat))
                users.Add(new SC_User { seat = seat, IsEmpty = true });
        }
        // Stable, so that of two records on one seat the earlier one stays first.
        var sorted = users.OrderByDescending(u => u.seat).ToList();
        users.Clear();
        users.AddRange(sorted);

        int own = self_user_seat is >= 0 and < MaxPlayerNum ? self_user_seat : MaxPlayerNum - 1;
        for (int slot = 0; slot < MaxPlayerNum; slot++)
        {
            int seat = SeatOfSlot(own, slot);
            OrderPlayersList.Add(users.First(u => u.seat == seat));
        }
        return OrderPlayersList;
    }

    /// <summary>The seat of every player of the hand, lowest first; the hole-card deal walks it.</summary>
    public List<int> GetFlyCardSeats()
    {
        if (Players is null) return new List<int>();
        var seats = Players.Where(p => p is not null).Select(p => p.seat).ToList();
        seats.Sort();
        return seats;
    }

    /// <summary>The user takes part in the current hand and has not folded.</summary>
    public bool GetPlayerInThisRound(long useId)
    {
        var p = Players?.Find(u => u is not null && u.user_id == useId);
        return p is not null && p.status != (int)EnumGameEndPlayerStatus.Fold;
    }

    public bool GetPlayerInThisRoundSelf() => GetPlayerInThisRound(_host.UserID);

    // ---- cards ----------------------------------------------------------------------------------

    public void AddTwoCards(CardInfo? card) => AddCard(CardsTwo, card, 2, "CardsTwo data err");

    public void AddTwoCards(IEnumerable<CardInfo?>? cardList)
    {
        if (cardList is null) return;
        foreach (var c in cardList) AddTwoCards(c);
    }

    /// <summary>Own hole card <paramref name="index"/>, or null when not known.</summary>
    public CardInfo? GetHandCardInfo(int index) => index >= 0 && index < CardsTwo.Count ? CardsTwo[index] : null;

    public void AddDeskCards(CardInfo? card) => AddCard(Desk5Card, card, 5, "Desk5Card data err");

    public void AddDeskCards(IEnumerable<CardInfo?>? list)
    {
        if (list is null) return;
        foreach (var c in list) AddDeskCards(c);
    }

    /// <summary>Board card <paramref name="index"/> (0..4), or null when not known yet.</summary>
    public CardInfo? GetDeskCardInfo(int index) => index >= 0 && index < Desk5Card.Count ? Desk5Card[index] : null;

    public int GetDeskCardNum() => Desk5Card.Count;

    // A repeated card is ignored; a card beyond the limit is kept (readers use only the first ones) and logged.
    private void AddCard(List<CardInfo> list, CardInfo? card, int limit, string error)
    {
        if (card is null) return;
        if (!list.Contains(card)) list.Add(card);
        if (list.Count > limit) _host.LogError(error);
    }

    // ---- raised rounds --------------------------------------------------------------------------

    /// <summary>Whether <paramref name="round"/> has been raised; an unknown round is recorded as not raised.</summary>
    public bool CheckRaised(int round)
    {
        var info = roundRaiseInfos.Find(r => r.gameRound == round);
        if (info is not null) return info.Raised;
        roundRaiseInfos.Add(new RoundRaiseInfo { gameRound = round, Raised = false });
        return false;
    }

    public void SetRoundRaised(int round)
    {
        var info = roundRaiseInfos.Find(r => r.gameRound == round);
        if (info is not null) info.Raised = true;
        else roundRaiseInfos.Add(new RoundRaiseInfo { gameRound = round, Raised = true });
    }

    /// <summary>A raise, all-in or bet marks the current round (<see cref="GameRound"/>) raised; other actions do nothing.</summary>
    public void SetRoundRaised(EnumGameHandle handle)
    {
        if (handle is EnumGameHandle.Operate_Raise or EnumGameHandle.Operate_AllIn or EnumGameHandle.Operate_Bet)
            SetRoundRaised(GameRound);
    }

    // ---- players who left -----------------------------------------------------------------------

    public void AddOffLinePlayer(long id)
    {
        if (!OffLinePlayers.Contains(id)) OffLinePlayers.Add(id);
    }

    public bool IsPlayerOffLine(long id) => OffLinePlayers.Contains(id);
}
