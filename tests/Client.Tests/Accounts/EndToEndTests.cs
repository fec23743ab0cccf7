/*
 * Runs the client's login, hall socket, room entry and request failures against a dev server in
 * the same process. A test starts with Boot, or with LogInAndReachTheHall, which adds the guest
 * login and waits for the hall. Until then pumps frames until a reply or push has shown its
 * effect, because nothing arrives while no frame runs. The client state is fresh per test, but the
 * server is a class fixture that the tests share, so its faults are cleared before each one.
 */
using System.Text.Json.Nodes;
using Engine;
using Holdem.Core;
using Holdem.Net;

namespace Client.Tests.Accounts;

/// <summary>The client against the dev server in-process, headless, every wait bounded by the wall clock.</summary>
public class EndToEndTests : AccountsTestBase, IClassFixture<DevServerFixture>
{
    private readonly DevServerFixture _f;

    /// <summary>
    /// The base constructor runs first, so the API root already points at the dev server before a
    /// singleton reads the settings. Clearing the faults keeps a hang or refusal set by one test
    /// from reaching the next.
    /// </summary>
    public EndToEndTests(DevServerFixture f) : base(f.Server.ApiUrl)
    {
        _f = f;
        _f.Server.Faults.ClearAll();
        LogUtils.isDebug = true;
    }

    /// <summary>
    /// Stores the event id with the first payload item. An event with no payload, or an empty one,
    /// is stored with null, so a test can compare plain tuples.
    /// </summary>
    private sealed class Recorder : IEventReceiver
    {
        public readonly List<(int id, object? p)> Seen = new();
        public void OnEvent(GameEvent e) => Seen.Add((e.m_eventType, e.m_data is { Count: > 0 } ? e.m_data[0] : null));
    }

    /// <summary>
    /// Creates the record store and the push handler without logging in. Tests that need no
    /// account, such as the time-out and back-off ones, call this alone.
    /// </summary>
    private void Boot()
    {
        DataMgr.Create();
        MsgHandleMgr.CreateInstance();
    }

    /// <summary>
    /// Login, hall configuration and socket login are finished by separate replies, so the wait
    /// asks for all three. Waiting for the user id alone would let a test act before the hall
    /// socket can receive a push.
    /// </summary>
    private void LogInAndReachTheHall()
    {
        Boot();
        NetHttpMgr.Instance.TryGuestAutoLogin();
        Until(() => UserDataMgr.Instance.UserID != 0 && NetHttpMgr.Instance.IsHallCfgAllGet()
            && WebSocketMgr.HasInstance && WebSocketMgr.Instance.isHallSockectLogin, "login, hall configuration and hall socket", 15);
    }

    [Fact]
    public void New_guest_logs_in_then_a_second_start_logs_in_by_the_stored_token()
    {
        LogInAndReachTheHall();
        var u = UserDataMgr.Instance;
        long id = u.UserID;
        // Kept in a local because the restart drops UserDataMgr, and the log check at the end
        // needs the first run's token as well as the second's.
        var token = u.Token!;
        Assert.Equal(token, DataMgr.Instance.Authorization);
        Assert.Equal(_f.Server.Options.GuestChips, u.chips);
        Assert.Equal(_f.Server.Options.GuestMoney, u.money, 6);
        Assert.False(string.IsNullOrEmpty(u.WsHallToken));
        Assert.NotEmpty(NetHttpMgr.Instance.hallCfg!.data!.game_list!);
        Assert.True(u.IsOpenVIP);
        Assert.Empty(Dialogs);
        Assert.Contains(Logs, l => l.text.Contains("send message url:") && l.text.EndsWith("user/guest"));

        // heartbeats go on every 5 s and are answered
        Until(() => WebSocketMgr.Instance.HeartbeatsSent >= 2 && WebSocketMgr.Instance.preHeartBeatTimeStamp > 0, "two heartbeats sent and one answered", 10);
        Assert.True(WebSocketMgr.Instance.IsConnect);

        // Saved before the restart, which drops the singletons: the second start knows the account
        // by what the preference store holds. The equal user id below shows that it is the same
        // guest and not a new one.
        DataMgr.Instance.SaveUserInfo(true);
        Restart();
        LogUtils.isDebug = true;
        LogInAndReachTheHall();
        Assert.Equal(id, UserDataMgr.Instance.UserID);
        Assert.Contains(Logs, l => l.text.Contains("send message url:") && l.text.EndsWith("user/auto_login"));
        Assert.True(DataMgr.Instance.hasInstancePlayer);
        // Debug logging is on, so this covers the request lines too: neither run's token, nor the
        // hall token, nor the signing key may appear in the log text.
        Assert.DoesNotContain(Logs, l => l.text.Contains(token) || l.text.Contains(UserDataMgr.Instance.Token!)
            || l.text.Contains(UserDataMgr.Instance.WsHallToken!) || l.text.Contains(Statics.authKey));
    }

