using Holdem.Net;
using Holdem.Table;

namespace Holdem.Core;

/// <summary>
/// Connects the services that meet at run time but are written apart: the user state feeds the
/// request ids and the table's money checks, the room entry opens the game socket, the game's
/// acknowledgement service answers hall pushes through the hall socket.
/// </summary>
public static class ClientWiring
{
    public static void Connect()
    {
        RequestID.UserId = () => UserDataMgr.Instance.UserID;
        DelayCallSys.TotalMoney = () => UserDataMgr.Instance.TotalMoney;
        DelayCallSys.Chips = () => UserDataMgr.Instance.chips;
        SceneTexasPokerControl.CanCharge = () => UserDataMgr.Instance.CanCharge;
        NetHttpMgr.GameSocketInit = () =>
        {
            var user = UserDataMgr.Instance;
            WebSocketGame.Instance.Enter(user.WsGameUrl ?? "", user.WsGameToken ?? "", user.UserID);
        };
    }
}
