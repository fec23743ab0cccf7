using System.Numerics;

namespace Engine;

/// <summary>
/// A scroll view: a <see cref="content"/> rectangle moved inside a <see cref="viewport"/> by
/// dragging, by the scroll wheel and, after a drag, by a short glide that slows down. Movement
/// stays within the content's bounds (no elastic overshoot). Positions are in the viewport's
/// units, y up; a vertical list keeps its content anchored at the viewport's top.
/// </summary>
public sealed class ScrollRect : MonoBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content { get; set; }
    /// <summary>The visible window; the object itself when not set.</summary>
    public RectTransform? viewport { get; set; }
    public bool horizontal { get; set; }
    public bool vertical { get; set; } = true;
    public bool inertia { get; set; } = true;
    /// <summary>The share of the glide speed kept after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;
    /// <summary>Units moved per step of the scroll wheel.</summary>
    public float scrollSensitivity { get; set; } = 40f;

    /// <summary>Called with the content's new anchored position whenever it moves.</summary>
    public event Action<Vector2>? onValueChanged;

    public Vector2 velocity { get; private set; }
    public bool Dragging { get; private set; }

    private Vector2 _dragStartContent;
    private Vector2 _dragStartPointer;
    private Vector2 _lastPos;

    public RectTransform Viewport => viewport ?? transform;

    /// <summary>How far the content can move on each axis (0 when it fits).</summary>
    public Vector2 Range
    {
        get
        {
            if (content == null) return Vector2.Zero;
            var view = Viewport.rect;
            var c = content.rect;
            return new Vector2(Math.Max(0, c.width - view.width), Math.Max(0, c.height - view.height));
        }
    }

    /// <summary>Scroll position from 0 to 1 on each axis: x 0 at the left, y 0 at the top.</summary>
    public Vector2 normalizedPosition
    {
        get
        {
            if (content == null) return Vector2.Zero;
            var r = Range;
            var p = content.anchoredPosition;
            return new Vector2(r.X > 0 ? -p.X / r.X : 0, r.Y > 0 ? p.Y / r.Y : 0);
        }
        set
        {
            if (content == null) return;
            var r = Range;
            SetContentPosition(new Vector2(-Mathf.Clamp01(value.X) * r.X, Mathf.Clamp01(value.Y) * r.Y));
        }
    }

    /// <summary>Moves the content, clamped to its bounds; notifies listeners when it moved.</summary>
    public void SetContentPosition(Vector2 pos)
    {
        if (content == null) return;
        var r = Range;
        var old = content.anchoredPosition;
        var p = new Vector2(horizontal ? Math.Clamp(pos.X, -r.X, 0) : old.X, vertical ? Math.Clamp(pos.Y, 0, r.Y) : old.Y);
        if (p == old) return;
        content.anchoredPosition = p;
        onValueChanged?.Invoke(p);
    }

    public void StopMovement() => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (content == null || e.button != PointerButton.Left) return;
        Dragging = true;
        velocity = Vector2.Zero;
        _dragStartContent = content.anchoredPosition;
        _dragStartPointer = e.pressWorldPosition;
        _lastPos = content.anchoredPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!Dragging || content == null) return;
        var delta = ToLocalDelta(e.worldPosition - _dragStartPointer);
        SetContentPosition(_dragStartContent + delta);
    }

    public void OnEndDrag(PointerEventData e) => Dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (content == null) return;
        velocity = Vector2.Zero;
        var d = e.scrollDelta * scrollSensitivity;
        // Wheel up shows what lies above: the content moves down.
        if (vertical) SetContentPosition(content.anchoredPosition + new Vector2(0, -d.Y));
        else SetContentPosition(content.anchoredPosition + new Vector2(d.Y, 0));
    }

    private Vector2 ToLocalDelta(Vector2 worldDelta)
    {
        var scale = Viewport.lossyScale;
        float sx = Math.Abs(scale.X) < 1e-6f ? 1 : scale.X, sy = Math.Abs(scale.Y) < 1e-6f ? 1 : scale.Y;
        return new Vector2(horizontal ? worldDelta.X / sx : 0, vertical ? worldDelta.Y / sy : 0);
    }

    protected internal override void LateUpdate()
    {
        if (content == null) return;
        float dt = Time.unscaledDeltaTime;
        if (dt <= 0) return;
        if (Dragging)
        {
            var now = content.anchoredPosition;
            var v = (now - _lastPos) / dt;
            velocity = Vector2.Lerp(velocity, v, Math.Min(1f, dt * 10f));
            _lastPos = now;
            return;
        }
        if (!inertia || velocity == Vector2.Zero) return;
        var before = content.anchoredPosition;
        SetContentPosition(before + velocity * dt);
        velocity *= MathF.Pow(decelerationRate, dt);
        // Stop at an edge, and once the glide is too slow to see.
        if (content.anchoredPosition == before || velocity.Length() < 1f) velocity = Vector2.Zero;
    }
}
