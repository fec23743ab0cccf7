using System.Collections;
using System.Text.Json.Nodes;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.Sdk;
using Holdem.UI;

namespace Holdem.Ads;

/// <summary>The claim of a watched video: its kind.</summary>
public sealed class CS_ADAward : HttpReqBaseData
{
    public int type;
}

/// <summary>
/// Rewarded videos: plays a video of a kind when the player still has views of it today, and
/// once it has paid out forces a fresh hall connection, waits for its hall login (at most
/// <see cref="ClaimWaitSeconds"/>), claims the view from the server ("ad/watch"), keeps the new
/// view counts and tells the caller which kind was claimed. The impression's worth goes to the
/// analytics backend when the impression came before the reward.
/// </summary>
public sealed class AdMgr : ComponentSingleton<AdMgr>
{
    /// <summary>How long a claim waits for the hall login before it gives up with a toast.</summary>
    public static float ClaimWaitSeconds = DefaultClaimWaitSeconds;
    public const float DefaultClaimWaitSeconds = 30f;
    public const string NoViewsLeftTextKey = "Text50168";
    public const string NoVideoTextKey = "Text50169";
    public const string ClaimTimedOutTextKey = "Text50400";

    static AdMgr() => ClientStatics.RegisterReset(() => ClaimWaitSeconds = DefaultClaimWaitSeconds);

    public WatchADType currWatchAdType;
    public Action<WatchADType>? rewardAction;
    public AdImpression? impressionData;
    private bool _subscribed;
    private bool _started;
    // Counts the logouts: a video played, or a claim begun, before the last one belongs to the
    // account that left and is never claimed for the next one.
    private int _account;
    private int _playedFor;

    public override void Init() { }

    protected override void OnEnable()
    {
        base.OnEnable();
        AccountResets.Register(nameof(AdMgr), () => { if (HasInstance) Instance.ForgetAccount(); });
        if (_subscribed) return;
        _subscribed = true;
        AdMediation.OnSdkInitializationCompleted += SdkInitializationCompletedEvent;
        AdMediation.OnAdOpened += RewardedVideoOnAdOpenedEvent;
        AdMediation.OnAdClosed += RewardedVideoOnAdClosedEvent;
        AdMediation.OnAdAvailabilityChanged += RewardedVideoOnAdAvailableEvent;
        AdMediation.OnAdStarted += RewardedVideoOnAdStartedEvent;
        AdMediation.OnAdEnded += RewardedVideoOnAdEndedEvent;
        AdMediation.OnAdRewarded += RewardedVideoOnAdRewardedEvent;
        AdMediation.OnAdShowFailed += RewardedVideoOnAdShowFailedEvent;
        AdMediation.OnAdClicked += RewardedVideoOnAdClickedEvent;
        AdMediation.OnImpressionSuccess += ImpressionSuccessEvent;
        AdMediation.OnImpressionDataReady += ImpressionDataReadyEvent;
    }

    protected override void Start()
    {
        base.Start();
        if (_started) return;
        _started = true;
        AdMediation.ValidateIntegration();
        AdMediation.Init(Statics.AdAppKey);
    }

    // ---- what the hall and the wheel ask ----

    /// <summary>Whether the first entry of that kind in the user's video counts has views left today.</summary>
    public static bool HaveLeftTime(WatchADType watchADType) => Item(watchADType)?.today_left_times > 0;

    /// <summary>The chips one view of that kind pays; 0 without an entry.</summary>
    public static long GetAdAwardCM(WatchADType watchADType) => Item(watchADType)?.reward_chips ?? 0;

    private static AdInfoItem? Item(WatchADType t) => UserDataMgr.Instance.ad_info?.FirstOrDefault(a => a != null && a.type == (int)t);

