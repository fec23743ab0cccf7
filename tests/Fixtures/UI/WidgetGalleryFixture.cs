using BaseFramework.UI;
using Engine;
using Holdem.DevTools;
using Holdem.UI;

namespace Holdem.Fixtures.UI;

/// <summary>The small widgets together: the gallery opens with its reward cell and two-state button
/// bound, then the press animations, the switch and the tab colours play one after another.</summary>
public sealed class WidgetGalleryFixture : PreviewFixture
{
    public override string Layout => WidgetGalleryControl.ResName;
    public override string Name => "gallery";

    /// <summary>The gallery once it is up.</summary>
    public GameObject? Root { get; private set; }

    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        WidgetGalleryControl.Instance.Show(null, go => Root = go);
        var v = WidgetGalleryControl.Instance.View;
        t.At(0.6f, "jelly", () => v.Find<JellyButton>("Buttons/Jelly")?.DoAnim());
        t.At(1.2f, "flip", () => v.Find<ButtonAnimManual>("Buttons/Styles/Flip")?.OnClick(ButtonAnimEnum.FlipHorizontal));
        t.At(1.8f, "switch off", () => v.Find<ToggleChangeActive>("Buttons/Switch")?.SetState(false));
        t.At(2.4f, "tabs lit", () => v.Find<ChangeTextProperty>("Texts/Tabs")?.SetState(true));
    }
}
