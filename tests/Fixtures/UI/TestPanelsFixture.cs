using Holdem.DevTools;
using Holdem.UI;

namespace Holdem.Fixtures.UI;

/// <summary>The developers' test panels: "TestBtn" in its corner, then the "TestUi" its button opens.</summary>
public sealed class TestPanelsFixture : PreviewFixture
{
    public override string Layout => TestBtnControl.ResName;
    public override string Name => "panels";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0f, "TestBtn", () => TestBtnControl.Instance.ShowView(UILayer.NOTICE));
        t.At(0.5f, "TestUi", () => TestBtnControl.Instance.View.Test(), () => TestBtnControl.Instance.View.ui_kkk != null);
    }
}
