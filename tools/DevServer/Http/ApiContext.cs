using DevServer.Hall;
using DevServer.State;

namespace DevServer.Http;

/// <summary>Answer of the version gate; tests change it while the server runs.</summary>
public sealed class UpgradeSettings
{
    public int Type { get; set; }
    public double Version { get; set; }
    public string Url { get; set; } = "";
}

/// <summary>What the API handlers share.</summary>
internal sealed class ApiContext(DevServerOptions options, DevState state, HttpFaults faults, UpgradeSettings upgrade)
{
    public DevServerOptions Options { get; } = options;
    public DevState State { get; } = state;
    public HttpFaults Faults { get; } = faults;
    public UpgradeSettings Upgrade { get; } = upgrade;
    public ApiLimits Limits { get; } = new(options);
    public ITableDirectory Tables { get; set; } = null!;
    public HallHub Hall { get; set; } = null!;
    public DevServer.Analytics.AnalyticsBackend Analytics { get; set; } = null!;
    /// <summary>The relief offers (set when the server starts).</summary>
    public Relief? Relief { get; set; }
    public RewardedVideos Videos { get; } = new(state);
    public LuckyWheel Wheel { get; } = new(state);
    public CollectionCards Cards { get; } = new(state);
    public Profiles Profiles { get; } = new(state);
    public Jackpot Jackpot { get; set; } = null!;
    /// <summary>The day of the daily sign-in, moved on by hand in tests.</summary>
    public SignInClock SignInClock { get; } = new();
    /// <summary>"ws://127.0.0.1:port", known once the server is bound.</summary>
    public string WsBase { get; set; } = "";
    public string HallUrl => WsBase + HallHub.Path;
}
