/*
 * Serves HTTP requests, WebSocket upgrades included, to tests from inside the test process. The
 * constructor binds a port and then starts the accept loop in the background, so a constructed
 * server can be called at once. Dispose stops the listener, which also ends the loop's pending
 * wait.
 */
using System.Net;
using System.Net.Sockets;

namespace Engine.Tests.PlatformTests;

/// <summary>A small HTTP server on 127.0.0.1 with a free port, answering each request with a handler.</summary>
public sealed class LocalServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<HttpListenerContext, Task> _handler;
    private readonly CancellationTokenSource _stop = new();

    public LocalServer(Func<HttpListenerContext, Task> handler)
    {
        _handler = handler;
        for (int attempt = 0; ; attempt++)
        {
            Port = FreePort();
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            // Another process can take the port between FreePort releasing it and this call.
            // Attempts 0 to 4 go round again with a new port; a sixth failure is thrown to the
            // test.
            try { _listener.Start(); break; }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        _ = Task.Run(Loop);
    }

    public int Port { get; private set; }
    public string Http => $"http://127.0.0.1:{Port}/";
    public string Ws => $"ws://127.0.0.1:{Port}/";

    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int p = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return p;
    }

    private async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch { return; }
            // Not awaited, so a slow handler does not hold up the next request.
            _ = Task.Run(async () =>
            {
                // A handler that throws has its response aborted, so the client sees a broken
                // connection instead of waiting for an answer.
                try { await _handler(ctx); }
                catch { try { ctx.Response.Abort(); } catch { } }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch { }
    }
}
