namespace Holdem.Table;

/// <summary>The jackpot panel's tabs.</summary>
public enum LuckyPotTogEnum
{
    /// <summary>The winners.</summary>
    Rank = 0,
    /// <summary>The payout table and the rules.</summary>
    Rule = 1,
}
