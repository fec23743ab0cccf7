using Holdem.Net;

namespace Holdem.Commerce;

// The cash-out's records on the wire: the settings of "withdraw/info", the request of
// "withdraw/withdraw" and one entry of "withdraw/list".

/// <summary>The cash-out settings: amounts in the payout currency.</summary>
public sealed class SC_WithdrawInfo
{
    /// <summary>VIP money per unit of the payout currency.</summary>
    public double exchange_rate { get; set; }
    /// <summary>The fee as a fraction of the amount.</summary>
    public double fee_rate { get; set; }
    /// <summary>The smallest amount; amounts are also multiples of it rounded to a whole number.</summary>
    public double min_money { get; set; }
    public double max_money { get; set; }
    /// <summary>The VIP money the player has wagered so far.</summary>
    public double game_vip_water { get; set; }
    /// <summary>How many times an amount must have been wagered.</summary>
    public int cash_water_times { get; set; }
}

/// <summary>A cash-out request: the payee, the tax number and the instant-payment key.</summary>
public sealed class CS_Withdraw_Start : HttpReqBaseData
{
    public string name = "";
    public double amount;
    public string cpf = "";
    public string pix_type = "";
    public string account = "";
}

/// <summary>One cash-out of the history.</summary>
public sealed class SC_WithdrawRecordItem
{
    public long id { get; set; }
    /// <summary>The amount asked for.</summary>
    public double amount { get; set; }
    /// <summary>What is paid of it.</summary>
    public double freeze_amount { get; set; }
    public int status { get; set; }
    /// <summary>Unix seconds.</summary>
    public long create_time { get; set; }
}
