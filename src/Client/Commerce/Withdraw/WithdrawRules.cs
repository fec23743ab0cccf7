using System.Globalization;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Commerce;

/// <summary>A refused amount: the language key of the message and its arguments.</summary>
public sealed record WithdrawRefusal(string Key, params object[] Args)
{
    public string Text => FuncExtend.StringN(Key, Args);
}

/// <summary>
/// The cash-out panel's checks of an amount against the settings, the same for the check while
/// typing and for Next, in one order: a number (while typing a whole one), a multiple of the
/// minimum rounded to a whole number (skipped when that rounds to 0), the minimum, the maximum,
/// the balance in the payout currency, the wagering. Amounts are read invariantly: digits with at
/// most one decimal point, no sign, no group separators, no exponent, so "12,5" is not a number.
/// The server checks all of it again; these are for the player's convenience.
/// </summary>
public static class WithdrawRules
{
    public const string NotANumberKey = "Text50105";
    public const string NotAMultipleKey = "Text50106";
    public const string BelowMinimumKey = "Text50107";
    public const string AboveMaximumKey = "Text50108";
    public const string AboveBalanceKey = "Text50109";
    public const string NotWageredKey = "Text50176";

    private static string Prefix => Statics.USD;

    /// <summary>Reads an amount; <paramref name="whole"/> tells whether it was written without a decimal point.</summary>
    public static bool TryParse(string? text, out decimal amount, out bool whole)
    {
        amount = 0;
        whole = false;
        var t = (text ?? "").Trim();
        if (t.Length == 0 || t.Length > 20) return false;
        int point = t.IndexOf('.');
        if (t.Any(c => c is not ('.' or >= '0' and <= '9')) || point != t.LastIndexOf('.') || point == 0 || point == t.Length - 1) return false;
        if (!decimal.TryParse(t, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out amount)) return false;
        whole = point < 0;
        return true;
    }

    /// <summary>The balance in the payout currency: VIP money over the rate (0 for a rate that is not positive).</summary>
    public static decimal Available(double money, SC_WithdrawInfo info) =>
        info.exchange_rate > 0 ? Dec(money) / Dec(info.exchange_rate) : 0m;

    /// <summary>The first rule the text breaks, or null when it is a valid amount. While typing
    /// (<paramref name="wholeOnly"/>) only whole numbers count as numbers.</summary>
    public static WithdrawRefusal? Check(string? text, bool wholeOnly, SC_WithdrawInfo info, double money, out decimal amount)
    {
        if (!TryParse(text, out amount, out bool whole) || (wholeOnly && !whole)) return new(NotANumberKey);
        return Check(amount, info, money);
    }

    public static WithdrawRefusal? Check(decimal amount, SC_WithdrawInfo info, double money)
    {
        decimal min = Dec(info.min_money), max = Dec(info.max_money);
        decimal step = Math.Round(min, MidpointRounding.AwayFromZero);
        if (step > 0 && amount % step != 0) return new(NotAMultipleKey, Prefix, Num(min));
        if (amount < min) return new(BelowMinimumKey, Prefix, Num(min));
        if (amount > max) return new(AboveMaximumKey, Prefix, Num(max));
        if (amount > Available(money, info)) return new(AboveBalanceKey);
        decimal rate = Dec(info.exchange_rate), water = Dec(info.game_vip_water);
        if (water < rate * amount * info.cash_water_times)
            return new(NotWageredKey, Prefix + Num(amount * info.cash_water_times), Prefix + Num(rate > 0 ? Cut2(water / rate) : 0m));
        return null;
    }

    /// <summary>The fee of a valid amount, rounded to cents.</summary>
    public static decimal Fee(decimal amount, SC_WithdrawInfo info) => Math.Round(Dec(info.fee_rate) * amount, 2, MidpointRounding.AwayFromZero);

    /// <summary>What the player receives of it.</summary>
    public static decimal Receive(decimal amount, SC_WithdrawInfo info) => Math.Round(amount - Fee(amount, info), 2, MidpointRounding.AwayFromZero);

    /// <summary>Cut down (not rounded) to two decimals.</summary>
    public static decimal Cut2(decimal v) => Math.Floor(v * 100m) / 100m;

    /// <summary>A number in its plain form: no group separators, no trailing zeros ("1.5", "30").</summary>
    public static string Num(decimal v) => v.ToString("0.##########", CultureInfo.InvariantCulture);

    /// <summary>An amount with the payout prefix ("R$1.5").</summary>
    public static string Money(decimal v) => Prefix + Num(v);

    /// <summary>A double as the decimal it was written as (15 significant digits), 0 for what is not finite.</summary>
    public static decimal Dec(double v) => double.IsFinite(v) && Math.Abs(v) < 1e15 ? (decimal)v : 0m;
}
