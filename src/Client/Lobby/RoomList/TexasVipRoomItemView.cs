/*
 * Fills one room row and keeps its online count current. Show stores the room and draws it; while
 * the row is enabled, each On_OnlineNum event reaches OnEvent, which redraws only the count from
 * the stored room. Enable registers for that event and MyDestroy unregisters.
 */
using System.Globalization;
using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>One room of the room list: its picture, blinds, entry range and players online; a click enters it.</summary>
public sealed class TexasVipRoomItemView : ViewItemBase
{
    public Image? ui_Img_Icon;
    public Text? ui_Text_Blind;
    public Text? ui_Text_Online;
    public Text? ui_Text_Fee;

    public GameRoomData? data;

    public void Show(GameRoomData room, int index, Color blindColor, GameGroupData groupData)
    {
        // Set before ShowOnlineNum, which reads the room from this field.
        data = room;
        if (room.game_id != SceneHallControl.texasGameId) return;
        ShowOnlineNum();
        var ext = room.Ext;
        // Picture names count from 1: row index 0 uses VIP_Room1.
        UIEx.SetSprite_Hall(ui_Img_Icon, "VIP_Room" + (index + 1).ToString(CultureInfo.InvariantCulture));
        var currency = groupData.room_type != (int)RoomType.Normal ? CurrencyType.MoneyVip : CurrencyType.MoneyCM;
        string Amount(double v) => FuncExtend.GetMoneyStr(v, currency, NumberShowType.M);
        if (ui_Text_Blind != null)
        {
            // The big blind is taken as twice the small one: 50 gives the amounts 50 and 100.
            ui_Text_Blind.text = Amount(ext.small_blind) + "/" + Amount(ext.small_blind * 2);
            ui_Text_Blind.color = blindColor;
        }
        if (ui_Text_Fee != null) ui_Text_Fee.text = Amount(ext.enter_room_min) + "/" + Amount(ext.enter_room_max);
        ItemButton?.AddClick(() => SceneHallControl.Instance.View.On_Jinhua(room.game_id, room.room_item.id));
    }

    public void ShowOnlineNum()
    {
        // An event can arrive before Show has stored a room; then there is nothing to count.
        if (data == null || ui_Text_Online == null) return;
        ui_Text_Online.text = LanguageMgr.Instance.GetText(1001) + "   "
            + SceneHallControl.Instance.GetOnlineNumByRoomId(data.room_item.id).ToString(CultureInfo.InvariantCulture);
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        EventManager.Instance.RegisterEventReceiver(this, E_GAME_EVENT.On_OnlineNum);
    }

    public override void MyDestroy()
    {
        base.MyDestroy();
        EventManager.Instance.UnRegisterEventReceiver(this, E_GAME_EVENT.On_OnlineNum);
    }

    public override void OnEvent(GameEvent e)
    {
        if (e.GetEventType() == E_GAME_EVENT.On_OnlineNum) ShowOnlineNum();
    }
}
