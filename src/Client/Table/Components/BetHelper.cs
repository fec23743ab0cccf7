using Holdem.Core;

namespace Holdem.Table;

/// <summary>Chip types of chip rooms, 1K to 1000M (no 5M, 50M or 500M chip).</summary>
public enum EnumBetCardType { None = 0, Bet1K = 1, Bet5K = 2, Bet10K = 3, Bet50K = 4, Bet100K = 5, Bet500K = 6, Bet1M = 7, Bet10M = 8, Bet100M = 9, Bet1000M = 10 }

/// <summary>Chip types of VIP rooms, 0.10 to 5,000 of money.</summary>
public enum EnumBetCardTypeVip { None = 0, BetP1 = 1, BetP5 = 2, Bet1 = 3, Bet5 = 4, Bet10 = 5, Bet50 = 6, Bet100 = 7, Bet500 = 8, Bet1K = 9, Bet5K = 10 }

/// <summary>One denomination of a split: the chip type, its value in the room's counting unit and how many.</summary>
public sealed class BetCardItem
{
    public int _type;
    /// <summary>Whole chips in chip rooms, tenths of money in VIP rooms.</summary>
    public long BetValue;
    public long BetNum;
}

/// <summary>
/// Splits an amount into chips of fixed denominations, largest first. All arithmetic is 64-bit, so
/// any stack the table can hold splits exactly; a zero or negative amount gives no chips.
/// </summary>
public sealed class BetHelper : Singleton<BetHelper>
{
    private static readonly long[] ChipValues = { 1_000, 5_000, 10_000, 50_000, 100_000, 500_000, 1_000_000, 10_000_000, 100_000_000, 1_000_000_000 };
    private static readonly long[] VipValues = { 1, 5, 10, 50, 100, 500, 1_000, 5_000, 10_000, 50_000 };

    /// <summary>Start-up warm-up.</summary>
    public void Warm() => _ = GetCardComputeResult10Bets(189.48, IsVip());

    private static bool IsVip() =>
        SceneTexasPokerControl.HasInstance && SceneTexasPokerControl.Instance.IsVip();

    public static List<BetCardItem> GenComputeList() => Fresh(ChipValues);
    public static List<BetCardItem> GenComputeListVip() => Fresh(VipValues);

    private static List<BetCardItem> Fresh(long[] values)
    {
        var list = new List<BetCardItem>(values.Length);
        for (int t = values.Length; t >= 1; t--) list.Add(new BetCardItem { _type = t, BetValue = values[t - 1] });
        return list;
    }

    /// <summary>A chip-room amount rounded up to whole thousands (1 gives 1000; 1000 stays).</summary>
    public static long HandleInputNum(double amount)
    {
        if (!double.IsFinite(amount) || amount <= 0) return 0;
        double thousands = Math.Ceiling(amount / 1000.0 - 1e-9);
        return thousands >= long.MaxValue / 1000.0 ? long.MaxValue / 1000 * 1000 : (long)thousands * 1000;
    }

    /// <summary>A VIP amount in whole tenths of money, the fraction dropped (12.34 gives 123; 0.05 gives 0).</summary>
    public static long HandleInputNumVip(double amount)
    {
        if (!double.IsFinite(amount) || amount <= 0) return 0;
        // The small allowance keeps 2.3 (22.999... tenths in binary) at 23.
        return (long)Math.Floor(amount * 10 + 1e-6);
    }

    /// <summary>The greedy fill: the largest denomination that fits, as many as fit, then the rest.</summary>
    public static void Compute(List<BetCardItem> list, long amount)
    {
        long rest = amount;
        foreach (var item in list)
        {
            if (rest <= 0) break;
            if (item.BetValue > rest) continue;
            item.BetNum = rest / item.BetValue;
            rest %= item.BetValue;
        }
        if (rest > 0) LogUtils.LogError("not find the BetValue=>" + rest);
        list.RemoveAll(i => i.BetNum <= 0);
    }

    public List<BetCardItem> GetCardComputeResult(double amount) => GetCardComputeResult(amount, IsVip());

    public static List<BetCardItem> GetCardComputeResult(double amount, bool vip)
    {
        if (vip) return GetCardComputeResultVip(amount);
        var list = GenComputeList();
        Compute(list, HandleInputNum(amount));
        return list;
    }

    public static List<BetCardItem> GetCardComputeResultVip(double amount)
    {
        var list = GenComputeListVip();
        Compute(list, HandleInputNumVip(amount));
        return list;
    }

    public List<BetCardItem> GetCardComputeResult10Bets(double amount) => GetCardComputeResult10Bets(amount, IsVip());

    /// <summary>The split capped at ten chips in all, largest denominations kept.</summary>
    public static List<BetCardItem> GetCardComputeResult10Bets(double amount, bool vip)
    {
        var full = GetCardComputeResult(amount, vip);
        var capped = new List<BetCardItem>(full.Count);
        long taken = 0;
        foreach (var item in full)
        {
            if (taken + item.BetNum > 9)
            {
                item.BetNum = 10 - taken;
                capped.Add(item);
                break;
            }
            taken += item.BetNum;
            capped.Add(item);
        }
        return capped;
    }

    public List<BetCardItem> GetCardComputeNumTop3(double amount) => GetCardComputeNumTop3(amount, IsVip());

    /// <summary>The three largest denominations of the split with their full counts.</summary>
    public static List<BetCardItem> GetCardComputeNumTop3(double amount, bool vip)
    {
        var full = GetCardComputeResult(amount, vip);
        if (full.Count > 3) full.RemoveRange(3, full.Count - 3);
        return full;
    }

    public static long GetBetsNum(List<BetCardItem> list)
    {
        long n = 0;
        foreach (var i in list) n += i.BetNum;
        return n;
    }
}
