namespace Holdem.Lobby;

/// <summary>The <c>data</c> of "rank/balance" (a leaderboard) and of "pool/rank" (the jackpot's winners).</summary>
public sealed class SC_RankInfo
{
    /// <summary>The currency of the listed amounts: 1 VIP money, 2 bonus, 3 chips.</summary>
    public int type { get; set; }
    public List<RankItemInfo>? rankList { get; set; }
    public RankSelfInfo? info { get; set; }
}

public sealed class RankItemInfo
{
    public int user_id { get; set; }
    public string? name { get; set; }
    public int rank { get; set; }
    public double balance { get; set; }
    /// <summary>What the jackpot paid (its winners' list shows it; the leaderboard does not).</summary>
    public double rewards_amount { get; set; }
    public int head_index { get; set; }
}

public sealed class RankSelfInfo
{
    /// <summary>The player's own rank; 0 when not ranked.</summary>
    public int rank { get; set; }
}
