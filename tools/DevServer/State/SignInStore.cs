using System.Globalization;
using Microsoft.Data.Sqlite;

namespace DevServer.State;

/// <summary>Where an account stands in the seven-day sign-in cycle on a given day.</summary>
internal readonly record struct SignInDay(bool SignedToday, int Day);

/// <summary>The accounts' sign-in days in the database. The cycle goes on by one day per sign
/// (day 7 is followed by day 1 again); a day without a sign does not break it.</summary>
internal static class SignInStore
{
    public const int CycleDays = 7;

    private static string Text(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Today's position: the day signed today, or the day that can be signed now.</summary>
    public static SignInDay On(Database db, long userId, DateOnly today) => db.Read(c =>
    {
        using var cmd = Database.Command(c, null, "SELECT streak, last_day FROM sign_in WHERE user_id = $u", ("$u", userId));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return new SignInDay(false, 1);
        int streak = r.GetInt32(0);
        return r.GetString(1) == Text(today) ? new SignInDay(true, streak) : new SignInDay(false, streak % CycleDays + 1);
    });

    /// <summary>Signs <paramref name="day"/> today; false (nothing written) when today was signed already.</summary>
    public static bool Sign(SqliteConnection c, SqliteTransaction t, long userId, int day, DateOnly today) =>
        Database.Exec(c, t, """
            INSERT INTO sign_in (user_id, streak, last_day) VALUES ($u, $d, $today)
            ON CONFLICT (user_id) DO UPDATE SET streak = $d, last_day = $today WHERE last_day <> $today
            """, ("$u", userId), ("$d", day), ("$today", Text(today))) == 1;
}
