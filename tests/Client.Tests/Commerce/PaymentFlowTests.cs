/*
 * Runs purchases through the client against a scripted HTTP server and compares outcomes,
 * requests, analytics events and the trace with what each script should cause. PaymentTestBase
 * starts the client, points it at the server and gives the helpers for starting, waiting and
 * clicking; PaymentFlowTests holds the reply scripts and the tests. A test queues its replies,
 * calls Start, then plays the user by clicks or the native side by NativeMessages.Send while
 * frames run. Settings, launcher, managers and recorded SDK calls are static, so the tests share
 * one collection, which keeps them from running side by side.
 */
using Client.Tests.Resources;
using Client.Tests.UI.Framework;
using Engine;
using Holdem.Commerce;
using Holdem.Core;
using Holdem.Native;
using Holdem.Net;
using Holdem.Sdk;
using Holdem.UI;

namespace Client.Tests.Commerce;

/// <summary>The whole client over the packed assets, its API root on a scripted loopback server.</summary>
public abstract class PaymentTestBase : PanelTestBase
{
    protected readonly ScriptedHttpServer Server = new();
    protected readonly List<string> Opened = new();
    /// <summary>
    /// Start's callback adds one pair for each report, so a purchase that ended twice would show as
    /// two entries.
    /// </summary>
    protected readonly List<(PaymentStatu status, int offer)> Outcomes = new();

    /// <summary>
    /// These numbers come back in the assertions: id 7 as the sent charge_id and the reported type,
    /// and 9.9 with the first reward's 10 as the purchase name 9.9_10.
    /// </summary>
    protected static readonly ChargeConfig Offer = new()
    {
        id = 7, amount = 9.9, charge_reward = [new CurrencyItem(1, 10), new CurrencyItem(3, 20_000)],
    };

    protected PaymentTestBase()
    {
        // The empty argument list and dictionary pass in nothing from the machine that runs the
        // tests. Current is set before the wait for the start-up below, so the client starts with
        // the scripted server as its root.
        var s = ClientSettings.Load(Array.Empty<string>(), new Dictionary<string, string?>());
        s.Set(ClientSettings.KeySavedRecordKey, Accounts.AccountsTestBase.RecordKey);
        s.Set(ClientSettings.KeyServerRoot, Server.Root);
        ClientSettings.Current = s;
        Engine.Platform.UrlLauncher = Opened.Add;
        Host.FrameTime = 0.05f;
        // The native bridge is there only after some frames have run. Messages to the facade's
        // object and the kept web view callback depend on it, so no test body may begin earlier.
        Until(() => QuorvaneNativeManager.mNative != null, "the start-up");
        DataMgr.CredentialStore = new MemoryCredentialStore();
        UserDataMgr.Instance.UserID = 4242;
        // One attempt a request. The clock is the manual one, which runs far ahead of the wall clock:
        // no answer is given up before a held one (see UntilOutcome), however slow the machine.
        NetManager.Instance.outTime = 600f;
        NetManager.Instance.reconnectTimes = 0;
    }

    /// <summary>
    /// The tests skip the checkout, so the callback sets the helper's chargeConfig itself before it
    /// hands over the outcome. The outcome is recorded first, which keeps it even if the helper
    /// then throws.
    /// </summary>
    protected void Start(string kind = ChargeMethodName.simple, string name = "grepay") =>
        CommonChargeManager.Instance.StartCharge(Offer, new ChargeMethodInfo { name = name, method = kind }, (st, id) =>
        {
            Outcomes.Add((st, id));
            ShopChargeHelper.Instance.chargeConfig = Offer;
            ShopChargeHelper.Instance.OnPayOver(st, id);
        }, 0);

