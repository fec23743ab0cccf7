using Assetbundle;
using Client.Tests.Resources;
using Engine;
using Engine.RaylibHost;
using Holdem.Core;
using Holdem.DevTools;
using Holdem.Fixtures.Table;
using Holdem.Table;
using Holdem.TestSupport;

namespace Client.Tests.UI.Window;

/// <summary>
/// The table mid-hand in a real window (the "flop" fixture, as `--preview SceneTexasPoker --fixture
/// flop` shows it), at the reference size and in a wider window: the board's cards, the action bar,
/// the own countdown ring and the chips in front of the seats are compared by regions.
/// </summary>
[Collection(ClientStaticCollection.Name)]
public sealed class TableWindowTests
{
    [WindowFact]
    public void The_table_on_the_flop_at_the_reference_size() => TableOnTheFlop(1334, 750);

    [WindowFact]
    public void The_table_on_the_flop_in_a_wider_window() => TableOnTheFlop(1700, 750);

    /// <summary>The board, the buttons, the own ring and the chips in front of the seats.</summary>
    private void TableOnTheFlop(int width, int height)
    {
        using var window = new ClientWindow("table", width, height);
        var stage = PreviewStage.Begin(new TableFlopFixture());
        var v = SceneTexasPokerControl.Instance.ViewIns;
        // The own turn on the flop, with Li Wei's bet (seat 3, slot 1) in front of him and the ring under way.
        Image? Ring() => v.cmp_playerinfo_self?.ui_Countdown_Pre01?.transform.GetChild(0).gameObject.GetComponent<Image>();
        bool Ready() => stage.Timeline.Done && v.IsStarted && v.ui_btnFold!.gameObject.activeInHierarchy
            && v.PlayerCmps[1].bets3Cmp is { bet_num: 4000, listCounterItemCmp.Count: > 0 } && Ring() is { fillAmount: > 0.08f };
        string State() => $"timeline ran {string.Join(", ", stage.Timeline.Ran)}; started {v.IsStarted}; fold shown {v.ui_btnFold?.gameObject.activeInHierarchy}; "
            + $"Li Wei's bet {v.PlayerCmps[1].bets3Cmp?.bet_num} in {v.PlayerCmps[1].bets3Cmp?.listCounterItemCmp.Count} chips; ring {Ring()?.fillAmount}";
        window.StepUntil(Ready, "the own turn on the flop", 3000, State);
        window.Steps(30);
        var png = window.Screenshot($"table-{width}.png");
        int cx = width / 2, cy = height / 2; // the canvas keeps its height: 1 unit = 1 pixel here

        // Three board cards face up (white) and two empty slots (felt).
        foreach (int x in new[] { -190, -95, 0 }) Assert.True(png.Count(cx + x - 30, cy - 40, cx + x + 30, cy + 20, IsWhite) > 1500, $"no card face at {x}");
        foreach (int x in new[] { 95, 190 }) Assert.True(png.Count(cx + x - 30, cy - 40, cx + x + 30, cy + 20, IsWhite) < 50, $"a card at the empty slot {x}");
        // The action bar at the bottom right: fold (red), call (green), raise (gold).
        int right = width - 24;
        Assert.True(png.Count(right - 480, height - 70, right - 340, height - 20, IsRed) > 2000, "no fold button");
        Assert.True(png.Count(right - 330, height - 70, right - 180, height - 20, IsGreen) > 2000, "no call button");
        Assert.True(png.Count(right - 150, height - 70, right - 10, height - 20, IsGold) > 2000, "no raise button");
        // The own countdown ring runs around the own head (bottom centre), in its own colour.
        Assert.True(png.Count(cx - 70, cy + 238 - 70, cx + 70, cy + 238 + 70, IsRing) > 60, "no countdown ring around the own head");
        // Chips lie in front of the two seats that bet.
        Assert.True(png.Count(cx - 395 + 135 - 60, cy - 172 + 78 - 30, cx - 395 + 135 + 60, cy - 172 + 78 + 30, IsWhite) > 100, "no chips before the top left seat");
        // The wider window shows more floor at the sides, never a stretched table.
        if (width > 1334) Assert.True(png.Count(0, 0, (width - 1334) / 2 - 5, height, IsGreen) < 20, "felt in the side margins");
    }

    private static bool IsWhite((int r, int g, int b) c) => c.r > 0xE0 && c.g > 0xE0 && c.b > 0xE0;
    private static bool IsRed((int r, int g, int b) c) => c.r > 0xA0 && c.g < 0x70 && c.b < 0x70;
    private static bool IsGreen((int r, int g, int b) c) => c.g > 0x70 && c.g > c.r + 0x30 && c.g > c.b + 0x10;
    private static bool IsGold((int r, int g, int b) c) => c.r > 0xD0 && c.g is > 0x90 and < 0xE0 && c.b < 0x70;
    private static bool IsRing((int r, int g, int b) c) => (c.g > 0xB0 && c.r < 0x90 && c.b is > 0x60 and < 0xB0) || (c.r > 0xC0 && c.g is > 0x40 and < 0x70 && c.b < 0x60);
}
