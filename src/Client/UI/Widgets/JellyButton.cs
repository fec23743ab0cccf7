using System.Numerics;
using Engine;

namespace BaseFramework.UI;

/// <summary>
/// A press animation: the button grows while pressed and, on release, squashes and bounces back in
/// five scale steps (0.8, 1.05, 0.9, 1.02, 1.0 of its own scale with the defaults, 0.40 s in all);
/// <see cref="onPointUpEvent"/> is raised when the bounce ends.
/// </summary>
public class JellyButton : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public float pointDownScale = 1.1f;
    public float pointDownScaleTime = 0.13f;
    public float time = 0.1f;
    public float decreaseTime = 0.01f;
    public float shrink = 0.8f;
    public float increaseShrink = 0.1f;
    public float expand = 1.05f;
    public float decreaseExpand = 0.03f;
    public UIEvent onPointDownEvent { get; } = new();
    public UIEvent onPointUpEvent { get; } = new();
    private Vector3 _originScale = Vector3.One;
    private Tween? _playing;

    protected override void Awake() => _originScale = transform.localScale;

    public Vector3 OriginScale => _originScale;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        _playing?.Kill();
        _playing = transform.DOScale(_originScale * pointDownScale, pointDownScaleTime).OnComplete(onPointDownEvent.Invoke);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _playing?.Kill();
        _playing = Bounce(1f, 1f).OnComplete(onPointUpEvent.Invoke);
    }

    /// <summary>The large bounce: the factors of the first four steps × 1.5, every step twice as long; raises nothing.</summary>
    public void DoAnim()
    {
        _playing?.Kill();
        _playing = Bounce(1.5f, 2f);
    }

    private Sequence Bounce(float factor, float slow)
    {
        float[] targets = { shrink * factor, expand * factor, (shrink + increaseShrink) * factor, (expand - decreaseExpand) * factor, 1f };
        var seq = Tweens.Sequence().SetTarget(transform);
        for (int k = 0; k < targets.Length; k++)
            seq.Append(transform.DOScale(_originScale * targets[k], slow * (time - k * decreaseTime)));
        return seq;
    }

    protected override void OnDestroy() => _playing?.Kill();
}
