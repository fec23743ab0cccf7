using System.Diagnostics;
using Xunit.Abstractions;

namespace Engine.Tests.Window;

/// <summary>
/// Starts the real executable in a window (under Xvfb in CI) and reads its screenshot.
/// Without a display the window cases pass with a note instead of failing.
/// </summary>
public sealed class AppWindowTests
{
    private readonly ITestOutputHelper _out;
    public AppWindowTests(ITestOutputHelper output) => _out = output;

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    [Fact]
    public void FirstSceneIsDrawnWithItsColours()
    {
        if (!HasDisplay) { _out.WriteLine("skipped: no DISPLAY (run under xvfb-run)"); return; }
        var shot = Path.Combine(Path.GetTempPath(), $"holdem-window-{Guid.NewGuid():N}.png");
        try
        {
            var (code, log) = RunApp(TimeSpan.FromSeconds(60), "--width", "640", "--height", "360", "--frames", "30", "--screenshot", shot);
            Assert.True(code == 0, $"exit code {code}\n{log}");
            var png = PngImage.Read(shot);
            Assert.Equal((640, 360), (png.Width, png.Height));

            // The first scene's rectangles, as fractions of the window (x right, y down).
            var cases = new (string what, float fx, float fy, string colour)[]
            {
                ("felt, left edge", 0.03f, 0.50f, "#0B5D3B"),
                ("felt, bottom right", 0.97f, 0.97f, "#0B5D3B"),
                ("gold panel, centre", 0.50f, 0.50f, "#F5C542"),
                ("danger panel", 0.175f, 0.80f, "#C8443A"),
                ("positive panel", 0.825f, 0.80f, "#2F9E5B"),
                ("slate bar, right of the title", 0.85f, 0.20f, "#34405E"),
            };
            foreach (var (what, fx, fy, colour) in cases)
            {
                var (r, g, b, _) = png[(int)(fx * png.Width), (int)(fy * png.Height)];
                var want = Engine.Color.Html(colour);
                var (wr, wg, wb) = ((int)Math.Round(want.r * 255), (int)Math.Round(want.g * 255), (int)Math.Round(want.b * 255));
                Assert.True(Math.Abs(r - wr) <= 6 && Math.Abs(g - wg) <= 6 && Math.Abs(b - wb) <= 6,
                    $"{what}: got #{r:X2}{g:X2}{b:X2}, want {colour}");
            }

            // The gold title text on the slate bar: some pixels near gold, and some slate between them.
            int gold = 0, slate = 0;
            for (int y = (int)(0.08f * png.Height); y < (int)(0.16f * png.Height); y++)
                for (int x = (int)(0.11f * png.Width); x < (int)(0.50f * png.Width); x++)
                {
                    var (r, g, b, _) = png[x, y];
                    if (r > 0xD0 && g > 0xA8 && b < 0x70) gold++;
                    else if (Math.Abs(r - 0x34) < 8 && Math.Abs(g - 0x40) < 8 && Math.Abs(b - 0x5E) < 8) slate++;
                }
            Assert.True(gold > 150 && slate > 150, $"title text: {gold} gold and {slate} slate pixels");
        }
        finally { File.Delete(shot); }
    }

    [Fact]
    public void PreviewShowsOneLayoutOverTheFelt()
    {
        if (!HasDisplay) { _out.WriteLine("skipped: no DISPLAY (run under xvfb-run)"); return; }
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
    [InlineData(2, false, "--width", "abc")]
    [InlineData(2, false, "--bogus")]
    [InlineData(2, false, "--server-root", "ftp://127.0.0.1/")]
    [InlineData(3, false, "--preview", "{missing}")]
    [InlineData(3, true, "--preview", "{broken}", "--frames", "5")]
    public void BadStartsEndWithTheirExitCode(int expected, bool needsWindow, params string[] args)
    {
        if (needsWindow && !HasDisplay) { _out.WriteLine("skipped: no DISPLAY (run under xvfb-run)"); return; }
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
    private static (int code, string log) RunApp(TimeSpan timeout, params string[] args)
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

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }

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