    /// <summary>Frames until the purchase has an outcome; a request the server holds times out at once.</summary>
    protected void UntilOutcome(string what, int count = 1) => Until(() =>
    {
        // Once lowered, the limit stays at 0.5 for the rest of the test, so a request sent after
        // the held one gets the short limit too. The next test's constructor sets 600 again.
        if (Server.HeldCount > 0) NetManager.Instance.outTime = 0.5f;
        return Outcomes.Count >= count;
    }, what);

    /// <summary>
    /// Keeps the order of the server's request list. The prefix leaves out other traffic such as
    /// purchase_worth, so tests can compare the whole list.
    /// </summary>
    protected List<string> ChargeRequests() => Server.Requests.Where(r => r.Path.StartsWith("charge/", StringComparison.Ordinal)).Select(r => r.Path).ToList();

    /// <summary>The purchase events sent to product analytics, without the prefix.</summary>
    protected static List<string> OrderEvents() => SdkStandIns.Calls
        .Where(c => c.Service == "analytics" && c.Call == "track" && c.Name.StartsWith("texas_order", StringComparison.Ordinal))
        .Select(c => c.Name["texas_".Length..]).ToList();

    /// <summary>
    /// HasInstance is asked first, so Instance is not touched while there is none. An open view
    /// also needs its game object before a test may click in it.
    /// </summary>
    protected static bool PageShown => PayInBrowserControl.HasInstance && PayInBrowserControl.Instance.View.IsViewOpen && PayInBrowserControl.Instance.View.gameObject != null;
    protected static bool FormShown => ChargeExInputControl.HasInstance && ChargeExInputControl.Instance.View.IsViewOpen && ChargeExInputControl.Instance.View.gameObject != null;

    protected void Click(Component? c, string what)
    {
        // A missing or hidden button fails here by name. Without this check the click, which goes
        // to a screen position and not to the button, could land on nothing and show up only as a
        // later time-out.
        Assert.True(c != null && c.gameObject.activeInHierarchy, what + " is not on screen");
        Host.Click(HeadlessHost.ScreenCenterOf(c!.gameObject));
        Host.Step(2);
    }

    public new void Dispose()
    {
        Server.Dispose();
        base.Dispose();
    }
}

/// <summary>
/// Reply scripts through the payment flow, with the page's answers through the native router:
/// each purchase ends in exactly one outcome, with the requests, events and trace it should have.
/// </summary>
[Collection(ClientStaticCollection.Name)]
public sealed class PaymentFlowTests : PaymentTestBase
{
    /// <summary>
    /// The step complete does not mean paid: status 3 ends the purchase as a success, while status
    /// 1 makes the client poll the order. The net_amount 8.5, not the price 9.9, becomes the
    /// reported revenue 8.50.
    /// </summary>
    private const string Paid = """{"code":0,"data":{"step":"complete","status":3,"order_id":"o1","charge_id":70,"net_amount":8.5}}""";
    private const string Pending = """{"code":0,"data":{"step":"complete","status":1,"order_id":"o1"}}""";

    /// <summary>
    /// Built on the scripted server's own site, because a plain http page is accepted only on the
    /// host and port of the API root.
    /// </summary>
    private string Page => Server.Site + "pay/o1?t=1";
    /// <summary>
    /// With three dollar signs only triple braces interpolate, so the double braces that close the
    /// JSON objects stay plain text.
    /// </summary>
    private string WebView => $$$"""{"code":0,"data":{"step":"webview","order_id":"o1","url":"{{{Page}}}","monitor":{"sub_string":["done"]},"javascript":[{"sub_string":"pay","script":"x()"}]}}""";
    private const string WaitForm = """{"code":0,"data":{"step":"wait_form","order_id":"o1","fields":[{"key":"cpf","placeholder":"CPF"},{"key":"name","placeholder":"Full name"}]}}""";

    /// <summary>
    /// Script queues the replies before Start. Drive acts as the user or the page afterwards and is
    /// null where the replies alone end the purchase. Requests and Events are compared whole, so
    /// both order and number count.
    /// </summary>
    public sealed record Row(Action<PaymentFlowTests> Script, Action<PaymentFlowTests>? Drive, string[] Requests, PaymentStatu Outcome, string[] Events, string Trace);

