using Holdem.DevTools;
using Holdem.Table;

namespace Holdem.Fixtures.Table;

/// <summary>The five seats on the flop (<see cref="TableFlopFixture"/>), then the table's menu
/// button pressed: the in-table menu over the table.</summary>
public sealed class TableMenuFixture : PreviewFixture
{
    private readonly TableFlopFixture _flop = new();

    public override string Layout => SceneTexasPokerView.ResName;
    public override string Name => "menu";

    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        _flop.Play(stage, t);
        t.At(6.0f, "the menu", () => SceneTexasPokerControl.Instance.ViewIns.OnClickMenu(null));
    }
}

/// <summary>The five seats on the flop, then the menu's hand-rankings item: the chart over the table.</summary>
public sealed class TableRulesFixture : PreviewFixture
{
    private readonly TableFlopFixture _flop = new();

    public override string Layout => SceneTexasPokerView.ResName;
    public override string Name => "rules";

    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        _flop.Play(stage, t);
        t.At(6.0f, "the chart", () => ModuleUIMenuControl.Instance.ShowView());
        t.At(6.5f, "the rules item", () => ModuleUIMenuControl.Instance.View.OnClickTableRule());
    }
}
