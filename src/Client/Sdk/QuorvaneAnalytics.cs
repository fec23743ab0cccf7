/*
 * Turns each report into a signed form and sends it without holding up the caller. A report method
 * fills the shared _formDic, GetWWWForm adds the common fields and the signature and copies
 * everything into a list, and Post sends that list. Since the request works on the copy, the
 * dictionary is free again as soon as GetWWWForm returns. UserLogin and GetCountry first need a
 * device id and come back by timer while it is empty. ADWorth goes one step further: the worth in
 * its reply becomes a six-decimal price that WatchADPURCHASE passes to SDKManager and to install
 * attribution.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Holdem.Core;
using Holdem.Shared;

namespace Holdem.Sdk;

/// <summary>
/// The client of the maker's analytics backend: logins, ad worth, purchases and game events as
/// signed form POSTs (base address, app key and secret from the settings). Reports are
/// fire-and-forget: tried at most twice, failures go to the error log only. Every number goes
/// out in invariant form, whatever the device's culture.
/// </summary>
public static class QuorvaneAnalytics
{
    public const string Mediation = "StandInMediation";
    /// <summary>
    /// SDKManager.Init fills Statics.AFID, so a login or country request made before that has to
    /// look again later.
    /// </summary>
    private const float AfIdRetrySeconds = 5f;

    /// <summary>
    /// Holds one report at a time. Each method that fills it must clear it first, or fields of the
    /// previous report, its old signature included, would be sent with the new one. There is no
    /// lock, so reports have to be built on one thread.
    /// </summary>
    private static readonly Dictionary<string, object> _formDic = new();
    private static readonly StringBuilder _sbPrice = new();

    static QuorvaneAnalytics() => ClientStatics.RegisterReset(() => { _formDic.Clear(); _sbPrice.Clear(); });

    // A replayed hand (a development build's, without a server) reports nothing.
    private static bool Suppressed => Statics.IsTestEvn && Statics.isCloseTestEnvStatistics || !GameConst.UseServer;

    /// <summary>
    /// Gives empty text instead of null, because FieldText cannot take a null value. Each read also
    /// writes a log line.
    /// </summary>
    public static string af_id
    {
        get
        {
            Log("analytics afid is :" + Statics.AFID);
            return Statics.AFID ?? "";
        }
    }

    public static void UserLogin(string? idfa, string? user_id, int version)
    {
        if (Suppressed) return;
        if (string.IsNullOrEmpty(Statics.AFID))
        {
            LogError("[Login] af_id is empty, delay 5s to retry");
            // The timer runs the whole method again with the arguments of this call, so Suppressed
            // and the id are both checked afresh every 5 seconds until an id is there.
            TimeInfoManager.Instance.AddTimer(AfIdRetrySeconds, () => UserLogin(idfa, user_id, version));
            return;
        }
        _formDic.Clear();
        _formDic["af_id"] = af_id;
        _formDic["idfa"] = idfa ?? "";
        _formDic["user_id"] = user_id ?? "";
        _formDic["version"] = version;
        Log(string.Format(CultureInfo.InvariantCulture, "[LoginInfo] afid:{0}, identifier:{1}, idfa:{2}, user)_id:{3}, version:{4}",
            Statics.AFID, Statics.ServerBundleId, idfa, user_id, version));
        Post(Statics.quorvane_DOMAIN.TrimEnd('/') + "/api/login", GetWWWForm(_formDic), null);
    }

    public static void ADWorth(int type, string impressionJson, string adUnit, string adNetwork)
    {
        if (Suppressed) return;
        _formDic.Clear();
        _formDic["af_id"] = af_id;
        _formDic["type"] = type;
        _formDic["impression_data"] = impressionJson ?? "";
        _formDic["mediation"] = Mediation;
        Post(Url("/api/ad_worth"), GetWWWForm(_formDic), (ok, body) =>
        {
            // Without a reply there is no worth, so a failed post ends here and no purchase event
            // follows.
            if (!ok) return;
            WatchADPURCHASE(adUnit, adNetwork, type, WorthText(body), "USD");
        });
    }

    /// <summary>The worth text of an ad-worth reply: {data: {worth}} as six decimals, "0" when absent or unreadable.</summary>
    public static string WorthText(string body)
    {
        try
        {
            // A reply whose root is not an object, or that lacks data or worth, ends as null here
            // and gives "0" on the next line.
            var worth = (JsonNode.Parse(body) as JsonObject)?["data"]?["worth"];
            if (worth is not JsonValue v) return "0";
            // A JSON number is read as a double and written back in invariant form; a JSON string
            // fails that read and gives its own text. Both 0.5 and "0.5" therefore end as
            // "0.500000".
            string text = v.TryGetValue<double>(out var d) ? d.ToString("R", CultureInfo.InvariantCulture) : v.ToString();
            return string.IsNullOrEmpty(text) ? "0" : PriceToWorth(text);
        }
        catch (JsonException) { return "0"; }
    }

    public static void PurchaseWorth(int type, float revenue, string? purchase_id, string? purchase_name)
    {
        if (Suppressed) return;
        // One text serves both receivers, so the backend and the attribution service get the same
        // amount: 5 goes out as "5.00".
        string revenueText = revenue.ToString("F2", CultureInfo.InvariantCulture);
        _formDic.Clear();
        _formDic["af_id"] = af_id;
        _formDic["type"] = type;
        _formDic["revenue"] = revenueText;
        _formDic["purchase_id"] = purchase_id ?? "";
        _formDic["purchase_name"] = purchase_name ?? "";
        Post(Url("/api/purchase_worth"), GetWWWForm(_formDic), null);
        SdkStandIns.Attribution.LogEvent("af_purchase", new Dictionary<string, string>
        {
            ["af_currency"] = "USD", ["af_revenue"] = revenueText, ["af_quantity"] = "1",
        });
    }

    public static void SendEvent(string jstrData)
    {
        if (Suppressed) return;
        _formDic.Clear();
        _formDic["af_id"] = af_id;
        _formDic["content"] = jstrData ?? "";
        Post(Url("/api/game_event"), GetWWWForm(_formDic), null);
    }

    public static void WatchADPURCHASE(string network_id, string ad_source, int type, string revenue, string currency)
    {
        // Every value must be a string, even the number type, because the copy for attribution
        // below casts each one and would throw on anything else.
        var props = new Dictionary<string, object>
        {
            ["af_content_id"] = af_id,
            ["af_content_type"] = "WatchAD",
            ["network_id"] = network_id ?? "",
            ["ad_source"] = ad_source ?? "",
            ["type"] = type.ToString(CultureInfo.InvariantCulture),
            ["PriceToString"] = revenue,
            ["af_revenue"] = revenue,
            ["af_currency"] = currency,
        };
        // SDKManager also forwards this event to attribution, so that service gets the same
        // properties twice: under this name and, by the next call, as "af_purchase".
        SDKManager.Instance.SendEvent(SDKEvents.WatchAD_PURCHASE, props);
        SdkStandIns.Attribution.LogEvent("af_purchase", props.ToDictionary(p => p.Key, p => (string)p.Value));
    }

    public static void ABTestTag(int test_no, string test_name, string test_group, string test_group_name)
    {
        _formDic.Clear();
        _formDic["af_id"] = af_id;
        _formDic["test_no"] = test_no.ToString(CultureInfo.InvariantCulture);
        _formDic["test_name"] = test_name ?? "";
        _formDic["test_group"] = test_group ?? "";
        _formDic["test_group_name"] = test_group_name ?? "";
        Log(string.Format(CultureInfo.InvariantCulture, "[ABTestTag] af_id:{0}, test_no:{1}, test_name:{2}, test_group:{3}, test_group_name:{4}",
            Statics.AFID, test_no, test_name, test_group, test_group_name));
        Post(Url("/api/ab_test_tag"), GetWWWForm(_formDic), null);
    }

    /// <summary>
    /// The action is called only once a request has ended: with true and the body, or with false
    /// and the error text after the second failed try. While the device id is missing it simply
    /// waits.
    /// </summary>
    public static void GetCountry(Action<bool, string> action)
    {
        if (string.IsNullOrEmpty(Statics.AFID))
        {
            LogError("[GetCountry] af_id is empty, delay 5s to retry");
            TimeInfoManager.Instance.AddTimer(AfIdRetrySeconds, () => GetCountry(action));
            return;
        }
        _formDic.Clear();
        _formDic["af_id"] = af_id;
        Post(Url("/api/country"), GetWWWForm(_formDic), action);
    }

    /// <summary>A price text in six decimals; "0" (and an error line) when it is no number.
    /// The text is read in invariant form: the backend's replies are not in the device's culture.</summary>
    public static string PriceToWorth(string text)
    {
        // Text such as "NaN" parses as well; the overload for doubles then turns it into "0".
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return PriceToWorth(d);
        LogError("PriceToWorth " + text + ", not a number");
        return "0";
    }

    /// <summary>floor(d × 1,000,000) written as whole part "." six digits: 0.0001234 gives 0.000123.</summary>
    public static string PriceToWorth(double d)
    {
        double scaled = Math.Floor(d * 1_000_000);
        // The scaled value must fit an int, so the largest price is 2147.483647; 3000 would give
        // "0". Floor goes downward below zero too: -0.0000005 becomes -1 and is written
        // "-0.000001".
        if (double.IsNaN(scaled) || scaled < int.MinValue || scaled > int.MaxValue)
        {
            LogError(string.Format(CultureInfo.InvariantCulture, "PriceToWorth {0}, {1}", d, "out of range"));
            return "0";
        }
        int n = (int)scaled;
        _sbPrice.Clear();
        // The sign is written by itself because a value such as -0.5 has the whole part 0, which
        // would lose it.
        if (n < 0) _sbPrice.Append('-');
        // Widened to long before Abs, since int.MinValue has no positive counterpart in int.
        // 1500000 splits into 1 and 500000, and D6 keeps leading zeros, so 123 gives "0.000123".
        long abs = Math.Abs((long)n);
        _sbPrice.Append((abs / 1_000_000).ToString(CultureInfo.InvariantCulture)).Append('.')
            .Append((abs % 1_000_000).ToString("D6", CultureInfo.InvariantCulture));
        return _sbPrice.ToString();
    }

    /// <summary>Completes and signs a form: the report's fields in order, then app_key, bundle_id, nonce, timestamp and signature.</summary>
    public static List<KeyValuePair<string, string>> GetWWWForm(Dictionary<string, object> formDic)
    {
        // These fields are written into the caller's dictionary, replacing any of the same name.
        formDic[AnalyticsSignature.AppKeyField] = Statics.quorvane_appkey;
        formDic["bundle_id"] = Statics.ServerBundleId;
        formDic["nonce"] = Random.Shared.Next(100000, 999999999).ToString(CultureInfo.InvariantCulture);
        formDic["timestamp"] = Holdem.Net.HttpClock.Now().ToString(CultureInfo.InvariantCulture);
        var form = formDic.Select(p => new KeyValuePair<string, string>(p.Key, FieldText(p.Value))).ToList();
        // The signature covers all fields gathered so far and is added last, so it is no part of
        // its own input. A field added after this line would go out unsigned.
        form.Add(new(AnalyticsSignature.SignatureField, AnalyticsSignature.Compute(form, Statics.quorvane_secret)));
        return form;
    }

    /// <summary>
    /// Bytes need their own case, as ToString would give only the type name. Values must not be
    /// null, which is why the report methods replace null with empty text.
    /// </summary>
    private static string FieldText(object v) => v switch
    {
        string s => s,
        int i => i.ToString(CultureInfo.InvariantCulture),
        byte[] b => Convert.ToBase64String(b),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    public static int FormKeyCompare(string s1, string s2) => AnalyticsSignature.FormKeyCompare(s1, s2);

    public static void Post(string url, List<KeyValuePair<string, string>> form, Action<bool, string>? onCompletion) =>
        DoPost(url, form, onCompletion, 1);

    /// <summary>
    /// The retry argument counts the tries still left: Post passes 1, the second try gets 0, and a
    /// failure then is final. A retry sends the same list again, with the same nonce, timestamp and
    /// signature.
    /// </summary>
    private static void DoPost(string url, List<KeyValuePair<string, string>> form, Action<bool, string>? onCompletion, int retry)
    {
        var req = WebRequest.Post(url, form);
        req.SendWebRequest();
        CoroutineManager.Instance.WaitUntil(() => req.isDone, () =>
        {
            // The finally block releases the request even when onCompletion throws, so the body is
            // read and used before that.
            try
            {
                string body = req.text ?? "";
                // An empty body counts as a failure even with status 200, so it leads to a retry.
                if (string.IsNullOrEmpty(req.error) && body.Length > 0 && req.responseCode == 200)
                {
                    Log("Response: " + url + ", " + body);
                    onCompletion?.Invoke(true, body);
                }
                else if (retry >= 1) DoPost(url, form, onCompletion, retry - 1);
                else
                {
                    LogError(string.Format(CultureInfo.InvariantCulture, "Response Error: {0}, {1}, {2}", url, req.responseCode, req.error));
                    onCompletion?.Invoke(false, req.error ?? "");
                }
            }
            finally { req.Dispose(); }
        });
    }

    /// <summary>
    /// Trimming lets the setting end with a slash or not; the path brings its own.
    /// </summary>
    private static string Url(string path) => Statics.quorvane_DOMAIN.TrimEnd('/') + path;

    public static void Log(string info) => LogUtils.Log("QuorvaneAnalytics:" + info);
    public static void LogError(string info) => Debug.LogWarning("QuorvaneAnalytics:" + info);
}
