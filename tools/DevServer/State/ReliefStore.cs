using System.Globalization;
using Microsoft.Data.Sqlite;

namespace DevServer.State;

/// <summary>The reliefs each account received, per day, in the database.</summary>
internal static class ReliefStore
{
    public static int Received(Database db, long userId, string day) => db.Read(c =>
        Convert.ToInt32(Database.Scalar(c, null, "SELECT COALESCE(MAX(count), 0) FROM relief_claims WHERE user_id = $u AND day = $d",
            ("$u", userId), ("$d", day)) ?? 0, CultureInfo.InvariantCulture));

    /// <summary>Counts one more relief of the day; false (nothing written) when the day's are used up.</summary>
    public static bool Take(SqliteConnection c, SqliteTransaction t, long userId, string day, int perDay) =>
        Database.Exec(c, t, """
            INSERT INTO relief_claims (user_id, day, count) SELECT $u, $d, 1 WHERE $max > 0
            ON CONFLICT (user_id, day) DO UPDATE SET count = count + 1 WHERE count < $max
            """, ("$u", userId), ("$d", day), ("$max", perDay)) == 1;
}