    [Fact]
    public void A_stored_token_the_server_no_longer_knows_falls_back_to_the_guest_login()
    {
        LogInAndReachTheHall();
        var stale = UserDataMgr.Instance.Token!;
        DataMgr.Instance.SaveUserInfo(true);
        // Revoked after the save, so the stored token looks usable to the client and is refused by
        // the server. The restarted client must try user/auto_login first, then take user/guest
        // and get a different token, with no dialog shown.
        _f.Server.RevokeToken(UserDataMgr.Instance.UserID);
        Restart();
        LogUtils.isDebug = true;
        LogInAndReachTheHall();
        Assert.NotEqual(stale, UserDataMgr.Instance.Token);
        Assert.Equal(UserDataMgr.Instance.Token, DataMgr.Instance.Authorization);
        Assert.Contains(Logs, l => l.text.EndsWith("user/auto_login"));
        Assert.Contains(Logs, l => l.text.EndsWith("user/guest"));
        Assert.Empty(Dialogs);
    }

    [Fact]
    public void Balance_push_changes_the_chips_and_raises_the_money_events_and_a_dropped_hall_socket_comes_back()
    {
        LogInAndReachTheHall();
        // Registered after the login, so the list holds what later changes raise and not the
        // events of the login itself.
        var r = new Recorder();
        EventManager.Instance.RegisterEventReceiver(r, E_GAME_EVENT.On_MoneyCMChange);
        EventManager.Instance.RegisterEventReceiver(r, E_GAME_EVENT.On_MoneyVIPChange);
        var u = UserDataMgr.Instance;
        long before = u.chips;
        _f.Server.SetBalance(u.UserID, 70.25, 1, before + 12_345, reason: 7);
        Until(() => u.chips == before + 12_345, "the pushed balance", 10);
        // The event carries the rise, not the new total: chips go from before to before + 12345
        // and the payload is 12345.0. It is a boxed double, so an integer literal here would not
        // compare equal.
        Assert.Contains((E_GAME_EVENT.On_MoneyCMChange, (object?)12_345.0), r.Seen);
        // The total is money plus bonus: 70.25 + 1 = 71.25.
        Assert.Equal(71.25, u.TotalMoney, 6);
        Until(() => _f.Server.PendingPushes(u.UserID) == 0, "the push was acknowledged", 5);

        var waiting = new List<bool>();
        WebSocketMgr.OnReconnectWaiting += waiting.Add;
        // Taken before the drop. The login flag may still be true from the old connection when the
        // wait begins, so the wait also asks for a higher connect count.
        int connects = WebSocketMgr.Instance.ConnectCount;
        Assert.True(_f.Server.Faults.DropHallSocket(u.UserID) > 0);
        Until(() => WebSocketMgr.Instance.ConnectCount > connects && WebSocketMgr.Instance.isHallSockectLogin, "the hall socket connected and logged in again", 15);
        // The waiting signal must come once with true when the socket is lost and once with false
        // when it is back. A repeated signal would make the list longer and fail here.
        Assert.Equal(new[] { true, false }, waiting);
        Assert.False(WebSocketMgr.Instance.isReconnect);
    }

