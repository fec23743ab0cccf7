using DevServer;
using DevServer.Game;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Holdem.TestSupport;

/// <summary>
/// The game hub alone in an in-process server on a free loopback port, with table time running
/// fast (1 s of table time = 20 ms) and grace periods long enough for a test client.
/// </summary>
public sealed class GameHubHost : IAsyncDisposable
{
    GameHubHost(WebApplication app, GameHub hub, Uri socket) { App = app; Hub = hub; SocketUri = socket; }

    public WebApplication App { get; }
    public GameHub Hub { get; }
    /// <summary>The game socket's address (ws://127.0.0.1:PORT/...).</summary>
    public Uri SocketUri { get; }

    public static async Task<GameHubHost> Start(IWallet wallet, Action<GameHubOptions>? configure = null)
    {
        var options = new GameHubOptions
        {
            TimeScale = 0.02,
            TurnGrace = TimeSpan.FromSeconds(100),     // a test client has about 2 s to act
            ReadyTimeout = TimeSpan.FromSeconds(100),
            ResultPause = TimeSpan.Zero,
            LoginTimeout = TimeSpan.FromSeconds(500),
            AckResendInterval = TimeSpan.FromSeconds(5000),
        };
        configure?.Invoke(options);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        var app = builder.Build();
        app.Urls.Add("http://127.0.0.1:0");
        var hub = new GameHub(options, wallet);
        hub.Map(app);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new GameHubHost(app, hub, new Uri(address.Replace("http://", "ws://") + GameHub.SocketPath));
    }

    public async ValueTask DisposeAsync()
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await App.StopAsync(cts.Token).WaitAsync(TimeSpan.FromSeconds(5)).ContinueWith(_ => { });
        await App.DisposeAsync();
    }
}
