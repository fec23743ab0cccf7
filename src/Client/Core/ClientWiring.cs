using Holdem.Lobby;
using Holdem.Net;
using Holdem.Table;
using Holdem.UI;

namespace Holdem.Core;

/// <summary>
/// Connects the services that meet at run time but are written apart. The hooks filled here, by
/// the subsystem that owns them:
/// <list type="bullet">
/// <item>Net: <c>RequestID.UserId</c>, <c>DelayCallSys.TotalMoney</c>, <c>Chips</c> and
/// <c>ShowNotice</c> (the user state and the table notices); <c>NetManager.OnDialog</c>,
/// <c>ShowWaiting</c>, <c>CloseWaiting</c>; <c>NetHttpMgr.OnToast</c>, <c>OnStartGameRefused</c>,
/// <c>GameSocketInit</c> (the room entry opens the game socket); <c>WebSocketMgr.OnReconnectWaiting</c>;
/// <c>WebSocketGame.OnNotice</c> and <c>OnReconnected</c>; <c>MsgHandleMgr.OnAwardPopup</c>.</item>
/// <item>Table: <c>SceneTexasPokerControl.CanCharge</c>, <c>ShowNotice</c>, <c>ShowVipNotice</c>,
/// <c>ShowMoneyNotice</c>, and what the table screen installs itself.</item>
/// <item>Core: <c>DataMgr.OnRecordsUnsaved</c> (the saved data cannot be written).</item>
/// <item>UI: <c>FuncExtend.TextLookup</c> (texts through the language service),
/// <c>UIRoots.IsReconnecting</c>, <c>UIRoots.CanCharge</c>.</item>
/// <item>Lobby: the launch screen's and the lobby's own installs (<c>SceneLaunchControl.Install</c>).</item>
/// </list>
/// Hooks left unset after start-up are listed, with the reason, in the client tests' hook census
/// (HookCensusTests), which fails on any other; a hook whose target lives in the same layer
/// becomes a direct call once that target exists.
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
        DataMgr.OnRecordsUnsaved = key => ConfirmPanelControl.ShowOkPanel(LanguageMgr.Instance.GetText(key));
        WebSocketMgr.OnReconnectWaiting += waiting =>
        {
            if (waiting) ReconnectWaitingControl.Instance.Show();
            // Every hall login says the wait is over, the first one too, when no cover is up.
            else if (ReconnectWaitingControl.HasInstance && ReconnectWaitingControl.Instance.IsOpen) ReconnectWaitingControl.Instance.CloseView();
        };
        WebSocketGame.Instance.OnNotice += TableNotices.Notice;
        WebSocketGame.Instance.OnReconnected += () => TableNotices.Withdraw(WebSocketGame.LostNoticeKey);
        SceneTexasPokerControl.ShowNotice = TableNotices.Notice;
        SceneTexasPokerControl.ShowVipNotice = TableNotices.VipNotice;
        SceneTexasPokerControl.ShowMoneyNotice = TableNotices.MoneyNotice;
        DelayCallSys.ShowNotice = TableNotices.Notice;
        NetHttpMgr.OnStartGameRefused += TableNotices.RoomEntryRefused;
        MsgHandleMgr.OnAwardPopup += MsgHandleMgr.LogAwardPopup; // until the award panels exist
        UIRoots.IsReconnecting = () => WebSocketMgr.HasInstance && WebSocketMgr.Instance.isReconnect;
        UIRoots.CanCharge = () => UserDataMgr.Instance.CanCharge;

        Holdem.Sdk.AnalyticsWiring.Connect();
        InTablePanels.Connect();
        SceneLaunchControl.Install();
        LobbyWiring.Install();
        Holdem.Commerce.CommerceWiring.Install();
        SceneTexasPokerControl.Install();
        TweenExt.IsVipRoom = () => SceneTexasPokerControl.HasInstance && SceneTexasPokerControl.Instance.IsVip();
        NetHttpMgr.GameSocketInit = () =>
        {
            var user = UserDataMgr.Instance;
            WebSocketGame.Instance.Enter(user.WsGameUrl ?? "", user.WsGameToken ?? "", user.UserID);
        };
    }

    private static void Toast(string textKey) => FloatTextControl.ShowFloatText(LanguageMgr.Instance.GetText(textKey));
}
