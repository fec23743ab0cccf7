using Microsoft.Data.Sqlite;

namespace DevServer.State;

/// <summary>An account's lucky wheel on a day: free spins left and paid spins made.</summary>
internal sealed record WheelDay(string Day, int FreeLeft, int PaidToday);

/// <summary>The lucky wheel's table.</summary>
internal static class WheelStore
{
    public static WheelDay? Get(SqliteConnection c, SqliteTransaction? t, long userId)
    {
        using var cmd = Database.Command(c, t, "SELECT day, free_left, paid_today FROM wheel WHERE user_id = $u", ("$u", userId));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new WheelDay(r.GetString(0), r.GetInt32(1), r.GetInt32(2)) : null;
    }

    public static void Set(SqliteConnection c, SqliteTransaction t, long userId, WheelDay w) =>
        Database.Exec(c, t, "INSERT OR REPLACE INTO wheel (user_id, day, free_left, paid_today) VALUES ($u, $d, $f, $p)",
            ("$u", userId), ("$d", w.Day), ("$f", w.FreeLeft), ("$p", w.PaidToday));
}
