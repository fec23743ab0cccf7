/*
 * Drives the dealer's animations with game events and checks which clip plays, with time moved by
 * hand. Some cues start their clip inside the event call, while pointing, reward and idle cues
 * wait in a queue that dealer.Update works through. The Run helper therefore advances the clock
 * and polls Update in turn, and Playing reads the clip on track 0. The point the dealer should
 * currently show comes from pointNow, and the hearts sent after rewards are collected in a list.
 */
using Client.Tests.Core;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.Table;

namespace Client.Tests.Table.Components;

/// <summary>The dealer's cues, queue and clips on the manual clock.</summary>
public sealed class DelarCmpTests : CoreTestBase
{
    private readonly DelarCmp dealer = new();
    private readonly List<long> hearts = new();
    /// <summary>
    /// The dealer reads this through PointNow when it takes a pointing cue from the queue, so a
    /// test must set it to match the cue or the cue is dropped.
    /// </summary>
    private EnumDelarHandPoint pointNow = EnumDelarHandPoint.none;

    public DelarCmpTests()
    {
        Engine.Host.AddFrameHook(50, "frame functions", FramefuncManager.Update);
        Host.FrameTime = 0.05f;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject("WomanNew");
        go.transform.SetParent(canvas.transform);
        go.AddComponent<Image>();
        var tex = new Texture2D(4, 4);
        // All sprites share one 4 by 4 texture, because the tests look at clip names and timing
        // and not at pictures.
        go.AddComponent<SkeletonAnimation>().skeletonData = DealerSkeleton.Build(n => new Sprite(tex, new Rect(0, 0, 4, 4), name: n));
        dealer.PointNow = () => pointNow;
        dealer.SendHeart = id => { hearts.Add(id); return true; };
        // Comes last, once the skeleton and both callbacks are in place. It also starts the idle
        // clip, which the first test finds without sending a cue.
        dealer.MyStart(go);
    }

    private string Playing => dealer.skeletonGraphic!.GetCurrent(0)!.Name;

    private static void Cue(int id, object? param = null) =>
        EventManager.Instance.SendEvent(id, param == null ? new GameEvent() : new GameEvent(param));

    /// <summary>Polls every 0.3 s, as the table does, for <paramref name="seconds"/>.</summary>
    private void Run(double seconds)
    {
        // The small tolerance absorbs rounding: three steps of 0.3 add up to slightly less than
        // 0.9 and would otherwise cause a fourth poll. Math.Min shortens the last step, so 1.0
        // runs as 0.3, 0.3, 0.3 and 0.1.
        for (double t = 0; t < seconds - 1e-9; t += 0.3)
        {
            Host.Advance(Math.Min(0.3, seconds - t));
            dealer.Update();
        }
    }

    [Fact]
    public void Immediate_cues_play_at_once_and_return_to_idle_except_the_prepare_which_holds()
    {
        Assert.Equal("IDLE", Playing);
        // No Update follows before the check, which shows that this cue bypasses the queue.
        Cue(E_GAME_EVENT.On_Game_Delar_Shuffle);
        Assert.Equal("Shuffle", Playing);
        Run(1.5);
        Assert.Equal("IDLE", Playing);

        Cue(E_GAME_EVENT.On_Game_Delar_Fly_CardPre);
        // The same 1.5 s brought the shuffle back to idle; the prepare clip stays until the deal
        // cue replaces it.
        Run(1.5);
        Assert.Equal("DealCardsPrepare", Playing);
        Cue(E_GAME_EVENT.On_Game_Delar_Fly_Card, 2);
        Assert.Equal("DealCards", Playing);
        Run(0.6);
        Assert.Equal("IDLE", Playing);
    }

    [Fact]
    public void A_pointing_cue_during_the_deal_waits_for_it_and_one_for_a_seat_no_longer_acting_is_dropped()
    {
        pointNow = EnumDelarHandPoint.LU;
        Cue(E_GAME_EVENT.On_Game_Delar_Fly_Card, 2);
        // The cue arrives while the deal clip plays, so it stays in the queue with a count of 1
        // until that clip has ended.
        Cue(E_GAME_EVENT.On_Game_Delar_Hand_Point, (int)EnumDelarHandPoint.LU);
        dealer.Update();
        Assert.Equal("DealCards", Playing);
        Assert.Equal(1, dealer.GetAniListCount());
        Run(0.9);
        Assert.Equal("Operation_R_U", Playing);
        Assert.Equal(0, dealer.GetAniListCount());
        Run(1.0);
        Assert.Equal("IDLE", Playing);

        // pointNow is still LU, so this cue for RD is out of date: it leaves the queue without
        // being played.
        Cue(E_GAME_EVENT.On_Game_Delar_Hand_Point, (int)EnumDelarHandPoint.RD);
        Run(0.3);
        Assert.Equal("IDLE", Playing);
        Assert.Equal(0, dealer.GetAniListCount());

        // A queued idle while idle plays is removed without restarting the clip.
        var idle = dealer.skeletonGraphic!.GetCurrent(0);
        Cue(E_GAME_EVENT.On_Game_Delar_Idle);
        Run(0.3);
        Assert.Same(idle, dealer.skeletonGraphic!.GetCurrent(0));
        Assert.Equal(0, dealer.GetAniListCount());
    }

