using Microsoft.Data.Sqlite;

namespace DevServer.State;

/// <summary>An inviter's friends counted so far and rewards claimed.</summary>
internal readonly record struct InviteCount(int Friends, int Claimed)
{
    /// <summary>Friends counted toward the next reward.</summary>
    public int TowardNext(int need) => Math.Max(0, Friends - Claimed * need);
    public bool Ready(int need) => TowardNext(need) >= need;
}

/// <summary>The invitations in the database, one row per inviter.</summary>
internal static class InviteStore
{
    public static InviteCount Get(SqliteConnection c, SqliteTransaction? t, long userId)
    {
        using var cmd = Database.Command(c, t, "SELECT friends, claimed FROM invites WHERE user_id = $u", ("$u", userId));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new InviteCount(r.GetInt32(0), r.GetInt32(1)) : default;
    }

    public static void AddFriend(SqliteConnection c, SqliteTransaction t, long inviterId) =>
        Database.Exec(c, t, "INSERT INTO invites (user_id, friends) VALUES ($u, 1) ON CONFLICT(user_id) DO UPDATE SET friends = friends + 1",
            ("$u", inviterId));

    /// <summary>Marks one reward claimed when enough friends are counted for it; false when none is ready.</summary>
    public static bool Claim(SqliteConnection c, SqliteTransaction t, long userId, int need) =>
        Database.Exec(c, t, "UPDATE invites SET claimed = claimed + 1 WHERE user_id = $u AND friends - claimed * $n >= $n",
            ("$u", userId), ("$n", need)) == 1;
}
