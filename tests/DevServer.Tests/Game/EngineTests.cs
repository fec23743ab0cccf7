using DevServer.Game;

namespace DevServer.Tests.Game;

public class HandEvaluatorTests
{
    [Theory]
    [InlineData("As Ks Qs Js Ts 2d 3c", CardType.Type_Royal_Flush)]
    [InlineData("9h 8h 7h 6h 5h Ah Kd", CardType.Type_Straight_Flush)]
    [InlineData("Ad 2d 3d 4d 5d Kc Kh", CardType.Type_Straight_Flush)]
    [InlineData("7c 7d 7h 7s 2c 2d 2h", CardType.Type_Four)]
    [InlineData("Kc Kd Kh 9s 9c 9d 2h", CardType.Type_Full_House)]
    [InlineData("Ac 9c 7c 4c 2c Kd Qh", CardType.Type_Flush)]
    [InlineData("Ah 2c 3d 4s 5h 9c Jd", CardType.Type_Straight)]
    [InlineData("Th Jc Qd Ks Ah 2c 2d", CardType.Type_Straight)]
    [InlineData("5c 5d 5h Ks 9c 2d 3h", CardType.Type_Three)]
    [InlineData("Ac Ad Kh Ks 9c 9d 2h", CardType.Type_TwoPair)]
    [InlineData("Qc Qd 8h 6s 4c 3d 2h", CardType.Type_OnePair)]
    [InlineData("Ac Jd 8h 6s 4c 3d 2h", CardType.Type_High_Card)]
    [InlineData("Ah Ad", CardType.Type_OnePair)]
    [InlineData("Ah Kd 7c", CardType.Type_High_Card)]
    public void Categories(string cards, CardType expected) =>
        Assert.Equal(expected, HandEvaluator.Evaluate(CardInfo.Parse(cards)).Category);

    // Left beats right (1), ties (0) or loses (-1), both with the same five board cards in play or not.
    [Theory]
    [InlineData("6h 2c 3d 4s 5h", "Ah 2c 3d 4s 5d", 1)]           // six-high straight beats the wheel
    [InlineData("Ac Ad Kh Ks Qc", "Ac Ad Kh Ks Jc", 1)]           // two pair kicker
    [InlineData("Ac Ad Kh Ks 9c 9d 2h", "Ac Ad Kh Ks 9c 9d Qh", -1)] // three pairs: best two plus the best kicker
    [InlineData("Kc Kd Kh 2s 2c", "Qc Qd Qh As Ac", 1)]          // full house by trips first
    [InlineData("Ah Kh 9h 4h 2h", "Ac Kc 9c 4c 2c", 0)]          // same flush ranks split
    [InlineData("Ac 9c 7c 4c 2c", "Ad Kh Qs Jc Td", 1)]          // flush beats straight
    [InlineData("7c 7d 7h 7s Ac", "7c 7d 7h 7s Kd", 1)]          // quads kicker
    public void Ordering(string left, string right, int expected) =>
        Assert.Equal(expected, Math.Sign(HandEvaluator.Evaluate(CardInfo.Parse(left)).Score.CompareTo(HandEvaluator.Evaluate(CardInfo.Parse(right)).Score)));

    [Theory]
    [InlineData("As Kd 7c 7d 2h Ah 9s", "Ah As 7d 7c Kd")]
    [InlineData("Ad 2c 3d 4s 5h Kc Qh", "5h 4s 3d 2c Ad")]
    [InlineData("9h 8h 7h 6h 5h 4h Kd", "9h 8h 7h 6h 5h")]
    public void BestFiveMostSignificantFirst(string seven, string best) =>
        Assert.Equal(CardInfo.Parse(best), HandEvaluator.Evaluate(CardInfo.Parse(seven)).Best);

