/*
 * Captions one quick button and switches it between its live and grey looks. The constructor runs
 * MyStart before it writes the all-in caption, so that text is set once, while the mode caption
 * follows SetTypeText and the colours and click state follow each Gray call.
 */
using Engine;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>One quick button of the raise panel: its grey cover, its mode and multiple captions and its all-in caption.</summary>
public sealed class AddHandleBtnCmp : ComponentEx
{
    private static readonly Color Ink = new(147 / 255f, 90 / 255f, 0, 1), AllinInk = new(247 / 255f, 1f, 119 / 255f, 1), GreyInk = new(91 / 255f, 91 / 255f, 91 / 255f, 1);

    public GameObject? ui_ImageGray;
    public Text? ui_TextBB, ui_TextBB_NUM, ui_TextAllin;
    private readonly GameObject _node;

    public AddHandleBtnCmp(GameObject node)
    {
        _node = node;
        MyStart(node);
        if (ui_TextAllin != null) ui_TextAllin.text = FuncExtend.StringN("Text50044");
    }

    public GameObject Node => _node;

    public void SetTypeText(EnumRaiseType type)
    {
        if (ui_TextBB == null) return;
        ui_TextBB.text = type switch
        {
            EnumRaiseType.Blind => FuncExtend.StringN("Text50043"),
            EnumRaiseType.Raise => FuncExtend.StringN("Text10131"),
            EnumRaiseType.Bet => FuncExtend.StringN("Text50079"),
            _ => "",
        };
    }

    public bool IsGray { get; private set; }

    /// <summary>
    /// Look, click state and IsGray change together here, so a greyed button also has CanClick off;
    /// the all-in caption returns to its own AllinInk, the other two texts to Ink.
    /// </summary>
    public void Gray(bool gray)
    {
        IsGray = gray;
        ui_ImageGray?.SetActive(gray);
        UUIEventListener.Get(_node).CanClick = !gray;
        if (ui_TextBB != null) ui_TextBB.color = gray ? GreyInk : Ink;
        if (ui_TextBB_NUM != null) ui_TextBB_NUM.color = gray ? GreyInk : Ink;
        if (ui_TextAllin != null) ui_TextAllin.color = gray ? GreyInk : AllinInk;
    }
}
