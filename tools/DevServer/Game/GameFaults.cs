namespace DevServer.Game;

/// <summary>Fault hooks for tests: break the game socket of a seated user on purpose. Frame faults
/// wait for the next frame sent to that user (of the given type, when one is given).</summary>
public sealed class GameFaults
{
    readonly GameHub hub;
    readonly object gate = new();
    readonly List<Rule> rules = new();

    internal GameFaults(GameHub hub) => this.hub = hub;

    internal enum Kind { Delay, Duplicate, Reorder }
    internal sealed record Rule(long UserId, int? Type, Kind Kind, TimeSpan Delay);

    /// <summary>Closes the user's socket with the close code, after the frames already queued.</summary>
    public bool CloseSocket(long userId, int code) => hub.ConnectionOf(userId) is { } c && c.Close(code);

    /// <summary>Drops the user's connection at once, without a close handshake.</summary>
    public bool Drop(long userId)
    {
        if (hub.ConnectionOf(userId) is not { } c) return false;
        c.Abort();
        return true;
    }

    /// <summary>Holds each of the next <paramref name="count"/> matching frames back for <paramref name="delay"/>
    /// (frames behind a held one wait too: the order stays).</summary>
    public void DelayFrames(long userId, TimeSpan delay, int count = 1, int? type = null)
    {
        lock (gate) for (int i = 0; i < count; i++) rules.Add(new Rule(userId, type, Kind.Delay, delay));
    }

    /// <summary>Sends the next matching frame twice.</summary>
    public void DuplicateNext(long userId, int? type = null)
    {
        lock (gate) rules.Add(new Rule(userId, type, Kind.Duplicate, TimeSpan.Zero));
    }

    /// <summary>Swaps the next matching frame with the frame after it (a held frame goes out alone after 1 s
    /// when nothing follows).</summary>
    public void ReorderNext(long userId, int? type = null)
    {
        lock (gate) rules.Add(new Rule(userId, type, Kind.Reorder, TimeSpan.Zero));
    }

    /// <summary>Sends a frame that is not a valid message, in order with the others.</summary>
    public bool SendMalformed(long userId, string text = "{\"type\":10009,\"data\":{")
        => hub.ConnectionOf(userId) is { } c && c.EnqueueRaw(text);

    /// <summary>Forgets every frame fault not used yet.</summary>
    public void Clear()
    {
        lock (gate) rules.Clear();
    }

    internal Rule? Take(long userId, int type)
    {
        lock (gate)
        {
            int i = rules.FindIndex(r => r.UserId == userId && (r.Type == null || r.Type == type));
            if (i < 0) return null;
            var rule = rules[i];
            rules.RemoveAt(i);
            return rule;
        }
    }
}
