namespace Holdem.Net;

/// <summary>One card: suit <see cref="c"/> (1 diamonds, 2 clubs, 3 hearts, 4 spades) and rank number <see cref="n"/>.
/// Two cards are the same card when both members are equal.</summary>
public sealed class CardInfo : IEquatable<CardInfo>
{
    public int c { get; set; }
    public int n { get; set; }

    public CardInfo() { }

    public CardInfo(int c, int n)
    {
        this.c = c;
        this.n = n;
    }

    public bool Equals(CardInfo? other) => other is not null && other.c == c && other.n == n;
    public override bool Equals(object? obj) => Equals(obj as CardInfo);
    public override int GetHashCode() => HashCode.Combine(c, n);
    public static bool operator ==(CardInfo? a, CardInfo? b) => a is null ? b is null : a.Equals(b);
    public static bool operator !=(CardInfo? a, CardInfo? b) => !(a == b);
    public override string ToString() => $"{c}:{n}";
}
