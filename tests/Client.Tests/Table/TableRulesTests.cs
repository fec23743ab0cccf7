/*
 * Checks the table's betting rules by value, with no screen and no server frames: the buttons of a
 * turn, choices made in advance, the split of an amount into chips, the raise ladder and the quick
 * bets. Rules that take plain values are called directly, while the ladder works on a module that
 * holds stack, call and raise, so its tests read the outcome from the module. Choices made in
 * advance live in one shared instance, where the order of calls matters. Many results are joined
 * into one string, so a surplus entry or a wrong order fails as surely as a missing one.
 */
using Client.Tests.Core;
using Holdem.Net;
using Holdem.Table;

namespace Client.Tests.Table;

/// <summary>The buttons a turn offers, by the own-turn and pre-action rules.</summary>
public class TurnButtonRulesTests
{
    // selfBet, maxBet, balance, round, raised, big blind -> "check call bet raise allin" flags as a word list, CanAllIn
    [Theory]
    [InlineData(100, 100, 500, 1, false, 100, "check raise", false)]            // big blind's option
    [InlineData(0, 100, 500, 1, false, 100, "call raise", false)]
    [InlineData(0, 0, 5000, 2, false, 100, "check bet", false)]                 // second round unraised: bet, never raise
    [InlineData(0, 0, 50, 2, false, 100, "check bet allin", true)]              // ... all-in only below the big blind
    [InlineData(0, 200, 5000, 2, true, 100, "call raise", false)]               // raised round: raise again
    [InlineData(0, 300, 300, 1, false, 100, "allin", true)]                     // stack equal to the call: no call
    [InlineData(0, 300, 200, 1, false, 100, "allin", true)]
    [InlineData(0, 100, 0, 1, false, 100, "", true)]                            // zero stack: flag set, no button
    [InlineData(0, 100, 150, 1, false, 200, "call allin", true)]                // covers the call, not the big blind
    [InlineData(0, 5e-8, 500, 1, false, 100, "check raise", false)]             // asymmetric zero bounds
    [InlineData(0, 5e-7, 500, 1, false, 100, "raise", false)]
    [InlineData(0, 1e-6, 500, 1, false, 100, "call raise", false)]
    public void Own_turn(double self, double max, double balance, int round, bool raised, double bb, string expected, bool canAllIn)
    {
        // What is left to call is max less self. With 100 to call, a stack of 150 and a big blind
        // of 200, the call is covered but a raise is not, so all-in takes the raise's place. A gap
        // of 5e-8 still counts as nothing to call and 1e-6 as a call; 5e-7 in between gives
        // neither check nor call.
        var b = TurnButtonRules.OwnTurn(self, max, balance, round, raised, bb);
        // The words are added in a fixed order, which the expected strings must follow.
        var shown = new List<string>();
        if (b.Check) shown.Add("check");
        if (b.Call) shown.Add("call");
        if (b.Bet) shown.Add("bet");
        if (b.Raise) shown.Add("raise");
        if (b.AllIn) shown.Add("allin");
        Assert.Equal(expected, string.Join(" ", shown));
        Assert.True(b.Fold);
        // The flag is compared apart from the button because they differ at a zero stack, where
        // the flag is set and no button is shown.
        Assert.Equal(canAllIn, b.CanAllIn);
        Assert.Equal(b.Check, b.CanCheck);
        Assert.Equal(b.Call, b.CanCall);
    }

    // maxBet, ownBet, uncommitted stack -> offered pre-actions, fold caption
    [Theory]
    [InlineData(100, 100, 500, "fold check callany", "Text50123")]
    [InlineData(200, 100, 500, "fold callxxx callany", "Text10129")]
    [InlineData(200, 0, 100, "fold allin", "Text10129")]
    [InlineData(200, 0, 200, "fold", "Text10129")]                   // stack equal to the amount: fold only
    [InlineData(200, 0, 0, "fold", "Text10129")]
    // balance 150 with 50 already in front, facing 120 more: the stack is 100, so no call is promised
    // that the own turn (fold and all-in) could not keep.
    [InlineData(170, 50, 100, "fold allin", "Text10129")]
    public void Others_turn(double max, double own, double stack, string expected, string caption)
    {
        // The amount to call is max less own, set against the stack: 200 less 100 is covered by
        // 500 and offers both calls, while 200 against 100 leaves only fold and all-in. The fold
        // caption changes with the check, since only the row with nothing to call has Text50123.
        var p = TurnButtonRules.OthersTurn(max, own, stack);
        var shown = new List<string>();
        if (p.Fold) shown.Add("fold");
        if (p.Check) shown.Add("check");
        if (p.CallXXX) shown.Add("callxxx");
        if (p.AllIn) shown.Add("allin");
        if (p.CallAny) shown.Add("callany");
        Assert.Equal(expected, string.Join(" ", shown));
        Assert.Equal(caption, p.FoldCaption);
    }
}

