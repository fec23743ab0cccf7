/*
 * Holds one "cards" push, of which MsgHandleMgr lists the first per type.
 */
namespace Holdem.Net;

public sealed class GetCardInfo
{
    public int type { get; set; }
    public List<Hand>? cards { get; set; }
}
