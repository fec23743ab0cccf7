/*
 * Carries the "relieve" push, kept by MsgHandleMgr as helpMoneyMsg, and checks its amounts and
 * count.
 */
using System.Text.Json.Serialization;

namespace Holdem.Net;

public sealed class MoneyNotEnough : IWireChecked
{
    [JsonConverter(typeof(StrictAmountConverter))] public double money { get; set; }
    [JsonConverter(typeof(StrictChipsConverter))] public long chips { get; set; }
    public int charge_id { get; set; }
    public int left_times { get; set; }

    public void Check(WireCheck check)
    {
        check.Amount(money, "money");
        check.Amount(chips, "chips");
        // Zero passes, so a push with 0 left is accepted, while -1 refuses the record.
        if (left_times < 0) check.Refuse($"left_times {left_times} is negative");
    }
}
