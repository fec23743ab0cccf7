/*
 * Plays small hand-made clips on a SkeletonAnimation and checks events, completions, queueing and
 * the picture shown. Rig builds the scene, the clips and a log that both the event and the
 * completion handlers append to; a test then starts a clip, advances the host's clock by hand and
 * compares the log, the current entry on track 0 and the Image's sprite. Log times are read from
 * Time.time when a handler runs, so they are frame times and depend on the frame length given to
 * Rig.
 */
using System.Numerics;
using Engine.Tests.UI;

namespace Engine.Tests.Effects;

/// <summary>The skeletal-animation stand-in on the manual clock.</summary>
public sealed class SkeletonAnimationTests
{
    private static readonly Texture2D Tex = new(8, 8);
    /// <summary>
    /// The pictures share one texture and one rect; the name is what tells them apart in the
    /// asserts.
    /// </summary>
    private static Sprite Frame(string name) => new(Tex, new Rect(0, 0, 8, 8), name: name);

    private static (UiScene Scene, SkeletonAnimation Anim, Image Image, List<string> Log) Rig(float frameTime = 0.05f)
    {
        var s = new UiScene();
        s.Host.FrameTime = frameTime;
        var go = UiScene.Node("Dealer", s.Canvas.transform, new Vector2(100, 100), new Vector2(80, 80), typeof(Image));
        var anim = go.AddComponent<SkeletonAnimation>();
        // IDLE splits its 1 s between two pictures, so the second shows from 0.5 s. Deal has an
        // event exactly on its end, which tests the order of event and completion. Beat has no
        // pictures, just an event at its very start and one halfway.
        anim.skeletonData = new SkeletonData("Test")
            .Add(new SkeletonClip("IDLE", 1f).Frames([Frame("idle0"), Frame("idle1")]))
            .Add(new SkeletonClip("Deal", 0.5f).Frames([Frame("deal0")]).Event(0.25f, "card").Event(0.5f, "end"))
            .Add(new SkeletonClip("Beat", 0.4f).Event(0f, "start").Event(0.2f, "mid"));
        var log = new List<string>();
        anim.AnimationEvent += (e, name) => log.Add($"{e.Name}:{name}@{Time.time:0.00}");
        anim.Complete += e => log.Add($"{e.Name}:complete@{Time.time:0.00}");
        return (s, anim, go.GetComponent<Image>()!, log);
    }

    [Fact]
    public void A_clip_played_once_raises_its_events_in_time_completes_once_and_holds_its_last_picture()
    {
        var (s, anim, image, log) = Rig();
        var entry = anim.SetAnimation(0, "Deal", false)!;
        // The first picture is set by SetAnimation itself, before the clock has moved.
        Assert.Equal("deal0", image.sprite!.name);
        s.Host.Advance(0.2);
        Assert.Empty(log);
        s.Host.Advance(0.1);
        Assert.Equal(["Deal:card@0.30"], log);
        Assert.False(entry.IsComplete);
        s.Host.Advance(0.25);
        // On the last frame the event at the clip's end is raised before the completion.
        Assert.Equal(["Deal:card@0.30", "Deal:end@0.50", "Deal:complete@0.50"], log);
        Assert.True(entry.IsComplete);
        // Two more seconds add nothing to the log: a finished clip that doesn't loop stays the
        // current entry and keeps its picture.
        s.Host.Advance(2);
        Assert.Equal(3, log.Count);
        Assert.Same(entry, anim.GetCurrent(0));
        Assert.Equal("deal0", image.sprite!.name);
    }

    [Fact]
    public void A_loop_completes_on_every_lap_raises_its_start_event_each_lap_and_shows_its_pictures_by_key()
    {
        var (s, anim, image, log) = Rig();
        anim.SetAnimation(0, "IDLE", true);
        s.Host.Advance(0.45);
        Assert.Equal("idle0", image.sprite!.name);
        s.Host.Advance(0.1);
        Assert.Equal("idle1", image.sprite!.name);
        // The clock is now at about 2.55 s, so the 1 s clip has ended two laps and is within its
        // third.
        s.Host.Advance(2.0);
        Assert.Equal(2, log.Count(l => l.StartsWith("IDLE:complete")));

        log.Clear();
        anim.SetAnimation(0, "Beat", true);
        s.Host.Advance(0.85); // laps at 0, 0.4, 0.8
        // l[^4..] is the entry's own time text, so this matches a Beat:start at any time. Starts
        // fall at 0, 0.4 and 0.8; mids at 0.2 and 0.6; completions at 0.4 and 0.8.
        Assert.Equal(3, log.Count(l => l == "Beat:start@" + l[^4..]));
        Assert.Equal(2, log.Count(l => l.StartsWith("Beat:mid")));
        Assert.Equal(2, log.Count(l => l.StartsWith("Beat:complete")));
    }