    [Fact]
    public void Entering_a_room_gives_the_game_socket_and_a_refusal_reaches_its_failure_path()
    {
        LogInAndReachTheHall();
        SC_START_GAME_DATA? got = null;
        // Subscribed before the request is sent, so the answer cannot be missed. The address and
        // token are then checked in the reply and in UserDataMgr, where they are kept for the game
        // socket.
        NetHttpMgr.OnStartGame += d => got = d;
        NetHttpMgr.Instance.CS_START_GAME(NetHttpMgr.TexasGameId, 11);
        Until(() => got != null, "the room entry's answer", 10);
        Assert.StartsWith("ws://127.0.0.1", got!.ws_address);
        Assert.False(string.IsNullOrEmpty(got.authorization));
        Assert.Equal(got.ws_address, UserDataMgr.Instance.WsGameUrl);
        Assert.Equal(got.authorization, UserDataMgr.Instance.WsGameToken);

        (JsonObject reply, bool shop)? refused = null;
        NetHttpMgr.OnStartGameRefused += (jo, shop) => refused = (jo, shop);
        // The same entry that has just succeeded is now refused with 824. The handler gets the
        // server's reply and a shop flag, which must agree with the account's CanCharge.
        _f.Server.Faults.Refuse("game/start", 824, "not enough");
        NetHttpMgr.Instance.CS_START_GAME(NetHttpMgr.TexasGameId, 11);
        Until(() => refused != null, "the refused room entry", 10);
        Assert.Equal(824, (int)refused!.Value.reply["code"]!);
        Assert.Equal(UserDataMgr.Instance.CanCharge, refused.Value.shop);
    }

    [Fact]
    public void Entering_a_room_opens_the_game_socket_and_the_table_deals()
    {
        LogInAndReachTheHall();
        // The wiring and the acknowledgement set-up come before the entry request, so both are in
        // place when the reply and the first table messages arrive.
        ClientWiring.Connect();
        NetDataReSendSys.Instance.InitAck();
        var table = Holdem.Table.SceneTexasPokerControl.Instance;
        NetHttpMgr.Instance.CS_START_GAME(NetHttpMgr.TexasGameId, 11);
        // The waits follow the order of entry: scene, seat, two hole cards. With separate waits, a
        // time-out names the stage that was not reached.
        Until(() => SceneMgr.Instance.CurrSceneEnum == EnumScene.GAME_TexasPoker, "the table scene", 10);
        Until(() => table.Model.SelfData?.user_id == UserDataMgr.Instance.UserID, "seated at the table", 10);
        Until(() => table.Model.CardsTwo.Count == 2, "the hole cards dealt", 20);
        Assert.True(WebSocketMgr.Instance.IsConnect, "the hall socket stays up beside the table");
        // The base class's Dispose closes the hall socket, so the game socket opened by this test
        // is closed here.
        WebSocketGame.Instance.Close();
    }

