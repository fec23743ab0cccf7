/*
 * Pins down the rules of the table model, SceneTexasPokerModule, without a socket or screen. A
 * test builds a fresh model around a FakeHost, which stands in for the model's surroundings and
 * records what it reports, then drives the model through its properties and methods and compares
 * both the model and the recordings. GameLineTests covers the progress of a hand, TableResetTests
 * what survives into the next one, SeatOrderTests the mapping of seats to screen slots, and
 * TableStateTests cards, raises, leave counters and who is in the hand. No state is shared between
 * tests, so their order does not matter.
 */
using Holdem.Net;
using Holdem.Table;
using L = Holdem.Table.EnumGameLine;

namespace Client.Tests.Table;

/// <summary>
/// Records each callback in a list instead of acting on it, so a test can check how often the model
/// called, with what argument, and that it did not call at all.
/// </summary>
internal sealed class FakeHost : ITableModelHost
{
    /// <summary>
    /// Larger than an int can hold, so a user id narrowed to 32 bits on its way through the model
    /// would fail to match.
    /// </summary>
    public long UserID { get; set; } = 5000000123;
    public List<long> FlightsCompleted { get; } = new();
    public List<string> Leaves { get; } = new();
    public List<string> Errors { get; } = new();
    public void OnFlycardCompleted(long turnId) => FlightsCompleted.Add(turnId);
    public void LeaveTableForAway(string textKey) => Leaves.Add(textKey);
    public void LogError(string message) => Errors.Add(message);
}

/// <summary>
/// Assigning GameLine ignores a backward or repeated value without throwing, while AdvanceGameLine
/// also tells the caller whether the move was taken. Going back takes ResetGameLine.
/// </summary>
public class GameLineTests
{
    /// <summary>
    /// Gives a model already standing at the wanted line, with a clean record. Time10009 is set
    /// before the line moves because it is the id the host receives with a completed flight.
    /// </summary>
    private static (SceneTexasPokerModule model, FakeHost host) At(L line)
    {
        var host = new FakeHost();
        var m = new SceneTexasPokerModule(host) { Time10009 = 1767225612 };
        m.GameLine = line;
        // Reaching the start line can itself report a completed flight, for example when the start
        // is GAME_FLY_CARD_COMPLETED. Without this clear, that call would be counted as the result
        // of the step under test.
        host.FlightsCompleted.Clear();
        return (m, host);
    }

    [Theory]
    // from, to, line afterwards, flight-completed calls
    [InlineData(L.NONE, L.GAME_COUNT_DOWN, L.GAME_COUNT_DOWN, 0)]
    [InlineData(L.GAME_COUNT_DOWN, L.GAME_INFO_GET, L.GAME_INFO_GET, 0)]
    [InlineData(L.GAME_BIG_BLIND, L.GAME_SMALL_BLIND, L.GAME_BIG_BLIND, 0)]          // blinds out of order
    [InlineData(L.GAME_FLY_CARD_START, L.GAME_FLY_CARD_START, L.GAME_FLY_CARD_START, 0)]
    [InlineData(L.GAME_FLY_CARD_START, L.GAME_FLY_CARD_COMPLETED, L.GAME_FLY_CARD_COMPLETED, 1)]
    [InlineData(L.GAME_FLY_CARD_COMPLETED, L.GAME_FLY_CARD_COMPLETED, L.GAME_FLY_CARD_COMPLETED, 0)]
    [InlineData(L.GAME_FLY_DESK3CARD_START, L.GAME_FLY_DESK3CARD_COMPLETED, L.GAME_FLY_DESK3CARD_COMPLETED, 1)]
    [InlineData(L.GAME_FLY_DESK4CARD_START, L.GAME_FLY_DESK4CARD_COMPLETED, L.GAME_FLY_DESK4CARD_COMPLETED, 1)]
    [InlineData(L.GAME_FLY_DESK5CARD_START, L.GAME_FLY_DESK5CARD_COMPLETED, L.GAME_FLY_DESK5CARD_COMPLETED, 1)]
    [InlineData(L.GAME_BIG_BLIND, L.GAME_FLY_CARD_COMPLETED, L.GAME_FLY_CARD_COMPLETED, 1)]   // skipping ahead is forward
    [InlineData(L.GAME_FLY_DESK3CARD_COMPLETED, L.GAME_FLY_CARD_COMPLETED, L.GAME_FLY_DESK3CARD_COMPLETED, 0)]
    [InlineData(L.GAME_FLY_DESK5CARD_COMPLETED, L.GAME_RESULT, L.GAME_RESULT, 0)]
    [InlineData(L.GAME_RESULT, L.GAME_INFO_GET, L.GAME_RESULT, 0)]                 // a late snapshot cannot reopen the hand
    [InlineData(L.GAME_RESULT, L.GAME_COUNT_DOWN, L.GAME_RESULT, 0)]
    [InlineData(L.GAME_RESULT, L.NONE, L.GAME_RESULT, 0)]                          // only the reset lowers it
    public void The_line_only_moves_forward(L from, L to, L expected, int flights)
    {
        var (m, host) = At(from);
        m.GameLine = to;
        Assert.Equal(expected, m.GameLine);
        Assert.Equal(flights, host.FlightsCompleted.Count);
        // Passes on an empty list, so in the rows without a flight only the count above does the
        // checking.
        Assert.All(host.FlightsCompleted, id => Assert.Equal(1767225612, id));
    }

