/*
 * Sends malformed, stale, oversized and too frequent requests to the HTTP API and the hall socket,
 * and checks that they are refused with the expected code while valid ones still pass. Start gives
 * each test its own server with its own limits, because login counts and locks kept by a shared
 * server would leak from one test into another. Most requests go through TestApi, but unreadable
 * forms are posted with a plain HttpClient and the socket test writes raw text frames. Send and
 * Receive wrap the socket; Receive returning null is how a test learns that the server has closed
 * it.
 */
using System.Globalization;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using static DevServer.Tests.Http.TestApi;

namespace DevServer.Tests.Http;

/// <summary>The API and the hall socket against a hostile client: bad forms, stale requests, floods of logins.</summary>
public class LimitTests
{
    /// <summary>
    /// Leaving out the environment keeps the machine's settings from changing the limits, and port
    /// 0 lets the system pick a free port. The configure action runs last, so a test's values win.
    /// The caller disposes the server.
    /// </summary>
    private static async Task<RunningDevServer> Start(Action<DevServerOptions>? configure = null)
    {
        var options = DevServerOptions.Load(useEnvironment: false);
        options.Port = 0;
        configure?.Invoke(options);
        return await DevServerApp.StartAsync(options);
    }

    private static (string, string)[] GuestFields(string udid) =>
        F(("udid", udid), ("distinct_id", ""), ("language", "en"), ("device_info", ""), ("version", "23"), ("is_delete_old", "0"));

    [Fact]
    public async Task FormsThatCannotBeReadAre1004AndEchoNothing()
    {
        await using var server = await Start();
        using var http = new HttpClient();
        const string secret = "secret-token-8f2a";
        async Task<string> Post(string body)
        {
            var req = new HttpRequestMessage(HttpMethod.Post, server.ApiUrl + "user/guest")
            {
                Content = new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded"),
            };
            // Adds the bare token without checking it against the header's format, so that the
            // test can look for it in the reply.
            req.Headers.TryAddWithoutValidation("authorization", secret);
            using var resp = await http.SendAsync(req);
            // A refusal still comes with HTTP status 200; the error is the code inside the JSON
            // body.
            Assert.Equal(200, (int)resp.StatusCode);
            return await resp.Content.ReadAsStringAsync();
        }
        foreach (var body in new[]
        {
            string.Join("&", Enumerable.Range(0, 2000).Select(i => $"f{i}=1")),   // too many fields
            new string('k', 3000) + "=1",                                      // a key too long
            "udid=%00&timestamp=1",                                             // a NUL byte
            "udid=%zz%&x",                                                      // bad escapes
        })
        {
            var text = await Post(body);
            Assert.Equal(1004, (int)JsonNode.Parse(text)!["code"]!);
            Assert.DoesNotContain(secret, text);
            // Lines of a .NET stack trace start this way, so finding it would mean exception
            // details had reached the client.
            Assert.DoesNotContain("   at ", text);
        }
    }

    [Fact]
    public async Task RequestsMustBeFreshAndFieldsBounded()
    {
        await using var server = await Start();
        using var api = new TestApi(server.ApiUrl, server.Options.SigningKey);
        string now = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        string old = DateTimeOffset.UtcNow.AddHours(-2).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        string ahead = DateTimeOffset.UtcNow.AddHours(1).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        string late = DateTimeOffset.UtcNow.AddMinutes(-5).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        // The rows fix points on both sides of the window: two hours old and one hour ahead are
        // refused, five minutes old is accepted. The exact borders are not tested here.
        foreach (var (stamp, code) in new[] { ("0", 1004), ("abc", 1004), ("", 1004), ("-5", 1004), (old, 1004), (ahead, 1004), (late, 0), (now, 0) })
        {
            // A new device id per row keeps the rows from sharing an account; the timestamp is the
            // one parameter replaced.
            var r = await api.Post("user/guest", GuestFields("dev-" + Guid.NewGuid().ToString("N")), auth: false,
                tamperParams: p => p.Select(x => x.Key == "timestamp" ? new(x.Key, stamp) : x).ToList());
            // Assert.True is used for its message, which names the failing timestamp and shows the
            // reply.
            Assert.True(code == Code(r), $"timestamp '{stamp}': {r}");
        }
        var none = await api.Post("user/guest", GuestFields("dev-x"), auth: false, tamperParams: p => p.Where(x => x.Key != "timestamp").ToList());
        Assert.Equal(1004, Code(none));
        // Field lengths: a device id of 500 characters, any field of 5000.
        Assert.Equal(1004, Code(await api.Post("user/guest", GuestFields(new string('d', 500)), auth: false)));
        Assert.Equal(1004, Code(await api.Post("user/guest", GuestFields("dev-y"), auth: false, extra: [("note", new string('n', 5000))])));
        // 100 characters pass and 500 do not, which shows that the refusal above is about length.
        Assert.Equal(0, Code(await api.Post("user/guest", GuestFields(new string('d', 100)), auth: false)));
    }

