using Engine;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>
/// The counter on the table's lucky-pot button: eleven one-character slots that show the pool
/// right-aligned (slot 1 the leftmost, slot 11 the rightmost); a longer number shows its last
/// eleven characters.
/// </summary>
public sealed class LuckyPotBtnCmp : ComponentEx
{
    public const int Slots = 11;

    public Text? ui_txtLuckypot1, ui_txtLuckypot2, ui_txtLuckypot3, ui_txtLuckypot4, ui_txtLuckypot5, ui_txtLuckypot6,
        ui_txtLuckypot7, ui_txtLuckypot8, ui_txtLuckypot9, ui_txtLuckypot10, ui_txtLuckypot11;

    /// <summary>The slots from the rightmost (11) to the leftmost (1).</summary>
    public readonly List<Text?> txts = new();

    public LuckyPotBtnCmp(GameObject go)
    {
        MyStart(go);
        txts.Clear();
        txts.AddRange([ui_txtLuckypot11, ui_txtLuckypot10, ui_txtLuckypot9, ui_txtLuckypot8, ui_txtLuckypot7, ui_txtLuckypot6,
            ui_txtLuckypot5, ui_txtLuckypot4, ui_txtLuckypot3, ui_txtLuckypot2, ui_txtLuckypot1]);
    }

    /// <summary>Shows <paramref name="num"/> in its default text form, one character per slot from the right.</summary>
    public void SetNum(double num)
    {
        Reset();
        var text = num.ToString(System.Globalization.CultureInfo.CurrentCulture);
        for (int k = 0; k < text.Length && k < txts.Count; k++)
        {
            var slot = txts[k];
            if (slot != null) slot.text = text[text.Length - 1 - k].ToString();
        }
    }

    public void Reset()
    {
        foreach (var t in txts)
            if (t != null) t.text = "";
    }

    /// <summary>What the slots show, left to right (empty slots as spaces).</summary>
    public string Shown => string.Concat(Enumerable.Reverse(txts).Select(t => string.IsNullOrEmpty(t?.text) ? " " : t.text));
}
