using System.Globalization;
using System.Text.Json;
using DevServer.Game;

namespace DevServer.Tests.Game;

/// <summary>What a hand tells each seat: scripted hands between players only, read as the client reads them.</summary>
public class TableRulesTests
{
    /// <summary>Players 1..n (balances as given) seated in that order at a table without bots, all
    /// ready; the clients in seat order (player 1 has seat 0).</summary>
    static async Task<TestClient[]> Seat(GameServer server, params double[] balances)
    {
        var clients = new List<TestClient>();
        for (int i = 0; i < balances.Length; i++)
        {
            var c = await server.Join(i + 1, server.Enter(i + 1, balances[i]));
            await c.Next(GameMsg.SC_GAME_INFO);
            clients.Add(c);
        }
        return clients.ToArray();
    }

    static async Task Ready(IEnumerable<TestClient> clients)
    {
        foreach (var c in clients) await c.Send(new { type = 10013, user_id = c.UserId });
    }

    static JsonElement Own(Msg turn, long user) =>
        turn.Data.GetProperty("player").EnumerateArray().First(p => p.GetProperty("user_id").GetInt64() == user);

    static double ToCall(Msg turn, long user) => turn.Num("max_bet_on") - Own(turn, user).GetProperty("bet_on").GetDouble();

    /// <summary>Plays the hand: every turn is read from the first client and answered by the client of
    /// the seat to act, with what <paramref name="play"/> says (null: check, or call). Returns the turns
    /// and the result as the first client saw them.</summary>
    static async Task<(List<Msg> Turns, Msg Result)> Play(TestClient[] bySeat, Func<int, Msg, (GameHandle, double)?> play)
    {
        var turns = new List<Msg>();
        while (true)
        {
            var m = await bySeat[0].Next(x => x.Type is GameMsg.SC_GAME_HANDLE_PLAYER or GameMsg.SC_GAME_RESULT);
            if (m.Type == GameMsg.SC_GAME_RESULT) return (turns, m);
            turns.Add(m);
            int seat = m.Int("index");
            var actor = bySeat[seat];
            double toCall = ToCall(m, actor.UserId);
            var (handle, amount) = play(seat, m) ?? (toCall == 0 ? (GameHandle.Operate_Check, 0) : (GameHandle.Operate_Call, toCall));
            await actor.Act(handle, amount);
        }
    }

    static JsonElement Detail(Msg result, long user) =>
        result.Data.GetProperty("details").EnumerateArray().First(d => d.GetProperty("user_id").GetString() == user.ToString(CultureInfo.InvariantCulture));

    static string Hole(Msg result, long user) =>
        string.Join(" ", Detail(result, user).GetProperty("hold").Deserialize<List<CardInfo>>()!);

    static double Net(Msg result, long user) => result.Data.GetProperty("game_result").GetProperty(user.ToString(CultureInfo.InvariantCulture)).GetDouble();

    [Fact]
    public async Task SplitPotShowsOnlyTheHandsThatReachTheShowdown()
    {
        await using var server = await GameServer.Start(o => o.BotsPerTable = 0);
        var c = await Seat(server, 1000, 1000, 1000);
        // Both remaining players play the board's straight; player 1 (the dealer, first to act) folds.
        server.Hub.Faults.ScriptNextHand("Ts Jd Qc Kh Ad", dealer: 1, (1, "As Ah"), (2, "2c 3d"), (3, "2h 3s"));
        await Ready(c);
        var (_, seenByOne) = await Play(c, (seat, _) => seat == 0 ? (GameHandle.Operate_Fold, 0) : null);

        var seenByTwo = await c[1].Next(GameMsg.SC_GAME_RESULT);
        Assert.Equal("", Hole(seenByTwo, 1));                          // a folded hand stays secret
        Assert.Equal("2h 3s", Hole(seenByTwo, 3));
        Assert.Equal("2c 3d", Hole(seenByTwo, 2));
        Assert.Equal((1, 1), (Detail(seenByTwo, 2).GetProperty("is_winner").GetInt32(), Detail(seenByTwo, 3).GetProperty("is_winner").GetInt32()));
        Assert.Equal((0.0, 0.0, 0.0), (Net(seenByTwo, 1), Net(seenByTwo, 2), Net(seenByTwo, 3)));
        Assert.Equal((int)CardType.Type_Straight, Detail(seenByTwo, 3).GetProperty("type").GetInt32());

        Assert.Equal("As Ah", Hole(seenByOne, 1));                     // the folder still sees its own
        Assert.Equal("2c 3d", Hole(seenByOne, 2));
        Assert.DoesNotContain(c[1].Raw.Concat(c[2].Raw), t => t.Contains("{\"c\":4,\"n\":12}") && t.Contains("{\"c\":3,\"n\":12}"));
    }

