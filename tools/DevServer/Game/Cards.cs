using System.Text.Json.Serialization;

namespace DevServer.Game;

/// <summary>One card as the client knows it: suit <c>c</c> (1 diamonds, 2 clubs, 3 hearts, 4 spades)
/// and number <c>n</c>. Our numbering follows poker rank: n 0 is the two, 1..11 the three up to the
/// king, 12 the ace, so the card picture (n + 1) reads 2 .. 10, J, Q, K, A and sorting by n sorts by rank.</summary>
public readonly record struct CardInfo(int c, int n)
{
    public const int Diamonds = 1, Clubs = 2, Hearts = 3, Spades = 4;

    /// <summary>Poker rank 2..14 (the ace high).</summary>
    [JsonIgnore] public int Rank => n + 2;

    /// <summary>The card of a poker rank 2..14 and a suit.</summary>
    public static CardInfo Of(int rank, int suit) =>
        rank is < 2 or > 14 ? throw new ArgumentOutOfRangeException(nameof(rank)) : new CardInfo(suit, rank - 2);

    /// <summary>Short text such as "As", "Td", "2c" (tests and logs).</summary>
    public override string ToString() => $"{"??23456789TJQKA"[Rank]}{" dchs"[c]}";

    /// <summary>Reads "As Kd 7c" style text.</summary>
    public static CardInfo[] Parse(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t =>
        {
            int rank = "23456789TJQKA".IndexOf(char.ToUpperInvariant(t[0])) + 2;
            int suit = " dchs".IndexOf(char.ToLowerInvariant(t[1]));
            if (rank < 2 || suit < 1 || t.Length != 2) throw new FormatException($"bad card '{t}'");
            return Of(rank, suit);
        }).ToArray();
}

public static class Deck
{
    /// <summary>All 52 cards in a fixed order.</summary>
    public static IReadOnlyList<CardInfo> Ordered { get; } =
        Enumerable.Range(1, 4).SelectMany(s => Enumerable.Range(0, 13).Select(n => new CardInfo(s, n))).ToArray();

    /// <summary>The 52 cards shuffled (Fisher-Yates) by a generator seeded with <paramref name="seed"/>;
    /// the same seed always gives the same deck.</summary>
    public static List<CardInfo> Shuffled(int seed)
    {
        var rng = new Random(seed);
        var cards = Ordered.ToList();
        for (int i = cards.Count - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (cards[i], cards[j]) = (cards[j], cards[i]);
        }
        return cards;
    }
}
