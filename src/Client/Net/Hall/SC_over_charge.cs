/*
 * Holds the "over_charge" push, which MsgHandleMgr stores and hands to OnPush.
 */
namespace Holdem.Net;

public sealed class SC_over_charge
{
    public double bonus { get; set; }
}
