/*
 * Sizes and positions UI rectangles on demand. Enabled groups and fitters register with the static
 * LayoutRebuilder, and most setting changes only raise its dirty flag; the work waits for Run,
 * which first lets fitters size themselves and then lets groups place their children. Sizes are
 * pulled upward: a group or fitter asks LayoutUtility, which reads the ILayoutElement components
 * of an object, and a nested group answers by measuring its own children. Placement goes downward,
 * a parent setting its children before they place theirs. A group's child list is a shared buffer
 * that measuring refills, so it must be gathered again before placement relies on its order.
 */
using System.Numerics;

namespace Engine;

/// <summary>Something that tells layout groups its sizes; a negative value says "no opinion".</summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }
}

/// <summary>Margins inside a layout group.</summary>
public struct RectOffset
{
    public int left, right, top, bottom;
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>Overrides the sizes a layout group reads from an object, or takes it out of the layout.</summary>
public sealed class LayoutElement : MonoBehaviour, ILayoutElement
{
    private bool _ignore;
    /// <summary>
    /// Starting at -1 makes a newly added element leave these six sizes to the other components on
    /// the object.
    /// </summary>
    private float _minW = -1, _minH = -1, _prefW = -1, _prefH = -1, _flexW = -1, _flexH = -1;
    /// <summary>
    /// Raises the flag before the caller stores the value; the order doesn't matter, because
    /// MarkDirty measures nothing itself.
    /// </summary>
    private static float Set(float v) { LayoutRebuilder.MarkDirty(); return v; }

    public bool ignoreLayout { get => _ignore; set { _ignore = value; LayoutRebuilder.MarkDirty(); } }
    public float minWidth { get => _minW; set => _minW = Set(value); }
    public float minHeight { get => _minH; set => _minH = Set(value); }
    public float preferredWidth { get => _prefW; set => _prefW = Set(value); }
    public float preferredHeight { get => _prefH; set => _prefH = Set(value); }
    public float flexibleWidth { get => _flexW; set => _flexW = Set(value); }
    public float flexibleHeight { get => _flexH; set => _flexH = Set(value); }
    /// <summary>
    /// The default of 1 outranks the 0 of a layout group, so a size set here replaces the one a
    /// group on the same object computes.
    /// </summary>
    public int layoutPriority { get; set; } = 1;

    protected internal override void OnEnable() => LayoutRebuilder.MarkDirty();
    protected internal override void OnDisable() => LayoutRebuilder.MarkDirty();
}

/// <summary>Reads the sizes of an object for layout: the highest-priority opinion of its components.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => Get(rt, axis, 0, 0);
    /// <summary>
    /// Preferred is raised to the minimum: min 80 with preferred 50 gives 80. The interpolation in
    /// SetAxis relies on this order.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis) => MathF.Max(Get(rt, axis, 0, 0), Get(rt, axis, 1, 0));
    public static float GetFlexibleSize(RectTransform rt, int axis) => Get(rt, axis, 2, 0);
    public static float GetMinWidth(RectTransform rt) => GetMinSize(rt, 0);
    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);
    public static float GetMinHeight(RectTransform rt) => GetMinSize(rt, 1);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);

    /// <summary>kind: 0 min, 1 preferred, 2 flexible.</summary>
    private static float Get(RectTransform rt, int axis, int kind, float fallback)
    {
        float best = fallback;
        int prio = int.MinValue;
        var comps = rt.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // A disabled or destroyed component has no say, even if it has the highest priority.
            if (comps[i] is not ILayoutElement e || comps[i] is Behaviour { enabled: false } || comps[i].Destroyed) continue;
            float v = (axis, kind) switch
            {
                (0, 0) => e.minWidth, (0, 1) => e.preferredWidth, (0, _) => e.flexibleWidth,
                (_, 0) => e.minHeight, (_, 1) => e.preferredHeight, _ => e.flexibleHeight,
            };
            // Skipped before priorities are compared, so a high-priority component without an
            // opinion doesn't hide a lower one: -1 at priority 1 and 120 at priority 0 give 120.
            if (v < 0) continue;
            // A higher priority wins even with a smaller value: 40 at priority 1 beats 120 at
            // priority 0. Within one priority the larger value wins, whatever the component order.
            if (e.layoutPriority > prio) { prio = e.layoutPriority; best = v; }
            else if (e.layoutPriority == prio) best = MathF.Max(best, v);
        }
        return best;
    }

    /// <summary>
    /// One enabled LayoutElement with ignoreLayout set is enough to take the object out, whatever
    /// its priority.
    /// </summary>
    internal static bool Ignored(RectTransform rt)
    {
        var comps = rt.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutElement { enabled: true, ignoreLayout: true }) return true;
        return false;
    }
}

