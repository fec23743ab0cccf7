/*
 * Provides interactive controls: Selectable keeps pointer and selection state and shows it on a
 * target graphic, while Button, Toggle and Slider add a click event, an on/off value and a
 * draggable value. Pointer handlers set flags and call ApplyState, which derives a single state
 * from them and writes a tint or a sprite. Presses and clicks must pass Accepts first. Active
 * toggles register with their ToggleGroup, which switches the others off when one goes on. Slider
 * turns a pointer position into a fraction of its range and places its fill and handle through
 * their anchors.
 */
using System.Numerics;

namespace Engine;

/// <summary>The tints a selectable lays over its target graphic per state.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1,
    };
}

/// <summary>The sprites a sprite-swap transition shows per state (null keeps the image's own).</summary>
public struct SpriteState
{
    public Sprite? highlightedSprite, pressedSprite, selectedSprite, disabledSprite;
}

/// <summary>
/// Base of controls: interactable switch, the state transition on a target graphic, and the
/// pointer state. A control in a group that is not interactable ignores the pointer.
/// </summary>
public class Selectable : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint, SpriteSwap, Animation }
    protected enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    private bool _interactable = true;
    private ColorBlock _colors = ColorBlock.defaultColorBlock;
    private Graphic? _target;
    private Transition _transition = Transition.ColorTint;

    public bool interactable { get => _interactable; set { if (_interactable == value) return; _interactable = value; ApplyState(); } }
    public Transition transition { get => _transition; set { _transition = value; ApplyState(); } }
    /// <summary>
    /// The outgoing graphic gets its white tint back before the swap, because afterwards this
    /// control no longer holds a reference through which to reset it.
    /// </summary>
    public Graphic? targetGraphic { get => _target; set { if (_target != null) _target.tintColor = Color.white; _target = value; ApplyState(); } }
    /// <summary>
    /// Reads as null when the target is some other kind of Graphic; setting it goes through
    /// targetGraphic and so repaints.
    /// </summary>
    public Image? image { get => _target as Image; set => targetGraphic = value; }
    public ColorBlock colors { get => _colors; set { _colors = value; ApplyState(); } }
    public SpriteState spriteState { get; set; }

    // Shorthands for layouts: the colours one by one.
    public Color normalColor { get => _colors.normalColor; set { _colors.normalColor = value; ApplyState(); } }
    public Color highlightedColor { get => _colors.highlightedColor; set { _colors.highlightedColor = value; ApplyState(); } }
    public Color pressedColor { get => _colors.pressedColor; set { _colors.pressedColor = value; ApplyState(); } }
    public Color disabledColor { get => _colors.disabledColor; set { _colors.disabledColor = value; ApplyState(); } }
    /// <summary>
    /// The property returns a copy of the struct, so a member cannot be assigned in place; the
    /// changed copy has to be stored back. The colour shorthands can write straight into the
    /// _colors field.
    /// </summary>
    public Sprite? highlightedSprite { get => spriteState.highlightedSprite; set => spriteState = spriteState with { highlightedSprite = value }; }
    public Sprite? pressedSprite { get => spriteState.pressedSprite; set => spriteState = spriteState with { pressedSprite = value }; }
    public Sprite? disabledSprite { get => spriteState.disabledSprite; set => spriteState = spriteState with { disabledSprite = value }; }

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    /// <summary>
    /// Turned on through MarkSelected, not by OnSelect, which only repaints; OnDeselect clears it.
    /// </summary>
    protected bool hasSelection { get; private set; }

    protected internal override void Awake()
    {
        UIModule.EnsureInstalled();
        // A target assigned earlier wins over the Graphic on the same object. The field is written
        // directly, so nothing is painted until ApplyState next runs, as in OnEnable.
        _target ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyState();

    protected internal override void OnDisable()
    {
        // Dropping both flags keeps a control that is disabled in mid-press from coming back
        // pressed, and keeps Slider.OnDrag from carrying on the old drag. The selection flag is
        // left as it is.
        isPointerDown = isPointerInside = false;
        // Written directly instead of through ApplyState, which would lay a state's colour over
        // the graphic again.
        if (_target != null && Alive(_target)) _target.tintColor = Color.white;
    }

    /// <summary>Interactable itself and inside no group that forbids interaction.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        // Walks from the control itself up to the root and lets the nearest enabled groups decide.
        // An interactable group with ignoreParentGroups ends the walk with true, so it keeps its
        // controls usable even inside a panel whose own group forbids interaction.
        for (var t = transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.enabled)
                {
                    if (!g.interactable) return false;
                    if (g.ignoreParentGroups) return true;
                }
        }
        return true;
    }

    /// <summary>Whether a pointer event may act on this control: the control and the hit both interactable.</summary>
    protected bool Accepts(PointerEventData e) => IsActive() && IsInteractable() && e.hitInteractable && e.button == PointerButton.Left;

    public bool IsActive() => isActiveAndEnabled;

    protected SelectionState currentSelectionState
    {
        get
        {
            // The order is the priority: a disabled control looks disabled even while pressed, and
            // a selected one stays Selected while the pointer is over it, since Highlighted is
            // tested later.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected void ApplyState()
    {
        if (!Alive(this)) return;
        var g = _target;
        if (g == null || !Alive(g)) return;
        var st = currentSelectionState;
        switch (_transition)
        {
            case Transition.ColorTint:
                var c = st switch
                {
                    SelectionState.Highlighted => _colors.highlightedColor,
                    SelectionState.Pressed => _colors.pressedColor,
                    SelectionState.Selected => _colors.selectedColor,
                    SelectionState.Disabled => _colors.disabledColor,
                    _ => _colors.normalColor,
                };
                // A multiplier of zero, which a ColorBlock left at its default has, counts as 1;
                // otherwise every channel would become 0.
                float k = _colors.colorMultiplier <= 0 ? 1 : _colors.colorMultiplier;
                // Each channel, alpha included, is scaled and capped at 1: 0.78 with a multiplier
                // of 2 gives 1.56 and is stored as 1.
                g.tintColor = new Color(Math.Min(1, c.r * k), Math.Min(1, c.g * k), Math.Min(1, c.b * k), Math.Min(1, c.a * k));
                break;
            case Transition.SpriteSwap:
                // Clears a tint left from ColorTint when the transition was changed, so the
                // swapped sprite shows in its own colours.
                g.tintColor = Color.white;
                if (g is Image img)
                    img.overrideSprite = st switch
                    {
                        SelectionState.Highlighted => spriteState.highlightedSprite,
                        SelectionState.Pressed => spriteState.pressedSprite,
                        SelectionState.Selected => spriteState.selectedSprite,
                        SelectionState.Disabled => spriteState.disabledSprite,
                        _ => null,
                    };
                break;
            // None and Animation both land here and only remove the tint.
            default:
                g.tintColor = Color.white;
                break;
        }
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!Accepts(e)) return;
        isPointerDown = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        // Not guarded by Accepts, so a control that stopped being interactable during the press is
        // still released.
        isPointerDown = false;
        ApplyState();
    }

    public virtual void OnPointerEnter(PointerEventData e) { isPointerInside = true; ApplyState(); }
    public virtual void OnPointerExit(PointerEventData e) { isPointerInside = false; ApplyState(); }
    public virtual void OnSelect() => ApplyState();
    public virtual void OnDeselect() { hasSelection = false; ApplyState(); }

    internal void MarkSelected(bool on) { hasSelection = on; ApplyState(); }
}