    /// <summary>
    /// The last part of S is the method kind, so it fits only purchases started with Start's
    /// default kind.
    /// </summary>
    private const string S = "charge/create/simple", Q = "charge/query", F = "charge/form/commit", W = "charge/webview/commit";

    /// <summary>
    /// The table is static, so each delegate gets the running test as t. A pending complete reply
    /// is followed by at most three polls: when the create itself is pending, that gives S and
    /// three Q, and the fourth scripted reply, Paid, is never fetched. After a closed page the
    /// first Q asks for the result and three polls follow, which makes four. The number after fail
    /// is the reply's code (1201), its error_handle (5) or 0. The event order_fail_trace is
    /// expected on success as well, while order_close_web belongs to a close by one of the panel's
    /// buttons.
    /// </summary>
    public static readonly Dictionary<string, Row> Rows = new()
    {
        ["complete at once"] = new(t => t.Server.Script(S, Paid), null,
            [S], PaymentStatu.ChargeSuccess, ["order_start", "order_pay", "order_fail_trace"], "=>StartCharge=>simple=>suc"),
        ["complete, then three polls, paid at the third"] = new(t => { t.Server.Script(S, Pending); t.Server.Script(Q, Pending, Pending, Paid); }, null,
            [S, Q, Q, Q], PaymentStatu.ChargeSuccess, ["order_start", "order_pay", "order_fail_trace"], "=>StartCharge=>simple=>suc"),
        ["four unpaid replies fail at the poll limit"] = new(t => { t.Server.Script(S, Pending); t.Server.Script(Q, Pending, Pending, Pending, Paid); }, null,
            [S, Q, Q, Q], PaymentStatu.ChargeFail, ["order_start", "order_fail_trace", "order_fail"], "=>StartCharge=>simple=>fail0"),
        ["webview, I have finished, paid"] = new(t => { t.Server.Script(S, t.WebView); t.Server.Script(Q, Paid); }, t => t.Answer(finished: true),
            [S, Q], PaymentStatu.ChargeSuccess, ["order_start", "order_close_web", "order_pay", "order_fail_trace"], "=>StartCharge=>simple=>webview=>onPageStarted=>ClickClose=>suc"),
        ["webview, cancel, not paid"] = new(t => { t.Server.Script(S, t.WebView); t.Server.Script(Q, Pending, Pending, Pending, Pending); }, t => t.Answer(finished: false),
            [S, Q, Q, Q, Q], PaymentStatu.ChargeFail, ["order_start", "order_close_web", "order_fail_trace", "order_fail"], "=>StartCharge=>simple=>webview=>onPageStarted=>ClickClose=>fail0"),
        ["wait_form, submit, webview, a close without the marker, paid"] = new(t => { t.Server.Script(S, WaitForm); t.Server.Script(F, t.WebView); t.Server.Script(W, Paid); }, t =>
            {
                t.FillForm("123.456.789-00", "Ana Souza");
                t.Until(() => PageShown, "the page");
                // These log lines only extend the trace: the first adds onPageFinished, the
                // contains line adds end.
                NativeMessages.Send(HostAndroidLocationManager.ObjectName, "onAndroidLog", "onPageFinished https://pay.example");
                NativeMessages.Send(HostAndroidLocationManager.ObjectName, "onAndroidLog", "==>contains=done");
                // The address has no ClickClose in it, so the trace gets noClickClose and the
                // client posts the end address to W instead of querying Q.
                NativeMessages.Send(HostAndroidLocationManager.ObjectName, "onCharge", "https://pay.example/return?status=ok&ref=77");
            },
            [S, F, W], PaymentStatu.ChargeSuccess, ["order_start", "order_pay", "order_fail_trace"], "=>StartCharge=>simple=>webview=>onPageStarted=>onPageFinished=>end=>noClickClose=>suc"),
        ["a refused create"] = new(t => t.Server.Script(S, """{"code":1201,"message":"This method is closed"}"""), null,
            [S], PaymentStatu.ChargeFail, ["order_start", "order_fail_trace", "order_fail"], "=>StartCharge=>simple=>fail1201"),
        ["a create without an answer"] = new(t => t.Server.Script(S, ScriptedHttpServer.Hold), null,
            [S], PaymentStatu.ChargeFail, ["order_start", "order_fail_trace", "order_fail"], "=>StartCharge=>simple=>fail0"),
        ["a time-out after the order id queries the order"] = new(t => { t.Server.Script(S, t.WebView); t.Server.Script(Q, ScriptedHttpServer.Hold, Paid); }, t => t.Answer(finished: true),
            [S, Q, Q], PaymentStatu.ChargeSuccess, ["order_start", "order_close_web", "order_pay", "order_fail_trace"], "=>StartCharge=>simple=>webview=>onPageStarted=>ClickClose=>suc"),
        ["an unknown step"] = new(t => t.Server.Script(S, """{"code":0,"data":{"step":"later","order_id":"o1","error_handle":5}}"""), null,
            [S], PaymentStatu.ChargeFail, ["order_start", "order_fail_trace", "order_fail"], "=>StartCharge=>simple=>fail5"),
        ["a reply naming another order is dropped and the order asked again"] = new(t =>
            {
                t.Server.Script(S, Pending);
                // Status 3 would mean paid, but it names o0 while the purchase holds o1. Taking it
                // would credit the wrong order, so the client must ask once more and get Paid for
                // o1.
                t.Server.Script(Q, """{"code":0,"data":{"step":"complete","status":3,"order_id":"o0"}}""", Paid);
            }, null,
            [S, Q, Q], PaymentStatu.ChargeSuccess, ["order_start", "order_pay", "order_fail_trace"], "=>StartCharge=>simple=>suc"),
    };

