using Microsoft.Data.Sqlite;

namespace DevServer.State;

/// <summary>One order of the shop.</summary>
internal sealed record ChargeOrder(string OrderId, long UserId, int ChargeId, string Method, long AmountCents,
    string State, string Step, int Queries, long CreatedAt)
{
    public const string Open = "open", Paid = "paid", Failed = "failed";
}

/// <summary>The shop's orders in the database. An order is paid or failed once (the state changes only
/// from open); paying it changes money only together with its ledger row (see Charges.Pay).</summary>
internal static class ChargeStore
{
    public static void Insert(SqliteConnection c, SqliteTransaction t, ChargeOrder o) =>
        Database.Exec(c, t, """
            INSERT INTO charge_orders (order_id, user_id, charge_id, method, amount_cents, state, step, queries, created_at)
            VALUES ($o, $u, $c, $m, $a, $s, $st, 0, $at)
            """, ("$o", o.OrderId), ("$u", o.UserId), ("$c", o.ChargeId), ("$m", o.Method), ("$a", o.AmountCents), ("$s", o.State),
            ("$st", o.Step), ("$at", o.CreatedAt));

    public static ChargeOrder? Find(Database db, string orderId) => db.Read(c =>
    {
        using var cmd = Database.Command(c, null,
            "SELECT order_id, user_id, charge_id, method, amount_cents, state, step, queries, created_at FROM charge_orders WHERE order_id = $o",
            ("$o", orderId));
        using var r = cmd.ExecuteReader();
        return r.Read()
            ? new ChargeOrder(r.GetString(0), r.GetInt64(1), r.GetInt32(2), r.GetString(3), r.GetInt64(4), r.GetString(5), r.GetString(6), r.GetInt32(7), r.GetInt64(8))
            : null;
    });

    /// <summary>Counts one more query of the order; answers the count.</summary>
    public static int CountQuery(Database db, string orderId) => db.Write((c, t) =>
    {
        Database.Exec(c, t, "UPDATE charge_orders SET queries = queries + 1 WHERE order_id = $o", ("$o", orderId));
        return Convert.ToInt32(Database.Scalar(c, t, "SELECT queries FROM charge_orders WHERE order_id = $o", ("$o", orderId)), System.Globalization.CultureInfo.InvariantCulture);
    });

    public static void SetStep(Database db, string orderId, string step) =>
        db.Write((c, t) => Database.Exec(c, t, "UPDATE charge_orders SET step = $s WHERE order_id = $o AND state = 'open'", ("$o", orderId), ("$s", step)));

    /// <summary>Closes an open order as paid or failed; false when it was not open.</summary>
    public static bool Close(SqliteConnection c, SqliteTransaction t, string orderId, string state, long atMs) =>
        Database.Exec(c, t, "UPDATE charge_orders SET state = $s, closed_at = $at WHERE order_id = $o AND state = 'open'",
            ("$o", orderId), ("$s", state), ("$at", atMs)) == 1;

    public static bool Fail(Database db, string orderId, long atMs) => db.Write((c, t) => Close(c, t, orderId, ChargeOrder.Failed, atMs));

    /// <summary>The account has bought: its purchase flags, and the guide's first step when it had not begun.</summary>
    public static void MarkCharged(SqliteConnection c, SqliteTransaction t, long userId) =>
        Database.Exec(c, t, """
            UPDATE accounts SET have_charge = 1, first_charge = 1,
                charge_guide_step = CASE WHEN charge_guide_step = 0 THEN 1 ELSE charge_guide_step END
            WHERE user_id = $u
            """, ("$u", userId));
}
