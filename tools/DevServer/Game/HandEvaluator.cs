/*
 * Ranks poker hands of 1 to 7 cards as a category, a comparable score and the cards ordered by
 * weight. Evaluate checks the input, then sends fewer than five cards to Partial and otherwise
 * runs Five on each five-card choice, keeping the highest score. Both helpers pack the score
 * alike, the category from bit 20 up and up to five ranks in four-bit fields below it, so
 * comparing two longs first compares categories and then ranks from the most significant down. No
 * state is kept between calls.
 */
namespace DevServer.Game;

/// <summary>Hand categories as the client numbers them.</summary>
public enum CardType
{
    /// <summary>
    /// The numbers also form the top field of the score, so they must rise with the strength of the
    /// hand.
    /// </summary>
    Type_High_Card = 1, Type_OnePair = 2, Type_TwoPair = 3, Type_Three = 4, Type_Straight = 5,
    Type_Flush = 6, Type_Full_House = 7, Type_Four = 8, Type_Straight_Flush = 9, Type_Royal_Flush = 10,
}

/// <summary>A hand's category, a score that orders hands (higher wins, equal splits) and the cards
/// that make it, most significant first.</summary>
public sealed record HandValue(CardType Category, long Score, IReadOnlyList<CardInfo> Best);

public static class HandEvaluator
{
    /// <summary>The best hand out of 5 to 7 cards. With fewer than five cards (a hand won before the
    /// board is out) only pairs, trips and quads count.</summary>
    public static HandValue Evaluate(IReadOnlyList<CardInfo> cards)
    {
        if (cards.Count == 0 || cards.Count > 7) throw new ArgumentException("1 to 7 cards expected", nameof(cards));
        if (cards.Distinct().Count() != cards.Count) throw new ArgumentException("duplicate card", nameof(cards));
        if (cards.Count < 5) return Partial(cards);
        HandValue? best = null;
        int k = cards.Count;
        var pick = new CardInfo[5];
        // Rising indexes visit each five-card choice once: 21 choices for seven cards, 6 for six
        // and 1 for five.
        for (int a = 0; a < k; a++)
        for (int b = a + 1; b < k; b++)
        for (int c = b + 1; c < k; c++)
        for (int d = c + 1; d < k; d++)
        for (int e = d + 1; e < k; e++)
        {
            // The same array is refilled on each pass; that works because Five copies the cards it
            // returns into a new array.
            pick[0] = cards[a]; pick[1] = cards[b]; pick[2] = cards[c]; pick[3] = cards[d]; pick[4] = cards[e];
            var v = Five(pick);
            if (best == null || v.Score > best.Score) best = v;
        }
        return best!;
    }

    static HandValue Five(CardInfo[] five)
    {
        // Group by rank: larger groups first, then higher rank.
        var groups = five.GroupBy(x => x.Rank).OrderByDescending(g => g.Count()).ThenByDescending(g => g.Key).ToList();
        bool flush = five.All(x => x.c == five[0].c);
        var ranks = five.Select(x => x.Rank).OrderByDescending(r => r).ToArray();
        int straightHigh = 0;
        // Five groups mean five different ranks, so a span of 4 proves a run: 9 to 5 gives 9 - 5 =
        // 4. The wheel spans 14 - 2 = 12 and needs its own test.
        if (groups.Count == 5)
        {
            if (ranks[0] - ranks[4] == 4) straightHigh = ranks[0];
            else if (ranks.SequenceEqual(new[] { 14, 5, 4, 3, 2 })) straightHigh = 5;
        }
        CardType cat;
        int[] order;
        if (straightHigh > 0)
        {
            cat = flush ? (straightHigh == 14 ? CardType.Type_Royal_Flush : CardType.Type_Straight_Flush) : CardType.Type_Straight;
            order = straightHigh == 5 ? new[] { 5, 4, 3, 2, 1 } : ranks;
        }
        else
        {
            // The arms are tried in order, so the flush has to stand after quads and full house,
            // which outrank it, and before the weaker groups.
            cat = (groups[0].Count(), groups.Count > 1 ? groups[1].Count() : 0) switch
            {
                (4, _) => CardType.Type_Four,
                (3, 2) => CardType.Type_Full_House,
                _ when flush => CardType.Type_Flush,
                (3, _) => CardType.Type_Three,
                (2, 2) => CardType.Type_TwoPair,
                (2, _) => CardType.Type_OnePair,
                _ => CardType.Type_High_Card,
            };
            order = groups.SelectMany(g => g.Select(_ => g.Key)).ToArray();
            if (cat == CardType.Type_Flush) order = ranks;
        }
        // Ranks go up to 14 and fit four bits each. Kings with ace, 7 and 2 give the order 13, 13,
        // 14, 7, 2 and the score 0x2DDE72.
        long score = (long)cat << 20;
        for (int i = 0; i < 5; i++) score |= (long)order[i] << (16 - 4 * i);
        // Cards in the order of significance (the wheel's ace last).
        var best = five.OrderBy(x => Array.IndexOf(order, straightHigh == 5 && x.Rank == 14 ? 1 : x.Rank))
                       .ThenBy(x => x.c).ToArray();
        return new HandValue(cat, score, best);
    }

    static HandValue Partial(IReadOnlyList<CardInfo> cards)
    {
        var groups = cards.GroupBy(x => x.Rank).OrderByDescending(g => g.Count()).ThenByDescending(g => g.Key).ToList();
        var cat = (groups[0].Count(), groups.Count > 1 ? groups[1].Count() : 0) switch
        {
            (4, _) => CardType.Type_Four,
            (3, _) => CardType.Type_Three,
            (2, 2) => CardType.Type_TwoPair,
            (2, _) => CardType.Type_OnePair,
            _ => CardType.Type_High_Card,
        };
        var order = groups.SelectMany(g => g.Select(_ => g.Key)).ToArray();
        long score = (long)cat << 20;
        // Missing cards leave their fields zero: a bare pair of kings scores 0x2DD000, below the
        // same pair with kickers.
        for (int i = 0; i < order.Length; i++) score |= (long)order[i] << (16 - 4 * i);
        var best = groups.SelectMany(g => g.OrderBy(x => x.c)).ToArray();
        return new HandValue(cat, score, best);
    }
}
