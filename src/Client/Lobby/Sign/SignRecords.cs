using Holdem.Net;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>The <c>data</c> of "sign/config": the days of the cycle in day order and where the player stands.</summary>
public sealed class SC_SignMsg
{
    public List<SignConfig>? config { get; set; }
    public SignInfo? info { get; set; }
}

/// <summary>One day of the cycle: its number (1 to 7), its reward (the first is on the day card) and an optional extra reward.</summary>
public sealed class SignConfig
{
    public int streak { get; set; }
    public List<CurrencyItem>? reward { get; set; }
    public List<CurrencyItem>? extra_reward { get; set; }
}

public sealed class SignInfo
{
    /// <summary>1 when today was signed, 0 when not yet.</summary>
    public int is_sign_today { get; set; }
    /// <summary>The current day of the cycle, 1 to 7.</summary>
    public int now_operate_day { get; set; }
}

/// <summary>The <c>data</c> of "sign/sign": the balances (not read; the "balance" push brings them) and the day after signing.</summary>
public sealed class SC_SignResMsg
{
    public PlayerCurrency? balance { get; set; }
    public SignInfo? info { get; set; }
}
