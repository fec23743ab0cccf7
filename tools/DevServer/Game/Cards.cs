using System.Text.Json.Serialization;

namespace DevServer.Game;

/// <summary>One card as the client knows it: suit <c>c</c> (1 diamonds, 2 clubs, 3 hearts, 4 spades)
/// and number <c>n</c>. Our numbering: n 0 is the ace, 1..12 the two up to the king, so the card
/// picture (n + 1) reads A, 2 .. 10, J, Q, K.</summary>
public readonly record struct CardInfo(int c, int n)
{
    public const int Diamonds = 1, Clubs = 2, Hearts = 3, Spades = 4;

    /// <summary>Poker rank 2..14 (the ace high).</summary>
    [JsonIgnore] public int Rank => n == 0 ? 14 : n + 1;

    /// <summary>The card of a poker rank 2..14 and a suit.</summary>
    public static CardInfo Of(int rank, int suit) =>
        rank is < 2 or > 14 ? throw new ArgumentOutOfRangeException(nameof(rank)) : new CardInfo(suit, rank == 14 ? 0 : rank - 1);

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
