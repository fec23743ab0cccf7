/*
 * Builds the stakes tabs and room rows of one room type and picks a room for quick match. Enable
 * reads the type from the controller's model, fills a tab per group and switches the first one on;
 * the tab's handler records the group in currGroupData and has RefeshGroupRoomItems draw its
 * rooms. Quick match works on that same recorded group. Tabs and rows from earlier fillings are
 * reused before new ones are instantiated.
 */
using System.Numerics;
using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// The room list: one tab per stakes group of the room type, the selected group's rooms ordered by
/// their lowest entry, quick match into the richest room the player can afford, and the currency bar.
/// </summary>
public sealed class TexasVipRoomView : ViewBase
{
    /// <summary>The blinds colour of the first six rows; later rows are white.</summary>
    public static readonly IReadOnlyList<string> colors = new[] { "#0D5065", "#35377B", "#855420", "#853820", "#771E70", "#A892A6" };

    public Button? ui_Btn_Close;
    public Button? ui_Btn_QuickMatch;
    public Button? ui_Btn_History;
    public GameObject? ui_Ts_Item;
    public Transform? ui_Ts_Grid;
    public Transform? ui_Ts_Btns;
    public Transform? ui_Ts_GridBtns;
    public Toggle? ui_Tog_Item;
    public Transform? ui_Group_Money;
    /// <summary>The room kind's name.</summary>
    public Text? ui_Text_Title;

    public GameTypeData? gameItemData;
    public Vector3 togPos;
    public Toggle? currSelectGroup;
    public GameGroupData? currGroupData;

    public override Transform? Group_Money => ui_Group_Money;

    protected override void Awake(GameObject go)
    {
        base.Awake(go);
        // Keeps the layout's position before Enable can move the tab bar, so a later opening with
        // several groups can put it back.
        if (ui_Ts_Btns != null) togPos = ui_Ts_Btns.localPosition;
    }

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Close?.AddClick(() => On_Btn_Close(ui_Btn_Close));
        ui_Btn_QuickMatch?.AddClick(On_Btn_QuickMatch);
        ui_Btn_History?.AddClick(() => LaterPanels.Open("room history"));
    }

    public override void SetText() => LangText.ApplyAll(gameObject);

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        ui_Ts_Item?.SetActive(false);
        ui_Tog_Item?.gameObject.SetActive(false);
        gameItemData = TexasVipRoomControl.Instance.Model.gameItemData;
        var type = gameItemData;
        if (type == null) return;
        if (ui_Text_Title != null) ui_Text_Title.text = GameItem.RoomTypeName(type.room_type).ToUpperInvariant();
        var tabGroup = ui_Ts_GridBtns?.gameObject.GetComponent<ToggleGroup>();
        // A single group needs no choice, so the bar is moved far out of view. Its tab still
        // exists and is switched on below, which is what draws the rooms.
        if (ui_Ts_Btns != null) ui_Ts_Btns.localPosition = type.group_game_dict.Count == 1 ? new Vector3(0, 10000, 0) : togPos;
        int i = 0;
        Toggle? first = null;
        foreach (var group in type.group_game_dict.Values)
        {
            var tog = TabAt(i);
            if (tog == null) break;
            tog.gameObject.SetActive(true);
            tog.group = tabGroup;
            UIEx.SetChildText(tog.transform, "Text", group.group_name);
            UIEx.SetChildText(tog.transform, "Text_Select", group.group_name);
            var g = group;
            var t = tog;
            var labels = tog.gameObject.GetComponent<ToggleChangeActive>();
            // Switching off only updates the labels; switching on also makes this the group that
            // quick match uses.
            tog.AddClick(on =>
            {
                labels?.SetState(on);
                if (!on) return;
                currSelectGroup = t;
                currGroupData = g;
                RefeshGroupRoomItems(g);
            });
            first ??= tog;
            i++;
        }
        // Here i is the number of tabs filled, so it is also the index of the first tab left over
        // from an opening with more groups.
        UIHelper.ClearChild(ui_Ts_GridBtns, i);
        if (first != null)
        {
            // Off then on forces a change even when a reused tab was already on; without it the
            // handler might not run and no rooms would be drawn.
            first.isOn = false;
            first.isOn = true;
        }
        ui_Btn_History?.gameObject.SetActive(false);
    }

    private Toggle? TabAt(int i)
    {
        var parent = ui_Ts_GridBtns;
        if (parent == null || ui_Tog_Item == null) return null;
        // Takes an existing child while there is one and copies the template only beyond that:
        // with three children, i = 3 makes the fourth.
        var go = i < parent.childCount ? parent.GetChild(i).gameObject : UIHelper.Instantiate(parent, ui_Tog_Item.gameObject, i);
        return go?.GetComponent<Toggle>();
    }

    /// <summary>The group's rooms, lowest entry first (equal minima keep their configured order).</summary>
    public static List<GameRoomData> OrderedRooms(GameGroupData group) =>
        group.room_dict.Values.OrderBy(r => r.Ext.enter_room_min).ToList();

    public void RefeshGroupRoomItems(GameGroupData groupData)
    {
        var grid = ui_Ts_Grid;
        if (grid == null || ui_Ts_Item == null) return;
        var rooms = OrderedRooms(groupData);
        for (int i = 0; i < rooms.Count; i++)
        {
            var go = i < grid.childCount ? grid.GetChild(i).gameObject : UIHelper.Instantiate(grid, ui_Ts_Item, i);
            if (go == null) break;
            go.SetActive(true);
            var colour = i < colors.Count ? FuncExtend.ToColor(colors[i]) : Color.white;
            var item = GetViewItem<TexasVipRoomItemView>(go.transform);
            if (item == null) continue;
            item.MyStart(go);
            item.Show(rooms[i], i, colour, groupData);
        }
        UIHelper.ClearChild(grid, rooms.Count);
    }

    /// <summary>The room quick match picks in a group for a balance: walking the configured order
    /// backwards, the first room whose lowest entry the balance reaches; none when no room does.</summary>
    public static GameRoomData? QuickMatchRoom(GameGroupData group, double chips, double totalMoney)
    {
        // Follows the order of room_dict, not the sorted order on screen. With minima 10, 100 and
        // 1000 in that order and a balance of 500, 1000 fails and the room at 100 is returned.
        foreach (var room in group.room_dict.Values.Reverse())
        {
            if (room.game_id != SceneHallControl.texasGameId) continue;
            double min = room.Ext.enter_room_min;
            // VIP groups are measured against totalMoney and normal ones against chips; a group of
            // another type matches neither test and ends in null.
            if (group.room_type == (int)RoomType.Vip && min <= totalMoney) return room;
            if (group.room_type == (int)RoomType.Normal && min <= chips) return room;
        }
        return null;
    }

    public void On_Btn_QuickMatch()
    {
        var group = currGroupData;
        // No group is recorded until a tab has been switched on, so the button does nothing before
        // that.
        if (group == null) return;
        var u = UserDataMgr.Instance;
        var room = QuickMatchRoom(group, u.chips, u.TotalMoney);
        // Null means no room of this group is within the balance; other groups are not tried.
        if (room == null)
        {
            FloatTextControl.ShowFloatText(LanguageMgr.Instance.GetText("Text50008"));
            return;
        }
        SceneHallControl.Instance.View.On_Jinhua(room.game_id, room.room_item.id);
    }
}
