using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>What the dealer is asked to play.</summary>
public enum EnumDelarAni
{
    none = 0,
    ani_shuffle = 1,
    ani_point = 2,
    ani_idle = 3,
    ani_reward = 4,
    ani_card_pre = 5,
    ani_card = 6,
}

/// <summary>One waiting entry of the dealer's queue.</summary>
public sealed class AniOrderItemWomen
{
    public EnumDelarAni ani;
    public EnumDelarHandPoint point;
    /// <summary>The tipping user's id for a reward.</summary>
    public long param0;
}

/// <summary>
/// The dealer character. She answers the table's cues on the game event bus: some clips play at
/// once (shuffle, prepare, deal), others wait in a queue that the table polls every 0.3 s (idle,
/// pointing at the acting seat, the thank-you for a tip), so that a clip that should finish is not
/// cut off. After a clip with a completion step she returns to the looping idle clip.
/// </summary>
public sealed class DelarCmp : ComponentEx, IEventReceiver
{
    public const string ani_IDLE = "IDLE";
    public const string ani_Shuffle = "Shuffle";
    public const string ani_DealCard_pre = "DealCardsPrepare";
    public const string ani_DealCard = "DealCards";
    public const string ani_Reward = "Reward";
    // The pointing clips are named from her side: a seat on the players' left is a right-hand clip.
    public const string ani_Operation_LU = "Operation_R_U";
    public const string ani_Operation_LD = "Operation_R_D";
    public const string ani_Operation_LM = "Operation_L_M";
    public const string ani_Operation_RD = "Operation_L_D";
    public const string ani_Operation_RU = "Operation_L_D";

    private static readonly int[] Cues =
    [
        E_GAME_EVENT.On_Game_Delar_Shuffle, E_GAME_EVENT.On_Game_Delar_Reward, E_GAME_EVENT.On_Game_Delar_Hand_Point,
        E_GAME_EVENT.On_Game_Delar_Fly_CardPre, E_GAME_EVENT.On_Game_Delar_Fly_Card, E_GAME_EVENT.On_Game_Delar_Idle,
    ];

    private static readonly HashSet<string> PointClips = new(StringComparer.Ordinal)
        { ani_Operation_LD, ani_Operation_LU, ani_Operation_LM, ani_Operation_RD };

    public SkeletonAnimation? skeletonGraphic;
    public readonly List<AniOrderItemWomen> ani_list = new();
    public bool AniPlayingIsComplete;
    private bool _registered;

    /// <summary>The seat the turn is on now (the table model's pointing target).</summary>
    public Func<EnumDelarHandPoint> PointNow = () => SceneTexasPokerControl.Instance.Model.enumDelarHandPointNow;

    /// <summary>Sends the heart to a tipping user's seat; false when that user has no seat.</summary>
    public Func<long, bool>? SendHeart;

    public DelarCmp() { }

    public override void MyStart(GameObject go)
    {
        base.MyStart(go);
        skeletonGraphic = go.GetComponent<SkeletonAnimation>() ?? go.AddComponent<SkeletonAnimation>();
        if (skeletonGraphic.skeletonData == null) skeletonGraphic.skeletonData = DealerSkeleton.Build();
        if (!_registered)
        {
            foreach (var id in Cues) EventManager.Instance.RegisterEventReceiver(this, id);
            _registered = true;
        }
        Ani_Idle();
    }

    public override void MyDestroy()
    {
        foreach (var id in Cues) EventManager.Instance.UnRegisterEventReceiver(this, id);
        _registered = false;
    }

    public void OnEvent(GameEvent e)
    {
        switch (e.GetEventType())
        {
            case E_GAME_EVENT.On_Game_Delar_Idle: AddAniQue(EnumDelarAni.ani_idle, EnumDelarHandPoint.none, 0); break;
            case E_GAME_EVENT.On_Game_Delar_Fly_Card: Ani_FlyHandCard(); break;
            case E_GAME_EVENT.On_Game_Delar_Fly_CardPre: Ani_FlyHandCardPre(); break;
            case E_GAME_EVENT.On_Game_Delar_Hand_Point:
                AddAniQue(EnumDelarAni.ani_point, (EnumDelarHandPoint)(int)IntParam(e), 0);
                break;
            case E_GAME_EVENT.On_Game_Delar_Shuffle: Ani_Shuffle(); break;
            case E_GAME_EVENT.On_Game_Delar_Reward: AddAniQue(EnumDelarAni.ani_reward, EnumDelarHandPoint.none, IntParam(e)); break;
        }
    }

    private static long IntParam(GameEvent e) => e.GetParamDataByIndex(0) switch
    {
        int i => i,
        long l => l,
        EnumDelarHandPoint p => (int)p,
        _ => 0,
    };

    // ---- the queue ---------------------------------------------------------------------------

    /// <summary>One poll of the queue: at most one entry is handled.</summary>
    public void Update() => CheckingAniStatus();

