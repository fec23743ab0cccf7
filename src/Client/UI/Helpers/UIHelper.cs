using Engine;

namespace Holdem.UI;

/// <summary>Reuses and hides list children, and greys controls with the UI effect component.</summary>
public static class UIHelper
{
    /// <summary>Deactivates every child of <paramref name="obj"/> from position <paramref name="index"/> on.</summary>
    public static void ClearChild(Transform? obj, int index)
    {
        if (obj == null) return;
        for (int i = Math.Max(0, index); i < obj.childCount; i++) obj.GetChild(i).gameObject.SetActive(false);
    }

    public static void ClearChild(GameObject? obj, int index) => ClearChild(obj?.transform, index);

    public static void ClearAllChild(Transform? obj) => ClearChild(obj, 0);

    public static void DestroyAllChild(Transform? obj)
    {
        if (obj == null) return;
        foreach (var c in obj.Children.ToArray()) EngineObject.Destroy(c.gameObject);
    }

    /// <summary>The child at <paramref name="index"/> unchanged, or a copy of <paramref name="item"/> put under
    /// <paramref name="parent"/> (reset to position 0, no rotation, scale 1 when asked); made active.</summary>
    public static GameObject? Instantiate(Transform? parent, GameObject? item, int index, bool reset = true)
    {
        if (parent == null) return null;
        GameObject go;
        if (index >= 0 && index < parent.childCount) go = parent.GetChild(index).gameObject;
        else
        {
            if (item == null) return null;
            go = EngineObject.Instantiate(item, parent);
            if (reset)
            {
                go.transform.localScale = System.Numerics.Vector3.One;
                go.transform.localEulerAngles = System.Numerics.Vector3.Zero;
                go.transform.localPosition = System.Numerics.Vector3.Zero;
            }
        }
        go.SetActive(true);
        return go;
    }

    public static GameObject? Instantiate(GameObject? parent, GameObject? item, int index, bool reset = true) =>
        Instantiate(parent?.transform, item, index, reset);

    /// <summary>The inline sprite tag of a currency for rich text.</summary>
    public static string GetCurrencyTMPStr(int currencyType) => currencyType switch
    {
        (int)CurrencyType.MoneyCM => "<sprite=0>",
        (int)CurrencyType.MoneyVip => "<sprite=1>",
        _ => "",
    };

    /// <summary>Greys the graphic of <paramref name="tran"/>, or with <paramref name="containsChild"/> every active graphic at and below it.</summary>
    public static void SetGrey(Transform? tran, bool isGrey, bool containsChild = false, string? textColorNormal = null, string? textColorGrey = null,
        string? outlineColorNormal = null, string? outlineColorGrey = null)
    {
        if (tran == null) return;
        if (!containsChild)
        {
            var g = tran.GetComponent<Graphic>();
            if (g != null) SetGreySingle(g, isGrey, textColorNormal, textColorGrey, outlineColorNormal, outlineColorGrey);
            return;
        }
        foreach (var g in tran.GetComponentsInChildren<Graphic>(false))
            SetGreySingle(g, isGrey, textColorNormal, textColorGrey, outlineColorNormal, outlineColorGrey);
    }

    /// <summary>A text gets its grey or normal colours; any other graphic a greyscale UI effect (or no effect).</summary>
    public static void SetGreySingle(Component? g, bool isGrey, string? textColorNormal = null, string? textColorGrey = null,
        string? outlineColorNormal = null, string? outlineColorGrey = null)
    {
        if (g == null || !EngineObject.Alive(g)) return;
        var graphic = g as Graphic ?? g.GetComponent<Graphic>();
        if (graphic == null) return;
        if (graphic is Text text)
        {
            SetGreyText(text, isGrey, textColorNormal, textColorGrey, outlineColorNormal, outlineColorGrey);
            return;
        }
        var effect = graphic.GetComponent<UIEffect>();
        if (isGrey) (effect ?? graphic.gameObject.AddComponent<UIEffect>()).effectMode = UIEffect.EffectMode.Grayscale;
        else if (effect != null) effect.effectMode = UIEffect.EffectMode.None;
    }

    /// <summary>Sets a text's colour (and its shadow's) from HTML colour texts, only when the normal colour is given and the chosen one parses.</summary>
    public static void SetGreyText(Text? g, bool isGrey, string? textColorNormal = null, string? textColorGrey = null,
        string? outlineColorNormal = null, string? outlineColorGrey = null)
    {
        if (g == null) return;
        if (!string.IsNullOrEmpty(textColorNormal) && Color.TryParseHtml(isGrey ? textColorGrey : textColorNormal, out var c))
            g.color = c;
        if (!string.IsNullOrEmpty(outlineColorNormal))
        {
            var shadow = g.GetComponent<Shadow>();
            if (shadow != null && Color.TryParseHtml(isGrey ? outlineColorGrey : outlineColorNormal, out var o)) shadow.effectColor = o;
        }
    }

    /// <summary>Switches the button and its press animation: on when <paramref name="enable"/> is false, off when it is true
    /// (callers pass "already done").</summary>
    public static void SetBtnEnabled(Button? btn, bool enable)
    {
        if (btn == null) return;
        btn.enabled = !enable;
        foreach (var c in btn.gameObject.Components)
            if (c is Behaviour b && c.GetType().Name == "JellyButton") b.enabled = !enable;
    }
}