    [Fact]
    public void CardNumbering()
    {
        // n follows rank: 0 is the two, 12 the ace; the picture number n + 1 runs 2 .. 10, J, Q, K, A.
        Assert.Equal(new CardInfo(CardInfo.Hearts, 12), CardInfo.Parse("Ah")[0]);
        Assert.Equal(new CardInfo(CardInfo.Spades, 11), CardInfo.Parse("Ks")[0]);
        Assert.Equal(new CardInfo(CardInfo.Diamonds, 0), CardInfo.Parse("2d")[0]);
        Assert.Equal(52, Deck.Ordered.Distinct().Count());
        Assert.Equal(Deck.Shuffled(7), Deck.Shuffled(7));
        Assert.NotEqual(Deck.Shuffled(7), Deck.Shuffled(8));
        Assert.Equal(52, Deck.Shuffled(7).Distinct().Count());
    }
}

public class PotSplitterTests
{
    // Entries as "seat:committed:folded:score"; seat order starts left of the button.
    [Theory]
    [InlineData("0:100:n:5 1:100:n:3 2:100:y:9", "0 1 2", "0:300 1:0 2:0", "0")]
    // short all-in wins the main pot; the side pot goes to the best of the others
    [InlineData("0:50:n:9 1:200:n:5 2:200:n:3", "0 1 2", "0:150 1:300 2:0", "0 1")]
    // uncalled part of a bet comes back and is no win
    [InlineData("0:300:n:1 1:100:n:9", "0 1", "0:200 1:200", "1")]
    // split with an odd unit: the first winner left of the button takes it
    [InlineData("0:51:n:7 1:50:n:7 2:50:y:0", "1 2 0", "0:76 1:75 2:0", "0 1")]
    [InlineData("0:51:n:7 1:50:n:7 2:50:y:0", "0 1 2", "0:76 1:75 2:0", "0 1")]
    // the top contributor folded: the layer only folded chips reached goes to the live players below
    [InlineData("0:100:n:4 1:100:n:6 2:300:y:9", "0 1 2", "0:0 1:500 2:0", "1")]
    // everybody but one folded
    [InlineData("0:10:y:9 1:20:n:1 2:5:y:9", "0 1 2", "0:0 1:35 2:0", "1")]
    // folded money below the all-ins is one pot with them: three tie for 21 and take 7 each
    [InlineData("0:1:y:0 1:5:y:0 2:5:n:7 3:5:n:7 4:5:n:7", "0 1 2 3 4", "0:0 1:0 2:7 3:7 4:7", "2 3 4")]
    // two tie with 2 each over folded 1, 2 and 1: the 8 splits evenly
    [InlineData("0:2:n:7 1:2:n:7 2:1:y:0 3:2:y:0 4:1:y:0", "2 3 4 0 1", "0:4 1:4 2:0 3:0 4:0", "0 1")]
    // a real side pot still cuts where its players change: 3 tie the main pot, 0 and 1 split the side
    [InlineData("0:9:n:7 1:9:n:7 2:4:n:7 3:1:y:0", "0 1 2 3", "0:10 1:9 2:4 3:0", "0 1 2")]
    public void Splits(string entries, string order, string won, string winners)
    {
        var list = entries.Split(' ').Select(e => e.Split(':'))
            .Select(p => new PotEntry(int.Parse(p[0]), long.Parse(p[1]), p[2] == "y", long.Parse(p[3]))).ToList();
        var result = PotSplitter.Split(list, order.Split(' ').Select(int.Parse).ToList());
        var expected = won.Split(' ').Select(w => w.Split(':')).ToDictionary(p => int.Parse(p[0]), p => long.Parse(p[1]));
        Assert.Equal(expected, result.Won.ToDictionary(k => k.Key, k => k.Value));
        Assert.Equal(winners.Split(' ').Select(int.Parse).OrderBy(x => x), result.Winners.OrderBy(x => x));
        Assert.Equal(list.Sum(e => e.Committed), result.Won.Values.Sum());
    }
}

public class HandEngineTests
{
    static HandEngine Hand(int button, params long[] stacks) =>
        Started(new HandEngine(stacks.Select((s, i) => (i, (long)(100 + i), s)), button, 10, 20, Deck.Shuffled(1)));

    static HandEngine Started(HandEngine h) { h.Start(); return h; }

