using Engine;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>The raise panel's column of 34 chips that fills with the chosen share of the stack.</summary>
public sealed class CounterController : ComponentEx
{
    public const int Count = 34;
    public readonly List<GameObject> items = new(Count);
    public int oldMax;

    public CounterController(GameObject node)
    {
        MyStart(node);
        for (int i = 1; i <= Count; i++)
            if (UIUtil.FindChild(node.transform, "item" + i) is { } t) items.Add(t.gameObject);
    }

    /// <summary>Shows the chips of <paramref name="percent"/>; a change of count ticks the slider sound.</summary>
    public void ShowPercent(int percent)
    {
        int n = RaiseLadder.ChipsShown(percent);
        if (n != oldMax)
        {
            oldMax = n;
            SceneTexasPokerControl.Instance.ViewIns.PlayMoveSound();
        }
        for (int i = 0; i < items.Count; i++)
        {
            bool show = i + 1 <= n;
            if (items[i].activeSelf != show) items[i].SetActive(show);
        }
    }

    public int Shown
    {
        get
        {
            int n = 0;
            foreach (var i in items) if (i.activeSelf) n++;
            return n;
        }
    }
}
