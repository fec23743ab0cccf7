/*
 * Shows the raise panel's stack text: the label stays hidden from construction until the first
 * RefreshTxt, which sets the text before it activates the label and its node.
 */
using Engine;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>The raise panel's stack label.</summary>
public sealed class CounterNumShowCmp : ComponentEx
{
    public Text? ui_TextCounterCountSum;

    public CounterNumShowCmp(GameObject node)
    {
        MyStart(node);
        ui_TextCounterCountSum?.gameObject.SetActive(false);
    }

    public void RefreshTxt(string text)
    {
        if (ui_TextCounterCountSum == null) return;
        ui_TextCounterCountSum.text = text;
        ui_TextCounterCountSum.gameObject.SetActive(true);
        gameObject?.SetActive(true);
    }
}
