using System.Text.Json.Nodes;
using Engine;
using Holdem.Core;

namespace Holdem.Sdk;

/// <summary>One call that the app made to an outside SDK stand-in.</summary>
/// <param name="Service">"attribution", "analytics", "push", "crash", "adid" or "device" (the device bridge).</param>
/// <param name="Call">what was asked ("init", "start", "track", "setTime", "tags", ...).</param>
/// <param name="Name">the event name of a "track" call, else an id or empty.</param>
/// <param name="Properties">the properties as the service received them (texts), or null.</param>
public sealed record SdkCall(string Service, string Call, string Name, IReadOnlyDictionary<string, string>? Properties);

/// <summary>
/// The outside SDKs (install attribution, product analytics, push notifications, crash reports,
/// the advertising identifier) as stand-ins: each logs what it is asked, answers at once on the
/// frame thread and records the call in <see cref="Calls"/>, which tests read. No stand-in shows
/// anything or waits.
/// </summary>
public static class SdkStandIns
{
    /// <summary>Setting: the attribution result's af_status (default "Organic").</summary>
    public const string KeyAttributionStatus = "attributionStatus";
    /// <summary>Setting: the attribution result's media_source (default none).</summary>
    public const string KeyAttributionMediaSource = "attributionMediaSource";

    private static readonly List<SdkCall> _calls = new();

    /// <summary>Every call made since the last reset, in order.</summary>
    public static IReadOnlyList<SdkCall> Calls => _calls;

    static SdkStandIns() => ClientStatics.RegisterReset(() => _calls.Clear());

    internal static void Record(string service, string call, string name = "", IReadOnlyDictionary<string, string>? props = null)
    {
        _calls.Add(new SdkCall(service, call, name, props));
        LogUtils.Log($"[sdk] {service}.{call} {name}");
    }

    /// <summary>The attribution stand-in: its device id (none, so the caller uses the device's own id)
    /// and the conversion it reports once started: a JSON object built from the settings.</summary>
    public static class Attribution
    {
        public static void Init(bool debug, Action<string> onConversion)
        {
            Record("attribution", "init", debug ? "debug" : "");
            _onConversion = onConversion;
        }

        private static Action<string>? _onConversion;

        public static void Start()
        {
            Record("attribution", "start");
            var s = ClientSettings.Current;
            var data = new JsonObject { ["af_status"] = s.Get(KeyAttributionStatus, "Organic") };
            if (s.Get(KeyAttributionMediaSource) is { Length: > 0 } media) data["media_source"] = media;
            _onConversion?.Invoke(data.ToJsonString());
        }

        /// <summary>The attribution service's own device id: the stand-in has none.</summary>
        public static string GetDeviceId() => "";

        public static void LogEvent(string name, IReadOnlyDictionary<string, string> values) =>
            Record("attribution", "track", name, new Dictionary<string, string>(values));
    }

    /// <summary>The advertising-identifier request: not supported on this platform.</summary>
    public static class AdvertisingId
    {
        /// <summary>Asks for the identifier; answers false (unsupported) at once.</summary>
        public static bool Request()
        {
            Record("adid", "request", "unsupported");
            return false;
        }
    }

    public static class ProductAnalytics
    {
        public static void EnableAutoTrack(string projectId) => Record("analytics", "autoTrack", projectId.Length > 0 ? "project" : "");
        public static void CalibrateTime(long ms) => Record("analytics", "setTime", ms.ToString(System.Globalization.CultureInfo.InvariantCulture));

        public static void Track(string name, IReadOnlyDictionary<string, object>? props) =>
            Record("analytics", "track", name, props?.ToDictionary(p => p.Key, p => SDKManager.ValueText(p.Value)));
    }

    public static class Push
    {
        public static void Init() => Record("push", "init");
        public static void SetTags(Dictionary<string, string> tags) => Record("push", "tags", "", new Dictionary<string, string>(tags));
    }

    public static class CrashReport
    {
        public static void Init() => Record("crash", "init");
    }
}
