using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Holdem.Net;

/// <summary>
/// The one JSON reader and writer of the socket records. Member names are matched exactly (case-sensitive);
/// unknown members are skipped; numbers are read tolerantly (number or decimal text); numbers are written
/// as JSON numbers, which never depend on the process culture; every member is written, null ones as null.
/// Reading never throws: a frame that does not parse gives null and a short error text (which carries
/// no part of the frame, so it may be logged even when the frame held a token).
/// </summary>
public static class GameJson
{
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            // Records registered in GameJsonContext get generated metadata; any other record
            // (for example one of another feature) still works through reflection.
            TypeInfoResolver = JsonTypeInfoResolver.Combine(GameJsonContext.Default, new DefaultJsonTypeInfoResolver()),
            PropertyNameCaseInsensitive = false,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
            ReadCommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = false,
            MaxDepth = 64,
        };
        o.Converters.Add(new TolerantInt32Converter());
        o.Converters.Add(new TolerantInt64Converter());
        o.Converters.Add(new TolerantDoubleConverter());
        o.Converters.Add(new TolerantBooleanConverter());
        o.Converters.Add(new TolerantStringConverter());
        o.MakeReadOnly();
        return o;
    }

    /// <summary>The record in <paramref name="text"/>, or null when the text is empty, not JSON, JSON null or of another shape.</summary>
    public static T? Parse<T>(string? text) where T : class => Parse<T>(text, out _);

    /// <summary>As <see cref="Parse{T}(string?)"/>, with the reason in <paramref name="error"/> when the result is null.</summary>
    public static T? Parse<T>(string? text, out string? error) where T : class => Parse<T>(text, out error, out _);

    /// <summary>As <see cref="Parse{T}(string?, out string?)"/>; a record that checks itself (<see cref="IWireChecked"/>)
    /// and refuses gives null with the refusal as the error, and <paramref name="notes"/> tells what an
    /// accepted one had dropped.</summary>
    public static T? Parse<T>(string? text, out string? error, out IReadOnlyList<string> notes) where T : class =>
        Parse<T>(text, out error, out notes, out _);

    /// <summary>As above; <paramref name="refused"/> tells a record that read but refused itself from text
    /// that did not read at all.</summary>
    public static T? Parse<T>(string? text, out string? error, out IReadOnlyList<string> notes, out bool refused) where T : class
    {
        notes = Array.Empty<string>();
        refused = false;
        var value = Read<T>(text, out error);
        if (value is not IWireChecked checkable) return value;
        var check = new WireCheck();
        try { checkable.Check(check); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            check.Refuse(e.GetType().Name + ": " + e.Message);
        }
        if (check.Refusal != null)
        {
            refused = true;
            error = $"{typeof(T).Name} refused: {check.Refusal}";
            return null;
        }
        notes = check.Notes;
        return value;
    }

    private static T? Read<T>(string? text, out string? error) where T : class
    {
        error = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = $"{typeof(T).Name}: empty message";
            return null;
        }
        try
        {
            var value = JsonSerializer.Deserialize<T>(text, Options);
            if (value is null) error = $"{typeof(T).Name}: the message is JSON null";
            return value;
        }
        catch (JsonException e)
        {
            error = $"{typeof(T).Name}: {Describe(e)}";
        }
        catch (Exception e) when (e is NotSupportedException or ArgumentException or InvalidOperationException or FormatException or OverflowException)
        {
            error = $"{typeof(T).Name}: {e.GetType().Name}: {e.Message}";
        }
        return null;
    }

    /// <summary>The JSON text of a record. Throws <see cref="JsonException"/> only for a number that is not
    /// finite, which no record may carry; senders at a boundary use <see cref="TryToJson{T}"/>.</summary>
    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static bool TryToJson<T>(T value, [NotNullWhen(true)] out string? json, out string? error)
    {
        error = null;
        try
        {
            json = ToJson(value);
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            json = null;
            error = $"{typeof(T).Name}: {e.Message}";
            return false;
        }
    }

    /// <summary>A deep copy of a record (written and read back), or null when it cannot be copied.
    /// Received records are shared by the table; a changed version is made from such a copy.</summary>
    public static T? DeepCopy<T>(T? value) where T : class =>
        value is not null && TryToJson(value, out var json, out _) ? Parse<T>(json) : null;

    // Where the reading stopped and why, without the position suffix that the reader appends.
    private static string Describe(JsonException e)
    {
        var what = e.Message.Split(" Path:")[0].Split(" LineNumber:")[0].TrimEnd(' ', '|', '.');
        if (what.Length > 160) what = what[..160];
        var where = e.Path is { Length: > 0 } p ? $" at {p}" : "";
        var line = e.LineNumber is { } l ? $" (line {l + 1}, byte {e.BytePositionInLine + 1})" : "";
        return what + where + line;
    }
}

[JsonSerializable(typeof(WebSocketMsgData))]
[JsonSerializable(typeof(SC_BaseDataSocket))]
[JsonSerializable(typeof(CS_BASE))]
[JsonSerializable(typeof(CS_Login))]
[JsonSerializable(typeof(CS_ACK))]
[JsonSerializable(typeof(CS_HeartBeat))]
[JsonSerializable(typeof(CS_HeartBeatData))]
[JsonSerializable(typeof(CS_Verify))]
[JsonSerializable(typeof(SC_HeartBeat))]
[JsonSerializable(typeof(SC_Login))]
[JsonSerializable(typeof(OnlineNum))]
[JsonSerializable(typeof(SC_GAME_CFG))]
[JsonSerializable(typeof(SC_GameInfo))]
[JsonSerializable(typeof(SC_GameStartCount))]
[JsonSerializable(typeof(SC_GAME_GAME_START))]
[JsonSerializable(typeof(SC_PLAYER_SMALL_BLIND))]
[JsonSerializable(typeof(SC_GAME_DEAL_SELF))]
[JsonSerializable(typeof(SC_GAME_DEAL_OTHER))]
[JsonSerializable(typeof(SC_PLAYER_LOOP))]
[JsonSerializable(typeof(SC_GAME_HANDLE_PLAYER))]
[JsonSerializable(typeof(SC_GAME_OPERATION))]
[JsonSerializable(typeof(SC_CARD_FLOP))]
[JsonSerializable(typeof(SC_DESK_CARD_TYPE))]
[JsonSerializable(typeof(SC_GAME_RESULT))]
[JsonSerializable(typeof(SC_USER_STATUS))]
[JsonSerializable(typeof(SC_GAME_USER_QUIT))]
[JsonSerializable(typeof(SC_B_WOMAN_FEE))]
[JsonSerializable(typeof(SC_B_ChatPesp))]
[JsonSerializable(typeof(SC_PLAYER_LEGAL))]
[JsonSerializable(typeof(SC_LuckyPotInfo))]
[JsonSerializable(typeof(SC_FirstChargeGuideStep))]
[JsonSerializable(typeof(SelfGetAwardPool))]
[JsonSerializable(typeof(CS_GAME_PLAYER_READY))]
[JsonSerializable(typeof(CS_GAME_OPERATION))]
[JsonSerializable(typeof(CS_GAME_SOCKET_CLOSE))]
[JsonSerializable(typeof(CS_WOMAN_FEE))]
[JsonSerializable(typeof(CS_CHAT))]
[JsonSerializable(typeof(CS_PLAYER_UPDATE_WANT))]
[JsonSerializable(typeof(CS_SEAT_OR_UP))]
[JsonSerializable(typeof(SC_User))]
[JsonSerializable(typeof(CardInfo))]
internal partial class GameJsonContext : JsonSerializerContext
{
}
