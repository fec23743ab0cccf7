/*
 * Maps rows of the accounts table to Account objects and back, with one column list driving the
 * SELECT, the INSERT and the UPDATE. DevState calls LoadAll and NextUserId once at start and
 * serves lookups from memory afterwards. Later changes come through Insert, AddGuest and Save
 * inside a transaction the caller owns, so they commit or roll back with the caller's other rows.
 * Insert and Save leave the balance columns alone.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace DevServer.State;

/// <summary>Accounts, the devices' guests, phones, password hashes and token hashes in the database.
/// Balances are read here but change only through <see cref="Ledger"/>.</summary>
internal static class AccountStore
{
    /// <summary>
    /// A new column needs three matching edits: its name here, its read at the same position in
    /// LoadAll, and a "$name" entry in Args. The text is also split at commas, so it can hold only
    /// plain column names.
    /// </summary>
    const string Columns = """
        udid, phone, country, password_hash, password_salt, name, head_index, set_name_time, create_time, invite_code,
        invite_user_id, is_organic, is_available, white, have_charge, charge_guide_step, first_charge, logged_in_before,
        last_login_day, token_hash, hall_token_hash
        """;

    /// <summary>Every account (with its balances) and the guest account of each device.</summary>
    public static (List<Account> Accounts, List<(string Udid, long UserId)> Guests) LoadAll(SqliteConnection c)
    {
        var accounts = new List<Account>();
        using (var cmd = Database.Command(c, null, $"SELECT user_id, {Columns}, money_cents, bonus_cents, chips FROM accounts"))
        using (var r = cmd.ExecuteReader())
        {
            while (r.Read())
            {
                // Restarts for each row and is shared with the two local functions. Initializers
                // run in written order, so they must follow the SELECT: user_id is 0, the listed
                // columns are 1 to 21, the balances 22 to 24.
                int i = 0;
                // Steps on even for NULL; otherwise every later column would be read one place
                // off.
                byte[]? Blob() { var v = r.IsDBNull(i) ? null : (byte[])r[i]; i++; return v; }
                string? Text() { var v = r.IsDBNull(i) ? null : r.GetString(i); i++; return v; }
                // Balances are stored as whole cents, so 12345 loads as 123.45.
                var a = new Account
                {
                    UserId = r.GetInt64(i++), Udid = r.GetString(i++), Phone = Text(), Country = r.GetString(i++),
                    PasswordHash = Blob(), PasswordSalt = Blob(), Name = r.GetString(i++), HeadIndex = r.GetInt32(i++),
                    SetNameTime = r.GetInt64(i++), CreateTime = r.GetInt64(i++), InviteCode = r.GetString(i++),
                    InviteUserId = r.GetInt32(i++), IsOrganic = r.GetInt32(i++), IsAvailable = r.GetInt32(i++) != 0,
                    White = r.GetInt32(i++), HaveCharge = r.GetInt32(i++), ChargeGuideStep = r.GetInt32(i++),
                    FirstCharge = r.GetInt32(i++), LoggedInBefore = r.GetInt32(i++) != 0,
                    LastLoginDay = Text() is { } day ? DateOnly.ParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture) : default,
                    TokenHash = Blob(), HallTokenHash = Blob(),
                    Money = r.GetInt64(i++) / 100.0, Bonus = r.GetInt64(i++) / 100.0, Chips = r.GetInt64(i++),
                };
                accounts.Add(a);
            }
        }
        // Guests have their own table because accounts.udid does not identify one: a phone account
        // opened on the same device carries the same udid.
        var guests = new List<(string, long)>();
        using (var cmd = Database.Command(c, null, "SELECT udid, user_id FROM guests"))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) guests.Add((r.GetString(0), r.GetInt64(1)));
        return (accounts, guests);
    }

    /// <summary>The next free user id: one above the highest, from 100001.</summary>
    public static long NextUserId(SqliteConnection c) =>
        Math.Max(100_001, Convert.ToInt64(Database.Scalar(c, null, "SELECT COALESCE(MAX(user_id), 0) + 1 FROM accounts"), CultureInfo.InvariantCulture));

    /// <summary>A new account with no money yet (its first balances come as a ledger row).</summary>
    public static void Insert(SqliteConnection c, SqliteTransaction t, Account a)
    {
        Database.Exec(c, t, $"INSERT INTO accounts (user_id, {Columns}) VALUES ($id, {Values})", Args(a));
    }

    public static void AddGuest(SqliteConnection c, SqliteTransaction t, string udid, long userId) =>
        Database.Exec(c, t, "INSERT INTO guests (udid, user_id) VALUES ($d, $u)", ("$d", udid), ("$u", userId));

    /// <summary>Writes everything of the account but its balances.</summary>
    public static void Save(SqliteConnection c, SqliteTransaction t, Account a)
    {
        var set = string.Join(", ", Names.Select(n => $"{n} = ${n}"));
        // Save writes all listed columns from memory, so a flag changed by direct SQL, as in
        // ChargeStore.MarkCharged, must reach the Account too or the next Save reverts it.
        // Throwing here rolls back the caller's transaction.
        if (Database.Exec(c, t, $"UPDATE accounts SET {set} WHERE user_id = $id", Args(a)) != 1)
            throw new InvalidOperationException($"no account {a.UserId} to save");
    }

    /// <summary>Forgets every stored token (as tests ask: a server that lost its logins).</summary>
    public static void ForgetTokens(SqliteConnection c, SqliteTransaction t) =>
        Database.Exec(c, t, "UPDATE accounts SET token_hash = NULL, hall_token_hash = NULL");

    /// <summary>
    /// Must stay above Values, since static fields initialize in written order.
    /// </summary>
    static readonly string[] Names = Columns.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
    static readonly string Values = string.Join(", ", Names.Select(n => "$" + n));

    /// <summary>
    /// Serves both INSERT and UPDATE. An unset login day is stored as NULL, which LoadAll turns
    /// back into the default.
    /// </summary>
    static (string, object?)[] Args(Account a) =>
    [
        ("$id", a.UserId), ("$udid", a.Udid), ("$phone", a.Phone), ("$country", a.Country), ("$password_hash", a.PasswordHash),
        ("$password_salt", a.PasswordSalt), ("$name", a.Name), ("$head_index", a.HeadIndex), ("$set_name_time", a.SetNameTime),
        ("$create_time", a.CreateTime), ("$invite_code", a.InviteCode), ("$invite_user_id", a.InviteUserId),
        ("$is_organic", a.IsOrganic), ("$is_available", a.IsAvailable ? 1 : 0), ("$white", a.White),
        ("$have_charge", a.HaveCharge), ("$charge_guide_step", a.ChargeGuideStep), ("$first_charge", a.FirstCharge),
        ("$logged_in_before", a.LoggedInBefore ? 1 : 0),
        ("$last_login_day", a.LastLoginDay == default ? null : a.LastLoginDay.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)),
        ("$token_hash", a.TokenHash), ("$hall_token_hash", a.HallTokenHash),
    ];
}
