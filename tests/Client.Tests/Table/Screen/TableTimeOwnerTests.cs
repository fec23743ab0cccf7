using Seat = Holdem.Fixtures.Table.ScriptedSeat;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using Holdem.Core;
using Holdem.Table;

namespace Client.Tests.Table.Screen;

/// <summary>
/// The table's delayed steps belong to it: a closed table shows and sends nothing more, a new hand
/// ends the old hand's steps, and the steps that only tidy up run to their time.
/// </summary>
public sealed class TableTimeOwnerTests : ScriptedTableBase
{
    static Seat A() => new(1001, 0, "Ana", 100_000);
    static Seat Me() => new(Own, 2, "Me", 200_000);
    static Seat B() => new(1002, 4, "Bea", 100_000);

    const string Qs = "{\"c\":4,\"n\":10}", Jh = "{\"c\":3,\"n\":9}", Td = "{\"c\":1,\"n\":8}", Two = "{\"c\":2,\"n\":0}", Three = "{\"c\":1,\"n\":1}";
    const string As = "{\"c\":4,\"n\":12}", Kh = "{\"c\":3,\"n\":11}", Ad = "{\"c\":1,\"n\":12}", Kc = "{\"c\":2,\"n\":11}", Fc = "{\"c\":2,\"n\":3}", Sc = "{\"c\":2,\"n\":4}";
    long serverTime = 1767226000;

    /// <summary>A hand played to its result with the river down; the own seat wins, the others lose.</summary>
    private void ToResult()
    {
        Enter();
        var seats = new[] { A(), Me(), B() };
        Send(10003, "{\"count\":2,\"tick\":2}");
        Snapshot(seats, banker: 0);
        Blinds(seats[1], seats[2], 500, 1000);
        DealOwn($"[{As},{Kh}]");
        Send(21004, $"{{\"cards\":[{Qs},{Jh},{Td}]}}", serverTime += 5);
        Host.Advance(2);
        Send(21005, $"{{\"cards\":[{Two}]}}", serverTime += 5);
        Host.Advance(1);
        Send(21006, $"{{\"cards\":[{Three}]}}", serverTime += 5);
        Host.Advance(1.5);
        static string D(long id, bool won, string hold, int balance) =>
            $"{{\"user_id\":\"{id}\",\"index\":0,\"type\":5,\"balance\":\"{balance}\",\"status\":0,\"is_winner\":{(won ? 1 : 0)},\"cards\":[],\"hold\":[{hold}]}}";
        Send(10010, $"{{\"board_card\":[{Qs},{Jh},{Td},{Two},{Three}],\"details\":[{D(Own, true, $"{As},{Kh}", 202_000)},{D(1001, false, $"{Ad},{Kc}", 99_000)},{D(1002, false, $"{Fc},{Sc}", 99_000)}]," +
            $"\"game_result\":{{\"{Own}\":2000,\"1001\":-1000,\"1002\":-1000}}}}", serverTime += 5);
    }