    [Fact]
    public async Task GuestsAndLoginsAreLimitedPerAddress()
    {
        // The two limits overlap on purpose: three new guests an hour, but six logins a minute, so
        // the test can tell which one refuses.
        await using var server = await Start(o => { o.GuestsPerAddressPerHour = 3; o.LoginsPerAddressPerMinute = 6; });
        using var api = new TestApi(server.ApiUrl, server.Options.SigningKey);
        var codes = new List<int>();
        for (int i = 0; i < 4; i++) codes.Add(Code(await api.Post("user/guest", GuestFields("dev-" + i), auth: false)));
        Assert.Equal(new[] { 0, 0, 0, 1000 }, codes);                       // the fourth new guest is refused
        // The guest limit is already used up, yet this device has an account, so it counts as a
        // login only. It is the fifth.
        Assert.Equal(0, Code(await api.Post("user/guest", GuestFields("dev-0"), auth: false))); // a known device logs in
        // Five logins so far (the refused one counted too): the sixth passes, the seventh not.
        Assert.Equal(0, Code(await api.Post("user/guest", GuestFields("dev-1"), auth: false)));
        Assert.Equal(1000, Code(await api.Post("user/guest", GuestFields("dev-1"), auth: false)));
    }

    [Fact]
    public async Task WrongPasswordsLockThePhoneLoginForAWhile()
    {
        await using var server = await Start(o => o.PasswordTries = 3);
        using var api = new TestApi(server.ApiUrl, server.Options.SigningKey);
        // The password fields carry the lower-case hex MD5 of the text, at registration and at
        // login alike, so both must use this helper.
        static string Md5(string s) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(s)));
        var udid = "dev-" + Guid.NewGuid().ToString("N");
        await api.GuestLogin(udid);
        var phone = "55" + RandomNumberGenerator.GetInt32(100_000_000, 999_999_999);
        // Registration follows a fixed order: request the SMS code, verify it, then register the
        // phone with the guest's device id. The code is read from the server because no message
        // can be received here.
        Assert.Equal(0, Code(await api.Post("user/sms", F(("phone", phone), ("type", "2"), ("country", "BR")))));
        Assert.Equal(0, Code(await api.Post("user/verifyCode", F(("phone", phone), ("code", server.PeekSmsCode(phone)!), ("country", "BR")))));
        Assert.Equal(0, Code(await api.Post("user/register", F(("phone", phone), ("password", Md5("right")), ("re_password", Md5("right")),
            ("udid", udid), ("version", "23"), ("country", "BR")), auth: false)));
        Task<JsonObject> Login(string pwd) => api.Post("user/loginWithPwd", F(("phone", phone), ("password", Md5(pwd)), ("re_password", Md5(pwd)),
            ("country", "BR"), ("udid", "any"), ("version", "23")), auth: false);

        // This failure must be forgotten after the right password. If it still counted, the limit
        // of 3 would be reached after two more tries, and the last try of the loop would meet the
        // lock instead of 1006.
        Assert.Equal(1006, Code(await Login("wrong")));
        Assert.Equal(0, Code(await Login("right")));                         // a right one clears the count
        // The third wrong password still answers 1006; the lock shows from the next attempt on.
        for (int i = 0; i < 3; i++) Assert.Equal(1006, Code(await Login("wrong" + i)));
        var locked = await Login("right");
        Assert.Equal(1002, Code(locked));                                      // locked, even with the right password
        Assert.Contains("minutes", (string)locked["message"]!);
    }

    [Fact]
    public async Task HallTimeOutsCloseWith4001AndBadFramesKeepTheSocket()
    {
        // Both time-outs are far shorter than the ten seconds Receive waits, so the server's close
        // arrives before the test gives up.
        await using var server = await Start(o => { o.HallLoginSeconds = 0.5; o.HallIdleSeconds = 1.5; });
        using var api = new TestApi(server.ApiUrl, server.Options.SigningKey);
        var login = await api.GuestLogin("dev-" + Guid.NewGuid().ToString("N"));

        // No login in time: a close with 4001, not a reset.
        using var silent = new ClientWebSocket();
        await silent.ConnectAsync(new Uri((string)login["centerWsUrl"]!), CancellationToken.None);
        // Null means that a proper close frame came in; a dropped connection would throw instead.
        Assert.Null(await Receive(silent));
        Assert.Equal(4001, (int?)silent.CloseStatus);

        using var ws = new ClientWebSocket();
        await ws.ConnectAsync(new Uri((string)login["centerWsUrl"]!), CancellationToken.None);
        await Send(ws, $"{{\"type\":1,\"data\":{{\"authorization\":\"{(string)login["centerWsToken"]!}\"}}}}");
        Assert.Equal(4, (int)(await Receive(ws))!["type"]!);
        // Duplicate keys, a type that is no number, broken JSON: dropped, and the socket still answers.
        foreach (var bad in new[] { "{\"type\":3,\"type\":3}", "{\"type\":2,\"request_id\":\"a\",\"request_id\":\"b\"}",
                     "{\"type\":1,\"data\":{\"authorization\":\"x\",\"authorization\":\"y\"}}", "{\"type\":\"abc\"}", "{\"type\":", "[3]" })
            await Send(ws, bad);
        await Send(ws, "{\"type\":3}");
        // Skips other messages until the heartbeat's answer. Had a bad frame closed the socket,
        // Receive would return null and the test would fail here.
        while ((int)(await Receive(ws))!["type"]! != 3) { }
        // A flood of heartbeats: most are dropped, none costs the socket.
        for (int i = 0; i < 200; i++) await Send(ws, "{\"type\":3}");
        int answered = 0;
        JsonObject? m;
        while ((m = await Receive(ws)) != null) if ((int)m["type"]! == 3) answered++;
        // How many of the 200 are answered depends on timing, so the range is wide: at least one
        // answer, but far fewer than were sent.
        Assert.InRange(answered, 1, 60);
        // The reading above ends when the socket, silent past the idle time, is closed: 4001 again.
        Assert.Equal(4001, (int?)ws.CloseStatus);
    }

    private static async Task Send(ClientWebSocket ws, string text) =>
        await ws.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>The next message, or null once the server closed (the close answered).</summary>
    private static async Task<JsonObject?> Receive(ClientWebSocket ws)
    {
        // The limit covers one whole message. When it runs out the receive is cancelled with an
        // exception, so a silent server fails the test instead of hanging it.
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var buffer = new byte[65536];
        using var ms = new MemoryStream();
        while (true)
        {
            var r = await ws.ReceiveAsync(buffer, cts.Token);
            if (r.MessageType == WebSocketMessageType.Close)
            {
                // Answers the server's close without waiting for more. CloseStatus keeps the code
                // the server sent, which the callers read afterwards.
                await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
                return null;
            }
            // A message may arrive in several pieces, so they are gathered and parsed only when
            // the last one is in; parsing a single piece could cut the JSON, or a multi-byte
            // character, in two.
            ms.Write(buffer, 0, r.Count);
            if (r.EndOfMessage) return (JsonObject)JsonNode.Parse(ms.ToArray())!;
        }
    }
}
