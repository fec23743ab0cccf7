using DevServer;

namespace Holdem.TestSupport;

/// <summary>
/// One in-process dev server shared by the tests of a class, on a free loopback port, with the
/// hall's timings short enough for tests. A test class that needs other settings uses a fixture
/// derived from this one that overrides <see cref="Configure"/> (calling the base first).
/// </summary>
public class DevServerFixture : IAsyncLifetime
{
    public RunningDevServer Server { get; private set; } = null!;

    /// <summary>The settings before the server starts: the development file's, not the environment's.</summary>
    protected virtual void Configure(DevServerOptions options)
    {
        options.HallResendSeconds = 0.5;
        // Every test logs in from loopback with a device of its own: far more than one address would.
        options.GuestsPerAddressPerHour = 100_000;
        options.LoginsPerAddressPerMinute = 100_000;
    }

    /// <summary>The server's database file; null keeps everything in memory.</summary>
    protected virtual string? DataFile => null;

    /// <summary>Runs each time the server listens (to follow its events, for example).</summary>
    protected virtual void Started(RunningDevServer server) { }

    public async Task InitializeAsync() => Server = await StartServer();

    private async Task<RunningDevServer> StartServer(int port = 0)
    {
        var options = DevServerOptions.Load(useEnvironment: false);
        options.Port = port;
        Configure(options);
        options.DataFile = DataFile;
        var server = await DevServerApp.StartAsync(options);
        Started(server);
        return server;
    }

    /// <summary>Stops the server and starts it again (on another port) with the same database; the
    /// client's tests run on the frame thread, so this waits. A <see cref="ClientRun"/> started
    /// afterwards talks to the new one.</summary>
    public void Restart()
    {
        Task.Run(async () =>
        {
            await Server.DisposeAsync();
            Server = await StartServer();
        }).GetAwaiter().GetResult();
    }

    /// <summary>Stops the server and, after <paramref name="down"/>, starts it again on the same port, as
    /// a server restarted under a running client; the caller keeps the client's frames going meanwhile.</summary>
    public Task RestartAsync(TimeSpan down) => Task.Run(async () =>
    {
        int port = Server.BaseUrl.Port;
        await Server.DisposeAsync();
        await Task.Delay(down);
        Server = await StartServer(port);
    });

    public virtual async Task DisposeAsync() => await Server.DisposeAsync();
}
