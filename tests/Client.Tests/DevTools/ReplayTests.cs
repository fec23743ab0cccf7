using Seat = Holdem.Fixtures.Table.ScriptedSeat;
using System.Text.Json;
using Client.Tests.Core;
using Client.Tests.UI.Framework;
using Engine;
using Holdem.Core;
using Holdem.DevTools;
using Holdem.Fixtures.Table;
using Holdem.Net;
using Holdem.Table;

namespace Client.Tests.DevTools;

/// <summary>The hand recorder's records and their bound, fed frame by frame as the game socket sees them.</summary>
[Collection(Client.Tests.Resources.ClientStaticCollection.Name)]
public sealed class HandRecorderTests : CoreTestBase
{
    private static string Frame(int type, string data = "{}") => $"{{\"type\":{type},\"time\":1,\"data\":{data}}}";

    private static void Hand(int seed, int frames)
    {
        var r = Relooksys.Instance;
        r.OnReceived(10005, Frame(10005, $"{{\"seed\":{seed},\"game_record_id\":1}}"));
        for (int i = 0; i < frames; i++) r.OnReceived(10009, Frame(10009, $"{{\"index\":{i}}}"));
        r.OnReceived(10003, Frame(10003));
    }

    [Fact]
    public void A_hand_is_stored_at_the_next_start_count_under_user_and_seed_without_the_start_count()
    {
        UserDataMgr.Instance.UserID = 1001;
        var r = Relooksys.Instance;
        // Frames before the first game start make a nameless record: not stored.
        r.OnReceived(10006, Frame(10006));
        r.OnReceived(10003, Frame(10003));
        Assert.Empty(Relooksys.RecordedHands());
        r.OnReceived(5003, Frame(5003));
        Hand(42, 2);
        Assert.Equal(new[] { "1001_42" }, Relooksys.RecordedHands());
        using var doc = JsonDocument.Parse(PlayerPrefs.GetString("1001_42"));
        Assert.Equal(new[] { "Seed", "Record" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
        var texts = doc.RootElement.GetProperty("Record").EnumerateArray().Select(e => e.GetString()!).ToList();
        // The heartbeat echo that came before the game start belongs to the hand too; the start count is in no record.
        Assert.Equal(new[] { 5003, 10005, 10009, 10009 }, texts.Select(t => JsonDocument.Parse(t).RootElement.GetProperty("type").GetInt32()));
        Assert.Equal(Frame(10009, "{\"index\":1}"), texts[^1]);
    }

    [Fact]
    public void Recordings_are_bounded_by_frames_and_characters_per_hand_and_by_the_number_of_hands()
    {
        UserDataMgr.Instance.UserID = 7;
        for (int seed = 1; seed <= Relooksys.MaxHandsKept + 3; seed++) Hand(seed, seed == Relooksys.MaxHandsKept + 3 ? Relooksys.MaxFramesPerHand + 50 : 1);
        var kept = Relooksys.RecordedHands();
        Assert.Equal(Enumerable.Range(4, Relooksys.MaxHandsKept).Select(s => "7_" + s), kept);
        for (int seed = 1; seed <= 3; seed++) Assert.False(PlayerPrefs.HasKey("7_" + seed), "the oldest hands are dropped");
        var longest = JsonSerializer.Deserialize<ReLookStruct>(PlayerPrefs.GetString(kept[^1]), new JsonSerializerOptions { IncludeFields = true })!;
        Assert.Equal(Relooksys.MaxFramesPerHand, longest.Record.Count);
        Assert.Single(Logs, l => l.text.Contains("over its bound"));
        // A few huge frames end at the characters' bound.
        var big = new string('x', Relooksys.MaxCharsPerHand / 3);
        Relooksys.Instance.OnReceived(10005, Frame(10005, "{\"seed\":99}"));
        for (int i = 0; i < 5; i++) Relooksys.Instance.OnReceived(21003, Frame(21003, $"{{\"text\":\"{big}\"}}"));
        Relooksys.Instance.OnReceived(10003, Frame(10003));
        Assert.True(PlayerPrefs.GetString("7_99").Length < Relooksys.MaxCharsPerHand + 4096);
    }
}

/// <summary>A recorded hand replayed at the table without a connection: its own seat, its stand-up, a second replay.</summary>
public sealed class ReplayAtTheTableTests : PanelTestBase
{
    private const long Recorded = 7001;
    private static Seat A() => new(1001, 0, "Ana", 100_000);
    private static Seat Me() => new(Recorded, 2, "Rec", 200_000);
    private static Seat B() => new(1002, 4, "Bea", 100_000);

    private readonly List<IGameSocketTransport> _made = new();

    public ReplayAtTheTableTests()
    {
        ClientWiring.Connect();
        WebSocketGame.TransportFactory = () => { var s = new ScriptedGameSocket(); _made.Add(s); return s; };
        // A live player is logged in: the replay's own seat is the recording's all the same.
        UserDataMgr.Instance.UserID = 5000000123;
    }

    private static string Frame(int type, string id, string data) => $"{{\"type\":{type},\"request_id\":\"{id}\",\"time\":1767225600,\"data\":{data}}}";

    private static string Snapshot(params Seat[] seats) =>
        $"{{\"players\":[{string.Join(",", seats.Select((s, i) => ScriptedTableFrames.Player(s, i)))}],\"users\":[{string.Join(",", seats.Select(ScriptedTableFrames.User))}],\"status\":2,\"banker\":0,\"game_info\":{{\"seed\":42,\"game_record_id\":1,\"desk_card\":[],\"status\":2}}}}";

    private void Store(params string[] frames)
    {
        var rec = new ReLookStruct { Seed = Recorded + "_42", Record = frames.ToList() };
        PlayerPrefs.SetString(rec.Seed, JsonSerializer.Serialize(rec, new JsonSerializerOptions { IncludeFields = true }));
        ClientSettings.Current.Set(ClientSettings.KeyReplay, rec.Seed);
    }

    private SceneTexasPokerView View => SceneTexasPokerControl.Instance.ViewIns;

    [Fact]
    public void The_own_seat_is_the_recording_s_its_stand_up_reconnects_nothing_and_a_second_replay_plays_it_all_again()
    {
        Store(
            Frame(10005, "r1", "{\"seed\":42,\"game_record_id\":1}"),
            Frame(10006, "r2", Snapshot(A(), Me(), B())),
            Frame(10002, "r3", $"{{\"user_id\":{Recorded},\"status\":1}}"));
        var fed = new List<(int Frame, double At)>();
        Relooksys.Instance.Replayed += i => fed.Add((i, Time.TimeAsDouble));
        SceneMgr.Instance.LoadScene(EnumScene.GAME_TexasPoker);
        Until(() => View.IsStarted, "the table screen");
        double start = Time.TimeAsDouble;
        for (int i = 0; i < 50; i++) Host.Advance(0.05);

        // Three frames about 0.5 s apart, then the end; the own seat at the bottom is the recorded player's.
        Assert.Equal(new[] { 0, 1, 2, 3 }, fed.Select(f => f.Frame));
        Assert.InRange(fed[0].At - start, 0.45, 0.6);
        Assert.InRange(fed[2].At - fed[0].At, 0.95, 1.1);
        Assert.False(Relooksys.Instance.IsReplaying);
        Assert.Equal(Recorded, SceneTexasPokerControl.Instance.UserID);
        Assert.Equal(Recorded, View.cmp_playerinfo_self!.Data!.user_id);
        // The replayed own stand-up empties the seat and leaves the connection alone: none was made.
        Assert.Equal(EnumPlayerStatus.Empty, View.cmp_playerinfo_self.Status);
        Assert.Empty(_made);
        Assert.Null(WebSocketGame.Instance.webSocket);

        // Leaving a replay's table plays the hand again from its first frame: the request ids it
        // delivered the first time are delivered again.
        var delivered = new List<int>();
        MsgCenter.AddListener<string>(10006, _ => delivered.Add(10006));
        fed.Clear();
        PokerTools.Go2HallWithConfirm(false, true);
        Until(() => View.IsStarted, "the table screen again");
        for (int i = 0; i < 50; i++) Host.Advance(0.05);
        Assert.Equal(new[] { 0, 1, 2, 3 }, fed.Select(f => f.Frame));
        Assert.Equal(new[] { 10006 }, delivered);
        Assert.Equal(Recorded, View.cmp_playerinfo_self!.Data!.user_id);
        Assert.Empty(_made);
        Assert.Equal(EnumScene.GAME_TexasPoker, SceneMgr.Instance.CurrSceneEnum);
    }

    [Fact]
    public void Nothing_stored_under_the_name_replays_nothing()
    {
        ClientSettings.Current.Set(ClientSettings.KeyReplay, "1_1");
        var fed = new List<int>();
        Relooksys.Instance.Replayed += fed.Add;
        SceneMgr.Instance.LoadScene(EnumScene.GAME_TexasPoker);
        Until(() => View.IsStarted, "the table screen");
        for (int i = 0; i < 30; i++) Host.Advance(0.05);
        Assert.Equal(new[] { 0 }, fed);
        Assert.False(Relooksys.Instance.IsReplaying);
        Assert.Contains(Logs, l => l.text.Contains("no recorded hand 1_1"));
    }
}
