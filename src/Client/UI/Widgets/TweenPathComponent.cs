using System.Numerics;
using Engine;

namespace Holdem.UI;

/// <summary>
/// A tween path set in a layout: the object moves through <see cref="wps"/> (local points, relative to
/// where it starts when <see cref="isRelative"/>) over <see cref="duration"/> seconds, with loops.
/// It plays on start when <see cref="autoPlay"/>, and <see cref="DOPlay"/> and <see cref="DOPause"/> drive it.
/// </summary>
public sealed class TweenPathComponent : MonoBehaviour
{
    public List<Vector3> wps = new();
    public float duration = 1f;
    public PathType pathType = PathType.Linear;
    public int loops = -1;
    public LoopType loopType = LoopType.Yoyo;
    public bool isRelative = true;
    public bool autoPlay;
    private Tween? _tween;

    public Tween? Tween => _tween;
    public bool IsPlaying => _tween?.IsPlaying() == true;

    protected override void Start()
    {
        Build();
        if (autoPlay) _tween?.Play();
    }

    private void Build()
    {
        if (_tween != null || wps.Count == 0) return;
        var start = transform.localPosition;
        var points = new List<Vector3> { start };
        points.AddRange(wps.Select(p => isRelative ? start + p : p));
        _tween = transform.DOLocalPath(points.ToArray(), duration, pathType).SetLoops(loops, loopType).SetAutoKill(false);
        _tween.Pause();
    }

    public void DOPlay()
    {
        Build();
        _tween?.Play();
    }

    public void DOPause() => _tween?.Pause();

    protected override void OnDestroy() => _tween?.Kill();
}
