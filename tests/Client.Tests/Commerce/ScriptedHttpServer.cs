/*
 * Accepts loopback connections and answers each with one HTTP reply taken from a script. The
 * constructor starts the listener and a background accept loop, which hands every connection to
 * its own Answer task; that task reads the request, records it, takes the path's next reply and
 * writes it. The test thread and these tasks share the script, under its lock, the request queue
 * and the held counter. Replies must be scripted before the client asks, because a request that
 * finds none gets Default at once. Dispose cancels the one token that the accepts, reads, holds
 * and delays all wait on.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Client.Tests.Commerce;

/// <summary>One request as the scripted server received it: its path below the root, method and parameters.</summary>
public sealed record ScriptedRequest(string Path, string Method, IReadOnlyDictionary<string, string> Params);

/// <summary>
/// A loopback HTTP server that answers each path from a script, in order: a reply body, "HOLD"
/// (never answered, so the client's time-out runs) or "DELAY:ms:body". A path without script
/// left answers <see cref="Default"/>. Every request is recorded with its query or form fields.
/// </summary>
public sealed class ScriptedHttpServer : IDisposable
{
    public const string Hold = "HOLD";
    public static string Delay(int ms, string body) => $"DELAY:{ms}:{body}";

    /// <summary>
    /// Port 0 lets the system choose a free port, so several servers can run side by side; Port
    /// reads the chosen one.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Guarded by a lock on itself. Keys are case-sensitive and carry neither the "api/" prefix nor
    /// a query.
    /// </summary>
    private readonly Dictionary<string, Queue<string>> _script = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<ScriptedRequest> _requests = new();
    public string Default = "{\"code\":0,\"data\":{}}";

    public ScriptedHttpServer()
    {
        _listener.Start();
        _ = Task.Run(Loop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string Site => $"http://127.0.0.1:{Port}/";
    public string Root => Site + "api/";

    public IReadOnlyList<ScriptedRequest> Requests => _requests.ToList();

    /// <summary>Requests held unanswered so far.</summary>
    public int HeldCount => Volatile.Read(ref _held);
    private int _held;

    /// <summary>Adds replies for a path below the API root ("charge/query").</summary>
    public void Script(string path, params string[] replies)
    {
        // A second call for the same path appends to what is still queued rather than replacing
        // it.
        lock (_script)
        {
            if (!_script.TryGetValue(path, out var q)) _script[path] = q = new Queue<string>();
            foreach (var r in replies) q.Enqueue(r);
        }
    }

    private async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a held or delayed answer does not keep the next connection waiting.
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var one = new byte[1];
                // Reading byte by byte stops exactly after the blank line, leaving the body in the
                // stream for the read below.
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one, _stop.Token) == 1)
                    head.Append((char)one[0]);
                var lines = head.ToString().Split("\r\n");
                var first = lines[0].Split(' ');
                var target = first[1];
                int length = lines.Select(l => l.Split(':', 2)).Where(p => p.Length == 2 && p[0].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                    .Select(p => int.Parse(p[1].Trim())).FirstOrDefault();
                var body = new byte[length];
                int read = 0;
                while (read < length)
                {
                    // TCP may deliver the body in pieces, so reading continues until the length is
                    // reached or the peer closes.
                    int n = await stream.ReadAsync(body.AsMemory(read), _stop.Token);
                    if (n == 0) break;
                    read += n;
                }
                var path = target.Split('?')[0];
                // "/api/charge/query?id=1" becomes "charge/query", while "/pay/7", outside the API
                // root, becomes "pay/7".
                path = path.StartsWith("/api/", StringComparison.Ordinal) ? path["/api/".Length..] : path.TrimStart('/');
                var query = target.Contains('?') ? target[(target.IndexOf('?') + 1)..] : Encoding.UTF8.GetString(body);
                // Recorded before the reply is chosen, so held and delayed requests are visible to
                // the test too.
                _requests.Enqueue(new ScriptedRequest(path, first[0], Pairs(query)));
                string reply;
                lock (_script) reply = _script.TryGetValue(path, out var q) && q.Count > 0 ? q.Dequeue() : Default;
                if (reply == Hold)
                {
                    Interlocked.Increment(ref _held);
                    try { await Task.Delay(Timeout.Infinite, _stop.Token); } catch (OperationCanceledException) { }
                    return;
                }
                if (reply.StartsWith("DELAY:", StringComparison.Ordinal))
                {
                    // The limit of 3 keeps the colons of a JSON body: DELAY:200:{"code":0} gives
                    // 200 and {"code":0}.
                    var parts = reply.Split(':', 3);
                    await Task.Delay(int.Parse(parts[1]), _stop.Token);
                    reply = parts[2];
                }
                var bytes = Encoding.UTF8.GetBytes(reply);
                var header = $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header), _stop.Token);
                await stream.WriteAsync(bytes, _stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException) { }
        }
    }

    private static Dictionary<string, string> Pairs(string text)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in text.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = part.Split('=', 2);
            // Plus signs turn into spaces before unescaping, so "a%2Bb+c" gives "a+b c". A
            // repeated key keeps its last value.
            d[Uri.UnescapeDataString(kv[0].Replace('+', ' '))] = kv.Length > 1 ? Uri.UnescapeDataString(kv[1].Replace('+', ' ')) : "";
        }
        return d;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
