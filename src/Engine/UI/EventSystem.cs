/*
 * Turns queued pointer input into handler calls on scene objects. Process runs the per-frame work:
 * it passes each pointer event to Handle, then delivers scrolling and the selected object's
 * update. Handle raycasts the point, refreshes the hover chain, and then drives a press through
 * Down, DragStep and Release. Raycast collects the canvases in drawing order and searches them
 * from the front. One PointerEventData instance, the pressed flag and the hover list carry state
 * from one event to the next, so events must be handled in the order they arrived.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The numbers matter, because Handle casts the reported button index straight to this enum.
/// </summary>
public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>What a pointer handler learns about the pointer.</summary>
public sealed class PointerEventData
{
    /// <summary>Window pixels (y down), as the host reports them.</summary>
    public Vector2 position { get; internal set; }
    /// <summary>Canvas units (y up).</summary>
    public Vector2 worldPosition { get; internal set; }
    /// <summary>Movement since the previous event, window pixels.</summary>
    public Vector2 delta { get; internal set; }
    /// <summary>Movement since the previous event, canvas units.</summary>
    public Vector2 worldDelta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    public Vector2 pressWorldPosition { get; internal set; }
    public PointerButton button { get; internal set; }
    /// <summary>The object that took the press (its down handler, else its click handler).</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The object hit when the press began, handler or not.</summary>
    public GameObject? rawPointerPress { get; internal set; }
    /// <summary>
    /// Chosen at the press as the owner of the nearest drag handler, and kept until the release
    /// even when the pointer leaves that object.
    /// </summary>
    public GameObject? pointerDrag { get; internal set; }
    public GameObject? pointerEnter { get; internal set; }
    /// <summary>The graphic under the pointer at this event.</summary>
    public Graphic? hitGraphic { get; internal set; }
    /// <summary>False when the hit lies in a group that is not interactable.</summary>
    public bool hitInteractable { get; internal set; } = true;
    public bool dragging { get; internal set; }
    /// <summary>
    /// Set at the press and cleared once the pointer has gone as far as the drag threshold; moving
    /// back does not restore it.
    /// </summary>
    public bool eligibleForClick { get; internal set; }
    public Vector2 scrollDelta { get; internal set; }
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void ResetUsed() => used = false;
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
/// <summary>
/// Also decides what a press can select: Handle looks for the nearest component with this
/// interface.
/// </summary>
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(); }

/// <summary>
/// The one event system: each frame it turns the host's pointer events into handler calls on the
/// topmost raycast target (the nearest handler up its parent chain), keeps the selected object
/// (the focused input field) and reports the back key.
/// </summary>
public sealed class EventSystem
{
    private static EventSystem? _current;

    /// <summary>The running event system (installed with the UI services on first use).</summary>
    public static EventSystem current
    {
        get
        {
            UIModule.EnsureInstalled();
            return _current ??= new EventSystem();
        }
    }

    /// <summary>
    /// Replacing the whole instance drops selection, hover and any press in progress together.
    /// </summary>
    internal static void ResetForNewHost() => _current = new EventSystem();

    /// <summary>True in the frame the back key (Escape) went down.</summary>
    public static bool BackPressed { get; private set; }

    /// <summary>Window pixels the pointer may move and still click.</summary>
    public float pixelDragThreshold { get; set; } = 10f;

    /// <summary>
    /// Checked on each read, so an object destroyed or deactivated since the last Process is
    /// already reported as null.
    /// </summary>
    public GameObject? currentSelectedGameObject => Alive(_selected) && _selected!.activeInHierarchy ? _selected : null;

    /// <summary>The object under the pointer at the last event.</summary>
    public GameObject? hoveredGameObject => _hover.Count > 0 ? _hover[0] : null;

    public bool IsPointerOverGameObject() => hoveredGameObject != null;

    private GameObject? _selected;
    private bool _pressed;
    /// <summary>
    /// Reused for every event, so a handler that stores the reference will see later values; copy
    /// the fields that must last.
    /// </summary>
    private readonly PointerEventData _data = new();
    /// <summary>
    /// The hit object first, then its parents up to the root; scrolling and hoveredGameObject rely
    /// on index 0 being the hit.
    /// </summary>
    private readonly List<GameObject> _hover = new();
    private readonly List<GameObject> _newHover = new();

    private static bool Alive(EngineObject? o) => EngineObject.Alive(o);

    public void SetSelectedGameObject(GameObject? go)
    {
        if (go == _selected) return;
        var old = _selected;
        // Stored before the callbacks run, so a handler that asks for the current selection gets
        // the new object, not the one being left.
        _selected = go;
        if (Alive(old))
            foreach (var c in old!.Components)
                if (c is IDeselectHandler d && c is Behaviour { isActiveAndEnabled: true }) d.OnDeselect();
        if (Alive(go))
            foreach (var c in go!.Components)
                if (c is ISelectHandler s && c is Behaviour { isActiveAndEnabled: true }) s.OnSelect();
    }

    /// <summary>The nearest enabled component of type T on the object or up its parents.</summary>
    public static T? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            // Components are tried in list order and the first match wins. Destroyed and disabled
            // ones are passed over, so the search can go on to a parent.
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T h && !comps[i].Destroyed && (comps[i] is not Behaviour b || b.enabled)) return h;
        }
        return null;
    }

    private static GameObject? OwnerOf(object? handler) => (handler as Component)?.gameObject;

    internal void Process()
    {
        BackPressed = Input.GetKeyDown(KeyCode.Escape);
        // Done before the events, so a selection that died or went inactive is dropped even in a
        // frame without pointer input.
        if (_selected != null && (!Alive(_selected) || !_selected.activeInHierarchy)) SetSelectedGameObject(null);

        var events = Input.PointerEvents;
        // Going through all events in order keeps a press and release that fall in the same frame
        // as two separate steps.
        for (int i = 0; i < events.Count; i++) Handle(events[i]);

        var scroll = Input.mouseScrollDelta;
        // Comes after the events so that the scroll goes to what the pointer is over now; with no
        // events, the previous hover chain still serves.
        if (scroll != Vector2.Zero && _hover.Count > 0)
        {
            _data.scrollDelta = scroll;
            FindHandler<IScrollHandler>(_hover[0])?.OnScroll(_data);
        }

        // Read again here because the handlers above may have changed the selection.
        var sel = currentSelectedGameObject;
        if (sel != null)
            foreach (var c in sel.Components)
                if (c is IUpdateSelectedHandler u && c is Behaviour { isActiveAndEnabled: true }) u.OnUpdateSelected();
    }

    private void Handle(PointerEvent ev)
    {
        var d = _data;
        d.ResetUsed();
        var world = World.ScreenToWorld(ev.ScreenPosition);
        // Both deltas need the previous positions, so they are computed before the positions are
        // overwritten.
        d.delta = ev.ScreenPosition - d.position;
        d.worldDelta = world - d.worldPosition;
        d.position = ev.ScreenPosition;
        d.worldPosition = world;
        var hitGraphic = Raycast(world, out var interactable);
        d.hitGraphic = hitGraphic;
        d.hitInteractable = interactable;
        var hit = hitGraphic?.gameObject;
        UpdateHover(hit);

        switch (ev.Phase)
        {
            case PointerPhase.Down:
                // A second press before a release, such as another button, first ends the running
                // press, so its up and end-drag handlers are not left waiting.
                if (_pressed) Release(hit);
                _pressed = true;
                // Out-of-range indices are pulled to the nearest end: 4 becomes Middle and -1
                // becomes Left.
                d.button = (PointerButton)Math.Clamp(ev.Button, 0, 2);
                d.pressPosition = ev.ScreenPosition;
                d.pressWorldPosition = world;
                d.rawPointerPress = hit;
                d.dragging = false;
                d.eligibleForClick = true;
                // The jump from the last known position to the press is not a drag, so down
                // handlers get zero movement.
                d.delta = Vector2.Zero;
                d.worldDelta = Vector2.Zero;
                var selectable = FindHandler<ISelectHandler>(hit);
                // With no select handler under the press the owner is null, so pressing elsewhere
                // clears the selection.
                SetSelectedGameObject(OwnerOf(selectable));
                var down = FindHandler<IPointerDownHandler>(hit);
                down?.OnPointerDown(d);
                // The click handler is the fallback, so an object that only handles clicks can
                // still be matched at release.
                d.pointerPress = OwnerOf(down) ?? OwnerOf(FindHandler<IPointerClickHandler>(hit));
                d.pointerDrag = OwnerOf(FindHandler<IDragHandler>(hit));
                break;
            case PointerPhase.Move:
                if (_pressed) DragStep();
                break;
            case PointerPhase.Up:
                if (_pressed)
                {
                    // An up event may carry movement of its own. This last step lets it cross the
                    // threshold or reach the drag handler before the release.
                    if (d.delta != Vector2.Zero) DragStep();
                    Release(hit);
                }
                break;
        }
    }

    private void DragStep()
    {
        var d = _data;
        // Measured from the press, not from the last event. With the default threshold of 10, a
        // press at (100, 100) that moves to (106, 108) is exactly 10 away, which starts a drag and
        // rules out the click.
        bool beyond = Vector2.Distance(d.position, d.pressPosition) >= pixelDragThreshold;
        if (beyond) d.eligibleForClick = false;
        if (!d.dragging && beyond && Alive(d.pointerDrag))
        {
            d.dragging = true;
            FindHandler<IBeginDragHandler>(d.pointerDrag)?.OnBeginDrag(d);
        }
        // Runs in the same step as the begin call, so the first OnDrag follows at once. Once
        // dragging, each step is reported, even back inside the threshold.
        if (d.dragging && Alive(d.pointerDrag)) FindHandler<IDragHandler>(d.pointerDrag)?.OnDrag(d);
    }

    /// <summary>
    /// Ends a press in a fixed order: up, click, drop, end drag. The press fields are cleared only
    /// afterwards, because the handlers read them; a drop handler can still find the dragged object
    /// in pointerDrag.
    /// </summary>
    private void Release(GameObject? hit)
    {
        var d = _data;
        _pressed = false;
        if (Alive(d.pointerPress)) FindHandler<IPointerUpHandler>(d.pointerPress)?.OnPointerUp(d);
        var click = FindHandler<IPointerClickHandler>(hit);
        // A click needs press and release on the same owner: pressing one button and releasing
        // over another gives neither a click.
        if (d.eligibleForClick && d.pointerPress != null && OwnerOf(click) == d.pointerPress && Alive(d.pointerPress))
            click!.OnPointerClick(d);
        if (d.dragging)
        {
            FindHandler<IDropHandler>(hit)?.OnDrop(d);
            if (Alive(d.pointerDrag)) FindHandler<IEndDragHandler>(d.pointerDrag)?.OnEndDrag(d);
        }
        d.dragging = false;
        d.pointerPress = null;
        d.pointerDrag = null;
        d.rawPointerPress = null;
        d.eligibleForClick = false;
    }

    /// <summary>
    /// Compares the old and new parent chains and notifies only the difference. Moving from button
    /// A to button B under the same panel exits A and enters B, while the panel, being in both
    /// chains, hears nothing.
    /// </summary>
    private void UpdateHover(GameObject? hit)
    {
        _newHover.Clear();
        for (var t = hit?.transform; t != null; t = t.parent) _newHover.Add(t.gameObject);
        for (int i = 0; i < _hover.Count; i++)
        {
            var go = _hover[i];
            if (_newHover.Contains(go) || !Alive(go)) continue;
            foreach (var c in go.Components)
                if (c is IPointerExitHandler h && c is Behaviour { enabled: true }) h.OnPointerExit(_data);
        }
        for (int i = 0; i < _newHover.Count; i++)
        {
            var go = _newHover[i];
            if (_hover.Contains(go)) continue;
            foreach (var c in go.Components)
                if (c is IPointerEnterHandler h && c is Behaviour { enabled: true }) h.OnPointerEnter(_data);
        }
        _hover.Clear();
        _hover.AddRange(_newHover);
        _data.pointerEnter = hit;
    }

    // ---- raycast: the draw order walked front to back, stopping at the first hit -------------

    private readonly List<(Canvas canvas, int order, int seq)> _passes = new();

    /// <summary>The topmost graphic under a world point that takes the pointer; tells whether its groups allow interaction.</summary>
    public Graphic? Raycast(Vector2 world, out bool interactable)
    {
        _passes.Clear();
        int seq = 0;
        foreach (var root in World.Roots) FindPasses(root, true, ref seq);
        // The sequence number settles equal orders by hierarchy position, which List.Sort alone
        // would not guarantee as it is not stable.
        _passes.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq));
        // The last pass is drawn on top, so it is tested first: an open dropdown list at 30000
        // comes before its cover at 29999, and both before a canvas at 0.
        for (int i = _passes.Count - 1; i >= 0; i--)
        {
            // Each pass starts without a clip and with both group switches on, so nothing is
            // carried in from above its canvas.
            var g = Hit(_passes[i].canvas.gameObject, world, null, true, true, true, out interactable);
            if (g != null) return g;
        }
        interactable = false;
        return null;
    }

    /// <summary>
    /// Walks depth first, parents before children. A nested canvas without overrideSorting gets no
    /// pass, as its content is reached through the enclosing one; inactive subtrees are skipped
    /// whole.
    /// </summary>
    private void FindPasses(GameObject go, bool isRoot, ref int seq)
    {
        if (!go.activeSelf) return;
        var cv = go.GetComponent<Canvas>();
        if (cv != null && cv.enabled && (isRoot || cv.overrideSorting)) _passes.Add((cv, cv.sortingOrder, seq++));
        var ch = go.transform.ChildList;
        for (int i = 0; i < ch.Count; i++) FindPasses(ch[i].gameObject, false, ref seq);
    }

    private static Graphic? Hit(GameObject go, Vector2 world, Rect? clip, bool blocks, bool inter, bool isPassRoot, out bool interactable)
    {
        interactable = false;
        if (!go.activeSelf) return null;
        var comps = go.Components;
        // A nested canvas that sorts itself has its own pass, so searching it here too would hit
        // it at the wrong depth.
        if (!isPassRoot)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas cv && cv.enabled && cv.overrideSorting) return null;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.enabled)
            {
                // A group that does not block makes its subtree transparent to the pointer. One
                // that is merely not interactable still takes the hit and hides what lies behind;
                // only the reported flag changes.
                blocks &= g.blocksRaycasts;
                inter &= g.interactable;
            }
        // Kept apart from clip because a clipper limits its children, while its own graphic is
        // tested against the clips above it. Nested clippers intersect.
        Rect? childClip = clip;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IClipper cl && cl.ClipsChildren && comps[i] is Behaviour b && b.enabled)
            {
                var wr = go.transform.WorldRect;
                childClip = childClip.HasValue ? childClip.Value.Intersect(wr) : wr;
            }
        bool inChildClip = !childClip.HasValue || childClip.Value.Contains(world);
        var children = go.transform.ChildList;
        if (inChildClip)
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var h = Hit(children[i].gameObject, world, childClip, blocks, inter, false, out interactable);
                if (h != null) return h;
            }
        if (!blocks || (clip.HasValue && !clip.Value.Contains(world))) return null;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic gr && gr.enabled && !gr.Destroyed && gr.raycastTarget && gr.Raycast(world))
            {
                interactable = inter;
                return gr;
            }
        return null;
    }
}