    [Fact]
    public async Task FoldWinKeepsTheWinnersCardsSecret()
    {
        await using var server = await GameServer.Start(o => o.BotsPerTable = 0);
        var c = await Seat(server, 1000, 1000, 1000);
        server.Hub.Faults.ScriptNextHand("", dealer: 1, (1, "7c 2d"));
        await Ready(c);
        var (_, own) = await Play(c, (seat, turn) => seat == 0 ? (GameHandle.Operate_Raise, 100) : (GameHandle.Operate_Fold, 0));

        foreach (var other in c.Skip(1))
        {
            var r = await other.Next(GameMsg.SC_GAME_RESULT);
            Assert.Equal("", Hole(r, 1));
            Assert.Equal(0, r.Data.GetProperty("board_card").GetArrayLength());
            Assert.Equal(1, Detail(r, 1).GetProperty("is_winner").GetInt32());
            Assert.Equal(30, Net(r, 1));
        }
        Assert.Equal("7c 2d", Hole(own, 1));
    }

    [Fact]
    public async Task SidePotAndAllInRunOut()
    {
        await using var server = await GameServer.Start(o => o.BotsPerTable = 0);
        var c = await Seat(server, 300, 1000, 1000);
        server.Hub.Faults.ScriptNextHand("2c 7d 9h Js 4c", dealer: 1, (1, "As Ah"), (2, "Ks Kh"), (3, "Qs Qh"));
        await Ready(c);
        // Player 1 all-in for 300, player 2 calls, player 3 all-in for 1000, player 2 calls it all.
        var (turns, result) = await Play(c, (seat, turn) => seat switch
        {
            0 => (GameHandle.Operate_AllIn, 300),
            2 => (GameHandle.Operate_AllIn, 980),
            _ => null,
        });
        Assert.Equal(4, turns.Count);
        Assert.Equal((600.0, 400.0, -1000.0), (Net(result, 1), Net(result, 2), Net(result, 3)));   // main 900, side 1400
        Assert.Equal((1, 1, 0), (Detail(result, 1).GetProperty("is_winner").GetInt32(), Detail(result, 2).GetProperty("is_winner").GetInt32(),
            Detail(result, 3).GetProperty("is_winner").GetInt32()));
        Assert.Equal("Qs Qh", Hole(result, 3));                         // all three went to the showdown
        var streets = c[0].SeenNow.Where(m => m.Type is GameMsg.SC_CARD_FLOP or GameMsg.SC_CARD_TURN or GameMsg.SC_CARD_RIVER).ToList();
        Assert.Equal(3, streets.Count);
        Assert.InRange(streets[2].Time - streets[0].Time, 0, 1);        // run out at once after the last call
        Assert.DoesNotContain(c[0].SeenNow.SkipWhile(m => m.Type != GameMsg.SC_CARD_FLOP), m => m.Type == GameMsg.SC_GAME_HANDLE_PLAYER);
    }