/// <summary>Base of the groups that place their active children.</summary>
public abstract class LayoutGroup : MonoBehaviour, ILayoutElement
{
    private RectOffset _padding;
    private TextAnchor _childAlignment;
    /// <summary>
    /// Child signature seen by the last LayoutRebuilder.Run, which compares it with a new one to
    /// notice added, removed, reordered or toggled children.
    /// </summary>
    internal int Signature;

    /// <summary>
    /// The getter hands out a copy of the struct, so a changed copy must be assigned back to take
    /// effect and raise the dirty flag.
    /// </summary>
    public RectOffset padding { get => _padding; set { _padding = value; LayoutRebuilder.MarkDirty(); } }
    public TextAnchor childAlignment { get => _childAlignment; set { _childAlignment = value; LayoutRebuilder.MarkDirty(); } }

    // Padding one side at a time, for layout files.
    public int paddingLeft { get => _padding.left; set { _padding.left = value; LayoutRebuilder.MarkDirty(); } }
    public int paddingRight { get => _padding.right; set { _padding.right = value; LayoutRebuilder.MarkDirty(); } }
    public int paddingTop { get => _padding.top; set { _padding.top = value; LayoutRebuilder.MarkDirty(); } }
    public int paddingBottom { get => _padding.bottom; set { _padding.bottom = value; LayoutRebuilder.MarkDirty(); } }

    /// <summary>
    /// Buffer that GatherChildren refills. GetSize calls it too, so don't call this group's GetSize
    /// while looping over the list: it would clear it mid-loop.
    /// </summary>
    protected readonly List<RectTransform> rectChildren = new();

    protected internal override void Awake() => UIModule.EnsureInstalled();
    protected internal override void OnEnable() => LayoutRebuilder.Register(this);
    protected internal override void OnDisable() => LayoutRebuilder.Unregister(this);

    /// <summary>Collects the active children that take part in the layout.</summary>
    protected void GatherChildren()
    {
        rectChildren.Clear();
        var ch = transform.ChildList;
        for (int i = 0; i < ch.Count; i++)
            if (ch[i].gameObject.activeSelf && !LayoutUtility.Ignored(ch[i])) rectChildren.Add(ch[i]);
    }

    /// <summary>
    /// Mixes the child count with each child's active flag and the low 16 bits of its hash.
    /// Multiplying by 31 at each step makes sibling order count. ignoreLayout is left out, since
    /// its setter raises the dirty flag itself.
    /// </summary>
    internal int ComputeSignature()
    {
        var ch = transform.ChildList;
        int h = ch.Count;
        for (int i = 0; i < ch.Count; i++) h = h * 31 + (ch[i].gameObject.activeSelf ? 1 : 0) + (ch[i].GetHashCode() & 0xFFFF);
        return h;
    }

    /// <summary>Places the children; runs in the layout pass.</summary>
    public abstract void SetLayout();

    public abstract float GetSize(int axis, int kind);

    /// <summary>
    /// Nothing is cached here: a read measures the children again, and nested groups do the same in
    /// turn.
    /// </summary>
    public float minWidth => GetSize(0, 0);
    public float preferredWidth => GetSize(0, 1);
    public float flexibleWidth => GetSize(0, 2);
    public float minHeight => GetSize(1, 0);
    public float preferredHeight => GetSize(1, 1);
    public float flexibleHeight => GetSize(1, 2);
    public int layoutPriority => 0;

    /// <summary>
    /// Reads the anchor number as row * 3 + column and maps each to 0, 0.5 or 1. For 5, the column
    /// is 5 % 3 = 2, giving 1, and the row is 5 / 3 = 1 in integer division, giving 0.5.
    /// </summary>
    protected float AlignmentOnAxis(int axis) => axis == 0 ? ((int)_childAlignment % 3) * 0.5f : ((int)_childAlignment / 3) * 0.5f;
    protected float PaddingOn(int axis) => axis == 0 ? _padding.horizontal : _padding.vertical;

