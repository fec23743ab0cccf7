using System.Text.Json;
using Client.Tests.Resources;
using Client.Tests.Table.Control;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.Net;
using Holdem.Table;
using Holdem.UI;

namespace Client.Tests.Lobby;

/// <summary>
/// A session as a player has it, the whole client on screen: hands at a chip table in English and at
/// a VIP table in Portuguese, with the local server stopped and started again under the client twice
/// at each. Every own turn is the player's (no dialog over it, never folded for them), every result
/// is readied, and the table comes back after each restart with nothing of the lost line left on it.
/// </summary>
public abstract class SessionRoadBase : LobbyRoadBase
{
    /// <summary>Hands at a quick pace on a database file, so that the accounts outlive a restart.</summary>
    public sealed class PacedFileServer : LobbyFileServerFixture
    {
        protected override void Configure(DevServer.DevServerOptions options)
        {
            base.Configure(options);
            options.GameTimeScale = 0.4;
            options.BotDelaySeconds = 0.05;
            options.BotDelaySpreadSeconds = 0.1;
        }
    }

    private readonly List<string> _sent = new();
    private readonly List<int> _sentAtResult = new();
    private readonly List<(long user, int type)> _echoes = new();
    private readonly List<string> _foldSeen = new();
    /// <summary>While the server goes down, a turn it times out is lost to the cut itself, not to a dialog.</summary>
    private bool _lineCut;

    protected SessionRoadBase(PacedFileServer f) : base(f) { }

    protected abstract string Language { get; }
    protected abstract string Room { get; }

    private static SceneTexasPokerView View => SceneTexasPokerControl.Instance.ViewIns;
    private static long Me => UserDataMgr.Instance.UserID;
    private static bool AtTable => SceneMgr.Instance.CurrSceneEnum == EnumScene.GAME_TexasPoker && SceneTexasPokerControl.HasInstance
        && View.IsStarted && View.cmp_playerinfo_self?.Data?.user_id == Me;
    private static bool OwnTurn => AtTable && View.ui_btnFold is { } b && b.gameObject.activeInHierarchy;
    private static int TypeOf(string frame) => JsonDocument.Parse(frame).RootElement.GetProperty("type").GetInt32();
    private static string Dialog => ConfirmShown ? ConfirmPanelControl.Instance.View.ui_Detail?.text ?? "" : "";

    /// <summary>Panels open over the table (its own in-table panels aside).</summary>
    private static List<string> OpenPanels() => UIMgr.Instance.Views
        .Where(v => v.IsViewOpen && !ReferenceEquals(v, View) && v.gameObject is { } go && go.activeInHierarchy && v is not ViewItemBase)
        .Select(v => v.TypeName).ToList();

    /// <summary>The device's first start in the language, then the app started again straight into the room with money to play.</summary>
    private void ToTheTable(string language, string room)
    {
        DataMgr.SystemLanguage = () => language;
        Start();
        Until(() => HallShown, "the hall", 40);
        F.Server.SetBalance(Me, 500, 0, 5_000_000);
        Relaunch(room);
        Assert.Equal(language == "pt" ? LanguageType.Portuguese : LanguageType.English, LanguageMgr.Instance.CurrLanguage);
    }

    /// <summary>The app started again on this device, straight into the room.</summary>
    private void Relaunch(string room)
    {
        Quit();
        ClientSettings.Current.Set(ClientSettings.KeyRoom, room);
        WebSocketGame.TransportFactory = () => new RecordingTransport(_sent);
        Start();
        Until(() => AtTable, "seated in room " + room, 40);
        MsgCenter.AddListener<string>((int)EnumNetmessGameID_TexasPoker.SC_GAME_RESULT, _ => { lock (_sent) _sentAtResult.Add(_sent.Count); });
        MsgCenter.AddListener<string>((int)EnumNetmessGameID_TexasPoker.SC_GAME_OPERATION, t =>
        {
            var op = GameJson.Parse<SC_GAME_OPERATION>(t);
            if (op?.data?.operation != null) _echoes.Add((op.data.user_id, op.data.operation.type));
            if (op?.data?.operation?.type == (int)EnumGameHandle.Operate_Fold && op.data.user_id == Me && !_lineCut)
                _foldSeen.Add($"own fold: scene {SceneMgr.Instance.CurrSceneEnum}, at table {AtTable}, fold button {View.ui_btnFold?.gameObject.activeInHierarchy}, results {_sentAtResult.Count}, panels {string.Join(",", OpenPanels())}, dialog {Dialog}, frame {t}");
        });
    }