    [Fact]
    public void BlindsAndFirstToAct()
    {
        var three = Hand(0, 1000, 1000, 1000);
        Assert.Equal((1, 2, 0), (three.SmallBlindSeat, three.BigBlindSeat, three.ToAct!.Value));
        Assert.Equal(30, three.Pot);
        // heads-up: the button posts the small blind, acts first before the flop and last after it
        var two = Hand(1, 1000, 1000);
        Assert.Equal((1, 0, 1), (two.SmallBlindSeat, two.BigBlindSeat, two.ToAct!.Value));
        Assert.True(two.Act(1, GameHandle.Operate_Call, 10).Ok);
        Assert.True(two.Act(0, GameHandle.Operate_Check, 0).Ok);
        two.DealNextStreet();
        Assert.Equal(0, two.ToAct);
        Assert.All(two.Players, p => Assert.Equal(2, p.Hole.Count));
        Assert.Equal(3, two.Board.Count);
    }

    [Fact]
    public void RefusedActions()
    {
        var h = Hand(0, 1000, 1000, 1000);
        Assert.Equal(ActStatus.NotYourTurn, h.Act(1, GameHandle.Operate_Fold, 0).Status);
        Assert.Equal(ActStatus.Refused, h.Act(0, GameHandle.Operate_Check, 0).Status);       // 20 to call
        Assert.Equal(ActStatus.Refused, h.Act(0, GameHandle.Operate_Raise, 30).Status);      // raise by 10 < 20
        Assert.Equal(ActStatus.Refused, h.Act(0, GameHandle.Operate_Raise, 10).Status);      // below the call
        Assert.Equal(ActStatus.Refused, h.Act(0, GameHandle.Operate_SmallBlind, 10).Status);
        var raise = h.Act(0, GameHandle.Operate_Raise, 60);                                 // to 60, by 40
        Assert.Equal((GameHandle.Operate_Raise, 60L), (raise.Handle, raise.Amount));
        Assert.Equal(40, h.MinRaise);
        Assert.Equal(ActStatus.Refused, h.Act(1, GameHandle.Operate_Raise, 80).Status);      // to 90: by 30 < 40
        var call = h.Act(1, GameHandle.Operate_Raise, 50);                                  // exactly the call
        Assert.Equal((GameHandle.Operate_Call, 50L), (call.Handle, call.Amount));
    }

    [Fact]
    public void ShortAllInKeepsMinimumRaiseAndBettingCloses()
    {
        var h = Hand(0, 1000, 1000, 35);
        Assert.True(h.Act(0, GameHandle.Operate_Call, 20).Ok);
        Assert.True(h.Act(1, GameHandle.Operate_Call, 10).Ok);
        var allIn = h.Act(2, GameHandle.Operate_AllIn, 0);                                  // to 35: raise by 15
        Assert.Equal((GameHandle.Operate_AllIn, 15L), (allIn.Handle, allIn.Amount));
        Assert.Equal(20, h.MinRaise);                                                      // short raise: minimum stays
        Assert.Equal(ActStatus.Refused, h.Act(0, GameHandle.Operate_Raise, 30).Status);     // to 50: by 15 < 20
        Assert.True(h.Act(0, GameHandle.Operate_Call, 15).Ok);
        var callAll = h.Act(1, GameHandle.Operate_Call, 1000);                              // call puts in only 15
        Assert.Equal(15, callAll.Amount);
        Assert.Null(h.ToAct);
        Assert.False(h.BettingClosed);                                                     // two can still bet
        h.DealNextStreet();
        Assert.Equal(1, h.ToAct);
        Assert.True(h.Act(1, GameHandle.Operate_AllIn, 0).Ok);
        Assert.Equal(GameHandle.Operate_AllIn, h.Act(0, GameHandle.Operate_Call, 965).Handle); // a call of the whole stack is all-in
        Assert.True(h.BettingClosed);
        h.DealNextStreet(); h.DealNextStreet();
        var outcome = h.Finish();
        Assert.Equal(2035, outcome.Sum(o => o.FinalStack));
        Assert.Equal(0, outcome.Sum(o => o.Net));
    }

