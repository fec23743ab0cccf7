/*
 * Sets the bubble's text and activates its node; with autoHide a Scheduler step hides it 1.5
 * seconds later, otherwise it stays up until Show(false) is called.
 */
using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>The table's tip bubble: one line of text over the table.</summary>
public sealed class TipsCmp : ComponentEx
{
    public Text? ui_txtTips;
    private readonly GameObject _node;

    public TipsCmp(GameObject node)
    {
        _node = node;
        MyStart(node);
    }

    public void ShowTips(string text, bool autoHide)
    {
        if (ui_txtTips != null) ui_txtTips.text = text;
        Show(true);
        if (autoHide) Scheduler.AddDelayed(1.5f, () => Show(false));
    }

    public void Show(bool show)
    {
        if (_node.activeSelf != show) _node.SetActive(show);
    }
}
