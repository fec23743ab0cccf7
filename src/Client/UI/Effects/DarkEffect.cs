using System.Numerics;
using Engine;

namespace Holdem.UI;

/// <summary>
/// A full-screen darkening drawn through "Dorin/DarkEffect", with round transparent holes around
/// target objects. The per-frame values live in fields and the hole array is reused while the
/// number of holes stays the same, so a steady frame allocates nothing. Without holes it draws
/// nothing.
/// </summary>
public sealed class DarkEffect : ScreenEffect
{
    public const string ShaderName = "Dorin/DarkEffect";

    public sealed class Item
    {
        public Transform? target;
        public int radius;

        /// <summary>The target's world position in window pixels (y from the bottom); zero without a target.</summary>
        public Vector3 GetScreenPosition(RenderToTexture? cam)
        {
            if (target == null || !EngineObject.Alive(target)) return Vector3.Zero;
            var w = target.position;
            var s = World.WorldToScreen(new Vector2(w.X, w.Y));
            return new Vector3(s.X, World.ScreenSize.Y - s.Y, 0);
        }
    }

    public int _smoothLength = 20;
    public Color _darkColor = new(0, 0, 0, 1);
    public readonly List<Item> _items = new();
    public Material? _mainMaterial;
    /// <summary>The camera of this object (none on the main screen; the holes follow window pixels then).</summary>
    public RenderToTexture? _mainCamera;
    public Vector4[]? _itemDatas;
    private Item? _tmpItem;
    private Vector4 _tmpVt;
    private Vector3 _tmpPos;
    private int _tmpScreenHeight;

    public void AddItem(Transform tar, int redius) => _items.Add(new Item { target = tar, radius = redius });

    protected override void OnEnable()
    {
        _mainMaterial = new Material(ShaderName);
        _mainCamera = GetComponent<RenderToTexture>();
        World.Invalidate();
    }

    protected override void OnDisable() => World.Invalidate();

    protected override Material? OnRenderImage(int screenWidth, int screenHeight)
    {
        int n = _items.Count;
        if (n == 0 || _mainMaterial == null) return null;
        if (_itemDatas == null || _itemDatas.Length != n) _itemDatas = new Vector4[n];
        _tmpScreenHeight = screenHeight;
        for (int i = 0; i < n; i++)
        {
            _tmpItem = _items[i];
            if (_tmpItem == null) continue;
            _tmpPos = _tmpItem.GetScreenPosition(_mainCamera);
            _tmpVt = new Vector4(_tmpPos.X, _tmpScreenHeight - _tmpPos.Y, _tmpItem.radius, 0);
            _itemDatas[i] = _tmpVt;
        }
        _mainMaterial.SetInt("_SmoothLength", _smoothLength);
        _mainMaterial.SetColor("_DarkColor", _darkColor);
        _mainMaterial.SetInt("_ItemCnt", _itemDatas.Length);
        _mainMaterial.SetVectorArray("_Item", _itemDatas);
        return _mainMaterial;
    }
}