    [Fact]
    public void Time_outs_and_transport_failures_reach_the_caller_and_the_player()
    {
        Boot();
        var net = NetManager.Instance;
        // Shortens the time-out so that a request with retries runs out well inside the 10 s wait.
        net.outTime = 0.4f;
        _f.Server.Faults.Hang("common/upgrade");
        JsonObject? failed = null;
        double start = Time.realtimeSinceStartup;
        net.SendMessage(HttpUrl.url_upgrade, new ReqUpgradeData(), _ => { }, jo => failed = jo);
        Until(() => failed != null, "the request's failure", 10);
        double retried = Time.realtimeSinceStartup - start;
        Assert.Equal(HttpErrorCode.E_TIME_OUT, (int)failed!["code"]!);
        Assert.Contains(Dialogs, d => d.TextKey == NetManager.TimeoutTextKey);
        // The first send and three more each wait 0.4 s, so the failure may not come before 1.6 s.
        // The 0.05 s allows for timer rounding.
        Assert.True(retried >= 4 * 0.4 - 0.05, $"four attempts, {retried:0.00} s");

        // a call that changes state is not sent again after a time-out
        failed = null;
        start = Time.realtimeSinceStartup;
        net.SendMessage(new HttpData("common/upgrade", ERequestType.Get, false, false, WaitingStyle.Normal, retryOnTimeout: false),
            new ReqUpgradeData(), _ => { }, jo => failed = jo);
        Until(() => failed != null, "the request's failure", 10);
        // A second attempt would need at least 2 x 0.4 = 0.8 s, so a failure before that proves a
        // single send.
        Assert.True(Time.realtimeSinceStartup - start < 2 * 0.4, "one attempt only");
        _f.Server.Faults.ClearAll();

        // nobody listening: the transport failure reaches the failure callback and, either way, the player
        failed = null;
        Dialogs.Clear();
        // The base URL set on the call replaces the configured API root for this call only, so the
        // rest of the client still points at the dev server.
        var dead = new HttpData("user/guest", ERequestType.Post, false, false) { baseUrl = "http://127.0.0.1:1/api/" };
        net.SendMessage(dead, new CS_UC_Guest_Reg(), _ => { }, jo => failed = jo);
        Until(() => failed != null, "the failure of the call to a dead address", 10);
        // A transport failure is handed over in the shape of a server reply, with its number under
        // "code", so callers read both alike. IsClientError tells the two kinds apart.
        Assert.Equal(HttpErrorCode.E_Net_Error, (int)failed!["code"]!);
        Assert.True(NetManager.IsClientError(failed));
        Assert.Equal(NetManager.TransportTextKey, Assert.Single(Dialogs).TextKey);
        // Without callbacks the failure must still reach the player, so a second dialog is
        // expected. InFlight at 0 afterwards shows that failed calls are also taken off the count.
        net.SendMessage(dead, new CS_UC_Guest_Reg(), null, null);
        Until(() => Dialogs.Count == 2, "the second dialog", 10);
        Assert.All(Dialogs, d => Assert.Equal(NetManager.TransportTextKey, d.TextKey));
        Assert.All(Dialogs, d => Assert.NotNull(d.OkAction));
        Assert.Equal(0, net.InFlight);
    }

    [Fact]
    public void Refused_login_reaches_the_login_failure_and_the_version_gate_answers_through_the_client()
    {
        Boot();
        ForceUpdateMgr.Instance.ReqUpgradeInfo(null);
        Until(() => ForceUpdateMgr.Instance.upgradeInfo != null, "the version gate's answer", 10);

        JsonObject? fail = null;
        NetHttpMgr.OnLoginFail += jo => fail = jo;
        var toasts = new List<string>();
        NetHttpMgr.OnToast += toasts.Add;
        _f.Server.Faults.Refuse("user/guest", 1000, "Server busy");
        NetHttpMgr.Instance.RQ_UC_Regist();
        Until(() => fail != null, "the refused guest login", 10);
        Assert.Equal(1000, (int)fail!["code"]!);
        // The toast event carries the text key and not the translated text, so this check does not
        // depend on the language.
        Assert.Equal(new[] { "Text1019" }, toasts);
        Assert.Equal(0, UserDataMgr.Instance.UserID);
    }

    [Fact]
    public void Hall_socket_backs_off_while_the_server_is_down_and_logout_stops_it()
    {
        Boot();
        var ws = WebSocketMgr.Instance;
        ws.Init("ws://127.0.0.1:1/hall");
        ws.Connect();
        // With attempts at 0, 1 and 3 s, about three fall within 3.5 s. The range of 2 to 4 leaves
        // room for a slow or early frame.
        Idle(3.5);
        // attempts at 0 s, then after 1 s and 2 s more: not one per frame
        Assert.InRange(ws.ConnectCount, 2, 4);
        Assert.True(ws.isReconnect);
        ws.Close();
        // Read after Close, so the comparison covers only attempts made once the socket was told
        // to stop.
        int n = ws.ConnectCount;
        Idle(1.5);
        Assert.Equal(n, ws.ConnectCount);
    }
}
