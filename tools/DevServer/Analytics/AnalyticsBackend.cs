using System.Text.Json.Nodes;
using Holdem.Shared;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace DevServer.Analytics;

/// <summary>One form posted to the analytics backend, as received.</summary>
public sealed record AnalyticsPost(string Path, IReadOnlyList<KeyValuePair<string, string>> Fields, bool SignatureOk)
{
    public string? this[string name] => Fields.FirstOrDefault(f => f.Key == name).Value;
}

/// <summary>
/// The maker's analytics backend, served by the local server beside the game API: it takes the
/// signed form posts under "/api/login", "/api/ad_worth", "/api/purchase_worth",
/// "/api/game_event", "/api/ab_test_tag" and "/api/country", checks the app key and the signature
/// and keeps every post for the tests (<see cref="Posts"/>). A bad app key or signature answers
/// HTTP 401 and is kept marked as such.
/// </summary>
public sealed class AnalyticsBackend
{
    public static readonly string[] Paths = ["/api/login", "/api/ad_worth", "/api/purchase_worth", "/api/game_event", "/api/ab_test_tag", "/api/country"];
    private const int MaxKept = 10_000;

    private readonly string _appKey;
    private readonly string _secret;
    private readonly List<AnalyticsPost> _posts = new();

    public AnalyticsBackend(string appKey, string secret)
    {
        _appKey = appKey;
        _secret = secret;
    }

    /// <summary>The worth that "/api/ad_worth" answers (a number, or any JSON value a test sets).</summary>
    public JsonNode? AdWorth { get; set; } = JsonValue.Create(0.000123456);

    /// <summary>The country code that "/api/country" answers.</summary>
    public string Country { get; set; } = "BR";

    /// <summary>Every post received so far, oldest first (the last 10,000).</summary>
    public IReadOnlyList<AnalyticsPost> Posts
    {
        get { lock (_posts) return _posts.ToList(); }
    }

    public int Count(string path) { lock (_posts) return _posts.Count(p => p.Path == path && p.SignatureOk); }

    public static AnalyticsBackend Map(IEndpointRouteBuilder app, DevServerOptions options)
    {
        var backend = new AnalyticsBackend(options.AnalyticsAppKey, options.AnalyticsSecret);
        foreach (var path in Paths) app.MapPost(path, (HttpContext http) => backend.Handle(http, path));
        return backend;
    }

    private async Task Handle(HttpContext http, string path)
    {
        var fields = new List<KeyValuePair<string, string>>();
        bool ok = false;
        if (http.Request.HasFormContentType)
        {
            var form = await http.Request.ReadFormAsync(http.RequestAborted);
            foreach (var (name, values) in form) fields.Add(new(name, values.Count == 1 ? values[0] ?? "" : string.Join(",", values.ToArray())));
            ok = Verify(fields);
        }
        lock (_posts)
        {
            if (_posts.Count >= MaxKept) _posts.RemoveAt(0);
            _posts.Add(new AnalyticsPost(path, fields, ok));
        }
        http.Response.ContentType = "application/json; charset=utf-8";
        if (!ok)
        {
            http.Response.StatusCode = StatusCodes.Status401Unauthorized;
            await http.Response.WriteAsync(new JsonObject { ["code"] = 1, ["message"] = "Bad signature" }.ToJsonString());
            return;
        }
        JsonNode? data = path switch
        {
            "/api/ad_worth" => new JsonObject { ["worth"] = AdWorth?.DeepClone() },
            "/api/country" => new JsonObject { ["country"] = Country },
            _ => null,
        };
        await http.Response.WriteAsync(new JsonObject { ["code"] = 0, ["message"] = "ok", ["data"] = data }.ToJsonString());
    }

    /// <summary>One value per field, the right app key and the signature of the other fields.</summary>
    private bool Verify(List<KeyValuePair<string, string>> fields)
    {
        if (fields.Select(f => f.Key).Distinct(StringComparer.Ordinal).Count() != fields.Count) return false;
        string? appKey = fields.FirstOrDefault(f => f.Key == AnalyticsSignature.AppKeyField).Value;
        string? signature = fields.FirstOrDefault(f => f.Key == AnalyticsSignature.SignatureField).Value;
        if (appKey != _appKey || signature == null) return false;
        return AnalyticsSignature.Matches(AnalyticsSignature.Compute(fields, _secret), signature);
    }
}
