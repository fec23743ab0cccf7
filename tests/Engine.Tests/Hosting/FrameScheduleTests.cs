using System.Collections;
using System.Numerics;

namespace Engine.Tests.Hosting;

/// <summary>
/// What lets a window host sleep: material values set again unchanged ask for no redraw, and
/// coroutines and tweens say when the next frame is due.
/// </summary>
public sealed class FrameScheduleTests : IDisposable
{
    public FrameScheduleTests() => Host.ResetAll();
    public void Dispose() => Host.ResetAll();

    [Fact]
    public void Setting_a_material_value_it_already_has_asks_for_no_redraw()
    {
        var m = new Material("UI/Blur");
        var tex = new Texture2D(1, 1);
        var holes = new[] { new Vector4(1, 2, 3, 0), new Vector4(4, 5, 6, 0) };
        var cases = new (string what, Action set)[]
        {
            ("float", () => m.SetFloat("_Radius", 6f)),
            ("int", () => m.SetInt("_ItemCnt", 2)),
            ("colour", () => m.SetColor("_DarkColor", new Color(0, 0, 0, 0.8f))),
            ("texture", () => m.SetTexture("_BlackTex", tex)),
            ("vector array", () => m.SetVectorArray("_Item", holes)),
        };
        foreach (var (what, set) in cases)
        {
            set();
            World.ConsumeRedraw();
            int version = m.Version;
            set();
            Assert.False(World.NeedsRedraw, $"{what} set again to the same value asked for a redraw");
            Assert.Equal(version, m.Version);
        }

        // The same array refilled in place with other values is a change; refilled alike is not.
        holes[1] = new Vector4(9, 9, 9, 0);
        m.SetVectorArray("_Item", holes);
        Assert.True(World.ConsumeRedraw(), "a refilled array with new values is a change");
        m.SetVectorArray("_Item", holes);
        Assert.False(World.NeedsRedraw);
        foreach (var change in new Action[] { () => m.SetFloat("_Radius", 7f), () => m.SetColor("_DarkColor", Color.white), () => m.SetTexture("_BlackTex", new Texture2D(1, 1)) })
        {
            change();
            Assert.True(World.ConsumeRedraw());
        }
    }

    private sealed class Runner : MonoBehaviour
    {
        public IEnumerator Seconds(float s) { yield return new WaitForSeconds(s); }
        public IEnumerator Realtime(float s) { yield return new WaitForSecondsRealtime(s); }
        public IEnumerator EveryFrame() { while (true) yield return null; }
        public IEnumerator Until(Func<bool> c) { yield return new WaitUntil(c); }
    }

    [Fact]
    public void Coroutines_and_tweens_say_when_the_next_frame_is_due()
    {
        var host = new HeadlessHost { FrameTime = 0.1f };
        var r = new GameObject("R").AddComponent<Runner>();
        host.Step();
        FrameSchedule.Take();

        // Timed waits ask for their end (scaled waits through the time scale), nothing sooner.
        Time.timeScale = 0.5f;
        r.StartCoroutine(r.Seconds(2f));
        r.StartCoroutine(r.Realtime(5f));
        host.Step();
        var (requested, wake) = FrameSchedule.Take();
        Assert.False(requested);
        Assert.Equal(Time.UnscaledTimeAsDouble + 2f / 0.5f - 0.1, wake, 3); // started a frame ago
        Time.timeScale = 1f;

        // A condition is polled by whatever frames run; a plain yield wants every frame.
        bool go = false;
        r.StopAllCoroutines();
        r.StartCoroutine(r.Until(() => go));
        host.Step();
        Assert.Equal((false, double.PositiveInfinity), FrameSchedule.Take());
        var every = r.StartCoroutine(r.EveryFrame());
        host.Step();
        Assert.True(FrameSchedule.Take().frameRequested);
        r.StopCoroutine(every);
        host.Step();
        Assert.False(FrameSchedule.Take().frameRequested);

        // A playing tween wants every frame until it ends; a paused one does not.
        float v = 0;
        var t = Tweens.To(() => v, x => v = x, 1f, 0.3f);
        host.Step();
        Assert.True(FrameSchedule.Take().frameRequested);
        t.Pause();
        host.Step();
        Assert.False(FrameSchedule.Take().frameRequested);
        t.Play();
        host.Step(5);
        Assert.Equal(1f, v);
        FrameSchedule.Take();
        host.Step();
        Assert.False(FrameSchedule.Take().frameRequested);
    }
}
