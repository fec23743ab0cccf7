using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Holdem.Core;
using Holdem.Sdk;

namespace Holdem.Ads;

/// <summary>One impression as the mediation service reports it: its whole record, ad unit and network.</summary>
public sealed record AdImpression(string AllData, string AdUnit, string AdNetwork);

/// <summary>When the stand-in reports a video's impression (tests choose; a player always gets the first).</summary>
public enum ImpressionTiming
{
    BeforeReward,
    AfterReward,
    None,
}

/// <summary>
/// The rewarded-video mediation service as a stand-in of our own: a video is a short panel with a
/// visible count-down (<see cref="RewardVideoControl"/>) that can be closed at any time and pays
/// out when it is closed after the count-down's end. Availability is the client setting
/// <see cref="KeyAvailable"/> (on by default). Events, in the order a video raises them: opened,
/// started, impression success, impression data ready; at the count-down's end ended; on close
/// rewarded (only after the end) and closed. Calls are recorded in <see cref="SdkStandIns.Calls"/>
/// under the service "ads".
/// </summary>
public static class AdMediation
{
    /// <summary>Setting: whether rewarded videos are available (default true).</summary>
    public const string KeyAvailable = "rewardedVideo";
    public const string StandInNetwork = "StandInNetwork";

    /// <summary>How long the stand-in's video runs before it pays out, seconds.</summary>
    public static float VideoSeconds = DefaultVideoSeconds;
    public const float DefaultVideoSeconds = 5f;
    public static ImpressionTiming Impression = ImpressionTiming.BeforeReward;

    public static event Action? OnSdkInitializationCompleted;
    public static event Action? OnAdOpened;
    public static event Action? OnAdClosed;
    public static event Action<bool>? OnAdAvailabilityChanged;
    public static event Action? OnAdStarted;
    public static event Action? OnAdEnded;
    public static event Action<string>? OnAdRewarded;
    public static event Action<string>? OnAdShowFailed;
    public static event Action<string>? OnAdClicked;
    public static event Action<AdImpression>? OnImpressionSuccess;
    public static event Action<AdImpression>? OnImpressionDataReady;

    private static bool _initialised;
    private static string? _playing;
    private static bool _rewarded;
    private static int _impressions;

    static AdMediation() => ClientStatics.RegisterReset(() =>
    {
        VideoSeconds = DefaultVideoSeconds;
        Impression = ImpressionTiming.BeforeReward;
        OnSdkInitializationCompleted = null; OnAdOpened = null; OnAdClosed = null; OnAdAvailabilityChanged = null;
        OnAdStarted = null; OnAdEnded = null; OnAdRewarded = null; OnAdShowFailed = null; OnAdClicked = null;
        OnImpressionSuccess = null; OnImpressionDataReady = null;
        _initialised = false; _playing = null; _rewarded = false; _impressions = 0;
    });

    private static bool Enabled => ClientSettings.Current.Get(KeyAvailable, "true") is not ("false" or "0" or "off" or "no");

    /// <summary>The placement of the video on screen, or null.</summary>
    public static string? Playing => _playing;

    public static void ValidateIntegration() => SdkStandIns.Record("ads", "validate");

    public static void Init(string appKey)
    {
        SdkStandIns.Record("ads", "init", appKey.Length > 0 ? "key" : "no key");
        _initialised = true;
        Raise(OnSdkInitializationCompleted);
        var available = IsRewardedVideoAvailable();
        Guard(() => OnAdAvailabilityChanged?.Invoke(available));
    }

    public static bool IsRewardedVideoAvailable() => _initialised && Enabled && _playing == null;

    /// <summary>Plays a video for a placement; without one ready it reports the failure at once.</summary>
    public static void ShowRewardedVideo(string placement)
    {
        SdkStandIns.Record("ads", "show", placement);
        if (!IsRewardedVideoAvailable())
        {
            Guard(() => OnAdShowFailed?.Invoke("no video is ready"));
            return;
        }
        _playing = placement;
        _rewarded = false;
        Raise(OnAdOpened);
        RewardVideoControl.Instance.Play(placement, VideoSeconds);
        Raise(OnAdStarted);
        if (Impression == ImpressionTiming.BeforeReward) ReportImpression(placement);
    }

    /// <summary>The video's count-down ended: closing it now pays out.</summary>
    public static void VideoCompleted()
    {
        if (_playing == null || _rewarded) return;
        _rewarded = true;
        Raise(OnAdEnded);
    }

    /// <summary>The player closed the video: after its end it pays out (rewarded, then closed), before it only closes.</summary>
    public static void VideoClosed()
    {
        if (_playing is not { } placement) return;
        _playing = null;
        if (_rewarded)
        {
            SdkStandIns.Record("ads", "rewarded", placement);
            Guard(() => OnAdRewarded?.Invoke(placement));
            if (Impression == ImpressionTiming.AfterReward) ReportImpression(placement);
        }
        SdkStandIns.Record("ads", "closed", _rewarded ? "rewarded" : "early");
        Raise(OnAdClosed);
    }

    public static void VideoClicked()
    {
        if (_playing is { } placement) Guard(() => OnAdClicked?.Invoke(placement));
    }

    private static void ReportImpression(string placement)
    {
        _impressions++;
        var record = new JsonObject
        {
            ["auctionId"] = "standin-" + _impressions.ToString(CultureInfo.InvariantCulture),
            ["adUnit"] = "rewarded_video",
            ["adNetwork"] = StandInNetwork,
            ["placement"] = placement,
            ["revenue"] = 0.0,
            ["precision"] = "estimated",
        };
        var imp = new AdImpression(record.ToJsonString(), "rewarded_video", StandInNetwork);
        SdkStandIns.Record("ads", "impression", placement);
        Guard(() => OnImpressionSuccess?.Invoke(imp));
        Guard(() => OnImpressionDataReady?.Invoke(imp));
    }

    private static void Raise(Action? e) => Guard(() => e?.Invoke());

    // An ad event handler that throws is logged; the video goes on.
    private static void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { Debug.LogError("ad event handler failed: " + e); }
    }
}
