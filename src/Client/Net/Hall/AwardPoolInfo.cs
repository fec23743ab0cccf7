/*
 * Carries the jackpot amount of the hall's "pool" push, which MsgHandleMgr stores and cuts to
 * whole chips.
 */
using System.Text.Json.Serialization;

namespace Holdem.Net;

public sealed class AwardPoolInfo : IWireChecked
{
    [JsonConverter(typeof(StrictAmountConverter))] public double rewards_chips_pool { get; set; }

    public void Check(WireCheck check) => check.Amount(rewards_chips_pool, "jackpot");
}
