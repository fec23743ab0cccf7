/*
 * Tests WebSocketClient against a real WebSocket server on loopback, where the path picks the
 * server's behaviour: echo, fragments, a close code or a dropped line. Recorder turns the client's
 * events into text in order of arrival and notes any that come on the wrong thread. Events arrive
 * while the host runs frames, so tests call RunUntilReal after an action and then compare the
 * list. Open is the common start and returns a connected client whose first event is "open".
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;

namespace Engine.Tests.PlatformTests;

public sealed class WebSocketClientTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly LocalServer _server;
    /// <summary>
    /// Taken while the test object is built; Recorder compares it with the thread on which each
    /// event arrives.
    /// </summary>
    private readonly int _frameThread = Environment.CurrentManagedThreadId;

    public WebSocketClientTests()
    {
        Host.ResetAll();
        _host = new HeadlessHost();
        _server = new LocalServer(Handle);
    }

    public void Dispose() => _server.Dispose();

    private static async Task Handle(HttpListenerContext ctx)
    {
        if (!ctx.Request.IsWebSocketRequest) { ctx.Response.StatusCode = 400; ctx.Response.Close(); return; }
        var wsCtx = await ctx.AcceptWebSocketAsync(null);
        var ws = wsCtx.WebSocket;
        var path = ctx.Request.Url!.AbsolutePath;
        var buf = new byte[64 * 1024];
        if (path == "/frag")
        {
            // Only the last part ends in '}', so only it is sent with the end-of-message flag. The
            // client gets three frames that belong to one message.
            foreach (var part in new[] { "{\"type\":", "10009,", "\"seat\":\"é\"}" })
                await ws.SendAsync(Encoding.UTF8.GetBytes(part), WebSocketMessageType.Text, part.EndsWith('}'), CancellationToken.None);
        }
        while (ws.State == WebSocketState.Open)
        {
            var r = await ws.ReceiveAsync(buf, CancellationToken.None);
            if (r.MessageType == WebSocketMessageType.Close)
            {
                // Answers with the client's own code and reason, which completes the closing
                // handshake and lets the client report "close 1000 bye".
                await ws.CloseOutputAsync(r.CloseStatus ?? WebSocketCloseStatus.NormalClosure, r.CloseStatusDescription, CancellationToken.None);
                return;
            }
            // Each receive is taken as one whole message, which holds for the short texts that
            // these tests send.
            var text = Encoding.UTF8.GetString(buf, 0, r.Count);
            switch (path)
            {
                case "/kick":
                    // WebSocket leaves codes 4000 to 4999 to applications, so the enum has no name
                    // for 4101 and a cast is needed.
                    await ws.CloseAsync((WebSocketCloseStatus)4101, "kicked", CancellationToken.None);
                    return;
                case "/drop":
                    // The connection goes without a close frame.
                    ws.Abort();
                    ctx.Response.Abort();
                    return;
                default:
                    await ws.SendAsync(Encoding.UTF8.GetBytes("echo:" + text), WebSocketMessageType.Text, true, CancellationToken.None);
                    break;
            }
        }
    }

    private sealed class Recorder
    {
        public readonly List<string> Events = new();
        public readonly WebSocketClient Client = new();
        public bool OffThread;
        public Recorder(int frameThread)
        {
            // The flag is only ever raised, so one event on a wrong thread is remembered until the
            // test checks it.
            void Check() { if (Environment.CurrentManagedThreadId != frameThread) OffThread = true; }
            Client.OnOpen += () => { Check(); Events.Add("open"); };
            Client.OnMessage += m => { Check(); Events.Add("msg " + m); };
            Client.OnError += e => { Check(); Events.Add("error"); };
            Client.OnClose += (c, r) => { Check(); Events.Add($"close {c} {r}"); };
        }
        public bool Closed => Events.Any(e => e.StartsWith("close"));
    }

    /// <summary>
    /// Ws ends in a slash, so path is given without one: "echo" becomes /echo. The wait stops at
    /// the first event of any kind, so a failed connect shows up in the comparison with "open"
    /// instead of using up the ten seconds.
    /// </summary>
    private Recorder Open(string path)
    {
        var r = new Recorder(_frameThread);
        r.Client.Connect(_server.Ws + path, 5);
        Assert.Equal(WebSocketClientState.Connecting, r.Client.State);
        Assert.True(_host.RunUntilReal(() => r.Events.Count > 0, 10), "no open");
        Assert.Equal("open", r.Events[0]);
        Assert.Equal(WebSocketClientState.Open, r.Client.State);
        return r;
    }

    [Fact]
    public void Messages_echo_in_order_and_a_client_close_is_reported_once()
    {
        var r = Open("echo");
        for (int i = 0; i < 20; i++) Assert.True(r.Client.SendText("{\"type\":3,\"n\":" + i + "}"));
        // 21 events are the "open" plus 20 echoes.
        Assert.True(_host.RunUntilReal(() => r.Events.Count == 21, 10));
        Assert.Equal(Enumerable.Range(0, 20).Select(i => "msg echo:{\"type\":3,\"n\":" + i + "}"), r.Events.Skip(1));

        r.Client.Close(1000, "bye");
        Assert.Equal(WebSocketClientState.Closing, r.Client.State);
        Assert.True(_host.RunUntilReal(() => r.Closed, 10));
        // Runs on for 0.3 seconds after the close, so that a second close event would have time to
        // appear before the count below.
        _host.RunUntilReal(() => false, 0.3);
        Assert.Equal("close 1000 bye", r.Events.Last());
        Assert.Single(r.Events, e => e.StartsWith("close"));
        Assert.Equal(WebSocketClientState.Closed, r.Client.State);
        Assert.False(r.Client.SendText("late"));
        Assert.False(r.OffThread);
    }

    [Fact]
    public void A_connection_of_a_run_that_was_reset_reports_nothing_into_the_next_run()
    {
        // A test that ends with a socket still going must not find its end in the next test.
        var r = Open("drop");
        Host.ResetAll();
        var next = new HeadlessHost();
        Assert.True(r.Client.SendText("hi")); // the server drops the line on it
        // The old client can still send, but its events belong to the run that was reset. Without
        // that rule the dropped line would add an error and a close 1006 to the list while the new
        // host runs.
        next.RunUntilReal(() => false, 1.0);
        Assert.Equal(new[] { "open" }, r.Events);
    }

    [Fact]
    public void Fragments_are_put_together_into_one_message()
    {
        var r = Open("frag");
        Assert.True(_host.RunUntilReal(() => r.Events.Count == 2, 10));
        // Three frames must give exactly one event after "open", with the text joined in order and
        // the two-byte "é" intact.
        Assert.Equal("msg {\"type\":10009,\"seat\":\"é\"}", r.Events[1]);
        r.Client.Close();
        Assert.True(_host.RunUntilReal(() => r.Closed, 10));
    }

    [Fact]
    public void A_server_close_code_reaches_the_client()
    {
        var r = Open("kick");
        r.Client.SendText("hi");
        Assert.True(_host.RunUntilReal(() => r.Closed, 10));
        // A close begun by the server counts as a proper end: its code and reason are passed on,
        // and no error event comes first.
        Assert.Equal(new[] { "open", "close 4101 kicked" }, r.Events);
        Assert.Equal(WebSocketClientState.Closed, r.Client.State);
    }

    [Fact]
    public void A_dropped_connection_gives_an_error_then_1006()
    {
        var r = Open("drop");
        r.Client.SendText("hi");
        Assert.True(_host.RunUntilReal(() => r.Closed, 10));
        // 1006 is the code that WebSocket reserves for an end without a close frame. The reason is
        // empty, which leaves the space at the end of the expected text.
        Assert.Equal(new[] { "open", "error", "close 1006 " }, r.Events);
        Assert.False(r.OffThread);
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("bad address")]
    public void A_failed_connect_gives_an_error_then_1006_and_may_be_retried(string kind)
    {
        var r = new Recorder(_frameThread);
        // One case meets a port where nobody listens, the other an address with the http scheme
        // instead of ws. Connect must not throw for either; both failures arrive as events.
        r.Client.Connect(kind == "refused" ? $"ws://127.0.0.1:{LocalServer.FreePort()}/" : "http://127.0.0.1/x", 3);
        Assert.True(_host.RunUntilReal(() => r.Closed, 10));
        Assert.Equal(new[] { "error", "close 1006 " }, r.Events);

        // The same client is used again, so a failure must leave it ready for another Connect.
        // Clearing the list makes the next event the first one of the retry.
        r.Events.Clear();
        r.Client.Connect(_server.Ws + "echo", 5);
        Assert.True(_host.RunUntilReal(() => r.Events.Count > 0, 10));
        Assert.Equal("open", r.Events[0]);
        r.Client.Close();
        Assert.True(_host.RunUntilReal(() => r.Closed, 10));
    }
}
