using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Holdem.Shared;

/// <summary>Hashes, the byte and card-number scramblers and a few small text helpers, shared by
/// the client, the packer and the local server.</summary>
public static partial class UtilsEncrypt
{
    /// <summary>Constants of the byte scrambler's 32-bit generator, shared with the bundle index.</summary>
    public const uint ScrambleMultiplier = Codec.IndexScrambler.Multiplier;
    public const uint ScrambleAddend = Codec.IndexScrambler.Addend;
    public const uint ScrambleSeed = Codec.IndexScrambler.Seed;
    public const int ScrambleTableSize = Codec.IndexScrambler.TableSize;


    // Card-number scrambler: our alphabet (blocks: digits, small, capital, "+" and "/") and affine map.
    private const string CardAlphabet = "0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ+/";
    private const int CardMultiplier = 37;
    private const int CardAddend = 11;
    private const int CardInverse = 45; // 37 * 45 = 1 (mod 64)

    private static readonly StringBuilder sbCache = new(300);
    private static readonly object sbLock = new();

    /// <summary>The 128-byte scramble table.</summary>
    public static ReadOnlySpan<byte> ScrambleTable => Codec.IndexScrambler.Table;

    /// <summary>SHA-1 of the UTF-8 bytes as 40 lower-case hex digits.</summary>
    public static string Sha1(string content) => SHA1(content, Encoding.UTF8);

    /// <summary>SHA-1 of the text's bytes in the given encoding as 40 lower-case hex digits.</summary>
    public static string SHA1(string content, Encoding encode)
    {
        try
        {
            return Convert.ToHexStringLower(System.Security.Cryptography.SHA1.HashData(encode.GetBytes(content)));
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("SHA1加密出错：" + e.Message, e);
        }
    }

    /// <summary>MD5 of the bytes as 32 lower-case hex digits; empty for no data.</summary>
    public static string BytesToMd5(byte[]? data)
    {
        if (data == null || data.Length == 0) return "";
        var hash = MD5.HashData(data);
        lock (sbLock)
        {
            sbCache.Clear();
            foreach (var b in hash) sbCache.Append(b.ToString("x2", CultureInfo.InvariantCulture));
            return sbCache.ToString();
        }
    }

    /// <summary>32-bit hash of a logical asset path.</summary>
    public static uint Path2Hash(string? path) => Codec.PathHash.Path2Hash(path);

    /// <summary>One generator step: updates <paramref name="seed"/> and yields bits 16 to 23.</summary>
    public static byte RandomEx(ref uint seed) => Codec.IndexScrambler.RandomEx(ref seed);

    /// <summary>Scrambles in place (XOR with the table, repeating every 128 bytes).</summary>
    public static void E2(byte[]? data) { if (data != null) Codec.IndexScrambler.Apply(data); }

    /// <summary>Unscrambles in place; the same operation as <see cref="E2"/>.</summary>
    public static void D2(byte[]? data) { if (data != null) Codec.IndexScrambler.Apply(data); }

    /// <summary>Card-number scrambler: Base64, affine map over our alphabet, "=" written as ".".</summary>
    public static string Encrypt(string s)
    {
        var b64 = Convert.ToBase64String(Encoding.UTF8.GetBytes(s));
        return MapCard(b64, CardMultiplier, CardAddend).Replace('=', '.');
    }

    /// <summary>Inverse of <see cref="Encrypt"/>.</summary>
    public static string Decrypt(string s)
    {
        var b64 = s.Replace('.', '=');
        // inverse of i -> (m*i + a) mod 64 is j -> inv*(j - a) mod 64
        var sb = new StringBuilder(b64.Length);
        foreach (char c in b64)
        {
            if (c == '=') { sb.Append(c); continue; }
            int j = CardAlphabet.IndexOf(c);
            if (j < 0) throw new FormatException("not a scrambled card number");
            int i = ((CardInverse * (j - CardAddend)) % 64 + 64) % 64;
            sb.Append(CardAlphabet[i]);
        }
        return Encoding.UTF8.GetString(Convert.FromBase64String(sb.ToString()));
    }

    private static string MapCard(string b64, int mul, int add)
    {
        var sb = new StringBuilder(b64.Length);
        foreach (char c in b64)
        {
            if (c == '=') { sb.Append(c); continue; }
            int i = StandardIndex(c);
            sb.Append(CardAlphabet[(i * mul + add) % 64]);
        }
        return sb.ToString();
    }

