using Engine;

namespace Holdem.UI;

/// <summary>
/// The UI effect component: in greyscale mode the graphic on its object is drawn with the grey
/// material; back in no-effect mode it gets the material it had before.
/// </summary>
public sealed class UIEffect : MonoBehaviour
{
    public enum EffectMode { None = 0, Grayscale = 1 }

    private EffectMode _mode;
    private Material? _saved;

    public EffectMode effectMode
    {
        get => _mode;
        set
        {
            if (_mode == value) return;
            _mode = value;
            Apply();
        }
    }

    protected override void OnEnable() => Apply();

    protected override void OnDisable()
    {
        var g = GetComponent<Graphic>();
        if (g != null && ReferenceEquals(g.material, Material.Grey)) g.material = _saved;
    }

    private void Apply()
    {
        var g = GetComponent<Graphic>();
        if (g == null || !enabled) return;
        if (_mode == EffectMode.Grayscale)
        {
            if (!ReferenceEquals(g.material, Material.Grey)) _saved = g.material;
            g.material = Material.Grey;
        }
        else if (ReferenceEquals(g.material, Material.Grey)) g.material = _saved;
    }
}

/// <summary>A text's shadow or outline colour and offset, as layouts set them.</summary>
public sealed class Shadow : MonoBehaviour
{
    public Color effectColor { get; set; } = new(0, 0, 0, 0.5f);
    public System.Numerics.Vector2 effectDistance { get; set; } = new(1, -1);
}
