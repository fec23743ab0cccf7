/*
 * Builds the result text, the lucky-pot counter and the winning-hand banner from their layout
 * files and checks what they show. The constructor must run first: it registers the layout types,
 * fixes the texts and creates the Canvas that Layout hangs the loaded tree under. Time passes only
 * where a test calls Host.Advance, so a check made right after a component call sees what that
 * call did by itself.
 */
using System.Numerics;
using Client.Tests.Core;
using Client.Tests.Resources;
using Engine;
using Engine.Layouts;
using Holdem.Core;
using Holdem.Net;
using Holdem.Table;
using Holdem.UI;

namespace Client.Tests.Table.Components;

/// <summary>The seat's result text, the lucky-pot counter and the winning-hand banner over their own layouts.</summary>
public sealed class ResultComponentTests : CoreTestBase
{
    public ResultComponentTests()
    {
        LayoutLoader.RegisterAssembly(typeof(main).Assembly);
        // Unknown keys come back unchanged, so a missing translation shows up in a failed
        // comparison as its key.
        FuncExtend.TextLookup = k => k switch { "Text50060" => "Won {0}", "Text50061" => "Lost {0}", "Text10140" => "Full House", _ => k };
        // With frames of 0.05 s, an advance of 0.4 s is about eight animation steps.
        Host.FrameTime = 0.05f;
        new GameObject("Canvas").AddComponent<Canvas>();
    }

    /// <summary>
    /// The Canvas must already exist, because the result of Find is used without a null check.
    /// </summary>
    static GameObject Layout(string name) =>
        LayoutLoader.LoadFile(Path.Combine(Run.RepoRoot(), "assets", "layouts", "Table", name + ".yaml"), GameObject.Find("Canvas")!.transform);

    /// <summary>
    /// The sign picks the caption and the amount is shown without it. Chip amounts are shortened
    /// (2500 gives 2.5K, 5,000,000,000 gives 5B), while a VIP amount keeps one decimal, so 2.345
    /// reads 2.3.
    /// </summary>
    [Theory]
    [InlineData(false, 2500.0, "Won 2.5K", true)]
    [InlineData(false, -1500.0, "Lost 1.5K", false)]
    [InlineData(false, 5_000_000_000.0, "Won 5B", true)]
    [InlineData(true, 2.345, "Won 2.3", true)]
    [InlineData(true, 0.4, "Won 0.4", true)]
    [InlineData(true, -0.4, "Lost 0.4", false)]
    public void A_result_shows_its_amount_rises_120_units_while_fading_in_then_vanishes(bool vip, double amount, string text, bool gain)
    {
        TweenExt.IsVipRoom = () => vip;
        var cmp = new GameResultCmp(Layout("GameResult"));
        bool acted = false;
        cmp.ShowResult(amount, () => acted = true);
        Assert.True(acted); // at once, before the text has risen
        Assert.Equal(text, cmp.ShownText);
        Assert.Equal(gain, cmp.ui_TextResultAdd!.gameObject.activeSelf);
        var group = cmp.gameObject!.GetComponent<CanvasGroup>()!;
        // The fade starts from 0.4, not from invisible, and ends at 1.
        Assert.Equal(0.4f, group.alpha, 3);
        Host.Advance(0.4);
        // Partway through, only a range is checked, so the exact easing curve is left open. By 0.9
        // s in total the rise has ended at 120.
        Assert.InRange(cmp.gameObject.transform.localPosition.Y, 60, 119);
        Host.Advance(0.5);
        Assert.Equal(new Vector3(0, 120, 0), cmp.gameObject.transform.localPosition);
        Assert.Equal(1f, group.alpha, 3);
        // The text is gone at the end, though the object keeps its raised position and full alpha.
        Assert.Null(cmp.ShownText);
    }

    [Fact]
    public void A_zero_result_shows_nothing_and_runs_its_step_at_once()
    {
        var cmp = new GameResultCmp(Layout("GameResult"));
        int acted = 0;
        // An amount as small as 0.0000001 counts as zero. No frame is run before the checks, so
        // the step must be called inside ShowResult itself.
        cmp.ShowResult(1e-7, () => acted++);
        Assert.Equal(1, acted);
        Assert.Null(cmp.ShownText);
    }

