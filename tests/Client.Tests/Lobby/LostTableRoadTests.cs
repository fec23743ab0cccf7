using System.Text.Json;
using Client.Tests.Resources;
using Client.Tests.Table.Control;
using DevServer.Game;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.Table;
using Holdem.UI;

namespace Client.Tests.Lobby;

/// <summary>
/// The table's connection is lost and comes back in the middle of play, the whole client on screen:
/// afterwards no dialog stands over the table, the next own turn is played through the player's
/// own buttons, and the next result is readied for the hand after it.
/// </summary>
[Collection(ClientStaticCollection.Name)]
public sealed class LostTableRoadTests : LobbyRoadBase, IClassFixture<LostTableRoadTests.PacedServer>
{
    /// <summary>Hands at about the pace of play (a turn lasts 6.5 s), the bots quick.</summary>
    public sealed class PacedServer : LobbyServerFixture
    {
        protected override void Configure(DevServer.DevServerOptions options)
        {
            base.Configure(options);
            options.GameTimeScale = 0.5;
            options.BotDelaySeconds = 0.1;
        }
    }

    private readonly List<string> _sent = new();
    private readonly List<int> _sentAtResult = new();
    private readonly List<(long user, int type)> _echoes = new();
    private int _logins;

    public LostTableRoadTests(PacedServer f) : base(f)
    {
        ClientSettings.Current.Set(ClientSettings.KeyRoom, "11");
        WebSocketGame.TransportFactory = () => new RecordingTransport(_sent);
    }

    private static SceneTexasPokerView View => SceneTexasPokerControl.Instance.ViewIns;
    private static long Me => UserDataMgr.Instance.UserID;
    private GameHub Hub => (GameHub)F.Server.Tables;
    private bool OwnTurn => View.ui_btnFold is { } b && b.gameObject.activeInHierarchy;
    private static int TypeOf(string frame) => JsonDocument.Parse(frame).RootElement.GetProperty("type").GetInt32();

    private void ToTheTable()
    {
        Start();
        Until(() => SceneTexasPokerControl.HasInstance && View.IsStarted && View.cmp_playerinfo_self?.Data?.user_id == Me, "seated at the table", 40);
        MsgCenter.AddListener<string>((int)EnumNetmessGameID_TexasPoker.SC_GAME_RESULT, _ => { lock (_sent) _sentAtResult.Add(_sent.Count); });
        MsgCenter.AddListener<string>((int)EnumNetmessGameID_TexasPoker.SC_GAME_LOGIN, _ => _logins++);
        MsgCenter.AddListener<string>((int)EnumNetmessGameID_TexasPoker.SC_GAME_OPERATION, t =>
        {
            var op = GameJson.Parse<SC_GAME_OPERATION>(t);
            if (op?.data?.operation != null) _echoes.Add((op.data.user_id, op.data.operation.type));
        });
    }

    /// <summary>Waits for the own turn and plays it with the screen's button; the server echoes that action.</summary>
    private void PlayOwnTurn(string when)
    {
        Until(() => OwnTurn, "the own turn " + when, 60);
        Assert.False(ConfirmShown, "a dialog stands over the own turn " + when + ": " + ConfirmPanelControl.Instance.View.ui_Detail?.text);
        int echoes = _echoes.Count;
        bool check = View.ui_btnCheck!.gameObject.activeInHierarchy;
        Click(check ? View.ui_btnCheck : View.ui_btnCall, check ? "check" : "call");
        int type = (int)(check ? EnumGameHandle.Operate_Check : EnumGameHandle.Operate_Call);
        Until(() => _echoes.Skip(echoes).Any(e => e.user == Me && (e.type == type || e.type == (int)EnumGameHandle.Operate_AllIn)),
            "the own action echoed " + when);
    }

    /// <summary>After the loss: no dialog, the player's own turn, and the next result readied.</summary>
    private void PlaysOnAfterTheLoss()
    {
        Until(() => !WebSocketGame.Instance.IsReconnecting && WebSocketGame.Instance.IsSocketOpen(), "the table connection back", 40);
        HostRef.Step(10);
        Assert.False(ConfirmShown, "a dialog stands over the table after the reconnect: " + (ConfirmShown ? ConfirmPanelControl.Instance.View.ui_Detail?.text : ""));
        int results = _sentAtResult.Count;
        PlayOwnTurn("after the reconnect");
        Until(() => _sentAtResult.Count > results, "a result after the reconnect", 90);
        int at = _sentAtResult[results];
        Until(() => { lock (_sent) return _sent.Skip(at).Any(s => TypeOf(s) == (int)EnumNetmessGameID_TexasPoker.CS_PLAYER_READY); },
            "the ready after the result", 30);
        Assert.False(ConfirmShown);
    }

    [Fact]
    public void A_dropped_game_socket_comes_back_and_the_player_plays_on()
    {
        ToTheTable();
        PlayOwnTurn("before the loss");
        Assert.True(Hub.Faults.Drop(Me));
        Until(() => WebSocketGame.Instance.IsReconnecting, "the loss noticed");
        PlaysOnAfterTheLoss();
    }

    [Fact]
    public void A_hung_game_socket_is_replaced_and_the_server_closing_the_old_one_for_the_new_is_no_loss()
    {
        ToTheTable();
        PlayOwnTurn("before the line hangs");
        // Everything to this connection is held back: the line hangs. The client's watchdog opens a
        // second connection, and the server closes the first for it with 4104.
        int logins = _logins;
        Hub.Faults.DelayFrames(Me, TimeSpan.FromSeconds(40));
        Until(() => _logins > logins, "a second connection logged in", 60);
        PlaysOnAfterTheLoss();
    }
}
