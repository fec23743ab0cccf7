using Engine;
using Holdem.Core;

namespace Client.Tests.Table.Screen;

/// <summary>A measurement that runs only when HOLDEM_MEASURE is set (benchmarks/measure-hands.sh).</summary>
public sealed class MeasureFactAttribute : FactAttribute
{
    public MeasureFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("HOLDEM_MEASURE"))) Skip = "a measurement: benchmarks/measure-hands.sh runs it";
    }
}

/// <summary>
/// Hands against the local server's bots, headless: the wall time, the allocations per hand and
/// per frame (of the whole process, so the server in it too) and the longest wait between two
/// results. The table screen's run and its baseline both come through here, so their figures agree in kind.
/// </summary>
static class HandsMeasurement
{
    /// <summary>Hands to play: HOLDEM_MEASURE, a hundred when it holds no count.</summary>
    public static int Hands => int.TryParse(Environment.GetEnvironmentVariable("HOLDEM_MEASURE"), out var n) && n > 1 ? n : 100;

    /// <summary>
    /// Plays from <paramref name="enter"/> until <see cref="Hands"/> results are in and readied,
    /// appends the report to HOLDEM_MEASURE_OUT and checks that no result waited a minute and every
    /// result readied once (<paramref name="sent"/>: the client's messages as sent;
    /// <paramref name="configs"/>: the table configurations so far, which ready by themselves).
    /// </summary>
    public static void Run(string what, HeadlessHost host, Action enter, IReadOnlyList<string> sent, Func<int> configs, Func<int> results)
    {
        int hands = Hands;
        // Each sent message is read once: the measurement's own bookkeeping stays out of the figures.
        int read = 0, readyCount = 0, leaves = 0;
        void Read()
        {
            for (; read < sent.Count; read++)
            {
                int type = System.Text.Json.JsonDocument.Parse(sent[read]).RootElement.GetProperty("type").GetInt32();
                if (type == 10013) readyCount++;
                else if (type == 21010) leaves++;
            }
        }
        int readies() { Read(); return readyCount; }
        bool left() { Read(); return leaves > 0; }
        var times = new List<(double game, double wall)>();
        var wall = new System.Diagnostics.Stopwatch();
        MsgCenter.AddListener<string>(10010, _ => times.Add((Time.TimeAsDouble, wall.Elapsed.TotalSeconds)));
        enter();
        GC.Collect();
        long before = GC.GetTotalAllocatedBytes(true);
        int gcs = GC.CollectionCount(0);
        double start = Time.TimeAsDouble;
        int frames0 = Time.frameCount;
        wall.Start();
        bool done = host.RunUntilReal(() => left() || (times.Count >= hands && readies() >= hands + configs()), 1800, 1);
        wall.Stop();
        Assert.True(done && !left(), $"{what}: {(left() ? "the player left the table" : "stalled")} after {times.Count} hands");
        long allocated = GC.GetTotalAllocatedBytes(true) - before;
        int frames = Math.Max(1, Time.frameCount - frames0);
        var gaps = times.Zip(times.Skip(1), (a, b) => (game: b.game - a.game, wall: b.wall - a.wall)).ToList();
        var report = string.Join(Environment.NewLine,
            $"{what}: {hands} hands",
            $"  wall {wall.Elapsed.TotalSeconds:F1} s ({wall.Elapsed.TotalMilliseconds / hands:F0} ms a hand)",
            $"  game time {Time.TimeAsDouble - start:F0} s, frames {frames} ({wall.Elapsed.TotalMilliseconds * 1000 / frames:F0} us of wall a frame, 1 ms of it asleep)",
            $"  allocated {allocated / 1024.0 / 1024.0:F1} MB ({allocated / hands / 1024.0:F0} KB a hand, {allocated / frames} B a frame), gen-0 collections {GC.CollectionCount(0) - gcs}",
            $"  longest between two results: {gaps.Max(g => g.game):F1} s of game time, {gaps.Max(g => g.wall):F2} s of wall",
            $"  readies {readies()} for {results()} results and {configs()} table configurations");
        var file = Environment.GetEnvironmentVariable("HOLDEM_MEASURE_OUT");
        if (!string.IsNullOrEmpty(file)) File.AppendAllText(file, report + Environment.NewLine);
        Assert.True(gaps.Max(g => g.game) < 60, report);
        Assert.Equal(results() + configs(), readies());
    }
}
