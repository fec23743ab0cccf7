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

    /// <summary>Draws itself; <paramref name="alpha"/> is the product of the enclosing groups.</summary>
    protected internal abstract void Draw(IRenderer renderer, float alpha);

    /// <summary>True when a world point should hit this graphic (its rect by default).</summary>
    public virtual bool Raycast(System.Numerics.Vector2 worldPoint) => rectTransform.ContainsWorldPoint(worldPoint);

    public void SetAllDirty() => World.Invalidate();
}
