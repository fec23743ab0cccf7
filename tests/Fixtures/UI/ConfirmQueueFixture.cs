using Holdem.DevTools;
using Holdem.UI;

namespace Holdem.Fixtures.UI;

/// <summary>
/// Three questions asked at once: the first shows, the other two wait their turn; each answer
/// (sure, cancel, sure) brings up the next, and a toast says when all are answered.
/// </summary>
public sealed class ConfirmQueueFixture : PreviewFixture
{
    public const string First = "Leave the table and go back to the hall?";
    public const string Second = "Buy in for 2.000 chips at this table?";
    public const string Third = "Sit out the next hand?";
    public const string AllAnswered = "All three answered";
    public const float MinShownSeconds = 2f;

    public override string Layout => ConfirmPanelControl.ResName;
    public override string Name => "queue";

    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        var c = ConfirmPanelControl.Instance;
        int answered = 0;
        void Answered() { if (++answered == 3) FloatTextControl.ShowFloatText(AllAnswered); }
        t.At(0f, "ask three", () =>
        {
            ConfirmPanelControl.ShowConfirmPanel(First, "", Answered, Answered);
            ConfirmPanelControl.ShowConfirmPanel(Second, "", Answered, Answered);
            ConfirmPanelControl.ShowOkPanel(Third, Answered);
        });
        // Each answer waits until its question has stood on screen a while, however slow the frames
        // (a loaded machine), so that every question is seen and can be screenshotted.
        string? seen = null;
        float since = 0;
        bool Shown()
        {
            if (!c.View.IsViewVisible() || c.View.IsOpening) { seen = null; return false; }
            var text = c.View.ui_Detail?.text;
            if (text != seen) { seen = text; since = Engine.Time.unscaledTime; }
            return Engine.Time.unscaledTime - since >= MinShownSeconds;
        }
        t.At(1.5f, "sure", () => c.View.OnSureClick(), Shown);
        t.At(3.0f, "cancel", () => c.View.OnCancelClick(), Shown);
        t.At(4.5f, "ok", () => c.View.OnSureClick(), Shown);
    }
}
