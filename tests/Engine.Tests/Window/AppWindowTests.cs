using Holdem.TestSupport;
using System.Diagnostics;
using Xunit.Abstractions;

namespace Engine.Tests.Window;

/// <summary>
/// Starts the real executable in a window (under Xvfb in CI) and reads its screenshot.
/// Without a display the window cases are reported skipped.
/// </summary>
public sealed partial class AppWindowTests
{
    private readonly ITestOutputHelper _out;
    public AppWindowTests(ITestOutputHelper output) => _out = output;

    [WindowFact]
    public void TheRoadRunsFromTheLoadingScreenToTheHallAgainstTheDevServerInBothLanguages()
    {
        var work = Path.Combine(Path.GetTempPath(), $"holdem-launch-{Guid.NewGuid():N}");
        Directory.CreateDirectory(work);
        // No welcome reward and no daily sign-in: their popups (tested headless) would cover the hall this test looks at.
        using var server = DevServerProcess.Start(TimeSpan.FromSeconds(30), "--FirstLoginRewardChips", "0", "--DailySignIn", "false");
        try
        {
            var halls = new Dictionary<string, PngImage>();
            foreach (var lang in new[] { "en", "pt" })
            {
                // A fresh preference folder per language: a new device record, so the language option applies.
                var env = new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = Path.Combine(work, "config-" + lang) };

                // The first frames: the loading screen, its felt and cards, the bar on its way.
                var launch = Path.Combine(work, lang + "-launch.png");
                var (code, log) = RunApp(TimeSpan.FromSeconds(90), env, "--server-root", server.ApiUrl,
                    "--language", lang, "--frames", "40", "--screenshot", launch);
                Assert.True(code == 0, $"exit code {code}\n{log}");
                var png = PngImage.Read(launch);
                Assert.Equal((1334, 750), (png.Width, png.Height));
                var (fr, fg, fb, _) = png[667, 530];
                Assert.True(fg > fr + 30 && fg > fb + 20, $"{lang} felt: got #{fr:X2}{fg:X2}{fb:X2}");
                int white = Count(png, 700, 310, 760, 350, (r, g, b) => r > 0xE8 && g > 0xE8 && b > 0xE8);
                Assert.True(white > 600, $"{lang} card face: {white} white pixels");
                var (pr, pg, pb, _) = png[330, 607];
                Assert.True(pr > 0xD0 && pg > 0xA8 && pb < 0x70, $"{lang} progress fill: got #{pr:X2}{pg:X2}{pb:X2}, want gold");

                // Run on: the bar fills, the guest logs in, and the hall opens with its two room kinds.
                var hall = Path.Combine(work, lang + "-hall.png");
                (code, log) = RunApp(TimeSpan.FromSeconds(90), env, "--server-root", server.ApiUrl,
                    "--frames", "420", "--screenshot", hall);
                Assert.True(code == 0, $"exit code {code}\n{log}");
                Assert.True(log.Contains("hall: shown with 2 room kinds", StringComparison.Ordinal), $"{lang}: the hall did not open\n{log}");
                // Without a sound card the sound library's own lookups stay out of the log: one line says it.
                Assert.False(log.Contains("ALSA lib", StringComparison.Ordinal), $"{lang}: the sound library's noise is in the log\n{log}");
                png = PngImage.Read(hall);
                // The chip-room card left of the centre is green, the VIP card right of it blue-violet.
                var (cr, cg, cb, _) = png[560, 300];
                Assert.True(cg > cr + 20 && cg > cb, $"{lang} chip card: got #{cr:X2}{cg:X2}{cb:X2}");
                var (vr, vg, vb, _) = png[780, 300];
                Assert.True(vb > vg + 20, $"{lang} VIP card: got #{vr:X2}{vg:X2}{vb:X2}");
                // The gold label pills of both cards.
                int gold = Count(png, 380, 495, 960, 525, (r, g, b) => r > 0xD0 && g > 0xA8 && b < 0x80);
                Assert.True(gold > 400, $"{lang} card labels: {gold} gold pixels");
                halls[lang] = png;
            }
            // The card labels and the feature buttons are in the language of the run.
            int differ = 0;
            for (int y = 660; y < 730; y++)
                for (int x = 250; x < 1090; x++)
                    if (halls["en"][x, y] != halls["pt"][x, y]) differ++;
            Assert.True(differ > 300, $"the hall's buttons look the same in both languages ({differ} pixels differ)");
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    private static int Count(PngImage png, int x0, int y0, int x1, int y1, Func<int, int, int, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b, _) = png[x, y];
                if (match(r, g, b)) n++;
            }
        return n;
    }

    [WindowFact]
    public void The_first_frame_is_the_loading_screens_ground_and_nothing_else()
    {
        var work = Path.Combine(Path.GetTempPath(), $"holdem-first-{Guid.NewGuid():N}");
        Directory.CreateDirectory(work);
        try
        {
            // Before the loading screen opens: its dark floor only (no picture that then jumps to its art).
            var shot = Path.Combine(work, "first.png");
            var env = new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = Path.Combine(work, "config") };
            var (code, log) = RunApp(TimeSpan.FromSeconds(60), env, "--server-root", "http://127.0.0.1:1/api/", "--frames", "1", "--screenshot", shot);
            Assert.True(code == 0, $"exit code {code}\n{log}");
            var png = PngImage.Read(shot);
            int other = Count(png, 0, 0, png.Width - 1, png.Height - 1,
                (r, g, b) => Math.Abs(r - 0x0A) > 3 || Math.Abs(g - 0x0F) > 3 || Math.Abs(b - 0x1A) > 3);
            // (A machine fast enough to show the loading screen itself in the first frame passes too.)
            var (fr, fg, fb, _) = png[667, 530];
            bool loadingScreen = fg > fr + 30 && fg > fb + 20;
            Assert.True(other == 0 || loadingScreen, $"{other} pixels of the first frame are not the loading screen's floor");
        }
        finally { try { Directory.Delete(work, true); } catch (IOException) { } }
    }

    [WindowFact]
    public void PreviewShowsOneLayoutOverTheFelt()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"holdem-preview-{Guid.NewGuid():N}.png");
        try
        {
            var layout = Path.Combine(RepoRoot(), "assets", "layouts", "Preview.yaml");
            var (code, log) = RunApp(TimeSpan.FromSeconds(60), "--preview", layout, "--frames", "30", "--screenshot", shot);
            Assert.True(code == 0, $"exit code {code}\n{log}");
            var png = PngImage.Read(shot);
            // Window pixels of the 1334x750 preview: felt, the title bar, the panel body, the primary button.
            var cases = new (string what, int x, int y, string colour)[]
            {
                ("felt", 20, 20, "#0B5D3B"),
                ("title bar", 320, 160, "#1E2740"),
                ("panel body", 700, 450, "#141D2B"),
            };
            foreach (var (what, x, y, colour) in cases)
            {
                var (r, g, b, _) = png[x, y];
                var want = Engine.Color.Html(colour);
                var (wr, wg, wb) = ((int)Math.Round(want.r * 255), (int)Math.Round(want.g * 255), (int)Math.Round(want.b * 255));
                Assert.True(Math.Abs(r - wr) <= 8 && Math.Abs(g - wg) <= 8 && Math.Abs(b - wb) <= 8,
                    $"{what}: got #{r:X2}{g:X2}{b:X2}, want {colour}");
            }
            // The primary button is drawn from the packed atlas: a gold gradient.
            var (br, bg, bb, _) = png[770, 520];
            Assert.True(br > 0xD0 && bg is > 0x90 and < 0xE0 && bb < 0x70, $"primary button: got #{br:X2}{bg:X2}{bb:X2}, want gold");
        }
        finally { File.Delete(shot); }
    }

    [Theory]
    [InlineData(2, "--width", "abc")]
    [InlineData(2, "--bogus")]
    [InlineData(2, "--server-root", "ftp://127.0.0.1/")]
    [InlineData(3, "--preview", "{missing}")]
    [InlineData(2, "--fixture", "queue")]
    [InlineData(2, "--preview", "ConfirmPanel", "--fixture", "no-such-fixture")]
    public void BadStartsEndWithTheirExitCode(int expected, params string[] args) => BadStart(expected, args);

    [WindowTheory]
    [InlineData(3, "--preview", "{broken}", "--frames", "5")]
    public void A_broken_layout_ends_the_preview_with_its_exit_code(int expected, params string[] args) => BadStart(expected, args);

    private void BadStart(int expected, string[] args)
    {
        var broken = Path.Combine(Path.GetTempPath(), $"holdem-broken-{Guid.NewGuid():N}.yaml");
        File.WriteAllText(broken, "name: [unclosed\n  - :: {\n");
        try
        {
            var real = args.Select(a => a == "{missing}" ? broken + ".nothing" : a == "{broken}" ? broken : a).ToArray();
            var (code, log) = RunApp(TimeSpan.FromSeconds(60), real);
            Assert.True(code == expected, $"exit code {code}, want {expected}\n{log}");
            Assert.False(string.IsNullOrWhiteSpace(log), "a failed start says why");
        }
        finally { File.Delete(broken); }
    }

    /// <summary>Runs the built executable; kills it when the time-out runs out.</summary>
    [WindowFact]
    public void A_terminate_signal_ends_the_run_like_closing_the_window_and_the_records_are_written()
    {
        var config = Path.Combine(Path.GetTempPath(), "holdem-sigterm-" + Guid.NewGuid().ToString("N"));
        try
        {
            var psi = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(AppPath());
            psi.ArgumentList.Add("--server-root");
            psi.ArgumentList.Add("http://127.0.0.1:9/api/"); // nothing listens: the run only starts up
            psi.Environment["XDG_CONFIG_HOME"] = config;
            psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
            using var p = Process.Start(psi)!;
            var log = new System.Text.StringBuilder();
            var drawn = new ManualResetEventSlim();
            void Read(string? line) { if (line == null) return; lock (log) log.AppendLine(line); if (line.Contains("first frame drawn")) drawn.Set(); }
            p.OutputDataReceived += (_, e) => Read(e.Data);
            p.ErrorDataReceived += (_, e) => Read(e.Data);
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            try
            {
                Assert.True(drawn.Wait(TimeSpan.FromSeconds(30)), "the app did not draw its first frame");
                Thread.Sleep(1000); // the start-up has run
                Assert.True(SendSignal(p.Id, SigTerm) == 0, "kill(SIGTERM) failed: errno " + System.Runtime.InteropServices.Marshal.GetLastPInvokeError());
                Assert.True(p.WaitForExit(15000), "the app did not end after SIGTERM");
            }
            finally { if (!p.HasExited) p.Kill(true); }
            p.WaitForExit();
            string text;
            lock (log) text = log.ToString();
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{text}");
            Assert.Contains("OnApplicationQuit", text);
            var prefs = Directory.GetFiles(config, "prefs.json", SearchOption.AllDirectories);
            Assert.Single(prefs);
            Assert.Contains("PlayerInfo_Release", File.ReadAllText(prefs[0]));
        }
        finally { try { Directory.Delete(config, true); } catch (IOException) { } }
    }

    private const int SigTerm = 15;

    // Straight from libc: a slim machine may have no kill program (procps).
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int SendSignal(int pid, int signal);

    private static (int code, string log) RunApp(TimeSpan timeout, params string[] args) =>
        RunApp(timeout, new Dictionary<string, string>(), args);

    private static (int code, string log) RunApp(TimeSpan timeout, IReadOnlyDictionary<string, string> env, params string[] args)
    {
        var dll = AppPath();
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (!psi.Environment.ContainsKey("LIBGL_ALWAYS_SOFTWARE")) psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the app");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            try { p.Kill(true); } catch (InvalidOperationException) { }
            p.WaitForExit(5000);
            throw new TimeoutException($"the app did not end within {timeout.TotalSeconds} s");
        }
        p.WaitForExit(); // drains the output streams
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private static string DotnetHost() => DevServerProcess.DotnetHost();

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Holdem.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The executable built beside this test, in the same configuration.</summary>
    private static string AppPath()
    {
        var baseDir = AppContext.BaseDirectory;
        var config = baseDir.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var dll = Path.Combine(RepoRoot(), "src", "App", "bin", config, "net10.0", "Holdem.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("build the solution first; missing " + dll);
        return dll;
    }
}