    // Base64 characters are placed into our alphabet by their block, not by the standard order.
    private static int StandardIndex(char c) => CardAlphabet.IndexOf(c) is var i and >= 0
        ? i : throw new FormatException("not a Base64 character");

    /// <summary>UTF-8 bytes of the text.</summary>
    public static byte[] StringToBytes(string str) => Encoding.UTF8.GetBytes(str);

    /// <summary>Local date and time of a Unix time in seconds given as decimal text.</summary>
    public static DateTime GetDateTime(string timeStamp)
    {
        long seconds = long.Parse(timeStamp, NumberStyles.Integer, CultureInfo.InvariantCulture);
        return DateTimeOffset.FromUnixTimeSeconds(seconds).LocalDateTime;
    }

    /// <summary>Creates the folder, first deleting it with its contents when <paramref name="delete"/> is set.</summary>
    public static void CreateDirectory(string dirPath, bool delete)
    {
        if (delete && Directory.Exists(dirPath)) Directory.Delete(dirPath, true);
        if (!Directory.Exists(dirPath)) Directory.CreateDirectory(dirPath);
    }

    /// <summary>Deletes the folder with its contents when it exists.</summary>
    public static void DeleteDirectory(string dirPath)
    {
        if (Directory.Exists(dirPath)) Directory.Delete(dirPath, true);
    }

    [GeneratedRegex(@"^\w+([-+.]\w+)*@\w+([-.]\w+)+$")]
    private static partial Regex EmailRegex();

    /// <summary>Whether the trimmed text looks like an e-mail address.</summary>
    public static bool IsEmail(string? email)
        => !string.IsNullOrEmpty(email) && EmailRegex().IsMatch(email.Trim());

    /// <summary>Short amount text: 1500 gives 1.50K, 2000 gives 2K, 999 gives 999 (current number format).</summary>
    public static string MoneyTransform(double value)
    {
        int d = 0;
        for (double v = Math.Abs(value); v >= 10; v /= 10) d++;
        double scale = Math.Pow(10, 3 * (d / 3));
        string suffix;
        if (d < 3) { suffix = ""; scale = 1; }
        else if (d < 6) suffix = "K";
        else if (d < 9) suffix = "M";
        else if (d < 12) suffix = "G";
        else { suffix = "T"; scale = 1e12; }
        double scaled = value / scale;
        double f = scaled - Math.Truncate(scaled);
        return scaled.ToString(f == 0 ? "N0" : "N2", CultureInfo.CurrentCulture) + suffix;
    }

    /// <summary>The query parameters of a URL as given (no percent-decoding). A part without "=" maps
    /// to the empty text; a repeated name keeps its last value.</summary>
    public static Dictionary<string, string> GetUrlParams(string? url)
    {
        var result = new Dictionary<string, string>();
        if (string.IsNullOrWhiteSpace(url)) return result;
        int q = url.IndexOf('?');
        if (q < 0) return result;
        var query = url[(q + 1)..];
        int hash = query.IndexOf('#');
        if (hash >= 0) query = query[..hash];
        foreach (var part in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            if (eq < 0) result[part] = "";
            else result[part[..eq]] = part[(eq + 1)..];
        }
        return result;
    }

    /// <summary>Luhn check of a card number made of decimal digits only.</summary>
    public static bool CardNumValidate(string? cardNum)
    {
        if (string.IsNullOrEmpty(cardNum)) return false;
        int sum = 0;
        bool dbl = false;
        for (int i = cardNum.Length - 1; i >= 0; i--)
        {
            char c = cardNum[i];
            if (c < '0' || c > '9') return false;
            int n = c - '0';
            if (dbl) { n *= 2; if (n >= 10) n = n / 10 + n % 10; }
            sum += n;
            dbl = !dbl;
        }
        return sum % 10 == 0;
    }

    /// <summary>Colour components (0 to 1) from six or eight hex digits RRGGBB[AA]; alpha 1 when absent.</summary>
    public static (float R, float G, float B, float A) HexToColor(string hex)
    {
        var h = hex.StartsWith('#') ? hex[1..] : hex;
        if (h.Length != 6 && h.Length != 8) throw new FormatException("colour needs 6 or 8 hex digits");
        float Part(int i) => byte.Parse(h.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return (Part(0), Part(2), Part(4), h.Length == 8 ? Part(6) : 1f);
    }
}