    [Fact]
    public async Task TurnTimestampsRiseWithinAHand()
    {
        // With bots at a fast time scale many turns fall in one second of the clock.
        await using var server = await GameServer.Start(o => o.BotsPerTable = 3);
        await using var c = await server.Join(1, server.Enter(1));
        var info = await c.Next(GameMsg.SC_GAME_INFO);
        int seat = info.Data.GetProperty("users").EnumerateArray().First(u => u.GetProperty("user_id").GetInt64() == 1).GetProperty("seat").GetInt32();
        for (int hand = 0; hand < 2; hand++)
        {
            await c.Send(new { type = 10013, user_id = 1 });
            await c.Next(GameMsg.SC_GAME_GAME_START);
            var stamps = new List<int>();
            while (true)
            {
                var m = await c.Next(x => x.Type is GameMsg.SC_GAME_HANDLE_PLAYER or GameMsg.SC_GAME_RESULT);
                if (m.Type == GameMsg.SC_GAME_RESULT) break;
                stamps.Add(m.Int("timestamp"));
                if (m.Int("index") == seat) await c.Act(ToCall(m, 1) == 0 ? GameHandle.Operate_Check : GameHandle.Operate_Call, ToCall(m, 1));
            }
            Assert.True(stamps.Count >= 2, $"{stamps.Count} turns");
            Assert.Equal(stamps.OrderBy(x => x).Distinct(), stamps);
        }
    }

    [Fact]
    public async Task SeatChangesAndTheRestingDealer()
    {
        await using var server = await GameServer.Start(o => o.BotsPerTable = 0);
        var c = await Seat(server, 1000, 1000);
        // Player 1 saw player 2 sit down: the status first, then the snapshot that lays the seat out.
        var sat = await c[0].Next(GameMsg.SC_USER_STATUS);
        Assert.Equal((2L, 2), (sat.Data.GetProperty("user_id").GetInt64(), sat.Int("status")));
        var laid = await c[0].Next(GameMsg.SC_GAME_INFO);
        Assert.Equal(2, laid.Data.GetProperty("users").GetArrayLength());
        Assert.Equal(0, laid.Int("banker"));                            // no hand yet: the first seated player
        Assert.DoesNotContain(c[1].SeenNow, m => m.Type == GameMsg.SC_USER_STATUS);

        server.Hub.Faults.ScriptNextHand("", dealer: 2);
        await Ready(c);
        await Play(c, (seat, _) => (GameHandle.Operate_Fold, 0));
        await c[1].Send(new { type = 21010, request_id = c[1].NextRequestId(), data = (object?)null });
        var stood = await c[0].Next(GameMsg.SC_USER_STATUS);
        Assert.Equal((2L, 1), (stood.Data.GetProperty("user_id").GetInt64(), stood.Int("status")));
        await c[0].Next(GameMsg.SC_GAME_USER_QUIT);

        // Alone, player 1's next count is cancelled. The last dealer has left (and player 3 takes that
        // seat): the first seated player is named. Then player 3 deals and stays: named between hands.
        await Ready(c.Take(1));
        await c[0].Next(GameMsg.SC_GAME_CANCEL_COUNT);
        await using var third = await server.Join(3, server.Enter(3));
        var idle = await third.Next(GameMsg.SC_GAME_INFO);
        Assert.Equal((0, 0), (idle.Int("status"), idle.Int("banker")));

        var table = new[] { c[0], third };
        await table[0].Next(GameMsg.SC_GAME_INFO);
        server.Hub.Faults.ScriptNextHand("", dealer: 3);
        await Ready(table);
        await Play(table, (seat, _) => (GameHandle.Operate_Fold, 0));
        await third.Next(GameMsg.SC_GAME_RESULT);
        await using var fourth = await server.Join(4, server.Enter(4));
        Assert.Equal(1, (await fourth.Next(GameMsg.SC_GAME_INFO)).Int("banker"));
        await Ready(new[] { c[0], third });
        await c[0].Next(GameMsg.SC_GAME_START_COUNT);
        foreach (var x in c) await x.DisposeAsync();
    }

