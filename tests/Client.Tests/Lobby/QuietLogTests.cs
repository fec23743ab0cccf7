/*
 * Runs the client straight into room 11, waits for the seat and for two hole cards, leaves for the
 * hall and then searches the run's collected log for warnings and errors. The waits make sure that
 * each stage was really reached before the log is judged.
 */
using Client.Tests.Resources;
using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.Net;
using Holdem.Table;
using Holdem.UI;

namespace Client.Tests.Lobby;

/// <summary>A normal run says only what is true: no warning and no error from the launch to a table and back to the hall.</summary>
[Collection(ClientStaticCollection.Name)]
public sealed class QuietLogTests : IClassFixture<DevServerFixture>, IDisposable
{
    private readonly ClientRun _client;

    public QuietLogTests(DevServerFixture f) => _client = new ClientRun(f, s => s.Set(ClientSettings.KeyRoom, "11"));

    public void Dispose() => _client.Dispose();

    [Fact]
    public void From_the_launch_to_a_table_and_back_to_the_hall_nothing_is_logged_as_a_warning_or_an_error()
    {
        _client.Start();
        var table = SceneTexasPokerControl.Instance;
        // The scene can be current before the seat record has come, so both are required; a null
        // SelfData just keeps the wait going.
        _client.Until(() => SceneMgr.Instance.CurrSceneEnum == EnumScene.GAME_TexasPoker
            && table.Model.SelfData?.user_id == UserDataMgr.Instance.UserID, "seated at the table of room 11");
        _client.Until(() => table.Model.CardsTwo.Count == 2, "the hole cards of a hand", 30);
        table.LeaveTable();
        _client.Until(() => SceneHallControl.HasInstance && SceneHallControl.Instance.View.IsViewOpen
            && SceneMgr.Instance.CurrSceneEnum == EnumScene.HALL, "back in the hall");
        // Some more running time lets messages that come late, after the hall is shown, still
        // reach the log.
        _client.Idle(1);

        // Levels are compared by order, so everything from Warning upwards counts, and the texts
        // go into the failure message.
        var loud = _client.Logs.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Level + ": " + l.Text).ToList();
        Assert.True(loud.Count == 0, "a normal run logged:\n" + string.Join("\n", loud));
    }
}
