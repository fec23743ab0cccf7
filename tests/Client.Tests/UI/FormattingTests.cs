/*
 * Pins down how money, chips and numbers are shown and how loose text is turned into values,
 * mostly as tables of input and expected output. The rows sit on the edges where a small change
 * would show: rounding ties, unit limits, overflow, null and malformed text. The methods under
 * test are static and called directly, without a host; only the text lookup is shared state, and
 * the test that replaces it puts it back.
 */
using Holdem.UI;

namespace Client.Tests.UI;

public class FormattingTests
{
    /// <summary>
    /// The unit is picked before rounding, so 999999 becomes 999.999 and then 1000K, not 1M. Ties
    /// go to the even digit: 1.225 gives 1.22 but 1.235 gives 1.24. Negative amounts are left
    /// unshortened, and B is the largest unit, hence 5000B.
    /// </summary>
    [Theory]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1K")]
    [InlineData(1225L, "1.22K")]
    [InlineData(1235L, "1.24K")]
    [InlineData(999999L, "1000K")]
    [InlineData(1500000L, "1.5M")]
    [InlineData(123456789L, "123.46M")]
    [InlineData(2000000000L, "2B")]
    [InlineData(-5000L, "-5000")]
    [InlineData(5000000000000L, "5000B")]
    public void Chips_abbreviated(long chips, string text) =>
        Assert.Equal(text, FuncExtend.GetMoneyCMStr(chips, NumberShowType.K));

    /// <summary>
    /// With Comma, currency 3 drops its decimals without rounding (1999.99 gives 1,999), while 1
    /// and 2 show two places. The amount is passed as a float, which holds about seven digits, so
    /// 123456.78 comes out as 123,456.80 or 123456.8.
    /// </summary>
    [Theory]
    [InlineData(1234567.0, 3, NumberShowType.Comma, "1,234,567")]
    [InlineData(1999.99, 3, NumberShowType.Comma, "1,999")]
    [InlineData(0.5, 1, NumberShowType.Comma, "0.50")]
    [InlineData(123456.78, 1, NumberShowType.Comma, "123,456.80")]
    [InlineData(1234.5, 2, NumberShowType.Comma, "1,234.50")]
    [InlineData(12.345, 1, NumberShowType.M, "12.34")]
    [InlineData(0.5, 1, NumberShowType.M, "0.5")]
    [InlineData(1500.0, 2, NumberShowType.K, "1.5K")]
    [InlineData(25.0, 7, NumberShowType.M, "25")]
    [InlineData(123456.78, 9, NumberShowType.M, "123456.8")]
    public void Money_by_currency(double amount, int currency, NumberShowType show, string text) =>
        Assert.Equal(text, FuncExtend.GetMoneyStr((float)amount, currency, show));

    [Fact]
    public void Chip_line_is_abbreviated_whatever_the_flag_and_totals_skip_chips()
    {
        var line = new CurrencyItem((int)CurrencyType.MoneyCM, 25000);
        Assert.Equal("25K", line.GetCurrncyNumStr(true));
        Assert.Equal("25K", line.GetCurrncyNumStr(false));
        var list = new List<CurrencyItem> { new(1, 10), new(2, 2.5), new(3, 1000) };
        // The total is 10 + 2.5 = 12.5; the 1000 of type 3 is left out, though GetCurrencyNum
        // still finds it. A type missing from the list counts as 0.
        Assert.Equal(12.5, FuncExtend.GetTotalMoney(list));
        Assert.Equal(1000, FuncExtend.GetCurrencyNum(list, 3));
        Assert.Equal(0, FuncExtend.GetCurrencyNum(list, 4));
    }

    /// <summary>
    /// 1.015 * 100 falls just below 101.5 in double precision, but as a float it is exactly 101.5,
    /// a tie that goes to the even 102. In the same way 1.225 gives 122.5 and then 122. Rounding
    /// the double directly would change such results.
    /// </summary>
    [Theory]
    [InlineData(12.345, 12.34)]
    [InlineData(1.235, 1.24)]
    [InlineData(1.225, 1.22)]
    [InlineData(1.015, 1.02)]
    public void Round_judges_ties_on_the_single_precision_product(double n, double expected) =>
        Assert.Equal(expected, FuncExtend.Round(n, 2));

    /// <summary>
    /// The range is lopsided: a value counts as zero when it is above -1e-7 and below 1e-6, and
    /// both limits themselves are outside.
    /// </summary>
    [Theory]
    [InlineData(1e-6, false)]
    [InlineData(9.9e-7, true)]
    [InlineData(-1e-7, false)]
    [InlineData(-9e-8, true)]
    [InlineData(0.0, true)]
    public void EqualZero_bounds_are_strict(double d, bool equal) => Assert.Equal(equal, TweenExt.EqualZero(d));

