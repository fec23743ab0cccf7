namespace DevServer.Game;

/// <summary>The simple, deterministic play of the bots: the same cards and bets give the same action.</summary>
public static class BotBrain
{
    public static (GameHandle Handle, long Amount) Decide(HandEngine hand, int seat)
    {
        var p = hand.Player(seat) ?? throw new ArgumentException("seat not in hand", nameof(seat));
        long toCall = hand.ToCall(seat);
        long bb = hand.BigBlind;
        long minRaisePut = toCall + hand.MinRaise;
        int strength = Strength(p, hand);

        if (strength >= 3 && hand.CanRaise(seat) && p.Stack > minRaisePut && hand.CurrentMax < 4 * bb * hand.Round)
            return (GameHandle.Operate_Raise, minRaisePut);
        if (toCall == 0) return (GameHandle.Operate_Check, 0);
        if (strength >= 2 || (strength == 1 && toCall <= 2 * bb))
            return toCall >= p.Stack ? (GameHandle.Operate_AllIn, p.Stack) : (GameHandle.Operate_Call, toCall);
        return (GameHandle.Operate_Fold, 0);
    }

    /// <summary>0 weak, 1 playable, 2 good, 3 strong.</summary>
    static int Strength(HandPlayer p, HandEngine hand)
    {
        if (hand.Board.Count == 0)
        {
            int hi = Math.Max(p.Hole[0].Rank, p.Hole[1].Rank), lo = Math.Min(p.Hole[0].Rank, p.Hole[1].Rank);
            if (hi == lo) return hi >= 10 ? 3 : 2;
            if (hi == 14 && lo >= 12) return 3;
            if (hi >= 12 && lo >= 10) return 2;
            return hi >= 11 || p.Hole[0].c == p.Hole[1].c ? 1 : 0;
        }
        var v = HandEvaluator.Evaluate(p.Hole.Concat(hand.Board).ToList());
        return v.Category switch
        {
            >= CardType.Type_TwoPair => 3,
            CardType.Type_OnePair => 2,
            _ => p.Hole.Max(c => c.Rank) >= 13 ? 1 : 0,
        };
    }
}