    [Theory]
    [InlineData(EnumDelarHandPoint.LU, "Operation_R_U")]
    [InlineData(EnumDelarHandPoint.LD, "Operation_R_D")]
    [InlineData(EnumDelarHandPoint.MIDDLE, "Operation_L_M")]
    [InlineData(EnumDelarHandPoint.RD, "Operation_L_D")]
    [InlineData(EnumDelarHandPoint.RU, "Operation_L_D")]
    public void Each_seat_is_pointed_at_with_its_clip(EnumDelarHandPoint point, string clip)
    {
        pointNow = point;
        Cue(E_GAME_EVENT.On_Game_Delar_Hand_Point, (int)point);
        dealer.Update();
        Assert.Equal(clip, Playing);
    }

    [Fact]
    public void A_reward_cuts_pointing_short_a_second_reward_waits_for_the_first_and_each_sends_its_heart()
    {
        pointNow = EnumDelarHandPoint.MIDDLE;
        Cue(E_GAME_EVENT.On_Game_Delar_Hand_Point, (int)EnumDelarHandPoint.MIDDLE);
        dealer.Update();
        Assert.Equal("Operation_L_M", Playing);
        // Both rewards are queued at once. The next Update lets the first interrupt the pointing
        // clip, while the second may not interrupt a reward.
        Cue(E_GAME_EVENT.On_Game_Delar_Reward, 701);
        Cue(E_GAME_EVENT.On_Game_Delar_Reward, 702);
        dealer.Update();
        Assert.Equal("Reward", Playing);
        var first = dealer.skeletonGraphic!.GetCurrent(0);
        Run(0.3);
        Assert.Same(first, dealer.skeletonGraphic!.GetCurrent(0)); // the second reward waits
        // The heart goes out when the clip ends and not when it starts, so there is none after 0.3
        // s and one after 0.6 s.
        Assert.Empty(hearts);
        Run(0.3); // the first ends (1.2 s at double speed) and idle begins, then the second plays
        Assert.Equal([701L], hearts);
        Assert.Equal("Reward", Playing);
        Assert.NotSame(first, dealer.skeletonGraphic!.GetCurrent(0));
        Run(0.6);
        Assert.Equal([701L, 702L], hearts);

        // A new hand's reset empties the queue; a closed table hears no cues.
        Cue(E_GAME_EVENT.On_Game_Delar_Reward, 703);
        // The reset removes the queued 703, and MyDestroy ends the subscription, so 704 never
        // enters the queue.
        dealer.Reset();
        dealer.MyDestroy();
        Cue(E_GAME_EVENT.On_Game_Delar_Reward, 704);
        Assert.Equal(0, dealer.GetAniListCount());
        Assert.Equal(0, EventManager.Instance.ReceiverCount(E_GAME_EVENT.On_Game_Delar_Reward));
    }

    [Fact]
    public void The_pointing_sparkle_steps_at_its_own_cadence_and_hides_at_its_end()
    {
        var woman = dealer.skeletonGraphic!.gameObject;
        var sparkle = new GameObject("Sparkle");
        sparkle.transform.SetParent(woman.transform);
        sparkle.AddComponent<Image>();
        var fx = sparkle.AddComponent<PointSparkle>();
        sparkle.SetActive(false);
        // The frame length is set to a 60th of a second before the idle clip is run past its keys,
        // and the pending redraw is then consumed. The redraws counted later thus come from the
        // sparkle.
        Host.FrameTime = 1 / 60f;
        Host.Advance(3.1); // past the idle clip's keys at its start
        World.ConsumeRedraw();

        fx.Play();
        int drawn = 0;
        var scales = new List<float>();
        for (int f = 0; f < 30; f++) // half a second at 60 frames a second
        {
            Host.Step();
            // Consuming clears the flag, so a frame counts only if something changed since the
            // last check.
            if (!World.ConsumeRedraw()) continue;
            drawn++;
            scales.Add(sparkle.transform.localScale.X);
        }

        // A 0.4 s burst at 30 steps a second, not at the display rate (24 frames), growing to the end.
        Assert.InRange(drawn, 11, 15);
        // The list equals its sorted copy only if the scale never shrinks from one step to the
        // next.
        Assert.Equal(scales.Order(), scales);
        Assert.False(sparkle.activeSelf);
    }
}