    /// <summary>Where content of a size starts on an axis (from the left, or from the top).</summary>
    protected float GetStartOffset(int axis, float requiredWithoutPadding)
    {
        float required = requiredWithoutPadding + PaddingOn(axis);
        float available = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        // Width 200, padding 10 on both sides and content 100 leave 80, so centred content starts
        // at 10 + 40 = 50. Content that is too large makes this negative: 220 gives -40 and a
        // centred start of -10, overflowing both sides.
        float surplus = available - required;
        return (axis == 0 ? _padding.left : _padding.top) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>Puts a child at a distance from the left (axis 0) or top (axis 1), optionally sizing it.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size)
    {
        var corner = new Vector2(0, 1);
        // With both anchors on the top-left corner, sizeDelta is the child's size itself and
        // positions count from that corner. Values are written only when they differ, so a
        // repeated pass leaves a settled child untouched.
        if (child.anchorMin != corner) child.anchorMin = corner;
        if (child.anchorMax != corner) child.anchorMax = corner;
        var sd = child.sizeDelta;
        if (size.HasValue)
        {
            if (axis == 0) sd.X = size.Value; else sd.Y = size.Value;
            if (child.sizeDelta != sd) child.sizeDelta = sd;
        }
        float s = axis == 0 ? sd.X : sd.Y;
        var ap = child.anchoredPosition;
        // Turns an edge distance into a pivot position: pos 10, size 100 and pivot 0.5 give 60. On
        // the vertical axis Y grows upward, so pos 10, height 40 and pivot 0.5 give -10 - 20 =
        // -30.
        if (axis == 0) ap.X = pos + s * child.pivot.X;
        else ap.Y = -pos - s * (1 - child.pivot.Y);
        if (child.anchoredPosition != ap) child.anchoredPosition = ap;
    }

    protected static float SizeOf(RectTransform rt, int axis) => axis == 0 ? rt.rect.width : rt.rect.height;
}

