using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>The room list of one room type: a tab per stakes group, a row per room, quick match.</summary>
public sealed class TexasVipRoomControl : PanelController<TexasVipRoomControl, TexasVipRoomView, TexasVipRoomModule>
{
    public const string ResName = "TexasVipRoomPanel";

    public TexasVipRoomControl() : base(ResName, UILayer.CHILDWINDOW) { }



    public void ShowView(GameTypeData gameItemData) => ShowView(new TexasVipRoomModule { gameItemData = gameItemData });

    public void ShowView(TexasVipRoomModule data)
    {
        Model = data;
        ShowView(UILayer.CHILDWINDOW, null, true);
    }

}
