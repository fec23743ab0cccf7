/*
 * Carries the pushed bonus from ChargeFirstDailyBonusControl.ShowView to the popup's view.
 */
using Holdem.Net;

namespace Holdem.Commerce;

public sealed class ChargeFirstDailyBonusModule
{
    public SC_over_charge? data;
}
