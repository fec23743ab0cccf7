using System.Net;
using System.Text.Json.Nodes;
using DevServer.Hall;
using DevServer.Http;
using DevServer.State;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace DevServer;

/// <summary>Maps the game side onto the app and returns its table directory. The HTTP side hands
/// it the wallet that holds the players' balances.</summary>
public delegate ITableDirectory GameComposer(WebApplication app, DevServerOptions options, IWallet wallet);

/// <summary>The local game server: HTTP API under "/api/", the hall socket at "/hall" and the game
/// side, bound to 127.0.0.1.</summary>
public static class DevServerApp
{
    /// <summary>Starts the server. Port 0 binds a free port. Without <paramref name="game"/> the
    /// default game side is composed (see <see cref="ComposeGame"/>).</summary>
    public static async Task<RunningDevServer> StartAsync(DevServerOptions options, GameComposer? game = null, ILoggerProvider? log = null)
    {
        options.Validate();
        options = options.Clone();

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
            // Production: a failure never answers with the framework's error page (stack, paths, headers).
            EnvironmentName = Environments.Production,
        });
        builder.Logging.ClearProviders();
        if (log != null) builder.Logging.AddProvider(log);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        // A port in use is reported by the caller in one line, not as the host's stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(5));
        builder.Services.Configure<Microsoft.AspNetCore.Http.Features.FormOptions>(o =>
        {
            o.ValueCountLimit = 256;
            o.KeyLengthLimit = 256;
            o.ValueLengthLimit = 64 * 1024;
        });
        builder.WebHost.UseKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, options.Port);
            k.Limits.MaxRequestBodySize = 1024 * 1024;
        });

        var app = builder.Build();
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("DevServer");
        app.Use(async (http, next) =>
        {
            try
            {
                await next(http);
            }
            catch (Exception e) when (!http.Response.HasStarted && !http.RequestAborted.IsCancellationRequested)
            {
                // The protocol's answer and nothing of the request: bad input is 1004, the rest 1000.
                bool bad = e is Microsoft.AspNetCore.Http.BadHttpRequestException or InvalidDataException or FormatException;
                if (!bad) logger.LogError(e, "request {Path} failed", http.Request.Path.Value);
                http.Response.Clear();
                http.Response.StatusCode = 200;
                http.Response.ContentType = "application/json; charset=utf-8";
                await http.Response.WriteAsync(new JsonObject
                {
                    ["code"] = bad ? Http.ApiCodes.ParamsError : Http.ApiCodes.ServerBusy,
                    ["message"] = bad ? "Bad request" : Http.ServerTexts.For("Server busy, please try again", http.Request.Headers.AcceptLanguage),
                    ["time"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
                    ["data"] = null,
                }.ToJsonString());
            }
        });
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(20) });

        var db = Database.Open(options.DataFile ?? Database.Memory, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("DevServer.Data"));
        DevState state;
        try { state = new DevState(options, db); }
        catch { await db.DisposeAsync(); throw; }
        var faults = new HttpFaults();
        var upgrade = new UpgradeSettings { Type = options.UpgradeType, Version = options.UpgradeVersion, Url = options.UpgradeUrl };
        var api = new ApiContext(options, state, faults, upgrade);
        var hall = new HallHub(options, state, () => api.Tables, () => HallConfig.Rooms.Select(r => r.Id), logger);
        api.Hall = hall;
        hall.LoggedIn += userId => Invitations.Push(api, userId);
        api.Cards.Hall = hall;
        faults.DropHall = hall.Drop;
        hall.Faults = faults;

        ApiHost.Map(app, api, ApiEndpoints.All, logger);
        PaymentPage.Map(app, api);
        Relief.Watch(api);
        hall.LoggedIn += userId => OverCharge.OfferIfDue(api, userId);
        hall.Map(app);
        api.Analytics = DevServer.Analytics.AnalyticsBackend.Map(app, options);
        api.Tables = (game ?? ComposeGame)(app, options, state);
        api.Jackpot = new Jackpot(state, hall, logger);
        if (api.Tables is DevServer.Game.GameHub hub)
        {
            hub.HandFinished += api.Cards.OnHandFinished;
            hub.HandFinished += api.Profiles.OnHandFinished;
            api.Jackpot.Attach(hub);
        }

        try
        {
            await app.StartAsync();
        }
        catch
        {
            await hall.DisposeAsync();
            await app.DisposeAsync();
            await db.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var baseUri = new Uri(address.Replace("[::1]", "127.0.0.1", StringComparison.Ordinal));
        api.WsBase = "ws://" + baseUri.Authority;
        return new RunningDevServer(app, options, baseUri, api, hall);
    }

    /// <summary>The game side: tables, bots and the game socket at "/game".</summary>
    internal static ITableDirectory ComposeGame(WebApplication app, DevServerOptions options, IWallet wallet)
    {
        var hub = new DevServer.Game.GameHub(new DevServer.Game.GameHubOptions
        {
            Seed = options.Seed,
            TimeScale = options.GameTimeScale,
            BotDelay = TimeSpan.FromSeconds(options.BotDelaySeconds),
            BotDelaySpread = TimeSpan.FromSeconds(options.BotDelaySpreadSeconds),
            Logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("DevServer.Game"),
        }, wallet);
        hub.Map(app);
        return hub;
    }
}

