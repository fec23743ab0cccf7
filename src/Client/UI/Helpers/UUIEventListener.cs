/*
 * Forwards the engine's pointer, drag, scroll and selection events to delegate fields that other
 * code fills in. A caller gets the component through Get and assigns the fields it needs; each
 * handler then passes its own GameObject to the matching field and does nothing while that field
 * is null. Get reuses a listener already on the object, so callers that target the same object
 * share one set of callbacks and flags. The click handler alone does more than forward, adding a
 * sound and a second callback.
 */
using Engine;
using Holdem.Core;

namespace Holdem.UI;

/// <summary>
/// Passes the pointer events of any object to plain callbacks, one per event (assignment
/// replaces). A greyed object (<see cref="CanClick"/> false) ignores clicks, but its click sound
/// still plays unless <see cref="PlayClickSound"/> was switched off.
/// </summary>
public class UUIEventListener : MonoBehaviour,
    IPointerClickHandler, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IPointerUpHandler,
    ISelectHandler, IUpdateSelectedHandler, IDeselectHandler, IDragHandler, IEndDragHandler, IDropHandler,
    IScrollHandler, IBeginDragHandler
{
    public const string ClickSound = "sfx_button_press";

    public delegate void VoidDelegate(GameObject go);
    public delegate void VoidDelegateData(GameObject go, PointerEventData eventData);

    public VoidDelegate? onClick;
    public VoidDelegate? onDown;
    public VoidDelegate? onEnter;
    public VoidDelegate? onExit;
    public VoidDelegate? onUp;
    public VoidDelegate? onSelect;
    public VoidDelegate? onUpdateSelect;
    public VoidDelegate? onDeSelect;
    public VoidDelegate? onDragStart;
    public VoidDelegate? onDrag;
    /// <summary>
    /// Receives the PointerEventData as well, unlike the other callbacks, which get the object
    /// alone.
    /// </summary>
    public VoidDelegateData? onEndDrag;
    public VoidDelegate? onDrop;
    public VoidDelegate? onScroll;
    public VoidDelegate? onMove;
    public object? parameter;
    /// <summary>
    /// Only tested for being non-empty before call runs; its text is not interpreted in this class.
    /// </summary>
    public string? luaFunString;
    public Action? call;
    public bool CanClick = true;
    public bool PlayClickSound = true;

    /// <summary>The listener on the object, added when missing.</summary>
    public static UUIEventListener Get(GameObject go) => go.GetOrAddComponent<UUIEventListener>();

    /// <summary>
    /// Switches the sound off until PlayClickSound is set to true again.
    /// </summary>
    public void CanclePlayClickSound() => PlayClickSound = false;

    public void test() { }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        // Runs before the sound check, so a callback that sets PlayClickSound to false already
        // silences the click being handled.
        if (onClick != null && CanClick) onClick(gameObject);
        if (PlayClickSound) SoundMgr.Instance.PlaySound(ClickSound);
        // Needs both halves: a call without a luaFunString, or the string without a call, does
        // nothing.
        if (!string.IsNullOrEmpty(luaFunString) && call != null) call();
    }

    public virtual void OnPointerDown(PointerEventData eventData) => onDown?.Invoke(gameObject);
    public virtual void OnPointerEnter(PointerEventData eventData) => onEnter?.Invoke(gameObject);
    public virtual void OnPointerExit(PointerEventData eventData) => onExit?.Invoke(gameObject);
    public virtual void OnPointerUp(PointerEventData eventData) => onUp?.Invoke(gameObject);
    public virtual void OnSelect() => onSelect?.Invoke(gameObject);
    public virtual void OnUpdateSelected() => onUpdateSelect?.Invoke(gameObject);
    public virtual void OnDeselect() => onDeSelect?.Invoke(gameObject);
    public virtual void OnDrag(PointerEventData eventData) => onDrag?.Invoke(gameObject);
    public virtual void OnEndDrag(PointerEventData eventData) => onEndDrag?.Invoke(gameObject, eventData);
    public virtual void OnDrop(PointerEventData eventData) => onDrop?.Invoke(gameObject);
    public virtual void OnScroll(PointerEventData eventData) => onScroll?.Invoke(gameObject);
    public virtual void OnBeginDrag(PointerEventData eventData) => onDragStart?.Invoke(gameObject);
    /// <summary>A move of the selection by keys; the event system sends none, callers may.</summary>
    public virtual void OnMove() => onMove?.Invoke(gameObject);
}
