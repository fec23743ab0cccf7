using Assetbundle;
using Client.Tests.Resources;
using Engine;
using Engine.RaylibHost;
using Holdem.Core;
using Holdem.DevTools;
using Holdem.Fixtures.UI;
using Holdem.UI;

namespace Client.Tests.UI.Window;

/// <summary>
/// The confirm-queue fixture in a real window, as `--preview ConfirmPanel --fixture queue` shows
/// it: the picture is compared by regions while the first question is up and after the first
/// answer brought up the second.
/// </summary>
[Collection(ClientStaticCollection.Name)]
public sealed class FixtureWindowTests
{
    [WindowFact]
    public void The_confirm_queue_fixture_draws_each_question_in_the_dialog_over_the_dimmed_felt()
    {
        // Paced frames: with an idle host the steps below would let the fixture's timeline move on
        // to its next question before the picture.
        using var window = new ClientWindow("fixture");
        var host = window.Host;
        var stage = PreviewStage.Begin(new ConfirmQueueFixture());
        var c = ConfirmPanelControl.Instance;

        Shot ShotWhen(Func<bool> ready, string what, string file)
        {
            for (int i = 0; i < 1200 && !(ready() && !c.View.IsOpening); i++) host.Step();
            Assert.True(ready(), "never reached: " + what);
            Assert.False(c.View.IsOpening, "the opening motion never ended: " + what);
            window.Steps(3); // the settled frame is drawn
            return window.Screenshot(file);
        }

        var first = ShotWhen(() => c.View.IsViewVisible() && c.View.ui_Detail?.text == ConfirmQueueFixture.First, "the first question", "first.png");
        var second = ShotWhen(() => c.View.IsViewVisible() && c.View.ui_Detail?.text == ConfirmQueueFixture.Second, "the second question", "second.png");

        foreach (var png in new[] { first, second })
        {
            // Outside the frame: the felt behind the dim, green and dark.
            foreach (var (x, y) in new[] { (100, 100), (1250, 650), (150, 600) })
            {
                var (r, g, b) = png.Rgb(x, y);
                Assert.True(g > r + 8 && g > b && g < 90, $"dimmed felt at {x},{y}: {(r, g, b)}");
            }
            var body = png.Rgb(667, 280);
            Assert.True(body.r < 60 && body.g < 60 && body.b < 80 && body.b >= body.r, $"dialog body: {body}");
            Assert.True(png.Count(560, 160, 780, 210, IsGold) > 100, "no gold title in the title bar");
            Assert.True(png.Count(720, 495, 1000, 565, IsGold) > 4000, "no gold sure button at the bottom right");
            var cancel = png.Rgb(360, 545);
            Assert.True(cancel.b > cancel.r && cancel.b is > 0x30 and < 0xA0, $"no slate cancel button at the bottom left: {cancel}");
        }
        // The question row holds text, and a different text once the queue moved on.
        int a = first.Count(300, 340, 1030, 385, IsLight), b2 = second.Count(300, 340, 1030, 385, IsLight);
        Assert.True(a > 300 && b2 > 300, $"no question text ({a}, {b2} light pixels)");
        Assert.True(Math.Abs(a - b2) > 40, $"the second question looks like the first ({a} vs {b2} light pixels)");
        Assert.Equal(1, c.PendingCount);
        _ = stage;
    }

    private static bool IsGold((int r, int g, int b) p) => p.r > 0xD0 && p.g is > 0x90 and < 0xE0 && p.b < 0x70;
    private static bool IsLight((int r, int g, int b) p) => p.r > 0xB0 && p.g > 0xB0 && p.b > 0xB0;
}