    /// <summary>
    /// HandleGameLine moves a START line to its own COMPLETED line and reports it once. On any
    /// other line in these rows it leaves both the line and the host alone, so an animation that
    /// ends late does no harm.
    /// </summary>
    [Theory]
    [InlineData(L.GAME_FLY_CARD_START, L.GAME_FLY_CARD_COMPLETED, 1)]
    [InlineData(L.GAME_FLY_DESK3CARD_START, L.GAME_FLY_DESK3CARD_COMPLETED, 1)]
    [InlineData(L.GAME_FLY_DESK4CARD_START, L.GAME_FLY_DESK4CARD_COMPLETED, 1)]
    [InlineData(L.GAME_FLY_DESK5CARD_START, L.GAME_FLY_DESK5CARD_COMPLETED, 1)]
    [InlineData(L.NONE, L.NONE, 0)]
    [InlineData(L.GAME_BIG_BLIND, L.GAME_BIG_BLIND, 0)]
    [InlineData(L.GAME_FLY_CARD_COMPLETED, L.GAME_FLY_CARD_COMPLETED, 0)]
    [InlineData(L.GAME_FLY_DESK5CARD_COMPLETED, L.GAME_FLY_DESK5CARD_COMPLETED, 0)]
    [InlineData(L.GAME_RESULT, L.GAME_RESULT, 0)]
    public void A_finished_flight_completes_only_a_started_one(L from, L expected, int flights)
    {
        var (m, host) = At(from);
        m.HandleGameLine();
        m.HandleGameLine();   // a second end of the same flight changes nothing
        Assert.Equal(expected, m.GameLine);
        Assert.Equal(flights, host.FlightsCompleted.Count);
    }

    [Fact]
    public void A_start_count_after_a_result_opens_the_next_hand()
    {
        var (m, _) = At(L.GAME_RESULT);
        Assert.False(m.AdvanceGameLine(L.GAME_COUNT_DOWN));   // the start count's own write is refused at 13 ...
        m.ResetGameLine();                                    // ... and the new-hand reset brings it back
        Assert.Equal(L.NONE, m.GameLine);
        // The count-down step is skipped here: from NONE a later line is accepted directly, as
        // only the direction matters.
        Assert.True(m.AdvanceGameLine(L.GAME_INFO_GET));
        Assert.True(m.AdvanceGameLine(L.GAME_SMALL_BLIND));
        Assert.Equal(L.GAME_SMALL_BLIND, m.GameLine);
    }
}

