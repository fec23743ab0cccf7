namespace Holdem.Table;

/// <summary>The tab the jackpot panel selects when it opens.</summary>
public sealed class LuckyPotModule
{
    public LuckyPotTogEnum type = LuckyPotTogEnum.Rule;
}
