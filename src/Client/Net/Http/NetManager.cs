using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Engine;
using Holdem.Core;
using Holdem.Shared;

namespace Holdem.Net;

/// <summary>A dialog the HTTP client asks for: a language text key (or the server's own text) and
/// whether its OK returns the launch screen to the login panel. The dialog service subscribes.</summary>
public sealed record NetDialog(int Code, string TextKey, string Text, Action? OkAction);

/// <summary>A request as it goes on the wire: built once per call and reused by every attempt.</summary>
public sealed class HttpRequestPlan
{
    public required string Url { get; init; }
    public required ERequestType Method { get; init; }
    public required bool NeedAuth { get; init; }
    /// <summary>The parameters in sending order (record fields, base fields, extra pairs), without the signature.</summary>
    public required IReadOnlyList<KeyValuePair<string, string>> Parameters { get; init; }
    public required string Signature { get; init; }
    /// <summary>GET: the query after "?", values URL-encoded. Empty for a POST.</summary>
    public string Query { get; init; } = "";
    /// <summary>POST: the form fields with the signature last. Empty for a GET.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Form { get; init; } = Array.Empty<KeyValuePair<string, string>>();
}

/// <summary>Reachability of the device: "None", "mobile", "Wifi" or "Other".</summary>
public static class NetStateHelper
{
    public static Func<string> Source = FromSystem;
    public static string GetNetState() => Source() ?? "Other";

    static NetStateHelper() => ClientStatics.RegisterReset(() => Source = FromSystem);

    /// <summary>The system's answer towards the server root's host (see <see cref="NetworkState"/>).</summary>
    public static string FromSystem()
    {
        NetworkState.TargetHost = ServerHost;
        return Application.internetReachability switch
        {
            NetworkReachability.NotReachable => "None",
            NetworkReachability.ReachableViaCarrierDataNetwork => "mobile",
            NetworkReachability.ReachableViaLocalAreaNetwork => "Wifi",
            _ => "Other",
        };
    }

    /// <summary>The host of the API root, which the network state is judged for.</summary>
    public static string? ServerHost() =>
        Uri.TryCreate(Statics.ServerUrl, UriKind.Absolute, out var u) ? u.Host : null;
}

/// <summary>
/// The one client of the game server's HTTP API: builds and signs GET queries and form POSTs,
/// runs each attempt as a wait polled on the frame thread, retries after a time-out, parses the
/// JSON reply, moves the server clock, and hands the reply to the caller. Failures reach the
/// caller's failure callback when it gave one, else a dialog (<see cref="OnDialog"/>).
/// </summary>
public sealed partial class NetManager : Singleton<NetManager>
{
    public const string TimeoutTextKey = "Text50007";
    public const string TransportTextKey = "Text1041";
    public const string NoNetworkTextKey = "Text1042";
    public const string NotAuthTextKey = "Text50135";
    public const string LoginFailedTextKey = "Text1019";
    public const string BadReplyTextKey = "Text1061";
    /// <summary>The device's clock is so far off that the server refuses the requests even stamped with its own time.</summary>
    public const string ClockTextKey = "Text52401";

    /// <summary>Dialogs the client asks for; the dialog service subscribes.</summary>
    public static event Action<NetDialog>? OnDialog;
    /// <summary>Show and close the waiting panel; the panel service fills these in.</summary>
    public static Action<WaitingStyle>? ShowWaiting;
    public static Action? CloseWaiting;
    /// <summary>The push-notification SDK's user tags.</summary>
    public static Action<Dictionary<string, string>>? SendPushTagsHook;
    /// <summary>Returns the launch screen to its login panel (the launch view fills it in).</summary>
    public static Action? BackToLoginHook;
    /// <summary>Opens the app's settings through the device bridge (on the desktop, the folder that
    /// holds its saved data and settings, in the file manager).</summary>
    public static Action? OpenAppSetting = OpenSettingsFolder;

    private static void OpenSettingsFolder() => Holdem.Native.NativeMgr.Instance.OpenAppSetting();

    static NetManager()
    {
        ClientStatics.RegisterReset(() =>
        {
            OnDialog = null; ShowWaiting = null; CloseWaiting = null; SendPushTagsHook = null;
            BackToLoginHook = null; OpenAppSetting = OpenSettingsFolder;
        });
    }

