using Engine;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>One chip on the table: puts the picture of a chip type on a pooled chip object.</summary>
public sealed class CounterItemCmp : ComponentEx
{
    public Image? ui_Image;

    public CounterItemCmp(GameObject node, BetCardItem data)
    {
        MyStart(node);
        bool vip = SceneTexasPokerControl.Instance.IsVip();
        string name = vip ? "Chips_vip_s" + data._type + "_num" : "Chips_" + data._type;
        TableSprites.Set(ui_Image, "Common", name);
    }

    public GameObject? Node => gameObject;
}