    [Fact]
    public void NoRaiseWhenEveryOpponentHasFoldedOrIsAllIn()
    {
        // Seat 0 goes all-in for 100, seat 1 (small blind) folds: the big blind may only call.
        var h = Hand(0, 100, 1000, 1000);
        Assert.True(h.Act(0, GameHandle.Operate_AllIn, 0).Ok);
        Assert.True(h.Act(1, GameHandle.Operate_Fold, 0).Ok);
        Assert.False(h.CanRaise(2));
        Assert.Equal(ActStatus.Refused, h.Act(2, GameHandle.Operate_Raise, 300).Status);
        Assert.Equal(ActStatus.Refused, h.Act(2, GameHandle.Operate_Bet, 300).Status);
        var call = h.Act(2, GameHandle.Operate_Raise, 80);                                  // the call is still a call
        Assert.Equal((GameHandle.Operate_Call, 80L), (call.Handle, call.Amount));
        Assert.True(h.BettingClosed);
    }

    [Fact]
    public void ShortAllInDoesNotReopenTheBettingForThoseWhoActed()
    {
        // Seat 3 calls the big blind, seat 0 goes all-in for 35 (a raise of 15, short of the 20).
        var h = Hand(0, 35, 1000, 1000, 1000);
        Assert.True(h.Act(3, GameHandle.Operate_Call, 20).Ok);
        Assert.Equal(GameHandle.Operate_AllIn, h.Act(0, GameHandle.Operate_AllIn, 0).Handle);
        // The blinds have not acted yet: they may raise.
        Assert.True(h.CanRaise(1));
        Assert.Equal(GameHandle.Operate_Call, h.Act(1, GameHandle.Operate_Call, 25).Handle);
        Assert.True(h.CanRaise(2));
        Assert.True(h.Act(2, GameHandle.Operate_Check, 0).Status == ActStatus.Refused);
        Assert.True(h.Act(2, GameHandle.Operate_Call, 15).Ok);
        // Seat 3 acted before the short all-in: call or fold only.
        Assert.Equal(3, h.ToAct);
        Assert.False(h.CanRaise(3));
        Assert.Equal(ActStatus.Refused, h.Act(3, GameHandle.Operate_Raise, 100).Status);
        Assert.Equal(ActStatus.Refused, h.Act(3, GameHandle.Operate_AllIn, 0).Status);
        var call = h.Act(3, GameHandle.Operate_Raise, 15);                                 // a "raise" of the call is a call
        Assert.Equal((GameHandle.Operate_Call, 15L), (call.Handle, call.Amount));
        Assert.Null(h.ToAct);
    }

    [Fact]
    public void ShortAllInsThatAddUpToAFullRaiseReopenTheBetting()
    {
        // Seat 3 calls 20; seat 0 all-in to 30 (short); seat 1 all-in to 40: 20 more than seat 3 faced.
        var h = Hand(0, 30, 40, 1000, 1000);
        Assert.True(h.Act(3, GameHandle.Operate_Call, 20).Ok);
        Assert.True(h.Act(0, GameHandle.Operate_AllIn, 0).Ok);
        Assert.True(h.Act(1, GameHandle.Operate_AllIn, 0).Ok);
        Assert.True(h.Act(2, GameHandle.Operate_Call, 20).Ok);
        Assert.True(h.CanRaise(3));
        Assert.Equal(GameHandle.Operate_Raise, h.Act(3, GameHandle.Operate_Raise, 60).Handle); // to 80
        // The big blind called 40 before that full raise: open again for it.
        Assert.True(h.CanRaise(2));
    }

    [Fact]
    public void FoldsEndTheHandAndLeaverFoldsOutOfTurn()
    {
        var h = Hand(0, 1000, 1000, 1000);
        Assert.True(h.FoldOutOfTurn(2));                  // the big blind leaves while seat 0 is to act
        Assert.Equal(0, h.ToAct);
        Assert.True(h.Act(0, GameHandle.Operate_Fold, 0).Ok);
        Assert.True(h.HandOverByFolds);
        Assert.Null(h.ToAct);
        var outcome = h.Finish();
        var winner = Assert.Single(outcome, o => o.IsWinner);
        Assert.Equal((1, 20L), (winner.Player.Seat, winner.Net));
        Assert.Empty(h.Board);
    }
}
