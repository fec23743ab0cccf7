using System.Globalization;
using Microsoft.Data.Sqlite;

namespace DevServer.State;

/// <summary>A change of an account's three balances: money and bonus in cents, chips whole.</summary>
internal readonly record struct MoneyChange(long MoneyCents, long BonusCents, long Chips)
{
    public bool IsZero => MoneyCents == 0 && BonusCents == 0 && Chips == 0;
    public static long Cents(double amount) => (long)Math.Round(amount * 100, MidpointRounding.AwayFromZero);
}

/// <summary>
/// The balances in the database and their ledger: a balance changes only here, by a delta, with a
/// ledger row in the same transaction, so every balance equals the sum of its ledger rows. Hands are
/// opened when dealt and settled once for all their seats; a hand still open at the next start did
/// not finish and is made void.
/// </summary>
internal static class Ledger
{
    public const string Open = "open";          // a new account's first balances
    public const string Hand = "hand";          // a hand's result for a seat (or what a player left it with)
    public const string Table = "table";        // what changed at a table between hands (tips), settled on leaving
    public const string HandVoid = "hand_void"; // a hand the server stopped in: its bets never left their owners
    public const string Set = "set";            // set by the server's owner (tests, tools)

    /// <summary>Adds the change to the account's balances and writes its ledger row.</summary>
    public static void Apply(SqliteConnection c, SqliteTransaction t, long userId, MoneyChange change, string reason, string? reference, long atMs)
    {
        Database.Exec(c, t, "INSERT INTO ledger (user_id, at, reason, ref, money_cents, bonus_cents, chips) VALUES ($u, $at, $r, $ref, $m, $b, $c)",
            ("$u", userId), ("$at", atMs), ("$r", reason), ("$ref", reference), ("$m", change.MoneyCents), ("$b", change.BonusCents), ("$c", change.Chips));
        int n = Database.Exec(c, t, "UPDATE accounts SET money_cents = money_cents + $m, bonus_cents = bonus_cents + $b, chips = chips + $c WHERE user_id = $u",
            ("$u", userId), ("$m", change.MoneyCents), ("$b", change.BonusCents), ("$c", change.Chips));
        if (n != 1) throw new InvalidOperationException($"no account {userId} to change");
    }

    /// <summary>Records a dealt hand and its players' stacks. Nothing is paid.</summary>
    public static void OpenHand(SqliteConnection c, SqliteTransaction t, string handId, string roomType, IEnumerable<(long UserId, long Stake)> seats, long atMs)
    {
        Database.Exec(c, t, "INSERT INTO hands (hand_id, room_type, state, opened_at) VALUES ($h, $rt, 'open', $at)",
            ("$h", handId), ("$rt", roomType), ("$at", atMs));
        foreach (var (user, stake) in seats)
            Database.Exec(c, t, "INSERT INTO hand_seats (hand_id, user_id, stake) VALUES ($h, $u, $s)", ("$h", handId), ("$u", user), ("$s", stake));
    }

    /// <summary>Settles an open hand for all its seats still at the table; false (nothing written) when the
    /// hand is not open, so no hand is ever settled twice.</summary>
    public static bool SettleHand(SqliteConnection c, SqliteTransaction t, string handId, IEnumerable<(long UserId, MoneyChange Change)> nets, long atMs)
    {
        if (Database.Exec(c, t, "UPDATE hands SET state = 'settled', closed_at = $at WHERE hand_id = $h AND state = 'open'", ("$h", handId), ("$at", atMs)) != 1)
            return false;
        foreach (var (user, change) in nets)
        {
            if (Database.Exec(c, t, "UPDATE hand_seats SET settled = 1 WHERE hand_id = $h AND user_id = $u AND settled = 0", ("$h", handId), ("$u", user)) != 1)
                throw new InvalidOperationException($"hand {handId}: user {user} has no open seat in it");
            if (!change.IsZero) Apply(c, t, user, change, Hand, handId, atMs);
        }
        return true;
    }

    /// <summary>A player left a running hand: their seat of it is settled now.</summary>
    public static void SettleLeaver(SqliteConnection c, SqliteTransaction t, string handId, long userId, MoneyChange change, long atMs)
    {
        Database.Exec(c, t, "UPDATE hand_seats SET settled = 1 WHERE hand_id = $h AND user_id = $u", ("$h", handId), ("$u", userId));
        if (!change.IsZero) Apply(c, t, userId, change, Hand, handId, atMs);
    }

    /// <summary>Makes every hand still open void: each unsettled seat gets a ledger row saying so. A hand's
    /// bets are paid only by its settlement, so the balances already hold what the players had before it.
    /// Returns the hands made void.</summary>
    public static int VoidOpenHands(SqliteConnection c, SqliteTransaction t, long atMs)
    {
        var open = new List<string>();
        using (var cmd = Database.Command(c, t, "SELECT hand_id FROM hands WHERE state = 'open'"))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) open.Add(r.GetString(0));
        foreach (var hand in open)
        {
            Database.Exec(c, t, """
                INSERT INTO ledger (user_id, at, reason, ref) SELECT user_id, $at, $r, hand_id FROM hand_seats
                WHERE hand_id = $h AND settled = 0 AND user_id IN (SELECT user_id FROM accounts)
                """, ("$h", hand), ("$at", atMs), ("$r", HandVoid));
            Database.Exec(c, t, "UPDATE hand_seats SET settled = 1 WHERE hand_id = $h", ("$h", hand));
            Database.Exec(c, t, "UPDATE hands SET state = 'void', closed_at = $at WHERE hand_id = $h", ("$h", hand), ("$at", atMs));
        }
        return open.Count;
    }

    /// <summary>What does not add up: accounts whose balances differ from their ledger's sums, hands with more
    /// than one result row for a seat. Empty when all is well.</summary>
    public static List<string> Audit(SqliteConnection c)
    {
        var problems = new List<string>();
        using (var cmd = Database.Command(c, null, """
            SELECT a.user_id, a.money_cents, a.bonus_cents, a.chips,
                   COALESCE(SUM(l.money_cents), 0), COALESCE(SUM(l.bonus_cents), 0), COALESCE(SUM(l.chips), 0)
            FROM accounts a LEFT JOIN ledger l ON l.user_id = a.user_id GROUP BY a.user_id
            HAVING a.money_cents != COALESCE(SUM(l.money_cents), 0) OR a.bonus_cents != COALESCE(SUM(l.bonus_cents), 0)
                OR a.chips != COALESCE(SUM(l.chips), 0)
            """))
        using (var r = cmd.ExecuteReader())
            while (r.Read())
                problems.Add(string.Create(CultureInfo.InvariantCulture,
                    $"user {r.GetInt64(0)}: balances {r.GetInt64(1)}/{r.GetInt64(2)}/{r.GetInt64(3)}, ledger {r.GetInt64(4)}/{r.GetInt64(5)}/{r.GetInt64(6)}"));
        using (var cmd = Database.Command(c, null, $"SELECT ref, user_id, COUNT(*) FROM ledger WHERE reason IN ('{Hand}', '{HandVoid}') GROUP BY ref, user_id HAVING COUNT(*) > 1"))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) problems.Add($"hand {r.GetString(0)}: user {r.GetInt64(1)} settled {r.GetInt64(2)} times");
        return problems;
    }
}
