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

/// <summary>A player of a hand as it is dealt: the stack they play it with.</summary>
public sealed record HandSeat(long UserId, double Stack);

/// <summary>What a hand did to a seated player's balance (wins, losses and tips since the last settlement),
/// and what the player put into its pots.</summary>
public sealed record HandNet(long UserId, double Delta, double Wagered = 0);

/// <summary>Balances the game side reads and settles (money for VIP rooms, chips for BET rooms). A
/// player's balance includes the stack in front of them; each finished hand is settled once for all
/// its seats, and a seat's remainder when it is released. A hand that never finished is never paid,
/// so its bets stay with their owners.</summary>
public interface IWallet
{
    double Balance(long userId, string roomType);
    /// <summary>A seat released between hands: what its stack changed since its last settlement.</summary>
    void Settle(long userId, string roomType, double delta);
    /// <summary>A player left the running hand <paramref name="handId"/>: their part of it, settled now.</summary>
    void SettleLeaver(string handId, long userId, string roomType, double delta) => Settle(userId, roomType, delta);
    /// <summary>A hand was dealt to these players (bots are not in the wallet).</summary>
    void OpenHand(string handId, string roomType, IReadOnlyList<HandSeat> seats) { }
    /// <summary>A hand finished: the results of every seat still at the table, at once.</summary>
    void SettleHand(string handId, string roomType, IReadOnlyList<HandNet> nets)
    {
        foreach (var n in nets) Settle(n.UserId, roomType, n.Delta);
    }
}
