using Engine;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>
/// Binds a table control's click through its click listener (which can refuse clicks and plays the
/// button sound). On an object that also carries a button, the button takes the pointer's click, so
/// the button hands it on to the listener.
/// </summary>
public static class TableClicks
{
    public static UUIEventListener? Bind(GameObject? go, UUIEventListener.VoidDelegate handler, bool sound = true)
    {
        if (go == null) return null;
        var l = UUIEventListener.Get(go);
        l.onClick = handler;
        l.PlayClickSound = sound;
        var b = go.GetComponent<Button>();
        if (b != null)
        {
            b.onClick.RemoveAllListeners();
            b.onClick.AddListener(() => l.OnPointerClick(null!));
        }
        return l;
    }
}
