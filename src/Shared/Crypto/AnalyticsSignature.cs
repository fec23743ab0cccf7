using System.Security.Cryptography;
using System.Text;

namespace Holdem.Shared;

/// <summary>
/// The signature of the analytics backend's forms, computed the same way by the client and the
/// server: the pairs sorted by name (ordinal, "app_key" always last), each as escaped name "="
/// escaped value, joined by "&amp;", the secret appended, the whole text lower-cased, then MD5 as
/// 32 upper-case hex digits. The "signature" field itself is not signed.
/// </summary>
public static class AnalyticsSignature
{
    public const string AppKeyField = "app_key";
    public const string SignatureField = "signature";

    /// <summary>The key order: plain ordinal comparison, except that "app_key" sorts after every other key.</summary>
    public static int FormKeyCompare(string s1, string s2)
    {
        if (s1 == AppKeyField) return s2 == AppKeyField ? 0 : 1;
        if (s2 == AppKeyField) return -1;
        return string.CompareOrdinal(s1, s2);
    }

    /// <summary>Form escaping over the UTF-8 bytes: a space is "+", control and non-ASCII bytes and the
    /// reserved characters are "%XX", every other byte stays.</summary>
    public static string Escape(string text)
    {
        var sb = new StringBuilder(text.Length + 8);
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            if (b == (byte)' ') sb.Append('+');
            else if (b < 0x20 || b > 0x7E || Reserved.Contains((char)b)) sb.Append('%').Append(b.ToString("X2"));
            else sb.Append((char)b);
        }
        return sb.ToString();
    }

    private const string Reserved = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";

    /// <summary>The text that is hashed (before lower-casing): the signed pairs and the secret.</summary>
    public static string SignText(IEnumerable<KeyValuePair<string, string>> fields, string secret)
    {
        var list = fields.Where(f => f.Key != SignatureField).ToList();
        list.Sort((a, b) => FormKeyCompare(a.Key, b.Key));
        var sb = new StringBuilder();
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append('&');
            sb.Append(Escape(list[i].Key)).Append('=').Append(Escape(list[i].Value ?? ""));
        }
        sb.Append(secret);
        return sb.ToString();
    }

    public static string Compute(IEnumerable<KeyValuePair<string, string>> fields, string secret) =>
        Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(SignText(fields, secret).ToLowerInvariant())));

    /// <summary>Compares a received signature with the expected one in constant time (case-insensitive hex).</summary>
    public static bool Matches(string expected, string? received)
    {
        if (received == null || received.Length != expected.Length) return false;
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(received.ToUpperInvariant()));
    }
}