/// <summary>
/// These tests share PreHandleSys.Instance and expect no choice to stand when they begin: setting a
/// choice that is already set clears it.
/// </summary>
public class PreHandleSysTests : CoreTestBase
{
    [Theory]
    // choice, canCheck, canCall, canAllIn, callAmount, chosen amount -> outcome
    [InlineData(EnumPreHandle.Pre_FoldOrCheck, true, false, false, 0, 0, PreHandleOutcome.Check)]
    [InlineData(EnumPreHandle.Pre_FoldOrCheck, false, true, false, 100, 0, PreHandleOutcome.Fold)]
    [InlineData(EnumPreHandle.Pre_Check, false, true, false, 100, 0, PreHandleOutcome.None)]
    [InlineData(EnumPreHandle.Pre_AllIn, false, false, true, 0, 0, PreHandleOutcome.AllIn)]
    [InlineData(EnumPreHandle.Pre_AllIn, false, true, false, 100, 0, PreHandleOutcome.None)]
    [InlineData(EnumPreHandle.Pre_CallAny, false, true, false, 250, 0, PreHandleOutcome.Call)]
    [InlineData(EnumPreHandle.Pre_CallXXX, false, true, false, 100, 100, PreHandleOutcome.Call)]
    [InlineData(EnumPreHandle.Pre_CallXXX, false, true, false, 200, 100, PreHandleOutcome.None)]
    [InlineData(EnumPreHandle.Pre_CallXXX, false, false, true, 100, 100, PreHandleOutcome.None)]
    public void A_choice_becomes_an_action_once(EnumPreHandle choice, bool check, bool call, bool allIn, double callAmount, double chosen, PreHandleOutcome outcome)
    {
        var p = PreHandleSys.Instance;
        p.SetPreHandle(choice);
        p.CallXXXNum = chosen;
        // The flags say what the turn allows, and a choice acts only if its own flag agrees. A
        // chosen call of 100 facing 100 still gives None when calling is not allowed.
        p.CheckCanCheck = check;
        p.CheckCanCall = call;
        p.CheckCanCallAny = call;
        p.CheckCanAllIN = allIn;
        Assert.Equal(outcome, p.ActionPreHandle(callAmount));
        // The choice is used up even when the outcome is None, so a call of 100 that met 200
        // cannot fire on a later turn.
        Assert.Equal(EnumPreHandle.No_Prehandle, p.GetNowPreHandle());
        // The flags are still set here, so only the cleared choice keeps the same action from
        // going out twice.
        Assert.Equal(PreHandleOutcome.None, p.ActionPreHandle(callAmount));
    }

    [Fact]
    public void A_second_click_clears_and_a_new_hand_reopens()
    {
        var p = PreHandleSys.Instance;
        // The return value tells whether the choice now stands: true after the first click, false
        // after the second has cleared it.
        Assert.True(p.SetPreHandle(EnumPreHandle.Pre_Check));
        Assert.False(p.SetPreHandle(EnumPreHandle.Pre_Check));
        Assert.Equal(EnumPreHandle.No_Prehandle, p.GetNowPreHandle());
        p.SetPreHandle(EnumPreHandle.Pre_CallXXX);
        // Drops a chosen call amount without producing an action, for when the amount to call has
        // changed.
        p.CallxxxLose();
        Assert.Equal(EnumPreHandle.No_Prehandle, p.GetNowPreHandle());
        p.OpenPreHandle = false;
        p.SetPreHandle(EnumPreHandle.Pre_AllIn);
        // A new hand must both reopen choosing and leave nothing chosen, whatever was clicked
        // while it was closed.
        p.ResetNewLoop();
        Assert.True(p.OpenPreHandle);
        Assert.Equal(EnumPreHandle.No_Prehandle, p.GetNowPreHandle());
    }
}

