namespace DevServer.Game;

/// <summary>Fault hooks for tests: break the game socket of a seated user on purpose. Frame faults
/// wait for the next frame sent to that user (of the given type, when one is given).</summary>
public sealed class GameFaults
{
    readonly GameHub hub;
    readonly object gate = new();
    readonly List<Rule> rules = new();
    readonly List<HandScript> scripts = new();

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

    /// <summary>Scripts the cards of the next hand that one of the named players is dealt into.
    /// <para>For tests of the table: give each player's hole cards by user id, the board (up to five
    /// cards, dealt flop, turn, river in that order) and, if the order of play matters, the user who
    /// has the dealer button (the small blind is the next seat after it, the big blind the one after
    /// that; heads-up the dealer posts the small blind and acts first before the flop). Cards not
    /// named, and the seats of players not named (bots), come from the normal shuffle. Examples:</para>
    /// <code>
    /// // a split pot: both play the board's straight
    /// hub.Faults.ScriptNextHand("Ts Jd Qc Kh Ad", dealer: 1, (1, "2c 3d"), (2, "2h 3s"));
    /// // a side pot: give the short stack (a small balance on entry) the best hand and let it go all-in
    /// hub.Faults.ScriptNextHand("2c 7d 9h Js 4c", dealer: 1, (1, "As Ah"), (2, "Ks Kh"), (3, "Qs Qh"));
    /// // an all-in run-out: the board comes out at once after the call; a fold win needs no cards at all
    /// </code>
    /// A script is used once; call again for every scripted hand. Throws on a card named twice or a
    /// hand of more than two cards.</summary>
    public void ScriptNextHand(string board, long? dealer = null, params (long UserId, string Hole)[] holes)
    {
        var script = new HandScript(CardInfo.Parse(board), dealer,
            holes.ToDictionary(h => h.UserId, h => CardInfo.Parse(h.Hole)));
        lock (gate) scripts.Add(script);
    }

    /// <summary>Forgets every frame fault and hand script not used yet.</summary>
    public void Clear()
    {
        lock (gate) { rules.Clear(); scripts.Clear(); }
    }

    /// <summary>The first waiting script that names one of the players of a hand about to start (or
    /// names nobody), taken off the list.</summary>
    internal HandScript? TakeScript(IReadOnlyCollection<long> players)
    {
        lock (gate)
        {
            int i = scripts.FindIndex(s => s.Users.Count == 0 || s.Users.Any(players.Contains));
            if (i < 0) return null;
            var script = scripts[i];
            scripts.RemoveAt(i);
            return script;
        }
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

/// <summary>The cards of one scripted hand (see <see cref="GameFaults.ScriptNextHand"/>).</summary>
internal sealed class HandScript
{
    public HandScript(CardInfo[] board, long? dealer, Dictionary<long, CardInfo[]> holes)
    {
        if (board.Length > 5) throw new ArgumentException("a board has five cards at most", nameof(board));
        if (holes.Values.Any(h => h.Length > 2)) throw new ArgumentException("a hand has two cards at most", nameof(holes));
        var all = board.Concat(holes.Values.SelectMany(h => h)).ToList();
        if (all.Distinct().Count() != all.Count) throw new ArgumentException("a card is named twice");
        Board = board; Dealer = dealer; Holes = holes;
    }

    public CardInfo[] Board { get; }
    public long? Dealer { get; }
    public Dictionary<long, CardInfo[]> Holes { get; }
    public IReadOnlyCollection<long> Users => Holes.Keys.Concat(Dealer is long d ? [d] : []).ToList();

    /// <summary>The deck that deals these cards to the players (user ids in dealing order: two rounds
    /// of one card from the seat after the button, then burn and flop, burn and turn, burn and river),
    /// the other places filled from <paramref name="shuffled"/> in its order.</summary>
    public List<CardInfo> Arrange(IReadOnlyList<CardInfo> shuffled, IReadOnlyList<long> dealOrder)
    {
        int n = dealOrder.Count;
        var placed = new CardInfo?[shuffled.Count];
        for (int i = 0; i < n; i++)
            if (Holes.TryGetValue(dealOrder[i], out var hole))
                for (int round = 0; round < hole.Length; round++) placed[round * n + i] = hole[round];
        int[] boardPlaces = [2 * n + 1, 2 * n + 2, 2 * n + 3, 2 * n + 5, 2 * n + 7];
        for (int i = 0; i < Board.Length; i++) placed[boardPlaces[i]] = Board[i];
        var used = placed.Where(c => c != null).Select(c => c!.Value).ToHashSet();
        var rest = new Queue<CardInfo>(shuffled.Where(c => !used.Contains(c)));
        return placed.Select(c => c ?? rest.Dequeue()).ToList();
    }
}
