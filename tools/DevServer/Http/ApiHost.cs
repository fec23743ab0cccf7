using System.Globalization;
using System.Text.Json.Nodes;
using Holdem.Shared;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace DevServer.Http;

/// <summary>Serves "/api/{path}": looks the path up in the endpoint table, reads the parameters
/// (raw query for GET, form for POST), checks the signature and the token, then runs the handler.
/// Every answer is HTTP 200 with {code, message, time, data}.</summary>
internal static class ApiHost
{
    public const string Prefix = "/api/";
    private static readonly HashSet<string> BaseFields = ["timezone", "timestamp", "bundle_id", "extDatas"];
    /// <summary>The calls that log in, counted per client address.</summary>
    private static readonly HashSet<string> LoginPaths = ["user/guest", "user/auto_login", "user/loginWithPwd"];

    public static void Map(IEndpointRouteBuilder app, ApiContext context, IEnumerable<ApiEndpoint> endpoints, ILogger logger)
    {
        var table = endpoints.ToDictionary(e => e.Path, StringComparer.Ordinal);
        app.MapMethods(Prefix + "{**path}", ["GET", "POST"], async (HttpContext http, string path) =>
        {
            if (context.Faults.Unreachable)
            {
                http.Abort(); // a fault hook: the server is "down"
                return;
            }
            var result = await Handle(http, path, table, context, logger);
            if (result == null) return; // the caller went away while a fault hook held the call
            var data = result.Data;
            if (result.Code == 0 && context.Faults.ReplacedData(path, out bool replaced) is var other && replaced) data = other;
            var reply = new JsonObject
            {
                ["code"] = result.Code,
                ["message"] = ServerTexts.For(result.Message, http.Request.Headers.AcceptLanguage),
                ["time"] = context.State.Now.ToUnixTimeSeconds(),
                ["data"] = data,
            };
            http.Response.ContentType = "application/json; charset=utf-8";
            await http.Response.WriteAsync(reply.ToJsonString(), http.RequestAborted);
        });
    }

    private static async Task<ApiResult?> Handle(HttpContext http, string path, Dictionary<string, ApiEndpoint> table, ApiContext context, ILogger logger)
    {
        if (!table.TryGetValue(path, out var endpoint)) return ApiResult.Fail(ApiCodes.NotFound, "Unknown endpoint");

        if (context.Faults.IsHung(path))
        {
            try { await Task.Delay(Timeout.Infinite, http.RequestAborted); }
            catch (OperationCanceledException) { }
            return null;
        }
        if (context.Faults.Refusal(path) is { } refusal) return ApiResult.Fail(refusal.code, refusal.message);
        if (context.Faults.DelayOf(path) is { } slow)
        {
            try { await Task.Delay(slow, http.RequestAborted); }
            catch (OperationCanceledException) { return null; }
        }

        bool isGet = HttpMethods.IsGet(http.Request.Method);
        if (isGet != (endpoint.Method == ApiMethod.Get)) return ApiResult.Fail(ApiCodes.ParamsError, "Wrong request method");

        Dictionary<string, string> parameters;
        try
        {
            parameters = isGet ? ReadQuery(http.Request.QueryString.Value) : await ReadForm(http);
        }
        catch (ApiParamException e)
        {
            return ApiResult.Fail(ApiCodes.ParamsError, e.Message);
        }
        if (Bounds(parameters, context.Options) is { } tooLong) return ApiResult.Fail(ApiCodes.ParamsError, tooLong);
        if (Freshness(parameters, context) is { } stale) return ApiResult.Fail(ApiCodes.ParamsError, stale);

        if (!parameters.Remove("signature", out var signature)) return ApiResult.Fail(ApiCodes.Signature, "Missing signature");
        string? token = endpoint.Auth == ApiAuth.None ? null : http.Request.Headers["authorization"].ToString();

        var fields = new HashSet<string>(endpoint.Fields, StringComparer.Ordinal);
        var signed = parameters.Select(p => new KeyValuePair<string, string?>(p.Key,
            isGet || fields.Contains(p.Key) || BaseFields.Contains(p.Key) ? p.Value : Signature.PostExtraValue(p.Value)));
        var expected = Signature.Compute(signed, token, context.Options.SigningKey);
        if (!Signature.Matches(expected, signature)) return ApiResult.Fail(ApiCodes.Signature, "Bad signature");

        // Optional calls come from the login panel too, where the stored token may be stale: an unknown
        // token there counts as none. Required calls need a current token.
        var user = endpoint.Auth == ApiAuth.None ? null : context.State.ByToken(token);
        if (endpoint.Auth == ApiAuth.Required && user == null)
            return ApiResult.Fail(ApiCodes.NotAuth, string.IsNullOrEmpty(token) ? "Please log in" : "Your login has expired, please log in again");

        string peer = http.Connection.RemoteIpAddress?.ToString() ?? "";
        if (LoginPaths.Contains(path) && !context.Limits.TakeLogin(peer))
        {
            logger.LogWarning("api {Path}: too many logins from {Peer}", path, peer);
            return ApiResult.Fail(ApiCodes.ServerBusy, "Too many logins from this address, please try again later");
        }

        try
        {
            return endpoint.Handler(new ApiCall(context, parameters, user, http.RequestAborted, peer, http.Request.Headers.AcceptLanguage));
        }
        catch (ApiParamException e)
        {
            return ApiResult.Fail(ApiCodes.ParamsError, e.Message);
        }
        catch (Exception e)
        {
            logger.LogError(e, "api {Path} failed", path);
            return ApiResult.Fail(ApiCodes.ServerBusy, "Server busy, please try again");
        }
    }

