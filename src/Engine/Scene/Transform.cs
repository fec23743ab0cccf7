/*
 * Keeps the parent and child links of a scene node and turns local position, rotation and scale
 * into world values. Setters end in Changed, which bumps the shared World.LayoutVersion;
 * LocalToWorld recomputes its cached matrix when its stamp differs from that number, pulling in
 * the parent's matrix recursively. SetParent moves a node between a parent's child list and
 * World's root list, optionally restores its world placement, and reports a change of effective
 * activity to World. Find and FindDeep search by name without regard to active switches.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Hierarchy, rotation and scale of an object. Positions live in the subclass
/// <see cref="RectTransform"/>, which every object carries.
/// Space: canvas units, x to the right, y upward, origin at the bottom-left of the screen.
/// </summary>
public abstract class Transform : Component
{
    /// <summary>
    /// Sibling order. A node belongs either in its parent's list or, without a parent, in World's
    /// root list, so both sides of a link must change together.
    /// </summary>
    internal readonly List<RectTransform> ChildList = new();
    private RectTransform? _parent;
    private Vector3 _euler;
    private Vector3 _scale = Vector3.One;

    // Cached world values, valid while the stamp equals World.LayoutVersion.
    private int _stamp = -1;
    private Matrix3x2 _world;

    public RectTransform? parent
    {
        get => _parent;
        // Assigning the property keeps the world placement, whereas SetParent keeps the local
        // values by default.
        set => SetParent(value, true);
    }

    public IReadOnlyList<RectTransform> Children => ChildList;
    public int childCount => ChildList.Count;
    public RectTransform GetChild(int index) => ChildList[index];

    public RectTransform root
    {
        get
        {
            Transform t = this;
            while (t._parent != null) t = t._parent;
            return (RectTransform)t;
        }
    }

    public Vector3 localEulerAngles
    {
        get => _euler;
        set { _euler = value; Changed(); }
    }

    public Vector3 localScale
    {
        get => _scale;
        set { _scale = value; Changed(); }
    }

    public abstract Vector3 localPosition { get; set; }

    /// <summary>World rotation about z in degrees (2D scene).</summary>
    public Vector3 eulerAngles
    {
        get
        {
            float z = _euler.Z;
            for (var p = _parent; p != null; p = p._parent) z += p._euler.Z;
            return new Vector3(_euler.X, _euler.Y, z);
        }
        // Only z is accumulated through the ancestors. With ancestors adding up to 30 degrees,
        // setting z to 90 stores a local 60.
        set
        {
            float pz = 0;
            for (var p = _parent; p != null; p = p._parent) pz += p._euler.Z;
            localEulerAngles = new Vector3(value.X, value.Y, value.Z - pz);
        }
    }

    /// <summary>
    /// A plain per-axis product up the chain; rotation between the levels is not taken into
    /// account.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _scale;
            for (var p = _parent; p != null; p = p._parent) s *= p._scale;
            return s;
        }
    }

    /// <summary>Local to world.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            if (_stamp == World.LayoutVersion) return _world;
            // Vectors are rows here, so the leftmost matrix applies first: scale, rotate, move,
            // then the parent's transform. The local position depends on the parent's rect and, at
            // a root, on the canvas size, which is why one global version guards the cache instead
            // of a flag per node.
            var local = Matrix3x2.CreateScale(_scale.X, _scale.Y) *
                        Matrix3x2.CreateRotation(_euler.Z * Mathf.Deg2Rad) *
                        Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);
            _world = _parent == null ? local : local * _parent.LocalToWorld;
            _stamp = World.LayoutVersion;
            return _world;
        }
    }

    /// <summary>
    /// A zero scale on x or y leaves no inverse; the identity is returned then.
    /// </summary>
    public Matrix3x2 WorldToLocal => Matrix3x2.Invert(LocalToWorld, out var inv) ? inv : Matrix3x2.Identity;

    public Vector3 position
    {
        get
        {
            var p = Vector2.Transform(Vector2.Zero, LocalToWorld);
            float z = localPosition.Z;
            return new Vector3(p, z);
        }
        set
        {
            var lp = _parent == null ? new Vector2(value.X, value.Y) : Vector2.Transform(new Vector2(value.X, value.Y), _parent.WorldToLocal);
            localPosition = new Vector3(lp, value.Z);
        }
    }

    public Vector3 TransformPoint(Vector3 local) => new(Vector2.Transform(new Vector2(local.X, local.Y), LocalToWorld), local.Z);
    public Vector3 InverseTransformPoint(Vector3 world) => new(Vector2.Transform(new Vector2(world.X, world.Y), WorldToLocal), world.Z);

    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        var np = (RectTransform?)newParent;
        if (np == _parent) return;
        // Climbs from the new parent; meeting this node would close a loop, and the upward walks
        // here would not end. It throws before any link has changed.
        for (var p = np; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        var go = gameObject;
        bool wasActive = go.activeInHierarchy;
        Vector3 worldPos = default; float worldRot = 0; Vector3 worldScale = default;
        // World values must be read while the old links still hold.
        if (worldPositionStays) { worldPos = position; worldRot = eulerAngles.Z; worldScale = lossyScale; }

        if (_parent != null) _parent.ChildList.Remove((RectTransform)this);
        else World.RemoveRoot(go);
        _parent = np;
        if (np != null) np.ChildList.Add((RectTransform)this);
        else World.AddRoot(go);
        // Bumps the version before the world values are restored, so the setters below do not work
        // with matrices cached under the old parent.
        Changed();

        if (worldPositionStays)
        {
            position = worldPos;
            eulerAngles = new Vector3(_euler.X, _euler.Y, worldRot);
            // World scale 2 under a parent scale of 0.5 gives local 4. Under a parent scale of 0
            // the world scale is stored as it is, avoiding a division by zero.
            var ps = np?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        bool isActive = go.activeInHierarchy;
        // Hooks run after the links are final, and only if the move changed the effective
        // activity.
        if (wasActive != isActive) World.OnActiveChanged(go, isActive);
        OnParentChanged();
        static float Div(float a, float b) => b == 0 ? a : a / b;
    }

    protected virtual void OnParentChanged() { }

    /// <summary>Re-parents without lifecycle calls (used while copying a tree).</summary>
    internal void SetParentSilently(RectTransform? np)
    {
        // World's root list is not touched here, so a caller moving a registered root, or passing
        // null, has to keep that list right.
        if (_parent != null) _parent.ChildList.Remove((RectTransform)this);
        _parent = np;
        np?.ChildList.Add((RectTransform)this);
        Changed();
    }

    public int GetSiblingIndex()
    {
        if (_parent != null) return _parent.ChildList.IndexOf((RectTransform)this);
        return World.RootIndex(gameObject);
    }

    public void SetSiblingIndex(int index)
    {
        var list = _parent?.ChildList;
        if (list == null) { World.SetRootIndex(gameObject, index); Changed(); return; }
        // Removal comes first, so the index counts the remaining siblings. In A, B, C, moving A to
        // 1 gives B, A, C; int.MaxValue is clamped to 2 and puts A last.
        list.Remove((RectTransform)this);
        list.Insert(Math.Clamp(index, 0, list.Count), (RectTransform)this);
        Changed();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A child by name or by a path "a/b/c" below this one, inactive children included.</summary>
    public RectTransform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        Transform cur = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "a//b" equals "a/b" and "/" yields this node.
            if (part.Length == 0) continue;
            RectTransform? next = null;
            // The first child with the name is taken without backtracking: if the path fails below
            // it, a later sibling of the same name is not tried.
            foreach (var c in cur.ChildList)
                if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur as RectTransform;
    }

    /// <summary>This object or the first descendant with the name, depth first in child order.</summary>
    public RectTransform? FindDeep(string name)
    {
        if (gameObject.name == name) return (RectTransform)this;
        foreach (var c in ChildList)
        {
            var f = c.FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>
    /// A node counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    protected void Changed()
    {
        World.LayoutVersion++;
        World.Invalidate();
    }
}
