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

    /// <summary>Runs once the server listens (to follow its events, for example).</summary>
    protected virtual void Started(RunningDevServer server) { }

    public async Task InitializeAsync()
    {
        var options = DevServerOptions.Load(useEnvironment: false);
        options.Port = 0;
        Configure(options);
        Server = await DevServerApp.StartAsync(options);
        Started(Server);
    }

    public async Task DisposeAsync() => await Server.DisposeAsync();
}