    /// <summary>Seconds without an answer before an attempt is given up.</summary>
    public float outTime = Statics.outTime;
    /// <summary>Further attempts after a time-out, for endpoints that may be repeated.</summary>
    public int reconnectTimes = Statics.reconnectTimes;
    public JsonObject? tagInfo;
    private int _waitingCount;
    private readonly List<Pending> _inFlight = new();

    /// <summary>Requests not yet answered.</summary>
    public int InFlight { get; private set; }

    /// <summary>The login token, read from the saved-record keeper at every use.</summary>
    public static string Authorization => DataMgr.Instance.Authorization;

    /// <summary>The logout: forgets the push tags and gives up every request still under way (its
    /// waiting cover closes, its reply or failure reaches nobody), so that no answer of the account
    /// that left arrives in the next one's session.</summary>
    public override void ClearData()
    {
        base.ClearData();
        tagInfo = null;
        foreach (var p in _inFlight.ToList())
        {
            p.Abandoned = true;
            Finish(p);
        }
    }

    // ---------------- sending ----------------

    public void SendMessage(HttpData apiInfo, HttpReqBaseData? param, Action<JsonObject>? onSuc, Action<JsonObject>? onFail)
    {
        param ??= new HttpReqBaseData();
        HttpRequestPlan plan;
        try
        {
            plan = BuildRequest(apiInfo, param, apiInfo.needAuth ? Authorization : null, Statics.authKey,
                string.IsNullOrEmpty(apiInfo.baseUrl) ? Statics.ServerUrl : apiInfo.baseUrl);
        }
        catch (Exception e)
        {
            Debug.LogError($"request {apiInfo.url} could not be built: {e.Message}");
            Fail(new Pending(apiInfo, null!, onSuc, onFail, false), HttpErrorCode.E_Client_Error, "", "");
            return;
        }
        // The test environment's line also shows the record's fields, its secrets masked.
        if (apiInfo.url != HttpUrl.url_heartbeat.url)
            LogUtils.Log("send message url:" + plan.Url + (Statics.IsTestEvn ? " --- " + Holdem.DevTools.PrintClass.ToString(param) : ""));
        var pending = new Pending(apiInfo, plan, onSuc, onFail, apiInfo.showLoading) { Param = param };
        if (pending.ShowsWaiting)
        {
            _waitingCount++;
            ShowWaiting?.Invoke(apiInfo.waitingStyle);
        }
        InFlight++;
        _inFlight.Add(pending);
        StartAttempt(pending);
    }

    /// <summary>The parameters, signature and wire form of a call.</summary>
    public static HttpRequestPlan BuildRequest(HttpData api, HttpReqBaseData? param, string? token, string key,
        string? baseUrl = null, string extDatasValue = Holdem.Shared.Signature.ExtDatasValue)
    {
        param ??= new HttpReqBaseData();
        var fields = GetFieldParams(param, extDatasValue);
        var extras = param.extDatas.ToList();
        var all = fields.Concat(extras).ToList();
        string? signToken = api.needAuth ? token ?? "" : null;
        var url = (baseUrl ?? "") + api.url;
        if (api.reqType == ERequestType.Get)
        {
            var sig = GenerateSign(all, signToken, key);
            var query = string.Join("&", all.Append(new("signature", sig))
                .Select(p => Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(p.Value)));
            return new HttpRequestPlan
            {
                Url = url, Method = ERequestType.Get, NeedAuth = api.needAuth, Parameters = all, Signature = sig, Query = query,
            };
        }
        var signed = fields.Concat(extras.Select(p => new KeyValuePair<string, string>(p.Key, Holdem.Shared.Signature.PostExtraValue(p.Value))));
        var signature = GenerateSign(signed, signToken, key);
        return new HttpRequestPlan
        {
            Url = url, Method = ERequestType.Post, NeedAuth = api.needAuth, Parameters = all, Signature = signature,
            Form = all.Append(new("signature", signature)).ToList(),
        };
    }

    /// <summary>The signature of a name-to-value map (token in front for authorized calls, key at the end).</summary>
    public static string GenerateSign(IEnumerable<KeyValuePair<string, string>> paras, string? token, string key) =>
        Holdem.Shared.Signature.Compute(paras.Select(p => new KeyValuePair<string, string?>(p.Key, p.Value)), token, key);

