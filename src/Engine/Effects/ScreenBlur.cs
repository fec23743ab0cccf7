namespace Engine;

/// <summary>
/// The full-screen background blur: while enabled, the canvases below
/// <see cref="belowSortingOrder"/>, and <see cref="canvas"/> whatever its order, are drawn first,
/// into one screen-sized texture, which is then shown blurred; the other canvases follow sharp
/// in their order. A host without offscreen drawing keeps the state only.
/// </summary>
public sealed class ScreenBlur : MonoBehaviour
{
    public const string ShaderName = "UI/Blur";

    private static readonly List<ScreenBlur> All = new();
    private int _below = int.MinValue;
    private Canvas? _canvas;
    private float _radius = 6f;

    /// <summary>Canvases with a lower sort order are blurred.</summary>
    public int belowSortingOrder { get => _below; set { _below = value; World.Invalidate(); } }

    /// <summary>One canvas blurred whatever its order (the blur canvas of the panel layers).</summary>
    public Canvas? canvas { get => _canvas; set { _canvas = value; World.Invalidate(); } }

    /// <summary>Blur radius in window pixels.</summary>
    public float radius { get => _radius; set { _radius = Math.Max(0f, value); World.Invalidate(); } }

    /// <summary>The material the blurred picture is drawn with.</summary>
    public Material Material { get; } = new(ShaderName);

    /// <summary>The screen-sized texture the blurred canvases are drawn into (made on first use
    /// while enabled, let go when disabled).</summary>
    public RenderTexture? Buffer { get; private set; }

    /// <summary>Frames drawn blurred so far (a headless host draws none).</summary>
    public int RenderedFrames { get; internal set; }

    public bool Blurs(Canvas c, int order) => order < _below || (_canvas != null && ReferenceEquals(c, _canvas));

    protected internal override void Awake() { if (!All.Contains(this)) All.Add(this); }
    protected internal override void OnEnable() => World.Invalidate();
    // The buffer (a screen-sized picture) is held only while the blur shows.
    protected internal override void OnDisable()
    {
        World.Invalidate();
        ReleaseBuffer();
    }

    protected internal override void OnDestroy()
    {
        All.Remove(this);
        ReleaseBuffer();
    }

    private void ReleaseBuffer()
    {
        if (Buffer != null) { Destroy(Buffer); Buffer = null; }
    }

    /// <summary>The first live, active and enabled blur, or null.</summary>
    public static ScreenBlur? Active
    {
        get
        {
            for (int i = All.Count - 1; i >= 0; i--)
                if (!Alive(All[i])) All.RemoveAt(i);
            foreach (var b in All) if (b.isActiveAndEnabled) return b;
            return null;
        }
    }

    internal RenderTexture EnsureBuffer(int width, int height)
    {
        width = Math.Max(1, width); height = Math.Max(1, height);
        if (Buffer == null || Buffer.Destroyed || Buffer.width != width || Buffer.height != height)
        {
            if (Buffer != null && !Buffer.Destroyed) Destroy(Buffer);
            Buffer = new RenderTexture(width, height, "ScreenBlur");
        }
        Material.SetFloat("_Radius", _radius);
        Material.SetFloat("_TexelX", 1f / width);
        Material.SetFloat("_TexelY", 1f / height);
        return Buffer;
    }
}