    /// <summary>
    /// Only the names go to the theory, since a Row holds delegates, which the test runner cannot
    /// serialize; the test looks the row up again by its name.
    /// </summary>
    public static TheoryData<string> RowNames() => new(Rows.Keys);

    /// <summary>
    /// Neither button decides the outcome. Both close the page with ClickClose in the trace and
    /// lead to a query, and the server's reply settles whether the purchase is paid.
    /// </summary>
    private void Answer(bool finished)
    {
        Until(() => PageShown, "the payment page panel");
        var v = PayInBrowserControl.Instance.View;
        Click(finished ? v.ui_Btn_Finished : v.ui_Btn_Cancel, finished ? "I have finished" : "Cancel");
    }

    private void FillForm(params string[] values)
    {
        // Waiting for the exact row count keeps the loop below within viewList and makes sure that
        // the form on screen is the expected one. The values go in by position, so they must
        // follow the order of the reply's fields.
        Until(() => FormShown && ChargeExInputControl.Instance.View.viewList.Count == values.Length, "the payment form");
        var rows = ChargeExInputControl.Instance.View.viewList;
        for (int i = 0; i < values.Length; i++) rows[i].UI_Input_Filed!.text = values[i];
        Click(ChargeExInputControl.Instance.View.ui_Btn_Submit, "submit");
    }

