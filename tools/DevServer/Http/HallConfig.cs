/*
 * Holds the fixed table of rooms and turns it, with the offers and payment methods of
 * ChargeCatalogue, into the JSON tree of the hall configuration. Build walks the table once,
 * writes one object per room, and nests the result under the single game entry. Find looks up a
 * row of the same table, so a lookup and the configuration agree on a room's limits. CurrencyList
 * gives reward lines their JSON form here and for the shop, collection and invitation replies, so
 * changing its keys changes those too.
 */
using System.Text.Json.Nodes;

namespace DevServer.Http;

/// <summary>One configured room: 0 chip room ("BET", whole chips), 1 VIP room ("VIP", money).</summary>
internal sealed record RoomConfig(
    int Id, int RoomType, int GroupId, string GroupName, string Name,
    double SmallBlind, double EnterMin, double EnterMax, double ChangeDealerConsume, double GiftConsume)
{
    public string RoomTypeName => RoomType == 1 ? "VIP" : "BET";
}

/// <summary>The hall configuration: the game, its rooms and the extra settings.</summary>
internal static class HallConfig
{
    public const int TexasGameId = 2;

    /// <summary>
    /// Ids must stay unique, since Find returns the first match. The big blind has no field and
    /// appears only in the name: room 11 has small blind 50, so 100, and its entry minimum of 2,000
    /// is 20 big blinds; VIP rooms ask 50, as 10 / 0.20 in room 21.
    /// </summary>
    public static readonly IReadOnlyList<RoomConfig> Rooms =
    [
        new(11, 0, 1, "Novice", "Novice 50/100", 50, 2_000, 100_000, 100, 200),
        new(12, 0, 1, "Novice", "Novice 100/200", 100, 4_000, 200_000, 200, 400),
        new(13, 0, 2, "Advanced", "Advanced 500/1K", 500, 20_000, 1_000_000, 1_000, 2_000),
        new(14, 0, 3, "Master", "Master 5K/10K", 5_000, 200_000, 10_000_000, 10_000, 20_000),
        new(21, 1, 4, "Bronze", "Bronze 0.10/0.20", 0.10, 10, 200, 0.2, 0.5),
        new(22, 1, 4, "Bronze", "Bronze 0.50/1", 0.50, 50, 1_000, 1, 2),
        new(23, 1, 5, "Gold", "Gold 2/4", 2, 200, 5_000, 4, 8),
    ];

    /// <summary>Amounts given for a phone registration.</summary>
    public static readonly IReadOnlyList<(int currency, double amount)> RegisterReward = [(3, 5_000)];

    public const double CashMin = 20;

    /// <summary>
    /// Null for another game id as well as for an unknown room.
    /// </summary>
    public static RoomConfig? Find(int gameId, int roomId)
        => gameId == TexasGameId ? Rooms.FirstOrDefault(r => r.Id == roomId) : null;

    /// <summary>
    /// Keeps the order given; [(3, 5_000)] becomes one object with currency 3 and amount 5000, and
    /// no items give an empty array.
    /// </summary>
    public static JsonArray CurrencyList(IEnumerable<(int currency, double amount)> items)
        => new(items.Select(i => (JsonNode)new JsonObject { ["currency"] = i.currency, ["amount"] = i.amount }).ToArray());

    /// <summary>The hall configuration; the stakes groups' and rooms' names in the request's language.</summary>
    public static JsonObject Build(bool openVip, string? acceptLanguage = null)
    {
        // Built anew on each call because a JsonNode can have only one parent; a shared array
        // would throw when added to a second tree.
        var rooms = new JsonArray();
        foreach (var r in Rooms)
        {
            rooms.Add(new JsonObject
            {
                ["id"] = r.Id,
                ["room_type"] = r.RoomType,
                ["game_room_group_id"] = r.GroupId,
                ["group_name"] = ServerTexts.For(r.GroupName, acceptLanguage),
                ["type_icon"] = r.RoomType == 1 ? "vip" : "normal",
                ["name"] = ServerTexts.For(r.Name, acceptLanguage),
                ["icon"] = "room_" + r.GroupId,
                ["title"] = ServerTexts.For(r.Name, acceptLanguage),
                ["ext_info"] = new JsonObject
                {
                    ["enter_room_min"] = r.EnterMin,
                    ["enter_room_max"] = r.EnterMax,
                    ["small_blind"] = r.SmallBlind,
                    ["change_dealer_consume"] = r.ChangeDealerConsume,
                    ["use_git_consume"] = r.GiftConsume,
                },
            });
        }
        // VIP rooms are listed even when openVip is false; only the is_open_vip flag changes.
        return new JsonObject
        {
            ["game_list"] = new JsonArray(new JsonObject
            {
                ["id"] = TexasGameId,
                ["icon"] = "texas",
                ["name"] = "Texas Hold'em",
                ["room_config_list"] = rooms,
            }),
            ["charge_method"] = ChargeCatalogue.ChargeMethods(),
            ["charge_config"] = ChargeCatalogue.ChargeConfig(),
            ["charge_activity_config"] = ChargeCatalogue.ActivityConfig(),
            ["ext_config"] = new JsonObject
            {
                ["is_open_vip"] = openVip ? 1 : 0,
                ["cash_min"] = CashMin,
                ["reg_reward"] = CurrencyList(RegisterReward),
            },
        };
    }
}
