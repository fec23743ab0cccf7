using Holdem.DevTools;
using Holdem.Table;

namespace Holdem.Fixtures.Table;

/// <summary>The flop of <see cref="TableFlopFixture"/> with the received-message overlay shown (the help button pressed): each message id of the hand with its count.</summary>
public sealed class TableOverlayFixture : PreviewFixture
{
    private readonly TableFlopFixture _flop = new();

    public override string Layout => SceneTexasPokerView.ResName;
    public override string Name => "overlay";

    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        _flop.Play(stage, t);
        t.At(6.0f, "the overlay shown", () => SceneTexasPokerControl.Instance.ViewIns.OnClickHelp(null));
    }
}
