using System.Numerics;
using Engine;

namespace Holdem.UI;

/// <summary>
/// Rounds the corners of the image or raw image on its object by <see cref="radius"/> units (shader
/// "UI/RoundedCorners/RoundedCorners"). The material is its own and goes with it.
/// </summary>
public sealed class GraphicRoundedCorners : MonoBehaviour
{
    public const string ShaderName = "UI/RoundedCorners/RoundedCorners";
    public const string Props = "_WidthHeightRadius";
    private Material? material;
    public float radius = 10;
    private Graphic? graphic;
    private Vector2 _size;
    private float _radius = float.NaN;

    public Graphic? Graphic => RoundedCornersSupport.FindGraphic(this, ref graphic);

    public Material Material
    {
        get
        {
            if (material == null)
            {
                material = new Material(ShaderName);
                if (Graphic != null) Graphic.material = material;
            }
            return material;
        }
    }

    protected override void Awake() { }

    protected override void OnEnable()
    {
        _ = Material;
        Refresh();
    }

    /// <summary>Follows size and sprite changes (the shader works in the rectangle's units).</summary>
    protected override void LateUpdate()
    {
        var s = rectTransform.rect.size;
        if (s != _size || radius != _radius || RoundedCornersSupport.UVChanged(Graphic, Material)) Refresh();
    }

    /// <summary>Sends (width, height, radius, 0) and the picture's texture region to the material.</summary>
    public void Refresh()
    {
        var r = rectTransform.rect;
        _size = r.size;
        _radius = radius;
        Material.SetVector(Props, new Vector4(r.width, r.height, radius, 0));
        RoundedCornersSupport.SendUV(Graphic, Material);
    }

    protected override void OnDestroy() => RoundedCornersSupport.Release(graphic, ref material);
}

/// <summary>What both rounded-corner components share: the graphic lookup, the texture region the
/// shaders need to place a pixel in the rectangle, and the release of the material.</summary>
internal static class RoundedCornersSupport
{
    public const string UVRect = "_UVRect";

    public static Graphic? FindGraphic(Component owner, ref Graphic? cached)
    {
        cached ??= owner.GetComponent<Graphic>();
        if (cached is not Image and not RawImage) Debug.LogError("Need add Image or RawImage component");
        return cached;
    }

    public static Rect UVOf(Graphic? g) => g switch
    {
        Image img when img.overrideSprite is { } s => s.UV,
        RawImage raw => raw.uvRect,
        _ => new Rect(0, 0, 1, 1),
    };

    public static bool UVChanged(Graphic? g, Material m)
    {
        var uv = UVOf(g);
        return m.GetVector(UVRect) != new Vector4(uv.x, uv.y, uv.width, uv.height);
    }

    public static void SendUV(Graphic? g, Material m)
    {
        var uv = UVOf(g);
        m.SetVector(UVRect, new Vector4(uv.x, uv.y, uv.width, uv.height));
    }

    public static void Release(Graphic? g, ref Material? material)
    {
        if (material == null) return;
        if (EngineObject.Alive(g) && ReferenceEquals(g!.material, material)) g.material = null;
        EngineObject.Destroy(material);
        material = null;
    }
}
