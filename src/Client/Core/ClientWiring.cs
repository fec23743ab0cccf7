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
        LaunchStandIn.Install();
        NetHttpMgr.GameSocketInit = () =>
        {
            var user = UserDataMgr.Instance;
            WebSocketGame.Instance.Enter(user.WsGameUrl ?? "", user.WsGameToken ?? "", user.UserID);
        };
    }
}

/// <summary>
/// The launch screen's road until its panel exists: wait for the version gate (at most
/// <see cref="GateWaitSeconds"/>, so a silent server never holds the app), show its dialog when
/// it asks for one, else log in (a remembered token, or a new guest). The launch panel replaces
/// this with its progress bar and login panel.
/// </summary>
public static class LaunchStandIn
{
    public const float GateWaitSeconds = 10f;

    public static void Install()
    {
        SceneLaunch.ShowPanel ??= Start;
        ForceUpdateMgr.ContinueLogin ??= LogIn;
    }

    private static void Start()
    {
        float until = Engine.Time.time + GateWaitSeconds;
        CoroutineManager.Instance.WaitUntil(
            () => !ForceUpdateMgr.Instance.Waiting || Engine.Time.time >= until,
            () =>
            {
                var gate = ForceUpdateMgr.Instance;
                if (gate.Waiting) LogUtils.LogWarning("version gate did not answer; logging in");
                if (gate.Waiting || ForceUpdateMgr.MayLogin(gate.upgradeInfo)) LogIn();
                else gate.OpenUpdateWindow();
            });
    }

    private static void LogIn() => NetHttpMgr.Instance.TryGuestAutoLogin();
}
