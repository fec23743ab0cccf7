namespace Holdem.Lobby;

/// <summary>The room list's model: the room type shown.</summary>
public sealed class TexasVipRoomModule
{
    public GameTypeData? gameItemData;
}
