/*
 * Plays hands against the running game server as a real client would and checks the frames, their
 * order, the money and the seats. A test enters users through the hub, joins them over sockets,
 * sends 10013 for each and then reacts to turn messages. The helpers at the top read seat, debt
 * and chips out of those messages, PlayPassive carries a hand to its result, and
 * AssertResultAddsUp checks what must hold for any result. Wallet and hub are inspected directly,
 * with WaitUntil where the server may still be working.
 */
using System.Net.WebSockets;
using System.Text.Json;
using DevServer.Game;

namespace DevServer.Tests.Game;

public class GameSocketTests
{
    /// <summary>
    /// The seat comes from the users of a table snapshot; First throws if the user is not seated.
    /// Turn messages name the actor by this number in "index".
    /// </summary>
    static int SeatOf(Msg snapshot, long user) =>
        snapshot.Data.GetProperty("users").EnumerateArray().First(u => u.GetProperty("user_id").GetInt64() == user).GetProperty("seat").GetInt32();

    static JsonElement Own(Msg turn, long user) =>
        turn.Data.GetProperty("player").EnumerateArray().First(p => p.GetProperty("user_id").GetInt64() == user);

    /// <summary>
    /// What the user must add to stay in: with 10 bet against a highest bet of 20 it is 10, and 0
    /// means a check is allowed.
    /// </summary>
    static double ToCall(Msg turn, long user) => turn.Num("max_bet_on") - Own(turn, user).GetProperty("bet_on").GetDouble();

    /// <summary>
    /// The balance travels as text with a decimal point, hence the invariant culture. The chips
    /// already bet are taken off it: "1000" with 10 bet leaves 990 for an all-in.
    /// </summary>
    static double Uncommitted(Msg turn, long user) =>
        double.Parse(Own(turn, user).GetProperty("balance").GetString()!, System.Globalization.CultureInfo.InvariantCulture)
        - Own(turn, user).GetProperty("bet_on").GetDouble();

    /// <summary>Checks when free, else folds, until the hand's result.</summary>
    static async Task<Msg> PlayPassive(TestClient c, int seat)
    {
        while (true)
        {
            // Turns of other players also end this wait and are passed over below; each new
            // message gets a fresh ten seconds.
            var m = await c.Next(x => x.Type is GameMsg.SC_GAME_HANDLE_PLAYER or GameMsg.SC_GAME_RESULT);
            if (m.Type == GameMsg.SC_GAME_RESULT) return m;
            // Acts only on its own seat's turn. After a fold the loop just runs on until the
            // result.
            if (m.Int("index") == seat)
                await c.Act(ToCall(m, c.UserId) == 0 ? GameHandle.Operate_Check : GameHandle.Operate_Fold);
        }
    }

    /// <summary>
    /// The rules that hold for any finished hand, however it ended; players counts those dealt in,
    /// including the ones who folded or left.
    /// </summary>
    static void AssertResultAddsUp(Msg result, int players)
    {
        var details = result.Data.GetProperty("details").EnumerateArray().ToList();
        Assert.Equal(players, details.Count);
        double sum = result.Data.GetProperty("game_result").EnumerateObject().Sum(p => p.Value.GetDouble());
        // What some win the others lose. The sum is compared to six decimals because the amounts
        // are doubles.
        Assert.Equal(0, sum, 6);
        Assert.Contains(details, d => d.GetProperty("is_winner").GetInt32() == 1);
        int board = result.Data.GetProperty("board_card").GetArrayLength();
        // The hand may end before the flop or on any street after it, so the board has 0, 3, 4 or
        // 5 cards.
        Assert.Contains(board, new[] { 0, 3, 4, 5 });
        foreach (var d in details)
        {
            // The user id must be sent as a string here; GetString throws on a number.
            Assert.IsType<string>(d.GetProperty("user_id").GetString());
            if (d.GetProperty("hold").GetArrayLength() == 0)
            {
                // a hand kept secret: no cards and no category
                Assert.Equal((0, 0), (d.GetProperty("cards").GetArrayLength(), d.GetProperty("type").GetInt32()));
                continue;
            }
            Assert.Equal(2, d.GetProperty("hold").GetArrayLength());
            // The best hand has at most five cards: with an empty board it is the two hole cards,
            // and with three or more board cards it is five.
            Assert.Equal(Math.Min(5, board + 2), d.GetProperty("cards").GetArrayLength());
        }
    }

