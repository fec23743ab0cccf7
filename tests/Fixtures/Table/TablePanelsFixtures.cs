using Holdem.DevTools;
using Holdem.Table;

namespace Holdem.Fixtures.Table;

/// <summary>The five seats on the flop (<see cref="TableFlopFixture"/>), then a panel opened over the table.</summary>
public abstract class TablePanelFixture : PreviewFixture
{
    private readonly TableFlopFixture _flop = new();

    public override string Layout => SceneTexasPokerView.ResName;

    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        _flop.Play(stage, t);
        Open(t);
    }

    protected abstract void Open(PreviewTimeline t);
}

/// <summary>The table's menu button pressed: the in-table menu over the table.</summary>
public sealed class TableMenuFixture : TablePanelFixture
{
    public override string Name => "menu";
    protected override void Open(PreviewTimeline t) =>
        t.At(6.0f, "the menu", () => SceneTexasPokerControl.Instance.ViewIns.OnClickMenu(null));
}

/// <summary>The menu's hand-rankings item: the chart over the table.</summary>
public sealed class TableRulesFixture : TablePanelFixture
{
    public override string Name => "rules";
    protected override void Open(PreviewTimeline t)
    {
        t.At(6.0f, "the menu", () => ModuleUIMenuControl.Instance.ShowView());
        t.At(6.5f, "the rules item", () => ModuleUIMenuControl.Instance.View.OnClickTableRule());
    }
}

/// <summary>The own turn facing a bet, the raise button pressed: the raise panel beside the seats, then "+" four times (the chip column and the knob rise together).</summary>
public sealed class TableRaiseFixture : TablePanelFixture
{
    public override string Name => "raise";
    protected override void Open(PreviewTimeline t)
    {
        t.At(6.0f, "the raise panel", () => SceneTexasPokerControl.Instance.ViewIns.OnClickRaise(null));
        for (int i = 0; i < 4; i++)
            t.At(6.6f + 0.2f * i, "+", () => SceneTexasPokerControl.Instance.ViewIns.counterRaiseCmp?.OnClickBetAdd(null));
    }
}

/// <summary>A notice over the table mid-hand: the dimmed, blurred table behind the dialog's body.</summary>
public sealed class TableNoticeFixture : TablePanelFixture
{
    public override string Name => "notice";
    protected override void Open(PreviewTimeline t) =>
        t.At(6.0f, "a notice", () => Holdem.UI.ConfirmPanelControl.ShowConfirmPanel(Holdem.UI.FuncExtend.StringN("Text50059")));
}

/// <summary>The seat taken over by another login of the account: the notice that this window no longer plays, over the table.</summary>
public sealed class TableTakenOverFixture : TablePanelFixture
{
    public override string Name => "taken-over";
    protected override void Open(PreviewTimeline t) =>
        t.At(6.0f, "the notice", () => Holdem.UI.TableNotices.Notice(Holdem.Net.WebSocketGame.TakenOverNoticeKey));
}
