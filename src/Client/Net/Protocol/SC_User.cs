namespace Holdem.Net;

/// <summary>One player as the game server describes it (lists <c>users</c>, <c>players</c>, <c>player</c>).</summary>
public sealed class SC_User
{
    /// <summary>In the seat list: 1 standing, 2 seated (<see cref="EnumSitHandle"/>). In a running hand's lists:
    /// 1 folded, 2 all-in (<see cref="EnumGameEndPlayerStatus"/>), anything else still playing.</summary>
    public int status { get; set; } = 1;

    /// <summary>The user id; −1 stands for nobody.</summary>
    public long user_id { get; set; } = -1;

    /// <summary>Seat number 0..4.</summary>
    public int seat { get; set; }

    /// <summary>Hand index by which turn, action and result messages and the dealer mark address this player.</summary>
    public int index { get; set; } = -1;

    public string? name { get; set; } = "";

    /// <summary>Head picture number, as text.</summary>
    public string? head_index { get; set; } = "0";

    public int user_type { get; set; }

    /// <summary>Chips or money at the table as decimal text, including what is already bet in this hand.</summary>
    public string? balance { get; set; }

    /// <summary>Bet in this hand so far, summed over the streets.</summary>
    public double bet_on { get; set; }

    /// <summary>Tips given to the dealer.</summary>
    public double fee { get; set; }

    /// <summary>Client side: the record stands for an empty seat.</summary>
    public bool IsEmpty { get; set; }

    /// <summary>Client side: the in-hand status copied from the hand's player list.</summary>
    public int Client_GamePlaying_Status { get; set; } = -1;

    public bool IsStand() => status == (int)EnumSitHandle.Stand;
    public bool IsSitdown() => status == (int)EnumSitHandle.Sitdown;
}
