using System.Text.Json;
using System.Text.Json.Serialization;

namespace Holdem.Net;

/// <summary>A balance as a number or decimal text, like <see cref="TolerantDoubleConverter"/>, except that
/// a value that is not a finite number reads as NaN instead of 0, so the record's check can refuse it
/// rather than show the player a balance of 0. Null and absent read as 0.</summary>
public sealed class StrictAmountConverter : JsonConverter<double>
{
    public override bool HandleNull => true;

    public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.Number => reader.TryGetDouble(out var v) && double.IsFinite(v) ? v : double.NaN,
        JsonTokenType.String => Text(reader.GetString()),
        JsonTokenType.Null => 0,
        _ => throw WireNumber.Unexpected(ref reader, "a number"),
    };

    private static double Text(string? s)
    {
        if (string.IsNullOrWhiteSpace(s)) return 0;
        return double.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && double.IsFinite(v)
            ? v : double.NaN;
    }

    public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options)
    {
        if (!double.IsFinite(value)) throw new JsonException($"a number to send is not finite ({value})");
        writer.WriteNumberValue(value);
    }
}

/// <summary>Chips as a number or decimal text; a value that is no whole number of the 64-bit range reads
/// as <see cref="long.MinValue"/>, which every check refuses as negative. Null and absent read as 0.</summary>
public sealed class StrictChipsConverter : JsonConverter<long>
{
    public override bool HandleNull => true;

    public override long Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        string? text;
        switch (reader.TokenType)
        {
            case JsonTokenType.Null: return 0;
            case JsonTokenType.Number:
                if (reader.TryGetInt64(out var v)) return v;
                text = WireNumber.RawText(ref reader);
                break;
            case JsonTokenType.String:
                text = reader.GetString();
                if (string.IsNullOrWhiteSpace(text)) return 0;
                break;
            default: throw WireNumber.Unexpected(ref reader, "an integer");
        }
        if (decimal.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d)
            && d >= long.MinValue && d <= long.MaxValue)
            return (long)decimal.Truncate(d);
        return long.MinValue;
    }

    public override void Write(Utf8JsonWriter writer, long value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}
