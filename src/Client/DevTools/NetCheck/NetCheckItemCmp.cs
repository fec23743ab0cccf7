/*
 * Shows one overlay row's text and colour: the constructor runs MyStart on the given object before
 * Refresh, because Refresh and SetTextColor do nothing while ui_textNetid is null.
 */
using Engine;
using Holdem.UI;

namespace Holdem.DevTools;

/// <summary>One cloned row of the received-message overlay: its text.</summary>
public sealed class NetCheckItemCmp : ComponentEx
{
    public Text? ui_textNetid;

    public NetCheckItemCmp(GameObject go, string str)
    {
        MyStart(go);
        Refresh(str);
    }

    public void Refresh(string str)
    {
        if (ui_textNetid != null) ui_textNetid.text = str;
    }

    public void SetTextColor(Color c)
    {
        if (ui_textNetid != null) ui_textNetid.color = c;
    }
}
