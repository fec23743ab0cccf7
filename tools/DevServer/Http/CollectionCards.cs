using System.Text.Json;
using System.Text.Json.Nodes;
using DevServer.Game;
using DevServer.Hall;
using DevServer.State;

namespace DevServer.Http;

/// <summary>
/// Collection cards: the first hand of each category (1 high card to 10 royal flush) that an
/// account shows down at a table becomes that category's card, announced by the hall push "cards"
/// {type, cards}. With all ten held, a collection spin ("card/begin") pays one of the collection
/// wheel's prizes (balance reason 213) and the collection starts over, in one transaction.
/// </summary>
internal sealed class CollectionCards(DevState state)
{
    public const int Categories = 10;
    public const int NotComplete = 1004;

    private readonly object gate = new();
    private int? forcedHit;

    /// <summary>Where the "cards" pushes go; set when the server is composed.</summary>
    public HallHub? Hall { get; set; }

    /// <summary>The collection wheel: one prize per hand category, the better the hand the more.</summary>
    private static (int currency, double amount) Prize(int id) => (3, 1_000.0 * id);

    private static JsonArray PrizeList() => new(Enumerable.Range(1, Categories).Select(t => (JsonNode)new JsonObject
    {
        ["id"] = t,
        ["reward"] = HallConfig.CurrencyList([Prize(t)]),
    }).ToArray());

    /// <summary>"card/config": the collection wheel's prizes and the cards held; being read, their NEW marks go.</summary>
    public ApiResult Config(ApiCall call)
    {
        long userId = call.Me.UserId;
        List<CollectedCard> held;
        lock (gate)
        {
            held = state.Db.Read(c => CollectionStore.Held(c, null, userId));
            if (held.Any(h => h.IsNew)) state.Db.Write((c, t) => CollectionStore.MarkSeen(c, t, userId));
        }
        var got = new JsonArray(held.Select(h => (JsonNode)new JsonObject
        {
            ["type"] = h.Type,
            ["cards"] = JsonNode.Parse(h.CardsJson),
            ["is_new"] = h.IsNew,
        }).ToArray());
        return ApiResult.Ok(new JsonObject { ["config"] = PrizeList(), ["info"] = new JsonObject { ["get_cards"] = got } });
    }

    /// <summary>"card/begin": the collection spin, only with every category held.</summary>
    public ApiResult Begin(ApiCall call)
    {
        long userId = call.Me.UserId;
        lock (gate)
        {
            int count = state.Db.Read(c => CollectionStore.Held(c, null, userId)).Count;
            if (count < Categories) return ApiResult.Fail(NotComplete, "Collect all ten hands before spinning the collection wheel");
            int hit = forcedHit ?? Random.Shared.Next(1, Categories + 1);
            var prize = Prize(hit);
            if (!state.ChangeMoney(userId, [new BalanceStep([prize], BalanceReason.WheelCollection)], (c, t) => { CollectionStore.Clear(c, t, userId); return true; }))
                return ApiResult.Fail(ApiCodes.ServerBusy, "Server busy, please try again");
            forcedHit = null;
            return ApiResult.Ok(new JsonObject
            {
                ["hit"] = hit,
                ["reward"] = HallConfig.CurrencyList([prize]),
                ["info"] = new JsonObject { ["free_time"] = 0, ["next_consume"] = new JsonArray() },
            });
        }
    }

    /// <summary>A finished hand: each player's shown-down hand that reaches a category they do not hold yet fills it.</summary>
    public void OnHandFinished(HandReport report)
    {
        foreach (var line in report.Lines)
        {
            if (line.IsBot || !line.AtShowdown || line.Best.Count != 5) continue;
            int type = (int)line.Category;
            var cards = JsonSerializer.Serialize(line.Best.Select(b => new { b.c, b.n }));
            bool added;
            lock (gate) added = state.Db.Write((c, t) => CollectionStore.Add(c, t, line.UserId, type, cards));
            if (added) Hall?.Push(line.UserId, "cards", new JsonObject { ["type"] = type, ["cards"] = JsonNode.Parse(cards) });
        }
    }

    /// <summary>Test hook: the categories held (each with a hand of that category), replacing the collection.</summary>
    public void SetHeld(long userId, IEnumerable<int> types)
    {
        lock (gate)
        {
            state.Db.Write((c, t) =>
            {
                CollectionStore.Clear(c, t, userId);
                foreach (var type in types.Distinct())
                    CollectionStore.Add(c, t, userId, type, JsonSerializer.Serialize(SampleHand(type).Select(b => new { b.c, b.n })));
                CollectionStore.MarkSeen(c, t, userId);
            });
        }
    }

    /// <summary>Test hook: the sector id the next collection spin lands on.</summary>
    public void ForceNextHit(int sectorId)
    {
        lock (gate) forcedHit = sectorId;
    }

    /// <summary>A hand of each category (the test hook's cards).</summary>
    public static IReadOnlyList<CardInfo> SampleHand(int type) => CardInfo.Parse(type switch
    {
        1 => "2c 5d 9h Js Kc",
        2 => "9c 9d 2h 5s Qc",
        3 => "8c 8d 3h 3s Jc",
        4 => "6c 6d 6h 2s Kc",
        5 => "4c 5d 6h 7s 8c",
        6 => "2h 6h 9h Jh Kh",
        7 => "4c 4d 7h 7s 7c",
        8 => "4c 4d 4h 4s 9c",
        9 => "5s 6s 7s 8s 9s",
        _ => "Td Jd Qd Kd Ad",
    });
}
