/*
 * Follows purchases from order to payment on a running server, along with relief, the daily bonus
 * and the purchase guide. LogIn creates a guest over HTTP and opens its hall socket; Order, Query
 * and Answer then act as the game client and the payment page, while Push waits for what the hall
 * sends as a result. Until acknowledges each push it reads and drops those that don't match, so a
 * test must await pushes in the order they are sent. Ledger counts the rows booked for the current
 * user, which shows whether something was paid once, repeatedly or not at all.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using DevServer.Http;
using static DevServer.Tests.Http.TestApi;

namespace DevServer.Tests.Http;

/// <summary>A server whose new accounts may buy (known not organic), relief below 2,000 chips.</summary>
public sealed class ChargeServerFixture : Holdem.TestSupport.DevServerFixture
{
    protected override void Configure(DevServerOptions options)
    {
        // The base settings go first so that the values below win. The short resend interval fits
        // many times into the five-second wait.
        base.Configure(options);
        options.HallResendSeconds = 0.3;
        options.Organic = 0;
    }

    /// <summary>
    /// Every call makes a separate client with its own token, so one test can act as several users.
    /// The caller disposes it.
    /// </summary>
    public TestApi Client() => new(Server.ApiUrl, Server.Options.SigningKey);
}

/// <summary>Orders, the payment page, relief, the daily bonus and the guide, with the pushes the hall hears.</summary>
public sealed class ChargeTests(ChargeServerFixture fixture) : IClassFixture<ChargeServerFixture>, IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(5);
    private readonly RunningDevServer server = fixture.Server;
    private readonly HttpClient web = new() { Timeout = Wait };
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the clients, the hall socket and
    /// the user id are fresh each time, while the server is shared through the fixture.
    /// </summary>
    private readonly TestApi api = fixture.Client();
    private ClientWebSocket? hall;
    /// <summary>
    /// Set by LogIn. Ledger and the balance calls depend on it, so LogIn has to run before them.
    /// </summary>
    private long me;

    public void Dispose()
    {
        // Runs after failed tests too, so a fault switched on by one test can't reach the next one
        // on the shared server.
        server.Faults.ClearAll();
        hall?.Dispose();
        api.Dispose();
        web.Dispose();
    }

    /// <summary>A new guest with its hall socket logged in.</summary>
    private async Task LogIn()
    {
        var login = await api.GuestLogin("dev-" + Guid.NewGuid().ToString("N"));
        me = (long)login["user_id"]!;
        hall = new ClientWebSocket();
        using var cts = new CancellationTokenSource(Wait);
        await hall.ConnectAsync(new Uri((string)login["centerWsUrl"]!), cts.Token);
        await Send(new JsonObject { ["type"] = 1, ["data"] = new JsonObject { ["authorization"] = (string)login["centerWsToken"]! } });
        // Returns only when the hall has accepted the login, so pushes caused by the test from
        // here on have a socket to go to.
        await Until(m => (int)m["type"]! == 4);
    }

    private async Task Send(JsonObject msg)
    {
        using var cts = new CancellationTokenSource(Wait);
        await hall!.SendAsync(Encoding.UTF8.GetBytes(msg.ToJsonString()), WebSocketMessageType.Text, true, cts.Token);
    }

    /// <summary>Hall messages until one matches (pushes are acknowledged on the way); fails after the wait.</summary>
    private async Task<JsonObject> Until(Func<JsonObject, bool> match)
    {
        // One five-second limit covers the whole search, however many messages are skipped on the
        // way.
        using var cts = new CancellationTokenSource(Wait);
        var buffer = new byte[16384];
        while (true)
        {
            using var ms = new MemoryStream();
            WebSocketReceiveResult r;
            // Reads fragments until the message is complete; a buffer's worth alone might not be
            // valid JSON.
            do
            {
                r = await hall!.ReceiveAsync(buffer, cts.Token);
                ms.Write(buffer, 0, r.Count);
            } while (!r.EndOfMessage);
            var m = (JsonObject)JsonNode.Parse(ms.ToArray())!;
            // Acknowledged before the match is tried, so skipped pushes are settled as well.
            // Otherwise the server would send them again, and a later wait could catch an old push
            // in place of a new one.
            if ((int)m["type"]! == 5) await Send(new JsonObject { ["type"] = 2, ["request_id"] = (string?)m["request_id"] });
            if (match(m)) return m;
        }
    }

    /// <summary>
    /// The optional test on the value tells apart pushes of the same name, such as a balance push
    /// after relief from one after SetBalance.
    /// </summary>
    private Task<JsonObject> Push(string name, Func<JsonNode, bool>? value = null) =>
        Until(m => (int)m["type"]! == 5 && (string?)m["data"]!["name"] == name && (value == null || value(m["data"]!["value"]!)));

    /// <summary>
    /// Insists on success, so cases where an order should be refused call api.Post directly.
    /// </summary>
    private async Task<JsonObject> Order(int offer, string method)
    {
        var r = await api.Post("charge/create/simple", F(("name", method), ("charge_id", offer.ToString())));
        Assert.Equal(0, Code(r));
        return (JsonObject)r["data"]!;
    }

    private async Task<JsonObject> Query(string order) => (JsonObject)(await api.Get("charge/query", F(("order_id", order))))["data"]!;

    /// <summary>
    /// Plays the buyer on the payment page: a plain POST to the order's url plus "/paid" or
    /// "/failed", with neither signature nor token. The page's text is returned for the test to
    /// inspect.
    /// </summary>
    private async Task<string> Answer(JsonObject order, string answer)
    {
        var r = await web.PostAsync((string)order["url"]! + "/" + answer, null);
        return await r.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// With no reference, the "$ref IS NULL" branch makes the filter true for every row, so all
    /// rows with that reason are counted; with one, only the rows of that order are.
    /// </summary>
    private long Ledger(string reason, string? reference = null) => (long)server.State.Db.Read(c => DevServer.State.Database.Scalar(c, null,
        "SELECT COUNT(*) FROM ledger WHERE user_id = $u AND reason = $r AND ($ref IS NULL OR ref = $ref)", ("$u", me), ("$r", reason), ("$ref", reference)))!;

    [Fact]
    public async Task A_page_order_is_paid_once_with_its_ledger_row_and_the_pushes_of_a_first_purchase()
    {
        await LogIn();
        var order = await Order(2, "grepay");
        string id = (string)order["order_id"]!;
        Assert.Equal(("webview", 1), ((string)order["step"]!, (int)order["status"]!));
        Assert.Equal(server.BaseUrl + "pay/" + id, (string)order["url"]!);
        // Opening the order changes nothing yet: it stays at status 1 until the page is answered.
        Assert.Equal(1, (int)(await Query(id))["status"]!);
        Assert.Contains("Local payment", await web.GetStringAsync((string)order["url"]!));

        Assert.Contains("Payment received", await Answer(order, "paid"));
        var balance = await Push("balance");
        Assert.Equal((12, 60.0, 220_000L), ((int)balance["data"]!["value"]!["type"]!, (double)balance["data"]!["value"]!["money"]!, (long)balance["data"]!["value"]!["chips"]!));
        // The four pushes are awaited in sending order: balance, charge, guide, over_charge.
        // Waiting for a later one first would discard the earlier ones and then time out.
        await Push("charge", v => (int)v["first_charge"]! == 1);
        await Push("guide", v => (int)v["charge_step"]! == 1);
        await Push("over_charge", v => (double)v["bonus"]! == 1);
        var paid = await Query(id);
        Assert.Equal(("complete", 3, 2, 8.91), ((string)paid["step"]!, (int)paid["status"]!, (int)paid["charge_id"]!, (double)paid["net_amount"]!));

        // The first answer is final. Neither a repeat nor the opposite answer changes it, as the
        // single ledger row and the unchanged balance of 60 and 220,000 confirm.
        Assert.Contains("already decided", await Answer(order, "paid"));
        Assert.Contains("already decided", await Answer(order, "failed"));
        Assert.Equal(1, Ledger("charge", id));
        Assert.Equal((60.0, 220_000L), (server.State.Balances(me).money, server.State.Balances(me).chips));
        // The udid is not this guest's, so the purchase flags in the reply show that the account
        // is found through the token. The login issues a new token, which the client needs for the
        // order below.
        var login = await api.Post("user/auto_login", F(("udid", "x"), ("version", "1")));
        api.Token = (string)login["data"]!["authorization"]!;
        Assert.Equal((1, 1, 1), ((int)login["data"]!["have_charge"]!, (int)login["data"]!["first_charge"]!, (int)login["data"]!["charge_guide_step"]!));

        // A first-purchase offer is not sold after a first purchase.
        Assert.Equal(ApiCodes.ParamsError, Code(await api.Post("charge/create/simple", F(("name", "grepay"), ("charge_id", "11")))));
    }

    [Fact]
    public async Task The_form_comes_first_a_failed_order_ends_every_reply_and_a_complete_method_pays_itself()
    {
        await LogIn();
        var form = await Order(11, "pixpay");
        string id = (string)form["order_id"]!;
        Assert.Equal("wait_form", (string)form["step"]!);
        // The order lists the fields it needs, and a commit that leaves one out is refused with a
        // message naming its label.
        Assert.Equal(["cpf", "name"], form["fields"]!.AsArray().Select(f => (string)f!["key"]!));
        var missing = await api.Post("charge/form/commit", F(("order_id", id)), extra: [("cpf", "12345678900")]);
        Assert.Equal((ApiCodes.ParamsError, "Please fill in: Full name"), (Code(missing), (string)missing["message"]!));
        // The "&" in the name also sends a character through the form that the signature has to
        // escape.
        var page = (JsonObject)(await api.Post("charge/form/commit", F(("order_id", id)), extra: [("cpf", "12345678900"), ("name", "Ana & Bia")]))["data"]!;
        Assert.Equal("webview", (string)page["step"]!);
        Assert.Contains("Payment failed", await Answer(page, "failed"));
        // Returning from the page after the failure still reports the failed step; neither the
        // url_params nor the end_url reopens the order.
        var end = await api.Post("charge/webview/commit", F(("order_id", id), ("url_params", "{\"status\":\"x\"}"), ("end_url", "https://pay.example/end?status=x")));
        Assert.Equal(Charges.FailedStep, (string)end["data"]!["step"]!);
        Assert.Equal(Charges.FailedStep, (string)(await Query(id))["step"]!);
        // No reference is given, so this rules out any charge row for the user, not just one for
        // this order.
        Assert.Equal(0, Ledger("charge"));

        var quick = await Order(1, "quickpay");
        string q = (string)quick["order_id"]!;
        // The step says complete at once, yet the status is still 1, as the payment has not been
        // booked.
        Assert.Equal(("complete", 1), ((string)quick["step"]!, (int)quick["status"]!));
        // The first query still sees status 1, the second sees 3, and the third stays at 3. The
        // one ledger row shows that further polling doesn't pay again.
        Assert.Equal(1, (int)(await Query(q))["status"]!);
        Assert.Equal(3, (int)(await Query(q))["status"]!);
        Assert.Equal(3, (int)(await Query(q))["status"]!);
        Assert.Equal(1, Ledger("charge", q));
    }

    [Fact]
    public async Task Orders_are_their_owners_and_the_fault_hooks_fail_them_or_name_another()
    {
        await LogIn();
        var order = await Order(1, "grepay");
        using var other = fixture.Client();
        await other.GuestLogin("dev-" + Guid.NewGuid().ToString("N"));
        // Another user's order, an id that doesn't exist and a piece of SQL all get the same
        // NotFound, so the reply doesn't reveal which orders exist.
        foreach (var id in new[] { (string)order["order_id"]!, "0123456789abcdef0123456789abcdef", "'; DROP TABLE charge_orders; --" })
            Assert.Equal(ApiCodes.NotFound, Code(await other.Get("charge/query", F(("order_id", id)))));
        // An unknown offer is NotFound, while an unknown payment method is a parameter error.
        Assert.Equal(ApiCodes.NotFound, Code(await api.Post("charge/create/simple", F(("name", "grepay"), ("charge_id", "999")))));
        Assert.Equal(ApiCodes.ParamsError, Code(await api.Post("charge/create/simple", F(("name", "paypal"), ("charge_id", "1")))));

        // With this hook on, the reply to a query carries the id of a different order from the one
        // asked for.
        server.Faults.ForeignOrderReplies = true;
        Assert.NotEqual((string)order["order_id"]!, (string)(await Query((string)order["order_id"]!))["order_id"]!);
        server.Faults.ForeignOrderReplies = false;
        // A quickpay order would normally pay itself while being polled; with this hook its first
        // query already shows the failed step. Dispose switches the hook off.
        server.Faults.FailOrders = true;
        var failing = await Order(1, "quickpay");
        Assert.Equal(Charges.FailedStep, (string)(await Query((string)failing["order_id"]!))["step"]!);
    }

    [Fact]
    public async Task Relief_is_offered_below_the_threshold_and_paid_a_few_times_a_day()
    {
        await LogIn();
        // A new guest has too many chips for relief, so a claim without an offer is refused.
        Assert.Equal(ApiCodes.ParamsError, Code(await api.Post("relieve/receive", F())));
        for (int i = 0; i < 3; i++)
        {
            // Dropping to 100 chips is what triggers the offer. Each round pays 5,000, giving
            // 5,100, and left_times counts down 3, 2, 1.
            server.SetBalance(me, 50, 0, 100);
            var offer = await Push("relieve");
            Assert.Equal((5000L, 1, 3 - i), ((long)offer["data"]!["value"]!["chips"]!, (int)offer["data"]!["value"]!["charge_id"]!, (int)offer["data"]!["value"]!["left_times"]!));
            Assert.Equal(0, Code(await api.Post("relieve/receive", F())));
            // SetBalance may send a balance push of its own; type 31 together with 5,100 chips
            // picks out the one for the relief.
            await Push("balance", v => (int)v["type"]! == 31 && (long)v["chips"]! == 5100);
        }
        server.SetBalance(me, 50, 0, 100);
        // The chips are low again, so only the used-up daily count can refuse this fourth claim,
        // and the ledger stays at three rows.
        Assert.Equal(ApiCodes.AlreadyClaimed, Code(await api.Post("relieve/receive", F())));
        Assert.Equal(3, Ledger("relief"));
    }

    [Fact]
    public async Task The_daily_bonus_follows_a_purchase_once_a_day_and_the_guide_moves_one_step_at_a_time()
    {
        await LogIn();
        // Before any purchase there is neither a bonus to collect nor a guide to move on.
        Assert.Equal(ApiCodes.ParamsError, Code(await api.Post("overCharge/receive", F())));
        Assert.Equal(ApiCodes.ParamsError, Code(await api.Post("user/charge_guide_step", F(("guide_step", "2")))));
        await Answer(await Order(1, "grepay"), "paid");
        // Waits until the payment has taken effect, so that the claim right after it finds the
        // bonus ready.
        await Push("over_charge");
        var bonus = await api.Post("overCharge/receive", F());
        Assert.Equal((0, 1.0), (Code(bonus), (double)bonus["data"]!["bonus"]!));
        // Type 41 marks the bonus; the purchase itself sent a balance push of type 12.
        await Push("balance", v => (int)v["type"]! == 41 && (double)v["bonus"]! == 1);
        Assert.Equal(ApiCodes.AlreadyClaimed, Code(await api.Post("overCharge/receive", F())));

        // The purchase put the guide at step 1, so going to 3 would skip one and is refused.
        Assert.Equal(ApiCodes.ParamsError, Code(await api.Post("user/charge_guide_step", F(("guide_step", "3")))));
        Assert.Equal(0, Code(await api.Post("user/charge_guide_step", F(("guide_step", "2")))));
        await Push("guide", v => (int)v["charge_step"]! == 2);
        // Reporting the current step again is accepted, so a client may repeat the call, and step
        // 3 is still reachable afterwards.
        Assert.Equal(0, Code(await api.Post("user/charge_guide_step", F(("guide_step", "2")))));
        Assert.Equal(0, Code(await api.Post("user/charge_guide_step", F(("guide_step", "3")))));
        await Push("guide", v => (int)v["charge_step"]! == 3);
        // Checks the stored account too, not just the push.
        Assert.Equal(3, server.State.ById(me)!.ChargeGuideStep);
    }

    [Fact]
    public async Task The_hall_configuration_and_the_login_carry_the_offers_and_the_real_money_settings()
    {
        // Only HTTP replies matter here, so no hall socket is opened.
        await api.GuestLogin("dev-" + Guid.NewGuid().ToString("N"));
        var cfg = (JsonObject)(await api.Get("common/configs", F()))["data"]!;
        Assert.Equal(1, (int)cfg["ext_config"]!["is_open_vip"]!);
        Assert.Equal(["grepay", "pixpay", "quickpay"], cfg["charge_method"]!.AsArray().Select(m => (string)m!["name"]!));
        Assert.All(cfg["charge_method"]!.AsArray(), m => Assert.Equal("simple", (string)m!["method"]!));
        Assert.Equal(5, cfg["charge_config"]!.AsArray().Count);
        var first = cfg["charge_activity_config"]!.AsArray();
        Assert.All(first, o => Assert.Equal(2, (int)o!["type"]!));
        Assert.Equal(2.5, (double)first[0]!["ext_reward"]!["bonus"]!);

        // An install of unknown attribution may not buy while the setting leaves it to the install.
        server.Options.Organic = -1;
        // The option is changed on the running server that the whole class shares, so it must go
        // back to 0 even if an assertion fails, or later guests couldn't buy.
        try
        {
            // A new guest is needed, because it has to be created while the setting is -1.
            using var unknown = fixture.Client();
            var login = await unknown.GuestLogin("dev-" + Guid.NewGuid().ToString("N"));
            Assert.Equal(-1, (int)login["is_organic"]!);
            // The other tests place this same order, offer 1 by grepay, with success, so the
            // unknown attribution is the cause of the refusal.
            Assert.Equal(ApiCodes.ParamsError, Code(await unknown.Post("charge/create/simple", F(("name", "grepay"), ("charge_id", "1")))));
        }
        finally { server.Options.Organic = 0; }
    }
}
