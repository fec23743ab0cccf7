/*
 * Provides the shared server fixture and the signed HTTP client used by the endpoint tests. Post
 * and Get both extend the caller's fields with the base fields from Params, compute the signature
 * over them and pass the request to Send, which adds the headers and parses the reply. Token is
 * the state that links the calls: GuestLogin or the test sets it, and authorized calls then use it
 * both in the signature and in the header.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Holdem.Shared;

namespace DevServer.Tests.Http;

/// <summary>One running server shared by the tests of a class, with the hall's time-outs short.</summary>
public sealed class ServerFixture : Holdem.TestSupport.DevServerFixture
{
    protected override void Configure(DevServerOptions options)
    {
        options.HallResendSeconds = 0.3;
        options.HallLoginSeconds = 5;
        options.HallIdleSeconds = 10;
    }

    /// <summary>
    /// Each call makes a separate client with its own token and language, which the caller
    /// disposes.
    /// </summary>
    public TestApi Client() => new(Server.ApiUrl, Server.Options.SigningKey);
}

/// <summary>A small API client written the way the real client signs: record fields, then the base
/// fields, then extra pairs; GET values unencoded in the query.</summary>
public sealed class TestApi(string apiUrl, string key) : IDisposable
{
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>
    /// While this is null, even a call with auth set is signed without a token and sent without the
    /// header.
    /// </summary>
    public string? Token { get; set; }
    public string TimeZone { get; set; } = "UTC";
    /// <summary>The request's "Accept-Language", as the client sends it ("en" or "pt-BR").</summary>
    public string Language { get; set; } = "en";

    public static (string, string)[] F(params (string, string)[] fields) => fields;

    /// <summary>
    /// Builds a new list with the current time on each call. Callers must not pass a base field's
    /// name themselves, since signing refuses duplicate names.
    /// </summary>
    public List<KeyValuePair<string, string>> Params((string, string)[] fields)
    {
        var list = fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)).ToList();
        list.Add(new("timezone", TimeZone));
        list.Add(new("timestamp", DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture)));
        list.Add(new("bundle_id", "com.example.app"));
        list.Add(new("extDatas", Signature.ExtDatasValue));
        return list;
    }

    public string Sign(IEnumerable<KeyValuePair<string, string>> p, bool auth)
        => Signature.Compute(p.Select(x => new KeyValuePair<string, string?>(x.Key, x.Value)), auth ? Token : null, key);

    /// <summary>
    /// The two hooks act on opposite sides of the signing. tamperParams changes the fields
    /// beforehand, so the signature matches the altered request; tamper changes the finished
    /// signature, so it no longer fits.
    /// </summary>
    public Task<JsonObject> Post(string path, (string, string)[] fields, bool auth = true,
        (string, string)[]? extra = null, Func<string, string>? tamper = null, CancellationToken cancel = default,
        Func<List<KeyValuePair<string, string>>, List<KeyValuePair<string, string>>>? tamperParams = null)
    {
        var p = Params(fields);
        if (tamperParams != null) p = tamperParams(p);
        var signed = p.Select(x => new KeyValuePair<string, string?>(x.Key, x.Value)).ToList();
        foreach (var (n, v) in extra ?? [])
        {
            p.Add(new(n, v));
            // The sent and the signed value differ on purpose: "a&b" is sent as it is, apart from
            // the form encoding, but signed as "a%26b".
            signed.Add(new(n, Signature.PostExtraValue(v)));
        }
        var sig = Signature.Compute(signed, auth ? Token : null, key);
        p.Add(new("signature", tamper?.Invoke(sig) ?? sig));
        var req = new HttpRequestMessage(HttpMethod.Post, apiUrl + path) { Content = new FormUrlEncodedContent(p) };
        return Send(req, auth, cancel);
    }

    public Task<JsonObject> Get(string path, (string, string)[] fields, bool auth = true, CancellationToken cancel = default)
    {
        var p = Params(fields);
        var sb = new StringBuilder();
        // The values are not escaped, so one that contains "&" or "#" would change the query.
        foreach (var (n, v) in p) sb.Append(n).Append('=').Append(v).Append('&');
        sb.Append("signature=").Append(Sign(p, auth));
        var req = new HttpRequestMessage(HttpMethod.Get, apiUrl + path + "?" + sb);
        return Send(req, auth, cancel);
    }

    private async Task<JsonObject> Send(HttpRequestMessage req, bool auth, CancellationToken cancel)
    {
        // Added without validation because the token need not follow the header's standard scheme
        // format.
        if (auth && Token != null) req.Headers.TryAddWithoutValidation("authorization", Token);
        req.Headers.TryAddWithoutValidation("Accept-Language", Language);
        using var resp = await http.SendAsync(req, cancel);
        // Refusals also arrive with HTTP status 200; the outcome is in the reply's "code" field,
        // read with Code.
        Assert.Equal(200, (int)resp.StatusCode);
        return (JsonObject)JsonNode.Parse(await resp.Content.ReadAsStringAsync(cancel))!;
    }

    /// <summary>Guest login of a device; keeps the token.</summary>
    public async Task<JsonObject> GuestLogin(string udid)
    {
        var r = await Post("user/guest", F(("udid", udid), ("distinct_id", ""), ("language", "en"), ("device_info", ""),
            ("version", "23"), ("is_delete_old", "0")), auth: false);
        // A failed login stops the test here, before a token is read from a reply that may have
        // none.
        Assert.Equal(0, Code(r));
        Token = (string)r["data"]!["authorization"]!;
        return (JsonObject)r["data"]!;
    }

    public static int Code(JsonObject reply) => (int)reply["code"]!;

    public void Dispose() => http.Dispose();
}