    [Fact]
    public async Task CarryInSetsTheStackBetweenHandsAndWaitsDuringOne()
    {
        await using var server = await GameServer.Start(o => o.BotsPerTable = 0);
        var c = await Seat(server, 1000, 1000);
        static string Balance(Msg snapshot, long user) => snapshot.Data.GetProperty("users").EnumerateArray()
            .First(u => u.GetProperty("user_id").GetInt64() == user).GetProperty("balance").GetString()!;
        async Task<string> Carry(TestClient who, double want)
        {
            string id = who.NextRequestId();
            await who.Send(new { type = 10014, request_id = id, data = new { want } });
            return id;
        }

        // Between hands: at once, answered by the snapshot with the request's id; the others see it too.
        string id = await Carry(c[1], 500);
        var answer = await c[1].Next(m => m.Type == GameMsg.SC_GAME_INFO && m.RequestId == id);
        Assert.Equal("500", Balance(answer, 2));
        Assert.Equal("500", Balance(await c[0].Next(m => m.Type == GameMsg.SC_GAME_INFO && Balance(m, 2) == "500"), 2));
        // Above the room's maximum (and what the player owns) or below its minimum: held to the range.
        id = await Carry(c[1], 5000);
        Assert.Equal("1000", Balance(await c[1].Next(m => m.Type == GameMsg.SC_GAME_INFO && m.RequestId == id), 2));
        id = await Carry(c[1], 3);
        Assert.Equal("200", Balance(await c[1].Next(m => m.Type == GameMsg.SC_GAME_INFO && m.RequestId == id), 2));

        // During a hand: nothing changes until the next hand's snapshot, which answers the request.
        server.Hub.Faults.ScriptNextHand("", dealer: 1);
        await Ready(c);
        await c[1].Next(GameMsg.SC_GAME_GAME_START);
        id = await Carry(c[1], 700);
        await Play(c, (seat, _) => (GameHandle.Operate_Fold, 0));      // player 1 folds: player 2 wins the small blind
        var result = await c[1].Next(GameMsg.SC_GAME_RESULT);
        Assert.Equal("210", Detail(result, 2).GetProperty("balance").GetString());
        Assert.DoesNotContain(c[1].SeenNow, m => m.RequestId == id);
        await Ready(c);
        var next = await c[1].Next(m => m.Type == GameMsg.SC_GAME_INFO && m.RequestId == id);
        Assert.Equal("700", Balance(next, 2));
        Assert.Equal(2, next.Int("status"));
        foreach (var x in c) await x.Send(new { type = 21010, request_id = x.NextRequestId(), data = (object?)null });
        await GameSocketTests.WaitUntil(() => server.Wallet.Settlements.Count == 2);
        foreach (var x in c) await x.DisposeAsync();
        Assert.Equal(0, server.Wallet.TotalDelta, 6);
    }

    [Fact]
    public async Task BotsTakeAPersonsTimeAtTheNormalTimeScale()
    {
        var clock = new ManualClock();
        await using var server = await GameServer.Start(o => { o.Clock = clock; o.TimeScale = 1; o.BotsPerTable = 3; o.TurnGrace = TimeSpan.FromSeconds(2); });
        await using var c = await server.Join(1, server.Enter(1));
        await c.Next(GameMsg.SC_GAME_INFO);
        await c.Send(new { type = 10013, user_id = 1 });
        await c.Next(GameMsg.SC_GAME_START_COUNT);
        for (int i = 0; i < 300; i++) clock.Advance(TimeSpan.FromSeconds(0.1));   // half a minute at the table; the player never acts
        await GameSocketTests.WaitUntil(() => c.SeenNow.Count(m => m.Type == GameMsg.SC_GAME_OPERATION) >= 4);
        await c.Drain(TimeSpan.FromMilliseconds(200));

        var frames = c.SeenNow;
        var botTurns = frames.Select((m, i) => (m, i)).Where(x => x.m.Type == GameMsg.SC_GAME_HANDLE_PLAYER
            && x.m.Data.GetProperty("player").EnumerateArray().First(p => p.GetProperty("seat").GetInt32() == x.m.Int("index"))
                .GetProperty("user_id").GetInt64() < 0).ToList();
        Assert.NotEmpty(botTurns);
        foreach (var (turn, i) in botTurns)
        {
            if (frames.Skip(i + 1).FirstOrDefault(m => m.Type == GameMsg.SC_GAME_OPERATION) is not { } echo) continue; // still thinking

            Assert.InRange(echo.Time - turn.Time, 1, 4);                  // 1.5 to 3.5 s of thought, never within one second
        }
    }
}
