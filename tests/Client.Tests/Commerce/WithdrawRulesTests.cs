using Holdem.Commerce;

namespace Client.Tests.Commerce;

/// <summary>The cash-out panel's amount checks, while typing and on Next, with one parser and one order
/// of rules; and the history's dates.</summary>
public sealed class WithdrawRulesTests
{
    // Minimum 10 (amounts are multiples of 10), maximum 40, a fee of 1.5 %, wagered 60 of a twice-over requirement.
    private static SC_WithdrawInfo Info(double min = 10, double max = 40, double water = 60, double rate = 1) => new()
    {
        exchange_rate = rate, fee_rate = 0.015, min_money = min, max_money = max, game_vip_water = water, cash_water_times = 2,
    };

    [Theory]
    [InlineData("25", true, "Text50106")]
    [InlineData("5", true, "Text50106")]     // the multiple rule comes before the minimum
    [InlineData("0", true, "Text50107")]
    [InlineData("50", true, "Text50108")]
    [InlineData("40", true, "Text50176")]    // wagering: 80 needed, 60 played
    [InlineData("12,5", true, "Text50105")]  // a decimal comma is not a number
    [InlineData("12,5", false, "Text50105")]
    [InlineData("1,000", false, "Text50105")]
    [InlineData("12.5", true, "Text50105")]  // while typing only whole numbers
    [InlineData("12.5", false, "Text50106")] // on Next a decimal, checked by the same rules
    [InlineData("1e1", false, "Text50105")]
    [InlineData("-10", false, "Text50105")]
    [InlineData(".5", false, "Text50105")]
    [InlineData("", true, "Text50105")]
    [InlineData("30", true, null)]           // wagered exactly what 30 needs
    [InlineData("30.00", false, null)]
    [InlineData("10", true, null)]           // exactly the minimum
    public void An_amount_is_refused_by_the_first_rule_it_breaks(string text, bool typing, string? key)
    {
        var refusal = WithdrawRules.Check(text, typing, Info(), money: 50, out _);
        Assert.Equal(key, refusal?.Key);
    }

    [Fact]
    public void The_limits_pass_at_their_edges_and_the_balance_is_the_money_over_the_rate()
    {
        var info = Info(max: 40, water: 1000);
        Assert.Null(WithdrawRules.Check(40m, info, money: 40));               // the maximum, all the balance
        Assert.Equal("Text50109", WithdrawRules.Check(40m, info, money: 39.99)?.Key);
        Assert.Equal("Text50109", WithdrawRules.Check(20m, Info(rate: 2.5, water: 1000), money: 49.99)?.Key);
        Assert.Null(WithdrawRules.Check(20m, Info(rate: 2.5, water: 1000), money: 50));
        Assert.Equal(0m, WithdrawRules.Available(50, Info(rate: 0)));           // broken settings offer nothing, never divide by 0
        var water = WithdrawRules.Check(40m, Info(water: 60, rate: 1.5), money: 100)!;
        Assert.Equal(new object[] { "R$80", "R$40" }, water.Args);
    }

    [Fact]
    public void A_minimum_that_rounds_to_zero_skips_the_multiple_rule_instead_of_refusing_every_amount()
    {
        var info = Info(min: 0.4, water: 1000);
        Assert.Null(WithdrawRules.Check("3", true, info, 50, out _));
        Assert.Equal("Text50107", WithdrawRules.Check("0", true, info, 50, out _)?.Key);
        Assert.Equal("Text50107", WithdrawRules.Check("0.3", false, info, 50, out _)?.Key);
    }

    [Theory]
    [InlineData(100, 0.015, "1.5", "98.5")]
    [InlineData(30, 0.015, "0.45", "29.55")]
    [InlineData(10, 0.0333, "0.33", "9.67")]
    public void Fee_and_receive_are_rounded_to_cents(int amount, double rate, string fee, string receive)
    {
        var info = Info(max: 1000);
        info.fee_rate = rate;
        Assert.Equal(fee, WithdrawRules.Num(WithdrawRules.Fee(amount, info)));
        Assert.Equal(receive, WithdrawRules.Num(WithdrawRules.Receive(amount, info)));
    }

    [Fact]
    public void A_record_shows_its_time_of_day_on_its_own_date_and_its_date_on_any_other_day()
    {
        // 2025-03-05 10:00 UTC, seen the same day, on the 5th of the next month, and the next day.
        long at = new DateTimeOffset(2025, 3, 5, 10, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        string sameDay = Item_WithdrawHistory.DateText(at, at + 60);
        string monthLater = Item_WithdrawHistory.DateText(at, new DateTimeOffset(2025, 4, 5, 11, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds());
        Assert.Contains(":", sameDay);
        Assert.DoesNotContain(":", monthLater);
        Assert.Equal(monthLater, Item_WithdrawHistory.DateText(at, at + 86_400 * 3));
        Assert.Equal("Text50087", Item_WithdrawHistory.StateKey(2));
        Assert.Equal("Text1019", Item_WithdrawHistory.StateKey(13));
    }
}