/// <summary>
/// Pins how an amount becomes chips, largest value first. Ordinary rooms round up to whole
/// thousands, so 1001 gives two chips of 1000; VIP counts in tenths and rounds down, so 12.34
/// becomes 123 and 0.05 no chip.
/// </summary>
public class ChipSplitTests : CoreTestBase
{
    /// <summary>
    /// Writes each entry as count x value in list order; an empty split gives an empty string.
    /// </summary>
    static string Text(List<BetCardItem> split) => string.Join(" ", split.Select(i => $"{i.BetNum}x{i.BetValue}"));

    [Theory]
    // amount, vip, full split, ten-chip cap, top three
    [InlineData(123_456_789, false, "1x100000000 2x10000000 3x1000000 4x100000 1x50000 1x5000 2x1000", "1x100000000 2x10000000 3x1000000 4x100000", "1x100000000 2x10000000 3x1000000")]
    [InlineData(199_000, false, "1x100000 1x50000 4x10000 1x5000 4x1000", "1x100000 1x50000 4x10000 1x5000 3x1000", "1x100000 1x50000 4x10000")]
    [InlineData(9_000_000, false, "9x1000000", "9x1000000", "9x1000000")]
    [InlineData(15_000_000, false, "1x10000000 5x1000000", "1x10000000 5x1000000", "1x10000000 5x1000000")]
    [InlineData(500, false, "1x1000", "1x1000", "1x1000")]
    [InlineData(1001, false, "2x1000", "2x1000", "2x1000")]
    [InlineData(0, false, "", "", "")]
    [InlineData(-5000, false, "", "", "")]
    // beyond 32 bits: 7,000,000,000,500 rounds up to whole thousands and splits into 1000M chips
    [InlineData(7_000_000_000_500, false, "7000x1000000000 1x1000", "10x1000000000", "7000x1000000000 1x1000")]
    [InlineData(12.34, true, "1x100 2x10 3x1", "1x100 2x10 3x1", "1x100 2x10 3x1")]
    [InlineData(2.3, true, "2x10 3x1", "2x10 3x1", "2x10 3x1")]
    [InlineData(0.05, true, "", "", "")]
    public void Splits(double amount, bool vip, string full, string capped, string top3)
    {
        // The three forms cut the same split differently. 199,000 needs 11 chips, so the capped
        // form loses one of its four 1000s, while the last form keeps the first three values with
        // their full counts, even 7000 chips of one value.
        Assert.Equal(full, Text(BetHelper.GetCardComputeResult(amount, vip)));
        Assert.Equal(capped, Text(BetHelper.GetCardComputeResult10Bets(amount, vip)));
        Assert.Equal(top3, Text(BetHelper.GetCardComputeNumTop3(amount, vip)));
    }

    [Fact]
    public void Every_split_is_new()
    {
        var a = BetHelper.GetCardComputeResult(5000, false);
        // Changing a returned item must not reach the next caller; a cached list or shared items
        // would give 99 below.
        a[0].BetNum = 99;
        Assert.Equal(1, BetHelper.GetCardComputeResult(5000, false)[0].BetNum);
    }
}

public class RaiseLadderTests : CoreTestBase
{
    /// <summary>
    /// Builds a ladder on a fresh module. The ladder keeps its step itself but reads and writes the
    /// amount in the module, so both are returned. The default room is VIP, where amounts are not
    /// rounded to thousands.
    /// </summary>
    static (SceneTexasPokerModule m, RaiseLadder l) Table(double bb, double stack, double call = 0, double raise = 0, EnumPokerRoomType room = EnumPokerRoomType.VIP)
    {
        var m = new SceneTexasPokerModule(new FakeHost())
        {
            BM_BetOn = bb, RoomBigBlind = bb, BalanceTake = stack, CallMoney = call, RaiseMoney = raise, PokerRoomType = room,
        };
        return (m, new RaiseLadder(m));
    }

    /// <summary>
    /// Step k is the base times 2 to the power k, so step 3 of 100 is 800. 2 to the 31st is one
    /// more than an int can hold, so the factor stays at int.MaxValue for steps 31 and 32.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(3, 800)]
    [InlineData(31, 100.0 * int.MaxValue)]
    [InlineData(32, 100.0 * int.MaxValue)]
    public void Steps_double_and_saturate(int k, double expected) => Assert.Equal(expected, RaiseLadder.GetRaiseNum(100, k));

