/*
 * Carries the "charge" push, whose number MsgHandleMgr copies to UserDataMgr.
 */
namespace Holdem.Net;

public sealed class SC_first_charge
{
    public int first_charge { get; set; }
}
