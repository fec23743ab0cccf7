using Engine;

namespace Holdem.UI;

/// <summary>A two-state image button: a selected and an unselected look, each with its caption.</summary>
public sealed class ImgButton : ComponentEx
{
    public Transform? ui_Select;
    public Transform? ui_NotSelect;
    public Text? ui_TextSelect;
    public Text? ui_TextNotSelect;

    public ImgButton() { }

    /// <summary>Binds the button to its object at once.</summary>
    public ImgButton(object go)
    {
        if (go is GameObject g) MyStart(g);
    }

    /// <summary>The same caption on both looks.</summary>
    public void SetTittle(string title)
    {
        if (ui_TextSelect != null) ui_TextSelect.text = title;
        if (ui_TextNotSelect != null) ui_TextNotSelect.text = title;
    }

    public void SetSelect(bool select)
    {
        ui_Select?.gameObject.SetActive(select);
        ui_NotSelect?.gameObject.SetActive(!select);
    }
}
