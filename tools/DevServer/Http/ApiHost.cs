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
                ["message"] = result.Message,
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

        try
        {
            return endpoint.Handler(new ApiCall(context, parameters, user, http.RequestAborted));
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
        var form = await http.Request.ReadFormAsync(http.RequestAborted);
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
