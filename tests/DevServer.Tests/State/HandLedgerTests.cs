using System.Globalization;
using DevServer.Game;
using DevServer.Tests.Game;
using DevServer.Tests.Http;
using static DevServer.Tests.Http.TestApi;

namespace DevServer.Tests.State;

/// <summary>Hands at a table of two players and three bots, on a database file: the hand is settled once
/// for the seats still at the table, the one who left in the middle was settled when leaving, and
/// what the database holds is what the server holds.</summary>
public class HandLedgerTests
{
    [Fact]
    public async Task AHandIsSettledOnceForItsSeatsAndALeaverWhenLeaving()
    {
        using var folder = new DataFolder();
        var file = folder.File();
        var options = DevServerOptions.Load(useEnvironment: false);
        options.Port = 0;
        options.DataFile = file;
        options.GameTimeScale = 0.25;
        options.BotDelaySeconds = 0.05;
        options.BotDelaySpreadSeconds = 0.05;
        var users = new List<long>();
        await using (var server = await DevServerApp.StartAsync(options))
        {
            var players = new List<(TestApi Api, TestClient Game, long Id, int Seat)>();
            foreach (var udid in new[] { "dev-a-" + Guid.NewGuid().ToString("N"), "dev-b-" + Guid.NewGuid().ToString("N") })
            {
                var api = new TestApi(server.ApiUrl, server.Options.SigningKey);
                long id = (long)(await api.GuestLogin(udid))["user_id"]!;
                var start = (await api.Post("game/start", F(("game_id", DevServer.Http.HallConfig.TexasGameId.ToString(CultureInfo.InvariantCulture)), ("room_id", "11"))))["data"]!;
                var game = await TestClient.Connect(new Uri((string)start["ws_address"]!), id, autoAck: true);
                await game.Send(new { type = 5001, data = new { authorization = (string)start["authorization"]! } });
                var info = await game.Next(GameMsg.SC_GAME_INFO);
                int seat = info.Data.GetProperty("users").EnumerateArray().First(u => u.GetProperty("user_id").GetInt64() == id).GetProperty("seat").GetInt32();
                players.Add((api, game, id, seat));
                users.Add(id);
            }
            foreach (var p in players) await p.Game.Send(new { type = 10013, user_id = p.Id });
            foreach (var p in players) await p.Game.Next(GameMsg.SC_GAME_GAME_START);

            // The first player leaves in the middle of the hand; the second plays it to its result.
            var (a, b) = (players[0], players[1]);
            await a.Game.Send(new { type = 21010, request_id = a.Game.NextRequestId(), data = (object?)null });
            while (true)
            {
                var m = await b.Game.Next(x => x.Type is GameMsg.SC_GAME_HANDLE_PLAYER or GameMsg.SC_GAME_RESULT);
                if (m.Type == GameMsg.SC_GAME_RESULT) break;
                if (m.Int("index") == b.Seat) await b.Game.Act(GameHandle.Operate_Call);
            }
            await b.Game.Send(new { type = 21010, request_id = b.Game.NextRequestId(), data = (object?)null });
            await GameSocketTests.WaitUntil(() => server.Tables.RunningTable(b.Id) == null);
            await server.FlushData();
            // What the server holds in memory is what the database holds.
            foreach (var id in users)
                Assert.Equal(server.State.Balances(id).chips, (long)server.State.Db.Read(c => DevServer.State.Database.Scalar(c, null, $"SELECT chips FROM accounts WHERE user_id = {id}"))!);
            foreach (var p in players) { await p.Game.DisposeAsync(); p.Api.Dispose(); }
        }
        Assert.Empty(DataFolder.Audit(file));
        Assert.Equal(0L, DataFolder.Scalar(file, "SELECT COUNT(*) FROM hand_seats WHERE settled = 0"));
        var hand = (string)DataFolder.Scalar(file, "SELECT hand_id FROM hands WHERE state = 'settled'")!;
        Assert.Equal(2L, DataFolder.Scalar(file, $"SELECT COUNT(*) FROM hand_seats WHERE hand_id = '{hand}'"));
        // The two players sat at one table, and each has at most one result row of the hand (none when it cost nothing).
        foreach (var id in users)
            Assert.InRange((long)DataFolder.Scalar(file, $"SELECT COUNT(*) FROM ledger WHERE ref = '{hand}' AND user_id = {id}")!, 0, 1);
    }
}
