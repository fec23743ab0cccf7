using System.Diagnostics;

namespace Holdem.TestSupport;

/// <summary>
/// The dev server built beside the tests, as a process of its own on a free loopback port (for
/// the tests that start the executable); killed on dispose. Tests of the client in this process
/// use <see cref="DevServerFixture"/>.
/// </summary>
public sealed class DevServerProcess : IDisposable
{
    private readonly Process _p;

    /// <summary>The HTTP API root, ending in "/api/".</summary>
    public string ApiUrl { get; }

    private DevServerProcess(Process p, string apiUrl) { _p = p; ApiUrl = apiUrl; }

    /// <summary>Starts the server with <paramref name="extra"/> arguments and waits until it says where it listens.</summary>
    public static DevServerProcess Start(TimeSpan timeout, params string[] extra)
    {
        var dll = Path.Combine(RepoRoot(), "tools", "DevServer", "bin", Configuration, "net10.0", "DevServer.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("build the solution first; missing " + dll);
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--port");
        psi.ArgumentList.Add("0");
        psi.ArgumentList.Add("--data");          // never the user's own data folder
        psi.ArgumentList.Add(":memory:");
        foreach (var a in extra) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the dev server");
        var found = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var seen = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) { found.TrySetException(new InvalidOperationException("dev server ended:\n" + seen)); return; }
            lock (seen) seen.AppendLine(e.Data);
            var m = System.Text.RegularExpressions.Regex.Match(e.Data, @"listening on (http://127\.0\.0\.1:\d+)");
            if (m.Success) found.TrySetResult(m.Groups[1].Value);
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (seen) seen.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!found.Task.Wait(timeout))
        {
            Kill(p);
            throw new TimeoutException($"the dev server did not say where it listens within {timeout.TotalSeconds} s:\n{seen}");
        }
        return new DevServerProcess(p, found.Task.Result + "/api/");
    }

    public void Dispose() => Kill(_p);

    private static void Kill(Process p)
    {
        try { if (!p.HasExited) p.Kill(true); } catch (InvalidOperationException) { }
        p.WaitForExit(5000);
        p.Dispose();
    }

    /// <summary>The configuration the tests were built in (the server is taken from the same one).</summary>
    private static string Configuration =>
        AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";

    /// <summary>The dotnet that runs the tests, else the one on the PATH.</summary>
    public static string DotnetHost()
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
}
