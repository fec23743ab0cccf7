/*
 * Tests WebRequest against real HTTP servers on loopback: redirects, forms, error kinds,
 * time-outs, aborts and refused headers. Handle picks its answer by path, and the echo paths
 * return the request as it arrived, so a test can compare one string. Requests end on the frame
 * thread, so Run sends one and then runs the host's frames until isDone is true. The second server
 * only counts requests, which shows whether a redirect was really followed there.
 */
using System.Collections;
using System.Net;
using System.Text;

namespace Engine.Tests.PlatformTests;

public sealed class WebRequestTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly LocalServer _server;
    // Another server, for redirects that leave the first one: it counts what reaches it.
    private readonly LocalServer _elsewhere;
    /// <summary>
    /// Raised on server tasks and read on the test's thread, hence Interlocked for the write and
    /// Volatile for the reads.
    /// </summary>
    private int _elsewhereHits;

    public WebRequestTests()
    {
        Host.ResetAll();
        _host = new HeadlessHost();
        // Handle uses _elsewhere, which is set after this server has begun to listen. That works
        // because no request is sent before the constructor has ended.
        _server = new LocalServer(Handle);
        _elsewhere = new LocalServer(ctx =>
        {
            Interlocked.Increment(ref _elsewhereHits);
            ctx.Response.StatusCode = 200;
            ctx.Response.Close();
            return Task.CompletedTask;
        });
    }

    public void Dispose()
    {
        _server.Dispose();
        _elsewhere.Dispose();
    }

    private async Task Handle(HttpListenerContext ctx)
    {
        var req = ctx.Request;
        var resp = ctx.Response;
        string body;
        switch (req.Url!.AbsolutePath)
        {
            case "/api/moved":
                resp.StatusCode = 307;
                resp.RedirectLocation = "echo?moved=1";       // relative: /api/echo, inside the root
                body = "";
                break;
            case "/api/up":
                resp.StatusCode = 302;
                resp.RedirectLocation = "/echo";               // same server, outside the root
                body = "";
                break;
            case "/api/away":
                resp.StatusCode = 307;
                // The same address with another port, which is enough to make it a different
                // server.
                resp.RedirectLocation = _elsewhere.Http + "api/echo";
                body = "";
                break;
            case "/echo":
            case "/api/echo":
            {
                using var r = new StreamReader(req.InputStream, Encoding.UTF8);
                var sent = await r.ReadToEndAsync();
                // Split at '|', the parts are 0 method, 1 query with its '?', 2 authorization, 3
                // Accept-Language, 4 content type and 5 body. A missing header becomes empty text,
                // so a plain GET of /echo?a=1 gives "GET|?a=1||||".
                body = $"{req.HttpMethod}|{req.Url.Query}|{req.Headers["authorization"]}|{req.Headers["Accept-Language"]}|{req.ContentType}|{sent}";
                break;
            }
            case "/slow":
                // Five seconds outlasts both the one-second time-out and the four-second wall
                // limit of the test that uses it, so this answer cannot arrive in time to pass for
                // a success.
                await Task.Delay(5000);
                body = "late";
                break;
            case "/missing":
                resp.StatusCode = 404;
                body = "{\"code\":404}";
                break;
            default:
                body = "?";
                break;
        }
        var bytes = Encoding.UTF8.GetBytes(body);
        resp.ContentType = "text/plain; charset=utf-8";
        resp.ContentLength64 = bytes.Length;
        await resp.OutputStream.WriteAsync(bytes);
        resp.Close();
    }

    /// <summary>
    /// Runs frames for up to wall seconds of real time and fails the test if the request has not
    /// ended by then. An ended request is returned whatever its outcome, so callers check result
    /// themselves.
    /// </summary>
    private WebRequest Run(WebRequest r, double wall = 10)
    {
        r.SendWebRequest();
        Assert.False(r.isDone); // never done inside the call: completion comes through the frame thread
        Assert.True(_host.RunUntilReal(() => r.isDone, wall), "request did not end");
        return r;
    }

    [Fact]
    public void Redirects_are_followed_inside_the_root_only()
    {
        string root = _server.Http + "api/";
        // Inside the root: followed, and a 307 repeats the POST with its form.
        var inside = WebRequest.Post(root + "moved", new[] { ("signature", "abc") });
        inside.redirectRoot = root;
        Run(inside);
        Assert.Equal(WebRequestResult.Success, inside.result);
        // The query comes from the redirect's Location header, while the method and form are those
        // of the first request, so together they prove that the redirect was followed with its
        // body.
        Assert.StartsWith("POST|?moved=1|", inside.text);
        Assert.EndsWith("|signature=abc", inside.text);

        var logs = new List<string>();
        // Lines may be logged on another thread than the one that counts them, so both sides take
        // the lock.
        Debug.AddSink((_, t) => { lock (logs) logs.Add(t); });
        // "up" stays on the server but leaves /api/, and "away" goes to the other port. Each must
        // end as a ProtocolError whose text says that the redirect was refused.
        foreach (var path in new[] { "up", "away" })
        {
            var r = WebRequest.Post(root + path, new[] { ("signature", "abc") });
            r.redirectRoot = root;
            Run(r);
            Assert.Equal(WebRequestResult.ProtocolError, r.result);
            Assert.Contains("refused", r.error);
        }
        // Zero hits shows that the redirect was stopped before anything was sent, so the signed
        // form never reached the other server.
        Assert.Equal(0, Volatile.Read(ref _elsewhereHits));
        lock (logs) Assert.Equal(2, logs.Count(l => l.Contains("redirect from") && l.Contains("refused")));
        // Without a root, the request's own server is the limit.
        var plain = WebRequest.Get(root + "away");
        Run(plain);
        Assert.Equal(WebRequestResult.ProtocolError, plain.result);
        Assert.Equal(0, Volatile.Read(ref _elsewhereHits));
    }

    [Fact]
    public void Get_carries_query_and_headers()
    {
        var r = WebRequest.Get(_server.Http + "echo?user_id=7&sign=ab");
        r.SetRequestHeader("authorization", "tok123");
        r.SetRequestHeader("Accept-Language", "pt-BR");
        r.SetRequestHeader("Content-Type", "application/x-www-form-urlencoded"); // no body on a GET: ignored
        Run(r);
        Assert.Equal(WebRequestResult.Success, r.result);
        Assert.Equal(200, r.responseCode);
        Assert.Equal("GET|?user_id=7&sign=ab|tok123|pt-BR||", r.text);
        Assert.Null(r.error);
    }

    [Fact]
    public void Post_sends_an_encoded_form_in_order()
    {
        var r = WebRequest.Post(_server.Http + "echo", new[] { ("name", "Zé & Co"), ("amount", "1.50"), ("signature", "a=b") });
        Run(r);
        Assert.Equal(WebRequestResult.Success, r.result);
        var parts = r.text!.Split('|');
        Assert.Equal("POST", parts[0]);
        // Only the start is compared, which leaves room for a charset after the media type.
        Assert.StartsWith("application/x-www-form-urlencoded", parts[4]);
        // Values are percent-encoded as UTF-8: "é" becomes the two bytes C3 A9 and a space becomes
        // %20, not '+'. '&' and '=' inside values are escaped too, or they would read as
        // separators between pairs.
        Assert.Equal("name=Z%C3%A9%20%26%20Co&amount=1.50&signature=a%3Db", parts[5]);
    }

    [Fact]
    public void Error_status_and_refused_connection_are_told_apart()
    {
        var missing = Run(WebRequest.Get(_server.Http + "missing"));
        // A 404 is still a complete answer, so its code and body stay readable next to the error
        // text.
        Assert.Equal(WebRequestResult.ProtocolError, missing.result);
        Assert.Equal(404, missing.responseCode);
        Assert.Equal("{\"code\":404}", missing.text);
        Assert.NotNull(missing.error);

        // FreePort has closed its listener again, so the connect finds nobody there. With no HTTP
        // answer there is no status, and responseCode is 0.
        var refused = Run(WebRequest.Get($"http://127.0.0.1:{LocalServer.FreePort()}/x"));
        Assert.Equal(WebRequestResult.ConnectionError, refused.result);
        Assert.Equal(0, refused.responseCode);
        Assert.False(string.IsNullOrEmpty(refused.error));
    }

    [Fact]
    public void A_slow_server_runs_into_the_time_out_and_abort_ends_at_once()
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var r = WebRequest.Get(_server.Http + "slow");
        r.timeout = 1;
        Run(r, wall: 4);
        Assert.Equal(WebRequestResult.Timeout, r.result);
        // A timeout of 1 means one second. The lower bound allows for timer slack, and the upper
        // one lies well under the server's five seconds.
        Assert.InRange(sw.Elapsed.TotalSeconds, 0.9, 3.5);

        var a = WebRequest.Get(_server.Http + "slow");
        a.SendWebRequest();
        _host.Step();
        // Abort takes effect inside the call: isDone is true without another frame, unlike the
        // other endings, which Run has to wait for.
        a.Abort();
        Assert.True(a.isDone);
        Assert.Equal(WebRequestResult.Aborted, a.result);
        // The condition never holds, so frames simply run for the full 0.2 seconds.
        _host.RunUntilReal(() => false, 0.2); // a late outcome does not overwrite the abort
        Assert.Equal(WebRequestResult.Aborted, a.result);
    }

    private sealed class Caller : MonoBehaviour
    {
        public string? Got;
        public IEnumerator Fetch(string url)
        {
            var r = WebRequest.Get(url);
            // Yielding the result of SendWebRequest suspends the coroutine until the request has
            // ended. Got is set only after that, so the test can use it as its sign to go on.
            yield return r.SendWebRequest();
            Got = r.result + ":" + r.text;
        }
    }

    [Fact]
    public void A_coroutine_waits_on_the_request()
    {
        var c = new GameObject("net").AddComponent<Caller>();
        c.StartCoroutine(c.Fetch(_server.Http + "echo?a=1"));
        Assert.True(_host.RunUntilReal(() => c.Got != null, 10));
        Assert.Equal("Success:GET|?a=1||||", c.Got);
    }

    /// <summary>
    /// A line break in a value would begin another header line, and a colon ends a header name.
    /// Both are refused as the header is set, before anything is sent.
    /// </summary>
    [Theory]
    [InlineData("authorization", "x\r\nInjected: 1")]
    [InlineData("bad:name", "v")]
    public void Header_injection_is_refused(string name, string value)
    {
        var r = WebRequest.Get(_server.Http + "echo");
        Assert.Throws<ArgumentException>(() => r.SetRequestHeader(name, value));
    }
}