/// <summary>A started server. Dispose stops it.</summary>
public sealed class RunningDevServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly ApiContext api;
    private readonly HallHub hall;
    private int disposed;

    internal RunningDevServer(WebApplication app, DevServerOptions options, Uri baseUrl, ApiContext api, HallHub hall)
    {
        this.app = app;
        this.api = api;
        this.hall = hall;
        Options = options;
        BaseUrl = baseUrl;
    }

    public DevServerOptions Options { get; }
    /// <summary>"http://127.0.0.1:port/".</summary>
    public Uri BaseUrl { get; }
    /// <summary>The API root the client is given, ending in "/api/".</summary>
    public string ApiUrl => new Uri(BaseUrl, ApiHost.Prefix).ToString();
    /// <summary>The hall socket address handed out in login replies.</summary>
    public string HallUrl => api.HallUrl;
    public HttpFaults Faults => api.Faults;
    /// <summary>The analytics backend: the posts it received.</summary>
    public DevServer.Analytics.AnalyticsBackend Analytics => api.Analytics;
    /// <summary>The version gate's answer; may be changed while running.</summary>
    public UpgradeSettings Upgrade => api.Upgrade;
    public IWallet Wallet => api.State;
    public ITableDirectory Tables => api.Tables;
    internal DevState State => api.State;

    /// <summary>Sends a hall push {name, value} to the user's hall sockets; returns how many were reached.</summary>
    public int PushToUser(long userId, string name, JsonNode? value) => hall.Push(userId, name, value);

    /// <summary>Pushes still waiting for the user's acknowledgement.</summary>
    public int PendingPushes(long userId) => hall.PendingCount(userId);

    public void PushOnlineCounts() => hall.PushOnlineCounts();

    /// <summary>Logged-in hall sockets of the user.</summary>
    public int HallSocketCount(long userId) => hall.SocketCount(userId);

    /// <summary>Sets a user's balances and pushes them ("balance" with the given reason).</summary>
    public void SetBalance(long userId, double money, double bonus, long chips, int reason = 0)
        => api.State.SetBalance(userId, money, bonus, chips, reason);

    /// <summary>Test hook: the rewarded videos of a kind (1 hall, 2 wheel) a user has left today.</summary>
    public void SetVideosLeft(long userId, int type, int left) => api.Videos.SetLeft(userId, type, left);

    /// <summary>Test hook: a user's free wheel spins left today and paid spins made (which set the price).</summary>
    public void SetWheelSpins(long userId, int freeLeft, int paidToday = 0) => api.Wheel.SetSpins(userId, freeLeft, paidToday);

    /// <summary>Test hook: the sector id (1 to 10) the next wheel spin lands on.</summary>
    public void ForceWheelHit(int sectorId) => api.Wheel.ForceNextHit(sectorId);

    /// <summary>Test hook: the collection categories a user holds (replacing the collection), none of them new.</summary>
    public void SetCardsHeld(long userId, params int[] types) => api.Cards.SetHeld(userId, types);

    internal CollectionCards Cards() => api.Cards;

    /// <summary>The profile's statistics and name rules (tests).</summary>
    internal Profiles Profiles => api.Profiles;

    /// <summary>Test hook: the sector id the next collection spin lands on.</summary>
    public void ForceCollectionHit(int sectorId) => api.Cards.ForceNextHit(sectorId);

    /// <summary>The last verification code "sent" to a phone (number with its calling code, no "+").</summary>
    public string? PeekSmsCode(string phone) => api.State.PeekSmsCode(phone);

    /// <summary>Sends the user a mail (type "system", "normal", "invite" or "reward") with its rewards
    /// (currency, amount), told to the user's hall socket with "new_message"; answers its id.</summary>
    public long SendMail(long userId, string type, string text, params (int currency, double amount)[] items)
        => Mail.Send(api, userId, type, text, items);

    /// <summary>The day of the daily sign-in (move it on to sign again).</summary>
    public SignInClock SignInClock => api.SignInClock;

    /// <summary>The jackpot pool, in chips.</summary>
    public long JackpotPool => api.Jackpot.Pool;
    internal Jackpot Jackpot => api.Jackpot;

    /// <summary>Makes the user's current HTTP token stale.</summary>
    public void RevokeToken(long userId) => api.State.RevokeToken(userId);

    /// <summary>Makes the user's current hall token stale (its HTTP token stays).</summary>
    public void RevokeHallToken(long userId) => api.State.RevokeHallToken(userId);

    /// <summary>As after a restart: every HTTP and hall token is forgotten and every hall socket
    /// dropped; the accounts stay.</summary>
    public void ForgetLogins()
    {
        api.State.ForgetTokens();
        hall.Drop(null);
    }

    /// <summary>One more friend counted for the inviter, as if one had bound the code; the "invite" push follows.</summary>
    public void CountInvitedFriend(long inviterId) => Invitations.CountFriend(api, inviterId);

    /// <summary>The VIP money the user has wagered, as the cash-out rules see it.</summary>
    public void SetVipWater(long userId, double amount) => Http.Withdrawals.SetWater(api, userId, amount);

    /// <summary>Settles a pending cash-out as paid, or refuses it and gives its money back; false when it is not pending.</summary>
    public bool SettleWithdrawal(long id, bool paid) => Http.Withdrawals.Settle(api, id, paid);

    /// <summary>The user's cash-out records, the newest first: id, amount, net paid, VIP money taken, status.</summary>
    public IReadOnlyList<(long id, double amount, double net, double money, int status)> WithdrawalsOf(long userId) =>
        api.State.Db.Read(c => WithdrawStore.List(c, userId))
            .Select(w => (w.Id, w.AmountCents / 100.0, w.NetCents / 100.0, w.MoneyCents / 100.0, w.Status)).ToList();

    /// <summary>Called for every verification code "sent" (phone, code): the stand-in for the SMS gateway.</summary>
    public event Action<string, string>? SmsSent
    {
        add => api.State.SmsSent += value;
        remove => api.State.SmsSent -= value;
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        await hall.DisposeAsync();
        using (var cts = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
        {
            try { await app.StopAsync(cts.Token); }
            catch (OperationCanceledException) { }
        }
        await app.DisposeAsync();
        if (api.Tables is IAsyncDisposable ad) await ad.DisposeAsync();
        else if (api.Tables is IDisposable d) d.Dispose();
        await api.Jackpot.Flush();
        // What the tables queued is written, then the file and its lock are given back.
        await api.State.Db.DisposeAsync();
    }

    /// <summary>The database file, or ":memory:".</summary>
    public string DataFile => api.State.Db.Path;
    /// <summary>Hands left open by the last run that this start made void.</summary>
    public int VoidedHands => api.State.VoidedHands;

    /// <summary>Completes when every queued write (the tables' settlements, the jackpot's hands) is in the database.</summary>
    public async Task FlushData()
    {
        await api.Jackpot.Flush();
        await api.State.Db.Flush();
    }
}
