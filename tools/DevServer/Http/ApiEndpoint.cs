using System.Globalization;
using System.Text.Json.Nodes;
using DevServer.State;

namespace DevServer.Http;

internal enum ApiMethod { Get, Post }

/// <summary>Whether a call carries the login token: required, absent, or optional (signed with the
/// token as sent; an empty or unknown token means no user).</summary>
internal enum ApiAuth { None, Required, Optional }

internal delegate ApiResult ApiHandler(ApiCall call);

/// <summary>One API path. <see cref="Fields"/> are the request record's own field names (besides the
/// base fields); on a POST every other parameter is an extra pair, signed with "&amp;" as "%26".</summary>
internal sealed record ApiEndpoint(string Path, ApiMethod Method, ApiAuth Auth, string[] Fields, ApiHandler Handler);

internal sealed record ApiResult(int Code, string Message, JsonNode? Data)
{
    public static ApiResult Ok(JsonNode? data) => new(ApiCodes.Ok, "success", data);
    public static ApiResult Fail(int code, string message) => new(code, message, null);
}

/// <summary>A bad or missing request field; answered with 1004.</summary>
internal sealed class ApiParamException(string message) : Exception(message);

/// <summary>One verified call as the handlers see it.</summary>
internal sealed class ApiCall(ApiContext context, IReadOnlyDictionary<string, string> parameters, Account? user, CancellationToken aborted,
    string peer = "", string? acceptLanguage = null)
{
    /// <summary>The client's address (what the per-address limits count).</summary>
    public string Peer { get; } = peer;
    /// <summary>The request's "Accept-Language": texts for the player in the reply's data go through <see cref="ServerTexts.For"/> with it.</summary>
    public string? AcceptLanguage { get; } = acceptLanguage;
    public ApiContext Context { get; } = context;
    public IReadOnlyDictionary<string, string> Params { get; } = parameters;
    /// <summary>The account of the token; set for every authorized call and for optional ones that carry a token.</summary>
    public Account? User { get; } = user;
    public Account Me => User ?? throw new InvalidOperationException("call without a user");
    public CancellationToken Aborted { get; } = aborted;

    public string Text(string name)
        => Params.TryGetValue(name, out var v) ? v : throw new ApiParamException($"missing field '{name}'");

    public string NonEmpty(string name)
    {
        var v = Text(name).Trim();
        return v.Length > 0 ? v : throw new ApiParamException($"empty field '{name}'");
    }

    public int Int(string name)
        => int.TryParse(Text(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v : throw new ApiParamException($"field '{name}' is not a whole number");

    public int IntOr(string name, int fallback)
        => Params.TryGetValue(name, out var s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
}
