using System.Globalization;
using System.Text.Json;
using Holdem.Net;

namespace Holdem.Fixtures.Table;

/// <summary>
/// A game socket on which a script plays the server: it opens at once, keeps every sent frame,
/// answers each heartbeat as the server does (else the client counts the table lost 5 s after a
/// heartbeat, 10 to 15 s after the script's last frame) and delivers the frames it is given.
/// </summary>
public sealed class ScriptedGameSocket : IGameSocketTransport
{
    public readonly List<string> Sent = new();
    /// <summary>Runs on each sent frame, as it is sent.</summary>
    public Action<string>? OnSent;
    public event Action? OnOpen;
    public event Action<string>? OnMessage;
#pragma warning disable CS0067 // a scripted socket never fails
    public event Action<string>? OnError;
#pragma warning restore CS0067
    public event Action<int, string>? OnClose;
    public bool IsOpen { get; private set; }

    public void Connect(string url)
    {
        IsOpen = true;
        OnOpen?.Invoke();
    }

    public bool SendText(string text)
    {
        Sent.Add(text);
        OnSent?.Invoke(text);
        if (IsOpen && IsHeartbeat(text)) Receive(HeartbeatAnswer);
        return true;
    }

    private const int HeartbeatType = 5003;
    private static readonly string HeartbeatAnswer = $"{{\"type\":{HeartbeatType},\"data\":null}}";

    private static bool IsHeartbeat(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.Number && t.GetInt32() == HeartbeatType;
        }
        catch (JsonException) { return false; }
    }

    public void Close()
    {
        IsOpen = false;
        OnClose?.Invoke(1000, "");
    }

    public void Receive(string json) => OnMessage?.Invoke(json);
}

/// <summary>One seat of a scripted table.</summary>
public sealed record ScriptedSeat(long Id, int SeatNo, string Name, double Balance, double BetOn = 0, int Status = 0);

/// <summary>Server frames of a scripted table, built from its seats; the hand index of a seat is its place in the list.</summary>
public sealed class ScriptedTableFrames
{
    private readonly ScriptedGameSocket _socket;
    private int _requestId;
    public long ServerTime = 1767225600;

    public ScriptedTableFrames(ScriptedGameSocket socket) => _socket = socket;

    public static string J(double v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Delivers one frame (the client batches what arrives within 0.1 s).</summary>
    public void Send(int type, string data, long? time = null) =>
        _socket.Receive($"{{\"type\":{type},\"request_id\":\"srv_{++_requestId}\",\"time\":{time ?? ServerTime},\"data\":{data}}}");

    public static string Player(ScriptedSeat s, int index) =>
        $"{{\"status\":{s.Status},\"user_id\":{s.Id},\"seat\":{s.SeatNo},\"index\":{index},\"name\":\"{s.Name}\",\"head_index\":\"{s.SeatNo + 3}\",\"balance\":\"{J(s.Balance)}\",\"bet_on\":{J(s.BetOn)}}}";

    public static string User(ScriptedSeat s) =>
        $"{{\"status\":2,\"user_id\":{s.Id},\"seat\":{s.SeatNo},\"name\":\"{s.Name}\",\"head_index\":\"{s.SeatNo + 3}\",\"balance\":\"{J(s.Balance)}\",\"bet_on\":{J(s.BetOn)}}}";

    public void StartCount() => Send(10003, "{\"count\":2,\"tick\":2}");

    public void Snapshot(IReadOnlyList<ScriptedSeat> seats, int banker = 0, string board = "[]", int status = 2)
    {
        var players = string.Join(",", seats.Select((s, i) => Player(s, i)));
        var users = string.Join(",", seats.Select(User));
        Send(10006, $"{{\"players\":[{players}],\"users\":[{users}],\"status\":{status},\"banker\":{banker},\"game_info\":{{\"seed\":1,\"game_record_id\":1,\"desk_card\":{board},\"status\":2}}}}");
    }

    public void SmallBlind(ScriptedSeat s, double amount) => Send(21007, $"{{\"user_id\":\"{s.Id}\",\"amount\":{J(amount)}}}");
    public void BigBlind(ScriptedSeat s, double amount) => Send(21008, $"{{\"user_id\":\"{s.Id}\",\"amount\":{J(amount)}}}");

    public void DealOwn(string cards = "[{\"c\":4,\"n\":12},{\"c\":3,\"n\":11}]", int cardType = 1) =>
        Send(10007, $"{{\"cards\":{cards},\"card_type\":{cardType}}}");

    public void Turn(IReadOnlyList<ScriptedSeat> seats, int index, int round, double maxBet, int turnTime = 13, long? timestamp = null)
    {
        ServerTime++;
        var players = string.Join(",", seats.Select((s, i) => Player(s, i)));
        Send(10009, $"{{\"turn_time\":{turnTime},\"index\":{index},\"round\":{round},\"timestamp\":{timestamp ?? ServerTime},\"raise_index\":0,\"max_bet_on\":{J(maxBet)},\"player\":[{players}]}}");
    }

    public void Operation(ScriptedSeat s, int index, EnumGameHandle type, double amount, int isBet = 0) =>
        Send(21002, $"{{\"user_id\":{s.Id},\"index\":{index},\"operation\":{{\"type\":{(int)type},\"amount\":{J(amount)},\"IsBet\":{isBet}}}}}");

    public void Flop(string cards) => Send(21004, $"{{\"cards\":{cards}}}");
    public void TurnCard(string card) => Send(21005, $"{{\"cards\":[{card}]}}");
}
