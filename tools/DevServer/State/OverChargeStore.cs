using Microsoft.Data.Sqlite;

namespace DevServer.State;

/// <summary>The last day each account received the first purchase's daily bonus, in the database.</summary>
internal static class OverChargeStore
{
    public static bool ClaimedOn(Database db, long userId, string day) => db.Read(c =>
        Database.Scalar(c, null, "SELECT 1 FROM over_charge_claims WHERE user_id = $u AND last_day = $d", ("$u", userId), ("$d", day)) != null);

    /// <summary>Records the day's claim; false (nothing written) when it was already received that day.</summary>
    public static bool Claim(SqliteConnection c, SqliteTransaction t, long userId, string day) =>
        Database.Exec(c, t, """
            INSERT INTO over_charge_claims (user_id, last_day) VALUES ($u, $d)
            ON CONFLICT (user_id) DO UPDATE SET last_day = $d WHERE last_day <> $d
            """, ("$u", userId), ("$d", day)) == 1;
}