    [Theory]
    [MemberData(nameof(RowNames))]
    public void Each_script_ends_the_purchase_once_with_its_requests_events_and_trace(string name)
    {
        var row = Rows[name];
        // The replies must be queued before Start, because the create request may reach the server
        // as soon as the purchase begins.
        row.Script(this);
        Start();
        row.Drive?.Invoke(this);
        UntilOutcome(name + ": an outcome");
        // The condition is never true, so this runs frames for the full half second. A second
        // outcome or a stray request would turn up in that time and break the comparisons below.
        Host.RunUntilReal(() => false, 0.5);

        Assert.Equal([(row.Outcome, Offer.id)], Outcomes);
        Assert.Equal(row.Requests, ChargeRequests());
        Assert.Equal(row.Events, OrderEvents());
        Assert.Equal(row.Trace, CommonChargeManager.Instance.EventTraceCharge);
        Assert.False(CommonChargeManager.Instance.IsRunning);
        Assert.False(PageShown || FormShown, "the page panel or the form stayed open");
        Assert.False(WaitingControl.Instance.View.IsViewOpen, "the waiting panel stayed up");
        // Single also checks that the trace is sent exactly once per purchase, whether it was paid
        // or not.
        var fail = SdkStandIns.Calls.Single(c => c.Name == "texas_order_fail_trace");
        Assert.Equal(row.Trace, fail.Properties!["trace_str"]);
        if (row.Outcome == PaymentStatu.ChargeSuccess)
        {
            // The report is a separate request that can arrive after the outcome, so it needs its
            // own wait.
            Until(() => Server.Requests.Any(r => r.Path == "purchase_worth"), "the purchase report");
            var report = Server.Requests.Single(r => r.Path == "purchase_worth").Params;
            Assert.Equal(("7", "8.50", "o1", "9.9_10"), (report["type"], report["revenue"], report["purchase_id"], report["purchase_name"]));
            // This is the charge_id 70 from the paid reply, not the offer's id 7 that went out
            // with the create.
            Assert.Equal("70", SdkStandIns.Calls.Single(c => c.Name == "texas_order_pay").Properties!["charge_id"]);
            Assert.Equal(1, UserDataMgr.Instance.have_charge);
        }
        else Assert.True(ConfirmPanelControl.Instance.View.IsViewOpen, "no failure dialog");
    }

    [Fact]
    public void The_requests_carry_the_offer_the_method_the_order_and_the_page_end()
    {
        // Borrows the replies and the user's steps of one row, as it is the one that passes
        // through create, form and web view commit. The key must match the table's text exactly.
        Rows["wait_form, submit, webview, a close without the marker, paid"].Script(this);
        Start(name: "pixpay");
        Rows["wait_form, submit, webview, a close without the marker, paid"].Drive!(this);
        Until(() => Outcomes.Count > 0, "an outcome");
        var r = Server.Requests.Where(x => x.Path.StartsWith("charge/", StringComparison.Ordinal)).ToList();
        Assert.Equal(("POST", "7", "pixpay"), (r[0].Method, r[0].Params["charge_id"], r[0].Params["name"]));
        // The key name carries the method in the create request but the form field of that name
        // here, so the form's value has to arrive as typed.
        Assert.Equal(("o1", "123.456.789-00", "Ana Souza"), (r[1].Params["order_id"], r[1].Params["cpf"], r[1].Params["name"]));
        // The query of the end address is sent on as a JSON object with text values, so ref=77
        // becomes "77"; the whole address goes along in end_url.
        Assert.Equal(("o1", """{"status":"ok","ref":"77"}""", "https://pay.example/return?status=ok&ref=77"),
            (r[2].Params["order_id"], r[2].Params["url_params"], r[2].Params["end_url"]));
        // The page got the monitor with the reply's scripts in it, as text: it is handed on, never run.
        Assert.Equal([Page], Opened);
    }