    /// <summary>A field longer than the settings allow (device ids are shorter than the rest); null when all fit.</summary>
    private static string? Bounds(Dictionary<string, string> parameters, DevServerOptions options)
    {
        if (parameters.Count > 64) return "too many fields";
        foreach (var (name, value) in parameters)
        {
            int max = name == "udid" ? options.MaxDeviceIdChars : options.MaxFieldChars;
            if (name.Length > 64 || value.Length > max) return $"field '{(name.Length > 64 ? name[..64] : name)}' is too long";
        }
        return null;
    }

    /// <summary>Every request carries the device's time: missing, not a number, or further from the
    /// server's clock than the window, it is refused. This bounds how long a captured request can be
    /// played again; a retry of the same request (same timestamp) within the window still passes.</summary>
    private static string? Freshness(Dictionary<string, string> parameters, ApiContext context)
    {
        if (!parameters.TryGetValue("timestamp", out var text)) return "missing timestamp";
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long seconds)) return "timestamp is not a number";
        long now = context.State.Now.ToUnixTimeSeconds();
        if (Math.Abs((double)now - seconds) > context.Options.RequestTimeWindowSeconds)
            return "the request's time is too far from the server's clock: check the device's date and time";
        return null;
    }

    /// <summary>The client sends GET values without URL encoding, so the query is split by hand:
    /// percent escapes are decoded, but "+" stays a plus (it is not a space here).</summary>
    internal static Dictionary<string, string> ReadQuery(string? query)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(query)) return result;
        if (query.StartsWith('?')) query = query[1..];
        foreach (var part in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            var name = Uri.UnescapeDataString(eq < 0 ? part : part[..eq]);
            var value = eq < 0 ? "" : Uri.UnescapeDataString(part[(eq + 1)..]);
            if (!result.TryAdd(name, value)) throw new ApiParamException($"parameter '{name}' given twice");
        }
        return result;
    }

    private static async Task<Dictionary<string, string>> ReadForm(HttpContext http)
    {
        if (!http.Request.HasFormContentType) throw new ApiParamException("expected a form body");
        IFormCollection form;
        try
        {
            form = await http.Request.ReadFormAsync(http.RequestAborted);
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or FormatException)
        {
            throw new ApiParamException("the form cannot be read"); // too many fields, a key too long, bad encoding
        }
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, values) in form)
        {
            if (values.Count != 1) throw new ApiParamException($"parameter '{name}' given twice");
            result[name] = values[0] ?? "";
        }
        // A query string on a POST would be unsigned input; refuse it rather than ignore it silently.
        if (http.Request.QueryString.HasValue) throw new ApiParamException("unexpected query on a POST");
        return result;
    }
}
