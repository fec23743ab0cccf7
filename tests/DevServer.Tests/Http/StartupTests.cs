/*
 * Starts the built server as a separate process on a port that is already occupied and checks how
 * it ends: exit code 3, a readable message on stderr and no exception text in either stream.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace DevServer.Tests.Http;

public class StartupTests
{
    [Fact]
    public async Task APortInUseEndsWithAClearMessage()
    {
        // Port 0 lets the system pick a free port. The listener stays open until the test ends, so
        // the child process cannot bind to it.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        int port = ((IPEndPoint)taken.LocalEndpoint).Port;
        var dll = Path.Combine(AppContext.BaseDirectory, "DevServer.dll");
        var start = new ProcessStartInfo("dotnet", [dll, "--data", ":memory:", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture)])
        {
            RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        };
        using var p = Process.Start(start)!;
        // Both streams are read from the start, because a child that fills an unread pipe blocks
        // and would never exit.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        // Bounds the wait at 60 seconds; on expiry the child is killed so that it does not outlive
        // the test.
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try { await p.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException) { p.Kill(); throw; }
        Assert.Equal(3, p.ExitCode);
        Assert.Contains($"port {port} on 127.0.0.1 is already in use", await stderr);
        Assert.DoesNotContain("Exception", await stdout + await stderr);
    }
}
