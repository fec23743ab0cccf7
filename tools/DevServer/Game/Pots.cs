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
    /// first one left of the dealer button; odd units of a split go to the earliest winners in it.</summary>
    public static PotPayout Split(IReadOnlyList<PotEntry> entries, IReadOnlyList<int> seatOrder)
    {
        var won = entries.ToDictionary(e => e.Seat, _ => 0L);
        var winners = new HashSet<int>();
        var levels = entries.Select(e => e.Committed).Where(c => c > 0).Distinct().OrderBy(c => c).ToList();
        long prev = 0;
        List<PotEntry> lastEligible = new();
        foreach (long level in levels)
        {
            long amount = entries.Sum(e => Math.Min(e.Committed, level) - Math.Min(e.Committed, prev));
            int contributors = entries.Count(e => e.Committed > prev);
            var eligible = entries.Where(e => !e.Folded && e.Committed >= level).ToList();
            // A layer that only folded players reached goes to those who could win the layer below.
            if (eligible.Count == 0) eligible = lastEligible;
            if (eligible.Count == 0) eligible = entries.Where(e => !e.Folded).ToList();
            if (eligible.Count == 0) { prev = level; continue; }
            lastEligible = eligible;
            long top = eligible.Max(e => e.Score);
            var layerWinners = eligible.Where(e => e.Score == top)
                .OrderBy(e => IndexIn(seatOrder, e.Seat)).Select(e => e.Seat).ToList();
            long share = amount / layerWinners.Count, odd = amount % layerWinners.Count;
            for (int i = 0; i < layerWinners.Count; i++)
                won[layerWinners[i]] += share + (i < odd ? 1 : 0);
            if (contributors >= 2) winners.UnionWith(layerWinners);
            prev = level;
        }
        return new PotPayout(won, winners);
    }

    static int IndexIn(IReadOnlyList<int> order, int seat)
    {
        for (int i = 0; i < order.Count; i++) if (order[i] == seat) return i;
        return int.MaxValue;
    }
}
