using Holdem.Net;

namespace Holdem.Table;

/// <summary>
/// Which cards the showdown lights: everything goes grey, then the winners' best five are lit on
/// the board and in the seats. Decided from the server's result alone and from what the cards
/// show, so the table screen only applies it.
/// </summary>
public sealed class ShowdownHighlight
{
    /// <summary>Whether the table greys the board and the seats' face-up cards first.</summary>
    public bool Grey;
    /// <summary>Board places 0..4 that are lit.</summary>
    public readonly bool[] Board = new bool[5];
    /// <summary>Per seat slot, its first and second face-up card lit.</summary>
    public readonly bool[][] Seats;

    public ShowdownHighlight(int seats) => Seats = Enumerable.Range(0, seats).Select(_ => new bool[2]).ToArray();

    public static bool Same(CardInfo? a, CardInfo? b) => a != null && b != null && a.c == b.c && a.n == b.n;

    /// <summary>
    /// The highlight of a result as one player sees it. <paramref name="board"/> holds what the
    /// five board places show, <paramref name="seats"/> what each seat's two face-up cards show
    /// (in slot order). Null when the player sees no highlight (out of the hand or folded, or another
    /// player won because everyone else folded).
    /// </summary>
    public static ShowdownHighlight? Plan(SC_GAME_RESULT data, long self, bool selfInRound, bool selfFolded,
        IReadOnlyList<CardInfo?> board, IReadOnlyList<(CardInfo? First, CardInfo? Second)> seats)
    {
        if (!selfInRound || selfFolded) return null;
        var plan = new ShowdownHighlight(seats.Count) { Grey = true };
        switch (PokerTools.GetGameResultType(data))
        {
            case EnumGameResultType.OneNormalOthersFold:
                if (!PokerTools.IsPlayerInWinners(data, self)) return null;
                plan.LightWinners(data, board, seats);
                break;
            case EnumGameResultType.MoreThanOneWinner:
                plan.LightSharedWin(data, board, seats);
                break;
            default:
                plan.LightWinners(data, board, seats);
                break;
        }
        return plan;
    }

    private void Light(CardInfo card, IReadOnlyList<CardInfo?> board, IReadOnlyList<(CardInfo? First, CardInfo? Second)> seats)
    {
        for (int i = 0; i < board.Count && i < Board.Length; i++)
            if (Same(board[i], card)) Board[i] = true;
        int first = IndexOf(seats, s => Same(s.First, card));
        if (first >= 0) Seats[first][0] = true;
        int second = IndexOf(seats, s => Same(s.Second, card));
        if (second >= 0) Seats[second][1] = true;
    }

    private static int IndexOf(IReadOnlyList<(CardInfo? First, CardInfo? Second)> seats, Func<(CardInfo? First, CardInfo? Second), bool> test)
    {
        for (int i = 0; i < seats.Count; i++) if (test(seats[i])) return i;
        return -1;
    }

    /// <summary>Every winner's best five lit.</summary>
    private void LightWinners(SC_GAME_RESULT data, IReadOnlyList<CardInfo?> board, IReadOnlyList<(CardInfo? First, CardInfo? Second)> seats)
    {
        foreach (var id in PokerTools.GetTheWinerIDs(data))
        {
            var d = PokerTools.DetailOf(data, id);
            if (d?.cards == null) continue;
            foreach (var card in d.cards) if (card != null) Light(card, board, seats);
        }
    }

    /// <summary>
    /// A shared win: the first winner's five lit; a further winner's card is lit only when its rank
    /// matches a hole card the first winner uses in his own five.
    /// </summary>
    private void LightSharedWin(SC_GAME_RESULT data, IReadOnlyList<CardInfo?> board, IReadOnlyList<(CardInfo? First, CardInfo? Second)> seats)
    {
        var first = PokerTools.GetWinnersDetailFirst(data);
        if (first?.cards != null)
            foreach (var card in first.cards) if (card != null) Light(card, board, seats);
        var ids = PokerTools.GetTheWinerIDs(data);
        if (ids.Count < 2 || first == null) return;
        foreach (var id in ids.Where(i => i != ids[0]))
        {
            var d = PokerTools.DetailOf(data, id);
            if (d?.cards == null) continue;
            foreach (var tt in d.cards)
            {
                if (tt == null) continue;
                var h = first.hold?.FirstOrDefault(x => x != null && x.n == tt.n);
                if (h != null && first.cards != null && first.cards.Any(c => Same(c, h))) Light(tt, board, seats);
            }
        }
    }
}