    [Fact]
    public async Task OneHandFromLoginToTheNextStartCount()
    {
        await using var server = await GameServer.Start();
        var ticket = server.Enter(1);
        Assert.Equal(("/game", 1, 1), (ticket.SocketPath, ticket.GameId, ticket.RoomId));
        // The hub reports the seat as soon as the user has entered, before a socket exists.
        Assert.Equal(ticket, server.Hub.RunningTable(1));
        await using var c = await server.Join(1, ticket);
        await c.Send(new { type = 5003 });

        var login = await c.Next(GameMsg.SC_GAME_LOGIN);
        var cfg = await c.Next(GameMsg.SC_GAME_CFG);
        Assert.Equal(0, cfg.Data.GetProperty("ext_info").GetProperty("room_type").GetInt32());
        Assert.Equal("200_1000", cfg.Data.GetProperty("ext_info").GetProperty("enter_room_consume").GetString());
        Assert.Equal(10, cfg.Data.GetProperty("ext_info").GetProperty("small_blind").GetDouble());
        Assert.Equal("1", cfg.Data.GetProperty("is_open_ack").GetString());
        var idle = await c.Next(GameMsg.SC_GAME_INFO);
        Assert.Equal(0, idle.Int("status"));
        Assert.Equal(4, idle.Data.GetProperty("users").GetArrayLength()); // three bots and the player
        int seat = SeatOf(idle, 1);
        Assert.StartsWith("s", login.RequestId);
        // The heartbeat answer may have come at any point and been passed over by the Next calls
        // above, so it is looked up in SeenNow.
        await WaitUntil(() => c.SeenNow.Any(m => m.Type == GameMsg.CS_GAME_HEART_BEAT && m.RequestId == null));

        await c.Send(new { type = 10013, user_id = 1 });
        var firstTurn = await c.Next(GameMsg.SC_GAME_HANDLE_PLAYER);
        // Starts at the start count and leaves out heartbeat answers, which can land anywhere
        // between the other frames.
        var order = c.SeenNow.SkipWhile(m => m.Type != GameMsg.SC_GAME_START_COUNT).Select(m => m.Type).Where(t => t != 5003).ToList();
        // The complete sequence up to the first turn. 10008 comes four times, with four players in
        // the hand.
        Assert.Equal(new[] { 10003, 10005, 10006, 21007, 21008, 10007, 10008, 10008, 10008, 10008, 10009 }, order);
        // Single also proves that the own cards were sent only once.
        var deal = c.SeenNow.Single(m => m.Type == GameMsg.SC_GAME_DEAL_SELF);
        Assert.Equal(2, deal.Data.GetProperty("cards").GetArrayLength());
        // An idle snapshot with status 0 came earlier, so the last one is the snapshot of the
        // running hand.
        var snapshot = c.SeenNow.Last(m => m.Type == GameMsg.SC_GAME_INFO);
        Assert.Equal(2, snapshot.Int("status"));
        Assert.Equal(4, snapshot.Data.GetProperty("players").GetArrayLength());
        Assert.Equal(1, firstTurn.Int("round"));
        Assert.Equal(20, firstTurn.Num("max_bet_on"));

        // Fold at the first own turn (unless the others fold to the blind first).
        var m = firstTurn;
        // Passes over the other players' turns, and stops at the result in case the hand ends
        // before this player acts.
        while (m.Type == GameMsg.SC_GAME_HANDLE_PLAYER && m.Int("index") != seat)
            m = await c.Next(x => x.Type is GameMsg.SC_GAME_HANDLE_PLAYER or GameMsg.SC_GAME_RESULT);
        // Stays 0 if the hand ends without an own turn, and the loss check further down is then
        // skipped.
        double mine = 0;
        if (m.Type == GameMsg.SC_GAME_HANDLE_PLAYER)
        {
            // The player folds right away, so the chips bet up to now are exactly what the hand
            // costs.
            mine = Own(m, 1).GetProperty("bet_on").GetDouble();
            // The fold carries an amount of 100 on purpose: the check of the loss below shows that
            // it costs nothing extra.
            string id = await c.Act(GameHandle.Operate_Fold, 100);
            // Bots' actions arrive as the same message type, so the loop below looks for the one
            // by user 1.
            var echo = await c.Next(GameMsg.SC_GAME_OPERATION);
            while (echo.Data.GetProperty("user_id").GetInt64() != 1) echo = await c.Next(GameMsg.SC_GAME_OPERATION);
            Assert.Equal(id, echo.RequestId);                                  // the echo carries the client's id
            Assert.Equal(4, echo.Data.GetProperty("operation").GetProperty("type").GetInt32());
            m = await PlayPassive(c, seat);
        }
        AssertResultAddsUp(m, 4);
        if (mine > 0) Assert.Equal(-mine, m.Data.GetProperty("game_result").GetProperty("1").GetDouble());

        await c.Send(new { type = 10013, user_id = 1 });
        var next = await c.Next(GameMsg.SC_GAME_START_COUNT);
        Assert.Equal(2, next.Int("tick"));
    }