    [Fact]
    public void A_late_reply_of_a_replaced_purchase_is_never_taken_for_the_new_one()
    {
        // The first create gets a late but paid reply, the second a pending one for o2. If the
        // late reply were taken for the new purchase, the query for o2 would be missing from the
        // requests.
        Server.Script(S, ScriptedHttpServer.Delay(400, Paid), """{"code":0,"data":{"step":"complete","status":1,"order_id":"o2"}}""");
        Server.Script(Q, """{"code":0,"data":{"step":"complete","status":3,"order_id":"o2","charge_id":70}}""");
        Start();
        // The second purchase may start only when the server has the first create; otherwise the
        // two requests could take each other's scripted replies.
        Until(() => Server.Requests.Count(x => x.Path == S) == 1, "the first order");
        var second = new List<PaymentStatu>();
        // Starting again ends the running purchase as failed. This one has its own callback, so
        // Outcomes keeps only the first purchase's result.
        CommonChargeManager.Instance.StartCharge(Offer, new ChargeMethodInfo { name = "grepay", method = "simple" }, (st, _) => second.Add(st), 0);
        Until(() => second.Count > 0, "the second purchase's outcome");
        // Keeps frames running after the second outcome, so that the delayed reply has time to
        // arrive and be dropped.
        Host.RunUntilReal(() => false, 0.8);
        // The first ended when it was replaced; its paid reply arrived late and was dropped.
        Assert.Equal([(PaymentStatu.ChargeFail, 7)], Outcomes);
        Assert.Equal([PaymentStatu.ChargeSuccess], second);
        Assert.Equal(["charge/create/simple", "charge/create/simple", "charge/query"], ChargeRequests());
        Assert.Contains(Logs, l => l.text.Contains("a reply of an earlier purchase is dropped"));
    }

    [Theory]
    [InlineData(ChargeMethodName.apple_pay)]
    [InlineData(ChargeMethodName.credit_card)]
    [InlineData("")]
    public void A_method_the_flow_cannot_run_fails_at_once_and_sends_nothing(string kind)
    {
        Start(kind, "wallet");
        // No frame has run since Start, so the failure must be reported from within StartCharge
        // itself.
        Assert.Equal([(PaymentStatu.ChargeFail, 7)], Outcomes);
        Host.RunUntilReal(() => false, 0.3);
        Assert.Empty(ChargeRequests());
        // The checkout never offers such a method.
        Assert.Equal(["grepay"], ShopBuyItemView.Methods([new() { name = "wallet", method = kind }, new() { name = "grepay", method = "simple" }], 9.9).Select(m => m.name));
    }

    [Fact]
    public void One_close_per_page_and_a_close_after_the_outcome_is_ignored()
    {
        Server.Script(S, WebView);
        // Two paid replies are queued though one query is expected: a second close that got
        // through would find an answer and show as an extra Q.
        Server.Script(Q, Paid, Paid);
        Start();
        Until(() => PageShown, "the page");
        Assert.NotNull(QuorvaneNativeManager.mWebViewCallBack);
        // Both roads of the close: the host's report, then the kept slot.
        NativeMessages.Send(HostAndroidLocationManager.ObjectName, "onCharge", Page + "&ClickClose=done");
        // The first report has already ended the page, so this one must not start another query.
        // Afterwards the slot has to be empty.
        NativeMessages.Send(QuorvaneNativeManager.ObjectName, "onWebViewClose", Page + "&ClickClose=done");
        Assert.Null(QuorvaneNativeManager.mWebViewCallBack);
        Until(() => Outcomes.Count > 0, "the outcome");
        // With the outcome known, neither a close nor a failure message may change it, send a
        // request or add an event.
        NativeMessages.Send(HostAndroidLocationManager.ObjectName, "onCharge", Page + "&ClickClose=done");
        NativeMessages.Send(HostAndroidLocationManager.ObjectName, "onChargeFail", "");
        Host.RunUntilReal(() => false, 0.5);
        Assert.Equal([S, Q], ChargeRequests());
        Assert.Single(Outcomes);
        Assert.Single(OrderEvents(), "order_close_web");
    }

