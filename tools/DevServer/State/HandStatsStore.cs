/*
 * Loads the hand statistics of all accounts into a dictionary and writes them back one row at a
 * time. LoadAll reads with no transaction, while Save works in the caller's, so its row lasts only
 * if that caller commits.
 */
using Microsoft.Data.Sqlite;

namespace DevServer.State;

/// <summary>An account's statistics in one room kind ("BET" or "VIP").</summary>
internal sealed record HandStats(int GameTotal, int Victories, double MaxPot, int CardType, long BestScore, string BestHand)
{
    /// <summary>
    /// BestHand holds the text of an empty JSON array, not null.
    /// </summary>
    public static readonly HandStats None = new(0, 0, 0, 0, 0, "[]");
}

/// <summary>The profile's hand statistics in the database, one row per account and room kind.</summary>
internal static class HandStatsStore
{
    public static Dictionary<(long UserId, string RoomType), HandStats> LoadAll(SqliteConnection c)
    {
        // Accounts without a row get no entry, so lookups must allow for a missing key.
        var all = new Dictionary<(long, string), HandStats>();
        // The reader below takes columns by position, so keep this order in step with it.
        using var cmd = Database.Command(c, null,
            "SELECT user_id, room_type, game_total, victories, max_pot, card_type, best_score, best_hand FROM hand_stats");
        using var r = cmd.ExecuteReader();
        while (r.Read())
            all[(r.GetInt64(0), r.GetString(1))] = new HandStats(r.GetInt32(2), r.GetInt32(3), r.GetDouble(4), r.GetInt32(5), r.GetInt64(6), r.GetString(7));
        return all;
    }

    /// <summary>
    /// Overwrites rather than adds: saving GameTotal 5 over a stored 3 leaves 5, so pass full
    /// totals.
    /// </summary>
    public static void Save(SqliteConnection c, SqliteTransaction t, long userId, string roomType, HandStats s) =>
        Database.Exec(c, t, """
            INSERT INTO hand_stats (user_id, room_type, game_total, victories, max_pot, card_type, best_score, best_hand)
            VALUES ($u, $room, $total, $wins, $pot, $type, $score, $hand)
            ON CONFLICT (user_id, room_type) DO UPDATE SET game_total = $total, victories = $wins, max_pot = $pot,
                card_type = $type, best_score = $score, best_hand = $hand
            """, ("$u", userId), ("$room", roomType), ("$total", s.GameTotal), ("$wins", s.Victories), ("$pot", s.MaxPot),
            ("$type", s.CardType), ("$score", s.BestScore), ("$hand", s.BestHand));
}
