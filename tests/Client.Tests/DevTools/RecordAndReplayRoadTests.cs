using System.Text;
using System.Text.Json;
using Client.Tests.Resources;
using Client.Tests.Table.Screen;
using Engine;
using Holdem.Core;
using Holdem.DevTools;
using Holdem.Net;
using Holdem.Table;

namespace Client.Tests.DevTools;

/// <summary>
/// A hand recorded against the local server, then replayed at the table twice without it: the
/// screen goes through the same states both times, frame by frame of the recording.
/// </summary>
[Collection(ClientStaticCollection.Name)]
public sealed class RecordAndReplayRoadTests : IClassFixture<QuickTableServerFixture>, IDisposable
{
    private readonly ClientRun _client;
    private bool _replay;

    public RecordAndReplayRoadTests(QuickTableServerFixture f) =>
        _client = new ClientRun(f, s =>
        {
            s.Set(ClientSettings.KeyRoom, "11");
            if (_replay) s.Set(ClientSettings.KeyReplay, Relooksys.Newest);
        }) { FrameSleepMs = 5, LogLinesShown = 400 };

    public void Dispose() => _client.Dispose();

    private static SceneTexasPokerView View => SceneTexasPokerControl.Instance.ViewIns;

    /// <summary>
    /// What the table shows, by path: every text, and with <paramref name="pictures"/> every picture
    /// too (positions left out: they move with the tweens). The dealer's own drawing and its fingertip
    /// burst follow its animation's phase, which runs on from one replay to the next, not the messages.
    /// </summary>
    private static string Screen(bool pictures)
    {
        var sb = new StringBuilder();
        void Walk(Transform t, string path)
        {
            var go = t.gameObject;
            if (!go.activeInHierarchy || go.GetComponent<PointSparkle>() != null) return;
            if (go.GetComponent<Text>() is { enabled: true } text && text.text.Length > 0) sb.Append(path).Append('=').Append(text.text).Append('\n');
            if (pictures && go.GetComponent<SkeletonAnimation>() == null && go.GetComponent<Image>() is { enabled: true, sprite: { } sprite })
                sb.Append(path).Append('#').Append(sprite.name).Append('\n');
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), path + "/" + t.GetChild(i).gameObject.name);
        }
        Walk(View.gameObject!.transform, "");
        sb.Append("seats ").Append(string.Join(";", View.PlayerCmps.Select(p => $"{p.Status}:{p.Data?.user_id}")));
        return sb.ToString();
    }

    /// <summary>
    /// One replay from the table's opening, at a fixed frame rate: the texts and seats as each
    /// recorded frame is fed (the pictures are then still in the middle of their tweens), and the whole
    /// screen once the tweens have ended.
    /// </summary>
    private List<string> ReplayOnce()
    {
        var states = new List<string>();
        void Fed(int _) => states.Add(Screen(pictures: false));
        Relooksys.Instance.Replayed += Fed;
        try
        {
            // Leaving a replay's table plays it again from its first frame, on this frame.
            PokerTools.Go2HallWithConfirm(false, true);
            Assert.True(View.IsStarted, "the replay's table was not open again at once");
            for (int i = 0; i < 60 * 60 && Relooksys.Instance.IsReplaying; i++) _client.Host.Advance(1.0 / 60);
            Assert.False(Relooksys.Instance.IsReplaying, "the replay did not end within a minute");
            for (int i = 0; i < 4 * 60; i++) _client.Host.Advance(1.0 / 60);
            states.Add(Screen(pictures: true));
        }
        finally { Relooksys.Instance.Replayed -= Fed; }
        return states;
    }

    [Fact]
    public void A_hand_recorded_at_the_local_server_s_table_replays_twice_without_it_through_the_same_screens()
    {
        var seeds = new List<long>();
        _client.Start();
        _client.Until(() => SceneTexasPokerControl.HasInstance && View.IsStarted, "the table screen after the launch", 30);
        MsgCenter.AddListener<string>((int)EnumNetmessGameID_TexasPoker.SC_GAME_GAME_START, t => seeds.Add(GameJson.Parse<SC_GAME_GAME_START>(t)!.data!.seed));
        _client.Until(() => Relooksys.RecordedHands().Count >= 1, "a hand played to its end and recorded", 90);
        long me = UserDataMgr.Instance.UserID;
        var name = Relooksys.RecordedHands()[0];
        Assert.Equal($"{me}_{seeds[0]}", name);
        var record = JsonSerializer.Deserialize<ReLookStruct>(PlayerPrefs.GetString(name), new JsonSerializerOptions { IncludeFields = true })!;
        var types = record.Record.Select(t => JsonDocument.Parse(t).RootElement.GetProperty("type").GetInt32()).ToList();
        Assert.Equal(10005, types[0]);
        Assert.DoesNotContain(10003, types);
        Assert.Contains(10010, types);
        PlayerPrefs.Save();

        // The same installation, started to replay its newest hand: no launch, no server.
        _replay = true;
        _client.Restart();
        _client.Start();
        _client.Until(() => SceneTexasPokerControl.HasInstance && View.IsStarted, "the replay's table", 30);
        Assert.Equal(me, SceneTexasPokerControl.Instance.UserID);
        Assert.True(View.netCheckCmp!.IsShown, "a replay shows the message overlay");
        // The replay the start began runs to its end first, so that each replay below starts from the same table.
        _client.Until(() => !Relooksys.Instance.IsReplaying, "the first replay's end", 60);
        var first = ReplayOnce();
        var second = ReplayOnce();
        Assert.Equal(record.Record.Count + 2, first.Count);
        for (int i = 0; i < first.Count; i++) Assert.True(first[i] == second[i], $"the screens differ as frame {i} is fed:\n{Diff(first[i], second[i])}");
        // The replay showed the hand: the own seat at the bottom, its cards, the overlay's counts of the hand.
        Assert.Equal(me, View.cmp_playerinfo_self!.Data!.user_id);
        Assert.Contains("10005X1", first[^1]);
        Assert.Contains("10010X1", first[^1]);
        Assert.Null(WebSocketGame.Instance.webSocket);
        Assert.False(WebSocketMgr.HasInstance && WebSocketMgr.Instance.IsConnect);
        Assert.Equal(0, NetManager.Instance.InFlight);
    }

    private static string Diff(string a, string b)
    {
        var la = a.Split('\n');
        var lb = b.Split('\n');
        int at = 0;
        while (at < la.Length && at < lb.Length && la[at] == lb[at]) at++;
        return $"from line {at}:\n" + string.Join("\n", la.Skip(at).Take(8).Select(l => "- " + l).Concat(lb.Skip(at).Take(8).Select(l => "+ " + l)));
    }
}