    /// <summary>
    /// A VIP room keeps one decimal, and 12.25 goes up to 12.3. Other rooms show whole numbers with
    /// ties to even, so 13.5 gives 14 but 12.5 gives 12. The last row exceeds the int range, so the
    /// result must not pass through an int.
    /// </summary>
    [Theory]
    [InlineData(12.25, true, 12.3)]
    [InlineData(12.25, false, 12)]
    [InlineData(13.5, false, 14)]
    [InlineData(12.5, false, 12)]
    [InlineData(5000000000.4, false, 5000000000)]
    public void FormateShow_by_room(double d, bool vip, double expected) =>
        Assert.Equal(expected, TweenExt.FormateShow(d, vip));

    /// <summary>
    /// As a double, 1.005 is stored slightly below the tie, yet 1.01 is expected: the tie is judged
    /// on the decimal value as written, not on the stored binary one.
    /// </summary>
    [Theory]
    [InlineData(2.675, 2.68)]
    [InlineData(1.005, 1.01)]
    [InlineData(-2.675, -2.68)]
    [InlineData(10.0, 10.0)]
    public void Formate2_is_half_away_from_zero(double d, double expected) => Assert.Equal(expected, TweenExt.Formate2(d));

    /// <summary>
    /// Null is a valid receiver because ToInt is an extension method. Decimals, letters and numbers
    /// beyond the int range all give 0 instead of throwing, so a caller cannot tell bad text from a
    /// real zero.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData(" -7 ", -7)]
    [InlineData("12.5", 0)]
    [InlineData("abc", 0)]
    [InlineData(null, 0)]
    [InlineData("99999999999", 0)]
    public void ToInt_is_tolerant(string? s, int v) => Assert.Equal(v, s.ToInt());

    /// <summary>
    /// The fraction is cut towards zero: -3.7 gives -3, where a floor would give -4.
    /// </summary>
    [Theory]
    [InlineData("12.9", 12)]
    [InlineData("-3.7", -3)]
    [InlineData("abc", 0)]
    [InlineData("1.2.3", 0)]
    [InlineData(null, 0)]
    public void ToIntLowerExt_truncates(string? s, int v) => Assert.Equal(v, s.ToIntLowerExt());

    [Fact]
    public void Other_conversions()
    {
        // ToBool reads a number, not a word, so "+1" and "01" are true while "true" is false.
        Assert.False("true".ToBool());
        Assert.True("+1".ToBool());
        Assert.True("01".ToBool());
        Assert.Equal(12345678901L, "12345678901".ToLong());
        Assert.Equal(1.5, "1.5".ToDoubleExt());
        Assert.Equal(0, "1,5".ToDoubleExt());
        Assert.Equal(0, "NaN".ToDoubleExt());
        // The brackets are required, and text without them gives null. Spaces after a comma are
        // kept, and "[]" gives a list with one empty string, not an empty list.
        Assert.Equal(new[] { "a", " b" }, "[a, b]".ToStringList());
        Assert.Equal(new[] { "" }, "[]".ToStringList());
        Assert.Null("a,b".ToStringList());
        Assert.Equal(new[] { 1, 2 }, "[1,2]".ToList<int>());
        Assert.Null("[1,".ToList<int>());
        // Parts are split at the bar, and one that cannot be parsed leaves null in its place, so
        // the other parts keep their index.
        var nest = "[1]|bad".ToNestList<int>()!;
        Assert.Equal(new[] { 1 }, nest[0]);
        Assert.Null(nest[1]);
    }

    [Fact]
    public void Text_helpers()
    {
        // With more than one dot the text comes back unchanged; with a single dot the ending is
        // cut.
        Assert.Equal("a.b.c", FuncExtend.RemoveSuffix("a.b.c"));
        Assert.Equal("icon", FuncExtend.RemoveSuffix("icon.png"));
        Assert.Equal("<color=#04FF10>x</color>", FuncExtend.Green("x"));
        Assert.Equal("", FuncExtend.StringN((string?)null));
        var old = FuncExtend.TextLookup;
        try
        {
            // The number is turned into the key "Text50121" before the lookup is asked, and the
            // arguments then fill the placeholders.
            FuncExtend.TextLookup = k => k == "Text50121" ? "Update {0} at {1}" : "";
            Assert.Equal("Update A at B", FuncExtend.StringN(50121, "A", "B"));
            // An unclosed brace makes string.Format throw, and StringN has to answer with an empty
            // string instead.
            FuncExtend.TextLookup = _ => "bad {";
            Assert.Equal("", FuncExtend.StringN(1, "x"));
        }
        finally { FuncExtend.TextLookup = old; }
    }
}
