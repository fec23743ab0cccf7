using System.Numerics;
using Engine;

namespace Holdem.UI;

/// <summary>
/// Rounds each corner of the image or raw image on its object by its own radius (<see cref="r"/>: x top
/// left, y top right, z bottom right, w bottom left; shader "UI/RoundedCorners/IndependentRoundedCorners").
/// The material is its own and goes with it.
/// </summary>
public sealed class GraphicIndependentRoundedCorners : MonoBehaviour
{
    public const string ShaderName = "UI/RoundedCorners/IndependentRoundedCorners";
    public const string prop_halfSize = "_halfSize";
    public const string prop_radiuses = "_r";
    public const string prop_rect2props = "_rect2props";
    public static readonly Vector2 wNorm = new(0.7071068f, -0.7071068f);
    public static readonly Vector2 hNorm = new(0.7071068f, 0.7071068f);

    public Vector4 r = new(40, 40, 40, 40);
    private Material? material;
    private Vector4 rect2props;
    private Graphic? graphic;
    private Vector2 _size;
    private Vector4 _r = new(float.NaN);

    public Graphic? Graphic => RoundedCornersSupport.FindGraphic(this, ref graphic);
    public Vector4 Rect2Props => rect2props;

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

    protected override void OnEnable()
    {
        _ = Material;
        Refresh();
    }

    protected override void LateUpdate()
    {
        if (rectTransform.rect.size != _size || r != _r || RoundedCornersSupport.UVChanged(Graphic, Material)) Refresh();
    }

    /// <summary>The rotated inner rectangle the radii leave, as (origin x, origin y, half width, half height).</summary>
    public void RecalculateProps(Vector2 size)
    {
        float w = size.X, h = size.Y;
        float halfW = Vector2.Dot(new Vector2(w, r.X + r.Z - h), wNorm) * 0.5f;
        float halfH = Vector2.Dot(new Vector2(w, h - r.W - r.Y), hNorm) * 0.5f;
        rect2props.Z = halfW;
        rect2props.W = halfH;
        var edge = hNorm * Vector2.Dot(new Vector2(w - r.X - r.Y, 0), hNorm);
        var origin = new Vector2(r.X - w / 2, h / 2) + edge + wNorm * halfW + hNorm * -halfH;
        rect2props.X = origin.X;
        rect2props.Y = origin.Y;
    }

    public void Refresh()
    {
        var size = rectTransform.rect.size;
        _size = size;
        _r = r;
        RecalculateProps(size);
        Material.SetVector(prop_rect2props, rect2props);
        Material.SetVector(prop_halfSize, new Vector4(size.X / 2, size.Y / 2, 0, 0));
        Material.SetVector(prop_radiuses, r);
        RoundedCornersSupport.SendUV(Graphic, Material);
    }

    protected override void OnDestroy() => RoundedCornersSupport.Release(graphic, ref material);
}
