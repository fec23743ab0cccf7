using Microsoft.Extensions.Configuration;

namespace DevServer;

/// <summary>Settings of the local server. Read from the development settings file
/// (devserver.settings.json beside the executable), then the environment (DEVSERVER_ prefix,
/// e.g. DEVSERVER_SIGNINGKEY), then the command line (--port N --seed N --data FILE).</summary>
public sealed class DevServerOptions
{
    public const string DefaultSettingsFile = "devserver.settings.json";
    public const string EnvironmentPrefix = "DEVSERVER_";

    /// <summary>Port on 127.0.0.1; 0 picks a free port.</summary>
    public int Port { get; set; }
    /// <summary>The database file, or ":memory:" for one that keeps nothing. Unset, an in-process server
    /// (the tests') keeps nothing; the server program uses the user's data folder (Database.DefaultFile).</summary>
    public string? DataFile { get; set; }
    /// <summary>Seed of the game side's shuffles.</summary>
    public int Seed { get; set; } = 1;
    /// <summary>The API signing key shared with the client. Never logged.</summary>
    public string SigningKey { get; set; } = "";
    /// <summary>The analytics backend's app key and signing secret, shared with the client. Never logged.</summary>
    public string AnalyticsAppKey { get; set; } = "";
    public string AnalyticsSecret { get; set; } = "";

    /// <summary>Balances of a new account.</summary>
    public long GuestChips { get; set; } = 200_000;
    public double GuestMoney { get; set; } = 50;
    public double GuestBonus { get; set; }
    /// <summary>Chips of the first-login reward a new account is offered; 0 for none.</summary>
    public long FirstLoginRewardChips { get; set; } = 10_000;
    /// <summary>Whether the daily sign-in is offered; false counts every account as signed in today,
    /// so a new account's hall opens without the sign-in popup (a look at the bare hall).</summary>
    public bool DailySignIn { get; set; } = true;

    /// <summary>Answer of the version gate: 2 forced, 3 optional, other values none.</summary>
    public int UpgradeType { get; set; }
    public double UpgradeVersion { get; set; }
    public string UpgradeUrl { get; set; } = "";

    /// <summary>Seconds before an unacknowledged hall push is sent again.</summary>
    public double HallResendSeconds { get; set; } = 2;
    /// <summary>Seconds without any frame after which a hall socket is dropped.</summary>
    public double HallIdleSeconds { get; set; } = 30;
    /// <summary>Seconds a new hall socket has to log in.</summary>
    public double HallLoginSeconds { get; set; } = 15;
    /// <summary>Period of the online-count pushes.</summary>
    public double OnlineCountSeconds { get; set; } = 30;

    /// <summary>Reads the settings. <paramref name="settingsFile"/> overrides the default file;
    /// a "--settings FILE" argument overrides both.</summary>
    public static DevServerOptions Load(string[]? args = null, string? settingsFile = null, bool useEnvironment = true)
    {
        args ??= [];
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--settings") settingsFile = args[i + 1];
        settingsFile ??= Path.Combine(AppContext.BaseDirectory, DefaultSettingsFile);
        if (!File.Exists(settingsFile)) throw new FileNotFoundException($"settings file not found: {settingsFile}", settingsFile);

        var builder = new ConfigurationBuilder().AddJsonFile(Path.GetFullPath(settingsFile), optional: false, reloadOnChange: false);
        if (useEnvironment) builder.AddEnvironmentVariables(EnvironmentPrefix);
        var switches = new Dictionary<string, string> { ["--port"] = "Port", ["--seed"] = "Seed", ["--settings"] = "SettingsFile", ["--data"] = "DataFile" };
        builder.AddCommandLine(args, switches);
        var options = new DevServerOptions();
        builder.Build().Bind(options);
        options.Validate();
        return options;
    }

