/*
 * Keeps SMS verification codes and the times they were sent in the database. LoadAll reads both
 * tables into memory, while Issue, Save and Remove write inside the caller's transaction, so their
 * changes last only if it commits. An SmsTicket can change in memory, but the change reaches its
 * row only through Save. The phone is the key of sms_tickets, so a phone has at most one ticket,
 * whereas sms_sends gets a row for each send. Times are stored as Unix milliseconds, which drops
 * any finer part and the offset.
 */
using Microsoft.Data.Sqlite;

namespace DevServer.State;

/// <summary>A verification code sent to a phone, for one purpose (1 login, 2 registration, 3 reset).</summary>
internal sealed class SmsTicket(string phone, int type, string code, DateTimeOffset issuedAt, string? deviceUdid)
{
    public string Phone { get; } = phone;
    public int Type { get; } = type;
    public string Code { get; } = code;
    public DateTimeOffset IssuedAt { get; } = issuedAt;
    public string? DeviceUdid { get; set; } = deviceUdid;
    /// <summary>
    /// Goes back to 0 in the database with each new code, because Issue writes 0 there and not this
    /// value.
    /// </summary>
    public int WrongTries { get; set; }
    /// <summary>
    /// Has no column of its own: a verified_at that is not NULL stands for true, so Save and
    /// LoadAll derive one from the other.
    /// </summary>
    public bool Verified { get; set; }
    /// <summary>
    /// Holds a real time only while Verified is true. Set both before Save, which would otherwise
    /// store the default date of year 1 as the time of verification.
    /// </summary>
    public DateTimeOffset VerifiedAt { get; set; }
}

/// <summary>The SMS tickets and the record of codes sent (for the hourly limit) in the database.</summary>
internal static class SmsStore
{
    /// <summary>
    /// Tickets come in no set order, sends oldest first. Empty tables give empty lists, not null.
    /// </summary>
    public static (List<SmsTicket> Tickets, List<(string Phone, DateTimeOffset At)> Sends) LoadAll(SqliteConnection c)
    {
        var tickets = new List<SmsTicket>();
        using (var cmd = Database.Command(c, null, "SELECT phone, type, code, issued_at, device_udid, wrong_tries, verified_at FROM sms_tickets"))
        using (var r = cmd.ExecuteReader())
        {
            while (r.Read())
            {
                // Columns are read by position, so the indexes here must follow the order of the
                // SELECT list. A NULL device_udid has to be tested first, since GetString throws
                // on NULL.
                var t = new SmsTicket(r.GetString(0), r.GetInt32(1), r.GetString(2), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(3)),
                    r.IsDBNull(4) ? null : r.GetString(4)) { WrongTries = r.GetInt32(5) };
                // A NULL verified_at leaves the ticket unverified, with VerifiedAt at its default.
                if (!r.IsDBNull(6)) { t.Verified = true; t.VerifiedAt = DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(6)); }
                tickets.Add(t);
            }
        }
        var sends = new List<(string, DateTimeOffset)>();
        using (var cmd = Database.Command(c, null, "SELECT phone, at FROM sms_sends ORDER BY at"))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) sends.Add((r.GetString(0), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(1))));
        return (tickets, sends);
    }

    /// <summary>A new code replaces the phone's ticket; the send is recorded and sends older than an hour forgotten.</summary>
    public static void Issue(SqliteConnection c, SqliteTransaction t, SmsTicket ticket, DateTimeOffset forgetBefore)
    {
        // The replaced row goes whole, whatever its type: a registration code (2) sent to a phone
        // with a login ticket (1) ends the login ticket, along with its wrong tries and its
        // verification.
        Database.Exec(c, t, """
            INSERT OR REPLACE INTO sms_tickets (phone, type, code, issued_at, device_udid, wrong_tries, verified_at)
            VALUES ($p, $type, $code, $at, $dev, 0, NULL)
            """, ("$p", ticket.Phone), ("$type", ticket.Type), ("$code", ticket.Code), ("$at", ticket.IssuedAt.ToUnixTimeMilliseconds()),
            ("$dev", ticket.DeviceUdid));
        Database.Exec(c, t, "INSERT INTO sms_sends (phone, at) VALUES ($p, $at)", ("$p", ticket.Phone), ("$at", ticket.IssuedAt.ToUnixTimeMilliseconds()));
        // Clears old sends of all phones, not just this one. The comparison is strict, so a send
        // at exactly forgetBefore stays; the caller's value alone sets how far back the record
        // reaches.
        Database.Exec(c, t, "DELETE FROM sms_sends WHERE at < $before", ("$before", forgetBefore.ToUnixTimeMilliseconds()));
    }

    /// <summary>
    /// Writes only what can change after issuing; type, code and issue time stay as Issue stored
    /// them. The row is found by phone alone, so pass the phone's current ticket: an older object
    /// would put its tries and verification on the newer code. If the phone has no row, nothing is
    /// written and no error is raised.
    /// </summary>
    public static void Save(SqliteConnection c, SqliteTransaction t, SmsTicket ticket) =>
        Database.Exec(c, t, "UPDATE sms_tickets SET device_udid = $dev, wrong_tries = $w, verified_at = $v WHERE phone = $p",
            ("$p", ticket.Phone), ("$dev", ticket.DeviceUdid), ("$w", ticket.WrongTries),
            ("$v", ticket.Verified ? ticket.VerifiedAt.ToUnixTimeMilliseconds() : null));

    /// <summary>
    /// Leaves the phone's rows in sms_sends, so codes already sent still count after the ticket is
    /// gone. Removing a phone without a ticket does nothing.
    /// </summary>
    public static void Remove(SqliteConnection c, SqliteTransaction t, string phone) =>
        Database.Exec(c, t, "DELETE FROM sms_tickets WHERE phone = $p", ("$p", phone));
}