    /// <summary>Plays every own turn with the screen's check or call until <paramref name="hands"/> more
    /// results came and the last one was readied.</summary>
    private void PlayHands(int hands, string when)
    {
        int target = _sentAtResult.Count + hands;
        bool Done() => _sentAtResult.Count >= target && ReadiedLast();
        while (true)
        {
            Until(() => OwnTurn || Done(), $"the own turn or the ready after the result ({_sentAtResult.Count} of {target} results) {when}", 60);
            if (!OwnTurn) break;
            Assert.False(ConfirmShown, $"a dialog stands over the own turn {when}: {Dialog}");
            var over = OpenPanels();
            Assert.True(over.Count == 0, $"panels stand over the own turn {when}: {string.Join(", ", over)}");
            int echoes = _echoes.Count;
            bool check = View.ui_btnCheck!.gameObject.activeInHierarchy;
            Click(check ? View.ui_btnCheck : View.ui_btnCall, (check ? "check " : "call ") + when);
            Until(() => _echoes.Skip(echoes).Any(e => e.user == Me) || !OwnTurn, "the own action taken " + when);
        }
        Assert.True(_foldSeen.Count == 0, string.Join("\n", _foldSeen) + "\n" + LastLogLines(60));
    }

    private bool ReadiedLast()
    {
        if (_sentAtResult.Count == 0) return false;
        int last = _sentAtResult[^1];
        lock (_sent) return _sent.Skip(last).Any(s => TypeOf(s) == (int)EnumNetmessGameID_TexasPoker.CS_PLAYER_READY);
    }

    /// <summary>
    /// The server stopped for a few seconds and started again on its database while the client plays
    /// on. Its tables are gone with it, so the table's connection, once the server is back, is refused
    /// and the road goes to the hall: the notice of the lost connection goes with the table. The
    /// player then takes a seat again.
    /// </summary>
    private void ServerRestarted(string room, string when)
    {
        _lineCut = true;
        var restart = F.RestartAsync(TimeSpan.FromSeconds(1));
        Until(() => restart.IsCompleted, "the server back " + when, 30);
        _lineCut = false;
        Until(() => HallShown || (AtTable && WebSocketGame.Instance.IsSocketOpen() && !WebSocketGame.Instance.IsReconnecting),
            "back in the hall or at the table " + when, 60);
        HostRef.Step(10);
        Assert.False(ConfirmShown, $"a dialog stands {when}: {Dialog}");
        if (HallShown) Relaunch(room);
    }

    [Fact]
    public void Hands_at_the_table_with_the_server_restarted_twice_lose_no_turn_to_a_dialog()
    {
        string room = Room;
        ToTheTable(Language, room);
        PlayHands(2, "before the first restart");
        ServerRestarted(room, "after the first restart");
        PlayHands(2, "after the first restart");
        ServerRestarted(room, "after the second restart");
        PlayHands(2, "after the second restart");
        Assert.False(ConfirmShown, "a dialog at the end: " + Dialog);
    }
}

/// <summary>The session at a chip table, in English.</summary>
[Collection(ClientStaticCollection.Name)]
public sealed class ChipTableSessionRoadTests : SessionRoadBase, IClassFixture<SessionRoadBase.PacedFileServer>
{
    public ChipTableSessionRoadTests(PacedFileServer f) : base(f) { }
    protected override string Language => "en";
    protected override string Room => "11";
}

/// <summary>The session at a VIP table, in Portuguese.</summary>
[Collection(ClientStaticCollection.Name)]
public sealed class VipTableSessionRoadTests : SessionRoadBase, IClassFixture<SessionRoadBase.PacedFileServer>
{
    public VipTableSessionRoadTests(PacedFileServer f) : base(f) { }
    protected override string Language => "pt";
    protected override string Room => "21";
}
