using System.Globalization;
using System.Text.Json;
using Engine;

namespace Holdem.Core;

/// <summary>
/// The client's settings: a JSON settings file, then HOLDEM_* environment variables, then
/// command-line "--key value" pairs, later sources winning. Keys match without regard to case,
/// "_" or "-" (HOLDEM_SERVER_ROOT, --server-root and "serverRoot" are one key).
/// Secrets are read here and never logged: <see cref="ToString"/> hides them.
/// </summary>
public sealed class ClientSettings
{
    public const string DefaultServerRoot = "http://127.0.0.1:8786/api/";
    public const string DevFileName = "client.dev.settings.json";
    public const string FileName = "client.settings.json";
    public const string EnvPrefix = "HOLDEM_";

    // Key names (normalised form is what lookups use).
    public const string KeyServerRoot = "serverRoot";
    public const string KeyLanguage = "language";
    /// <summary>A room to enter straight after the launch screen (0: none).</summary>
    public const string KeyRoom = "room";
    /// <summary>A development build replays this recorded hand (its name, or "last") at the table, without a server.</summary>
    public const string KeyReplay = "replay";
    /// <summary>The address (ws://host:port/path) the developers' raw test connection connects to.</summary>
    public const string KeyTestSocket = "testSocket";
    public const string KeyWindowWidth = "windowWidth";
    public const string KeyWindowHeight = "windowHeight";
    public const string KeyLogLevel = "logLevel";
    public const string KeyApiSigningKey = "apiSigningKey";
    public const string KeyAttributionDevKey = "attributionDevKey";
    public const string KeyPushAppId = "pushAppId";
    public const string KeyCrashReportAppId = "crashReportAppId";
    public const string KeyCrashReportAppKey = "crashReportAppKey";
    public const string KeyRedeemKey = "redeemKey";
    public const string KeyAnalyticsRoot = "analyticsRoot";
    public const string KeyAdAppKey = "adAppKey";
    public const string KeyAnalyticsAppKey = "analyticsAppKey";
    public const string KeyAnalyticsSecret = "analyticsSecret";
    public const string KeyAnalyticsIv = "analyticsIv";
    public const string KeyTaIdTest = "taIdTest";
    public const string KeyTaIdLive = "taIdLive";
    public const string KeySavedRecordKey = "savedRecordKey";
    public const string KeyContactEmail = "contactEmail";
    public const string KeySiteRoot = "siteRoot";
    public const string KeySettingsFile = "settings";

    private static readonly HashSet<string> SecretKeys = new(new[]
    {
        KeyApiSigningKey, KeyAttributionDevKey, KeyPushAppId, KeyCrashReportAppId, KeyCrashReportAppKey,
        KeyRedeemKey, KeyAdAppKey, KeyAnalyticsAppKey, KeyAnalyticsSecret, KeyAnalyticsIv, KeyTaIdTest, KeyTaIdLive, KeySavedRecordKey,
    }.Select(Normalise));

    private readonly Dictionary<string, string> _values = new();

    private static ClientSettings? _current;

    static ClientSettings()
    {
        ClientStatics.RegisterReset(() => _current = null);
    }

    /// <summary>The settings of this run; loaded from the default places on first use.</summary>
    public static ClientSettings Current
    {
        get => _current ??= Load(Array.Empty<string>());
        set => _current = value;
    }

    /// <summary>Where the settings file came from, if any.</summary>
    public string? SourceFile { get; private set; }

    public static string Normalise(string key) =>
        new string(key.Where(ch => ch != '_' && ch != '-' && ch != '.').ToArray()).ToLowerInvariant();

    public string? Get(string key) => _values.TryGetValue(Normalise(key), out var v) ? v : null;

    public string Get(string key, string fallback) => Get(key) is { Length: > 0 } v ? v : fallback;

    public int GetInt(string key, int fallback) =>
        int.TryParse(Get(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public void Set(string key, string? value)
    {
        if (value == null) _values.Remove(Normalise(key));
        else _values[Normalise(key)] = value;
    }

    public string ServerRoot
    {
        get
        {
            var root = Get(KeyServerRoot, DefaultServerRoot);
            return root.EndsWith('/') ? root : root + "/";
        }
    }

    public string Language => Get(KeyLanguage, "en");
    public int Room => Math.Max(0, GetInt(KeyRoom, 0));
    public int WindowWidth => Math.Max(320, GetInt(KeyWindowWidth, 1334));
    public int WindowHeight => Math.Max(240, GetInt(KeyWindowHeight, 750));

    public LogLevel LogLevel =>
        Get(KeyLogLevel, "info").ToLowerInvariant() switch
        {
            "warning" or "warn" => LogLevel.Warning,
            "error" => LogLevel.Error,
            _ => LogLevel.Info,
        };

    /// <summary>Reads the settings: file (from --settings, HOLDEM_SETTINGS, or beside the program), environment, command line.</summary>
    public static ClientSettings Load(string[] args, IDictionary<string, string?>? environment = null, string? baseDirectory = null)
    {
        var s = new ClientSettings();
        var env = environment ?? ReadEnvironment();
        var cli = ParseArgs(args);
        baseDirectory ??= AppContext.BaseDirectory;

        string? file = cli.GetValueOrDefault(Normalise(KeySettingsFile));
        if (file == null && env.TryGetValue(EnvPrefix + "SETTINGS", out var ef) && !string.IsNullOrEmpty(ef)) file = ef;
        if (file == null)
        {
            var user = Path.Combine(baseDirectory, FileName);
            var dev = Path.Combine(baseDirectory, DevFileName);
            file = File.Exists(user) ? user : File.Exists(dev) ? dev : null;
        }
        if (file != null) s.ReadFile(file);

        foreach (var (k, v) in env)
        {
            if (v == null || !k.StartsWith(EnvPrefix, StringComparison.OrdinalIgnoreCase)) continue;
            var key = k[EnvPrefix.Length..];
            if (Normalise(key) == Normalise(KeySettingsFile)) continue;
            s._values[Normalise(key)] = v;
        }
        foreach (var (k, v) in cli)
            if (k != Normalise(KeySettingsFile)) s._values[k] = v;
        return s;
    }

    private void ReadFile(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                _values[Normalise(p.Name)] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString() ?? "",
                    _ => p.Value.GetRawText(),
                };
            }
            SourceFile = path;
        }
        catch (Exception e)
        {
            // A broken settings file never stops the start; the defaults and other sources stay.
            Debug.LogError($"settings file {path} could not be read: {e.Message}");
        }
    }

    private static Dictionary<string, string?> ReadEnvironment()
    {
        var d = new Dictionary<string, string?>();
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
            d[(string)e.Key] = e.Value as string;
        return d;
    }

    /// <summary>"--key value" and "--key=value" pairs; a flag without a value reads as "true".</summary>
    public static Dictionary<string, string> ParseArgs(string[] args)
    {
        var d = new Dictionary<string, string>();
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal) || a.Length == 2) continue;
            var body = a[2..];
            int eq = body.IndexOf('=');
            if (eq >= 0) { d[Normalise(body[..eq])] = body[(eq + 1)..]; continue; }
            if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) d[Normalise(body)] = args[++i];
            else d[Normalise(body)] = "true";
        }
        return d;
    }

    public static bool IsSecret(string key) => SecretKeys.Contains(Normalise(key));

    /// <summary>The settings for a log line: secrets show only whether they are set.</summary>
    public override string ToString() =>
        string.Join(", ", _values.OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => SecretKeys.Contains(p.Key) ? $"{p.Key}=<{(p.Value.Length > 0 ? "set" : "empty")}>" : $"{p.Key}={p.Value}"));
}