    /// <summary>Plays a video of that kind; <paramref name="action"/> hears the kind once its view was claimed.</summary>
    public void WatchRewardAd(WatchADType playADType, Action<WatchADType>? action)
    {
        if (!HaveLeftTime(playADType))
        {
            FloatTextControl.ShowFloatText(FuncExtend.StringN(NoViewsLeftTextKey));
            return;
        }
        rewardAction = action;
        impressionData = null;
        currWatchAdType = playADType;
        _playedFor = _account;
        if (AdMediation.IsRewardedVideoAvailable()) AdMediation.ShowRewardedVideo(playADType.ToString());
        else FloatTextControl.ShowFloatText(FuncExtend.StringN(NoVideoTextKey));
    }

    /// <summary>Starts the claim of one view of <paramref name="tp"/>; <paramref name="succ"/> gets the reply.</summary>
    public void Req_AdAward(WatchADType tp, Action<JsonObject>? succ) => StartCoroutine(WaitConnect(tp, succ));

    /// <summary>Waits for the hall login (with its time limit), then claims the view.</summary>
    public IEnumerator WaitConnect(WatchADType tp, Action<JsonObject>? succ)
    {
        float until = Time.realtimeSinceStartup + ClaimWaitSeconds;
        int account = _account;
        while (!HallLoggedIn() || account != _account)
        {
            if (account != _account)
            {
                Debug.Log($"ad: the {tp} video's claim belonged to the account that logged out; dropped");
                yield break;
            }
            if (Time.realtimeSinceStartup >= until)
            {
                Debug.LogWarning($"ad: no hall login within {ClaimWaitSeconds:0} s; the {tp} video's reward is not claimed");
                FloatTextControl.ShowFloatText(LanguageMgr.Instance.GetText(ClaimTimedOutTextKey));
                yield break;
            }
            yield return null;
        }
        NetManager.Instance.SendMessage(HttpUrl.url_ad_watch, new CS_ADAward { type = (int)tp }, jo =>
        {
            var info = jo["data"]?["info"] is JsonArray arr ? GameJson.Parse<List<AdInfoItem>>(arr.ToJsonString()) : null;
            if (info != null) UserDataMgr.Instance.ad_info = info;
            else Debug.LogWarning("ad/watch: the reply carries no view counts; the old ones stay");
            succ?.Invoke(jo);
        }, null);
    }

    /// <summary>The logout: what the account had under way (a video playing, a claim waiting for the
    /// hall) is forgotten, so that the next account is never paid for it.</summary>
    private void ForgetAccount()
    {
        _account++;
        rewardAction = null;
        impressionData = null;
    }

    private static bool HallLoggedIn() =>
        WebSocketMgr.HasInstance && WebSocketMgr.Instance.IsConnect && WebSocketMgr.Instance.isHallSockectLogin;

    // ---- the mediation service's events ----

    private void SdkInitializationCompletedEvent() { }
    private void RewardedVideoOnAdOpenedEvent() { }
    private void RewardedVideoOnAdClosedEvent() { }
    private void RewardedVideoOnAdAvailableEvent(bool available) { }
    private void RewardedVideoOnAdStartedEvent() { }
    private void RewardedVideoOnAdEndedEvent() { }
    private void RewardedVideoOnAdShowFailedEvent(string error) { }
    private void RewardedVideoOnAdClickedEvent(string placement) { }
    private void ImpressionDataReadyEvent(AdImpression impression) { }

    private void ImpressionSuccessEvent(AdImpression impression) => impressionData = impression;

    /// <summary>A video paid out: a fresh hall connection, then the claim of the kind that was
    /// played, whose callback hears that same kind (a later video's kind never replaces it).</summary>
    private void RewardedVideoOnAdRewardedEvent(string placement)
    {
        if (_playedFor != _account)
        {
            Debug.Log("ad: a video of the account that logged out ended; its reward is not claimed");
            impressionData = null;
            return;
        }
        var tp = currWatchAdType;
        var action = rewardAction;
        WebSocketMgr.Instance.DisconnectWindow();
        Req_AdAward(tp, _ => action?.Invoke(tp));
        if (impressionData is { } imp)
        {
            QuorvaneAnalytics.ADWorth((int)tp, imp.AllData, imp.AdUnit, imp.AdNetwork);
            impressionData = null;
        }
    }
}
