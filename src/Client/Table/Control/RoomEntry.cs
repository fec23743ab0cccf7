using Holdem.Core;
using Holdem.Net;

namespace Holdem.Table;

/// <summary>Entering a configured room by its id: the table learns the room's kind, then the server is asked for a seat.</summary>
public static class RoomEntry
{
    /// <summary>Starts the entry of room <paramref name="roomId"/>; false when it is 0 or not a room of the hall configuration.</summary>
    public static bool EnterRoom(int roomId)
    {
        if (roomId <= 0) return false;
        foreach (var g in NetHttpMgr.Instance.hallCfg?.data?.game_list ?? new())
            foreach (var r in g.room_config_list ?? new())
            {
                if (r.id != roomId) continue;
                SceneTexasPokerControl.Instance.Model.PokerRoomType = r.room_type == 1 ? EnumPokerRoomType.VIP : EnumPokerRoomType.BET;
                LogUtils.Log("entering room " + roomId);
                NetHttpMgr.Instance.CS_START_GAME(g.id, roomId);
                return true;
            }
        Engine.Debug.LogWarning("room " + roomId + " is not a room of the hall configuration");
        return false;
    }
}
