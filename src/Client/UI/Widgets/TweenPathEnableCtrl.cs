using Engine;

namespace Holdem.UI;

/// <summary>Plays the tween paths below its object while it is enabled and pauses them while it is not;
/// a path whose object was inactive when this was created is left alone.</summary>
public sealed class TweenPathEnableCtrl : MonoBehaviour
{
    public List<TweenPathComponent> list = new();

    private bool _collected;

    // Collected on the first frame, when a layout has built the children.
    protected override void Start()
    {
        list.Clear();
        list.AddRange(GetComponentsInChildren<TweenPathComponent>(true).Where(p => p.gameObject.activeSelf));
        _collected = true;
        OnEnable();
    }

    protected override void OnEnable()
    {
        if (!_collected) return;
        foreach (var p in list) if (Alive(p)) p.DOPlay();
    }

    protected override void OnDisable()
    {
        foreach (var p in list) if (Alive(p)) p.DOPause();
    }
}
