using Holdem.Lobby;
using Holdem.Net;
using Holdem.Table;
using Holdem.UI;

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
        // Texts, dialogs, the waiting panel and notices reach the player through the panels.
        FuncExtend.TextLookup = key => LanguageMgr.Instance.GetText(key);
        NetManager.OnDialog += d => ConfirmPanelControl.ShowOkPanel(
            string.IsNullOrEmpty(d.TextKey) ? d.Text : LanguageMgr.Instance.GetText(d.TextKey), d.OkAction);
        NetManager.ShowWaiting = style => WaitingControl.Instance.ShowView(style);
        NetManager.CloseWaiting = () => WaitingControl.Instance.CloseView();
        NetHttpMgr.OnToast += Toast;
        WebSocketMgr.OnReconnectWaiting += waiting =>
        {
            if (waiting) ReconnectWaitingControl.Instance.Show();
            else ReconnectWaitingControl.Instance.CloseView();
        };
        WebSocketGame.Instance.OnNotice += TableNotices.Notice;
        SceneTexasPokerControl.ShowNotice = TableNotices.Notice;
        SceneTexasPokerControl.ShowVipNotice = TableNotices.VipNotice;
        SceneTexasPokerControl.ShowMoneyNotice = TableNotices.MoneyNotice;
        DelayCallSys.ShowNotice = TableNotices.Notice;
        NetHttpMgr.OnStartGameRefused += TableNotices.RoomEntryRefused;
        MsgHandleMgr.OnAwardPopup += MsgHandleMgr.LogAwardPopup; // until the award panels exist
        UIRoots.IsReconnecting = () => WebSocketMgr.HasInstance && WebSocketMgr.Instance.isReconnect;
        UIRoots.CanCharge = () => UserDataMgr.Instance.CanCharge;

        Holdem.Sdk.AnalyticsWiring.Connect();
        SceneLaunchControl.Install();
        NetHttpMgr.GameSocketInit = () =>
        {
            var user = UserDataMgr.Instance;
            WebSocketGame.Instance.Enter(user.WsGameUrl ?? "", user.WsGameToken ?? "", user.UserID);
        };
    }

    private static void Toast(string textKey) => FloatTextControl.ShowFloatText(LanguageMgr.Instance.GetText(textKey));
}
