/*
 * Holds an "invite" push, which MsgHandleMgr stores and hands to OnPush without acting on its
 * numbers.
 */
using Holdem.UI;

namespace Holdem.Net;

public sealed class InviteInfo
{
    public int invited_amount { get; set; }
    public int invited_need { get; set; }
    public int reward_flag { get; set; }
    public List<CurrencyItem>? reward { get; set; }
}
