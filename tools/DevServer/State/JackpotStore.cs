using Microsoft.Data.Sqlite;

namespace DevServer.State;

/// <summary>One award the jackpot paid.</summary>
internal sealed record JackpotWin(long UserId, int CardType, long Chips, long At);

/// <summary>The jackpot pool and the awards it paid, in the database.</summary>
internal static class JackpotStore
{
    /// <summary>The pool, opened with <paramref name="start"/> chips the first time.</summary>
    public static long Pool(Database db, long start) => db.Write((c, t) =>
    {
        Database.Exec(c, t, "INSERT OR IGNORE INTO jackpot_pool (id, chips) VALUES (1, $start)", ("$start", start));
        return (long)Database.Scalar(c, t, "SELECT chips FROM jackpot_pool WHERE id = 1")!;
    });

    public static void Add(SqliteConnection c, SqliteTransaction t, long chips) =>
        Database.Exec(c, t, "UPDATE jackpot_pool SET chips = chips + $x WHERE id = 1", ("$x", chips));

    /// <summary>Takes an award out of the pool and records it; false (nothing written) when the pool holds less.</summary>
    public static bool Pay(SqliteConnection c, SqliteTransaction t, long userId, int cardType, long chips, long atMs)
    {
        if (Database.Exec(c, t, "UPDATE jackpot_pool SET chips = chips - $x WHERE id = 1 AND chips >= $x", ("$x", chips)) != 1) return false;
        Database.Exec(c, t, "INSERT INTO jackpot_wins (user_id, card_type, chips, at) VALUES ($u, $ct, $x, $at)",
            ("$u", userId), ("$ct", cardType), ("$x", chips), ("$at", atMs));
        return true;
    }

    /// <summary>The largest awards, the newer first among equal ones.</summary>
    public static List<JackpotWin> Biggest(Database db, int count) => db.Read(c =>
    {
        var list = new List<JackpotWin>();
        using var cmd = Database.Command(c, null,
            "SELECT user_id, card_type, chips, at FROM jackpot_wins ORDER BY chips DESC, id DESC LIMIT $n", ("$n", count));
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add(new JackpotWin(r.GetInt64(0), r.GetInt32(1), r.GetInt64(2), r.GetInt64(3)));
        return list;
    });
}
