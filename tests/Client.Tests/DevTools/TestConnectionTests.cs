/*
 * Runs a raw test connection against a websocket server hosted in the test process, and two test
 * panels that exchange an event. For each connection test a server starts on a free loopback port;
 * its handler takes the login, sends one fragmented message and a short one, then waits for the
 * close. The handler runs on server threads and hands its results over through _got and _closed,
 * while the test advances frames and reads the client's side mostly from the log. The address
 * setting has to be written before Init.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Client.Tests.Accounts;
using Client.Tests.Core;
using Client.Tests.UI.Framework;
using Engine;
using Holdem.Core;
using Holdem.DevTools;
using Holdem.UI;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Client.Tests.DevTools;

/// <summary>The developers' raw test connection against a small socket server of the test's own.</summary>
[Collection(Client.Tests.Resources.ClientStaticCollection.Name)]
public sealed class TestConnectionTests : CoreTestBase, IAsyncLifetime
{
    // Two- and three-byte characters, so that the pieces below cut characters in two.
    private static readonly string Long = string.Concat(Enumerable.Range(0, 400).Select(i => $"ação€{i};"));
    private WebApplication? _app;
    private string _url = "";
    /// <summary>
    /// Filled on a server thread and read by the test, so both sides lock the list itself.
    /// </summary>
    private readonly List<(WebSocketMessageType Type, string Text)> _got = new();
    /// <summary>
    /// Carries the close status from the handler to the test. Asynchronous continuations keep the
    /// rest of the test from running inside the handler's TrySetResult call, ahead of its reply to
    /// the close.
    /// </summary>
    private readonly TaskCompletionSource<WebSocketCloseStatus?> _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public TestConnectionTests()
    {
        new GameObject("FrameDriver").AddComponent<FrameDriver>();
        LogUtils.isDebug = true;
    }

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        _app = builder.Build();
        // Port 0 lets the system pick a free port; the real number can be read only after
        // StartAsync.
        _app.Urls.Add("http://127.0.0.1:0");
        _app.UseWebSockets();
        _app.Map("/t", async (Microsoft.AspNetCore.Http.HttpContext ctx) =>
        {
            using var ws = await ctx.WebSockets.AcceptWebSocketAsync();
            var buf = new byte[4096];
            var login = await ws.ReceiveAsync(buf, CancellationToken.None);
            lock (_got) _got.Add((login.MessageType, Encoding.UTF8.GetString(buf, 0, login.Count)));
            // The long message in pieces of odd sizes, none of them ending on a character's edge.
            var bytes = Encoding.UTF8.GetBytes(Long);
            int at = 0;
            // Long is 5090 bytes, each unit taking 10 bytes plus the digits of its number. These
            // pieces end at bytes 1023, 1024, 2024 and 2027; the ends at 1024 and 2024 fall
            // between the two bytes of a ç, so decoding piece by piece would garble the text.
            foreach (var size in new[] { 1023, 1, 1000, 3 })
            {
                // The end-of-message flag stays false until the remainder is sent, which makes all
                // the pieces one websocket message.
                await ws.SendAsync(bytes.AsMemory(at, size), WebSocketMessageType.Text, false, CancellationToken.None);
                at += size;
            }
            await ws.SendAsync(bytes.AsMemory(at), WebSocketMessageType.Text, true, CancellationToken.None);
            await ws.SendAsync(Encoding.UTF8.GetBytes("fim"), WebSocketMessageType.Text, true, CancellationToken.None);
            try
            {
                // After the login only a close is expected; a data frame here is reported as
                // ProtocolError, which fails the test's check of the status.
                var end = await ws.ReceiveAsync(buf, CancellationToken.None);
                _closed.TrySetResult(end.MessageType == WebSocketMessageType.Close ? end.CloseStatus : WebSocketCloseStatus.ProtocolError);
                if (ws.State == WebSocketState.CloseReceived) await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
            }
            catch (WebSocketException e) { _closed.TrySetException(e); }
        });
        await _app.StartAsync();
        _url = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().Replace("http://", "ws://") + "/t";
    }

    public async Task DisposeAsync()
    {
        // Asking HasInstance first keeps the teardown from creating a connection just to dispose
        // it. A test that disposed its connection comes through here too, so Dispose must stand
        // repeated calls.
        if (NetTestLongConn.HasInstance) NetTestLongConn.Instance.Dispose();
        if (_app == null) return;
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        // The empty continuation swallows a timeout or a failed stop, so that the app is still
        // disposed below.
        await _app.StopAsync(cts.Token).WaitAsync(TimeSpan.FromSeconds(5)).ContinueWith(_ => { });
        await _app.DisposeAsync();
    }

    /// <summary>
    /// Compares whole lines: a message logged in pieces, or with one wrong character, counts as 0.
    /// </summary>
    private int Lines(string text) => Logs.Count(l => l.text == "[APP]:" + text);

    [Fact]
    public async Task Connects_logs_in_with_a_binary_frame_and_reads_a_long_message_split_inside_characters()
    {
        ClientSettings.Current.Set(ClientSettings.KeyTestSocket, _url);
        var conn = NetTestLongConn.Instance;
        conn.Init();
        int frames = 0;
        // The server sends "fim" last, so its line marks the end of the exchange. The counter
        // grows with each check of the condition and shows below that frames went on in the
        // meantime.
        Wait.Until(Host, () => { frames++; return Lines("Recv<<<<<<<<fim") == 1; }, "the test connection's second message", 10);

        Assert.Equal(1, Lines("Recv<<<<<<<<" + Long));
        Assert.Equal(1, Lines("NET SUCCESS handle"));
        Assert.Equal(-1, conn.TimerInsNetSuc);
        Assert.True(frames > 3, "the frame thread waited for the socket");
        lock (_got) Assert.Equal(new[] { (WebSocketMessageType.Binary, NetTestLongConn.LoginText) }, _got);

        // A normal close (1005, "no status", is not allowed on the wire) that lets the socket go.
        conn.Dispose();
        Assert.Null(conn.ws);
        Assert.Equal(WebSocketCloseStatus.NormalClosure, await _closed.Task.WaitAsync(TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void A_connection_that_never_opens_keeps_polling_sends_nothing_and_stops_polling_when_disposed()
    {
        // Takes a free port and gives it up again, so that the client dials an address where
        // nothing listens.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        ClientSettings.Current.Set(ClientSettings.KeyTestSocket, $"ws://127.0.0.1:{port}/t");
        var conn = NetTestLongConn.Instance;
        conn.Init();
        Host.Advance(2.1);
        // Four or five lines in 2.1 seconds mean a poll about every half second, whatever the
        // logged text says.
        Assert.InRange(Lines("check net status,per sec!"), 4, 5);
        conn.Send("x");
        Assert.Equal(1, Lines("not readdy"));
        Assert.Equal(0, Lines("SendLogin"));
        conn.Dispose();
        int polled = Lines("check net status,per sec!");
        Host.Advance(1);
        Assert.Equal(polled, Lines("check net status,per sec!"));
        Assert.Equal(-1, conn.TimerInsNetSuc);
        // Disposed again, with no timer: nothing to stop, nothing thrown.
        conn.Dispose();

        // An address that is not a websocket's is told, and nothing starts.
        ClientSettings.Current.Set(ClientSettings.KeyTestSocket, "http://127.0.0.1/x");
        conn.Init();
        Host.Advance(1);
        // Still the count taken after the first dispose: the refused address started no new
        // polling.
        Assert.Equal(polled, Lines("check net status,per sec!"));
        Assert.Contains(Logs, l => l.text.Contains("is not a ws:// address"));
    }

    [Fact]
    public void The_default_address_is_the_hall_socket_beside_the_api_root()
    {
        ClientSettings.Current.Set(ClientSettings.KeyServerRoot, "http://10.0.0.5:9000/api/");
        // The scheme turns from http to ws, host and port stay, and /hall takes the place of
        // /api/.
        Assert.Equal("ws://10.0.0.5:9000/hall", NetTestLongConn.Endpoint());
    }
}

/// <summary>The developers' test panels: one opens the other, whose button sends the test event back.</summary>
public sealed class TestPanelTests : PanelTestBase
{
    [Fact]
    public void TestBtn_opens_TestUi_on_the_click_layer_and_hears_its_event_only_while_shown()
    {
        var btn = TestBtnControl.Instance;
        btn.ShowView(UILayer.NOTICE);
        Until(() => btn.View.gameObject is { activeSelf: true }, "the TestBtn panel");
        Assert.Same(CanvasMgr.instance!.NOTICE, btn.View.gameObject!.transform.parent);

        btn.View.ui_kkk!.onClick.Invoke();
        var ui = TestMvcControl.Instance.View;
        Until(() => ui.gameObject is { activeSelf: true }, "the TestUi panel");
        Assert.Same(CanvasMgr.instance!.CLICK, ui.gameObject!.transform.parent);
        Assert.NotNull(ui.ui_bg);

        // One click does two things: the other panel, still shown, logs the event at error level,
        // and this panel hides itself.
        ui.ui_tester!.onClick.Invoke();
        Assert.Single(Logs, l => l.level == Engine.LogLevel.Error && l.text == "receive==>name:tester age=>100");
        Assert.False(ui.gameObject.activeSelf);

        // Hidden, the panel ignores the event.
        btn.View.gameObject.SetActive(false);
        EventManager.Instance.SendEvent(E_GAME_EVENT.Test_OfBrix, new GameEvent(new EventBrix { name = "x", age = 1 }));
        Assert.DoesNotContain(Logs, l => l.text.StartsWith("receive==>name:x"));
        btn.CloseView();
        // Hiding only silences the panel; after closing, no receiver may remain registered for the
        // event.
        Assert.Equal(0, EventManager.Instance.ReceiverCount(E_GAME_EVENT.Test_OfBrix));
    }
}