    /// <summary>
    /// Short numbers are padded on the left: 1234567 has seven digits and gets four spaces. A
    /// twelve-digit pool loses its leading 1, and a decimal point takes a slot of its own, so 12.5
    /// fills four.
    /// </summary>
    [Theory]
    [InlineData(0.0, "          0")]
    [InlineData(1234567.0, "    1234567")]
    [InlineData(123456789012.0, "23456789012")]
    [InlineData(12.5, "       12.5")]
    public void The_lucky_pot_counter_shows_the_pool_right_aligned_in_eleven_slots(double pool, string shown)
    {
        var counter = new LuckyPotBtnCmp(Layout("LuckyPotBtn"));
        counter.SetNum(pool);
        Assert.Equal(shown, counter.Shown);
        counter.Reset();
        Assert.Equal(new string(' ', 11), counter.Shown);
    }

    /// <summary>
    /// Categories 1 and 10 are the ends of the range; 0 and 11 lie just outside it and must light
    /// no effect.
    /// </summary>
    [Theory]
    [InlineData(1, "VFX_10")]
    [InlineData(3, "blue")]
    [InlineData(5, "Purple")]
    [InlineData(7, "orange")]
    [InlineData(9, "gold")]
    [InlineData(10, "VFX_01")]
    [InlineData(0, null)]
    [InlineData(11, null)]
    public void Each_category_shows_its_tier_in_the_players_language(int category, string? effect)
    {
        var banner = new GameResultCardtypeCmp(Layout("GameResultCardType"));
        banner.SetBgAndSprite(category);
        var eng = banner.ui_effCradTtypeEnglish!;
        // The language group is active even for a category out of range; only the choice among its
        // children is then empty.
        Assert.True(eng.activeSelf);
        Assert.False(banner.ui_eff_CradTtype_Portuguese!.activeSelf);
        var shown = eng.transform.Children.Where(t => t.gameObject.activeSelf).Select(t => t.name).ToList();
        Assert.Equal(effect == null ? new List<string>() : new List<string> { effect }, shown);
        banner.Reset();
        Assert.DoesNotContain(eng.transform.Children, t => t.gameObject.activeSelf);
    }

    [Fact]
    public void The_banner_waits_for_a_board_of_three_and_a_player_who_saw_the_hand_through()
    {
        var banner = new GameResultCardtypeCmp(Layout("GameResultCardType"));
        banner.Show(false);
        var model = SceneTexasPokerControl.Instance.Model;
        var result = new SC_GAME_RESULT { data = new SC_GAME_RESULT_DATA { details = [new SC_GAME_RESULT_DETAIL { user_id = "0", type = 7, is_winner = 1, status = 0 }] } };
        // The player's id 0 matches the result's user_id "0", which is a string there and a number
        // here.
        model.Players = [new SC_User { user_id = 0, status = 0 }];
        model.AddDeskCards([new CardInfo(1, 1), new CardInfo(2, 2)]);
        banner.HandleGameResultEffCardType(result);
        Assert.False(banner.gameObject!.activeSelf);
        // AddDeskCards appends: two cards plus this one make the three that the banner needs. The
        // folded check is then the only thing that still holds it back.
        model.AddDeskCards([new CardInfo(3, 3)]);
        banner.SelfFolded = () => true;
        banner.HandleGameResultEffCardType(result);
        Assert.False(banner.gameObject.activeSelf);
        banner.SelfFolded = () => false;
        Assert.True(model.GetPlayerInThisRoundSelf(), "in round");
        Assert.Equal(3, model.GetDeskCardNum());
        banner.HandleGameResultEffCardType(result);
        Assert.True(banner.gameObject.activeSelf);
        // Type 7 lights the "orange" child, and its caption comes from the text lookup set in the
        // constructor.
        Assert.Equal("Full House", ToolsEx.FindScriptInChild<Text>(banner.ui_effCradTtypeEnglish!.transform.Find("orange")!.gameObject, "TextCardType")!.text);
    }
}
