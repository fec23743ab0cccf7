using System.Globalization;

namespace Holdem.Net;

/// <summary>
/// A received record that checks itself as it enters the client: values no table can hold refuse
/// the whole record (<see cref="WireCheck.Refuse"/>); a part that can simply be left out (a card
/// outside the deck) is dropped with a note. <see cref="GameJson.Parse{T}(string?)"/> runs the check
/// of every record that has one, so no reader ever sees what it refused.
/// </summary>
public interface IWireChecked
{
    void Check(WireCheck check);
}

/// <summary>The outcome of checking one received record: the first refusal and the notes of what was dropped.</summary>
public sealed class WireCheck
{
    /// <summary>Seats of the table, numbered 0 to <see cref="SeatCount"/> − 1.</summary>
    public const int SeatCount = 5;
    public const int MaxBoardCards = 5;
    public const int MaxHoleCards = 2;
    /// <summary>Amounts above this are not amounts (beyond it a double no longer holds every whole number).</summary>
    public const double MaxAmount = 9_007_199_254_740_992d;

    private List<string>? _notes;

    /// <summary>Why the record is refused; null when it is accepted.</summary>
    public string? Refusal { get; private set; }

    /// <summary>What was dropped from an accepted record (one short text each).</summary>
    public IReadOnlyList<string> Notes => (IReadOnlyList<string>?)_notes ?? Array.Empty<string>();

    /// <summary>Refuses the record (the first reason is kept).</summary>
    public void Refuse(string reason) => Refusal ??= reason;

    public void Note(string note) => (_notes ??= new List<string>()).Add(note);

    /// <summary>A card of the deck: suit 1..4 and number 0..12.</summary>
    public static bool IsCard(CardInfo? card) => card is { c: >= 1 and <= 4, n: >= 0 and <= 12 };

    /// <summary>The list without cards outside the deck (each dropped one noted); more than
    /// <paramref name="max"/> cards left refuse the record.</summary>
    public List<CardInfo>? Cards(List<CardInfo>? cards, int max, string what)
    {
        if (cards == null) return null;
        var kept = cards;
        if (!cards.TrueForAll(IsCard))
        {
            kept = new List<CardInfo>(cards.Count);
            foreach (var c in cards)
            {
                if (IsCard(c)) kept.Add(c);
                else Note($"{what}: card {(c == null ? "null" : c.ToString())} dropped");
            }
        }
        if (kept.Count > max) Refuse($"{what}: {kept.Count} cards, at most {max}");
        return kept;
    }

    /// <summary>A finite amount, 0 or more and not absurd.</summary>
    public static bool IsAmount(double v) => double.IsFinite(v) && v >= 0 && v <= MaxAmount;

    public void Amount(double v, string what)
    {
        if (!IsAmount(v)) Refuse($"{what}: {v.ToString("R", CultureInfo.InvariantCulture)} is not an amount");
    }

    /// <summary>An amount in decimal text; null or empty text is no amount and passes.</summary>
    public void AmountText(string? text, string what)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !IsAmount(v))
            Refuse($"{what}: \"{Cut(text, 24)}\" is not an amount");
    }

    public void Seat(int seat, string what)
    {
        if (seat is < 0 or >= SeatCount) Refuse($"{what}: seat {seat} outside 0..{SeatCount - 1}");
    }

    /// <summary>Seated users on seats of the table, one user per seat.</summary>
    public void SeatedUsers(List<SC_User>? users, string what)
    {
        if (users == null) return;
        var bySeat = new Dictionary<int, long>();
        foreach (var u in users)
        {
            if (u == null || !u.IsSitdown()) continue;
            Seat(u.seat, what);
            if (bySeat.TryGetValue(u.seat, out var other) && other != u.user_id)
                Refuse($"{what}: users {other} and {u.user_id} on seat {u.seat}");
            bySeat[u.seat] = u.user_id;
            Player(u, what);
        }
    }

    /// <summary>A player of the running hand: on a seat, with a readable balance and bet.</summary>
    public void Players(List<SC_User>? players, string what)
    {
        if (players == null) return;
        foreach (var p in players)
        {
            if (p == null) continue;
            Seat(p.seat, what);
            Player(p, what);
        }
    }

    private void Player(SC_User u, string what)
    {
        AmountText(u.balance, what + " balance");
        Amount(u.bet_on, what + " bet");
        Amount(u.fee, what + " fee");
    }

    /// <summary>The first <paramref name="max"/> characters of a text, marked when cut.</summary>
    public static string Cut(string? text, int max)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.Length <= max) return text;
        int n = char.IsHighSurrogate(text[max - 1]) ? max - 1 : max;
        return string.Concat(text.AsSpan(0, n), "…(", text.Length.ToString(CultureInfo.InvariantCulture), " chars)");
    }
}
