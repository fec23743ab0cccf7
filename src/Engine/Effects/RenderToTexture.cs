using System.Numerics;

namespace Engine;

/// <summary>
/// What a renderer can do beyond drawing to the window: draw into a <see cref="RenderTexture"/>.
/// Hosts without a GPU target (headless) do not implement it; the effects then keep their state
/// and draw nothing of their own.
/// </summary>
public interface IOffscreenRenderer : IRenderer
{
    /// <summary>Starts drawing into <paramref name="target"/>: world rectangle <paramref name="worldView"/>
    /// fills the texture, which is first cleared to <paramref name="clear"/>.</summary>
    void BeginTexture(RenderTexture target, Rect worldView, Color clear);

    /// <summary>Goes back to drawing into the window.</summary>
    void EndTexture();
}

/// <summary>
/// A camera stand-in: draws a subtree into a texture instead of the window. The subtree is
/// <see cref="source"/> (its own object when none is set); an object that carries an enabled
/// render-to-texture is left out of the normal drawing and of pointer hits. The view is a world
/// rectangle of the texture's size, centred on this object and scaled by
/// <see cref="orthographicSize"/> against <see cref="ReferenceOrthographicSize"/>.
/// </summary>
public sealed class RenderToTexture : MonoBehaviour
{
    /// <summary>The size at which one texture pixel shows one canvas unit.</summary>
    public const float ReferenceOrthographicSize = 3.2f;

    private static readonly List<RenderToTexture> All = new();

    private RenderTexture? _target;
    private float _orthographicSize = ReferenceOrthographicSize;
    private GameObject? _source;

    public RenderTexture? targetTexture { get => _target; set { _target = value; World.Invalidate(); } }
    public Color backgroundColor { get; set; } = Color.black;
    public float orthographicSize { get => _orthographicSize; set { _orthographicSize = value; World.Invalidate(); } }
    public bool allowMSAA { get; set; }
    public bool allowHDR { get; set; }

    /// <summary>The subtree drawn; null draws this object's own children.</summary>
    public GameObject? source { get => _source; set { _source = value; World.Invalidate(); } }

    /// <summary>Frames drawn into the texture so far (a headless host draws none).</summary>
    public int RenderedFrames { get; internal set; }

    /// <summary>The world rectangle that fills the texture.</summary>
    public Rect ViewRect
    {
        get
        {
            var t = _target;
            float scale = _orthographicSize / ReferenceOrthographicSize;
            float w = (t?.width ?? 0) * scale, h = (t?.height ?? 0) * scale;
            var p = transform.position;
            return new Rect(p.X - w / 2, p.Y - h / 2, w, h);
        }
    }

    /// <summary>The object whose subtree is drawn.</summary>
    public GameObject SourceObject => _source != null && Alive(_source) ? _source : gameObject;

    protected internal override void Awake() { if (!All.Contains(this)) All.Add(this); }
    protected internal override void OnDestroy() => All.Remove(this);

    /// <summary>Every live, active and enabled one with a target, in creation order.</summary>
    internal static void CollectActive(List<RenderToTexture> into)
    {
        into.Clear();
        for (int i = All.Count - 1; i >= 0; i--)
            if (!Alive(All[i])) All.RemoveAt(i);
        foreach (var r in All)
            if (r.isActiveAndEnabled && r._target != null && !r._target.Destroyed) into.Add(r);
    }

    /// <summary>True when this object's subtree is drawn only into a texture.</summary>
    internal static bool IsOffscreenRoot(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RenderToTexture r && r.enabled) return true;
        return false;
    }
}

/// <summary>
/// A full-screen effect drawn through a material over the canvases drawn so far: before the
/// first canvas whose sort order reaches <see cref="drawBeforeSortingOrder"/> (after all of them
/// by default). <see cref="OnRenderImage"/> runs once per drawn frame, just before the quad.
/// </summary>
public abstract class ScreenEffect : MonoBehaviour
{
    private static readonly List<ScreenEffect> All = new();

    public int drawBeforeSortingOrder { get; set; } = int.MaxValue;

    /// <summary>Frames in which the effect was drawn.</summary>
    public int RenderedFrames { get; internal set; }

    /// <summary>Prepares the material for this frame; null or false draws nothing.</summary>
    protected internal abstract Material? OnRenderImage(int screenWidth, int screenHeight);

    protected internal override void Awake() { if (!All.Contains(this)) All.Add(this); }
    protected internal override void OnDestroy() => All.Remove(this);

    internal static void CollectActive(List<ScreenEffect> into)
    {
        into.Clear();
        for (int i = All.Count - 1; i >= 0; i--)
            if (!Alive(All[i])) All.RemoveAt(i);
        foreach (var e in All)
            if (e.isActiveAndEnabled) into.Add(e);
        into.Sort((a, b) => a.drawBeforeSortingOrder.CompareTo(b.drawBeforeSortingOrder));
    }

    /// <summary>The four corners of the whole canvas area in world units (bottom-left first).</summary>
    internal static void FullScreenCorners(Span<Vector2> c)
    {
        var s = World.CanvasSize;
        c[0] = new Vector2(0, 0); c[1] = new Vector2(0, s.Y); c[2] = new Vector2(s.X, s.Y); c[3] = new Vector2(s.X, 0);
    }
}
