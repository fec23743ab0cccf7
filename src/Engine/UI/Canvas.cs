namespace Engine;

/// <summary>
/// A drawing root. Root canvases are drawn by <see cref="sortingOrder"/> (then by root order);
/// a nested canvas with <see cref="overrideSorting"/> is drawn in its own pass by its order.
/// A root canvas fills the canvas area (reference height, window-wide).
/// </summary>
public sealed class Canvas : MonoBehaviour
{
    private int _sortingOrder;
    private bool _overrideSorting;

    public int sortingOrder { get => _sortingOrder; set { _sortingOrder = value; World.Invalidate(); } }
    public bool overrideSorting { get => _overrideSorting; set { _overrideSorting = value; World.Invalidate(); } }

    public bool isRootCanvas => transform.parent == null || transform.parent.gameObject.GetComponentInParent<Canvas>() == null;

    protected internal override void Awake()
    {
        UIModule.EnsureInstalled();
        if (transform.parent == null) transform.Stretch();
    }
}

/// <summary>Alpha and input switches for a whole subtree.</summary>
public sealed class CanvasGroup : MonoBehaviour
{
    private float _alpha = 1f;
    public float alpha { get => _alpha; set { _alpha = Math.Clamp(value, 0f, 1f); World.Invalidate(); } }
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    public bool ignoreParentGroups { get; set; }
}

/// <summary>Something that limits what its subtree shows to its own rectangle.</summary>
public interface IClipper
{
    bool ClipsChildren { get; }
}

/// <summary>
/// Base of everything drawn: a colour, a material, and whether it catches the pointer.
/// </summary>
public abstract class Graphic : MonoBehaviour
{
    private Color _color = Color.white;
    private Material? _material;

    public Color color { get => _color; set { if (_color == value) return; _color = value; World.Invalidate(); } }
    public Material? material { get => _material; set { _material = value; World.Invalidate(); } }
    public bool raycastTarget { get; set; } = true;

    /// <summary>The transition tint a selectable lays over the colour (white when none).</summary>
    public Color tintColor { get => _tint; internal set { if (_tint == value) return; _tint = value; World.Invalidate(); } }
    private Color _tint = Color.white;

    /// <summary>Set by a <see cref="Mask"/> that hides its own graphic.</summary>
    internal bool HiddenByMask;

    /// <summary>The colour to draw with: colour, tint and the groups' alpha.</summary>
    protected Color DrawColor(float alpha)
    {
        var c = _color * _tint;
        return c with { a = c.a * alpha };
    }

    /// <summary>Draws a rectangle given in local space with a texture region (uv y from the top).</summary>
    protected void DrawLocalQuad(IRenderer renderer, Texture2D texture, Rect uv, Rect local, Color color) =>
        DrawLocalQuad(renderer, texture, uv, local, color, rectTransform.LocalToWorld);

    /// <summary>The same with the local-to-world matrix given (pieces of one picture share it).</summary>
    protected void DrawLocalQuad(IRenderer renderer, Texture2D texture, Rect uv, Rect local, Color color, in System.Numerics.Matrix3x2 m)
    {
        if (local.width <= 0 || local.height <= 0) return;
        System.Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        c[0] = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(local.xMin, local.yMin), m);
        c[1] = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(local.xMin, local.yMax), m);
        c[2] = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(local.xMax, local.yMax), m);
        c[3] = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(local.xMax, local.yMin), m);
        renderer.DrawQuad(texture, uv, c, color, _material);
    }

    /// <summary>Draws four local-space corners (bottom-left, top-left, top-right, bottom-right).</summary>
    protected void DrawLocalCorners(IRenderer renderer, Texture2D texture, Rect uv, ReadOnlySpan<System.Numerics.Vector2> local, Color color)
    {
        var m = rectTransform.LocalToWorld;
        System.Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        for (int i = 0; i < 4; i++) c[i] = System.Numerics.Vector2.Transform(local[i], m);
        renderer.DrawQuad(texture, uv, c, color, _material);
    }

    /// <summary>Draws triangles given in local space (positions, texture coordinates, three indices each).</summary>
    protected void DrawLocalTriangles(IRenderer renderer, Texture2D texture, ReadOnlySpan<System.Numerics.Vector2> local,
        ReadOnlySpan<System.Numerics.Vector2> uvs, ReadOnlySpan<int> triangles, Color color)
    {
        if (local.Length == 0 || triangles.Length < 3) return;
        var m = rectTransform.LocalToWorld;
        var world = local.Length <= 256 ? stackalloc System.Numerics.Vector2[local.Length] : new System.Numerics.Vector2[local.Length];
        for (int i = 0; i < local.Length; i++) world[i] = System.Numerics.Vector2.Transform(local[i], m);
        renderer.DrawTriangles(texture, world, uvs, triangles, color, _material);
    }

    /// <summary>Draws itself; <paramref name="alpha"/> is the product of the enclosing groups.</summary>
    protected internal abstract void Draw(IRenderer renderer, float alpha);

    /// <summary>True when a world point should hit this graphic (its rect by default).</summary>
    public virtual bool Raycast(System.Numerics.Vector2 worldPoint) => rectTransform.ContainsWorldPoint(worldPoint);

    public void SetAllDirty() => World.Invalidate();
}
