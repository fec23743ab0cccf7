/*
 * Checks how DevState.ChangeMoney applies balance steps to one guest's account, on a database in
 * memory. The constructor brings the guest to 10 money, 1 bonus and 100 chips, adds a claims table
 * to stand for a feature's own rows, then records BalanceChanged events in a list. One test lets a
 * change through and compares account, claim, ledger and pushes; the other refuses changes in four
 * ways and expects nothing to have moved.
 */
using DevServer.State;

namespace DevServer.Tests.State;

/// <summary>The one way a feature changes money: its steps, its own rows, the ledger and the pushes together.</summary>
public sealed class MoneyChangeTests : IAsyncDisposable
{
    private readonly Database db = Database.Open(Database.Memory);
    private readonly DevState state;
    private readonly Account me;
    private readonly List<(int reason, (double, double, long)? balances)> pushes = new();

    public MoneyChangeTests()
    {
        state = new DevState(DevServerOptions.Load(useEnvironment: false), db);
        me = state.GuestLogin("dev-" + Guid.NewGuid().ToString("N"));
        state.SetBalance(me.UserId, 10, 1, 100, reason: 0);
        db.Write((c, t) => Database.Exec(c, t, "CREATE TABLE claims (id INTEGER)"));
        // Subscribed after SetBalance, so the starting balances are not in the list and a test can
        // expect it to be empty.
        state.BalanceChanged += (id, reason, b) => { if (id == me.UserId) pushes.Add((reason, b)); };
    }

    public async ValueTask DisposeAsync() => await db.DisposeAsync();

    private long Claims() => db.Read(c => (long)Database.Scalar(c, null, "SELECT COUNT(*) FROM claims")!);

    /// <summary>
    /// Leaves out the 'set' and 'open' rows that the setup writes. An empty ref still takes its
    /// place, hence the two spaces in "table  0 0 -40".
    /// </summary>
    private List<string> Ledger() => db.Read(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"SELECT reason, IFNULL(ref, ''), money_cents, bonus_cents, chips FROM ledger WHERE user_id = {me.UserId} AND reason NOT IN ('set', 'open') ORDER BY id";
        using var r = cmd.ExecuteReader();
        var rows = new List<string>();
        while (r.Read()) rows.Add($"{r.GetString(0)} {r.GetString(1)} {r.GetInt64(2)} {r.GetInt64(3)} {r.GetInt64(4)}".Trim());
        return rows;
    });

    private bool Claim(Microsoft.Data.Sqlite.SqliteConnection c, Microsoft.Data.Sqlite.SqliteTransaction t)
    {
        Database.Exec(c, t, "INSERT INTO claims (id) VALUES (1)");
        return true;
    }

    [Fact]
    public void StepsAndTheClaimCommitTogetherARowAndAPushEachWithItsOwnBalances()
    {
        bool after = false;
        // Currency 1 is money, 2 bonus, 3 chips: from 10, 1 and 100 the steps lead to 60 chips,
        // then 10.25 money and 3 bonus, then no change.
        Assert.True(state.ChangeMoney(me.UserId,
            [new BalanceStep([(3, -40)], BalanceReason.Table), new BalanceStep([(1, 0.25), (2, 2)], BalanceReason.Charge, Reference: "order-1"),
             new BalanceStep([(3, 0)], BalanceReason.Video)],
            Claim, a => after = a.Chips == 60));
        Assert.True(after, "the account in memory is updated before `after` runs");
        Assert.Equal((10.25, 3.0, 60L), state.Balances(me.UserId));
        Assert.Equal(1, Claims());
        Assert.Equal(["table  0 0 -40", "charge order-1 25 200 0"], Ledger()); // a step that changes nothing has no row
        Assert.Equal([(BalanceReason.Table, (10.0, 1.0, 60L)), (BalanceReason.Charge, (10.25, 3.0, 60L)), (BalanceReason.Video, (10.25, 3.0, 60L))],
            pushes.Select(p => (p.reason, p.balances!.Value)).ToList());
    }

    [Fact]
    public void ARefusedClaimOrAStepBelowZeroWritesNothingAndTellsNothing()
    {
        Assert.False(state.ChangeMoney(me.UserId, [new BalanceStep([(3, 5)], BalanceReason.Video)], (_, _) => false));
        // 10.00 less 10.01 falls below zero, so the 5 chips of the first step, possible alone,
        // must not stay either.
        Assert.False(state.ChangeMoney(me.UserId, [new BalanceStep([(3, 5)], BalanceReason.Video), new BalanceStep([(1, -10.01)], 40, "withdraw")], Claim));
        // The claim row is inserted before null refuses the change (10 is less than 20), so
        // Claims() is 0 afterwards only when that insert is rolled back.
        Assert.False(state.ChangeMoney(me.UserId, (c, t, a) => { Claim(c, t); return a.Money < 20 ? null : []; }));
        Assert.False(state.ChangeMoney(987_654_321, [new BalanceStep([(3, 5)], BalanceReason.Video)]));
        Assert.Equal((10.0, 1.0, 100L), state.Balances(me.UserId));
        Assert.Equal(0, Claims());
        Assert.Empty(Ledger());
        Assert.Empty(pushes);

        // The form that sees the account: a take within the balance passes, with its own ledger reason.
        Assert.True(state.ChangeMoney(me.UserId, (c, t, a) => a.Money >= 10 ? [new BalanceStep([(1, -10)], 40, "withdraw", "withdraw:7")] : null));
        Assert.Equal(["withdraw withdraw:7 -1000 0 0"], Ledger());
        Assert.Equal((0.0, 1.0, 100L), state.Balances(me.UserId));
    }
}
