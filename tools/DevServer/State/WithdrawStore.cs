using Microsoft.Data.Sqlite;

namespace DevServer.State;

/// <summary>States of a cash-out request, as the history shows them.</summary>
internal static class WithdrawStatus
{
    public const int Pending = 1;
    public const int Paid = 11;
    public const int Refused = 13;
}

/// <summary>One cash-out request (amounts in cents of the payout currency; the VIP money it took in cents).</summary>
internal sealed record Withdrawal(long Id, long UserId, long AmountCents, long NetCents, long MoneyCents, int Status, long CreateTime);

/// <summary>The payee of a cash-out.</summary>
internal sealed record Payee(string Name, string Cpf, string PixType, string Account);

/// <summary>The cash-out requests and the VIP wagering of each account, in the database.</summary>
internal static class WithdrawStore
{
    private const string Columns = "id, user_id, amount_cents, net_cents, money_cents, status, create_time";

    /// <summary>A new pending request; its id.</summary>
    public static long Insert(SqliteConnection c, SqliteTransaction t, long userId, long amountCents, long netCents, long moneyCents, Payee payee, long createTime)
    {
        Database.Exec(c, t, """
            INSERT INTO withdrawals (user_id, amount_cents, net_cents, money_cents, name, cpf, pix_type, account, status, create_time)
            VALUES ($u, $a, $n, $m, $name, $cpf, $pix, $acc, $s, $at)
            """, ("$u", userId), ("$a", amountCents), ("$n", netCents), ("$m", moneyCents), ("$name", payee.Name), ("$cpf", payee.Cpf),
            ("$pix", payee.PixType), ("$acc", payee.Account), ("$s", WithdrawStatus.Pending), ("$at", createTime));
        return Convert.ToInt64(Database.Scalar(c, t, "SELECT last_insert_rowid()"), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The user's requests, the newest first.</summary>
    public static List<Withdrawal> List(SqliteConnection c, long userId)
    {
        var list = new List<Withdrawal>();
        using var cmd = Database.Command(c, null, $"SELECT {Columns} FROM withdrawals WHERE user_id = $u ORDER BY id DESC", ("$u", userId));
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add(Read(r));
        return list;
    }

    public static Withdrawal? Get(SqliteConnection c, SqliteTransaction? t, long id)
    {
        using var cmd = Database.Command(c, t, $"SELECT {Columns} FROM withdrawals WHERE id = $id", ("$id", id));
        using var r = cmd.ExecuteReader();
        return r.Read() ? Read(r) : null;
    }

    /// <summary>Closes a pending request as paid or refused; false when it is not pending.</summary>
    public static bool Close(SqliteConnection c, SqliteTransaction t, long id, int status, long at) =>
        Database.Exec(c, t, "UPDATE withdrawals SET status = $s, closed_time = $at WHERE id = $id AND status = $p",
            ("$s", status), ("$at", at), ("$id", id), ("$p", WithdrawStatus.Pending)) == 1;

    private static Withdrawal Read(SqliteDataReader r) =>
        new(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4), r.GetInt32(5), r.GetInt64(6));

    /// <summary>VIP money the account has wagered, in cents.</summary>
    public static long Water(SqliteConnection c, SqliteTransaction? t, long userId) =>
        Convert.ToInt64(Database.Scalar(c, t, "SELECT COALESCE((SELECT cents FROM vip_water WHERE user_id = $u), 0)", ("$u", userId)),
            System.Globalization.CultureInfo.InvariantCulture);

    public static void AddWater(SqliteConnection c, SqliteTransaction t, long userId, long cents) =>
        Database.Exec(c, t, "INSERT INTO vip_water (user_id, cents) VALUES ($u, $c) ON CONFLICT(user_id) DO UPDATE SET cents = cents + $c",
            ("$u", userId), ("$c", cents));

    public static void SetWater(SqliteConnection c, SqliteTransaction t, long userId, long cents) =>
        Database.Exec(c, t, "INSERT INTO vip_water (user_id, cents) VALUES ($u, $c) ON CONFLICT(user_id) DO UPDATE SET cents = $c",
            ("$u", userId), ("$c", cents));
}