    public void CheckingAniStatus()
    {
        var playing = skeletonGraphic?.GetCurrent(0);
        if (playing == null) return;
        string current = playing.Name;
        AniPlayingIsComplete = playing.IsComplete;
        if (ani_list.Count == 0) return;
        var entry = GetOrderByIndex(0);
        if (entry == null) return;
        string next = GetAniName(entry);
        if (next != current)
        {
            if (!CheckCanDisTurb(next, current)) return;
            ExcuteAni(entry);
            RemoveItem(entry);
        }
        else if (entry.ani != EnumDelarAni.ani_reward) RemoveItem(entry);
    }

    /// <summary>Whether a queued clip may replace the playing one.</summary>
    public bool CheckCanDisTurb(string newClip, string oldClip) =>
        oldClip == ani_IDLE || AniPlayingIsComplete || newClip == ani_Reward && PointClips.Contains(oldClip);

    public void ExcuteAni(AniOrderItemWomen entry)
    {
        switch (entry.ani)
        {
            case EnumDelarAni.ani_point:
                Ani_Point_Hand(entry.point);
                break;
            case EnumDelarAni.ani_reward:
                Ani_Reward();
                long user = entry.param0;
                Scheduler.AddDelayed(0.5f, () =>
                {
                    if (SendHeart != null && !SendHeart(user)) Debug.Log($"dealer: no seat for the tipper {user}");
                });
                break;
            case EnumDelarAni.ani_idle:
                Ani_Idle();
                break;
        }
    }

    public static string GetAniName(AniOrderItemWomen entry) => entry.ani switch
    {
        EnumDelarAni.ani_shuffle => ani_Shuffle,
        EnumDelarAni.ani_point => entry.point switch
        {
            EnumDelarHandPoint.LU => ani_Operation_LU,
            EnumDelarHandPoint.LD => ani_Operation_LD,
            EnumDelarHandPoint.MIDDLE => ani_Operation_LM,
            EnumDelarHandPoint.RD or EnumDelarHandPoint.RU => ani_Operation_RD,
            _ => "",
        },
        EnumDelarAni.ani_idle => ani_IDLE,
        EnumDelarAni.ani_reward => ani_Reward,
        EnumDelarAni.ani_card_pre => ani_DealCard_pre,
        EnumDelarAni.ani_card => ani_DealCard,
        _ => "",
    };

    public void Reset() => ClearAni();
    public void ClearAni() => ani_list.Clear();

    public void AddAniQue(EnumDelarAni ani, EnumDelarHandPoint point, long param) =>
        ani_list.Add(new AniOrderItemWomen { ani = ani, point = point, param0 = param });

    public int GetAniListCount() => ani_list.Count;
    public AniOrderItemWomen? GetOrderByIndex(int i) => i >= 0 && i < ani_list.Count ? ani_list[i] : null;
    public void RemoveItem(AniOrderItemWomen? entry) { if (entry != null) ani_list.Remove(entry); }

    // ---- clips -------------------------------------------------------------------------------

    private TrackEntry? Play(string clip, bool loop, float timeScale, bool idleAfter)
    {
        if (skeletonGraphic == null) return null;
        skeletonGraphic.timeScale = timeScale;
        var entry = skeletonGraphic.SetAnimation(0, clip, loop);
        if (entry != null && idleAfter) entry.Complete = _ => Ani_Idle();
        return entry;
    }

    public void Ani_Idle() => Play(ani_IDLE, true, 1, false);
    public void Ani_Shuffle() => Play(ani_Shuffle, false, 1, true);
    public void Ani_FlyHandCardPre() => Play(ani_DealCard_pre, false, 1, false);
    public void Ani_FlyHandCard() => Play(ani_DealCard, false, 1, true);
    public void Ani_Reward() => Play(ani_Reward, false, 2, true);

    /// <summary>Points at a seat, unless she is dealing or the turn has moved on.</summary>
    public bool Ani_Point_Hand(EnumDelarHandPoint point)
    {
        if (IsPlayingAni(ani_DealCard) || point != PointNow()) return false;
        string clip = point switch
        {
            EnumDelarHandPoint.LU => ani_Operation_LU,
            EnumDelarHandPoint.LD => ani_Operation_LD,
            EnumDelarHandPoint.MIDDLE => ani_Operation_LM,
            EnumDelarHandPoint.RD or EnumDelarHandPoint.RU => ani_Operation_RD,
            _ => "",
        };
        if (clip.Length > 0) CheckPlaying(clip);
        return true;
    }

    public void CheckPlaying(string clip)
    {
        if (IsPlayingAni(clip)) return;
        Play(clip, false, 2, true);
    }

    public bool IsPlayingAni(string clip) => skeletonGraphic?.GetCurrent(0) is { } e && e.Name == clip && !e.IsComplete;

    public void SetTimeScale(float f) { if (skeletonGraphic != null) skeletonGraphic.timeScale = f; }
    public void Ani_init() { }
}