public class TableResetTests
{
    /// <summary>
    /// Builds a model at the end of a hand, with values that a reset must visibly change (GameRound
    /// 3 to 1, indexPlayer 2 to -1) and table settings it must leave alone. VIP is chosen over BET,
    /// the room type of a fresh model, so that a wiped setting would show.
    /// </summary>
    private static SceneTexasPokerModule PlayedHand(FakeHost host)
    {
        var m = new SceneTexasPokerModule(host)
        {
            GameRound = 3, indexPlayer = 2, PoolNum = 3_000_000_000, PotNum = 3_500_000_000,
            GameResultData = new SC_GAME_RESULT(), LuckyPotselfGetAwardPool = new SelfGetAwardPool(),
            dataServer10009 = new SC_GAME_HANDLE_PLAYER(),
            // kept across hands
            self_user_seat = 3, PokerRoomType = EnumPokerRoomType.VIP, RoomBigBlind = 1, BalanceTake = 42.5,
            Send21010 = true, MaxBetOn = 8, Time10009 = 77, BM_BetOn = 1, CallMoney = 2, GameId = 9, RoomId = 12,
        };
        m.AddTwoCards(new[] { new CardInfo(1, 1), new CardInfo(2, 2) });
        m.AddDeskCards(new[] { new CardInfo(3, 3), new CardInfo(4, 4), new CardInfo(1, 5) });
        m.AddOffLinePlayer(1002);
        m.SetRoundRaised(2);
        m.GameLine = L.GAME_RESULT;
        return m;
    }

    /// <summary>
    /// One row per field: its label, how to read it and the value expected. The values are compared
    /// boxed, so their types must match exactly: a double field needs 0d and a long field 77L,
    /// since a boxed int 0 does not equal a boxed double 0.
    /// </summary>
    public static TheoryData<string, Func<SceneTexasPokerModule, object?>, object?> AfterNewHand() => new()
    {
        { "GameLine", m => m.GameLine, L.NONE },
        { "CardsTwo", m => m.CardsTwo.Count, 0 },
        { "Desk5Card", m => m.Desk5Card.Count, 0 },
        { "OffLinePlayers", m => m.OffLinePlayers.Count, 0 },
        { "roundRaiseInfos", m => m.roundRaiseInfos.Count, 0 },
        { "GameResultData", m => m.GameResultData, null },
        { "LuckyPotselfGetAwardPool", m => m.LuckyPotselfGetAwardPool, null },
        { "dataServer10009", m => m.dataServer10009, null },
        { "PoolNum", m => m.PoolNum, 0d },
        { "PotNum", m => m.PotNum, 0d },
        { "GameRound", m => m.GameRound, 1 },
        { "indexPlayer", m => m.indexPlayer, -1 },
        { "self_user_seat (kept)", m => m.self_user_seat, 3 },
        { "PokerRoomType (kept)", m => m.PokerRoomType, EnumPokerRoomType.VIP },
        { "BalanceTake (kept)", m => m.BalanceTake, 42.5 },
        { "Send21010 (kept)", m => m.Send21010, true },
        { "MaxBetOn (kept)", m => m.MaxBetOn, 8d },
        { "Time10009 (kept)", m => m.Time10009, 77L },
        { "RoomId (kept)", m => m.RoomId, 12 },
    };

    [Theory]
    [MemberData(nameof(AfterNewHand))]
    public void The_new_hand_reset_clears_the_hand_and_keeps_the_table(string field, Func<SceneTexasPokerModule, object?> read, object? expected)
    {
        var m = PlayedHand(new FakeHost());
        // The rows check the joint effect of both calls, so a failing row does not tell which of
        // the two missed the field.
        m.ResetGameLine();
        m.Reset();
        Assert.True(Equals(expected, read(m)), $"{field}: {read(m)}");
    }

    [Fact]
    public void A_new_model_starts_as_after_a_reset()
    {
        var m = new SceneTexasPokerModule(new FakeHost());
        Assert.Equal((L.NONE, -1, 1, 13, 0d), (m.GameLine, m.indexPlayer, m.GameRound, m.PlayerHandleCountdownTime, m.RaiseMoney));
        Assert.Equal(EnumPokerRoomType.BET, m.PokerRoomType);
        Assert.False(m.IsStand);
        Assert.False(m.IsSitdown);
    }
}