/// <summary>A control that reports clicks.</summary>
public class Button : Selectable, IPointerClickHandler
{
    [field: NotCloned] public UIEvent onClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        // Checked again at the click, because the control may have become disabled or blocked by a
        // group since the press.
        if (!Accepts(e)) return;
        onClick.Invoke();
    }
}

/// <summary>An on/off switch; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _graphic;

    [field: NotCloned] public UIEvent<bool> onValueChanged { get; } = new();

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? graphic { get => _graphic; set { _graphic = value; ShowGraphic(); } }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            // Leaves the old group before joining the new one, so no group goes on counting a
            // toggle that has moved away. An inactive toggle only stores the group; OnEnable
            // registers it later.
            _group?.Unregister(this);
            _group = value;
            if (_group != null && isActiveAndEnabled)
            {
                // Registering comes first: NotifyOn switches the others off, and their last-one-on
                // check has to find this toggle in the list.
                _group.Register(this);
                if (_isOn) _group.NotifyOn(this);
            }
        }
    }

    public bool isOn { get => _isOn; set => Set(value, true); }

    /// <summary>
    /// Silences only this toggle's own event. Toggles that the group switches off in response go
    /// through isOn and still raise theirs.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // The last one on in a group that does not allow switching off stays on.
        if (!value && _group != null && !_group.allowSwitchOff && _group.IsOnlyOn(this) && isActiveAndEnabled) return;
        // Must be set before NotifyOn. With A on and B being switched on, A may go off only
        // because IsOnlyOn(A) already sees B on; set later, a group without allowSwitchOff would
        // refuse and leave both on.
        _isOn = value;
        if (value && _group != null && isActiveAndEnabled) _group.NotifyOn(this);
        ShowGraphic();
        // Raised last, so listeners find the group and the graphic already updated. When B
        // replaces A, A's event with false comes before B's with true.
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (_graphic != null && Alive(_graphic)) _graphic.enabled = _isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (_group != null)
        {
            // Several toggles may have been switched on while inactive, as the group rules are
            // skipped then. Each one that is on switches the others off as it is enabled, so the
            // last one enabled wins.
            _group.Register(this);
            if (_isOn) _group.NotifyOn(this);
        }
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // An inactive toggle leaves the list, so it neither counts as the one that is on nor gets
        // switched off by the others.
        _group?.Unregister(this);
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!Accepts(e)) return;
        isOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public class ToggleGroup : MonoBehaviour
{
    private readonly List<Toggle> _toggles = new();

    public bool allowSwitchOff { get; set; }

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t)
    {
        // Looks at the other toggles only and does not check that t itself is on; Set calls it for
        // a toggle that is on and about to go off.
        foreach (var o in _toggles) if (o != t && o.isOn) return false;
        return true;
    }

    internal void NotifyOn(Toggle on)
    {
        // Works on a copy because switching a toggle off runs listeners, which may add or remove
        // toggles and would otherwise break the enumeration.
        foreach (var o in _toggles.ToArray())
            if (o != on && o.isOn) o.isOn = false;
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.isOn) return true;
        return false;
    }

    public IEnumerable<Toggle> ActiveToggles()
    {
        // Runs lazily over the live list, so a toggle that joins or leaves the group during the
        // caller's loop makes the next step throw. Copy the result first if the loop may do that.
        foreach (var t in _toggles) if (t.isOn) yield return t;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        // Without this, Toggle.Set would refuse to switch off the last toggle that is on. The
        // caller's setting is put back after the loop.
        allowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
            if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        allowSwitchOff = old;
    }
}

