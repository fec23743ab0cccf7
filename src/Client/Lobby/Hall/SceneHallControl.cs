using System.Text.Json;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.Table;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// The hall's controller: turns the hall configuration into the room model (game, room type,
/// stakes group, room), keeps the pushed online counts, answers the room questions of the entry
/// flows and owns the hall view.
/// </summary>
public sealed class SceneHallControl : PanelController<SceneHallControl, SceneHallView, SceneHallModule>
{
    public const string ResName = "SceneHall";
    public static int texasGameId = NetHttpMgr.TexasGameId;

    /// <summary>The pictures of a hall row per game and room type (atlas "Hall").</summary>
    public sealed class GameTypeIcon
    {
        public string icon = "";
        public string icon_font = "";
    }

    public bool needPopEnterVipRoomTips;
    public OnlineNum? onlineNum;
    private readonly List<GameTypeData> hallShowGameList = new();
    public readonly Dictionary<int, Dictionary<int, GameTypeIcon>> iconInfo = new();
    private readonly OrderedDictionary<int, GameItemData> allGameDict = new();
    // A table was entered since the hall last opened, and whether this login already offered the VIP tip.
    private bool _tableEnteredSinceHall;
    private bool _vipTipOffered;

    public SceneHallControl() : base(ResName, UILayer.BOTTOM)
    {
        var chip = new GameTypeIcon { icon = "Home_Game_TexasPoker", icon_font = "Home_Game_TexasPoker_Fnt" };
        var vip = new GameTypeIcon { icon = "Home_Game_VIP", icon_font = "Home_Game_VIP_Fnt" };
        iconInfo[texasGameId] = new Dictionary<int, GameTypeIcon> { [0] = chip, [1] = vip, [2] = vip, [3] = vip };
    }



    /// <summary>Puts the hall into the start-up: the hall scene's hooks, the room model's rebuild on each configuration.</summary>
    public static void Install()
    {
        SceneHall.ShowPanel = () => Instance.ShowView();
        SceneHall.ClosePanels = () =>
        {
            // The room list belongs to the hall: it goes with it when the table opens.
            if (TexasVipRoomControl.HasInstance && TexasVipRoomControl.Instance.View.IsViewOpen) TexasVipRoomControl.Instance.CloseView();
            Instance.View.MyDestroy();
        };
        UIRoots.Hall = () => HasInstance ? Instance.View : null;
        UIRoots.CreateMoneyCmp = () => new MoneyCmp();
        UIRoots.HallMoneyIcon = () => HasInstance && Instance.View.moneyCmp is MoneyCmp m ? m.ui_Img_Money2?.transform : null;
        NetHttpMgr.OnHallCfg += _ => Instance.SetAllGameDict();
        NetHttpMgr.OnStartGame += _ => { if (HasInstance) Instance._tableEnteredSinceHall = true; };
        _ = Instance;
    }

    protected override void Init()
    {
        base.Init();
        MsgCenter.AddListener<WebSocketMsgData>((int)EnumNetmessID.SC_OnlineNum, Msg_SC_Message);
    }

    public override void ClearData()
    {
        base.ClearData();
        View.isAccoundDo = false;
        hallShowGameList.Clear();
        allGameDict.Clear();
        needPopEnterVipRoomTips = false;
        _tableEnteredSinceHall = false;
        _vipTipOffered = false;
    }

    public override void ShowView()
    {
        NoteBackFromTable();
        ShowView(UILayer.BOTTOM, null, false);
    }


    // The first time in a login that the player comes back from a table after a first-login
    // reward, the hall offers the VIP-room tip.
    private void NoteBackFromTable()
    {
        if (!_tableEnteredSinceHall) return;
        _tableEnteredSinceHall = false;
        if (_vipTipOffered || UserDataMgr.Instance.firstLoginReward is not { Count: > 0 }) return;
        _vipTipOffered = true;
        needPopEnterVipRoomTips = true;
    }

    public SC_HALL_CFG? hallCfg => NetHttpMgr.HasInstance ? NetHttpMgr.Instance.hallCfg : null;
    public bool IsHallCfgAllGet() => hallCfg != null;
    public ExtConfig? ext_config => hallCfg?.data?.ext_config;
    public OrderedDictionary<int, GameItemData>? AllGameDict => hallCfg == null ? null : allGameDict;
    public List<ChargeMethodInfo>? charge_method => hallCfg?.data?.charge_method;
    public List<ChargeConfig>? charge_config => hallCfg?.data?.charge_config;
    public ChargeConfig? GetChargeConfigById(int id) => charge_config?.FirstOrDefault(c => c.id == id);

