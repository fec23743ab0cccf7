/*
 * Holds at most one ticket per user in memory: entering stores it, a lookup reads it and leaving
 * drops it.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace DevServer;

/// <summary>Stands in for the game side when none is composed: hands out seats and tickets, serves
/// no game socket.</summary>
internal sealed class StubTableDirectory : ITableDirectory
{
    private readonly ConcurrentDictionary<long, TableTicket> seated = new();

    public List<TableEntry> Entries { get; } = [];

    public TableTicket Enter(TableEntry entry)
    {
        // List is not thread-safe, so appends take turns; repeat entries are recorded too.
        lock (Entries) Entries.Add(entry);
        // Re-entering the same game and room returns the same ticket; changing either replaces it
        // with a new random one.
        return seated.AddOrUpdate(entry.UserId,
            _ => new TableTicket(RandomNumberGenerator.GetHexString(32, lowercase: true), "/game", entry.GameId, entry.RoomId),
            (_, old) => old.GameId == entry.GameId && old.RoomId == entry.RoomId
                ? old
                : new TableTicket(RandomNumberGenerator.GetHexString(32, lowercase: true), "/game", entry.GameId, entry.RoomId));
    }

    public TableTicket? RunningTable(long userId) => seated.GetValueOrDefault(userId);

    /// <summary>
    /// Without a seat this does nothing.
    /// </summary>
    public void Leave(long userId) => seated.TryRemove(userId, out _);
}
