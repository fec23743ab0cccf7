/*
 * Draws one room type's row in the hall and takes the player from it into play. Show stores the
 * type and the hall view, which the click and event handlers read later. From Enable until
 * MyDestroy the row listens for online counts and guide steps, which redraw the number and the VIP
 * finger. OnClick records the chosen room type, moves the guide on where it applies, then enters
 * the only room or opens the room list.
 */
using Engine;
using Holdem.Core;
using Holdem.Table;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// The hall row of one room type: its picture, its label, the players online in its rooms and the
/// guide finger. A click enters the room at once when the type has one room, else opens the room list.
/// </summary>
public sealed class GameItem : ViewItemBase
{
    public Image? ui_Img_GameItemBg;
    public Image? ui_Img_GameItemInfo;
    public Transform? ui_Online;
    public Text? ui_Text_Online;
    public Text? ui_Text_OnlineNum;
    public Transform? ui_Tran_Finger;
    /// <summary>The room kind's name on the label ("Chip rooms", "VIP rooms").</summary>
    public Text? ui_Text_TypeName;

    public GameTypeData? itemInfo;
    private SceneHallView? _hall;

    public void Show(GameTypeData data, SceneHallView belongViewBase, int index)
    {
        itemInfo = data;
        _hall = belongViewBase;
        gameObject?.SetActive(true);
        ShowOnlineNum();
        ItemButton?.AddClick(OnClick);
        UIEx.SetSprite_Hall(ui_Img_GameItemBg, data.type_icon);
        var font = data.type_icon_font;
        // Only VIP rows take the charge variant: "Home_Game_VIP_Fnt" becomes
        // "Home_Game_VIP_Fnt_Charge". Match rows share the base name but keep it plain.
        if (data.room_type == (int)RoomType.Vip && UserDataMgr.Instance.CanCharge) font += "_Charge";
        UIEx.SetSprite_Hall(ui_Img_GameItemInfo, font, true, true);
        if (ui_Text_TypeName != null) ui_Text_TypeName.text = RoomTypeName(data.room_type);
        if (data.room_type == (int)RoomType.Vip) SetVIPRoomFingerActive();
        else if (data.room_type == (int)RoomType.Normal) SetNormalRoomFingerActive();
    }

    /// <summary>The shown name of a room type.</summary>
    public static string RoomTypeName(int roomType) => LanguageMgr.Instance.GetText(roomType switch
    {
        (int)RoomType.Vip => "Text50302",
        (int)RoomType.MatchNormal or (int)RoomType.MatchVip => "Text50303",
        _ => "Text50301",
    });

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        EventManager.Instance.RegisterEventReceiver(this, E_GAME_EVENT.On_OnlineNum);
        EventManager.Instance.RegisterEventReceiver(this, E_GAME_EVENT.On_SC_FirstChargeGuideStep);
    }

    public override void MyDestroy()
    {
        base.MyDestroy();
        EventManager.Instance.UnRegisterEventReceiver(this, E_GAME_EVENT.On_OnlineNum);
        EventManager.Instance.UnRegisterEventReceiver(this, E_GAME_EVENT.On_SC_FirstChargeGuideStep);
    }

    public override void OnEvent(GameEvent e)
    {
        base.OnEvent(e);
        int t = e.GetEventType();
        if (t == E_GAME_EVENT.On_SC_FirstChargeGuideStep && itemInfo?.room_type == (int)RoomType.Vip) SetVIPRoomFingerActive();
        else if (t == E_GAME_EVENT.On_OnlineNum) ShowOnlineNum();
    }

    public void ShowOnlineNum()
    {
        // An event can arrive before Show has given the row its type.
        if (itemInfo == null) return;
        if (ui_Text_Online != null) ui_Text_Online.text = FuncExtend.StringN("Text1001");
        if (ui_Text_OnlineNum != null)
            ui_Text_OnlineNum.text = SceneHallControl.Instance.GetOnlineNumByType(itemInfo.room_type).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SetVIPRoomFingerActive() => ui_Tran_Finger?.gameObject.SetActive(UserDataMgr.Instance.charge_guide_step == 1);

    /// <summary>
    /// Missing player info counts as not yet guided, since null differs from true, so the finger
    /// shows.
    /// </summary>
    public void SetNormalRoomFingerActive() => ui_Tran_Finger?.gameObject.SetActive(DataMgr.Instance.playerInfo2?.isGuide != true);

    private void OnClick()
    {
        var data = itemInfo;
        if (data == null) return;
        // Set before the routes below part, so it holds for direct entry and for the room list
        // alike. The cast relies on both enums numbering the room types the same way.
        SceneTexasPokerControl.Instance.Model.PokerRoomType = (EnumPokerRoomType)data.room_type;
        if (data.room_type == (int)RoomType.Vip && UserDataMgr.Instance.charge_guide_step == 1)
        {
            // The guide's next step is the server's; the finger goes with its "guide" push.
            Holdem.Commerce.FirstChargeMgr.Instance.ReqGuideStep((int)Holdem.Commerce.ChargeGuideStepEnum.GuidedVIPRoom, null);
        }
        else if (data.room_type == (int)RoomType.Normal)
        {
            // Marked before the finger is redrawn, because SetNormalRoomFingerActive reads this
            // flag; that is what hides the finger on the click.
            if (DataMgr.Instance.playerInfo2 != null) DataMgr.Instance.playerInfo2.isGuide = true;
            SetNormalRoomFingerActive();
        }
        // Both counts must be 1: two groups of one room each, or one group of two rooms, open the
        // list. The group count is tested first, so First never runs on an empty dictionary.
        if (data.group_game_dict.Count == 1 && data.group_game_dict.Values.First().room_dict.Count == 1)
        {
            var room = data.group_game_dict.Values.First().room_dict.Values.First();
            (_hall ?? SceneHallControl.Instance.View).On_Jinhua(room.game_id, room.room_item.id);
            return;
        }
        TexasVipRoomControl.Instance.ShowView(data);
    }
}
