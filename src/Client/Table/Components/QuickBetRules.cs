using Holdem.Net;

namespace Holdem.Table;

/// <summary>One offered quick-bet chip: its amount in the row's unit (chips, or tenths of money in VIP rooms) and whether the stack cannot cover it.</summary>
public readonly record struct QuickBet(int Num, bool Gray)
{
    /// <summary>What a click sends, in the table's money unit.</summary>
    public double SendAmount(EnumPokerRoomType room) => room == EnumPokerRoomType.VIP ? Num / 10.0 : Num;
}

/// <summary>Which quick-bet chips the row offers on the own turn.</summary>
public static class QuickBetRules
{
    public static readonly int[] ChipRoom = { 1000, 5000, 10000, 50000, 100000, 500000, 1_000_000, 10_000_000, 100_000_000 };
    public static readonly int[] VipRoom = { 5, 10, 50, 100, 500, 1000, 5000, 10000, 50000 };

    public static int[] CanUse(EnumPokerRoomType room) => room switch
    {
        EnumPokerRoomType.BET => ChipRoom,
        EnumPokerRoomType.VIP => VipRoom,
        _ => Array.Empty<int>(),
    };

    /// <summary>
    /// At most four candidates above both the round's highest bet and the amount to call, smallest
    /// first, grey when the stack is below them; none at all when every candidate is grey.
    /// <paramref name="into"/> is filled (and cleared first), so a turn allocates nothing.
    /// </summary>
    public static void Refresh(EnumPokerRoomType room, double maxBetOn, double callMoney, double balance, List<QuickBet> into)
    {
        into.Clear();
        double scale = room == EnumPokerRoomType.VIP ? 10 : 1;
        foreach (int c in CanUse(room))
        {
            if (into.Count >= 4) break;
            if (c > scale * maxBetOn && c > scale * callMoney) into.Add(new QuickBet(c, scale * balance < c));
        }
        foreach (var q in into) if (!q.Gray) return;
        into.Clear();
    }

    /// <summary>The row's button (child name) of a candidate amount: the same order in both rooms.</summary>
    public static readonly string[] ButtonNames = { "BetBtn1k", "BetBtn5k", "BetBtn10k", "BetBtn50k", "BetBtn100k", "BetBtn500k", "BetBtn1M", "BetBtn10M", "BetBtn100M" };

    /// <summary>The chip picture (atlas "Game1") of a row button.</summary>
    public static string SpriteName(int buttonIndex, EnumPokerRoomType room) => room switch
    {
        EnumPokerRoomType.BET => "Chips_" + (buttonIndex + 1) + "_num",
        EnumPokerRoomType.VIP => "Chips_vip_" + (buttonIndex + 2) + "_num",
        _ => "Chips_1_num",
    };
}