public class SeatOrderTests
{
    /// <summary>
    /// Status 2 is what keeps a user in the seat list; the standing user further down has status 1
    /// and is dropped.
    /// </summary>
    private static SC_User Seated(long id, int seat) => new() { user_id = id, seat = seat, status = 2 };

    private static int[] Seats(List<SC_User> slots) => slots.Select(u => u.seat).ToArray();

    /// <summary>
    /// Slot 0 is the own seat and the rest follow round the table of five: seat = (own + k) % 5.
    /// With own seat 2, slot 3 shows (2 + 3) % 5 = 0. An own seat outside 0 to 4 is not wrapped: 7
    /// gives the order of seat 4, not of 7 % 5 = 2.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(1, new[] { 1, 2, 3, 4, 0 })]
    [InlineData(2, new[] { 2, 3, 4, 0, 1 })]
    [InlineData(4, new[] { 4, 0, 1, 2, 3 })]
    [InlineData(-1, new[] { 4, 0, 1, 2, 3 })]   // own seat unknown: laid out as if it were seat 4
    [InlineData(7, new[] { 4, 0, 1, 2, 3 })]
    public void Slot_k_shows_the_seat_k_places_after_the_own_one(int own, int[] expected)
    {
        var m = new SceneTexasPokerModule(new FakeHost())
        {
            self_user_seat = own,
            Users = Enumerable.Range(0, 5).Select(s => Seated(100 + s, s)).ToList(),
        };
        Assert.Equal(expected, Seats(m.OrderPlayers()));
        // SeatOfSlot and SlotOfSeat must undo each other for a valid own seat. The two
        // out-of-range rows check OrderPlayers only.
        if (own is >= 0 and < 5)
            for (int k = 0; k < 5; k++)
            {
                Assert.Equal(expected[k], SceneTexasPokerModule.SeatOfSlot(own, k));
                Assert.Equal(k, SceneTexasPokerModule.SlotOfSeat(own, expected[k]));
            }
    }

    [Fact]
    public void Empty_seats_get_placeholders_and_standing_users_leave_the_list()
    {
        var m = new SceneTexasPokerModule(new FakeHost())
        {
            self_user_seat = 2,
            Users = new List<SC_User> { Seated(1, 0), Seated(5000000123, 2), Seated(3, 4), new() { user_id = 9, seat = 3, status = 1 }, null! },
        };
        var slots = m.OrderPlayers();
        Assert.Equal(new[] { 2, 3, 4, 0, 1 }, Seats(slots));
        // Slots 1 and 4 are empty for different reasons: seat 3 holds only the standing user, and
        // seat 1 has no entry at all. Both get a placeholder, whose user id is -1.
        Assert.Equal(new[] { false, true, false, false, true }, slots.Select(u => u.IsEmpty).ToArray());
        Assert.Equal(-1, slots[1].user_id);
        // The model's own list lost the standing user and the null, gained the placeholders, and is sorted by seat, highest first.
        Assert.Equal(new[] { 4, 3, 2, 1, 0 }, m.Users!.Select(u => u.seat).ToArray());
        Assert.DoesNotContain(m.Users!, u => u.user_id == 9);
        Assert.Same(m.OrderPlayersList, slots);
    }

