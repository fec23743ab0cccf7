/*
 * Checks the HTTP API of a running server: guest and automatic login, request signing, error
 * codes, hall configuration, the upgrade answer, table entry and the fault hooks. Each test takes
 * its own TestApi from the fixture, usually logs in a guest with a fresh udid, and compares the
 * reply's code and data with the server's options or state. The server is shared by the whole
 * class, so a test that changes a server-wide setting puts it back in a finally block.
 */
using System.Text.Json.Nodes;
using static DevServer.Tests.Http.TestApi;

namespace DevServer.Tests.Http;

public class ApiTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private readonly RunningDevServer server = fixture.Server;

    /// <summary>
    /// The same udid leads back to the same account, so a random one keeps each test's balance and
    /// table apart from the others on the shared server.
    /// </summary>
    private static string NewUdid() => "dev-" + Guid.NewGuid().ToString("N");

    private static (string, string)[] LoginFields(string udid) => F(("udid", udid), ("version", "23"));

    [Fact]
    public async Task GuestLoginThenAutoLoginWithStoredToken()
    {
        using var api = fixture.Client();
        var udid = NewUdid();
        var guest = await api.GuestLogin(udid);
        long id = (long)guest["user_id"]!;
        Assert.StartsWith("ws://127.0.0.1:", (string)guest["centerWsUrl"]!);
        Assert.EndsWith("/hall", (string)guest["centerWsUrl"]!);
        Assert.False(string.IsNullOrEmpty((string?)guest["centerWsToken"]));
        Assert.Equal(server.Options.GuestChips, (long)guest["balance"]!["chips"]!);
        Assert.Equal("50.00", (string)guest["balance"]!["money"]!);
        Assert.Equal("", (string)guest["ws_info"]!["ws_address"]!);
        Assert.Equal(1, (int)guest["is_first_login"]!);

        // the same device gets the same account back
        using var again = fixture.Client();
        Assert.Equal(id, (long)(await again.GuestLogin(udid))["user_id"]!);
        // The automatic login goes out with the token of the latest guest login, and its reply
        // must then bring a different one.
        api.Token = again.Token;

        var auto = await api.Post("user/auto_login", LoginFields(udid));
        Assert.Equal(0, Code(auto));
        Assert.Equal(id, (long)auto["data"]!["user_id"]!);
        Assert.Equal(0, (int)auto["data"]!["is_first_login"]!);
        Assert.True((long)auto["time"]! > 1_700_000_000);
        var fresh = (string)auto["data"]!["authorization"]!;
        Assert.NotEqual(again.Token, fresh);

        // the login replaced the token: the previous one is stale now
        var stale = await api.Get("common/configs", []);
        Assert.Equal(1005, Code(stale));
        Assert.Null(stale["data"]);
        api.Token = fresh;
        // The same call that was just refused now passes, so the token alone made the difference.
        Assert.Equal(0, Code(await api.Get("common/configs", [])));
    }

    [Fact]
    public async Task SignatureIsCheckedOnEveryCall()
    {
        using var api = fixture.Client();
        await api.GuestLogin(NewUdid());

        // The tamper function gets the correct signature and swaps its first character: "a1…"
        // becomes "b1…", and any other start becomes "a". The result therefore differs from the
        // correct one whatever that was.
        var flipped = await api.Post("game/start", F(("game_id", "2"), ("room_id", "11")),
            tamper: s => (s[0] == 'a' ? "b" : "a") + s[1..]);
        Assert.Equal(1001, Code(flipped));
        Assert.False(string.IsNullOrEmpty((string?)flipped["message"]));

        // unauthorized endpoints are signed without the token
        var guestFields = F(("udid", NewUdid()), ("distinct_id", ""), ("language", "en"), ("device_info", ""), ("version", "23"), ("is_delete_old", "0"));
        // The fields are the right ones and only the signature differs, as it is made with the
        // token included on an endpoint that expects it left out.
        var withToken = await api.Post("user/guest", guestFields, auth: false, tamper: _ => api.Sign(api.Params(guestFields), true));
        Assert.Equal(1001, Code(withToken));

        // an authorized GET signed without the token
        var token = api.Token;
        api.Token = null;
        // Without a token the answer is 1005, the code a stale token gets, and not the signature
        // error 1001.
        var missing = await api.Get("common/configs", []);
        Assert.Equal(1005, Code(missing));
        // Restores the client's token after the call without one.
        api.Token = token;
    }

    [Fact]
    public async Task SignedValuesFollowTheWire()
    {
        using var api = fixture.Client();
        await api.GuestLogin(NewUdid());

        // GET values travel unencoded: a "+" is a plus, not a space
        api.TimeZone = "Etc/GMT+3";
        // If the plus in the time zone were read as a space on one side only, the two signatures
        // would differ and the code would be 1001 instead of 0.
        Assert.Equal(0, Code(await api.Get("common/configs", [])));

        // a POST extra pair is signed with "&" as "%26" and sent unchanged
        var guestFields = F(("udid", NewUdid()), ("distinct_id", ""), ("language", "en"), ("device_info", ""), ("version", "23"), ("is_delete_old", "0"));
        Assert.Equal(0, Code(await api.Post("user/guest", guestFields, auth: false, extra: [("note", "a&b")])));
        // The counterpart to the call above: the same pair signed with its raw "&" must be
        // refused, which shows that the escaped form is really required.
        Assert.Equal(1001, Code(await api.Post("user/guest", guestFields, auth: false,
            extra: [("note", "a&b")], tamper: _ => api.Sign([.. api.Params(guestFields), new("note", "a&b")], false))));
    }

    /// <summary>The hall's room tabs show the stakes groups' names as the server sends them: in the request's language.</summary>
    [Fact]
    public async Task TheRoomsGroupAndRoomNamesAreInTheRequestsLanguage()
    {
        using var api = fixture.Client();
        await api.GuestLogin(NewUdid());
        // Fetches the configuration anew on each call, so the names follow whatever api.Language
        // holds at that moment. Only the first game in the list is read.
        async Task<List<(string Group, string Name)>> Rooms()
        {
            var reply = await api.Get("common/configs", []);
            Assert.Equal(0, Code(reply));
            return reply["data"]!["game_list"]![0]!["room_config_list"]!.AsArray()
                .Select(r => ((string)r!["group_name"]!, (string)r["name"]!)).ToList();
        }
        var english = await Rooms();
        Assert.Contains(("Novice", "Novice 50/100"), english);
        api.Language = "pt-BR";
        var portuguese = await Rooms();
        // The language may change the names but not the number of rooms.
        Assert.Equal(english.Count, portuguese.Count);
        Assert.Contains(("Iniciante", "Iniciante 50/100"), portuguese);
        Assert.Contains(("Avançado", "Avançado 500/1K"), portuguese);
        Assert.Contains(("Ouro", "Ouro 2/4"), portuguese);
    }

    [Fact]
    public async Task RequestErrors()
    {
        using var api = fixture.Client();
        // An unknown path gives 1107. A known path called with the wrong method, an empty udid or
        // a room_id that isn't a number gives 1004.
        Assert.Equal(1107, Code(await api.Get("no/such", [], auth: false)));
        Assert.Equal(1004, Code(await api.Get("user/guest", [], auth: false)));
        Assert.Equal(1004, Code(await api.Post("user/guest", F(("udid", "")), auth: false)));
        // game/start is an authorized call, so a login comes first; otherwise the missing token
        // could be reported instead of the bad room_id.
        await api.GuestLogin(NewUdid());
        Assert.Equal(1004, Code(await api.Post("game/start", F(("game_id", "2"), ("room_id", "eleven")))));
    }

    [Fact]
    public async Task HallConfigurationAndFeatureConfigs()
    {
        using var api = fixture.Client();
        await api.GuestLogin(NewUdid());
        var cfg = (JsonObject)(await api.Get("common/configs", []))["data"]!;
        var game = cfg["game_list"]![0]!;
        Assert.Equal(2, (int)game["id"]!);
        var rooms = game["room_config_list"]!.AsArray();
        // Both room types must be on offer, since the entry check treats money rooms and chip
        // rooms differently.
        Assert.Contains(rooms, r => (int)r!["room_type"]! == 0);
        Assert.Contains(rooms, r => (int)r!["room_type"]! == 1);
        // Every room needs a real range between lowest and highest entry, and the lowest must
        // cover 20 small blinds: a small blind of 50 calls for a minimum of at least 1,000.
        foreach (var r in rooms)
        {
            var ext = r!["ext_info"]!;
            Assert.True((double)ext["enter_room_min"]! < (double)ext["enter_room_max"]!);
            Assert.True((double)ext["small_blind"]! * 20 <= (double)ext["enter_room_min"]!);
        }
        Assert.Equal(1, (int)cfg["ext_config"]!["is_open_vip"]!);

        var sign = (await api.Get("sign/config", []))["data"]!;
        Assert.Equal(7, sign["config"]!.AsArray().Count);
        // The account was made a moment ago, so it stands at day 1 of the seven.
        Assert.Equal(1, (int)sign["info"]!["now_operate_day"]!);
        Assert.Equal(10, (await api.Get("turn/config", []))["data"]!["config"]!.AsArray().Count);
        Assert.Equal(0, Code(await api.Get("card/config", [])));
        // A new account's mailbox holds its welcome mail.
        Assert.NotEmpty((await api.Get("message/list", []))["data"]!.AsArray());
    }

    [Fact]
    public async Task VersionGateAnswersTheConfiguredType()
    {
        using var api = fixture.Client();
        var fields = F(("version", "23"), ("udid", ""));
        var r = await api.Get("common/upgrade", fields, auth: false);
        Assert.Equal(0, Code(r));
        Assert.Equal(server.Options.UpgradeType, (int)r["data"]!["upgrade"]!);
        // Set on the running server, so the very next request must show it without a restart.
        server.Upgrade.Type = 2;
        try
        {
            Assert.Equal(2, (int)(await api.Get("common/upgrade", fields, auth: false))["data"]!["upgrade"]!);
        }
        finally
        {
            // Other tests share this server and would otherwise go on seeing type 2, even after a
            // failed assertion here.
            server.Upgrade.Type = server.Options.UpgradeType;
        }
    }

    [Fact]
    public async Task GameStartSeatsThePlayerAndTheLoginNamesTheTable()
    {
        using var api = fixture.Client();
        var udid = NewUdid();
        long id = (long)(await api.GuestLogin(udid))["user_id"]!;

        // An unknown room in a known game and a known room under an unknown game both count as not
        // found.
        Assert.Equal(1107, Code(await api.Post("game/start", F(("game_id", "2"), ("room_id", "99")))));
        Assert.Equal(1107, Code(await api.Post("game/start", F(("game_id", "3"), ("room_id", "11")))));

        var start = await api.Post("game/start", F(("game_id", "2"), ("room_id", "11")));
        Assert.Equal(0, Code(start));
        var ws = (string)start["data"]!["ws_address"]!;
        // Authority is host plus port, so the table socket must be served at the same address as
        // the hall socket and differ only in path.
        Assert.Equal(new Uri(server.HallUrl).Authority, new Uri(ws).Authority);
        Assert.EndsWith("/game", ws);
        Assert.Equal(id, (long)start["data"]!["user_id"]!);
        // The server's own record of the seat; its token is the yardstick for the start reply, the
        // repeated start and the login below.
        var ticket = server.Tables.RunningTable(id)!;
        Assert.Equal(ticket.Token, (string)start["data"]!["authorization"]!);

        // seated at 11: another room is refused, the same room gives the same seat
        Assert.Equal(822, Code(await api.Post("game/start", F(("game_id", "2"), ("room_id", "21")))));
        Assert.Equal(ticket.Token, (string)(await api.Post("game/start", F(("game_id", "2"), ("room_id", "11"))))["data"]!["authorization"]!);

        // A login while seated names the running table with address, room and token, whereas a
        // fresh guest gets an empty ws_address.
        var auto = (await api.Post("user/auto_login", LoginFields(udid)))["data"]!;
        Assert.Equal(ws, (string)auto["ws_info"]!["ws_address"]!);
        Assert.Equal(11, (int)auto["ws_info"]!["room_id"]!);
        Assert.Equal(ticket.Token, (string)auto["ws_info"]!["authorization"]!);
    }

    /// <summary>
    /// Room 21 adds money and bonus and ignores chips: 9.99 + 0 is refused despite 200,000 chips,
    /// while 5 + 5 = 10 is enough with none. Room 11 looks at chips, where 1,999 fails and 2,000
    /// passes, so the minimum itself is accepted.
    /// </summary>
    [Theory]
    [InlineData(21, 9.99, 0.0, 200_000L, 821)] // VIP: money plus bonus below the entry
    [InlineData(21, 5.0, 5.0, 0L, 0)]          // VIP: money plus bonus reach it
    [InlineData(11, 0.0, 0.0, 1_999L, 821)]    // chips below the entry
    [InlineData(11, 0.0, 0.0, 2_000L, 0)]
    public async Task GameStartChecksTheEntryAmount(int room, double money, double bonus, long chips, int code)
    {
        using var api = fixture.Client();
        long id = (long)(await api.GuestLogin(NewUdid()))["user_id"]!;
        // Replaces the guest's starting balance, which would otherwise decide the outcome in every
        // case.
        server.SetBalance(id, money, bonus, chips);
        Assert.Equal(code, Code(await api.Post("game/start", F(("game_id", "2"), ("room_id", room.ToString())))));
    }

    [Fact]
    public async Task FaultHooksRefuseAndHang()
    {
        using var api = fixture.Client();
        await api.GuestLogin(NewUdid());
        // The hooks act on the server by path and not on one client, hence the clearing in the
        // finally block.
        server.Faults.Refuse("game/start", 824, "closed for tests");
        server.Faults.Hang("turn/config");
        try
        {
            var refused = await api.Post("game/start", F(("game_id", "2"), ("room_id", "11")));
            Assert.Equal(824, Code(refused));
            Assert.Equal("closed for tests", (string)refused["message"]!);

            // A hanging endpoint never answers by itself, so the client gives up after half a
            // second. ThrowsAny also accepts TaskCanceledException, a subclass of the expected
            // type.
            using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(500));
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => api.Get("turn/config", [], cancel: cancel.Token));
        }
        finally
        {
            server.Faults.ClearAll();
        }
        // Once the hooks are cleared, the endpoint that hung answers normally again.
        Assert.Equal(0, Code(await api.Get("turn/config", [])));
    }
}