    /// <summary>The record's public fields: its own type's first, then each base's, ending with the base fields.</summary>
    public static List<KeyValuePair<string, string>> GetFieldParams(HttpReqBaseData param, string extDatasValue = Holdem.Shared.Signature.ExtDatasValue)
    {
        var chain = new List<Type>();
        for (var t = param.GetType(); t != null && t != typeof(object); t = t.BaseType) chain.Add(t);
        var list = new List<KeyValuePair<string, string>>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
            {
                if (f.Name == nameof(HttpReqBaseData.extDatas))
                {
                    list.Add(new(f.Name, extDatasValue));
                    continue;
                }
                string text;
                try { text = ToWire(f.GetValue(param)); }
                catch (Exception e)
                {
                    Debug.LogError($"request field {f.Name} - {e.Message} - left out");
                    continue;
                }
                list.Add(new(f.Name, text));
            }
        }
        return list;
    }

    /// <summary>A value as wire text, numbers in the invariant culture.</summary>
    public static string ToWire(object? v) => v switch
    {
        null => "",
        string s => s,
        bool b => b ? "true" : "false",
        float f => f.ToString("G7", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        Enum e => Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    public static string CurrLanguageHeader =>
        DataMgr.Instance.playerInfo.currLanguage == LanguageType.Portuguese ? "pt-BR" : "en";

    public static string CurrLanguageAbbrName =>
        DataMgr.Instance.playerInfo.currLanguage == LanguageType.Portuguese ? "pt" : "en";

    public static void SetCommonHeader(WebRequest webRequest, bool needAuth, string contentType = "application/x-www-form-urlencoded")
    {
        webRequest.SetRequestHeader("Content-Type", contentType);
        webRequest.SetRequestHeader("Accept-Language", CurrLanguageHeader);
        if (needAuth) webRequest.SetRequestHeader("authorization", Authorization ?? "");
    }

    // ---------------- attempts ----------------

    private sealed class Pending(HttpData api, HttpRequestPlan plan, Action<JsonObject>? onSuc, Action<JsonObject>? onFail, bool showsWaiting)
    {
        public readonly HttpData Api = api;
        public readonly Action<JsonObject>? OnSuc = onSuc;
        public readonly Action<JsonObject>? OnFail = onFail;
        public readonly bool ShowsWaiting = showsWaiting;
        public HttpRequestPlan Plan = plan;
        public HttpReqBaseData? Param;
        public int Retries;
        public bool Restamped;
        public bool ClockRefused;
        public bool Done;
        /// <summary>Given up at logout: whatever comes back is dropped.</summary>
        public bool Abandoned;
    }

    private void StartAttempt(Pending p) =>
        CoroutineManager.Instance.StartCoroutine(typeof(NetManager), Attempt(p));

    private IEnumerator Attempt(Pending p)
    {
        var plan = p.Plan;
        var wr = plan.Method == ERequestType.Get
            ? WebRequest.Get(plan.Url + "?" + plan.Query)
            : WebRequest.Post(plan.Url, plan.Form);
        wr.timeout = (int)Math.Ceiling(2 * outTime);
        // A signed request follows no redirect out of the server's API root.
        wr.redirectRoot = string.IsNullOrEmpty(p.Api.baseUrl) ? Statics.ServerUrl : p.Api.baseUrl;
        try { SetCommonHeader(wr, plan.NeedAuth); }
        catch (ArgumentException e) { Debug.LogError($"request {p.Api.url}: bad header ({e.Message})"); }
        wr.SendWebRequest();
        double start = Time.realtimeSinceStartup;
        while (!wr.isDone && !p.Abandoned && Time.realtimeSinceStartup - start < outTime) yield return null;
        if (p.Abandoned)
        {
            if (!wr.isDone) wr.Abort();
            wr.Dispose();
            LogUtils.Log("a request of the account that logged out was given up: " + plan.Url);
            yield break;
        }
        if (wr.isDone)
        {
            OnRequestOver(p, wr);
            wr.Dispose();
            yield break;
        }
        wr.Abort();
        wr.Dispose();
        if (p.Api.retryOnTimeout && p.Retries < reconnectTimes)
        {
            p.Retries++;
            LogUtils.Log("retry request+" + plan.Url);
            StartAttempt(p);
            yield break;
        }
        Debug.LogError("connection timeout! " + plan.Url);
        Fail(p, HttpErrorCode.E_TIME_OUT, TimeoutTextKey, "");
    }

    private void Finish(Pending p)
    {
        if (p.Done) return;
        p.Done = true;
        _inFlight.Remove(p);
        InFlight = Math.Max(0, InFlight - 1);
        if (p.ShowsWaiting && --_waitingCount <= 0)
        {
            _waitingCount = 0;
            CloseWaiting?.Invoke();
        }
    }

    /// <summary>A failure of the client's own (no answer, a transport error, a reply that is not
    /// JSON): the player always sees the dialog, whose OK returns the launch screen to its login
    /// road; the caller's failure callback then gets a reply with the code and "client_error" set,
    /// so it knows the player was told.</summary>
    private void Fail(Pending p, int code, string textKey, string text)
    {
        if (p.Plan != null) Finish(p);
        var reply = new JsonObject { ["code"] = code, ["message"] = text, ["client_error"] = textKey };
        RaiseDialog(new NetDialog(code, textKey, text, BackToLoginFromLoading));
        if (p.OnFail != null) Guard(() => p.OnFail(reply), "failure handler of " + p.Api.url);
    }

    /// <summary>Whether a failure reply is the client's own, already shown to the player.</summary>
    public static bool IsClientError(JsonObject jo) => jo["client_error"] is JsonValue ce && ce.ToString().Length > 0;

    /// <summary>The longest a request can take before its caller hears of it: every attempt's wait.</summary>
    public float WorstCaseSeconds => outTime * (reconnectTimes + 1);

    private void OnRequestOver(Pending p, WebRequest wr)
    {
        var url = p.Plan.Url;
        if (wr.result != WebRequestResult.Success)
        {
            Debug.LogError(url + "___" + SocketLogLine.Excerpt(wr.error ?? wr.result.ToString()));
            Fail(p, HttpErrorCode.E_Net_Error, NetStateHelper.GetNetState() == "None" ? NoNetworkTextKey : TransportTextKey, "");
            return;
        }
        var body = wr.text ?? "";
        if (!url.Contains("common/heart", StringComparison.Ordinal))
            LogUtils.Log(url + "____webrequest result:" + Redact(SocketLogLine.Excerpt(body, MaxLoggedReply)));
        // The whole reply is read and checked here, in one guard: the JSON reader is lazy, so a bad
        // escape or a doubled member would otherwise throw later, in a handler, and leave the caller
        // without an outcome.
        JsonObject jo;
        int code;
        try
        {
            jo = ReadReply(body, out code);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException
                                      or InvalidCastException or OverflowException or KeyNotFoundException)
        {
            Debug.LogError(url + "___ the reply is not readable: " + e.GetType().Name + ": " + SocketLogLine.Excerpt(e.Message, 200)
                           + " - " + Redact(SocketLogLine.Excerpt(body)));
            Fail(p, HttpErrorCode.E_Net_Error, TransportTextKey, "");
            return;
        }
        RefreshServerTime(jo);
        if (code != 0 && Restamp(p, jo, code)) return;
        Finish(p);
        Guard(() => CheckTag(jo), "push tags");
        if (code != 0)
        {
            var message = jo["message"] is JsonValue m ? m.ToString() : "";
            Guard(() =>
            {
                if (p.OnFail != null) p.OnFail(jo);
                else if (p.ClockRefused) RaiseDialog(new NetDialog(code, ClockTextKey, message, null));
                else OnNetError(code, message);
            }, "failure handler of " + p.Api.url);
        }
        else
        {
            try { p.OnSuc?.Invoke(jo); }
            catch (Exception e)
            {
                // The caller's success path broke on this reply: like any reply the client cannot use,
                // the player is told and the caller hears of it through its failure path, once.
                FailureLog.Error("reply handler of " + p.Api.url, e);
                Fail(p, HttpErrorCode.E_Client_Error, BadReplyTextKey, "");
            }
        }
        Guard(() => CheckNotification(jo), "notifications");
    }

    /// <summary>
    /// A refusal of a request whose stamp was far from the server's time: the device's clock is off.
    /// The reply has taught the clock its offset, so the request goes once more, stamped and signed
    /// anew (true). Refused again for its time, the player is told so in the player's language.
    /// </summary>
    private bool Restamp(Pending p, JsonObject jo, int code)
    {
        long server = ReadLong(jo["time"]);
        if (code != HttpErrorCode.E_Params_Error || p.Param == null) return false;
        if (p.Restamped)
        {
            // Stamped with the server's own time and still refused: the device's clock keeps
            // moving away (or the server's time says nothing true); the player must set it.
            p.ClockRefused = true;
            var text = LanguageMgr.Instance.GetText(ClockTextKey);
            if (!string.IsNullOrEmpty(text)) jo["message"] = text;
            return false;
        }
        if (!HttpClock.Skewed(p.Param.timestamp, server)) return false;
        Debug.LogWarning($"request {p.Api.url} was stamped {server - p.Param.timestamp} s off the server's clock; sending it again with the server's time");
        p.Restamped = true;
        p.Param.timestamp = HttpClock.Now();
        try
        {
            p.Plan = BuildRequest(p.Api, p.Param, p.Api.needAuth ? Authorization : null, Statics.authKey,
                string.IsNullOrEmpty(p.Api.baseUrl) ? Statics.ServerUrl : p.Api.baseUrl);
        }
        catch (Exception e)
        {
            Debug.LogError($"request {p.Api.url} could not be built again: {e.Message}");
            return false;
        }
        StartAttempt(p);
        return true;
    }

    private static long ReadLong(JsonNode? n)
    {
        if (n is not JsonValue v) return 0;
        if (v.TryGetValue<long>(out var l)) return l;
        if (v.TryGetValue<double>(out var d) && double.IsFinite(d)) return (long)d;
        return v.TryGetValue<string>(out var s) && long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) ? p : 0;
    }

    /// <summary>Characters of a reply written to the log.</summary>
    public const int MaxLoggedReply = 2048;

    /// <summary>The reply as a JSON object with every member read once (so nothing throws later) and
    /// its integer <c>code</c>. Throws when the text is no JSON object, a text in it is not valid,
    /// a member appears twice, or the code is absent or no integer.</summary>
    public static JsonObject ReadReply(string body, out int code)
    {
        var node = JsonNode.Parse(body, null, new JsonDocumentOptions { MaxDepth = 64 });
        if (node is not JsonObject jo) throw new FormatException("the reply is not a JSON object");
        Materialize(jo, 0);
        if (!TryReadCode(jo["code"], out code)) throw new FormatException("the reply has no integer code");
        return jo;
    }

    private static void Materialize(JsonNode? node, int depth)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, value) in o) Materialize(value, depth + 1);
                break;
            case JsonArray a:
                foreach (var item in a) Materialize(item, depth + 1);
                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                _ = v.GetValue<string>();
                break;
        }
    }

    private static bool TryReadCode(JsonNode? n, out int code)
    {
        code = 0;
        if (n is not JsonValue v) return false;
        if (v.GetValueKind() == JsonValueKind.Number) return v.TryGetValue(out code);
        return v.GetValueKind() == JsonValueKind.String && v.TryGetValue<string>(out var s)
            && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out code);
    }

    private static void Guard(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { FailureLog.Error(what, e); }
    }

    internal static int ReadInt(JsonNode? n)
    {
        if (n is not JsonValue v) return 0;
        if (v.TryGetValue<int>(out var i)) return i;
        if (v.TryGetValue<long>(out var l)) return (int)Math.Clamp(l, int.MinValue, int.MaxValue);
        if (v.TryGetValue<double>(out var d)) return (int)d;
        return v.TryGetValue<string>(out var s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) ? p : 0;
    }

    public static void RefreshServerTime(JsonObject msg)
    {
        if (msg["time"] is not JsonValue t) return;
        var text = t.ToJsonString().Trim('"');
        LogUtils.Log("http server time=>" + text);
        HttpClock.Observe(ReadLong(t) is var s && s > 100_000_000_000 ? s / 1000 : s);
        try { TimeTool.UpdateNewtworkTime(text); }
        catch (Exception e) { Debug.LogWarning("server time not readable: " + e.Message); }
    }

    public void OnNetError(int code, string? errorStr)
    {
        if (!string.IsNullOrEmpty(errorStr)) RaiseDialog(new NetDialog(code, "", errorStr, null));
    }

    private static void RaiseDialog(NetDialog d)
    {
        var h = OnDialog;
        if (h == null)
        {
            Debug.LogWarning($"network message for the player (code {d.Code}): {(d.TextKey.Length > 0 ? d.TextKey : d.Text)}");
            return;
        }
        try { h(d); }
        catch (Exception e) { Debug.LogError("network dialog failed: " + e); }
    }

    public void CheckTag(JsonObject jo)
    {
        if (jo["tag"] is JsonObject tag) SendPushTags(tag);
    }

    public void CheckTag()
    {
        if (tagInfo != null) SendPushTags(tagInfo);
    }

    public void SendPushTags(JsonObject tag)
    {
        tagInfo = tag;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in tag) map[k] = v is JsonValue jv && jv.TryGetValue<string>(out var s) ? s : v?.ToJsonString() ?? "";
        map["language_group"] = CurrLanguageAbbrName;
        SendPushTagsHook?.Invoke(map);
    }

    public static void CheckNotification(JsonObject jo)
    {
        if (jo["notification"] is not JsonArray arr) return;
        foreach (var item in arr) LogUtils.Log("notification got:" + (item?["name"]?.ToString() ?? ""));
    }

    public static void BackToLoginFromLoading() => BackToLoginHook?.Invoke();

    /// <summary>The failure callback offered to login callers: 1005 asks the player to check the app
    /// settings; any other code shows the server's message. Either OK then returns the launch
    /// screen to its login road, so a failed login is never a dead end.</summary>
    public static void TryOpenErrorConfirmPanel(JsonObject jo)
    {
        int code = ReadInt(jo["code"]);
        if (code == HttpErrorCode.E_Not_Auth)
        {
            RaiseDialog(new NetDialog(code, NotAuthTextKey, "", () =>
            {
                var open = OpenAppSetting;
                if (open == null) Debug.LogWarning("no settings page to open on this system");
                else open();
                BackToLoginFromLoading();
            }));
            return;
        }
        if (IsClientError(jo)) return; // the client's own failures were shown already
        var message = jo["message"] is JsonValue m ? m.ToString() : "";
        RaiseDialog(message.Length > 0
            ? new NetDialog(code, "", message, BackToLoginFromLoading)
            : new NetDialog(code, LoginFailedTextKey, "", BackToLoginFromLoading));
    }

    /// <summary>A reply that arrived but whose data cannot be read: the player is told, and the OK
    /// returns the launch screen to its login road (which asks again).</summary>
    public static void ShowBadReply(string what)
    {
        Debug.LogError($"the reply of {what} could not be read");
        RaiseDialog(new NetDialog(HttpErrorCode.E_Client_Error, BadReplyTextKey, "", BackToLoginFromLoading));
    }

    /// <summary>The text with the values of token and password members hidden.</summary>
    public static string Redact(string text) =>
        SecretMember().Replace(text, m => m.Groups[1].Value + "\"***\"");

    [GeneratedRegex("(\"(?:authorization|centerWsToken|token|password|re_password)\"\\s*:\\s*)(\"(?:[^\"\\\\]|\\\\.)*\"?|[^,}\\]\\s]+)")]
    private static partial Regex SecretMember();

    // ---------------- the version gate ----------------

    /// <summary>The version gate's request through this client: GET "common/upgrade" without authorization.</summary>
    public static void SendUpgradeRequest(ReqUpgrade req, Action<ResUpgrade?> callback)
    {
        var data = new ReqUpgradeData { version = req.version, udid = req.udid ?? "" };
        if (!string.IsNullOrEmpty(req.bundle_id)) data.bundle_id = req.bundle_id;
        Instance.SendMessage(HttpUrl.url_upgrade, data, jo =>
        {
            var info = jo["data"] is JsonObject d ? GameJson.Parse<ResUpgrade>(d.ToJsonString(), out _) : null;
            // An answer that cannot be read must not leave the launch waiting without a word.
            if (info == null) ShowBadReply("common/upgrade");
            callback(info);
        }, jo =>
        {
            // A refusal must not leave the launch waiting for the gate without a way on.
            if (IsClientError(jo)) return;
            var message = jo["message"] is JsonValue m ? m.ToString() : "";
            RaiseDialog(message.Length > 0
                ? new NetDialog(ReadInt(jo["code"]), "", message, BackToLoginFromLoading)
                : new NetDialog(ReadInt(jo["code"]), TransportTextKey, "", BackToLoginFromLoading));
        });
    }
}
