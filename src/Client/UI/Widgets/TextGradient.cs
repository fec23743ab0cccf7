using Engine;

namespace Holdem.UI;

/// <summary>A vertical colour gradient over the text on its object (top colour to bottom colour per line),
/// in place of the text's own colour, while enabled.</summary>
public class TextGradient : MonoBehaviour
{
    public Color topColor = Color.white;
    public Color bottomColor = Color.black;

    protected override void OnEnable() => Apply();
    protected override void OnDisable() => GetComponent<Text>()?.SetGradient(null, null);

    /// <summary>Sends the current colours to the text (after a change in code).</summary>
    public virtual void Apply()
    {
        var t = GetComponent<Text>();
        if (t == null) { Debug.LogError("TextGradient needs a Text on " + gameObject.Path); return; }
        t.SetGradient(topColor, bottomColor);
    }
}

/// <summary>The gradient with a drop shadow in one flat colour under it.</summary>
public sealed class TextGradientShadow : TextGradient
{
    public Color effectColor = new(0, 0, 0, 0.5f);
    public System.Numerics.Vector2 effectDistance = new(1, -1);

    public override void Apply()
    {
        base.Apply();
        var t = GetComponent<Text>();
        if (t == null) return;
        t.shadowColor = effectColor;
        t.shadowDistance = effectDistance;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        var t = GetComponent<Text>();
        if (t != null) t.shadowColor = Color.clear;
    }
}
