/*
 * Feeds the client broken, impossible or oversized input over HTTP, the game socket and the hall
 * socket, and checks that it refuses the input, tells the player or caller once, and keeps its
 * logs short. The HTTP tests send through NetManager to a small loopback server that returns
 * prepared bodies. The game socket tests push text into a fake transport and advance the engine by
 * hand, then look at what listeners received, what was acknowledged and what was logged. The hall
 * socket tests run a real WebSocket server on loopback. Much of the state lies in singletons and
 * static members, so the constructors prepare it before a test acts.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Client.Tests.Accounts;
using Client.Tests.Core;
using Client.Tests.Net.Game;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.Table;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Client.Tests.Net;

/// <summary>A loopback HTTP server that answers every request with the body the test gives for its path.</summary>
sealed class CannedHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so test classes can run side by side; Root reads
    /// the chosen port back.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Keys are paths without the leading /api/ and without the query, such as "test/reply". A test
    /// sets its body before it sends the request, and Answer looks it up on a pool thread.
    /// </summary>
    public readonly Dictionary<string, string> Bodies = new(StringComparer.Ordinal);
    /// <summary>
    /// Sent for a path that has no body of its own. The code is 1, and these tests use 0 for
    /// success, so an unexpected request is not mistaken for a good reply.
    /// </summary>
    public string Default = "{\"code\":1,\"message\":\"\"}";
    /// <summary>The request lines received (method, path and query).</summary>
    public readonly List<string> Requests = new();

    public CannedHttpServer()
    {
        // Listening has to begin before the constructor returns, because the port in Root is
        // settled by Start and the test class reads Root at once.
        listener.Start();
        _ = Task.Run(Loop);
    }

    public string Root => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/api/";

    /// <summary>
    /// Gives each connection its own task, so a slow client does not hold up the next. Cancelling
    /// or stopping the listener makes the pending accept throw, and that is the normal way out of
    /// the loop.
    /// </summary>
    async Task Loop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Answer(client));
        }
    }

    async Task Answer(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            // One byte at a time stops the reading exactly at the blank line that ends the request
            // head, or when the client closes. A request body is left unread, since the answer
            // depends on the path alone.
            var buf = new byte[1];
            while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(buf) == 1) head.Append((char)buf[0]);
            // The second word of the request line, for example /api/test/clock?timestamp=5. This
            // target is what goes into Requests, query included; the method is not kept.
            var target = head.ToString().Split(' ')[1];
            lock (Requests) Requests.Add(target);
            var path = target.Split('?')[0];
            string body;
            lock (Bodies) body = Bodies.TryGetValue(path.Replace("/api/", ""), out var b) ? b : Default;
            var bytes = Encoding.UTF8.GetBytes(body);
            // The status is 200 for every body, so a refusal is expressed by the code inside the
            // JSON. The length counts UTF-8 bytes and not characters, which matters once a body
            // holds a letter outside ASCII.
            var header = $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(header));
            await stream.WriteAsync(bytes);
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}

/// <summary>HTTP replies a broken or hostile server may send: each ends in exactly one outcome.</summary>
public class HostileReplyTests : AccountsTestBase, IDisposable
{
    readonly CannedHttpServer server;

    public HostileReplyTests() : this(new CannedHttpServer()) { }
    /// <summary>
    /// The server must exist before the base constructor runs, as that needs its address. The
    /// public constructor creates it and passes it here, where the base gets the address and the
    /// field keeps the server for the tests and Dispose.
    /// </summary>
    HostileReplyTests(CannedHttpServer s) : base(s.Root) => server = s;

    /// <summary>
    /// The flag says whether the success handler is the expected outcome. Valid JSON is not enough:
    /// a repeated member, a root that is no object, and a missing or fractional code all count as
    /// failures. A code given as the text "0" is accepted like the number 0, and size alone, here
    /// three million characters, is no reason to refuse.
    /// </summary>
    public static TheoryData<string, string, bool> Replies() => new()
    {
        { "lone surrogate in a text", "{\"code\":0,\"data\":{\"name\":\"\\ud800\"}}", false },
        { "lone surrogate in a member name", "{\"code\":0,\"data\":{\"\\udc00x\":1}}", false },
        { "a member twice", "{\"code\":0,\"data\":{\"a\":1,\"a\":2}}", false },
        { "an array", "[1,2,3]", false },
        { "a bare text", "\"ok\"", false },
        { "no code", "{\"data\":{}}", false },
        { "code of the wrong kind", "{\"code\":{\"x\":1},\"data\":{}}", false },
        { "code as a fraction", "{\"code\":0.5}", false },
        { "truncated", "{\"code\":0,\"data\":{\"a\":[1,2", false },
        { "nested beyond the depth limit", "{\"code\":0,\"data\":" + new string('[', 100) + new string(']', 100) + "}", false },
        { "refusal with a message of the wrong kind", "{\"code\":1004,\"message\":[1]}", false },
        { "code as text", "{\"code\":\"0\",\"data\":{}}", true },
        { "huge but well formed", "{\"code\":0,\"data\":{\"pad\":\"" + new string('x', 3_000_000) + "\"}}", true },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Every_reply_ends_in_exactly_one_outcome(string what, string body, bool success)
    {
        server.Bodies["test/reply"] = body;
        var api = new HttpData("test/reply", ERequestType.Get, false, false) { baseUrl = server.Root };
        int suc = 0, fail = 0;
        NetManager.Instance.SendMessage(api, null, _ => suc++, _ => fail++);
        Until(() => suc + fail > 0, what + ": an outcome", 10);
        // The first outcome has arrived by now; the extra time lets a wrongly repeated one arrive
        // too, which the comparison of both counters would then show.
        Idle(0.2);
        Assert.Equal((success ? 1 : 0, success ? 0 : 1), (suc, fail));
        Assert.Equal(0, NetManager.Instance.InFlight);
        // The limit is far below the three million characters of the largest body, so a log line
        // that quoted a whole reply would fail here.
        Assert.All(Logs, l => Assert.True(l.text.Length < 8_000, what + ": a log line of " + l.text.Length + " chars"));
    }

    [Fact]
    public void A_refusal_of_a_request_stamped_far_from_the_servers_clock_is_sent_once_more_with_the_servers_time()
    {
        long serverNow = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 2 * 3600; // the device runs two hours behind
        // The server gives this same refusal to every attempt, so the corrected request is refused
        // as well. That shows that the retry happens once and does not go round in a loop.
        server.Bodies["test/clock"] = "{\"code\":1004,\"message\":\"the request's time is too far from the server's clock\",\"time\":" + serverNow + "}";
        var api = new HttpData("test/clock", ERequestType.Get, false, false) { baseUrl = server.Root };
        // No handlers are passed, so the dialog is the sign that the exchange has ended; it is
        // awaited before the requests are counted.
        NetManager.Instance.SendMessage(api, null, null, null);
        Until(() => Dialogs.Count > 0, "the refusal", 10);
        Idle(0.2);
        // Cuts the number out between "timestamp=" and the next '&' of a request target, or the
        // end of the target if none follows.
        long Stamp(string target) => long.Parse(target.Split("timestamp=")[1].Split('&')[0], System.Globalization.CultureInfo.InvariantCulture);
        List<long> stamps;
        lock (server.Requests) stamps = server.Requests.Select(Stamp).ToList();
        // Refused once for its time, the request goes again stamped with the server's time; refused
        // again, the player reads why in the player's language, not the server's text.
        Assert.Equal(2, stamps.Count);
        // The two clocks differ by 7200 seconds, so a tolerance of 60 absorbs a slow test run and
        // still tells the device's time from the server's.
        Assert.True(Math.Abs(stamps[0] - (serverNow - 7200)) < 60, "the first stamp is the device's");
        Assert.True(Math.Abs(stamps[1] - serverNow) < 60, "the second stamp is the server's time");
        Assert.Equal(NetManager.ClockTextKey, Assert.Single(Dialogs).TextKey);
        // Later requests carry the corrected time from the start.
        Assert.True(Math.Abs(new HttpReqBaseData().timestamp - serverNow) < 60);
    }

    [Fact]
    public void A_success_handler_that_breaks_reaches_the_failure_path_once_and_the_player()
    {
        server.Bodies["test/reply"] = "{\"code\":0,\"data\":{}}";
        var api = new HttpData("test/reply", ERequestType.Get, false, false) { baseUrl = server.Root };
        var failures = new List<JsonObject>();
        // The reply itself is good and it is the handler that throws, so the failure handler must
        // be called after the success handler has already begun. The code it receives marks an
        // error on the client's side, not a refusal by the server.
        NetManager.Instance.SendMessage(api, null, _ => throw new InvalidOperationException("broken handler"), failures.Add);
        Until(() => failures.Count > 0, "the failure after the broken handler", 10);
        Idle(0.2);
        Assert.Single(failures);
        Assert.Equal(HttpErrorCode.E_Client_Error, (int)failures[0]["code"]!);
        Assert.True(NetManager.IsClientError(failures[0]), "the caller is not told that the player was");
        Assert.Single(Dialogs, d => d.TextKey == NetManager.BadReplyTextKey);
    }

    [Fact]
    public void A_login_reply_with_a_bad_escape_fails_the_login_and_one_with_impossible_balances_keeps_them_out()
    {
        DataMgr.Create();
        int failed = 0, succeeded = 0;
        NetHttpMgr.OnLoginFail += _ => failed++;
        NetHttpMgr.OnLoginSuccess += () => succeeded++;
        // The token ends in half of a surrogate pair, which is no valid text. The login must fail
        // as a whole and not go on with a damaged token.
        server.Bodies["user/guest"] = "{\"code\":0,\"data\":{\"authorization\":\"tok\\ud800\",\"user_id\":42}}";
        NetHttpMgr.Instance.RQ_UC_Regist();
        Until(() => failed > 0, "the refused login reply", 10);
        Idle(0.2);
        Assert.Equal((1, 0), (failed, succeeded));

        // Each balance has one impossible member beside plausible ones: negative money, money NaN,
        // an infinite bonus, and chips of 1e30, which no 64-bit integer holds. One bad member must
        // keep out the whole balance, while the login itself succeeds.
        foreach (var balance in new[] { "{\"money\":\"-5\",\"bonus\":1,\"chips\":10}", "{\"money\":\"NaN\",\"bonus\":1,\"chips\":10}",
                                        "{\"money\":\"1\",\"bonus\":\"Infinity\",\"chips\":10}", "{\"money\":\"1\",\"bonus\":1,\"chips\":\"1e30\"}" })
        {
            // Starting values of 3 and 4 appear in none of the balances, so any member that was
            // taken over would show.
            UserDataMgr.Instance.money = 3; UserDataMgr.Instance.chips = 4;
            server.Bodies["user/guest"] = "{\"code\":0,\"data\":{\"authorization\":\"tok\",\"user_id\":42,\"balance\":" + balance + "}}";
            // The success counter runs on through the loop, so each round waits for it to pass its
            // earlier value and not for a fixed number.
            int before = succeeded;
            NetHttpMgr.Instance.RQ_UC_Regist();
            Until(() => succeeded > before, "the login with balance " + balance, 10);
            Assert.Equal((3.0, 4L), (UserDataMgr.Instance.money, UserDataMgr.Instance.chips));
            Assert.Equal(42L, UserDataMgr.Instance.UserID);
        }
        // One line for each of the four balances; the login refused earlier never got as far as
        // its balance.
        Assert.Equal(4, Logs.Count(l => l.text.Contains("login balance left out")));
    }

    /// <summary>
    /// Hides the base method, and because the class names IDisposable again, a call through the
    /// interface lands here. The base is torn down first, so the server is still there while the
    /// client side shuts down.
    /// </summary>
    public new void Dispose()
    {
        base.Dispose();
        server.Dispose();
    }
}

/// <summary>The game socket and the hall pushes under frames no honest server sends.</summary>
public class HostileFrameTests : CoreTestBase
{
    const long User = 7001;
    /// <summary>
    /// Filled by the listeners that the constructor registers, in order of delivery. A type without
    /// a listener leaves no entry, so its absence here proves nothing for such a type.
    /// </summary>
    readonly List<(int type, string text)> delivered = new();

    public HostileFrameTests()
    {
        Engine.Host.AddFrameHook(50, "frame functions", FramefuncManager.Update);
        // The list of transports is static and outlives a test. Enter takes its last entry, so
        // leftovers are cleared first.
        FakeTransport.Made.Clear();
        FakeTransport.FailConnects = false;
        LogUtils.isDebug = true;
        // Must be set before Enter, so that the game socket opens a fake transport and the address
        // given there is never dialled.
        WebSocketGame.TransportFactory = () => new FakeTransport();
        RequestID.UserId = () => User;
        NetDataReSendSys.Instance.InitAck();
        _ = SceneTexasPokerControl.Instance;
        // Game messages reach listeners as text, hall pushes as a parsed envelope, hence the
        // separate registration for type 5. The number 5004 is left out here; the test with ten
        // thousand ids adds it later, for its own purpose.
        foreach (var id in new[] { 5005, 10006, 10007, 10008, 10009, 10010, 10012, 21002, 21004, 21007, 21008 })
            MsgCenter.AddListener<string>(id, t => delivered.Add((id, t)));
        MsgCenter.AddListener<WebSocketMsgData>(5, _ => delivered.Add((5, "hall push")));
    }

    FakeTransport Enter()
    {
        WebSocketGame.Instance.Enter("ws://127.0.0.1:1/game", "secret-token", User);
        return FakeTransport.Made[^1];
    }

    /// <summary>
    /// Both data and rid go in unescaped, so data must be JSON already and rid may hold no quote or
    /// backslash. Without a rid the frame carries a null request_id, and the tests then expect no
    /// acknowledgement.
    /// </summary>
    static string Frame(int type, string data, string? rid = null) =>
        $"{{\"type\":{type},\"request_id\":{(rid == null ? "null" : "\"" + rid + "\"")},\"time\":0,\"data\":{data}}}";

    static int Acks(FakeTransport t) => t.Sent.Count(s => s.Contains("\"type\":5002"));

    const string Seated = "{\"status\":2,\"user_id\":%ID%,\"seat\":%SEAT%,\"balance\":\"100\"}";
    static string Users(params (long id, int seat)[] us) =>
        "{\"users\":[" + string.Join(",", us.Select(u => Seated.Replace("%ID%", u.id.ToString()).Replace("%SEAT%", u.seat.ToString()))) + "],\"players\":[]}";
    /// <summary>
    /// Builds n distinct cards: CardList(3) gives suit and rank 1/0, 2/1 and 3/2. Up to 13 cards
    /// the ranks stay within the deck, so a frame built from it is refused for its count and not
    /// for a bad card.
    /// </summary>
    static string CardList(int n) => "[" + string.Join(",", Enumerable.Range(0, n).Select(i => $"{{\"c\":{i % 4 + 1},\"n\":{i}}}")) + "]";

    /// <summary>
    /// The frames are well-formed JSON, and each breaks a rule of the table: too many players or
    /// cards, a seat taken twice or outside the table, or an amount that is negative or not finite.
    /// The entry amounts travel as one text joined by an underscore, such as "20_2000", so both
    /// halves need checking. The last row is a hall message that has no place on the game socket.
    /// </summary>
    public static TheoryData<string, int, string> ImpossibleFrames() => new()
    {
        { "six seated users", 10006, Users((1, 0), (2, 1), (3, 2), (4, 3), (5, 4), (6, 5)) },
        { "two users on one seat", 10006, Users((1, 0), (2, 0)) },
        { "a seat outside the table", 10006, Users((1, -1)) },
        { "a seated balance of NaN", 10006, "{\"users\":[{\"status\":2,\"user_id\":1,\"seat\":0,\"balance\":\"NaN\"}]}" },
        { "a board of six in the snapshot", 10006, "{\"users\":[],\"game_info\":{\"desk_card\":" + CardList(6) + "}}" },
        { "a board of six", 21004, "{\"cards\":" + CardList(6) + "}" },
        { "four hole cards", 10007, "{\"cards\":" + CardList(4) + "}" },
        { "three hole cards again", 10012, "{\"cards\":" + CardList(3) + "}" },
        { "a result board of eight", 10010, "{\"board_card\":" + CardList(8) + ",\"details\":[]}" },
        { "a negative small blind", 5005, "{\"ext_info\":{\"room_type\":1,\"enter_room_consume\":\"20_2000\",\"small_blind\":-999999999}}" },
        { "entry amounts NaN and Infinity", 5005, "{\"ext_info\":{\"room_type\":1,\"enter_room_consume\":\"NaN_Infinity\",\"small_blind\":1}}" },
        { "a negative entry minimum", 5005, "{\"ext_info\":{\"room_type\":1,\"enter_room_consume\":\"-20_2000\",\"small_blind\":1}}" },
        { "a negative blind", 21008, "{\"user_id\":\"1\",\"amount\":-1999999998}" },
        { "a dealt seat outside the table", 10008, "{\"seat\":9}" },
        { "a negative bet in a turn", 10009, "{\"max_bet_on\":-1,\"player\":[]}" },
        { "a negative action amount", 21002, "{\"user_id\":1,\"operation\":{\"type\":2,\"amount\":-50}}" },
        { "a hall push type", 5, "{\"name\":\"new_message\",\"value\":1}" },
    };

    [Theory]
    [MemberData(nameof(ImpossibleFrames))]
    public void Impossible_table_frames_are_refused_with_one_line_and_never_delivered(string what, int type, string data)
    {
        var t = Enter();
        t.Receive(Frame(type, data, "s1_1"));
        // Received text is handled as the engine's frames run, so nothing can be asserted before
        // time has been advanced.
        Host.Advance(0.3);
        Assert.DoesNotContain(delivered, d => d.type == type);
        Assert.Single(Logs, l => l.text.Contains("refused"));
        Assert.Equal(1, Acks(t)); // the id is still acknowledged: the server need not send it again
        Assert.True(Logs.Count(l => l.level == Engine.LogLevel.Error) <= 1, what);
    }

    [Fact]
    public void Cards_outside_the_deck_are_dropped_with_a_line_and_the_rest_delivered()
    {
        var t = Enter();
        // Suit 0 and rank -999999999 are outside the deck, which leaves the card 2/11. In the next
        // frame suit 5 and rank 13 fall away and 1/12 stays, so 12 is still a valid rank and 13 is
        // not.
        t.Receive(Frame(10007, "{\"cards\":[{\"c\":0,\"n\":5},{\"c\":3,\"n\":-999999999},{\"c\":2,\"n\":11}]}"));
        t.Receive(Frame(21004, "{\"cards\":[{\"c\":1,\"n\":12},{\"c\":5,\"n\":1},{\"c\":3,\"n\":13}]}"));
        Host.Advance(0.3);
        // The delivered text is parsed again, since it is what listeners get: the bad cards must
        // be gone from the text itself, not just from a record inside the client.
        var deal = GameJson.Parse<SC_GAME_DEAL_SELF>(delivered.Single(d => d.type == 10007).text)!;
        Assert.Equal(new[] { new CardInfo(2, 11) }, deal.data!.cards);
        var flop = GameJson.Parse<SC_CARD_FLOP>(delivered.Single(d => d.type == 21004).text)!;
        Assert.Equal(new[] { new CardInfo(1, 12) }, flop.data!.cards);
        // Two frames lose two cards each, and the log has one line per frame, not one per card.
        Assert.Equal(2, Logs.Count(l => l.text.Contains("dropped")));
        Assert.Equal(new[] { new CardInfo(2, 11) }, SceneTexasPokerControl.Instance.Model.CardsTwo);
    }

    [Fact]
    public void A_request_id_that_is_no_short_id_is_refused_once_and_never_echoed()
    {
        var t = Enter();
        string huge = new string('a', 1_000_000);
        // The four ids fail for different reasons: length, a space, a slash and a letter outside
        // ASCII. An acknowledgement repeats the id, so a refused id must bring none at all, which
        // the zero count checks.
        foreach (var rid in new[] { huge, "id with spaces", "id/slash", "ok_id\u00e9" })
            t.Receive(Frame(10009, "{}", rid));
        Host.Advance(0.3);
        Assert.Equal(0, Acks(t));
        Assert.Empty(delivered);
        Assert.Equal(4, Logs.Count(l => l.text.Contains("request id of")));
        Assert.All(Logs, l => Assert.True(l.text.Length < 1_000));

        t.Receive(Frame(10009, "{}", "s1_" + new string('9', 60))); // 63 characters is still an id
        Host.Advance(0.3);
        Assert.Equal(1, Acks(t));
    }

    [Fact]
    public void Ten_thousand_distinct_ids_are_all_acknowledged_and_the_memory_of_them_stays_bounded()
    {
        var t = Enter();
        for (int i = 0; i < 10_000; i++) t.Receive(Frame(5004, "{}", "s1_" + i));
        Host.Advance(0.3);
        Assert.Equal(10_000, Acks(t));
        // The count equals the limit exactly, so old ids are forgotten as new ones come in, while
        // the acknowledgements above show that forgetting costs no reply.
        Assert.Equal(NetDataReSendSys.HandledIdLimit, NetDataReSendSys.Instance.HandledIDS.Count);
        // the latest ids are still known: a repeat of one is acknowledged and not delivered again
        int before = delivered.Count;
        // Registered after the flood, so the ten thousand frames are not recorded, and a second
        // delivery of the repeated id would raise the count.
        MsgCenter.AddListener<string>(5004, txt => delivered.Add((5004, txt)));
        t.Receive(Frame(5004, "{}", "s1_9999"));
        Host.Advance(0.3);
        Assert.Equal(before, delivered.Count);
        Assert.Equal(10_001, Acks(t));
    }

    [Fact]
    public void A_thousand_bad_frames_leave_a_readable_log()
    {
        var t = Enter();
        string pad = new string('z', 100_000);
        for (int i = 0; i < 1000; i++)
        {
            // The four kinds take turns, 250 frames each. Half of the frames hold 100,000
            // characters of padding, so quoting them would log some 50 million characters against
            // the 600,000 allowed below.
            t.Receive((i % 4) switch
            {
                0 => "{\"type\":10009,\"data\":{\"pad\":\"" + pad,                           // cut off
                1 => Frame(21004, "{\"cards\":" + CardList(7) + ",\"pad\":\"" + pad + "\"}"), // refused
                2 => Frame(5005, "null"),                                                     // breaks its handler
                _ => Frame(10009, "{}", new string('r', 10_000)),                              // bad id
            });
        }
        Host.Advance(0.5);
        long chars = Logs.Sum(l => (long)l.text.Length);
        // Three spaces and "at" open a line of a .NET stack trace. The 250 frames that break their
        // handler must leave at least one trace for diagnosis and no more than two.
        int traces = Logs.Count(l => l.text.Contains("   at "));
        Assert.True(chars < 1000 * 600, $"{chars} characters logged");
        Assert.InRange(traces, 1, 2);
        Assert.InRange(Errors, 1000, 1010); // one line per bad frame
    }

    [Fact]
    public void Impossible_balances_and_jackpots_from_hall_pushes_are_refused_and_not_shown()
    {
        var pushes = new List<string>();
        MsgHandleMgr.OnPush += (name, _) => pushes.Add(name);
        var mgr = MsgHandleMgr.Instance;
        var u = UserDataMgr.Instance;
        // These values differ from those in the refused pushes, so a push that was applied even in
        // part would change one of them.
        u.money = 10; u.bonus = 2; u.chips = 300;
        mgr.LuckyPotMoneyPool = 77;
        void Push(string name, string value) => mgr.Msg_SC_Message(GameJson.Parse<WebSocketMsgData>(
            $"{{\"type\":5,\"data\":{{\"name\":\"{name}\",\"value\":{value}}}}}"));
        // Six balances are tried, and then two pools and one reward, which gives the nine refusals
        // counted below. Each balance has a single bad member, so one is enough to refuse the
        // push.
        foreach (var v in new[]
                 {
                     "{\"money\":-5,\"bonus\":0,\"chips\":1,\"type\":0}", "{\"money\":\"NaN\",\"bonus\":0,\"chips\":1,\"type\":0}",
                     "{\"money\":1,\"bonus\":\"-Infinity\",\"chips\":1,\"type\":0}", "{\"money\":1,\"bonus\":0,\"chips\":-1,\"type\":0}",
                     "{\"money\":1e300,\"bonus\":0,\"chips\":1,\"type\":0}", "{\"money\":1,\"bonus\":0,\"chips\":\"99999999999999999999999\",\"type\":0}",
                 })
            Push("balance", v);
        Push("pool", "{\"rewards_chips_pool\":-1000}");
        Push("pool", "{\"rewards_chips_pool\":\"Infinity\"}");
        Push("user_pool", "{\"cards\":[],\"card_type\":1,\"reward_amount\":-3}");
        Assert.Empty(pushes);
        Assert.Equal((10.0, 2.0, 300L, 77L), (u.money, u.bonus, u.chips, mgr.LuckyPotMoneyPool));
        Assert.Equal(9, Logs.Count(l => l.text.StartsWith("hall push refused", StringComparison.Ordinal)));

        // Good pushes after the bad ones prove that refusing leaves the path working, and that a
        // number given as text is still welcome here.
        Push("balance", "{\"money\":\"12.5\",\"bonus\":0,\"chips\":400,\"type\":0}");
        Push("pool", "{\"rewards_chips_pool\":5000}");
        Assert.Equal((12.5, 400L, 5000L), (u.money, u.chips, mgr.LuckyPotMoneyPool));
    }
}

/// <summary>The hall socket against a loopback server that stamps a push with an id no server should send.</summary>
public class HostileHallSocketTests : CoreTestBase, IAsyncLifetime
{
    WebApplication? app;
    string url = "";
    readonly List<string> received = new();
    /// <summary>
    /// The order matters. The frame with hall_3 is last, so once its acknowledgement comes back,
    /// the frames before it have been through the client. The first two have ids that are too long
    /// or hold a space; the next two have game types, one with a valid id and one with none.
    /// </summary>
    readonly string[] frames =
    {
        "{\"type\":5,\"request_id\":\"" + new string('h', 200_000) + "\",\"data\":{\"name\":\"new_message\",\"value\":1}}",
        "{\"type\":5,\"request_id\":\"hall 2\",\"data\":{\"name\":\"new_message\",\"value\":1}}",
        "{\"type\":10010,\"request_id\":\"hall_4\",\"data\":{}}",
        "{\"type\":5004,\"data\":{}}",
        "{\"type\":5,\"request_id\":\"hall_3\",\"data\":{\"name\":\"new_message\",\"value\":1}}",
    };

    public HostileHallSocketTests()
    {
        new GameObject("FrameDriver").AddComponent<FrameDriver>();
        WebSocketMgr.HallViewOpen = () => false;
    }

    /// <summary>
    /// xUnit awaits this after the constructor and before the test. The address is known only once
    /// the server has started on a free port, so url is filled last, with the scheme changed for a
    /// WebSocket.
    /// </summary>
    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        app = builder.Build();
        app.Urls.Add("http://127.0.0.1:0");
        app.UseWebSockets();
        app.Map("/hall", async (Microsoft.AspNetCore.Http.HttpContext ctx) =>
        {
            using var ws = await ctx.WebSockets.AcceptWebSocketAsync();
            foreach (var f in frames)
                await ws.SendAsync(Encoding.UTF8.GetBytes(f), System.Net.WebSockets.WebSocketMessageType.Text, true, CancellationToken.None);
            // A buffer of 1,048,576 bytes has room for a reply that wrongly echoed the id of
            // 200,000 characters, so the length check in the test could see it.
            var buf = new byte[1 << 20];
            while (ws.State == System.Net.WebSockets.WebSocketState.Open)
            {
                System.Net.WebSockets.WebSocketReceiveResult r;
                // A client that drops the connection without a closing handshake makes the read
                // throw; the handler then ends quietly, as it does on a close message.
                try { r = await ws.ReceiveAsync(buf, CancellationToken.None); }
                catch (System.Net.WebSockets.WebSocketException) { break; }
                if (r.MessageType == System.Net.WebSockets.WebSocketMessageType.Close) break;
                // The server adds on its own thread while the test reads, so both sides lock the
                // list.
                lock (received) received.Add(Encoding.UTF8.GetString(buf, 0, r.Count));
            }
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        url = address.Replace("http://", "ws://") + "/hall";
    }

    public async Task DisposeAsync()
    {
        // The client closes first, which lets the server's receive loop end. HasInstance is asked
        // beforehand so that cleaning up does not create a socket manager.
        if (WebSocketMgr.HasInstance) WebSocketMgr.Instance.Close();
        if (app != null)
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            // Stopping is bounded twice, by the token after 2 seconds and by the wait after 5. The
            // empty continuation swallows a timeout or error, so the disposal that follows still
            // runs.
            await app.StopAsync(cts.Token).WaitAsync(TimeSpan.FromSeconds(5)).ContinueWith(_ => { });
            await app.DisposeAsync();
        }
    }

    [Fact]
    public void A_push_whose_id_is_no_short_id_is_neither_acknowledged_nor_delivered_and_game_types_reach_no_game_listener()
    {
        LogUtils.isDebug = true;
        // Collects from both game listeners below; a hall frame with type 10010 or 5004 must not
        // reach either, since the hall and the game socket share MsgCenter.
        var gameHeard = new List<string>();
        MsgCenter.AddListener<string>(10010, gameHeard.Add);
        MsgCenter.AddListener<string>(5004, gameHeard.Add);
        var mgr = MsgHandleMgr.Instance;
        var ws = WebSocketMgr.Instance;
        ws.Init(url);
        ws.Connect();
        bool Acked() { lock (received) return received.Any(r => r.Contains("\"type\":2") && r.Contains("hall_3")); }
        Assert.True(Host.RunUntilReal(Acked, 10), "the good push was not acknowledged");
        // The condition is never true, so this simply runs for the full 0.3 seconds and lets a
        // wrong late acknowledgement arrive before the list is checked.
        Host.RunUntilReal(() => false, 0.3);
        lock (received)
        {
            Assert.DoesNotContain(received, r => r.Contains("hhhhhhhh") || r.Contains("hall 2"));
            Assert.All(received, r => Assert.True(r.Length < 1000));
        }
        // Three frames announce a new message, but two of them have refused ids, so hall_3 alone
        // is counted.
        Assert.Equal(1, mgr.NewMessageCount);
        Assert.Equal(2, Logs.Count(l => l.text.Contains("request id of")));
        // Frames with a game message type are acknowledged and go nowhere: no game listener, no cast failure.
        Assert.Empty(gameHeard);
        Assert.Equal(2, Logs.Count(l => l.text.Contains("not a hall message")));
        Assert.DoesNotContain(Logs, l => l.text.Contains("InvalidCast"));
        lock (received) Assert.Contains(received, r => r.Contains("\"type\":2") && r.Contains("hall_4"));
        Assert.All(Logs, l => Assert.True(l.text.Length < 2000, "a log line of " + l.text.Length));
    }
}
