using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using DevServer.Game;
using DevServer.State;

namespace DevServer.Http;

/// <summary>
/// The profile: the statistics of an account's hands per room kind ("common/info": hands played,
/// the win rate, the largest pot won, the best hand held to the end), its head ("user/setHead",
/// 1 to 22) and its one name change ("user/setName": digits, letters with the Portuguese accents in
/// either case, underscores and spaces; a second change is refused). Names and heads live on the
/// account, so the tables and the leaderboard show them.
/// </summary>
internal sealed class Profiles
{
    public const int HeadCount = 22;
    public const int MaxNameLength = 16;
    /// <summary>What a name may hold, each character lower-cased first.</summary>
    public const string NameCharacters = "1234567890qwertyuiopasdfghjklzxcvbnm_ áâãàçéêíóôõúü";

    private readonly DevState state;
    private readonly object gate = new();
    // Name and head changes write the account; the tables never wait for them (they take only `gate`).
    private readonly object nameGate = new();
    private readonly Dictionary<(long UserId, string RoomType), HandStats> stats;

    public Profiles(DevState state)
    {
        this.state = state;
        stats = state.Db.Read(HandStatsStore.LoadAll);
    }

    // ---- statistics ----

    /// <summary>A finished hand: every player's count, win, pot and best hand (held to the end with five
    /// cards) in memory at once, written to the database behind the table.</summary>
    public void OnHandFinished(HandReport report)
    {
        foreach (var line in report.Lines)
        {
            if (line.IsBot) continue;
            var key = (line.UserId, report.RoomType);
            HandStats next;
            lock (gate)
            {
                var s = stats.GetValueOrDefault(key, HandStats.None);
                bool held = (line.AtShowdown || line.IsWinner) && line.Best.Count == 5;
                bool better = held && (s.BestHand == HandStats.None.BestHand || line.Score > s.BestScore);
                next = s with
                {
                    GameTotal = s.GameTotal + 1,
                    Victories = s.Victories + (line.IsWinner ? 1 : 0),
                    MaxPot = line.IsWinner ? Math.Max(s.MaxPot, line.Won) : s.MaxPot,
                    CardType = better ? (int)line.Category : s.CardType,
                    BestScore = better ? line.Score : s.BestScore,
                    BestHand = better ? JsonSerializer.Serialize(line.Best.Select(b => new { b.c, b.n })) : s.BestHand,
                };
                stats[key] = next;
            }
            state.Db.Post((c, t) => HandStatsStore.Save(c, t, key.UserId, key.RoomType, next));
        }
    }

    /// <summary>The statistics of an account in one room kind (none yet: all zero, no best hand).</summary>
    public HandStats Of(long userId, string roomType)
    {
        lock (gate) return stats.GetValueOrDefault((userId, roomType), HandStats.None);
    }

    /// <summary>A `ChipsRoomInfo` record.</summary>
    public JsonObject RoomInfo(long userId, string roomType)
    {
        var s = Of(userId, roomType);
        return new JsonObject
        {
            ["max_pot"] = s.MaxPot,
            ["game_total"] = s.GameTotal,
            ["victory"] = WinRate(s),
            ["card_type"] = s.CardType,
            ["best_hand"] = JsonNode.Parse(s.BestHand),
        };
    }

    /// <summary>The `game_info` of the login reply and of "common/info".</summary>
    public JsonObject GameInfo(long userId) => new()
    {
        ["chips"] = RoomInfo(userId, "BET"),
        ["vip"] = RoomInfo(userId, "VIP"),
    };

    /// <summary>The share of hands won, as the profile shows it ("37.5%").</summary>
    public static string WinRate(HandStats s) =>
        s.GameTotal == 0 ? "0%" : Math.Round(100.0 * s.Victories / s.GameTotal, 1).ToString("0.#", CultureInfo.InvariantCulture) + "%";

    public ApiResult Info(ApiCall call) => ApiResult.Ok(new JsonObject { ["game_info"] = GameInfo(call.Me.UserId) });

    // ---- head and name ----

    public ApiResult SetHead(ApiCall call)
    {
        int head = call.Int("head_index");
        if (head is < 1 or > HeadCount) return ApiResult.Fail(ApiCodes.ParamsError, "Choose one of the 22 heads");
        var me = call.Me;
        lock (nameGate)
        {
            me.HeadIndex = head;
            state.Save(me);
        }
        return ApiResult.Ok(new JsonObject());
    }

    public ApiResult SetName(ApiCall call)
    {
        var name = call.Text("name");
        if (string.IsNullOrWhiteSpace(name)) return ApiResult.Fail(ApiCodes.ParamsError, "Please enter a name");
        if (new StringInfo(name).LengthInTextElements > MaxNameLength)
            return ApiResult.Fail(ApiCodes.ParamsError, $"A name has at most {MaxNameLength} characters");
        if (FirstRefused(name) is { } refused) return ApiResult.Fail(ApiCodes.ParamsError, $"A name cannot contain \"{refused}\"");
        var me = call.Me;
        lock (nameGate)
        {
            if (me.SetNameTime != 0) return ApiResult.Fail(ApiCodes.ParamsError, "The name can be changed only once");
            me.Name = name;
            me.SetNameTime = Math.Max(1, state.Now.ToUnixTimeSeconds());
            state.Save(me);
        }
        return ApiResult.Ok(new JsonObject());
    }

    /// <summary>The first character (as sent) that a name may not hold, or null.</summary>
    public static string? FirstRefused(string name)
    {
        var e = StringInfo.GetTextElementEnumerator(name);
        while (e.MoveNext())
        {
            var ch = e.GetTextElement();
            var lower = ch.ToLowerInvariant();
            if (lower.Length != 1 || NameCharacters.IndexOf(lower[0]) < 0) return ch;
        }
        return null;
    }
}
