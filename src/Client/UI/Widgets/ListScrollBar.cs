using System.Numerics;
using Engine;

namespace Holdem.UI;

/// <summary>
/// The scroll bar of a vertical list: on a track beside the list (a child of the list's
/// <see cref="ScrollRect"/>), its child "Thumb" is as tall as the part of the list in view and
/// stands where that part is; a drag on the track moves the list. Bar and thumb hide while the
/// whole list fits.
/// </summary>
public sealed class ListScrollBar : MonoBehaviour, IBeginDragHandler, IDragHandler
{
    /// <summary>The thumb's smallest height.</summary>
    public float minThumb { get; set; } = 32;

    private ScrollRect? _scroll;
    private RectTransform? _thumb;
    private Graphic? _track;
    private float _shownView = -1, _shownRange = -1, _shownPos = -1, _shownHeight = -1;
    private float _dragStartPos;

    protected override void Start()
    {
        _scroll = transform.parent != null ? transform.parent.gameObject.GetComponent<ScrollRect>() : null;
        _thumb = transform.Find("Thumb") as RectTransform;
        _track = gameObject.GetComponent<Graphic>();
        if (_scroll == null || _thumb == null) Debug.LogWarning("ListScrollBar needs a ScrollRect on its parent and a child Thumb: " + gameObject.Path);
    }

    protected override void Update()
    {
        var s = _scroll;
        var thumb = _thumb;
        if (s == null || thumb == null) return;
        float view = s.Viewport.rect.height, range = s.Range.Y, pos = s.normalizedPosition.Y, height = rectTransform.rect.height;
        if (view == _shownView && range == _shownRange && pos == _shownPos && height == _shownHeight) return;
        _shownView = view; _shownRange = range; _shownPos = pos; _shownHeight = height;
        bool overflows = range > 0.5f && view > 0;
        thumb.gameObject.SetActive(overflows);
        if (_track != null) _track.enabled = overflows;
        if (!overflows) return;
        float h = Math.Clamp(height * view / (view + range), Math.Min(minThumb, height), height);
        thumb.anchorMin = new Vector2(0, 1);
        thumb.anchorMax = new Vector2(1, 1);
        thumb.pivot = new Vector2(0.5f, 1);
        thumb.sizeDelta = new Vector2(0, h);
        thumb.anchoredPosition = new Vector2(0, -(height - h) * Mathf.Clamp01(pos));
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (_scroll == null) return;
        _scroll.StopMovement();
        _dragStartPos = _scroll.normalizedPosition.Y;
    }

    public void OnDrag(PointerEventData e)
    {
        var s = _scroll;
        var thumb = _thumb;
        if (s == null || thumb == null) return;
        float free = rectTransform.rect.height - thumb.rect.height;
        if (free <= 0) return;
        // The thumb follows the pointer: down the track is further down the list.
        float moved = Vector2.Transform(e.pressWorldPosition, rectTransform.WorldToLocal).Y - Vector2.Transform(e.worldPosition, rectTransform.WorldToLocal).Y;
        s.normalizedPosition = new Vector2(s.normalizedPosition.X, Mathf.Clamp01(_dragStartPos + moved / free));
    }
}