/// <summary>A value between a minimum and a maximum, set by dragging along the control.</summary>
public class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float _min, _max = 1, _value;
    private bool _whole;
    private RectTransform? _fill, _handle;
    private Direction _direction;

    [field: NotCloned] public UIEvent<float> onValueChanged { get; } = new();

    /// <summary>
    /// Set may return early with the value unchanged, yet the handle still has to move: value 5 in
    /// 0 to 10 sits at 0.5, and at 0.25 once the maximum is 20. Hence the separate UpdateVisuals. A
    /// value pushed by a new limit raises no event.
    /// </summary>
    public float minValue { get => _min; set { _min = value; Set(_value, false); UpdateVisuals(); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, false); UpdateVisuals(); } }
    public bool wholeNumbers { get => _whole; set { _whole = value; Set(_value, false); UpdateVisuals(); } }
    public RectTransform? fillRect { get => _fill; set { _fill = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }
    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    public float value { get => _value; set => Set(value, true); }
    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float normalizedValue
    {
        // Equal limits give 0 instead of a division by zero. With crossed limits, such as 10 to 0,
        // the fraction still runs from minValue to maxValue: value 10 gives 0 and value 0 gives 1.
        get => Mathf.Approximately(_min, _max) ? 0 : Mathf.Clamp01((_value - _min) / (_max - _min));
        set => this.value = Mathf.Lerp(_min, _max, value);
    }

    private float Clamp(float v)
    {
        // Math.Clamp throws when its lower bound is above the upper one, and the limits can cross
        // while being set one by one. Setting minValue to 5 while maxValue is still 1 clamps to 1
        // to 5, so a value of 0 becomes 1.
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        // MathF.Round sends halves to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        return _whole ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        // Compared after clamping and rounding, so a drag that stays within one whole step raises
        // no event.
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private bool Vertical => _direction is Direction.BottomToTop or Direction.TopToBottom;
    private bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Vertical ? 1 : 0;
        if (_fill != null && Alive(_fill))
        {
            var amin = Vector2.Zero; var amax = Vector2.One;
            // The fill spans from the starting edge to the value. At 0.25, LeftToRight gives
            // anchors 0 to 0.25 along the axis and RightToLeft gives 0.75 to 1; across the axis it
            // keeps the full 0 to 1.
            if (Reversed) SetAxis(ref amin, axis, 1 - n); else SetAxis(ref amax, axis, n);
            if (_fill.anchorMin != amin) _fill.anchorMin = amin;
            if (_fill.anchorMax != amax) _fill.anchorMax = amax;
        }
        if (_handle != null && Alive(_handle))
        {
            var amin = Vector2.Zero; var amax = Vector2.One;
            float p = Reversed ? 1 - n : n;
            // Both anchors meet at one point on the axis, so the handle keeps its own length there
            // and follows the value.
            SetAxis(ref amin, axis, p); SetAxis(ref amax, axis, p);
            if (_handle.anchorMin != amin) _handle.anchorMin = amin;
            if (_handle.anchorMax != amax) _handle.anchorMax = amax;
        }
        static void SetAxis(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }
    }

    /// <summary>The rectangle the pointer's position is measured against.</summary>
    private RectTransform ClickRect => _handle?.parent ?? _fill?.parent ?? rectTransform;

    private void UpdateDrag(PointerEventData e)
    {
        // Handle and fill are placed by anchors, which are fractions of their parent's rect, so
        // measuring the pointer in that same rect puts the handle under it.
        var rt = ClickRect;
        var local = Vector2.Transform(e.worldPosition, rt.WorldToLocal);
        var r = rt.rect;
        // The pointer's share of the rect along the axis: with xMin -100 and width 200, a local X
        // of 50 gives 0.75, which a reversed direction turns into 0.25. A rect without size gives
        // 0 instead of dividing by zero.
        float t = Vertical ? (r.height <= 0 ? 0 : (local.Y - r.yMin) / r.height) : (r.width <= 0 ? 0 : (local.X - r.xMin) / r.width);
        t = Mathf.Clamp01(t);
        normalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        // Repeats the base class's test because a refusal there only returns from the base method
        // and would not stop UpdateDrag here.
        if (!Accepts(e)) return;
        base.OnPointerDown(e);
        UpdateDrag(e);
    }

    /// <summary>
    /// Nothing to prepare: OnPointerDown has already moved the value and set isPointerDown, which
    /// OnDrag relies on.
    /// </summary>
    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        // A drag belongs to the control that took the press, wherever the pointer is now.
        if (!IsActive() || !IsInteractable() || !isPointerDown) return;
        UpdateDrag(e);
    }
}
