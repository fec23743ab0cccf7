using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Holdem.Net;

/// <summary>
/// Tolerant reading of numbers that the servers send either as JSON numbers or as decimal text.
/// Text is read with the invariant culture ("." before decimals). Absent, empty, non-numeric,
/// non-finite or out-of-range values give 0, the neutral value every reader of these fields expects.
/// </summary>
public static class WireNumber
{
    private const NumberStyles IntegerStyle = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;
    private const NumberStyles RealStyle = NumberStyles.Float;

    /// <summary>Decimal text as a double; 0 when it is null, empty, not a number or not finite.</summary>
    public static double ParseDouble(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return 0;
        return double.TryParse(text, RealStyle, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : 0;
    }

    /// <summary>Decimal text as a 64-bit integer; a fraction is cut off toward zero ("12.9" gives 12); 0 when it does not parse or lies outside the range.</summary>
    public static long ParseInt64(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return 0;
        if (long.TryParse(text, IntegerStyle, CultureInfo.InvariantCulture, out var l)) return l;
        if (decimal.TryParse(text, RealStyle, CultureInfo.InvariantCulture, out var d))
        {
            d = decimal.Truncate(d);
            if (d >= long.MinValue && d <= long.MaxValue) return (long)d;
        }
        return 0;
    }

    /// <summary>Decimal text as a 32-bit integer, as <see cref="ParseInt64"/> but 0 outside the 32-bit range.</summary>
    public static int ParseInt32(string? text)
    {
        long v = ParseInt64(text);
        return v is >= int.MinValue and <= int.MaxValue ? (int)v : 0;
    }

    internal static string RawText(ref Utf8JsonReader reader) =>
        reader.HasValueSequence ? Encoding.UTF8.GetString(reader.ValueSequence) : Encoding.UTF8.GetString(reader.ValueSpan);

    internal static JsonException Unexpected(ref Utf8JsonReader reader, string wanted) =>
        new($"expected {wanted}, found {reader.TokenType}");
}