    [Fact]
    public void Queued_clips_follow_in_order_after_completion_and_delay_and_a_new_clip_cuts_the_queue()
    {
        var (s, anim, _, log) = Rig(0.1f);
        var ended = new List<string>();
        var deal = anim.SetAnimation(0, "Deal", false)!;
        deal.End = e => ended.Add(e.Name);
        // The delay runs on from the end of Deal: 0.5 + 0.2 = 0.7 s. So Deal is still current at
        // 0.55 and Beat has taken over by 0.75.
        anim.AddAnimation(0, "Beat", false, 0.2f);
        anim.AddAnimation(0, "IDLE", true);
        s.Host.Advance(0.55);
        Assert.Equal("Deal", anim.GetCurrent(0)!.Name);
        s.Host.Advance(0.2); // 0.75: past the delay
        Assert.Equal("Beat", anim.GetCurrent(0)!.Name);
        Assert.Equal(["Deal"], ended);
        s.Host.Advance(0.45);
        Assert.Equal("IDLE", anim.GetCurrent(0)!.Name);
        Assert.Equal(["Deal:card", "Deal:end", "Deal:complete", "Beat:start", "Beat:mid", "Beat:complete"], log.Select(l => l[..l.IndexOf('@')]));

        anim.AddAnimation(0, "Deal", false);
        // SetAnimation drops what is queued: the Deal added just before never plays, and Beat is
        // still current 3 s later.
        anim.SetAnimation(0, "Beat", false);
        s.Host.Advance(3);
        Assert.Equal("Beat", anim.GetCurrent(0)!.Name);
    }

    [Fact]
    public void Time_scale_speeds_playback_and_a_completion_callback_can_start_the_next_clip()
    {
        var (s, anim, _, log) = Rig(0.05f);
        anim.timeScale = 2;
        var deal = anim.SetAnimation(0, "Deal", false)!;
        // The entry's own callback replaces the clip while its completion is being raised; the
        // component-wide Complete handler must still log Deal.
        deal.Complete = _ => anim.SetAnimation(0, "IDLE", true);
        s.Host.Advance(0.3); // 0.6 s of clip time
        Assert.Equal("IDLE", anim.GetCurrent(0)!.Name);
        // At double speed the 0.5 s clip ends after 0.25 s on the clock.
        Assert.Contains(log, l => l.StartsWith("Deal:complete@0.25"));
        // An unknown clip name gives null and leaves the playing clip alone.
        Assert.Null(anim.SetAnimation(0, "Nope", false));
        Assert.Equal("IDLE", anim.GetCurrent(0)!.Name);
    }

    [Fact]
    public void A_layout_names_its_skeleton_and_starting_clip()
    {
        var s = new UiScene();
        // The layout refers to the skeleton by name, so the factory is registered before the
        // layout is loaded.
        SkeletonData.Register("Named", () => new SkeletonData("Named").Add(new SkeletonClip("IDLE", 1f).Frames([Frame("a")])));
        var root = Engine.Layouts.LayoutLoader.Load("""
            name: Root
            components:
              - type: Image
              - type: SkeletonAnimation
                skeletonName: Named
                startingAnimation: IDLE
            """, "test", s.Canvas.transform);
        s.Host.Step();
        var anim = root.GetComponent<SkeletonAnimation>()!;
        Assert.Equal("IDLE", anim.GetCurrent(0)!.Name);
        // The starting clip loops although the layout says nothing about looping.
        Assert.True(anim.GetCurrent(0)!.Loop);
        Assert.Equal("a", root.GetComponent<Image>()!.sprite!.name);
    }
}
