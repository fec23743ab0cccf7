using Holdem.DevTools;
using Holdem.UI;

namespace Holdem.Fixtures.UI;

/// <summary>Toasts one after another: they rise from below the centre, stack, and fade out.</summary>
public sealed class ToastFixture : PreviewFixture
{
    public static readonly string[] Texts =
    [
        "Connection restored",
        "You received 500 chips",
        "Seu saldo foi atualizado: R$ 12,50",
    ];

    public override string Layout => FloatTextControl.ResName;
    public override string Name => "toasts";

    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        for (int i = 0; i < Texts.Length; i++)
        {
            var text = Texts[i];
            t.At(i * 0.7f, "toast " + i, () => FloatTextControl.ShowFloatText(text));
        }
    }
}
