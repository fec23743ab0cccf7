using System.Text.Json;
using System.Text.Json.Serialization;

namespace Holdem.Net;

/// <summary>int32 from a number or decimal text; null and "" give 0, "1.5" and 1.5 give 1.</summary>
public sealed class TolerantInt32Converter : JsonConverter<int>
{
    public override bool HandleNull => true;

    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.Number => reader.TryGetInt32(out var v) ? v : WireNumber.ParseInt32(WireNumber.RawText(ref reader)),
        JsonTokenType.String => WireNumber.ParseInt32(reader.GetString()),
        JsonTokenType.Null => 0,
        _ => throw WireNumber.Unexpected(ref reader, "an integer"),
    };

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}

/// <summary>int64 from a number or decimal text; null and "" give 0, fractions are cut off toward zero.</summary>
public sealed class TolerantInt64Converter : JsonConverter<long>
{
    public override bool HandleNull => true;

    public override long Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.Number => reader.TryGetInt64(out var v) ? v : WireNumber.ParseInt64(WireNumber.RawText(ref reader)),
        JsonTokenType.String => WireNumber.ParseInt64(reader.GetString()),
        JsonTokenType.Null => 0,
        _ => throw WireNumber.Unexpected(ref reader, "an integer"),
    };

    public override void Write(Utf8JsonWriter writer, long value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}

/// <summary>double from a number or decimal text; null, "" and non-finite values give 0. Writing refuses
/// NaN and infinities, which no amount may carry.</summary>
public sealed class TolerantDoubleConverter : JsonConverter<double>
{
    public override bool HandleNull => true;

    public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.Number => reader.TryGetDouble(out var v) && double.IsFinite(v) ? v : 0,
        JsonTokenType.String => WireNumber.ParseDouble(reader.GetString()),
        JsonTokenType.Null => 0,
        _ => throw WireNumber.Unexpected(ref reader, "a number"),
    };

    public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options)
    {
        if (!double.IsFinite(value)) throw new JsonException($"a number to send is not finite ({value})");
        writer.WriteNumberValue(value);
    }
}

/// <summary>bool from true/false, the number 1 or the text "1"/"true"; anything else and null give false.</summary>
public sealed class TolerantBooleanConverter : JsonConverter<bool>
{
    public override bool HandleNull => true;

    public override bool Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False or JsonTokenType.Null => false,
        JsonTokenType.Number => WireNumber.ParseInt64(WireNumber.RawText(ref reader)) == 1,
        JsonTokenType.String => reader.GetString()?.Trim() is { } s && (s == "1" || s.Equals("true", StringComparison.OrdinalIgnoreCase)),
        _ => throw WireNumber.Unexpected(ref reader, "a boolean"),
    };

    public override void Write(Utf8JsonWriter writer, bool value, JsonSerializerOptions options) => writer.WriteBooleanValue(value);
}

/// <summary>Text members that the server sometimes sends as numbers (user ids, balances, request ids):
/// a number is kept as its exact JSON text, so no digits are lost; true/false become "true"/"false".</summary>
public sealed class TolerantStringConverter : JsonConverter<string>
{
    public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.String => reader.GetString(),
        JsonTokenType.Number => WireNumber.RawText(ref reader),
        JsonTokenType.True => "true",
        JsonTokenType.False => "false",
        JsonTokenType.Null => null,
        _ => throw WireNumber.Unexpected(ref reader, "a text"),
    };

    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);

    // Keys of objects read as maps (user id to amount, user id to refusal) stay as they are.
    public override string ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.GetString() ?? "";

    public override void WriteAsPropertyName(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
        writer.WritePropertyName(value);
}
