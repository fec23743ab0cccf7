using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Holdem.Core;
using Holdem.Net;

namespace Holdem.Sdk;

/// <summary>The score report of a hand starts as this (empty) JSON object.</summary>
public sealed record GameCommonScore;

/// <summary>
/// The one entry for analytics. It starts the outside SDKs at creation (none of them is waited
/// for), hands every event to product analytics (under the "texas_" prefix) and to install
/// attribution (bare name, values as text), keeps the attribution result that the login flow
/// forwards to the game server, and turns finished hands into score reports for the analytics
/// backend.
/// </summary>
public sealed class SDKManager : Vosk.ComponentSingleton<SDKManager>
{
    private bool isOrganicUser = true;
    private string media_source = "";
    private bool conversionGot;
    private bool idfaGot;
    private bool isNotifyOpen = false;
    private bool pushWindowShow;
    private bool canGetPushPrivacy = true;
    private readonly Dictionary<string, string> dict = new();

    public bool IsNotifyOpen => isNotifyOpen;
    public bool ConversionGot => conversionGot;
    public bool IDFAGot => idfaGot;
    public string MediaSource => media_source;
    public bool IsOrganicUser => isOrganicUser;
    public bool PushWindowShow => pushWindowShow;
    public bool CanGetPushPrivacy => canGetPushPrivacy;
    /// <summary>The organic flag that the login flow sent to the game server.</summary>
    public bool IsOrganicUserServerControl { get; set; }

    protected override void Init()
    {
        base.Init();
        LogUtils.Log("init sdkmanager....");

        SdkStandIns.Attribution.Init(Statics.IsTestEvn, onConversionDataSuccess);
        SdkStandIns.Attribution.Start();
        Statics.AFID = SdkStandIns.Attribution.GetDeviceId();
        if (string.IsNullOrEmpty(Statics.AFID))
        {
            LogUtils.Log("id == null? " + string.IsNullOrEmpty(Statics.AFID));
            Statics.AFID = Statics.DeviceUniqueIdentifier();
        }
        LogUtils.Log("AFID = " + Statics.AFID);

        // The advertising id: the platform cannot give one, so the device id stands in at once.
        // No waiting panel: nothing is waited for, and this runs before the canvases exist.
        LogUtils.Log("Request IDFA");
        if (!SdkStandIns.AdvertisingId.Request()) OnIDFAGot(Statics.DeviceUniqueIdentifier());

        SdkStandIns.ProductAnalytics.EnableAutoTrack(Statics.TAID);
        SendEvent(SDKEvents.AttAuth);
        SdkStandIns.Push.Init();
        SdkStandIns.CrashReport.Init();
    }

    public void OnIDFAGot(string? advertisingId)
    {
        if (string.IsNullOrEmpty(advertisingId)) LogUtils.Log("idfa is null...");
        else
        {
            Statics.IDFA = advertisingId;
            LogUtils.Log("IDFA = " + advertisingId);
            idfaGot = true;
        }
    }

    public void OnPushAuthGot(bool isOpen) { }

    public void OnPushNotificationsReponse(bool accepted)
    {
        LogUtils.Log("push permission " + accepted);
        pushWindowShow = true;
    }

    public void SendEvent(string key) => Send(key, null);

    public void SendEvent(string key, Dictionary<string, object>? properties) => Send(key, properties);

    private void Send(string key, Dictionary<string, object>? properties)
    {
        SetTATime(TimeTool.GetTimeStamp(false));
        SdkStandIns.ProductAnalytics.Track(Statics.taEventStarter + key, properties);
        dict.Clear();
        if (properties != null)
            foreach (var (name, value) in properties) dict[name] = ValueText(value);
        SdkStandIns.Attribution.LogEvent(key, dict);
    }

    /// <summary>A property's text for the attribution copy: numbers in plain invariant decimals
    /// (never an exponent, never a culture's comma), booleans "True" / "False", absent as empty.</summary>
    public static string ValueText(object? value) => value switch
    {
        null => "",
        bool b => b ? "True" : "False",
        double d => PlainNumber(d),
        float f => PlainNumber(f),
        decimal m => m.ToString(CultureInfo.InvariantCulture),
        IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static string PlainNumber(double d)
    {
        var t = d.ToString("R", CultureInfo.InvariantCulture);
        return t.Contains('E') ? d.ToString("0.#######################", CultureInfo.InvariantCulture) : t;
    }

    private static string PlainNumber(float f)
    {
        var t = f.ToString("R", CultureInfo.InvariantCulture);
        return t.Contains('E') ? f.ToString("0.#######################", CultureInfo.InvariantCulture) : t;
    }

    public void SetTATime(long timestamp) => SdkStandIns.ProductAnalytics.CalibrateTime(timestamp);

    public void SendPushTags(Dictionary<string, string> tags) => SdkStandIns.Push.SetTags(tags);

    public void OpenPage(string pageName) =>
        SendEvent(SDKEvents.OpenPage, new Dictionary<string, object> { ["pageName"] = pageName });

    /// <summary>The attribution result: organic exactly when af_status is "Organic"; the media source when given.</summary>
    public void onConversionDataSuccess(string conversionData)
    {
        LogUtils.Log("conversiondata got:" + conversionData);
        JsonObject? map = null;
        try { map = JsonNode.Parse(conversionData) as JsonObject; }
        catch (JsonException e) { Debug.LogWarning("conversion data not readable: " + e.Message); }
        map ??= new JsonObject();
        isOrganicUser = map["af_status"] is JsonValue s && s.TryGetValue<string>(out var status) && status == "Organic";
        if (map["media_source"] is JsonValue m && m.TryGetValue<string>(out var media)) media_source = media;
        conversionGot = true;
    }

    public void onConversionDataFail(string error) => throw new NotImplementedException();
    public void onAppOpenAttribution(string data) => throw new NotImplementedException();
    public void onAppOpenAttributionFailure(string error) => throw new NotImplementedException();

    /// <summary>A finished hand for the analytics backend: the game id, the money won at a VIP table, the room kind.</summary>
    public void SendScoreData(double moneyChange)
    {
        var model = Holdem.Table.SceneTexasPokerControl.Instance.Model;
        QuorvaneAnalytics.SendEvent(ScoreJson(model.GameId, model.PokerRoomType, moneyChange));
    }

    public static string ScoreJson(int gameId, EnumPokerRoomType roomType, double moneyChange)
    {
        var o = JsonSerializer.SerializeToNode(new GameCommonScore())!.AsObject();
        o["event_name"] = "Evt_Score";
        o["event_id"] = gameId.ToString(CultureInfo.InvariantCulture);
        o["event_cost"] = roomType == EnumPokerRoomType.VIP && moneyChange > 0 ? moneyChange : 0.0;
        if (roomType == EnumPokerRoomType.BET) o["event_cost_type"] = 2;
        else if (roomType == EnumPokerRoomType.VIP) o["event_cost_type"] = 1;
        o["event_type"] = 2;
        return o.ToJsonString();
    }

    public void SendEventToQuorvane(string evtName, string eventId, object? obj)
    {
        var o = (obj == null ? null : JsonSerializer.SerializeToNode(obj) as JsonObject) ?? new JsonObject();
        o["event_name"] = evtName;
        o["event_id"] = eventId;
        QuorvaneAnalytics.SendEvent(o.ToJsonString());
    }

    // Kept in the interface; they do nothing here.
    public void CheckPushAuth() { }
    public void PushMsg() { }
}