    [Fact]
    public void Without_a_browser_the_panel_asks_to_open_the_whole_address_and_its_answer_still_ends_the_purchase()
    {
        // Replaces the launcher set by the constructor, and must do so before Start, because the
        // page is opened as soon as the web view reply is handled.
        Engine.Platform.UrlLauncher = _ => throw new InvalidOperationException("no browser here");
        Server.Script(S, WebView);
        Server.Script(Q, Paid);
        Start();
        Until(() => PageShown, "the page panel");
        var v = PayInBrowserControl.Instance.View;
        Assert.Equal(LanguageMgr.Instance.GetText(PayInBrowserControl.NoBrowserKey), v.ui_Text_Detail!.text);
        Assert.Equal(Page, v.ui_Text_Url!.text); // with its query: the page needs it
        Answer(finished: true);
        UntilOutcome("the outcome");
        Assert.Equal([(PaymentStatu.ChargeSuccess, Offer.id)], Outcomes);
        Assert.Equal([S, Q], ChargeRequests());
    }

    [Fact]
    public void A_failed_page_queries_the_order_and_pages_outside_https_or_the_server_are_refused()
    {
        // The page is plain http on a host other than the API root's, so it is refused before the
        // launcher is called. The order already exists, so the client queries it instead of
        // failing, and Paid makes it a success.
        Server.Script(S, WebView.Replace(Page, "http://evil.example/pay"));
        Server.Script(Q, Paid);
        Start();
        Until(() => Outcomes.Count > 0, "the outcome");
        Assert.Empty(Opened);
        Assert.False(PageShown);
        Assert.Equal([S, Q], ChargeRequests());
        // There is webview but no onPageStarted, since the page never opened.
        Assert.Equal("=>StartCharge=>simple=>webview=>suc", CommonChargeManager.Instance.EventTraceCharge);

        string root = "http://127.0.0.1:8786/api/";
        Assert.True(PaymentPage.IsAllowed("https://pay.example/x?o=1", root, out _));
        // Plain http passes when host and port equal the root's; the path need not lie under api/.
        Assert.True(PaymentPage.IsAllowed("http://127.0.0.1:8786/pay/1", root, out _));
        // Refused are another port, another spelling of the host, other schemes, an address with
        // user details, one with a space, an empty one and a relative one. Host names are compared
        // as written, so localhost does not stand for 127.0.0.1.
        foreach (var bad in new[] { "http://127.0.0.1:9999/pay", "http://localhost:8786/pay", "file:///etc/passwd", "javascript:alert(1)",
                     "https://user:pw@pay.example/", "https://pay.example/a b", "", "pay/1" })
            Assert.False(PaymentPage.IsAllowed(bad, root, out _), bad);
    }

    [Fact]
    public void The_trace_starts_again_with_each_purchase_and_at_logout()
    {
        // The first purchase takes the web view reply and the single query; the second is paid by
        // its create reply alone.
        Server.Script(S, WebView, Paid);
        Server.Script(Q, Paid);
        Start();
        Until(() => PageShown, "the page");
        // The trace already holds onPageStarted from the opening of the page, and this line adds
        // no second one. The two contains lines below do add an end each.
        NativeMessages.Send(HostAndroidLocationManager.ObjectName, "onAndroidLog", "onPageStarted again");
        NativeMessages.Send(HostAndroidLocationManager.ObjectName, "onAndroidLog", "x ==>contains=a");
        NativeMessages.Send(HostAndroidLocationManager.ObjectName, "onAndroidLog", "y ==>contains=b");
        Answer(finished: true);
        Until(() => Outcomes.Count == 1, "the first outcome");
        Assert.Equal("=>StartCharge=>simple=>webview=>onPageStarted=>end=>end=>ClickClose=>suc", CommonChargeManager.Instance.EventTraceCharge);
        Start();
        Until(() => Outcomes.Count == 2, "the second outcome");
        // Nothing of the first trace is left, so a trace sent with a purchase describes that
        // purchase alone.
        Assert.Equal("=>StartCharge=>simple=>suc", CommonChargeManager.Instance.EventTraceCharge);
        CommonChargeManager.Instance.ClearData();
        Assert.Equal("", CommonChargeManager.Instance.EventTraceCharge);
    }
}
