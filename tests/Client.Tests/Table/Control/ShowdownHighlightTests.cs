/*
 * Checks the queries PokerTools runs over a hand's result and the plan ShowdownHighlight makes of
 * the cards to light. The small builders below put together results, holdings and seats from fixed
 * cards, so each test states only who won, who folded and who is looking. A plan holds one flag
 * per board card and a pair per seat, and no plan at all means that the viewer sees no highlight.
 */
using Client.Tests.Core;
using Holdem.Core;
using Holdem.Net;
using Holdem.Table;

namespace Client.Tests.Table.Control;

/// <summary>The result queries and which cards the showdown lights.</summary>
public sealed class ShowdownHighlightTests : CoreTestBase
{
    // Suits: 1 diamonds, 2 clubs, 3 hearts, 4 spades; ranks: 0 the two .. 12 the ace.
    static CardInfo C(int c, int n) => new(c, n);

    /// <summary>
    /// Status 0 is a normal finish, 1 a fold and 2 an all-in. The user id is written as a string,
    /// as the queries expect it.
    /// </summary>
    static SC_GAME_RESULT_DETAIL D(long user, int status, bool won, CardInfo[] five, CardInfo[] hold) => new()
    {
        user_id = user.ToString(System.Globalization.CultureInfo.InvariantCulture),
        status = status, is_winner = won ? 1 : 0, cards = five.ToList(), hold = hold.ToList(), type = 5,
    };

    /// <summary>
    /// The money table starts empty; a test that reads amounts fills it in afterwards.
    /// </summary>
    static SC_GAME_RESULT R(params SC_GAME_RESULT_DETAIL[] details) => new() { data = new SC_GAME_RESULT_DATA { details = details.ToList(), game_result = new() } };

    static readonly CardInfo[] Board = [C(4, 10), C(3, 9), C(2, 8), C(1, 0), C(2, 1)]; // Q J T 2 3
    /// <summary>
    /// With the board's Q J T, both A and B make the same ace-high straight in different suits. C
    /// holds the six and seven of clubs.
    /// </summary>
    static readonly CardInfo[] HoldA = [C(4, 12), C(4, 11)], HoldB = [C(3, 12), C(1, 11)], HoldC = [C(2, 4), C(2, 5)];
    static CardInfo[] Five(CardInfo[] hold) => [hold[0], hold[1], Board[0], Board[1], Board[2]];

    /// <summary>
    /// The result has five entries whatever is passed; seats without a holding get a pair of nulls.
    /// </summary>
    static (CardInfo?, CardInfo?)[] Seats(params CardInfo[][] holds) =>
        Enumerable.Range(0, 5).Select(i => i < holds.Length ? ((CardInfo?)holds[i][0], (CardInfo?)holds[i][1]) : ((CardInfo?)null, (CardInfo?)null)).ToArray();

    [Fact]
    public void A_shared_win_lights_the_first_winners_five_and_the_second_winners_matching_hole_cards()
    {
        var data = R(D(1, 0, true, Five(HoldA), HoldA), D(2, 0, true, Five(HoldB), HoldB), D(3, 0, false, [HoldC[0], HoldC[1], Board[0], Board[1], Board[2]], HoldC));
        var plan = ShowdownHighlight.Plan(data, 1, true, false, Board, Seats(HoldA, HoldB, HoldC))!;
        Assert.True(plan.Grey);
        // The flags follow the order of Board: Q J T belong to the straight, the 2 and the 3 do
        // not.
        Assert.Equal([true, true, true, false, false], plan.Board);
        Assert.Equal([true, true], plan.Seats[0]);
        // B's ace of hearts and king of diamonds are not among the first winner's five cards, yet
        // they light, so comparing with that hand card for card would not be enough.
        Assert.Equal([true, true], plan.Seats[1]);
        Assert.Equal([false, false], plan.Seats[2]);
        Assert.Equal(EnumGameResultType.MoreThanOneWinner, PokerTools.GetGameResultType(data));
    }

    [Fact]
    public void A_fold_win_lights_only_for_the_winner_and_a_folded_or_watching_player_sees_nothing()
    {
        var data = R(D(1, 0, true, Five(HoldA), HoldA), D(2, 1, false, [], HoldB), D(3, 1, false, [], HoldC));
        Assert.Equal(EnumGameResultType.OneNormalOthersFold, PokerTools.GetGameResultType(data));
        Assert.Equal("1", PokerTools.FindTheOnlyWinnerId(data));
        var seen = ShowdownHighlight.Plan(data, 1, true, false, Board, Seats(HoldA));
        Assert.Equal([true, true, true, false, false], seen!.Board);
        Assert.Equal([true, true], seen.Seats[0]);
        // User 2 gets no plan even when the folded argument is false, because a fold win is shown
        // to the winner only.
        Assert.Null(ShowdownHighlight.Plan(data, 2, true, false, Board, Seats(HoldA)));
        Assert.Null(ShowdownHighlight.Plan(data, 2, true, true, Board, Seats(HoldA)));
        Assert.Null(ShowdownHighlight.Plan(data, 9, false, false, Board, Seats(HoldA)));

        // Nobody marked as a winner: every card goes grey and nothing lights.
        var none = R(D(1, 0, false, Five(HoldA), HoldA), D(2, 0, false, Five(HoldB), HoldB));
        Assert.Equal(EnumGameResultType.Normal, PokerTools.GetGameResultType(none));
        // With no winner there is still a plan, unlike the null above: it greys the table.
        var grey = ShowdownHighlight.Plan(none, 1, true, false, Board, Seats(HoldA, HoldB))!;
        Assert.True(grey.Grey);
        Assert.DoesNotContain(true, grey.Board);
        Assert.All(grey.Seats, s => Assert.DoesNotContain(true, s));
    }

    [Fact]
    public void Result_queries_read_ids_amounts_and_the_own_detail()
    {
        var data = R(D(1, 2, true, Five(HoldA), HoldA), D(2, 0, false, Five(HoldB), HoldB), D(3, 1, false, [], HoldC));
        data.data!.game_result = new() { ["1"] = 5_000_000_000, ["2"] = -0.4, ["3"] = double.NaN };
        UserDataMgr.Instance.UserID = 2;
        Assert.Equal("2", PokerTools.GetSelfDetail(data)!.user_id);
        Assert.Equal([1L], PokerTools.GetTheWinerIDs(data));
        Assert.True(PokerTools.IsPlayerInWinners(data, 1));
        // Without an id the query asks about UserID, which is 2 here, the loser.
        Assert.False(PokerTools.IsPlayerInWinners(data));
        // Statuses 2 and 0 both count as normal; only the fold is left out.
        Assert.Equal(2, PokerTools.GetNormalNum(data));
        Assert.Equal(5_000_000_000d, PokerTools.GetMoneyChange(data, 1));
        Assert.Equal(-0.4, PokerTools.GetMoneyChange(data, 2));
        // An amount that is not a number reads as 0, and so does user 4, who has no entry.
        Assert.Equal(0, PokerTools.GetMoneyChange(data, 3));
        Assert.Equal(0, PokerTools.GetMoneyChange(data, 4));
        // The sum adds the rank numbers of one five-card hand, 50 here, not of both hands shown.
        Assert.Equal(12 + 11 + 10 + 9 + 8, PokerTools.GetCardTypeSum(data));
        Assert.Empty(PokerTools.GetUseCardTypeList(data));
    }
}