    public void Validate()
    {
        if (string.IsNullOrEmpty(SigningKey))
            throw new InvalidOperationException($"no signing key: set SigningKey in the settings file or {EnvironmentPrefix}SIGNINGKEY");
        if (Port is < 0 or > 65535) throw new InvalidOperationException($"bad port {Port}");
        if (DataFile is { Length: 0 }) throw new InvalidOperationException("--data needs a file, or :memory:");
        if (HallResendSeconds <= 0 || HallIdleSeconds <= 0 || HallLoginSeconds <= 0 || OnlineCountSeconds <= 0)
            throw new InvalidOperationException("hall time settings must be positive");
        if (Organic is < -1 or > 1) throw new InvalidOperationException("Organic is -1 (as reported), 0 or 1");
        if (ReliefChips <= 0 || ReliefBelowChips < 0 || ReliefTimesPerDay < 0 || DailyBonus < 0 || !double.IsFinite(DailyBonus))
            throw new InvalidOperationException("relief and bonus settings must not be negative");
        if (RequestTimeWindowSeconds <= 0 || MaxFieldChars <= 0 || MaxDeviceIdChars <= 0 || GuestsPerAddressPerHour <= 0
            || LoginsPerAddressPerMinute <= 0 || PasswordTries <= 0 || PasswordLockMinutes < 0)
            throw new InvalidOperationException("limit settings must be positive");
        if (InviteFriendsNeeded <= 0 || InviteRewardChips < 0)
            throw new InvalidOperationException("invitation settings: at least one friend and no negative reward");
        if (!(WithdrawExchangeRate > 0) || !(WithdrawFeeRate >= 0 && WithdrawFeeRate < 1) || !(WithdrawMinMoney >= 0)
            || !(WithdrawMaxMoney >= WithdrawMinMoney) || WithdrawWaterTimes < 0)
            throw new InvalidOperationException("cash-out settings: a positive rate, a fee below 1, 0 <= minimum <= maximum, no negative wagering");
    }

    // ---- real money, purchases, relief and the daily bonus ----

    /// <summary>Whether VIP play, and with it real money, is open (the hall configuration's ext_config.is_open_vip).</summary>
    public bool OpenVip { get; set; } = true;
    /// <summary>Every account is white-listed for real money (the login's "white" is 1).</summary>
    public bool WhiteList { get; set; }
    /// <summary>Accounts may use real money (the login's "is_available").</summary>
    public bool ChargeAvailable { get; set; } = true;
    /// <summary>The accounts' organic flag: -1 as each install's attribution reports it (a new account's
    /// is unknown until then), 0 not organic (real money may be used), 1 organic.</summary>
    public int Organic { get; set; } = -1;
    /// <summary>Chips a relief gives, below how many chips it is offered, and how many a day.</summary>
    public long ReliefChips { get; set; } = 5_000;
    public long ReliefBelowChips { get; set; } = 2_000;
    public int ReliefTimesPerDay { get; set; } = 3;
    /// <summary>The bonus money of the daily bonus, after a first purchase.</summary>
    public double DailyBonus { get; set; } = 1;

    /// <summary>Multiplies every delay of the tables (bots, streets, pauses); tests run hands fast with a small value.</summary>
    public double GameTimeScale { get; set; } = 1;

    /// <summary>Seconds a bot thinks before it acts at the least, and up to how much longer.</summary>
    public double BotDelaySeconds { get; set; } = 1.5;
    public double BotDelaySpreadSeconds { get; set; } = 2;

    // ---- limits: what one client may ask of the server (tests that log in a lot raise them) ----

    /// <summary>A request whose timestamp is further than this from the server's clock is refused
    /// (1004); wide enough for a device whose clock is off by minutes.</summary>
    public double RequestTimeWindowSeconds { get; set; } = 900;
    /// <summary>Longest value of any request field, in characters (device ids: <see cref="MaxDeviceIdChars"/>).</summary>
    public int MaxFieldChars { get; set; } = 1024;
    public int MaxDeviceIdChars { get; set; } = 128;
    /// <summary>New guest accounts one client address may create per hour.</summary>
    public int GuestsPerAddressPerHour { get; set; } = 60;
    /// <summary>Logins (guest, stored token, phone) one client address may make per minute.</summary>
    public int LoginsPerAddressPerMinute { get; set; } = 120;
    /// <summary>Wrong passwords in a row after which a phone's password login is locked, and for how long.</summary>
    public int PasswordTries { get; set; } = 5;
    public double PasswordLockMinutes { get; set; } = 15;

    /// <summary>Fault hook for tests: the database's writer waits this long inside each hand's settlement,
    /// before it commits, after logging "settling hand ID", so that a test can kill the server there.</summary>
    public double StallHandSettlementSeconds { get; set; }

    // ---- invitations and cash-outs ----

    /// <summary>Friends counted for one invitation reward, and its chips.</summary>
    public int InviteFriendsNeeded { get; set; } = 3;
    public long InviteRewardChips { get; set; } = 20_000;
    /// <summary>Cash-outs: VIP money per unit of the payout currency, the fee as a fraction of the amount,
    /// the smallest amount (amounts are also multiples of it, rounded to a whole number) and the largest,
    /// and how many times an amount must have been wagered in VIP rooms (0: no wagering needed).</summary>
    public double WithdrawExchangeRate { get; set; } = 1;
    public double WithdrawFeeRate { get; set; } = 0.02;
    public double WithdrawMinMoney { get; set; } = 10;
    public double WithdrawMaxMoney { get; set; } = 1000;
    public int WithdrawWaterTimes { get; set; } = 1;

    public DevServerOptions Clone() => (DevServerOptions)MemberwiseClone();
}
