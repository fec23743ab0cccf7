/*
 * Gives the game socket its message numbers, its close codes, the records carried as message data
 * and the conversion between engine units and wire amounts. To send a message, a record is filled
 * and passed to GameMsg.Envelope, which adds the common header and returns the JSON text. The
 * records are plain field holders without checks, so whoever fills them answers for their values.
 * Money decides per room type how units become numbers or text, and it has to be applied before an
 * amount is put into a record.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace DevServer.Game;

/// <summary>Message types of the game socket.</summary>
public static class GameMsg
{
    /// <summary>
    /// These must stay compile-time constants, since GameHub.OnFrame uses them as case labels. The
    /// heartbeat number serves both directions: the hub answers a CS_GAME_HEART_BEAT with the same
    /// type and null data.
    /// </summary>
    public const int CS_GAME_LOGIN = 5001, GAME_ACK = 5002, CS_GAME_HEART_BEAT = 5003, SC_GAME_LOGIN = 5004,
        SC_GAME_CFG = 5005, SC_GOTO_HALL = 5006,
        SC_USER_STATUS = 10002, SC_GAME_START_COUNT = 10003, SC_GAME_CANCEL_COUNT = 10004, SC_GAME_GAME_START = 10005,
        SC_GAME_INFO = 10006, SC_GAME_DEAL_SELF = 10007, SC_GAME_DEAL_OTHER = 10008, SC_GAME_HANDLE_PLAYER = 10009,
        SC_GAME_RESULT = 10010, SC_PLAYER_LEGAL = 10011, SC_PLAYER_LOOP_DATA = 10012, CS_PLAYER_READY = 10013,
        CS_PLAYER_UPDATE_WANT = 10014,
        CS_GAME_OPERATION = 21001, SC_GAME_OPERATION = 21002, SC_GAME_OPERATION_FAIL = 21003, SC_CARD_FLOP = 21004,
        SC_CARD_TURN = 21005, SC_CARD_RIVER = 21006, SC_PLAYER_SMALL_BLIND = 21007, SC_PLAYER_BIG_BLIND = 21008,
        SC_PLAYER_NOT_YOUR_TURN = 21009, CS_GAME_SOCKET_CLOSE = 21010, SC_GAME_USER_QUIT = 21011,
        SC_DESK_CARD_TYPE = 21012, CS_WOMAN_FEE = 21014, SC_B_WOMAN_FEE = 21015, CS_CHAT = 21016, SC_B_ChatPesp = 21017;

    /// <summary>Close codes of the game socket.</summary>
    public const int CloseNormal = 1000, CloseConnectErr = 4101, CloseAuthErr = 4102, CloseConnectErr2 = 4103, CloseServer = 4104;

    /// <summary>Seat states of <see cref="SC_USER_STATUS"/>.</summary>
    public const int StatusStood = 1, StatusSeated = 2;

    /// <summary>Refusal codes of <see cref="SC_PLAYER_LEGAL"/>.</summary>
    public const int E_Player_Money_Not_Enough = 821, E_Player_In_Game = 822, E_Player_IllLegal = 823;

    /// <summary>
    /// The serializer skips public fields by default, so without IncludeFields the data records
    /// below would be written as empty objects. Ignoring nothing keeps nulls, zeros and empty
    /// strings in the output, so a record has the same keys whatever its values.
    /// </summary>
    internal static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>Writes an envelope {type, request_id, time, data}.</summary>
    public static string Envelope(int type, string? requestId, long time, object? data)
    {
        using var ms = new MemoryStream();
        // The writer buffers its output, and leaving this block disposes it, which flushes the
        // rest into the stream. Reading the stream inside the block could return cut-off JSON.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("type", type);
            // A missing id is written as null and not left out, so an envelope carries the same
            // four keys with or without one.
            if (requestId == null) w.WriteNull("request_id"); else w.WriteString("request_id", requestId);
            w.WriteNumber("time", time);
            w.WritePropertyName("data");
            // The fields come from the object's run-time type, as the parameter is declared only
            // as object. Null data gives "data":null.
            if (data == null) w.WriteNullValue(); else JsonSerializer.Serialize(w, data, data.GetType(), Json);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}

// Records of the game socket. Member names are the wire names.
#pragma warning disable IDE1006

public sealed class SC_User
{
    public int status = 1;
    public long user_id = -1;
    public int seat;
    public int index = -1;
    public string name = "";
    public string head_index = "0";
    public int user_type;
    /// <summary>
    /// Text, unlike bet_on and fee beside it; left unset it goes out as a JSON null.
    /// </summary>
    public string? balance;
    public double bet_on;
    public double fee;
}

public sealed class SC_GAME_CFG_DATA
{
    public int game_id;
    public int room_id;
    public string name = "";
    public SC_GAME_CFG_EXT ext_info = new();
    public string is_open_ack = "1";
}

public sealed class SC_GAME_CFG_EXT
{
    public int room_type;
    public string enter_room_consume = "0_0";
    public double small_blind;
}

/// <summary>
/// Lists and nested records are created with the object, so one that nobody fills is sent as [] or
/// as an object with defaults, not as null.
/// </summary>
public sealed class SC_GameInfoData
{
    public List<SC_User> players = new();
    public List<SC_User> users = new();
    public int status;
    public int banker = -1;
    public SC_GAME_INFO game_info = new();
}

public sealed class SC_GAME_INFO
{
    public int seed;
    public int game_record_id;
    public List<CardInfo> desk_card = new();
    public int status;
}

public sealed class SC_GameStartCountData { public int count; public int tick; }
public sealed class SC_GAME_GAME_START_Data { public int seed; public int game_record_id; }
/// <summary>
/// The field's type sets the JSON form: user 42 is "42" here but the bare number 42 in
/// SC_GAME_OPERATION_DATA. Changing string to long, or back, changes the protocol.
/// </summary>
public sealed class SC_PLAYER_SMALL_BLIND_DATA { public string user_id = ""; public double amount; }
public sealed class SC_GAME_DEAL_SELFData { public List<CardInfo> cards = new(); public int card_type; }
public sealed class SC_GAME_DEAL_OTHERData { public int seat; }
public sealed class SC_PLAYER_LOOP_DATA { public List<CardInfo> cards = new(); }

public sealed class SC_GAME_HANDLE_PLAYER_Data
{
    public int turn_time;
    public int index;
    public int round;
    public int timestamp;
    public int raise_index;
    public double max_bet_on;
    public List<SC_User> player = new();
}

public sealed class SC_GAME_OPERATION_DATA { public long user_id; public int index; public SC_GAME_OPERATION_HANDLE operation = new(); }
public sealed class SC_GAME_OPERATION_HANDLE { public int type; public double amount; public int IsBet; }
public sealed class SC_CARD_FLOP_DATA { public List<CardInfo> cards = new(); }
public sealed class SC_DESK_CARD_TYPE_DATA { public int card_type; }

public sealed class SC_GAME_RESULT_DATA
{
    public List<CardInfo> board_card = new();
    public List<SC_GAME_RESULT_DETAIL> details = new();
    /// <summary>
    /// Written as a JSON object with one property per key, which is why the keys are strings.
    /// </summary>
    public Dictionary<string, double> game_result = new();
}

public sealed class SC_GAME_RESULT_DETAIL
{
    public int set;
    public string user_id = "";
    public int index;
    public int type;
    /// <summary>
    /// Text in the manner of Money.ToText, whereas game_result holds numbers as ToWire returns
    /// them.
    /// </summary>
    public string balance = "0";
    public int status;
    public int is_winner;
    public List<CardInfo> cards = new();
    public List<CardInfo> hold = new();
}

public sealed class SC_USER_STATUS_DATA { public long user_id; public int status; }
public sealed class SC_GAME_USER_QUIT_DATA { public string user_id = ""; }
/// <summary>
/// Mixes both forms: 150 units of a VIP room are "1.50" as text from ToText but 1.5 as a number
/// from ToWire.
/// </summary>
public sealed class SC_B_WOMAN_FEE_DATA { public string user_id = ""; public string amount = "0"; public double balance; }
public sealed class SC_GAME_LOGIN_DATA { public long user_id; }
public sealed class SC_OPERATION_FAIL_DATA { public string message = ""; }
public sealed class SC_PLAYER_LEGAL_ITEM { public int code; public string message = ""; }

#pragma warning restore IDE1006

/// <summary>Amounts of a room: whole chips in BET rooms, money in cents in VIP rooms. The engine
/// works in units; the wire carries chips or money.</summary>
public readonly record struct Money(bool Vip)
{
    public long Scale => Vip ? 100 : 1;
    /// <summary>
    /// Rounds to the nearest unit, halves away from zero, because a binary fraction can land just
    /// below its cent: 0.29 * 100 is slightly under 29 and a bare cast would give 28. In a BET room
    /// 2.5 becomes 3. NaN and infinity give 0, while a negative amount keeps its sign.
    /// </summary>
    public long ToUnits(double amount) =>
        double.IsFinite(amount) ? (long)Math.Round(amount * Scale, MidpointRounding.AwayFromZero) : 0;
    /// <summary>Units not above the amount (a stack brought to the table).</summary>
    public long FloorUnits(double amount) => double.IsFinite(amount) && amount > 0 ? (long)Math.Floor(amount * Scale + 1e-6) : 0;
    /// <summary>
    /// Rounding to two places keeps the division's result at whole cents: 1234 units become 12.34
    /// in a VIP room and stay 1234 in a BET room.
    /// </summary>
    public double ToWire(long units) => Vip ? Math.Round(units / 100.0, 2) : units;
    /// <summary>
    /// Decimal division is exact for cents, and the invariant culture keeps the point as separator
    /// whatever the server's locale. VIP text has two decimals, so 1250 units read "12.50"; in a
    /// BET room they read "1250".
    /// </summary>
    public string ToText(long units) => Vip
        ? (units / 100m).ToString("0.00", CultureInfo.InvariantCulture)
        : units.ToString(CultureInfo.InvariantCulture);
}
