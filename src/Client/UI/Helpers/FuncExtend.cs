/*
 * Turns language keys and raw amounts into the text shown on screen, next to small helpers for
 * colours, arrays and vectors. An amount enters through GetMoneyStr, which picks the VIP or chip
 * formatter by currency code. That formatter prints either the grouped full number or, through
 * GetBigNumMoney, NumChange and Round, a shortened one. The texts depend on one piece of shared
 * state, the replaceable TextLookup: until it is set, and again after a client reset, looked-up
 * texts come out empty. The other helpers work only on their arguments.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Holdem.UI;

/// <summary>
/// Localised texts, amount texts per currency (abbreviated with K, M and B), decimal rounding,
/// colour tags, totals over reward lines, vector helpers, and object and component helpers.
/// Display texts follow the process culture (invariant); no currency sign is added.
/// </summary>
public static partial class FuncExtend
{
    public enum ColorType { Green = 0, Pink = 1, Orange = 2, Red = 3, Purple = 4, Yellow = 5, Indigo = 6, Blue = 7 }

    public sealed class NumUnitFormat
    {
        /// <summary>
        /// Serves both as the smallest amount that takes this unit and as the divisor applied to
        /// it.
        /// </summary>
        public double value;
        public string symbol = "";
    }

    /// <summary>
    /// Must stay in ascending order with the unit of 1 first: NumChange searches from the end for
    /// the first value that fits and falls back to index 0.
    /// </summary>
    public static readonly IReadOnlyList<NumUnitFormat> numDatas = new[]
    {
        new NumUnitFormat { value = 1, symbol = "" },
        new NumUnitFormat { value = 1000, symbol = "K" },
        new NumUnitFormat { value = 1000000, symbol = "M" },
        new NumUnitFormat { value = 1000000000, symbol = "B" },
    };

    /// <summary>
    /// The colour helpers index this by ColorType, so a missing entry would throw
    /// KeyNotFoundException; a new colour needs its line here too.
    /// </summary>
    public static readonly IReadOnlyDictionary<ColorType, string> colorStrDict = new Dictionary<ColorType, string>
    {
        [ColorType.Green] = "#04FF10", [ColorType.Pink] = "#FF04C4", [ColorType.Orange] = "#FFA500", [ColorType.Red] = "#FF0000",
        [ColorType.Purple] = "#FF00FF", [ColorType.Yellow] = "#FFFF00", [ColorType.Indigo] = "#00DFFF", [ColorType.Blue] = "#2440B3",
    };

    /// <summary>The text of a language key in the current language ("" when unknown); the localisation service sets it.</summary>
    public static Func<string, string> TextLookup = _ => "";

    /// <summary>
    /// Field initialisers run before this body, so TextLookup already has its empty default when
    /// the reset is registered. The reset drops the installed lookup, which has to be set again
    /// afterwards.
    /// </summary>
    static FuncExtend() => Holdem.Core.ClientStatics.RegisterReset(() => TextLookup = _ => "");

    /// <summary>
    /// Read anew at each use, so a change of the thread's culture shows in the next text.
    /// </summary>
    private static CultureInfo Display => CultureInfo.CurrentCulture;

    // ---- texts ---------------------------------------------------------------------------

    public static string StringN(string? key, params object?[] args)
    {
        if (key == null) return "";
        var text = TextLookup(key) ?? "";
        // Without arguments the text skips string.Format, so braces in it stay as they are. With
        // arguments a malformed placeholder throws FormatException, which this overload lets
        // through to the caller.
        return args == null || args.Length == 0 ? text : string.Format(Display, text, args);
    }

    /// <summary>
    /// Builds the key from the number, so 1049 looks up "Text1049". Unlike the string overload it
    /// catches a failing lookup or format, logs it and returns "".
    /// </summary>
    public static string StringN(int id, params object?[] args)
    {
        try { return StringN("Text" + id.ToString(CultureInfo.InvariantCulture), args); }
        catch (Exception e)
        {
            Debug.LogError(e.Message + " - " + e.StackTrace);
            return "";
        }
    }

    public static string GetColorStr(string str, string colorStr) => string.Format("<color={0}>{1}</color>", colorStr, str);
    public static string Green(string str) => GetColorStr(str, colorStrDict[ColorType.Green]);
    public static string Pink(string str) => GetColorStr(str, colorStrDict[ColorType.Pink]);
    public static string Orange(string str) => GetColorStr(str, colorStrDict[ColorType.Orange]);
    public static string Red(string str) => GetColorStr(str, colorStrDict[ColorType.Red]);
    public static string Purple(string str) => GetColorStr(str, colorStrDict[ColorType.Purple]);
    public static string Yellow(string str) => GetColorStr(str, colorStrDict[ColorType.Yellow]);
    public static string Indigo(string str) => GetColorStr(str, colorStrDict[ColorType.Indigo]);
    public static string Blue(string str) => GetColorStr(str, colorStrDict[ColorType.Blue]);
    public static string ColorCustom(string str, string color) => GetColorStr(str, color);

    /// <summary>An HTML colour ("#" and six or eight hex digits); white when it does not parse.</summary>
    public static Color ToColor(string? colorName) => Color.TryParseHtml(colorName, out var c) ? c : Color.white;

    public static bool IsNullOrEmpty(string? s) => string.IsNullOrEmpty(s);
    public static bool IsNullOrWhiteSpace(string? s) => string.IsNullOrWhiteSpace(s);

    public static string RemoveSuffix(string str)
    {
        // Cuts only when there is exactly one dot: "icon.png" gives "icon", while "a.b.png" splits
        // into three parts and comes back whole.
        var parts = str.Split('.');
        return parts.Length == 2 ? parts[0] : str;
    }

    public static string GetCurrencyName(int currencyType) => currencyType switch
    {
        (int)CurrencyType.MoneyVip or (int)CurrencyType.MoneyBonus => StringN(1049),
        (int)CurrencyType.MoneyCM => StringN(1048),
        _ => "",
    };

    // ---- numbers -------------------------------------------------------------------------

    /// <summary>Rounds to n decimals in single precision, ties to even on the single-precision product.</summary>
    public static double Round(double number, int n)
    {
        // Pow works in floating point; rounding its result makes the factor a whole number, 100
        // for n = 2.
        float factor = MathF.Round(MathF.Pow(10f, n));
        float scaled = (float)number * factor;
        // A tie goes to the even neighbour: 0.125 with n = 2 scales to 12.5, becomes 12 and
        // returns 0.12.
        int r = (int)MathF.Round(scaled, MidpointRounding.ToEven);
        // Dividing in double gives the double nearest to the decimal, so DoubleText prints 0.12
        // without trailing float digits.
        return r / (double)factor;
    }

    public static float Round(float number, int n) => (float)Round((double)number, n);

    /// <summary>Cuts down to n decimals (floor of the scaled value, single precision).</summary>
    public static float GetPreciseDecimals(float num, int n)
    {
        float factor = MathF.Pow(10f, n);
        // Floor goes toward negative infinity, so negative values move away from zero: -1.25 with
        // n = 1 scales to -12.5, floors to -13 and gives -1.3.
        return MathF.Floor(num * factor) / factor;
    }

    /// <summary>Default text of a double: up to 15 significant digits, no group separators.</summary>
    public static string DoubleText(double d) => d.ToString("G15", Display);

    /// <summary>Default text of a float: up to 7 significant digits.</summary>
    public static string FloatText(float f) => f.ToString("G7", Display);

    /// <summary>A float as the 7 significant digits it carries, so "{0:N2}" does not print float noise.</summary>
    private static double FloatAsShown(float f) =>
        double.Parse(f.ToString("G7", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    /// <summary>Abbreviated text with the unit table; no carry into the next unit (999999 gives 1000K).</summary>
    public static string NumChange(double Num, int Length)
    {
        try
        {
            var unit = numDatas[0];
            // Runs from the largest unit down so that the first match is the right one. Amounts
            // below 1000, including zero and negatives, match none and keep the unit of 1, which
            // has no suffix.
            for (int i = numDatas.Count - 1; i >= 1; i--)
            {
                if (numDatas[i].value <= Num) { unit = numDatas[i]; break; }
            }
            // The unit is fixed before rounding. 1500 with Length 2 takes K, becomes 1.5 and
            // prints "1.5K"; trailing zeros are not padded.
            return DoubleText(Round(Num / unit.value, Length)) + unit.symbol;
        }
        catch (Exception e)
        {
            Debug.LogError("数字转换异常：" + e.Message);
            return "";
        }
    }

    public static string NumChange(long Num, int Length) => NumChange((double)Num, Length);
    public static string NumChange(float Num, int Length) => NumChange((double)Num, Length);

    /// <summary>
    /// Under 1000 NumChange also picks the unit of 1, so forceFormat does not alter the text in
    /// this overload.
    /// </summary>
    public static string GetBigNumMoney(double Num, int Length, bool forceFormat) =>
        Num >= 1000 || forceFormat ? NumChange(Num, Length) : DoubleText(Round(Num, Length));

    /// <summary>
    /// Small floats are printed with 7 digits rather than as doubles, so 0.1f reads "0.1".
    /// </summary>
    public static string GetBigNumMoney(float Num, int Length, bool forceFormat) =>
        Num >= 1000f || forceFormat ? NumChange(Num, Length) : FloatText(Round(Num, Length));

    /// <summary>
    /// Values under 1000, negatives included, are printed exactly when not forced, without going
    /// through single precision.
    /// </summary>
    public static string GetBigNumMoney(long Num, int Length, bool forceFormat) =>
        Num >= 1000 || forceFormat ? NumChange(Num, Length) : Num.ToString(Display);

    /// <summary>
    /// 1234567 gives "1,234,567" as Comma and "1.23M" as K or M. An undefined show type gives "".
    /// </summary>
    public static string GetMoneyCMStr(long money, NumberShowType numberShowType) => numberShowType switch
    {
        NumberShowType.Comma => string.Format(Display, "{0:N0}", money),
        NumberShowType.K or NumberShowType.M => GetBigNumMoney(money, 2, false),
        _ => "",
    };

    /// <summary>Chips given as a fraction are truncated toward zero first (1999.99 gives 1,999).</summary>
    public static string GetMoneyCMStr(double money, NumberShowType numberShowType) => GetMoneyCMStr(TruncateToLong(money), numberShowType);
    public static string GetMoneyCMStr(float money, NumberShowType numberShowType) => GetMoneyCMStr(TruncateToLong(money), numberShowType);

    private static long TruncateToLong(double d)
    {
        if (double.IsNaN(d)) return 0;
        // long.MaxValue converts to 2^63 as a double, one more than a long holds, so equality must
        // be caught here too and not reach the cast. Infinities end at the two limits, and NaN has
        // already become 0.
        if (d >= long.MaxValue) return long.MaxValue;
        if (d <= long.MinValue) return long.MinValue;
        return (long)Math.Truncate(d);
    }

    /// <summary>
    /// Comma always shows two decimals, 1234.5 as "1,234.50"; the short form drops padding and
    /// gives "1.23K".
    /// </summary>
    public static string GetMoneyVIPStr(float money, NumberShowType numberShowType) => numberShowType switch
    {
        NumberShowType.Comma => string.Format(Display, "{0:N2}", FloatAsShown(money)),
        NumberShowType.K or NumberShowType.M => GetBigNumMoney(money, 2, false),
        _ => "",
    };

    /// <summary>
    /// Narrowing to float leaves about 7 significant digits: 1234567.89 in Comma style shows as
    /// "1,234,568.00".
    /// </summary>
    public static string GetMoneyVIPStr(double money, NumberShowType numberShowType) => GetMoneyVIPStr((float)money, numberShowType);
    public static string GetMoneyVIPStr(long money, NumberShowType numberShowType) => GetMoneyVIPStr((float)money, numberShowType);

    /// <summary>
    /// Currency codes outside the three known ones print as a plain number, and numberShowType has
    /// no effect on them.
    /// </summary>
    public static string GetMoneyStr(double money, int currencyType, NumberShowType numberShowType) => currencyType switch
    {
        (int)CurrencyType.MoneyVip or (int)CurrencyType.MoneyBonus => GetMoneyVIPStr(money, numberShowType),
        (int)CurrencyType.MoneyCM => GetMoneyCMStr(money, numberShowType),
        _ => DoubleText(money),
    };

    public static string GetMoneyStr(float money, int currencyType, NumberShowType numberShowType) => currencyType switch
    {
        (int)CurrencyType.MoneyVip or (int)CurrencyType.MoneyBonus => GetMoneyVIPStr(money, numberShowType),
        (int)CurrencyType.MoneyCM => GetMoneyCMStr(money, numberShowType),
        _ => FloatText(money),
    };

    public static string GetMoneyStr(long money, int currencyType, NumberShowType numberShowType) => currencyType switch
    {
        (int)CurrencyType.MoneyVip or (int)CurrencyType.MoneyBonus => GetMoneyVIPStr(money, numberShowType),
        (int)CurrencyType.MoneyCM => GetMoneyCMStr(money, numberShowType),
        _ => money.ToString(Display),
    };

    public static string GetMoneyStr(double money, CurrencyType currencyType, NumberShowType numberShowType) =>
        GetMoneyStr(money, (int)currencyType, numberShowType);

    /// <summary>Sum of the VIP and bonus lines; chips are not counted.</summary>
    public static double GetTotalMoney(List<CurrencyItem>? list)
    {
        double sum = 0;
        if (list == null) return 0;
        foreach (var c in list)
            if (c.currency == (int)CurrencyType.MoneyVip || c.currency == (int)CurrencyType.MoneyBonus) sum += c.amount;
        return sum;
    }

    public static double GetCurrencyNum(List<CurrencyItem>? list, int currencyType)
    {
        if (list == null) return 0;
        // Returns the first matching line without adding later ones: lines of 10 and 5 in the same
        // currency give 10. A missing currency and a zero amount both give 0.
        foreach (var c in list) if (c.currency == currencyType) return c.amount;
        return 0;
    }

    // ---- generic -------------------------------------------------------------------------

    public static T? As<T>(object? t) where T : class => t as T;
    /// <summary>
    /// Callable on a null reference, being an extension method. With an unconstrained class T the
    /// comparison is by reference, so an == operator defined by T is not used.
    /// </summary>
    public static bool IsNull<T>(this T? self) where T : class => self == null;
    public static bool IsNotNull<T>(this T? self) where T : class => self != null;

    /// <summary>
    /// The action receives the index before the element. The same array is returned for chaining,
    /// and null passes through without a call.
    /// </summary>
    public static T[]? ForEach<T>(this T[]? self, Action<int, T> action)
    {
        if (self == null) return self;
        for (int i = 0; i < self.Length; i++) action(i, self[i]);
        return self;
    }

    // ---- vectors -------------------------------------------------------------------------

    public static Vector3 ToVector3(this Vector2 v) => new(v.X, 0, v.Y);
    /// <summary>
    /// Vectors are value types, so this and the helpers below return a changed copy and leave the
    /// caller's variable alone; the result must be assigned.
    /// </summary>
    public static Vector2 AddX(this Vector2 v, float x) => v with { X = v.X + x };
    public static Vector2 AddY(this Vector2 v, float y) => v with { Y = v.Y + y };
    public static Vector2 Add(this Vector2 v, float x, float y) => new(v.X + x, v.Y + y);
    public static Vector2 SetX(this Vector2 v, float x) => v with { X = x };
    public static Vector2 SetY(this Vector2 v, float y) => v with { Y = y };
    /// <summary>
    /// Takes nothing from v; the result is just the new pair.
    /// </summary>
    public static Vector2 Change(this Vector2 v, float x, float y) => new(x, y);
    public static Vector2 SetScale(this Vector2 v, Vector2 tar) => new(v.X * tar.X, v.Y * tar.Y);
    public static float Distance(this Vector2 v, Vector2 tar) => Vector2.Distance(v, tar);
    public static float Distance(this Vector3 v, Vector3 tar) => Vector3.Distance(v, tar);
    /// <summary>
    /// Undoes ToVector3, which lays a 2D point on the X-Z plane: (1, 2) becomes (1, 0, 2) and
    /// returns as (1, 2). Any height in Y is lost.
    /// </summary>
    public static Vector2 ToVector2(this Vector3 v) => new(v.X, v.Z);
    public static Vector2 ToVector2(this Vector4 v) => new(v.X, v.Z);
    public static Vector3 AddX(this Vector3 v, float x) => v with { X = v.X + x };
    public static Vector3 AddY(this Vector3 v, float y) => v with { Y = v.Y + y };
    public static Vector3 AddZ(this Vector3 v, float z) => v with { Z = v.Z + z };
    public static Vector3 SetX(this Vector3 v, float x) => v with { X = x };
    public static Vector3 SetY(this Vector3 v, float y) => v with { Y = y };
    public static Vector3 SetZ(this Vector3 v, float z) => v with { Z = z };
}
