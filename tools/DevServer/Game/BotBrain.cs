namespace DevServer.Game;

/// <summary>The simple, deterministic play of the bots: the same cards and bets give the same action.
/// Bots raise at most <see cref="MaxRaisesPerRound"/> times in a round between them, with sizes from
/// the minimum to the pot, so a hand takes about as many actions as people would need.</summary>
public static class BotBrain
{
    public const int MaxRaisesPerRound = 2;

    public static (GameHandle Handle, long Amount) Decide(HandEngine hand, int seat)
    {
        var p = hand.Player(seat) ?? throw new ArgumentException("seat not in hand", nameof(seat));
        long toCall = hand.ToCall(seat);
        long bb = hand.BigBlind;
        int strength = Strength(p, hand);
        int mood = Mood(p, hand);
        bool mayRaise = hand.CanRaise(seat) && hand.RaisesThisRound < MaxRaisesPerRound;

        // Strong hands raise; good ones sometimes open the betting when nobody has.
        if (mayRaise && (strength >= 3 || (strength == 2 && toCall == 0 && mood % 3 == 0)))
        {
            long put = toCall + RaiseSize(hand, mood);
            if (put >= p.Stack) return strength >= 3 && mood % 2 == 0 ? (GameHandle.Operate_AllIn, p.Stack) : CallOrCheck(p, toCall);
            return (GameHandle.Operate_Raise, put);
        }
        if (toCall == 0) return (GameHandle.Operate_Check, 0);
        if (strength >= 2 || (strength == 1 && toCall <= 2 * bb)) return CallOrCheck(p, toCall);
        return (GameHandle.Operate_Fold, 0);
    }

    static (GameHandle, long) CallOrCheck(HandPlayer p, long toCall) =>
        toCall == 0 ? (GameHandle.Operate_Check, 0) : toCall >= p.Stack ? (GameHandle.Operate_AllIn, p.Stack) : (GameHandle.Operate_Call, toCall);

    /// <summary>How much above the call: the minimum raise, half the pot, two thirds or the whole pot
    /// (never below the minimum).</summary>
    static long RaiseSize(HandEngine hand, int mood)
    {
        long pot = hand.Pot;
        long size = (mood % 4) switch { 0 => hand.MinRaise, 1 => pot / 2, 2 => pot * 2 / 3, _ => pot };
        return Math.Max(hand.MinRaise, size);
    }

    /// <summary>A number fixed by the player's cards, the board and the round: the bots' "mood".</summary>
    static int Mood(HandPlayer p, HandEngine hand)
    {
        int h = hand.Round * 31 + p.Seat * 7;
        foreach (var c in p.Hole.Concat(hand.Board)) h = h * 53 + c.c * 13 + c.n;
        return h & 0x7fffffff;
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