    /// <summary>
    /// Of two users on seat 1 the first in the list, 10, is shown. The user on seat 7 gets no slot,
    /// and there are still exactly five slots in order.
    /// </summary>
    [Fact]
    public void A_doubled_or_impossible_seat_does_not_shift_the_others()
    {
        var m = new SceneTexasPokerModule(new FakeHost())
        {
            self_user_seat = 0,
            Users = new List<SC_User> { Seated(10, 1), Seated(11, 1), Seated(12, 7), Seated(5000000123, 0) },
        };
        var slots = m.OrderPlayers();
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, Seats(slots));
        Assert.Equal(5000000123, slots[0].user_id);
        Assert.Equal(10, slots[1].user_id);
    }

    /// <summary>
    /// Users is left unset, as before the first snapshot; OrderPlayers must cope with that and
    /// still return five slots that start at the own seat.
    /// </summary>
    [Fact]
    public void Without_a_snapshot_every_slot_is_an_empty_seat()
    {
        var m = new SceneTexasPokerModule(new FakeHost()) { self_user_seat = 1 };
        var slots = m.OrderPlayers();
        Assert.Equal(new[] { 1, 2, 3, 4, 0 }, Seats(slots));
        Assert.All(slots, u => Assert.True(u.IsEmpty));
    }

    /// <summary>
    /// The two lists are joined in two ways: the hand index by seat, the in-hand status by user id.
    /// Seat 0 shows the difference, because user 1 sits there while the player entry belongs to
    /// user 77: the index 0 is copied, but the status stays -1.
    /// </summary>
    [Fact]
    public void Reading_the_users_copies_hand_index_and_in_hand_status_from_the_players()
    {
        var m = new SceneTexasPokerModule(new FakeHost())
        {
            Users = new List<SC_User> { Seated(1, 0), Seated(2, 3) },
            Players = new List<SC_User> { new() { user_id = 2, seat = 3, index = 1, status = 2 }, new() { user_id = 77, seat = 0, index = 0, status = 1 } },
        };
        var users = m.Users!;
        Assert.Equal((0, -1), (users[0].index, users[0].Client_GamePlaying_Status));   // seat matched, user not in the hand
        Assert.Equal((1, 2), (users[1].index, users[1].Client_GamePlaying_Status));
        // Seat 0 comes first although Players lists seat 3 first, so the result does not follow
        // the order of that list.
        Assert.Equal(new[] { 0, 3 }, m.GetFlyCardSeats());
    }
}

public class TableStateTests
{
    /// <summary>
    /// A repeated card is dropped silently, by value and not by reference, since each CardInfo is a
    /// new object. A third different hole card is logged yet still stored, so readers of CardsTwo
    /// can meet more than two. An index outside the list gives null rather than an exception.
    /// </summary>
    [Fact]
    public void Cards_keep_one_copy_and_an_excess_is_logged_but_kept()
    {
        var host = new FakeHost();
        var m = new SceneTexasPokerModule(host);
        m.AddTwoCards(new CardInfo(3, 0));
        m.AddTwoCards(new CardInfo(3, 0));
        m.AddTwoCards(new CardInfo(2, 11));
        Assert.Empty(host.Errors);
        m.AddTwoCards(new CardInfo(1, 5));
        Assert.Equal(3, m.CardsTwo.Count);
        Assert.Equal(new[] { "CardsTwo data err" }, host.Errors);
        Assert.Equal(new CardInfo(2, 11), m.GetHandCardInfo(1));
        Assert.Null(m.GetHandCardInfo(3));
        Assert.Null(m.GetHandCardInfo(-1));

        // Seven cards go in: six different ones and a repeat of the first. Six remain, one over
        // the board's five, which is what triggers the log entry.
        m.AddDeskCards(Enumerable.Range(0, 6).Select(n => new CardInfo(4, n)).Append(new CardInfo(4, 0)));
        Assert.Equal(6, m.GetDeskCardNum());
        Assert.Equal("Desk5Card data err", host.Errors[^1]);
        Assert.Null(m.GetDeskCardInfo(6));
    }

