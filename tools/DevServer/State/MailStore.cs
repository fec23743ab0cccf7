using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace DevServer.State;

/// <summary>One mail of an account. <see cref="Items"/> are its rewards, paid when it is marked read.</summary>
internal sealed record MailItem(long Id, long UserId, string Type, string Text, IReadOnlyList<(int Currency, double Amount)> Items,
    long CreateTime, bool Marked);

/// <summary>The accounts' mail in the database: listing, sending, marking (which pays the rewards,
/// once, in the same transaction) and deleting read mail.</summary>
internal static class MailStore
{
    /// <summary>The most mail one account keeps: a send beyond it drops the oldest read mail first.</summary>
    public const int MaxPerAccount = 200;

    public static List<MailItem> List(Database db, long userId) => db.Read(c =>
    {
        var list = new List<MailItem>();
        using var cmd = Database.Command(c, null,
            "SELECT id, type, text, items, create_time, marked FROM mail WHERE user_id = $u ORDER BY id DESC", ("$u", userId));
        using var r = cmd.ExecuteReader();
        while (r.Read())
            list.Add(new MailItem(r.GetInt64(0), userId, r.GetString(1), r.GetString(2), ParseItems(r.GetString(3)),
                r.GetInt64(4), r.GetInt32(5) != 0));
        return list;
    });

    public static MailItem? Find(Database db, long userId, long id) => List(db, userId).FirstOrDefault(m => m.Id == id);

    /// <summary>Adds a mail (unread) and answers its id.</summary>
    public static long Send(SqliteConnection c, SqliteTransaction t, long userId, string type, string text,
        IEnumerable<(int Currency, double Amount)> items, long createTime)
    {
        Database.Exec(c, t, """
            DELETE FROM mail WHERE id IN (
                SELECT id FROM mail WHERE user_id = $u AND marked = 1 ORDER BY id
                LIMIT max(0, (SELECT count(*) FROM mail WHERE user_id = $u) - $max + 1))
            """, ("$u", userId), ("$max", MaxPerAccount));
        Database.Exec(c, t, "INSERT INTO mail (user_id, type, text, items, create_time) VALUES ($u, $type, $text, $items, $at)",
            ("$u", userId), ("$type", type), ("$text", text), ("$items", ItemsJson(items)), ("$at", createTime));
        return (long)Database.Scalar(c, t, "SELECT last_insert_rowid()")!;
    }

    /// <summary>Whether the account's welcome mail is still to be sent; marks it sent.</summary>
    public static bool TakeWelcome(SqliteConnection c, SqliteTransaction t, long userId) =>
        Database.Exec(c, t, "INSERT OR IGNORE INTO mail_welcomed (user_id) VALUES ($u)", ("$u", userId)) == 1;

    /// <summary>Marks an unread mail read; false when it is not the account's or was read already.</summary>
    public static bool Mark(SqliteConnection c, SqliteTransaction t, long userId, long id) =>
        Database.Exec(c, t, "UPDATE mail SET marked = 1 WHERE id = $id AND user_id = $u AND marked = 0", ("$id", id), ("$u", userId)) == 1;

    /// <summary>Deletes those of the ids that are the account's read mail; answers how many went.</summary>
    public static int DeleteRead(Database db, long userId, IReadOnlyCollection<long> ids) => db.Write((c, t) =>
    {
        int n = 0;
        foreach (var id in ids)
            n += Database.Exec(c, t, "DELETE FROM mail WHERE id = $id AND user_id = $u AND marked = 1", ("$id", id), ("$u", userId));
        return n;
    });

    private static string ItemsJson(IEnumerable<(int Currency, double Amount)> items) =>
        new JsonArray(items.Select(i => (JsonNode)new JsonObject { ["currency"] = i.Currency, ["amount"] = i.Amount }).ToArray()).ToJsonString();

    private static List<(int, double)> ParseItems(string json)
    {
        var list = new List<(int, double)>();
        using var doc = JsonDocument.Parse(json);
        foreach (var e in doc.RootElement.EnumerateArray())
            list.Add((e.GetProperty("currency").GetInt32(), e.GetProperty("amount").GetDouble()));
        return list;
    }

    /// <summary>The ids of a "1,2,3" text; null when one of them is not a whole number.</summary>
    public static List<long>? ParseIds(string text)
    {
        var ids = new List<long>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (!long.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var id)) return null;
            if (!ids.Contains(id)) ids.Add(id);
        }
        return ids;
    }
}
