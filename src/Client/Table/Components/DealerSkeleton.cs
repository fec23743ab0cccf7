using Engine;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>
/// The dealer's skeleton: her clips over the pictures of the "Dealer" atlas ("dealer_{clip}_{k}"),
/// with their lengths and the events the table listens for ("card" when a dealt card leaves her
/// hand, "heart" when she sends a heart back, "finger_anim_playeffect" when she points).
/// </summary>
public static class DealerSkeleton
{
    public const string Name = "Dealer";
    public const string Atlas = "Dealer";

    /// <summary>Clip name, length in seconds, and its events.</summary>
    public static readonly (string Clip, float Length, (float Time, string Event)[] Events)[] Clips =
    [
        (DelarCmp.ani_IDLE, 3.0f, []),
        (DelarCmp.ani_Shuffle, 1.2f, []),
        (DelarCmp.ani_DealCard_pre, 0.3f, []),
        (DelarCmp.ani_DealCard, 0.45f, [(0.15f, "card")]),
        (DelarCmp.ani_Reward, 1.2f, [(0.4f, "heart")]),
        (DelarCmp.ani_Operation_LU, 0.9f, [(0.3f, AnimEvents.PlayEffect)]),
        (DelarCmp.ani_Operation_LD, 0.9f, [(0.3f, AnimEvents.PlayEffect)]),
        (DelarCmp.ani_Operation_LM, 0.9f, [(0.3f, AnimEvents.PlayEffect)]),
        (DelarCmp.ani_Operation_RD, 0.9f, [(0.3f, AnimEvents.PlayEffect)]),
    ];

    /// <summary>Where each key starts, as a share of the clip (the idle clip blinks near its end).</summary>
    private static float[] KeyTimes(string clip, int keys) => clip == DelarCmp.ani_IDLE && keys == 3
        ? [0f, 0.45f, 0.94f]
        : Enumerable.Range(0, keys).Select(k => k / (float)keys).ToArray();

    /// <summary>Builds the skeleton from an atlas lookup; clips without pictures still keep time.</summary>
    public static SkeletonData Build(Func<string, Sprite?> sprite)
    {
        var data = new SkeletonData(Name);
        foreach (var (name, length, events) in Clips)
        {
            var clip = new SkeletonClip(name, length);
            var frames = new List<Sprite>();
            for (int k = 0; k < 16 && sprite($"dealer_{name}_{k}") is { } s; k++) frames.Add(s);
            var times = KeyTimes(name, frames.Count);
            for (int k = 0; k < frames.Count; k++) clip.Key(times[k] * length, frames[k]);
            foreach (var (t, e) in events) clip.Event(t, e);
            data.Add(clip);
        }
        return data;
    }

    /// <summary>The dealer from the packed atlas.</summary>
    public static SkeletonData Build() => Build(n => UISprites.Resolve(Atlas + "/" + n));

    /// <summary>Lets layouts name the dealer's skeleton.</summary>
    public static void Register() => SkeletonData.Register(Name, () => Build());
}

/// <summary>
/// Receives the animation events of its object's skeleton: "finger_anim_playeffect" restarts the
/// effects below the object (the pointing sparkle); other events are ignored.
/// </summary>
public sealed class AnimEvents : MonoBehaviour
{
    public const string PlayEffect = "finger_anim_playeffect";

    /// <summary>How many times the effects were restarted (read by tests and the preview).</summary>
    public int Played { get; private set; }

    protected override void Start()
    {
        var anim = GetComponent<SkeletonAnimation>();
        if (anim != null) anim.AnimationEvent += (_, name) => GetAnimEvent(name);
    }

    public void GetAnimEvent(string message)
    {
        if (message != PlayEffect) return;
        Played++;
        foreach (var fx in gameObject.GetComponentsInChildren<PointSparkle>(true)) fx.Play();
    }
}

/// <summary>A small burst at the dealer's fingertip: shown, grown and faded once per play.</summary>
public sealed class PointSparkle : MonoBehaviour
{
    public float duration { get; set; } = 0.4f;

    /// <summary>Steps a second of the burst.</summary>
    internal const float Steps = 30;

    public void Play()
    {
        var g = GetComponent<Graphic>();
        if (g == null) return;
        transform.DOKill();
        g.DOKill();
        gameObject.SetActive(true);
        transform.localScale = new System.Numerics.Vector3(0.4f, 0.4f, 1);
        g.color = g.color with { a = 1 };
        // A small soft burst: 30 steps a second look the same as the display rate, with half the
        // frames drawn (both tweens step together).
        transform.DOScale(1.2f, duration).SetEase(Ease.OutQuart).SetCadence(Steps);
        g.DOFade(0, duration).SetEase(Ease.InQuad).SetCadence(Steps).OnComplete(() => gameObject.SetActive(false));
    }
}