    [Theory]
    [InlineData(EnumGameHandle.Operate_Raise, true)]
    [InlineData(EnumGameHandle.Operate_AllIn, true)]
    [InlineData(EnumGameHandle.Operate_Bet, true)]
    [InlineData(EnumGameHandle.Operate_Call, false)]
    [InlineData(EnumGameHandle.Operate_Check, false)]
    [InlineData(EnumGameHandle.Operate_Fold, false)]
    [InlineData(EnumGameHandle.Operate_BigBlind, false)]
    public void Raise_all_in_and_bet_mark_the_current_round(EnumGameHandle handle, bool raised)
    {
        var m = new SceneTexasPokerModule(new FakeHost()) { GameRound = 2 };
        // Asking is not free of effects: it creates the entry for round 2. That is why the count
        // at the end is 2 even in the rows where nothing was raised.
        Assert.False(m.CheckRaised(2));
        m.SetRoundRaised(handle);
        Assert.Equal(raised, m.CheckRaised(2));
        Assert.False(m.CheckRaised(3));
        Assert.Equal(2, m.roundRaiseInfos.Count);   // one entry per round asked about
    }

    /// <summary>
    /// The work sits in the property's setter: the third increment reaches 3, asks the host to
    /// leave and puts the counter back to 0, so a further fold starts a new count.
    /// </summary>
    [Fact]
    public void Three_echoed_folds_leave_the_table_once()
    {
        var host = new FakeHost();
        var m = new SceneTexasPokerModule(host);
        m.ServerNotifyFoldCount += 1;
        m.ServerNotifyFoldCount += 1;
        Assert.Empty(host.Leaves);
        m.ServerNotifyFoldCount += 1;
        Assert.Equal(new[] { "Text50131" }, host.Leaves);
        Assert.Equal(0, m.ServerNotifyFoldCount);
    }

    [Fact]
    public void Five_minutes_alone_leave_the_table_and_restart_the_count()
    {
        var host = new FakeHost();
        // 299 is the last value that does nothing; the next increment makes 300, which is five
        // minutes when counted once a second.
        var m = new SceneTexasPokerModule(host) { LeftOnePlayerTimeCount = 299 };
        Assert.Empty(host.Leaves);
        m.LeftOnePlayerTimeCount += 1;
        Assert.Equal(new[] { "Text50130" }, host.Leaves);
        Assert.Equal(0, m.LeftOnePlayerTimeCount);
    }

    /// <summary>
    /// The second half shows that a negative amount does not block later ones. 3,000,000,000 is
    /// above the int limit of 2,147,483,647, so the amount must not pass through an int.
    /// </summary>
    [Fact]
    public void A_negative_raise_amount_reads_and_stays_zero()
    {
        var m = new SceneTexasPokerModule(new FakeHost()) { RaiseMoney = -5 };
        Assert.Equal(0, m.RaiseMoney);
        m.RaiseMoney = 3_000_000_000;
        Assert.Equal(3_000_000_000, m.RaiseMoney);
    }

    /// <summary>
    /// Only status 1 takes a player out; an all-in player can act no more but still counts as in.
    /// IsLooker gives the same answer as GetPlayerInThisRoundSelf in each row, so it is true while
    /// the own player is still in.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, true)]     // still playing
    [InlineData(2, true)]     // all-in
    [InlineData(1, false)]    // folded
    public void A_player_is_in_the_hand_until_folding(int? ownStatus, bool expected)
    {
        var host = new FakeHost();
        var m = new SceneTexasPokerModule(host);
        // With null, Players stays unset, which must read as "not in the hand". Otherwise another
        // player who is still in comes first, so the folded row fails if the lookup takes the
        // wrong entry.
        if (ownStatus is { } s)
            m.Players = new List<SC_User> { new() { user_id = 1002, status = 0 }, new() { user_id = host.UserID, status = s } };
        Assert.Equal(expected, m.GetPlayerInThisRoundSelf());
        Assert.Equal(expected, m.IsLooker);
        Assert.False(m.GetPlayerInThisRound(424242));
    }

    /// <summary>
    /// A quit can be reported twice for the same user, and the second report must not add a second
    /// entry.
    /// </summary>
    [Fact]
    public void Players_who_quit_are_listed_once()
    {
        var m = new SceneTexasPokerModule(new FakeHost());
        m.AddOffLinePlayer(5000000123);
        m.AddOffLinePlayer(5000000123);
        Assert.True(m.IsPlayerOffLine(5000000123));
        Assert.Single(m.OffLinePlayers);
    }
}
