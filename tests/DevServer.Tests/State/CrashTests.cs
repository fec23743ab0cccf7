using System.Globalization;
using System.Text.Json;
using DevServer.Game;
using DevServer.Tests.Game;
using DevServer.Tests.Http;
using static DevServer.Tests.Http.TestApi;

namespace DevServer.Tests.State;

/// <summary>The server as a process of its own, killed with SIGKILL at chosen points of a hand, then
/// started again on the same database: it opens, the unfinished hand is void and its bets are back
/// with their owner, every balance equals its ledger, no hand is settled twice, and the player's
/// stored token still logs in.</summary>
public class CrashTests
{
    static readonly DevServerOptions Settings = DevServerOptions.Load(useEnvironment: false);

    public enum KillPoint { BeforeTheBlinds, MidStreet, DuringTheSettlement }

    sealed record Seated(TestApi Api, TestClient Game, long UserId, long Chips, int Seat);

    /// <summary>A new guest sits down in the first chip room (3 bots) and says it is ready.</summary>
    static async Task<Seated> SitDown(ServerProcess server, string udid)
    {
        var api = new TestApi(server.ApiUrl, Settings.SigningKey);
        var login = await api.GuestLogin(udid);
        long id = (long)login["user_id"]!;
        long chips = (long)login["balance"]!["chips"]!;
        var start = await api.Post("game/start", F(("game_id", DevServer.Http.HallConfig.TexasGameId.ToString(CultureInfo.InvariantCulture)), ("room_id", "11")));
        Assert.Equal(0, Code(start));
        var game = await TestClient.Connect(new Uri((string)start["data"]!["ws_address"]!), id, autoAck: true);
        await game.Send(new { type = 5001, data = new { authorization = (string)start["data"]!["authorization"]! } });
        var info = await game.Next(GameMsg.SC_GAME_INFO);
        int seat = info.Data.GetProperty("users").EnumerateArray().First(u => u.GetProperty("user_id").GetInt64() == id).GetProperty("seat").GetInt32();
        await game.Send(new { type = 10013, user_id = id });
        return new Seated(api, game, id, chips, seat);
    }

    static JsonElement Own(Msg turn, long user) =>
        turn.Data.GetProperty("player").EnumerateArray().First(p => p.GetProperty("user_id").GetInt64() == user);

    /// <summary>Calls whatever is bet (so money moves), checks otherwise, until the hand's result; stops
    /// early, after its own first action, when <paramref name="stopAfterOwnAction"/>.</summary>
    static async Task<Msg?> PlayCalling(Seated p, bool stopAfterOwnAction = false)
    {
        while (true)
        {
            var m = await p.Game.Next(x => x.Type is GameMsg.SC_GAME_HANDLE_PLAYER or GameMsg.SC_GAME_RESULT);
            if (m.Type == GameMsg.SC_GAME_RESULT) return m;
            if (m.Int("index") != p.Seat) continue;
            double toCall = m.Num("max_bet_on") - Own(m, p.UserId).GetProperty("bet_on").GetDouble();
            string id = await p.Game.Act(toCall > 0 ? GameHandle.Operate_Call : GameHandle.Operate_Check);
            if (!stopAfterOwnAction) continue;
            await p.Game.Next(x => x.RequestId == id);   // the table took it
            return null;
        }
    }

    static long Net(Msg result, long user) =>
        (long)Math.Round(result.Data.GetProperty("game_result").GetProperty(user.ToString(CultureInfo.InvariantCulture)).GetDouble());

