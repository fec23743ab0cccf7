/*
 * Carries a "balance" push, whose amounts are new totals rather than differences: MsgHandleMgr
 * subtracts the held balances to find the award.
 */
using System.Text.Json.Serialization;

namespace Holdem.Net;

public sealed class PlayerCurrency : IWireChecked
{
    [JsonConverter(typeof(StrictAmountConverter))] public double money { get; set; }
    [JsonConverter(typeof(StrictAmountConverter))] public double bonus { get; set; }
    [JsonConverter(typeof(StrictChipsConverter))] public long chips { get; set; }
    /// <summary>
    /// Chooses the popup in BalanceChange; it is not checked here.
    /// </summary>
    public int type { get; set; }

    public void Check(WireCheck check)
    {
        check.Amount(money, "money");
        check.Amount(bonus, "bonus");
        check.Amount(chips, "chips");
    }
}