    [Fact]
    public void Opening_with_nothing_to_call_stays_at_the_big_blind()
    {
        var (m, l) = Table(100, 10_000);
        // The second press finds the ladder at its bottom and must not take the step below 0.
        l.Min(EnumRaiseType.Raise);
        l.Min(EnumRaiseType.Raise);
        Assert.Equal(0, l.BetAddBaseindex);
        Assert.Equal(100, m.RaiseMoney);
    }

    [Fact]
    public void A_chip_room_bet_rounds_to_thousands()
    {
        var (m, l) = Table(100, 10_000, room: EnumPokerRoomType.BET);
        l.Min(EnumRaiseType.Bet);
        // The big blind of 100 is rounded up to 1000. The next press ends on step 2, which is 400
        // and rounds up to 1000 again, so the step moves while the amount stands still.
        Assert.Equal(1000, m.RaiseMoney);
        l.Min(EnumRaiseType.Bet);
        Assert.Equal(2, l.BetAddBaseindex);
        Assert.Equal(1000, m.RaiseMoney);
    }

    [Fact]
    public void A_rounded_bet_never_passes_the_stack()
    {
        var (m, l) = Table(100, 1_500, room: EnumPokerRoomType.BET);
        // The stack limit must come after the rounding, or the bet would exceed what the player
        // holds.
        l.Choose(1_200, EnumRaiseType.Bet);   // rounds to 2000, then the stack: an all-in of 1500
        Assert.Equal(1_500, m.RaiseMoney);
    }

    [Fact]
    public void Plus_walks_up_from_the_call_and_stops_at_the_stack()
    {
        var (m, l) = Table(100, 10_000, call: 300);
        // The call of 300 is the floor here, though it lies between the steps 200 and 400. The
        // first plus goes to 400 and the next ones double; after 6400 the step would be 12,800, so
        // the stack of 10,000 is taken and further presses change nothing.
        l.Min(EnumRaiseType.Raise);
        l.Min(EnumRaiseType.Raise);
        Assert.Equal(300, m.RaiseMoney);
        var seen = new List<double>();
        for (int i = 0; i < 7; i++) { l.Add(EnumRaiseType.Raise); seen.Add(m.RaiseMoney); }
        Assert.Equal(new double[] { 400, 800, 1600, 3200, 6400, 10_000, 10_000 }, seen);
        l.Min(EnumRaiseType.Raise);
        Assert.Equal(6400, m.RaiseMoney);
    }

    [Theory]
    // step, amount -> amount after "-"
    [InlineData(1, 1600, 800)]     // on a step: the pull-up and one down, then doubled
    [InlineData(1, 1000, 400)]     // between steps
    // From two below the amount's step the pull-up moves by exactly one, so the step goes down two:
    // 800 is step 3, the step 1 is pulled to 2 and drops to 0 (100), not to 1 (200).
    [InlineData(1, 800, 100)]
    public void Minus_follows_the_step_by_step_rule(int step, double amount, double expected)
    {
        var (m, l) = Table(100, 10_000, raise: amount);
        // The step is set apart from the amount, so the ladder stands lower than the amount it has
        // to reduce.
        l.BetAddBaseindex = step;
        l.Min(EnumRaiseType.Raise);
        Assert.Equal(expected, m.RaiseMoney);
    }

    [Fact]
    public void Plus_doubles_an_amount_on_a_step()
    {
        var (m, l) = Table(100, 10_000, raise: 800);
        // 800 is step 3 while the ladder stands at 1. The result must follow the amount and double
        // it; counting on from the step would give 400.
        l.BetAddBaseindex = 1;
        l.Add(EnumRaiseType.Raise);
        Assert.Equal(1600, m.RaiseMoney);
    }

