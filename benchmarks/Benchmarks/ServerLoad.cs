/*
 * Starts the game server as a child process and times how fast it answers many simulated players.
 * Run checks the arguments, finds the server build and calls RunOne once for each kind of
 * database, then prints a table and returns an exit code. RunOne learns the server's address from
 * its output, joins the players over HTTP and WebSocket, opens the shared Window for the measured
 * time, and reads CPU and memory from /proc before ending the server. Each Player must come from
 * Join before Play runs its receive loop, where OnFrame schedules actions and times their echoes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Holdem.Shared;

namespace Benchmarks;

/// <summary>
/// Simulated players against the local server, run as its own process on 127.0.0.1, once with its
/// database in memory and once on a file, one after the other in one run. Each player logs in as a
/// new guest, sits in the first chip room (two players and three bots a table), and plays every hand:
/// on its turn it thinks a little, then calls or checks. The figure is the time from sending an action
/// to the table's echo of it (the server's work for one action and the loopback round trip), over a
/// window that starts once every player is seated; beside it the server's CPU and memory.
/// Usage: server-load [PLAYERS] [SECONDS] [TIMESCALE]
/// </summary>
public static class ServerLoad
{
    /// <summary>
    /// Ms holds the latencies in the order they were recorded; Run sorts them. CpuPercent is
    /// relative to one core, so a server busy on several goes above 100. FileBytes is -1 for the
    /// database in memory, which the table prints as "-".
    /// </summary>
    sealed record Outcome(string Label, int Seated, List<double> Ms, int Hands, double CpuPercent, long RssKb, long FileBytes);

    public static int Run(string[] args)
    {
        int players = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 60;
        double scale = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 1;
        // A fourth argument gives the logins a second made beside the play; the default of 0 turns
        // them off.
        double logins = args.Length > 3 ? double.Parse(args[3], CultureInfo.InvariantCulture) : 0;
        if (players is < 1 or > 5000 || seconds is <= 0 or > 1800 || logins is < 0 or > 500) { Console.Error.WriteLine("at most 5000 players and 1800 s"); return 2; }
        var dll = FindServer();
        // The signing key comes from the settings file beside the server's dll, and Player.Post
        // signs each request with it.
        var key = JsonNode.Parse(File.ReadAllText(Path.Combine(Path.GetDirectoryName(dll)!, "devserver.settings.json")))!["SigningKey"]!.GetValue<string>();
        // Holds the file database. RunOne waits for its server to exit before it returns or
        // throws, so the deletion in the finally block comes after the process has gone.
        var folder = Directory.CreateTempSubdirectory("holdem-load-");
        try
        {
            var results = new List<Outcome>();
            foreach (var (label, data) in new[] { ("memory", ":memory:"), ("file", Path.Combine(folder.FullName, "devserver.db")) })
            {
                Console.WriteLine($"{label}: {players} players, {seconds} s, server pace x{1 / scale:0.##}, {logins} logins a second");
                // Blocking here keeps the two runs apart: the second server starts only once the
                // first has exited, so they don't compete for the CPU.
                results.Add(RunOne(label, dll, data, key, players, seconds, scale, logins).GetAwaiter().GetResult());
            }
            Console.WriteLine();
            Console.WriteLine("| database | players seated | actions | p50 ms | p90 ms | p99 ms | max ms | hands finished | server CPU (% of a core) | server RSS MB | file MB |");
            Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
            foreach (var r in results)
            {
                var s = r.Ms.Order().ToList();
                // Nearest-rank percentile over the sorted samples: with 10 samples, P(0.5) takes
                // index ceil(5) - 1 = 4, the fifth smallest. With no samples it gives "-".
                string P(double q) => s.Count == 0 ? "-" : s[Math.Min(s.Count - 1, (int)Math.Ceiling(q * s.Count) - 1)].ToString("0.0", CultureInfo.InvariantCulture);
                Console.WriteLine($"| {r.Label} | {r.Seated} | {s.Count} | {P(0.5)} | {P(0.9)} | {P(0.99)} | {(s.Count == 0 ? "-" : s[^1].ToString("0.0", CultureInfo.InvariantCulture))} | {r.Hands} | {r.CpuPercent:0} | {r.RssKb / 1024} | {(r.FileBytes < 0 ? "-" : (r.FileBytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture))} |");
            }
            // Exit code 0 needs both runs to have seated all the players and recorded at least one
            // latency, so a calling script can tell a partial run from a full one.
            return results.All(r => r.Seated == players && r.Ms.Count > 0) ? 0 : 1;
        }
        finally { folder.Delete(true); }
    }

    /// <summary>
    /// Walks up from the running program's folder to the one holding Holdem.slnx, then builds the
    /// dll's path from there. The server is taken from the Release build when this program's own
    /// path contains /Release/, otherwise from Debug, and it must have been built already.
    /// </summary>
    static string FindServer()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Holdem.slnx"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("run from the repository's build output");
        var config = AppContext.BaseDirectory.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug";
        var dll = Path.Combine(dir.FullName, "tools", "DevServer", "bin", config, "net10.0", "DevServer.dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException("build the server first: " + dll);
    }

    static async Task<Outcome> RunOne(string label, string dll, string data, string key, int count, double seconds, double scale, double logins)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--port", "0", "--data", data }) psi.ArgumentList.Add(a);
        // The players share one address, so both per-address limits are set far above the 5000
        // players that Run allows.
        psi.Environment["DEVSERVER_GuestsPerAddressPerHour"] = "1000000";
        psi.Environment["DEVSERVER_LoginsPerAddressPerMinute"] = "1000000";
        // The same factor multiplies the players' think times, so a scale of 0.5 halves their
        // waits as it is passed to the server.
        psi.Environment["DEVSERVER_GameTimeScale"] = scale.ToString(CultureInfo.InvariantCulture);
        using var server = Process.Start(psi)!;
        // Completed by the first "listening on" line. If the output ends before that, the wait
        // below fails at once instead of lasting its 60 seconds; after the address is set, the end
        // of the output changes nothing.
        var url = new TaskCompletionSource<string>();
        int hands = 0;
        server.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) { url.TrySetException(new InvalidOperationException("the server ended")); return; }
            var m = System.Text.RegularExpressions.Regex.Match(e.Data, @"listening on (http://127\.0\.0\.1:\d+)");
            if (m.Success) url.TrySetResult(m.Groups[1].Value);
            if (e.Data.Contains(" finished, ", StringComparison.Ordinal)) Interlocked.Increment(ref hands);
        };
        // Standard error is redirected, so it has to be read even though the text is dropped: a
        // full pipe would block the server.
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        try
        {
            var baseUrl = await url.Task.WaitAsync(TimeSpan.FromSeconds(60));
            using var http = new HttpClient { BaseAddress = new Uri(baseUrl + "/api/"), Timeout = TimeSpan.FromSeconds(30) };
            using var stop = new CancellationTokenSource();
            var window = new Window();
            var bots = new List<Task>();
            // Lets at most 50 players join at a time.
            using var gate = new SemaphoreSlim(50);
            int seated = 0;
            var seatedPlayers = new List<Player>();
            var run = Guid.NewGuid().ToString("N")[..8];
            // Each join catches its own failure, so one player that can't get in lowers the seated
            // count and the run goes on.
            var joins = Enumerable.Range(0, count).Select(async i =>
            {
                await gate.WaitAsync();
                try
                {
                    var p = await Player.Join(http, key, $"load-{run}-{i}", window, scale, stop.Token);
                    Interlocked.Increment(ref seated);
                    // Joins finish on several threads, so this lock guards both lists. Play starts
                    // here, and early players already read and answer frames while the others are
                    // still joining.
                    lock (bots) { bots.Add(p.Play()); seatedPlayers.Add(p); }
                }
                catch (Exception e) { Console.Error.WriteLine($"player {i}: {e.Message}"); }
                finally { gate.Release(); }
            }).ToList();
            await Task.WhenAll(joins);
            Console.WriteLine($"  {seated} seated; measuring {seconds} s");
            // Hands that finished while players were being seated are subtracted later, through
            // this starting count.
            int handsBefore = Volatile.Read(ref hands);
            var cpu0 = Cpu(server.Id);
            var t0 = Stopwatch.GetTimestamp();
            window.Open = true;
            // Beside the tables, players log in again (new tokens, written to the database) at the given rate.
            var churn = logins <= 0 ? Task.CompletedTask : Task.Run(async () =>
            {
                var rng = new Random(7);
                var end = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
                while (DateTime.UtcNow < end)
                {
                    var p = seatedPlayers[rng.Next(seatedPlayers.Count)];
                    try { await p.LogInAgain(http, key); } catch (Exception e) { Console.Error.WriteLine("login: " + e.Message); }
                    // Logins run one after another with this pause between them: at 20 a second it
                    // is 50 ms, on top of the request's own time.
                    await Task.Delay(TimeSpan.FromSeconds(1 / logins));
                }
            });
            await Task.Delay(TimeSpan.FromSeconds(seconds));
            window.Open = false;
            // The last login may run past the window. Waiting for it before reading the CPU and
            // the clock keeps both figures over the same span.
            await churn;
            var cpu1 = Cpu(server.Id);
            double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            long rss = Rss(server.Id);
            int handsIn = Volatile.Read(ref hands) - handsBefore;
            // Ends the receive loops. The figures that depend on play are already taken, so errors
            // and a wait of over 20 seconds are ignored.
            stop.Cancel();
            try { await Task.WhenAll(bots).WaitAsync(TimeSpan.FromSeconds(20)); } catch (Exception) { }
            // Adds the write-ahead log to the database file, because recent writes may still be
            // only there while the server is running.
            long size = data == ":memory:" ? -1 : new FileInfo(data).Length + (File.Exists(data + "-wal") ? new FileInfo(data + "-wal").Length : 0);
            return new Outcome(label, seated, window.Samples(), handsIn, (cpu1 - cpu0) / wall * 100, rss, size);
        }
        finally
        {
            if (!server.HasExited) server.Kill();
            await server.WaitForExitAsync();
        }
    }

    static double Cpu(int pid)
    {
        // utime and stime, fields 14 and 15 of /proc/PID/stat, in clock ticks (100 a second).
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // The second field is the program's name in brackets and may contain spaces, so the split
        // starts after the last bracket. The first element is then field 3, which puts field 14 at
        // index 11 and field 15 at index 12.
        var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    /// <summary>
    /// The line looks like "VmRSS: 123456 kB", so element 1 is the size in kB. The result is 0 if
    /// there is no such line.
    /// </summary>
    static long Rss(int pid) =>
        File.ReadLines($"/proc/{pid}/status").Where(l => l.StartsWith("VmRSS:", StringComparison.Ordinal))
            .Select(l => long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture)).FirstOrDefault();

    /// <summary>The measured latencies, taken only while open.</summary>
    sealed class Window
    {
        readonly List<double> ms = new();
        public volatile bool Open;
        /// <summary>
        /// Open is tested when the echo arrives, so an action sent just before the window opens
        /// still counts if its echo comes inside it. The lock is needed because many players add at
        /// once.
        /// </summary>
        public void Add(double v) { if (Open) lock (ms) ms.Add(v); }
        public List<double> Samples() { lock (ms) return ms.ToList(); }
    }

    sealed class Player
    {
        readonly ClientWebSocket ws = new();
        /// <summary>
        /// A WebSocket allows one send at a time, while replies from the receive loop and delayed
        /// actions can overlap, so SendBytes takes turns through this.
        /// </summary>
        readonly SemaphoreSlim send = new(1, 1);
        readonly Window window;
        readonly double scale;
        readonly CancellationToken stop;
        readonly Random rng;
        long userId;
        string udid = "", token = "";
        int requests;
        /// <summary>
        /// The request id of the action whose echo is awaited, or null. sentAt belongs to it. A
        /// newer action replaces both, and an echo of the older one is then not timed.
        /// </summary>
        string? pending;
        long sentAt;

        Player(Window window, double scale, CancellationToken stop, int seed) { this.window = window; this.scale = scale; this.stop = stop; rng = new Random(seed); }

        /// <summary>
        /// The order matters: the guest login gives the token that signs game/start, whose reply
        /// gives the socket address and a separate authorization. That authorization goes in the
        /// first frame, and the player's id follows in the second. A refused HTTP request throws,
        /// and the player isn't counted as seated.
        /// </summary>
        public static async Task<Player> Join(HttpClient http, string key, string udid, Window window, double scale, CancellationToken stop)
        {
            var login = await Post(http, key, null, "user/guest",
                [("udid", udid), ("distinct_id", ""), ("language", "en"), ("device_info", ""), ("version", "23"), ("is_delete_old", "0")]);
            string token = login["authorization"]!.GetValue<string>();
            var start = await Post(http, key, token, "game/start", [("game_id", "2"), ("room_id", "11")]);
            var p = new Player(window, scale, stop, udid.GetHashCode()) { userId = login["user_id"]!.GetValue<long>(), udid = udid, token = token };
            await p.ws.ConnectAsync(new Uri(start["ws_address"]!.GetValue<string>()), stop);
            await p.Send(new { type = 5001, data = new { authorization = start["authorization"]!.GetValue<string>() } });
            await p.Send(new { type = 10013, user_id = p.userId });
            return p;
        }

        /// <summary>The stored login again: a new token replaces the old one.</summary>
        public async Task LogInAgain(HttpClient http, string key)
        {
            // The request is signed with the old token, which stays in place if the login fails.
            // The lock covers only the field, since C# forbids awaiting inside one.
            string old;
            lock (this) old = token;
            var login = await Post(http, key, old, "user/auto_login", [("udid", udid), ("version", "23")]);
            lock (this) token = login["authorization"]!.GetValue<string>();
        }

        static async Task<JsonNode> Post(HttpClient http, string key, string? token, string path, (string, string)[] fields)
        {
            var p = fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)).ToList();
            p.Add(new("timezone", "UTC"));
            p.Add(new("timestamp", DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture)));
            p.Add(new("bundle_id", "com.example.app"));
            p.Add(new("extDatas", Signature.ExtDatasValue));
            // The signature covers the fields added so far, so a new field must go in above this
            // line. A reply whose code isn't 0 becomes an exception carrying the whole reply.
            p.Add(new("signature", Signature.Compute(p.Select(x => new KeyValuePair<string, string?>(x.Key, x.Value)), token, key)));
            using var req = new HttpRequestMessage(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(p) };
            if (token != null) req.Headers.TryAddWithoutValidation("authorization", token);
            using var resp = await http.SendAsync(req);
            var reply = JsonNode.Parse(await resp.Content.ReadAsStringAsync())!;
            if (reply["code"]!.GetValue<int>() != 0) throw new InvalidOperationException($"{path}: {reply.ToJsonString()}");
            return reply["data"]!;
        }

        Task Send(object frame) => SendBytes(JsonSerializer.SerializeToUtf8Bytes(frame));

        async Task SendBytes(byte[] bytes)
        {
            await send.WaitAsync(stop);
            try { await ws.SendAsync(bytes, WebSocketMessageType.Text, true, stop); }
            finally { send.Release(); }
        }

        public async Task Play()
        {
            var buffer = new byte[64 * 1024];
            try
            {
                while (!stop.IsCancellationRequested && ws.State == WebSocketState.Open)
                {
                    int n = 0;
                    ValueWebSocketReceiveResult r;
                    do
                    {
                        r = await ws.ReceiveAsync(buffer.AsMemory(n), stop);
                        if (r.MessageType == WebSocketMessageType.Close) return;
                        n += r.Count;
                        // Growing a full buffer leaves room for the next receive. A 100,000-byte
                        // message fills the first 65,536 bytes, the buffer doubles to 131,072, and
                        // the rest is read behind them.
                        if (n == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
                    } while (!r.EndOfMessage);
                    // Taken before parsing, so the client's own JSON work stays out of the
                    // latency.
                    long now = Stopwatch.GetTimestamp();
                    // The buffer is reused for the next message, so the frame must be handled
                    // before the loop receives again.
                    await OnFrame(buffer.AsMemory(0, n), now);
                }
            }
            catch (OperationCanceledException) { }
            catch (WebSocketException) { }
            finally { ws.Abort(); }
        }

        async Task OnFrame(ReadOnlyMemory<byte> frame, long receivedAt)
        {
            using var doc = JsonDocument.Parse(frame);
            var root = doc.RootElement;
            int type = root.GetProperty("type").GetInt32();
            string? rid = root.TryGetProperty("request_id", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString() : null;
            if (rid != null && rid == pending)
            {
                pending = null;
                window.Add(Stopwatch.GetElapsedTime(sentAt, receivedAt).TotalMilliseconds);
            }
            // Ids that start with "s" are answered with the same id. The player's own ids start
            // with its numeric userId, so their echoes don't match here.
            if (rid != null && rid.StartsWith('s')) await Send(new { type = 5002, request_id = rid });
            if (type == 10010) // the result: ready for the next hand after a look at it
            {
                // Not awaited, so the loop keeps reading during the pause.
                _ = Task.Delay(TimeSpan.FromSeconds(0.5 * scale), stop).ContinueWith(_ => Send(new { type = 10013, user_id = userId }), TaskScheduler.Default);
                return;
            }
            if (type != 10009) return;
            var data = root.GetProperty("data");
            JsonElement? me = null;
            foreach (var p in data.GetProperty("player").EnumerateArray())
                if (p.GetProperty("user_id").GetInt64() == userId) me = p;
            // Acts only when the player is in the list and its seat is the one given by index.
            if (me is not { } own || own.GetProperty("seat").GetInt32() != data.GetProperty("index").GetInt32()) return;
            // With max_bet_on 40 and bet_on 10 there is 30 to call, so the player calls; with
            // equal bets it is 0 and the player checks.
            double toCall = data.GetProperty("max_bet_on").GetDouble() - own.GetProperty("bet_on").GetDouble();
            string id = $"{userId}_requestID_load{++requests}";
            int handle = toCall > 0 ? 1 : 5; // call, check
            double think = (0.2 + rng.NextDouble() * 0.8) * scale;
            // The delay runs apart from the receive loop, for 0.2 to 1 second times the scale. It
            // uses only id and handle from this frame, because doc is disposed when OnFrame
            // returns.
            _ = Task.Delay(TimeSpan.FromSeconds(think), stop).ContinueWith(async _ =>
            {
                var bytes = JsonSerializer.SerializeToUtf8Bytes(new { type = 21001, request_id = id, data = new { type = handle, amount = 0, fold_type = 0, IsBet = 0 } });
                // Both fields are set before sending, so a fast echo finds them ready. The time
                // therefore includes any wait for the send lock, but not the serialization above.
                pending = id;
                sentAt = Stopwatch.GetTimestamp();
                try { await SendBytes(bytes); } catch (Exception) { }
            }, TaskScheduler.Default);
        }
    }
}
