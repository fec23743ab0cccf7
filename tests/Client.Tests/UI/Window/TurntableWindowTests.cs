using System.Numerics;
using Client.Tests.Resources;
using Engine;
using Holdem.DevTools;
using Holdem.Fixtures.Lobby;
using Holdem.Lobby;

namespace Client.Tests.UI.Window;

/// <summary>
/// The lucky wheel turning in a real window: while it turns, its face is a picture turned in the
/// face's place, which must look like the face drawn directly at that angle and redraw no more
/// than the wheel's square; when it stands, the face itself is back.
/// </summary>
[Collection(ClientStaticCollection.Name)]
public sealed class TurntableWindowTests
{
    /// <summary>The wheel over the hall, standing.</summary>
    private sealed class StandingWheel : PreviewFixture
    {
        public override string Layout => TurntableControl.ResName;
        public override string Name => "standing";
        public override void Play(PreviewStage stage, PreviewTimeline t) => t.At(0f, "wheel", () =>
        {
            WheelAndCardsScene.LogIn();
            TurntableControl.Instance.ShowView(false);
        });
    }

    // The wheel's square in window pixels (the 1334 x 750 window shows the canvas at its reference size).
    private const int X0 = 125, Y0 = 131, Size = 560;

    [WindowFact]
    public void The_turning_picture_looks_like_the_face_at_its_angle_and_redraws_only_the_wheels_square()
    {
        using var window = new ClientWindow("wheel");
        PreviewStage.Begin(new StandingWheel());
        var view = TurntableControl.Instance.View;
        window.StepUntil(() => view.IsViewOpen && view.gameObject != null && view.ui_Ts_Parent!.childCount == TurntableView.SectorCount, "the wheel with its sectors");
        window.Steps(5);
        var spin = view.ui_Ts_Spin!;
        var face = spin.GetComponent<TurntableFace>()!;
        Assert.True(face.Prepared && !face.Turning, "the standing wheel shows its face, its picture drawn ahead");
        var standing = window.Screenshot("standing.png");

        // A turn of a few frames: each redraws the wheel's square at most (the face drawn directly
        // and turned would reach the corners of its turned bounding box, half the window).
        const float angle = -57.5f;
        double redrawn = 0;
        for (int k = 1; k <= 5; k++)
        {
            spin.localEulerAngles = new Vector3(0, 0, angle * k / 5);
            window.Host.Step();
            Assert.True(face.Turning, $"turning at frame {k}");
            redrawn = Math.Max(redrawn, window.Host.Work.Redrawn);
        }
        Assert.InRange(redrawn, 0.01, (Size + 8.0) * (Size + 8.0) / (1334.0 * 750.0));
        var turning = window.Screenshot("turning.png");

        // Standing again: the face itself at that angle, which the picture matched.
        window.Steps(2);
        Assert.False(face.Turning, "the wheel stood still and shows its face again");
        Assert.Equal(angle, spin.parent!.Find("Ts_Face")!.localEulerAngles.Z, 3);
        var stood = window.Screenshot("stood.png");

        var (same, mean) = Compare(turning, stood);
        Assert.True(same > 0.985 && mean < 1.5, $"the turning picture and the face at its angle differ: {same:P1} of the wheel's pixels within 24 levels, mean {mean:F2}");
        var (unturned, _) = Compare(standing, turning);
        Assert.True(unturned < 0.8, $"the picture did not turn: {unturned:P1} of the wheel's pixels as before the turn");
    }

    /// <summary>The share of the wheel's pixels whose channels all lie within 24 levels, and the mean difference.</summary>
    private static (double same, double mean) Compare(Shot a, Shot b)
    {
        long close = 0, sum = 0, n = 0;
        for (int y = Y0; y < Y0 + Size; y++)
            for (int x = X0; x < X0 + Size; x++)
            {
                var (r1, g1, b1) = a.Rgb(x, y);
                var (r2, g2, b2) = b.Rgb(x, y);
                int d = Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2)));
                if (d <= 24) close++;
                sum += d;
                n++;
            }
        return (close / (double)n, sum / (double)n);
    }
}