    [Theory]
    // button, stack, bb, call, pot -> gray, amount
    [InlineData("ButtonBB2", 250, 100, 0, 0, false, 200)]
    [InlineData("ButtonBB2", 200, 100, 0, 0, true, 200)]
    [InlineData("ButtonBB10", 5000, 100, 0, 0, false, 1000)]
    [InlineData("ButtonRR2", 1000, 100, 300, 0, false, 600)]
    [InlineData("ButtonRR5", 1000, 100, 300, 0, true, 1500)]
    [InlineData("ButtonPP2", 1000, 100, 0, 900, false, 450)]
    [InlineData("ButtonPP3", 1000, 100, 0, 900, false, 300)]
    [InlineData("ButtonPP1", 900, 100, 0, 900, true, 900)]
    public void Quick_buttons_test_and_send_the_multiple_they_show(string name, double stack, double bb, double call, double pot, bool gray, double amount)
    {
        // BB buttons multiply the big blind, RR buttons the call, and PP buttons divide the pot: a
        // pot of 900 gives 450 for PP2. A button is gray once its amount reaches the stack,
        // equality included, and still reports the full amount, as RR5 does with 1500 against
        // 1000.
        var (m, _) = Table(bb, stack, call);
        m.PotNum = pot;
        var b = RaiseLadder.QuickButtons.Single(q => q.Name == name);
        Assert.Equal(gray, b.Gray(m));
        Assert.Equal(amount, b.Amount(m), 6);
    }

    [Fact]
    public void The_slider_rounds_to_the_big_blind_within_the_call_and_the_stack()
    {
        var (m, l) = Table(100, 1_000, call: 200);
        // The slider's share is taken of the whole stack, then rounded up to the big blind. A
        // share of 0.01 is 10, which rounds to 100 and is lifted to the call of 200.
        Assert.Equal(500, l.Slide(0.45));      // 450 rounds up to 500
        Assert.Equal(200, l.Slide(0.01));      // never below the call
        Assert.Equal(1_000, l.Slide(0.999));   // 1000 is the stack
    }

    /// <summary>
    /// The values fit 34 chips times the percentage, rounded down, with at least one chip: 99 gives
    /// 33.66 and so 33, 5 gives 1.7 and so 1. The full column appears only at 100.
    /// </summary>
    [Theory]
    [InlineData(99, 33)]
    [InlineData(100, 34)]
    [InlineData(0, 1)]
    [InlineData(5, 1)]
    public void The_chip_column(int percent, int chips) => Assert.Equal(chips, RaiseLadder.ChipsShown(percent));

    /// <summary>
    /// An exact multiple must stay as it is, also for 0.3 and 0.1, which binary fractions cannot
    /// hold exactly. A big blind of 0 gives 0 instead of the result of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(450, 100, 500)]
    [InlineData(300, 100, 300)]
    [InlineData(0.3, 0.1, 0.3)]
    [InlineData(5, 0, 0)]
    public void GetMoney_rounds_up_to_the_big_blind(double amount, double bb, double expected) =>
        Assert.Equal(expected, PokerTools.GetMoney(amount, bb), 9);
}

public class QuickBetRulesTests
{
    [Theory]
    // room, maxBet, call, stack -> "amount[g] ..." (g = grey)
    [InlineData(EnumPokerRoomType.BET, 20000, 10000, 120000, "50000 100000 500000g 1000000g")]
    [InlineData(EnumPokerRoomType.BET, 20000, 10000, 40000, "")]                  // all grey: no row
    [InlineData(EnumPokerRoomType.BET, 0, 0, 1000, "1000 5000g 10000g 50000g")]   // equal to the stack is not grey
    [InlineData(EnumPokerRoomType.VIP, 0.2, 0.2, 3, "5 10 50g 100g")]
    [InlineData(EnumPokerRoomType.BATTLE, 0, 0, 1e9, "")]
    public void Candidates(EnumPokerRoomType room, double maxBet, double call, double stack, string expected)
    {
        // Refresh fills the caller's list. A bet is grey when it exceeds the stack, and if that
        // holds for the whole row the list stays empty, as with 40,000 against a lowest chip of
        // 50,000. VIP numbers are tenths: with a stack of 3, chip 10 costs 1 and is offered, chip
        // 50 costs 5 and is grey.
        var list = new List<QuickBet>();
        QuickBetRules.Refresh(room, maxBet, call, stack, list);
        Assert.Equal(expected, string.Join(" ", list.Select(q => q.Num + (q.Gray ? "g" : ""))));
    }

    /// <summary>
    /// The number on a VIP chip is ten times the money sent, so 10 goes out as 1.0.
    /// </summary>
    [Fact]
    public void A_vip_chip_sends_money() => Assert.Equal(1.0, new QuickBet(10, false).SendAmount(EnumPokerRoomType.VIP));
}