/// <summary>Rows or columns of children.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _ctrlW = true, _ctrlH = true, _expW = true, _expH = true, _reverse;

    public float spacing { get => _spacing; set { _spacing = value; LayoutRebuilder.MarkDirty(); } }
    public bool childControlWidth { get => _ctrlW; set { _ctrlW = value; LayoutRebuilder.MarkDirty(); } }
    public bool childControlHeight { get => _ctrlH; set { _ctrlH = value; LayoutRebuilder.MarkDirty(); } }
    public bool childForceExpandWidth { get => _expW; set { _expW = value; LayoutRebuilder.MarkDirty(); } }
    public bool childForceExpandHeight { get => _expH; set { _expH = value; LayoutRebuilder.MarkDirty(); } }
    public bool reverseArrangement { get => _reverse; set { _reverse = value; LayoutRebuilder.MarkDirty(); } }

    protected abstract bool IsVertical { get; }

    private void ChildSizes(RectTransform child, int axis, out float min, out float pref, out float flex)
    {
        bool control = axis == 0 ? _ctrlW : _ctrlH;
        bool expand = axis == 0 ? _expW : _expH;
        // A size the group doesn't control is taken from the child as it stands, with min equal to
        // preferred, so it can't be squeezed.
        if (!control)
        {
            min = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
            pref = min;
            flex = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            pref = LayoutUtility.GetPreferredSize(child, axis);
            flex = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Force expand guarantees at least one share of spare space; a child asking for 3 keeps 3.
        // An uncontrolled child gets a larger slot this way, not a larger size.
        if (expand) flex = MathF.Max(flex, 1);
    }

    public override float GetSize(int axis, int kind)
    {
        GatherChildren();
        float pad = PaddingOn(axis);
        float tMin = pad, tPref = pad, tFlex = 0;
        // True when the axis is the one children are stacked on. There sizes add up; across it the
        // largest child decides.
        bool along = (axis == 1) == IsVertical;
        for (int i = 0; i < rectChildren.Count; i++)
        {
            ChildSizes(rectChildren[i], axis, out var min, out var pref, out var flex);
            if (!along)
            {
                tMin = MathF.Max(min + pad, tMin);
                tPref = MathF.Max(pref + pad, tPref);
                tFlex = MathF.Max(flex, tFlex);
            }
            else
            {
                tMin += min + _spacing;
                tPref += pref + _spacing;
                tFlex += flex;
            }
        }
        // The loop adds spacing after every child, so the last one is taken off. Three children of
        // 50 with spacing 10 and padding 20 give 20 + 180 - 10 = 190.
        if (along && rectChildren.Count > 0) { tMin -= _spacing; tPref -= _spacing; }
        tPref = MathF.Max(tMin, tPref);
        return kind switch { 0 => tMin, 1 => tPref, _ => tFlex };
    }

    public override void SetLayout()
    {
        // Widths go first because a height may depend on them: a nested flexible grid filled by
        // rows counts those rows from its current width.
        SetAxis(0);
        SetAxis(1);
    }

    private void SetAxis(int axis)
    {
        float totalMin = GetSize(axis, 0), totalPref = GetSize(axis, 1), totalFlex = GetSize(axis, 2);
        GatherChildren();
        // Reverses the buffer in place, so it must follow the last GetSize call of this group,
        // which would gather the children in sibling order again.
        if (_reverse) rectChildren.Reverse();
        float size = SizeOf(rectTransform, axis);
        bool control = axis == 0 ? _ctrlW : _ctrlH;
        bool along = (axis == 1) == IsVertical;
        float align = AlignmentOnAxis(axis);
        if (!along)
        {
            float inner = size - PaddingOn(axis);
            foreach (var child in rectChildren)
            {
                ChildSizes(child, axis, out var min, out var pref, out var flex);
                // A child without flex stops at its preferred size; one with flex fills the inner
                // space. For size 200, padding 20, min 50 and preferred 120, the result is 120
                // without flex and 180 with it.
                float required = Math.Clamp(inner, min, flex > 0 ? size : MathF.Max(min, pref));
                float start = GetStartOffset(axis, required);
                // A controlled child takes the whole slot. Otherwise it keeps its size and the
                // alignment places it within the slot.
                if (control) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - (axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y)) * align, null);
            }
            return;
        }
        float pos = axis == 0 ? padding.left : padding.top;
        float flexMul = 0;
        float surplus = size - totalPref;
        // Only space beyond the preferred total is shared out. With no flex the whole block moves
        // by the alignment instead; padding is subtracted because GetStartOffset adds it again.
        // Size 300, preferred 200 and flex 1 + 3 give 25 per share, so the children grow by 25 and
        // 75.
        if (surplus > 0)
        {
            if (totalFlex == 0) pos = GetStartOffset(axis, totalPref - PaddingOn(axis));
            else flexMul = surplus / totalFlex;
        }
        float lerp = 0;
        // Between the minimum and preferred totals, children shrink by the same fraction of their
        // own range: size 150 with totals 100 and 200 gives 0.5. Below the minimum it stays 0 and
        // the content overflows. The test avoids dividing by zero.
        if (totalMin != totalPref) lerp = Mathf.Clamp01((size - totalMin) / (totalPref - totalMin));
        foreach (var child in rectChildren)
        {
            ChildSizes(child, axis, out var min, out var pref, out var flex);
            float childSize = Mathf.Lerp(min, pref, lerp) + flex * flexMul;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - (axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y)) * align, null);
            // Advances by the slot, not by the child's own size, so uncontrolled children keep
            // their share of the space.
            pos += childSize + _spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>Children in cells of one size, filled row by row (or column by column) from a corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The order matters: SetLayout reads the number's remainder by 2 as right and its half as
    /// lower.
    /// </summary>
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    private Vector2 _cell = new(100, 100), _spacing;
    private Corner _corner;
    private Axis _axis;
    private Constraint _constraint;
    private int _count = 2;

    public Vector2 cellSize { get => _cell; set { _cell = value; LayoutRebuilder.MarkDirty(); } }
    public Vector2 spacing { get => _spacing; set { _spacing = value; LayoutRebuilder.MarkDirty(); } }
    public Corner startCorner { get => _corner; set { _corner = value; LayoutRebuilder.MarkDirty(); } }
    public Axis startAxis { get => _axis; set { _axis = value; LayoutRebuilder.MarkDirty(); } }
    public Constraint constraint { get => _constraint; set { _constraint = value; LayoutRebuilder.MarkDirty(); } }
    /// <summary>
    /// Kept at 1 or more because Counts divides by it.
    /// </summary>
    public int constraintCount { get => _count; set { _count = Math.Max(1, value); LayoutRebuilder.MarkDirty(); } }

    private (int cols, int rows) Counts(int n)
    {
        if (n == 0) return (0, 0);
        var r = rectTransform.rect;
        switch (_constraint)
        {
            // Adding count - 1 before the integer division rounds up: 7 children in 3 columns need
            // 9 / 3 = 3 rows.
            case Constraint.FixedColumnCount: return (_count, (n + _count - 1) / _count);
            case Constraint.FixedRowCount: return ((n + _count - 1) / _count, _count);
        }
        if (_axis == Axis.Horizontal)
        {
            // Columns have one gap fewer than cells, so one spacing is added before dividing by
            // cell plus gap. Width 340, padding 20, cell 100 and spacing 10 give 330 / 110 = 3.
            // The 0.001 keeps rounding from losing a column that just fits, and a narrow rect
            // still gets one.
            int cols = Math.Max(1, (int)MathF.Floor((r.width - padding.horizontal + _spacing.X + 0.001f) / (_cell.X + _spacing.X)));
            cols = Math.Min(cols, n);
            return (cols, (n + cols - 1) / cols);
        }
        int rows = Math.Max(1, (int)MathF.Floor((r.height - padding.vertical + _spacing.Y + 0.001f) / (_cell.Y + _spacing.Y)));
        rows = Math.Min(rows, n);
        return ((n + rows - 1) / rows, rows);
    }

    public override float GetSize(int axis, int kind)
    {
        GatherChildren();
        int n = rectChildren.Count;
        int count;
        // A flexible grid reports a width that doesn't depend on its current one: one column at
        // minimum, and a roughly square block as preferred, so 10 children ask for 4 columns. Its
        // height does use the current rect, through Counts.
        if (axis == 0)
            count = _constraint == Constraint.Flexible ? (kind == 0 ? 1 : (int)MathF.Ceiling(MathF.Sqrt(n))) : Counts(n).cols;
        else
            count = Counts(n).rows;
        // Negative means no opinion, so a grid claims no share of spare space by itself.
        if (kind == 2) return -1;
        count = Math.Max(count, n > 0 ? 1 : 0);
        float cell = axis == 0 ? _cell.X : _cell.Y, sp = axis == 0 ? _spacing.X : _spacing.Y;
        return PaddingOn(axis) + count * cell + Math.Max(0, count - 1) * sp;
    }

    public override void SetLayout()
    {
        GatherChildren();
        int n = rectChildren.Count;
        if (n == 0) return;
        var (cols, rows) = Counts(n);
        int perMain = _axis == Axis.Horizontal ? cols : rows;
        // Counts the columns and rows really occupied, so alignment ignores empty ones. Three
        // children in 5 fixed columns, filled by rows, align as a block 3 wide. Four children in 3
        // fixed columns, filled by columns, get 2 rows and so occupy just 2 columns.
        int ax = _axis == Axis.Horizontal ? Math.Clamp(cols, 1, n) : Math.Clamp(cols, 1, (n + perMain - 1) / perMain);
        int ay = _axis == Axis.Horizontal ? Math.Clamp(rows, 1, (n + perMain - 1) / perMain) : Math.Clamp(rows, 1, n);
        float reqX = ax * _cell.X + (ax - 1) * _spacing.X, reqY = ay * _cell.Y + (ay - 1) * _spacing.Y;
        float sx = GetStartOffset(0, reqX), sy = GetStartOffset(1, reqY);
        int cornerX = (int)_corner % 2, cornerY = (int)_corner / 2;
        for (int i = 0; i < n; i++)
        {
            int px, py;
            if (_axis == Axis.Horizontal) { px = i % perMain; py = i / perMain; }
            else { px = i / perMain; py = i % perMain; }
            // Mirrors the cell index to fill from the right: with 3 columns, index 0 becomes 2.
            // Rows are mirrored likewise for the lower corners.
            if (cornerX == 1) px = ax - 1 - px;
            if (cornerY == 1) py = ay - 1 - py;
            SetChildAlongAxis(rectChildren[i], 0, sx + (_cell.X + _spacing.X) * px, _cell.X);
            SetChildAlongAxis(rectChildren[i], 1, sy + (_cell.Y + _spacing.Y) * py, _cell.Y);
        }
    }
}

