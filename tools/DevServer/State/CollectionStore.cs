using Microsoft.Data.Sqlite;

namespace DevServer.State;

/// <summary>One collected hand category: its five cards (JSON) and whether the player has seen it.</summary>
internal sealed record CollectedCard(int Type, string CardsJson, bool IsNew);

/// <summary>The collection cards' table.</summary>
internal static class CollectionStore
{
    public static List<CollectedCard> Held(SqliteConnection c, SqliteTransaction? t, long userId)
    {
        var list = new List<CollectedCard>();
        using var cmd = Database.Command(c, t, "SELECT type, cards, is_new FROM collection_cards WHERE user_id = $u ORDER BY type", ("$u", userId));
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add(new CollectedCard(r.GetInt32(0), r.GetString(1), r.GetInt32(2) != 0));
        return list;
    }

    /// <summary>Keeps the hand as the category's card unless the category is held; true when it was new.</summary>
    public static bool Add(SqliteConnection c, SqliteTransaction t, long userId, int type, string cardsJson) =>
        Database.Exec(c, t, "INSERT OR IGNORE INTO collection_cards (user_id, type, cards, is_new) VALUES ($u, $t, $c, 1)",
            ("$u", userId), ("$t", type), ("$c", cardsJson)) == 1;

    public static void MarkSeen(SqliteConnection c, SqliteTransaction t, long userId) =>
        Database.Exec(c, t, "UPDATE collection_cards SET is_new = 0 WHERE user_id = $u AND is_new = 1", ("$u", userId));

    public static void Clear(SqliteConnection c, SqliteTransaction t, long userId) =>
        Database.Exec(c, t, "DELETE FROM collection_cards WHERE user_id = $u", ("$u", userId));
}
