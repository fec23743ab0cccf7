namespace DevServer.Game;

/// <summary>What one player of a hand put in, whether the player folded and the strength of the
/// player's hand (ignored for folded players).</summary>
public readonly record struct PotEntry(int Seat, long Committed, bool Folded, long Score);

/// <summary>What the pots pay: amount won per seat (0 included) and the seats that won a contested pot
/// (a pot holding someone else's money; getting back an uncalled bet is not a win).</summary>
public sealed record PotPayout(IReadOnlyDictionary<int, long> Won, IReadOnlySet<int> Winners);

public static class PotSplitter
{
    /// <summary>Splits the main pot and side pots. <paramref name="seatOrder"/> lists the seats from the
    /// first one left of the dealer button; odd units of a split go to the earliest winners in it.
    /// A pot is cut only where the set of players who can win it changes: the money of folded
    /// players between two such cuts belongs to the pot it fell in, so a split pot's odd units are
    /// counted once per pot, never once per amount somebody happened to put in.</summary>
    public static PotPayout Split(IReadOnlyList<PotEntry> entries, IReadOnlyList<int> seatOrder)
    {
        var won = entries.ToDictionary(e => e.Seat, _ => 0L);
        var winners = new HashSet<int>();
        foreach (var pot in Pots(entries))
        {
            long top = pot.Eligible.Max(e => e.Score);
            var potWinners = pot.Eligible.Where(e => e.Score == top)
                .OrderBy(e => IndexIn(seatOrder, e.Seat)).Select(e => e.Seat).ToList();
            long share = pot.Amount / potWinners.Count, odd = pot.Amount % potWinners.Count;
            for (int i = 0; i < potWinners.Count; i++)
                won[potWinners[i]] += share + (i < odd ? 1 : 0);
            if (pot.Contributors >= 2) winners.UnionWith(potWinners);
        }
        return new PotPayout(won, winners);
    }

    /// <summary>One pot: its amount, the players who can win it and how many put money in it.</summary>
    public sealed record Pot(long Amount, IReadOnlyList<PotEntry> Eligible, int Contributors);

    /// <summary>The main pot and the side pots, lowest first. Each amount anybody put in is a layer;
    /// neighbouring layers with the same players able to win them are one pot. A layer that only
    /// folded players reached belongs to the pot below it.</summary>
    public static List<Pot> Pots(IReadOnlyList<PotEntry> entries)
    {
        var pots = new List<Pot>();
        var levels = entries.Select(e => e.Committed).Where(c => c > 0).Distinct().OrderBy(c => c).ToList();
        long prev = 0, potBottom = 0, amount = 0;
        List<PotEntry>? eligible = null;
        foreach (long level in levels)
        {
            var layerEligible = entries.Where(e => !e.Folded && e.Committed >= level).ToList();
            if (layerEligible.Count == 0) layerEligible = eligible ?? entries.Where(e => !e.Folded).ToList();
            if (layerEligible.Count == 0) { prev = level; continue; }
            if (eligible != null && !SameSeats(eligible, layerEligible))
            {
                pots.Add(new Pot(amount, eligible, entries.Count(e => e.Committed > potBottom)));
                amount = 0;
                potBottom = prev;
            }
            eligible = layerEligible;
            amount += entries.Sum(e => Math.Min(e.Committed, level) - Math.Min(e.Committed, prev));
            prev = level;
        }
        if (eligible != null && amount > 0) pots.Add(new Pot(amount, eligible, entries.Count(e => e.Committed > potBottom)));
        return pots;
    }

    static bool SameSeats(List<PotEntry> a, List<PotEntry> b) =>
        a.Count == b.Count && a.Select(e => e.Seat).OrderBy(s => s).SequenceEqual(b.Select(e => e.Seat).OrderBy(s => s));

    static int IndexIn(IReadOnlyList<int> order, int seat)
    {
        for (int i = 0; i < order.Count; i++) if (order[i] == seat) return i;
        return int.MaxValue;
    }
}
