using Holdem.Net;

namespace Holdem.Lobby;

/// <summary>Hall room types: chip rooms (the table's BET), money rooms (VIP) and two match kinds.</summary>
public enum RoomType
{
    Normal = 0,
    Vip = 1,
    MatchNormal = 2,
    MatchVip = 3,
}

/// <summary>One configured game and its room types, in the order the configuration first names them.</summary>
public sealed class GameItemData
{
    public int game_id;
    public readonly OrderedDictionary<int, GameTypeData> game_type_dict = new();
}

/// <summary>One room type of a game: its hall row's pictures and its stakes groups.</summary>
public sealed class GameTypeData
{
    public int game_id;
    public int room_type;
    public string type_icon = "";
    public string type_icon_font = "";
    public readonly OrderedDictionary<string, GameGroupData> group_game_dict = new(StringComparer.Ordinal);
    public int RoomType => room_type;
}

/// <summary>One stakes group of a room type and its rooms.</summary>
public sealed class GameGroupData
{
    public int game_id;
    public int room_type;
    public string group_name = "";
    public readonly OrderedDictionary<int, GameRoomData> room_dict = new();
    public int RoomType => room_type;
}

/// <summary>One room as configured.</summary>
public sealed class GameRoomData
{
    public int game_id;
    public SC_HALL_ROOM room_item = new();

    /// <summary>The room's entry range and blinds; an empty record when the room carries none.</summary>
    public TexasVipRoomExtInfo Ext => _ext ??= room_item.GetExt_Info<TexasVipRoomExtInfo>() ?? new TexasVipRoomExtInfo();
    private TexasVipRoomExtInfo? _ext;
}
