using System.Security.Cryptography;
using System.Text;

namespace Holdem.Shared;

/// <summary>The request signature of the HTTP API, computed the same way by the client and the server:
/// SHA-1 (lower-case hex) of [token] + name=value pairs sorted by name joined by "&amp;" + signing key.</summary>
public static class Signature
{
    /// <summary>The fixed text sent as the value of the <c>extDatas</c> parameter.</summary>
    public const string ExtDatasValue = "ext";

    /// <summary>The text that is hashed. Names sort in plain character (ordinal) order; a missing value
    /// counts as empty; the token (authorized calls only) goes in front, the key at the end.</summary>
    public static string SignText(IEnumerable<KeyValuePair<string, string?>> parameters, string? token, string key)
    {
        var sorted = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, value) in parameters)
        {
            if (!sorted.TryAdd(name, value ?? "")) throw new ArgumentException($"parameter '{name}' given twice", nameof(parameters));
        }
        var sb = new StringBuilder();
        if (!string.IsNullOrEmpty(token)) sb.Append(token);
        bool first = true;
        foreach (var (name, value) in sorted)
        {
            if (!first) sb.Append('&');
            sb.Append(name).Append('=').Append(value);
            first = false;
        }
        sb.Append(key);
        return sb.ToString();
    }

    /// <summary>The signature: 40 lower-case hex digits.</summary>
    public static string Compute(IEnumerable<KeyValuePair<string, string?>> parameters, string? token, string key)
        => UtilsEncrypt.Sha1(SignText(parameters, token, key));

    /// <summary>How an extra pair's value of a POST enters the signature: every "&amp;" written as "%26"
    /// (the form itself carries the value unchanged). Record fields and GET values are signed as they are.</summary>
    public static string PostExtraValue(string value) => value.Replace("&", "%26", StringComparison.Ordinal);

    /// <summary>Compares a received signature with the expected one in constant time.</summary>
    public static bool Matches(string expected, string? received)
    {
        if (received == null) return false;
        var a = Encoding.ASCII.GetBytes(expected);
        var b = Encoding.ASCII.GetBytes(received);
        return a.Length == b.Length && CryptographicOperations.FixedTimeEquals(a, b);
    }
}