    [Theory]
    [InlineData(KillPoint.BeforeTheBlinds)]
    [InlineData(KillPoint.MidStreet)]
    [InlineData(KillPoint.DuringTheSettlement)]
    public async Task AKillInAHandLosesNoChipAndSettlesNothingTwice(KillPoint point)
    {
        using var folder = new DataFolder();
        var file = folder.File();
        string udid = "dev-" + Guid.NewGuid().ToString("N");
        var stall = point == KillPoint.DuringTheSettlement ? new[] { ("StallHandSettlementSeconds", "120") } : [];
        long expected;
        int settled = 0;
        string token;
        using (var first = await ServerProcess.Start(file, stall))
        {
            var p = await SitDown(first, udid);
            token = p.Api.Token!;
            expected = p.Chips;
            switch (point)
            {
                case KillPoint.BeforeTheBlinds:
                    await p.Game.Next(GameMsg.SC_GAME_START_COUNT);
                    break;
                case KillPoint.MidStreet:
                    // A whole hand first (it is settled), then the next one is cut after the player's call
                    // (a hand that the others folded before the player's turn is finished and counted too).
                    var result = await PlayCalling(p);
                    while (result != null)
                    {
                        expected += Net(result, p.UserId);
                        settled++;
                        await p.Game.Send(new { type = 10013, user_id = p.UserId });
                        await p.Game.Next(GameMsg.SC_GAME_GAME_START);
                        result = await PlayCalling(p, stopAfterOwnAction: true);
                    }
                    break;
                case KillPoint.DuringTheSettlement:
                    await PlayCalling(p);
                    await first.WaitFor("settling hand");          // inside its transaction, before the commit
                    break;
            }
            first.Kill();
            await p.Game.DisposeAsync();
        }
        Assert.Empty(DataFolder.Audit(file));

        using (var second = await ServerProcess.Start(file))
        {
            using var api = new TestApi(second.ApiUrl, Settings.SigningKey) { Token = token };
            var auto = await api.Post("user/auto_login", F(("udid", udid), ("version", "23")));
            Assert.Equal(0, Code(auto));
            Assert.Equal(expected, (long)auto["data"]!["balance"]!["chips"]!);
            Assert.Equal("", (string)auto["data"]!["ws_info"]!["ws_address"]!);       // the table is gone with the old run
            if (point != KillPoint.BeforeTheBlinds)
                Assert.Contains("1 hand(s) of the last run did not finish", second.Output);
            second.Kill();
        }
        Assert.Empty(DataFolder.Audit(file));
        Assert.Equal(0L, DataFolder.Scalar(file, "SELECT COUNT(*) FROM hands WHERE state = 'open'"));
        if (point == KillPoint.BeforeTheBlinds) return;
        // The cut hand is void, with a ledger row for the player and no result.
        var cut = (string)DataFolder.Scalar(file, "SELECT hand_id FROM hands WHERE state = 'void'")!;
        Assert.Equal(1L, DataFolder.Scalar(file, $"SELECT COUNT(*) FROM ledger WHERE ref = '{cut}' AND reason = 'hand_void'"));
        Assert.Equal(0L, DataFolder.Scalar(file, $"SELECT COUNT(*) FROM ledger WHERE ref = '{cut}' AND reason = 'hand'"));
        Assert.Equal((long)settled, DataFolder.Scalar(file, "SELECT COUNT(*) FROM hands WHERE state = 'settled'"));
    }

    [Fact]
    public async Task ASecondServerADamagedFileAndANewerSchemaAreRefusedByTheProgram()
    {
        using var folder = new DataFolder();
        var file = folder.File();
        using (var first = await ServerProcess.Start(file))
        {
            var (code, output) = await ServerProcess.Refused(file);
            Assert.Equal(4, code);
            Assert.Contains($"the database {file} is in use by another server", output);
            first.Kill();
        }
        var garbage = folder.File("garbage.db");
        File.WriteAllText(garbage, "not a database, only words");
        var refused = await ServerProcess.Refused(garbage);
        Assert.Equal(5, refused.Code);
        Assert.Contains(garbage, refused.Output);
        Assert.Equal("not a database, only words", File.ReadAllText(garbage));
        Assert.DoesNotContain("Exception", refused.Output);

        var newer = folder.File("newer.db");
        var bytes = StorageTests.Newer(newer);
        refused = await ServerProcess.Refused(newer);
        Assert.Equal(6, refused.Code);
        Assert.Contains($"the database {newer} was written by a newer server (schema 99", refused.Output);
        Assert.Equal(bytes, File.ReadAllBytes(newer));
    }
}
