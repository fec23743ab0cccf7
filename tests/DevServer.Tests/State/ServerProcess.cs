/*
 * Runs the server as a child process, so that tests can kill it or see it refuse to start. Start
 * launches it and returns once its console names the address it listens on; the port is picked by
 * the system, so that line is the one source of BaseUrl. Console lines arrive on background
 * threads through Line, which stores them and wakes whoever waits in WaitFor. The output buffer is
 * also the lock for itself and for the list of waits. Refused is a separate path for a server
 * expected to exit by itself.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace DevServer.Tests.State;

/// <summary>The built server (DevServer.dll) as a process of its own on a free port and a given
/// database, its console kept; <see cref="Kill"/> ends it with SIGKILL, as a crash would.</summary>
public sealed partial class ServerProcess : IDisposable
{
    static readonly TimeSpan StartWait = TimeSpan.FromSeconds(60);
    readonly Process p;
    readonly StringBuilder output = new();
    /// <summary>
    /// Completed from the console reader's callback; continuations run asynchronously so that a
    /// test's code does not run on, and hold up, that callback.
    /// </summary>
    readonly TaskCompletionSource<string> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Guarded by the lock on output, like the buffer, so that a line is stored and matched against
    /// the waits in one step.
    /// </summary>
    readonly List<(Func<string, bool> Test, TaskCompletionSource Seen)> waits = new();

    ServerProcess(Process p) => this.p = p;

    /// <summary>"http://127.0.0.1:PORT".</summary>
    public string BaseUrl { get; private set; } = "";
    public string ApiUrl => BaseUrl + "/api/";
    public string Output { get { lock (output) return output.ToString(); } }

    /// <summary>Starts the server with fast tables; <paramref name="settings"/> are more DEVSERVER_ settings.</summary>
    public static async Task<ServerProcess> Start(string dataFile, params (string Name, string Value)[] settings)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "DevServer.dll"), "--port", "0", "--data", dataFile }) psi.ArgumentList.Add(a);
        // Settings from the developer's own shell would change the run, so they are dropped.
        // ToList copies the keys first, because the loop removes from the dictionary it reads.
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith(DevServerOptions.EnvironmentPrefix, StringComparison.OrdinalIgnoreCase)).ToList())
            psi.Environment.Remove(key);
        var env = new (string, string)[]
        {
            ("GameTimeScale", "0.25"), ("BotDelaySeconds", "0.05"), ("BotDelaySpreadSeconds", "0.05"),
            ("GuestsPerAddressPerHour", "100000"), ("LoginsPerAddressPerMinute", "100000"),
        }.Concat(settings);
        // The caller's settings come last, so one with the same name as a default replaces it.
        foreach (var (name, value) in env) psi.Environment[DevServerOptions.EnvironmentPrefix + name] = value;
        var server = new ServerProcess(Process.Start(psi) ?? throw new InvalidOperationException("the server did not start"));
        server.p.OutputDataReceived += (_, e) => server.Line(e.Data);
        server.p.ErrorDataReceived += (_, e) => server.Line(e.Data);
        server.p.BeginOutputReadLine();
        server.p.BeginErrorReadLine();
        // Three ends are possible: the address is printed, the process exits early, or 60 seconds
        // pass. The last two throw with the console text, which holds the server's own reason.
        var done = await Task.WhenAny(server.listening.Task, server.p.WaitForExitAsync(), Task.Delay(StartWait));
        if (done != server.listening.Task)
        {
            server.Kill();
            throw new InvalidOperationException("the server did not say it was listening:\n" + server.Output);
        }
        server.BaseUrl = await server.listening.Task;
        return server;
    }

    /// <summary>Runs the server to its end and returns its exit code (for a start that must be refused).</summary>
    public static async Task<(int Code, string Output)> Refused(string dataFile)
    {
        var psi = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "DevServer.dll"), "--port", "0", "--data", dataFile])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs; if one were left unread, its pipe could
        // fill up and the server would block before exiting.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(StartWait);
        try { await p.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException) { p.Kill(); throw new InvalidOperationException("the server was not refused: " + await stdout); }
        return (p.ExitCode, await stdout + await stderr);
    }

    void Line(string? line)
    {
        if (line == null) return;
        List<TaskCompletionSource> seen;
        lock (output)
        {
            output.AppendLine(line);
            seen = waits.Where(w => w.Test(line)).Select(w => w.Seen).ToList();
        }
        // Completed outside the lock, on the copy taken inside it, to keep the lock short.
        foreach (var s in seen) s.TrySetResult();
        var m = ListeningLine().Match(line);
        if (m.Success) listening.TrySetResult(m.Groups[1].Value);
    }

    /// <summary>Completes when the server prints a line containing the text (or has printed one).</summary>
    public async Task WaitFor(string text, TimeSpan? timeout = null)
    {
        var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Looking at the past output and registering the wait happen under one lock. Otherwise a
        // line printed between the two would be missed and the wait would time out.
        lock (output)
        {
            if (output.ToString().Contains(text, StringComparison.Ordinal)) return;
            waits.Add((l => l.Contains(text, StringComparison.Ordinal), seen));
        }
        if (await Task.WhenAny(seen.Task, Task.Delay(timeout ?? TimeSpan.FromSeconds(30))) != seen.Task)
            throw new TimeoutException($"the server never printed \"{text}\":\n{Output}");
    }

    /// <summary>SIGKILL, then waits for the process to be gone.</summary>
    public void Kill()
    {
        if (!p.HasExited) p.Kill();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30))) throw new InvalidOperationException("the killed server did not end");
    }

    /// <summary>
    /// Safe to reach after a test's own Kill: HasExited is then true and nothing is killed again. A
    /// failure to end is swallowed here so that it does not hide the test's own exception.
    /// </summary>
    public void Dispose()
    {
        try { Kill(); } catch (InvalidOperationException) { }
        p.Dispose();
    }

    [GeneratedRegex(@"listening on (http://127\.0\.0\.1:\d+)")]
    private static partial Regex ListeningLine();
}
