using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>The room list of one room type: a tab per stakes group, a row per room, quick match.</summary>
public sealed class TexasVipRoomControl : Controller<TexasVipRoomControl>
{
    public const string ResName = "TexasVipRoomPanel";
    private TexasVipRoomModule? module;

    public TexasVipRoomControl() => _ = View;

    public TexasVipRoomView View
    {
        get
        {
            if (view == null) view = new TexasVipRoomView { m_name = ResName };
            return (TexasVipRoomView)view;
        }
    }

    public TexasVipRoomModule Model { get => module ??= new TexasVipRoomModule(); set => module = value; }

    public void ShowView(GameTypeData gameItemData) => ShowView(new TexasVipRoomModule { gameItemData = gameItemData });

    public void ShowView(TexasVipRoomModule data)
    {
        Model = data;
        ShowView(UILayer.CHILDWINDOW, null, true);
    }

    public override void CloseView()
    {
        base.CloseView();
        View.MyDestroy();
    }
}