    /// <summary>What the screen shows, node by node: shown or not, place, size, turn, texts, pictures, colours, fill and fade.</summary>
    private static string Picture(GameObject root, string? skip = null)
    {
        var sb = new StringBuilder();
        void Walk(Transform t, string path)
        {
            var go = t.gameObject;
            if (go.name == skip) return;
            sb.Append(path).Append(go.activeSelf ? " on " : " off ")
              .Append(V(t.localPosition.X)).Append(',').Append(V(t.localPosition.Y)).Append(' ')
              .Append(V(t.localScale.X)).Append(',').Append(V(t.localScale.Y)).Append(' ').Append(V(t.localEulerAngles.Z));
            foreach (var text in go.GetComponents<Text>()) sb.Append(" text=").Append(text.text).Append(' ').Append(text.color);
            foreach (var img in go.GetComponents<Image>()) sb.Append(" img=").Append(img.sprite?.name).Append(' ').Append(img.color).Append(' ').Append(V(img.fillAmount));
            foreach (var cg in go.GetComponents<CanvasGroup>()) sb.Append(" alpha=").Append(V(cg.alpha));
            sb.Append('\n');
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), path + "/" + t.GetChild(i).gameObject.name);
        }
        Walk(root.transform, root.name);
        return sb.ToString();
        static string V(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
    }

    private static void SamePicture(string before, string after)
    {
        if (before == after) return;
        var a = before.Split('\n');
        var b = after.Split('\n');
        var changed = a.Zip(b).Where(p => p.First != p.Second).Take(6).Select(p => p.First + "\n  now " + p.Second);
        Assert.Fail("the screen changed afterwards:\n" + string.Join("\n", changed));
    }

    /// <summary>The table's messages sent so far (the socket's own login, acknowledgements and heartbeats aside).</summary>
    private int Sent() => Socket.Sent.Count(t => JsonDocument.Parse(t).RootElement.GetProperty("type").GetInt32() >= 10000);

    [Fact]
    public void A_table_closed_mid_showdown_changes_and_sends_nothing_more_while_its_socket_still_closes_a_second_later()
    {
        ToResult();
        // The own result text is up and its ready 1.5 s on is pending; the others' texts, the all-in
        // cleanup and the fallback ready are still to come.
        Host.Advance(2.8);
        Assert.NotNull(View.cmp_playerinfo_self!.ResultCmp!.ShownText);
        Assert.False(Control.ReadySentForResult);
        Assert.True(View.Scheduler.PendingCount > 0);

        PokerTools.Go2HallWithConfirm(false, false);
        Assert.Equal(EnumScene.HALL, SceneMgr.Instance.CurrSceneEnum);
        int sent = Sent();
        var screen = View.gameObject!;
        var closed = Picture(screen);
        Assert.Equal(0, View.Scheduler.PendingCount);

        Host.Advance(1.1);
        Assert.False(Socket.IsOpen); // the socket's own step: it closes a second after leaving
        Host.Advance(SceneTexasPokerControl.ReadyFallbackSeconds + 4);
        Assert.Equal(sent, Sent());
        Assert.False(Control.ReadySentForResult);
        SamePicture(closed, Picture(screen));

        // The dealer's cue registrations went with the table, and the next table has her once.
        int[] cues = [E_GAME_EVENT.On_Game_Delar_Shuffle, E_GAME_EVENT.On_Game_Delar_Reward, E_GAME_EVENT.On_Game_Delar_Idle];
        Assert.All(cues, c => Assert.Equal(0, EventManager.Instance.ReceiverCount(c)));
        Enter();
        Assert.All(cues, c => Assert.Equal(1, EventManager.Instance.ReceiverCount(c)));
    }

    [Fact]
    public void A_new_hand_mid_result_ends_the_old_hands_steps_and_the_all_in_cleanup_still_runs()
    {
        ToResult();
        // Wings up, the money changes on their way: chips in flight, texts and the ready to come.
        Host.Advance(1.9);
        var self = View.cmp_playerinfo_self!;
        Assert.True(self.ui_WinnerRotate!.activeSelf);
        Assert.Null(self.ResultCmp!.ShownText);
        int sent = Sent();

        Send(10003, "{\"count\":2,\"tick\":2}");
        Assert.Equal(0, View.Hand.PendingCount);
        // The dealer's shuffle is the new hand's own cue.
        const string Dealer = "DealerRoot";
        var reset = Picture(View.gameObject!, Dealer);
        Assert.False(self.ui_WinnerRotate.activeSelf);

        // Until the all-in cleanup 3 s after the result nothing moves.
        Host.Advance(0.7);
        SamePicture(reset, Picture(View.gameObject!, Dealer));

        // The cleanup is the screen's step: it acts on the marks as they are when it fires.
        self.ShowAllIn(true);
        Host.Advance(0.6);
        Assert.False(self.ui_AllIn!.activeSelf);
        Assert.Equal(0, View.Scheduler.PendingCount);

        Host.Advance(SceneTexasPokerControl.ReadyFallbackSeconds + 4);
        SamePicture(reset, Picture(View.gameObject!, Dealer));
        Assert.Equal(sent, Sent());
    }
}