    /// <summary>Rebuilds the room model from the held configuration, in configuration order.</summary>
    public void SetAllGameDict()
    {
        allGameDict.Clear();
        foreach (var game in hallCfg?.data?.game_list ?? new())
        {
            if (allGameDict.ContainsKey(game.id))
            {
                Debug.LogError($"hall configuration: game id {game.id} is named twice; the repeat is skipped");
                continue;
            }
            var item = new GameItemData { game_id = game.id };
            allGameDict.Add(game.id, item);
            foreach (var room in game.room_config_list ?? new())
            {
                if (!item.game_type_dict.TryGetValue(room.room_type, out var type))
                {
                    type = new GameTypeData { game_id = game.id, room_type = room.room_type };
                    if (iconInfo.TryGetValue(game.id, out var byType) && byType.TryGetValue(room.room_type, out var icon))
                    {
                        type.type_icon = icon.icon;
                        type.type_icon_font = icon.icon_font;
                    }
                    item.game_type_dict.Add(room.room_type, type);
                }
                var groupName = room.group_name ?? "";
                if (!type.group_game_dict.TryGetValue(groupName, out var group))
                {
                    group = new GameGroupData { game_id = game.id, room_type = room.room_type, group_name = groupName };
                    type.group_game_dict.Add(groupName, group);
                }
                if (group.room_dict.ContainsKey(room.id)) continue; // the first one wins
                group.room_dict.Add(room.id, new GameRoomData { game_id = game.id, room_item = room });
            }
        }
    }

    /// <summary>The room types the hall shows: chip and VIP rooms (every type in the test environment).
    /// Filled on the first ask and kept until logout.</summary>
    public List<GameTypeData> HallShowGameList
    {
        get
        {
            if (hallShowGameList.Count > 0) return hallShowGameList;
            foreach (var game in AllGameDict?.Values ?? Enumerable.Empty<GameItemData>())
                foreach (var type in game.game_type_dict.Values)
                    if (type.room_type <= (int)RoomType.Vip || Statics.IsTestEvn) hallShowGameList.Add(type);
            return hallShowGameList;
        }
    }

    public List<GameRoomData> AllRoomData =>
        (AllGameDict?.Values ?? Enumerable.Empty<GameItemData>())
            .SelectMany(g => g.game_type_dict.Values)
            .SelectMany(t => t.group_game_dict.Values)
            .SelectMany(g => g.room_dict.Values)
            .ToList();

    /// <summary>The type of a configured room; 0 (chip room) when no room has that id.</summary>
    public int GetRoomType(int roomId) => AllRoomData.FirstOrDefault(r => r.room_item.id == roomId)?.room_item.room_type ?? 0;

    public int GetOnlineNumByRoomId(int roomId) =>
        onlineNum?.online_room?.FirstOrDefault(r => r.room_id == roomId)?.count ?? 0;

    /// <summary>The players in the rooms of a type, over the first game of the configuration.</summary>
    public int GetOnlineNumByType(int type)
    {
        var game = hallCfg?.data?.game_list?.FirstOrDefault();
        if (game == null) return 0;
        int sum = 0;
        foreach (var r in game.room_config_list ?? new())
            if (r.room_type == type) sum += GetOnlineNumByRoomId(r.id);
        return sum;
    }

    /// <summary>Hall message 6: the online counts, replaced whole.</summary>
    public void Msg_SC_Message(WebSocketMsgData? obj)
    {
        if (obj?.data is not { } d || d.ValueKind != JsonValueKind.Object) return;
        var counts = GameJson.Parse<OnlineNum>(d.GetRawText());
        if (counts == null) return;
        onlineNum = counts;
        EventManager.Instance.SendEvent(E_GAME_EVENT.On_OnlineNum, new GameEvent());
    }

    /// <summary>The first room of a type among the shown Texas Hold'em types.</summary>
    public GameRoomData? GetGameFirstGameData(int roomType)
    {
        foreach (var type in HallShowGameList)
        {
            if (type.game_id != texasGameId || type.room_type != roomType) continue;
            foreach (var group in type.group_game_dict.Values)
                if (group.room_dict.Count > 0) return group.room_dict.Values.First();
        }
        return null;
    }

    /// <summary>Enters the first room of a type (the first-login reward enters chip rooms, the VIP tip VIP rooms).</summary>
    public void EnterFirstGame(int roomType)
    {
        var room = GetGameFirstGameData(roomType);
        if (room == null)
        {
            Debug.LogError("not room info");
            return;
        }
        if (roomType == (int)RoomType.Vip)
        {
            SceneTexasPokerControl.Instance.Model.PokerRoomType = EnumPokerRoomType.VIP;
            LaunchSeams.SendEvent("click_guide_enter_vip_btn", null);
        }
        else if (roomType == (int)RoomType.Normal)
        {
            SceneTexasPokerControl.Instance.Model.PokerRoomType = EnumPokerRoomType.BET;
            LaunchSeams.SendEvent("click_guide_enter_cm_btn", null);
        }
        View.On_Jinhua(room.game_id, room.room_item.id);
    }

    /// <summary>Calls complete once the hall view is open.</summary>
    public Coroutine WaitHallOpen(Action complete) => CoroutineManager.Instance.WaitUntil(() => View.IsViewOpen, complete);
}
