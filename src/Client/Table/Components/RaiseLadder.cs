using Holdem.Net;

namespace Holdem.Table;

/// <summary>One quick button of the raise panel: its group, what it multiplies, the multiple and the mode it sends in.</summary>
public readonly record struct RaiseQuickButton(string Name, EnumRaiseType Group, double Multiple)
{
    /// <summary>The amount the button tests and sends: the same multiple its caption shows.</summary>
    public double Amount(SceneTexasPokerModule m) => Group switch
    {
        EnumRaiseType.Blind => Multiple * m.BM_BetOn,
        EnumRaiseType.Raise => Multiple * m.CallMoney,
        _ => m.PotNum * Multiple,
    };

    /// <summary>Greyed when the stack cannot exceed the amount.</summary>
    public bool Gray(SceneTexasPokerModule m) => !(m.BalanceTake > Amount(m));

    /// <summary>The mode the amount is confirmed in: the pot group bets, the others raise.</summary>
    public EnumRaiseType SendType => Group == EnumRaiseType.Bet ? EnumRaiseType.Bet : EnumRaiseType.Raise;
}

/// <summary>
/// The raise panel's arithmetic: the ladder of amounts doubling from the big blind, the "+" and "-"
/// steps and the clamping of a chosen amount. It reads and writes the table model only.
/// </summary>
public sealed class RaiseLadder
{
    public const int MaxStep = 32;

    /// <summary>The quick buttons, all-in buttons apart, in their groups.</summary>
    public static readonly RaiseQuickButton[] QuickButtons =
    {
        new("ButtonBB10", EnumRaiseType.Blind, 10), new("ButtonBB5", EnumRaiseType.Blind, 5), new("ButtonBB2", EnumRaiseType.Blind, 2),
        new("ButtonRR10", EnumRaiseType.Raise, 10), new("ButtonRR5", EnumRaiseType.Raise, 5), new("ButtonRR2", EnumRaiseType.Raise, 2),
        new("ButtonPP1", EnumRaiseType.Bet, 1), new("ButtonPP2", EnumRaiseType.Bet, 1 / 2.0), new("ButtonPP3", EnumRaiseType.Bet, 1 / 3.0),
    };

    private readonly SceneTexasPokerModule m;

    public RaiseLadder(SceneTexasPokerModule model) => m = model;

    /// <summary>The current step of "+" and "-"; 0 at each new hand.</summary>
    public int BetAddBaseindex { get; set; }

    /// <summary>Step k: the big blind times 2^k, the power saturating at 2,147,483,647.</summary>
    public static double GetRaiseNum(double bigBlind, int k)
    {
        long power = k >= 31 ? int.MaxValue : 1L << Math.Max(0, k);
        return bigBlind * power;
    }

    public double Step(int k) => GetRaiseNum(m.BM_BetOn, k);

    /// <summary>The first step that reaches <paramref name="x"/>; 0 when none does.</summary>
    public int GetZhiShu(double x)
    {
        for (int k = 0; k <= MaxStep; k++)
            if (x <= Step(k)) return k;
        return 0;
    }

    public int GetMinIndex()
    {
        int a = GetZhiShu(m.CallMoney);
        return a > 1 ? a - 1 : a;
    }

    public int GetMaxIndex() => GetZhiShu(m.BalanceTake);

    public int GetRaiseIndex() => GetZhiShu(m.RaiseMoney);

    private void ControlIndexMinAndMax()
    {
        if (BetAddBaseindex <= 0) BetAddBaseindex = 0;
        if (BetAddBaseindex <= GetMinIndex()) BetAddBaseindex = GetMinIndex();
        if (BetAddBaseindex >= GetMaxIndex()) BetAddBaseindex = GetMaxIndex();
    }

    /// <summary>"+": one step up from the step or the amount, whichever is higher; an amount exactly on a step doubles.</summary>
    public double Add(EnumRaiseType type)
    {
        int raise = GetRaiseIndex();
        if (BetAddBaseindex < raise) BetAddBaseindex = raise - 1;
        BetAddBaseindex += 1;
        ControlIndexMinAndMax();
        double a = Step(BetAddBaseindex);
        double amount = a == m.RaiseMoney ? 2 * a : a;
        return Choose(amount, type);
    }

    /// <summary>
    /// "-", step by step: the step is first pulled up to just below the amount's step; when that
    /// pull moved it by exactly one, it goes down by two, else by one. (So from two below the amount's
    /// step it lands three below, not two.)
    /// </summary>
    public double Min(EnumRaiseType type)
    {
        int old = BetAddBaseindex;
        int raise = GetRaiseIndex();
        if (BetAddBaseindex < raise) BetAddBaseindex = raise - 1;
        BetAddBaseindex -= BetAddBaseindex == old + 1 ? 2 : 1;
        ControlIndexMinAndMax();
        double a = Step(BetAddBaseindex);
        double amount = 4 * a == m.RaiseMoney ? 2 * a : a;
        return Choose(amount, type);
    }

    /// <summary>
    /// Takes <paramref name="amount"/> as the chosen amount: a bet in a chip room is first rounded up
    /// to whole thousands, then the amount is kept between the amount to call and the stack (the stack
    /// wins), so a rounded bet never asks for more than the player holds. Answers the share of the
    /// stack for the chip column.
    /// </summary>
    public double Choose(double amount, EnumRaiseType type)
    {
        double x = amount;
        if (type == EnumRaiseType.Bet && m.PokerRoomType == EnumPokerRoomType.BET)
        {
            double r = x % 1000;
            x -= r;
            if (r > 0) x += 1000;
        }
        if (x < 0) x = 0;
        if (x < m.CallMoney) x = m.CallMoney;
        if (x > m.BalanceTake) x = m.BalanceTake;
        m.RaiseMoney = x;
        return m.BalanceTake > 0 ? x / m.BalanceTake : 0;
    }

    /// <summary>The slider at <paramref name="share"/> of the stack: rounded up to the room's big blind, kept between the smallest raise and the stack.</summary>
    public double Slide(double share)
    {
        double x = PokerTools.GetMoney(m.BalanceTake * share, m.RoomBigBlind);
        if (x >= m.BalanceTake) x = m.BalanceTake;
        double d = Math.Max(Step(0), m.CallMoney);
        if (x <= d) x = Math.Min(d, m.BalanceTake);
        m.RaiseMoney = x;
        return x;
    }

    /// <summary>The share of the stack below which the chip column does not go: the amount to call.</summary>
    public float CheckMin(float share)
    {
        float min = m.BalanceTake > 0 ? (float)(m.CallMoney / m.BalanceTake) : 0f;
        return share <= min ? min : share;
    }

    /// <summary>How many of the column's 34 chips show at <paramref name="percent"/>: at least one.</summary>
    public static int ChipsShown(int percent)
    {
        // 2.9411764 is 100 / 34 cut to single precision, so that 100 % shows all 34.
        int n = (int)(percent / 2.9411764f);
        return Math.Clamp(n == 0 ? 1 : n, 1, 34);
    }
}
