using System.Numerics;
using Engine;
using Holdem.Core;

namespace Holdem.UI;

/// <summary>
/// Blurs the graphics of a panel template while it is enabled (a component placed in a layout).
/// The graphics' own blur effect comes with the effects library; until then the graphics are
/// switched to the darkened look of the grey material.
/// </summary>
public sealed class ViewBlur : MonoBehaviour
{
    public readonly List<Graphic> effectList = new();
    private Graphic[]? graphicArr;

    public Graphic[] GraphicArr
    {
        get => graphicArr ??= GetComponentsInChildren<Graphic>(true);
        set => graphicArr = value;
    }

    protected override void Awake()
    {
        _ = GraphicArr;
        Blur(true);
    }

    public void Blur(bool isBlur)
    {
        if (isBlur)
        {
            foreach (var g in GraphicArr)
            {
                if (g == null || !Alive(g)) continue;
                g.material = Material.Grey;
                if (!effectList.Contains(g)) effectList.Add(g);
            }
        }
        else
        {
            foreach (var g in effectList)
                if (Alive(g)) g.material = null;
        }
    }
}
