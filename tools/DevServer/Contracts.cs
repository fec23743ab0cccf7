namespace DevServer;

/// <summary>What the HTTP side of the server needs of the game side.</summary>
public interface ITableDirectory
{
    /// <summary>Seats the player at a table of the room (or finds the table the player is still
    /// seated at) and returns the ticket that the game socket accepts.</summary>
    TableTicket Enter(TableEntry entry);

    /// <summary>The table the user is still seated at, if any.</summary>
    TableTicket? RunningTable(long userId);
}

/// <summary>A player asking for a seat. RoomType is "BET" (whole chips) or "VIP" (money).</summary>
public sealed record TableEntry(
    long UserId, string Name, int Head, int GameId, int RoomId, string RoomType,
    double Balance, double SmallBlind, double MinEntry, double MaxEntry);

/// <summary>Token and websocket path ("/game") of a seat.</summary>
public sealed record TableTicket(string Token, string SocketPath, int GameId, int RoomId);

/// <summary>Balances the game side reads and settles (money for VIP rooms, chips for BET rooms).</summary>
public interface IWallet
{
    double Balance(long userId, string roomType);
    void Settle(long userId, string roomType, double delta);
}