/// <summary>Sizes its own rect to its content's minimum or preferred size.</summary>
public sealed class ContentSizeFitter : MonoBehaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }
    private FitMode _h, _v;

    public FitMode horizontalFit { get => _h; set { _h = value; LayoutRebuilder.MarkDirty(); } }
    public FitMode verticalFit { get => _v; set { _v = value; LayoutRebuilder.MarkDirty(); } }

    protected internal override void Awake() => UIModule.EnsureInstalled();
    protected internal override void OnEnable() => LayoutRebuilder.Register(this);
    protected internal override void OnDisable() => LayoutRebuilder.Unregister(this);

    internal void Fit()
    {
        // Width comes before height, so a height that depends on the width is measured against the
        // fitted one.
        Fit(0, _h);
        Fit(1, _v);
    }

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = rectTransform;
        // With no component on the object giving a size, LayoutUtility returns 0 and the rect
        // collapses to 0 on this axis.
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        float cur = axis == 0 ? rt.rect.width : rt.rect.height;
        // Differences up to 0.001 are left alone, so rounding noise doesn't cause a write to the
        // transform.
        if (MathF.Abs(cur - size) > 0.001f)
            rt.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, size);
    }
}

/// <summary>
/// The layout pass: after the behaviours, fitters (deepest first) then groups (outermost first)
/// of the enabled layout components, only when a transform, a layout setting or a group's set of
/// active children changed since the last pass.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly List<MonoBehaviour> Controllers = new();
    /// <summary>
    /// Working buffer of Run, refilled with active controllers and their number of ancestors.
    /// </summary>
    private static readonly List<(MonoBehaviour c, int depth)> Sorted = new();
    private static bool _dirty = true;
    private static int _lastVersion = -1;

    public static void MarkDirty() => _dirty = true;

    /// <summary>
    /// Forgets all registrations. A component that stays enabled across this call takes no part in
    /// layout until it registers again.
    /// </summary>
    internal static void Reset()
    {
        Controllers.Clear();
        Sorted.Clear();
        _dirty = true;
        _lastVersion = -1;
    }

    internal static void Register(MonoBehaviour c)
    {
        // A second entry would make the component run twice in a pass.
        if (!Controllers.Contains(c)) Controllers.Add(c);
        _dirty = true;
    }

    internal static void Unregister(MonoBehaviour c)
    {
        Controllers.Remove(c);
        _dirty = true;
    }

    /// <summary>Runs the pass now (the frame hook calls it; code that needs positions at once may too).</summary>
    public static void ForceRebuild()
    {
        // Setting the flag skips the change test in Run. The pass covers all registered
        // components, not just one branch of the hierarchy.
        _dirty = true;
        Run();
    }

    internal static void Run()
    {
        // Leaves the dirty flag as it is, so a pending change is still seen once something
        // registers.
        if (Controllers.Count == 0) return;
        bool changed = _dirty || _lastVersion != World.LayoutVersion;
        // Goes through all groups even after a change is found, so their stored signatures are
        // current; stopping early would trigger a needless pass later.
        for (int i = 0; i < Controllers.Count; i++)
            if (Controllers[i] is LayoutGroup g)
            {
                int sig = g.ComputeSignature();
                if (sig != g.Signature) { g.Signature = sig; changed = true; }
            }
        if (!changed) return;
        // Cleared before the work starts, so a setting changed during the pass raises it again for
        // the next Run.
        _dirty = false;
        Sorted.Clear();
        for (int i = 0; i < Controllers.Count; i++)
        {
            var c = Controllers[i];
            if (!c.isActiveAndEnabled) continue;
            int d = 0;
            for (var t = c.transform.parent; t != null; t = t.parent) d++;
            Sorted.Add((c, d));
        }
        Sorted.Sort(static (a, b) => a.depth.CompareTo(b.depth));
        // Deepest first, so an outer fitter whose group reads the actual size of an uncontrolled
        // child sees that child already fitted.
        for (int i = Sorted.Count - 1; i >= 0; i--)
            if (Sorted[i].c is ContentSizeFitter f) Guard(f, f.Fit);
        // Outermost first, because a group divides its own rect, which its parent group may just
        // have resized.
        for (int i = 0; i < Sorted.Count; i++)
            if (Sorted[i].c is LayoutGroup g) Guard(g, g.SetLayout);
        // Read after the pass, so version changes caused by the pass's own writes don't start
        // another one.
        _lastVersion = World.LayoutVersion;
    }

    private static void Guard(MonoBehaviour c, Action a)
    {
        // An exception is logged and the remaining components still run. The failed one isn't
        // retried until a later change starts a new pass.
        try { a(); }
        catch (Exception e) { Debug.LogError($"layout of {c.GetType().Name} on {c.gameObject.Path}: {e}"); }
    }
}