    [Fact]
    public async Task AllInIsRunOutAndPaysWhatWasStaked()
    {
        await using var server = await GameServer.Start(o => o.BotsPerTable = 0);
        // The hub raises the event outside the test's own flow, hence a concurrent queue; it is
        // attached before the hand can start.
        var reports = new System.Collections.Concurrent.ConcurrentQueue<HandReport>();
        server.Hub.HandFinished += reports.Enqueue;
        var t1 = server.Enter(1);
        var t2 = server.Enter(2);
        Assert.NotEqual(t1.Token, t2.Token);
        await using var a = await server.Join(1, t1);
        await using var b = await server.Join(2, t2);
        await a.Next(GameMsg.SC_GAME_INFO);
        await b.Next(GameMsg.SC_GAME_INFO);
        await a.Send(new { type = 10013, user_id = 1 });
        await b.Send(new { type = 10013, user_id = 2 });

        var turn = await a.Next(GameMsg.SC_GAME_HANDLE_PLAYER);
        // The seat named in the turn decides which client acts first, so the test does not depend
        // on who got which seat.
        var first = turn.Int("index") == SeatOf(a.SeenNow.Last(x => x.Type == GameMsg.SC_GAME_INFO), 1) ? a : b;
        var second = first == a ? b : a;
        // With 1000 chips and 10 already in as small blind, this pushes the remaining 990.
        await first.Act(GameHandle.Operate_AllIn, Uncommitted(turn, first.UserId));
        // The second client also received the first player's turn. There its own 20 equals the
        // highest bet, so asking for a bet below the highest picks out the turn after the all-in.
        var reply = await second.Next(m => m.Type == GameMsg.SC_GAME_HANDLE_PLAYER && m.Time >= turn.Time && m != turn
            && Own(m, second.UserId).GetProperty("bet_on").GetDouble() < m.Num("max_bet_on"));
        // With 20 in against 1000, the call is 980.
        await second.Act(GameHandle.Operate_Call, ToCall(reply, second.UserId));

        var flop = await a.Next(GameMsg.SC_CARD_FLOP);
        var turnCard = await a.Next(GameMsg.SC_CARD_TURN);
        var river = await a.Next(GameMsg.SC_CARD_RIVER);
        // The times on the flop and the river differ by one unit at most, so the server does not
        // pause between the streets.
        Assert.InRange(river.Time - flop.Time, 0, 1);                          // dealt at once: the client runs them out
        Assert.Equal(new[] { 3, 1, 1 }, new[] { flop, turnCard, river }.Select(x => x.Data.GetProperty("cards").GetArrayLength()));
        var result = await a.Next(GameMsg.SC_GAME_RESULT);
        AssertResultAddsUp(result, 2);
        var details = result.Data.GetProperty("details").EnumerateArray().ToList();
        // Both came with 1000, so whoever won, the two balances together are 2000.
        Assert.Equal(2000, details.Sum(d => double.Parse(d.GetProperty("balance").GetString()!, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.All(details, d => Assert.Equal(2, d.GetProperty("status").GetInt32()));
        // The categories sent are what the cards make.
        var board = result.Data.GetProperty("board_card").Deserialize<List<CardInfo>>()!;
        Assert.Equal(board, new[] { flop, turnCard, river }.SelectMany(x => x.Data.GetProperty("cards").Deserialize<List<CardInfo>>()!));
        foreach (var d in details)
        {
            // The server's category is compared with an evaluation of the same seven cards, two
            // own and five from the board.
            var hold = d.GetProperty("hold").Deserialize<List<CardInfo>>()!;
            Assert.Equal((int)HandEvaluator.Evaluate(hold.Concat(board).ToList()).Category, d.GetProperty("type").GetInt32());
        }
        Assert.Equal(3, a.SeenNow.Count(x => x.Type == GameMsg.SC_DESK_CARD_TYPE));   // the own category after each street
        // The features that award by category hear of both hands as shown down, with their best five.
        await WaitUntil(() => !reports.IsEmpty);
        var lines = reports.Single().Lines;
        Assert.All(lines, l => Assert.True(l.AtShowdown && l.Best.Count == 5));
        // Sorted on both sides, because report lines and result details need not list the players
        // in the same order.
        Assert.Equal(details.Select(d => d.GetProperty("type").GetInt32()).Order(), lines.Select(l => (int)l.Category).Order());

        // Both leave: what the wallet gets back adds up to nothing lost or made.
        await a.Send(new { type = 21010, request_id = a.NextRequestId(), data = (object?)null });
        await b.Send(new { type = 21010, request_id = b.NextRequestId(), data = (object?)null });
        // One release for each of the two players.
        await WaitUntil(() => server.Wallet.Settlements.Count == 2);
        // Adds the hand's nets and the releases together; a stake counted twice or lost between
        // the two would show here.
        Assert.Equal(0, server.Wallet.TotalDelta, 6);
        Assert.Null(server.Hub.RunningTable(1));
        Assert.Null(server.Hub.RunningTable(2));
    }

    [Fact]
    public async Task RefusedAndOutOfTurnActionsAreAnsweredWithTheirIds()
    {
        await using var server = await GameServer.Start(o => o.BotsPerTable = 0);
        var t1 = server.Enter(1);
        var t2 = server.Enter(2);
        await using var a = await server.Join(1, t1);
        await using var b = await server.Join(2, t2);
        var info = await a.Next(GameMsg.SC_GAME_INFO);
        await a.Send(new { type = 10013, user_id = 1 });
        await b.Send(new { type = 10013, user_id = 2 });
        var turn = await a.Next(GameMsg.SC_GAME_HANDLE_PLAYER);
        // Found from the turn and not assumed, so the rest of the test can speak of the one to act
        // and the other.
        var actor = turn.Int("index") == SeatOf(info, 1) ? a : b;
        var other = actor == a ? b : a;

        string early = await other.Act(GameHandle.Operate_Call, 10);
        // An action out of turn is answered to its sender, with the id it was sent with.
        Assert.Equal(early, (await other.Next(GameMsg.SC_PLAYER_NOT_YOUR_TURN)).RequestId);
        string check = await actor.Act(GameHandle.Operate_Check);              // the small blind owes 10
        // A refused action does not end the turn: the same player tries twice more below without a
        // new turn message.
        var fail = await actor.Next(GameMsg.SC_GAME_OPERATION_FAIL);
        Assert.Equal(check, fail.RequestId);
        // The amount includes the 10 owed, so 15 would lift the bet by only 5, less than the big
        // blind of 20.
        string tooSmall = await actor.Act(GameHandle.Operate_Raise, 15);        // a raise must add a big blind
        Assert.Equal(tooSmall, (await actor.Next(GameMsg.SC_GAME_OPERATION_FAIL)).RequestId);

        string raise = await actor.Act(GameHandle.Operate_Raise, 50);
        var echo = await actor.Next(GameMsg.SC_GAME_OPERATION);
        // The actor's echo carries the client's own id, the action type 2 and the amount as sent.
        Assert.Equal((raise, 2, 50.0), (echo.RequestId, echo.Data.GetProperty("operation").GetProperty("type").GetInt32(),
            echo.Data.GetProperty("operation").GetProperty("amount").GetDouble()));
        var seen = await other.Next(GameMsg.SC_GAME_OPERATION);
        Assert.StartsWith("s", seen.RequestId);                                 // the others get a stamped copy

        // The same request again gets the same answer, and is not applied twice.
        await actor.Send(new { type = 21001, request_id = raise, data = new { type = 2, amount = 50.0, fold_type = 0, IsBet = 0 } });
        var again = await actor.Next(GameMsg.SC_GAME_OPERATION);
        // The whole text is compared, time included, so the second answer is the first one
        // repeated and not a newly built one.
        Assert.Equal(echo.Text, again.Text);
        var next = await other.Next(GameMsg.SC_GAME_HANDLE_PLAYER);
        // The small blind had 10 in and added 50, which makes 60; applied twice, the raise would
        // have made it 110.
        Assert.Equal(60, next.Num("max_bet_on"));
    }

    [Fact]
    public async Task RejoinRestoresTheRunningHand()
    {
        await using var server = await GameServer.Start(o => o.BotsPerTable = 0);
        var t1 = server.Enter(1);
        var t2 = server.Enter(2);
        // Not declared with await using, because this client is closed by the takeover and
        // disposed by hand further down.
        var a = await server.Join(1, t1);
        await using var b = await server.Join(2, t2);
        // Both users entered before the first join, so this snapshot already lists the seats of
        // both, connected or not.
        var info = await a.Next(GameMsg.SC_GAME_INFO);
        int seatA = SeatOf(info, 1);
        await a.Send(new { type = 10013, user_id = 1 });
        await b.Send(new { type = 10013, user_id = 2 });
        // Kept as raw JSON, so that the cards sent after the rejoin can be compared character by
        // character.
        var cards = (await a.Next(GameMsg.SC_GAME_DEAL_SELF)).Data.GetProperty("cards").GetRawText();
        var turn = await a.Next(GameMsg.SC_GAME_HANDLE_PLAYER);

        // A second connection with the same token takes the seat over; the first is closed (4104).
        Assert.Equal(t1, server.Enter(1));                                      // entering again finds the same seat
        await using var a2 = await server.Join(1, t1);
        Assert.Equal((WebSocketCloseStatus)GameMsg.CloseServer, await a.Closed.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        await a.DisposeAsync();
        var again = await a2.Next(GameMsg.SC_GAME_HANDLE_PLAYER);
        // The order the table restores from: the own cards, then the snapshot, then the turn.
        Assert.Equal(new[] { 5004, 5005, 10012, 10006, 10009 }, a2.SeenNow.Select(m => m.Type).Where(t => t != 5003).Take(5));
        // The new connection gets one snapshot, and status 2 marks the hand as still running.
        var snap = a2.SeenNow.Single(m => m.Type == GameMsg.SC_GAME_INFO);
        Assert.Equal(2, snap.Int("status"));
        Assert.Contains(snap.Data.GetProperty("players").EnumerateArray(), p => p.GetProperty("user_id").GetInt64() == 1);
        // The own cards come back in a different message type than the deal, but must be the same
        // two.
        Assert.Equal(cards, a2.SeenNow.Single(m => m.Type == GameMsg.SC_PLAYER_LOOP_DATA).Data.GetProperty("cards").GetRawText());
        Assert.Equal(turn.Int("index"), again.Int("index"));
        // The turn keeps its first timestamp: reconnecting does not start the player's time anew.
        Assert.Equal(turn.Int("timestamp"), again.Int("timestamp"));
        Assert.InRange(again.Int("turn_time"), 1, 13);

        // The hand goes on over the new connection.
        var resultA = PlayPassive(a2, seatA);
        // Both players run at the same time, since each waits for the other's moves; awaiting the
        // first before starting the second would stall the hand.
        var resultB = PlayPassive(b, SeatOf(info, 2));
        AssertResultAddsUp(await resultA, 2);
        await resultB;
    }

    [Fact]
    public async Task LeavingInAHandFoldsReleasesTheSeatAndSettles()
    {
        // Two bots and two users make four at the table.
        await using var server = await GameServer.Start(o => o.BotsPerTable = 2);
        var t1 = server.Enter(1);
        var t2 = server.Enter(2);
        await using var a = await server.Join(1, t1);
        await using var b = await server.Join(2, t2);
        var info = await b.Next(GameMsg.SC_GAME_INFO);
        await a.Send(new { type = 10013, user_id = 1 });
        await b.Send(new { type = 10013, user_id = 2 });
        // Once the cards are dealt the blinds are in, so the snapshot read next shows what user 1
        // has at stake.
        await a.Next(GameMsg.SC_GAME_DEAL_SELF);
        var snapshot = a.SeenNow.Last(m => m.Type == GameMsg.SC_GAME_INFO);
        // Depending on the seat this is 0 or a blind, so the sums below are written with it and
        // not with a fixed number.
        double blind = snapshot.Data.GetProperty("players").EnumerateArray()
            .Where(p => p.GetProperty("user_id").GetInt64() == 1).Select(p => p.GetProperty("bet_on").GetDouble()).Single();

        await a.Send(new { type = 21010, request_id = a.NextRequestId(), data = (object?)null });
        await WaitUntil(() => b.SeenNow.Any(m => m.Type == GameMsg.SC_GAME_USER_QUIT));
        var quit = b.SeenNow.First(m => m.Type == GameMsg.SC_GAME_USER_QUIT);  // read aside: b still answers its turns below
        // The quit message has the user id as a string, unlike the operation message below, where
        // it is a number.
        Assert.Equal("1", quit.Data.GetProperty("user_id").GetString());
        // The others see the leaver's hand end as an ordinary fold, action type 4.
        Assert.Contains(b.SeenNow, m => m.Type == GameMsg.SC_GAME_OPERATION && m.Data.GetProperty("user_id").GetInt64() == 1
            && m.Data.GetProperty("operation").GetProperty("type").GetInt32() == 4);
        // The seat is free at once, although the hand is still being played.
        Assert.Null(server.Hub.RunningTable(1));
        await WaitUntil(() => !server.Wallet.Settlements.IsEmpty);
        var settled = Assert.Single(server.Wallet.Settlements);
        // Leaving costs what was already bet and nothing more: with 10 at stake the delta is -10
        // and the balance ends at 990.
        Assert.Equal((1L, "BET", -blind), settled);
        Assert.Equal(1000 - blind, server.Wallet.Balance(1, "BET"));

        var result = await PlayPassive(b, SeatOf(info, 2));
        AssertResultAddsUp(result, 4);                                         // the leaver stays in the result, folded
        // The freed seat is taken by the next player who enters the room.
        var t3 = server.Enter(3);
        Assert.Equal(t2.GameId, t3.GameId);
        await using var c = await server.Join(3, t3);
        // The two bots, user 2 and the newcomer: the leaver no longer counts.
        Assert.Equal(4, (await c.Next(GameMsg.SC_GAME_INFO)).Data.GetProperty("users").GetArrayLength());
    }

    [Fact]
    public async Task VipRoomsCarryMoneyWithTwoDecimals()
    {
        await using var server = await GameServer.Start(o => o.BotsPerTable = 0);
        // The third decimal is there on purpose, to see what the table does with a fraction of a
        // cent.
        var t1 = server.Enter(1, balance: 12.345, roomType: "VIP", smallBlind: 0.05);
        var t2 = server.Enter(2, balance: 50, roomType: "VIP", smallBlind: 0.05);
        await using var a = await server.Join(1, t1);
        await using var b = await server.Join(2, t2);
        var cfg = await a.Next(GameMsg.SC_GAME_CFG);
        Assert.Equal(1, cfg.Data.GetProperty("ext_info").GetProperty("room_type").GetInt32());
        Assert.Equal(0.05, cfg.Data.GetProperty("ext_info").GetProperty("small_blind").GetDouble());
        var info = await a.Next(GameMsg.SC_GAME_INFO);
        var me = info.Data.GetProperty("users").EnumerateArray().First(u => u.GetProperty("user_id").GetInt64() == 1);
        Assert.Equal("12.34", me.GetProperty("balance").GetString());           // brought down to whole cents
        await a.Send(new { type = 10013, user_id = 1 });
        await b.Send(new { type = 10013, user_id = 2 });
        // Twice the small blind of 0.05, sent as exactly 0.1.
        Assert.Equal(0.1, (await a.Next(GameMsg.SC_PLAYER_BIG_BLIND)).Num("amount"));
        var ra = PlayPassive(a, SeatOf(info, 1));
        // Started before either is awaited, because the hand moves on only while both players
        // answer.
        var rb = PlayPassive(b, SeatOf(info, 2));
        var result = await ra;
        await rb;
        AssertResultAddsUp(result, 2);
        // The first to act owes 0.05 and folds, so one player loses the small blind and the other
        // wins it: each amount is 0.05 apart from its sign.
        Assert.All(result.Data.GetProperty("game_result").EnumerateObject(), p => Assert.Equal(0.05, Math.Abs(p.Value.GetDouble()), 6));
    }

    [Fact]
    public async Task OrderToHallSendsThePlayerAwayAndSettles()
    {
        await using var server = await GameServer.Start();
        var ticket = server.Enter(1);
        await using var c = await server.Join(1, ticket);
        await c.Next(GameMsg.SC_GAME_INFO);
        Assert.True(server.Hub.OrderToHall(1));
        await c.Next(GameMsg.SC_GOTO_HALL);
        Assert.Null(server.Hub.RunningTable(1));
        // No hand was played, so the release is recorded with a delta of 0. It is read without
        // waiting, so it must be there by the time the client has the order.
        Assert.Equal((1L, "BET", 0.0), Assert.Single(server.Wallet.Settlements));
        // The user has no seat any more, so a second order reports false.
        Assert.False(server.Hub.OrderToHall(1));
    }

    /// <summary>
    /// Checks the condition every 10 ms for up to ten seconds. It is tested first, so a condition
    /// that already holds returns without a delay; one that throws ends the wait.
    /// </summary>
    internal static async Task WaitUntil(Func<bool> condition)
    {
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException("condition not met");
            await Task.Delay(10);
        }
    }
}
