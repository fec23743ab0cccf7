using Microsoft.Data.Sqlite;

namespace DevServer.State;

/// <summary>The rewarded-video views an account used, per kind, on its last day of watching.</summary>
internal static class AdViewStore
{
    /// <summary>Views of the kind used on <paramref name="day"/> (0 when the last watching was another day).</summary>
    public static int Used(SqliteConnection c, SqliteTransaction? t, long userId, int type, string day) =>
        Convert.ToInt32(Database.Scalar(c, t, "SELECT used FROM ad_views WHERE user_id = $u AND type = $t AND day = $d",
            ("$u", userId), ("$t", type), ("$d", day)) ?? 0L);

    public static void Set(SqliteConnection c, SqliteTransaction t, long userId, int type, string day, int used) =>
        Database.Exec(c, t, "INSERT OR REPLACE INTO ad_views (user_id, type, day, used) VALUES ($u, $t, $d, $n)",
            ("$u", userId), ("$t", type), ("$d", day), ("$n", used));
}
