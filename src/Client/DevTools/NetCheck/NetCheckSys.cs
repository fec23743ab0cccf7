using System.Globalization;
using Holdem.Core;
using Holdem.Table;

namespace Holdem.DevTools;

/// <summary>The entry the game-message dispatcher reports each delivered message to: it counts it in the table's overlay.</summary>
public sealed class NetCheckSys : Singleton<NetCheckSys>
{
    /// <summary>Counts one delivered message in the table's overlay; nothing while the table has none.</summary>
    public void AddNetIds(int netid)
    {
        if (!SceneTexasPokerControl.HasInstance) return;
        SceneTexasPokerControl.Instance.BuiltView?.netCheckCmp?.AddNetIds(netid.ToString(CultureInfo.InvariantCulture));
    }

    public bool CheckHasIds(int netid) => false;

    public void Reset() { }
}
