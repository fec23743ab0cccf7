/*
 * Runs the real client against a local server and plays poker hands by clicking on the screen. The
 * constructor stores a room in the client's settings, the launch leads to the table, and the test
 * then waits for each own turn and presses a button. Until drives the client while it waits, and
 * two message listeners record hand starts and echoed actions, which the loop and the final checks
 * read.
 */
using Client.Tests.Accounts;
using Client.Tests.Resources;
using DevServer;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.Table;

namespace Client.Tests.Table.Screen;

/// <summary>The local server with quick bots, for the table screen's road from launch to hands played.</summary>
public sealed class QuickTableServerFixture : DevServerFixture
{
    protected override void Configure(DevServerOptions options)
    {
        // The base settings go first so that they cannot overwrite the time scale set here.
        base.Configure(options);
        options.GameTimeScale = 0.1;
    }
}

/// <summary>
/// The whole client against the local server, headless: with a room in its settings it goes from
/// the launch screen to the table with no click, is dealt, and plays through the screen's own
/// buttons and the raise panel, hand after hand.
/// </summary>
[Collection(ClientStaticCollection.Name)]
public sealed class TableAgainstServerTests : IClassFixture<QuickTableServerFixture>, IDisposable
{
    /// <summary>
    /// The test framework creates the fixture and shares it across the class, so Dispose releases
    /// only the client.
    /// </summary>
    private readonly QuickTableServerFixture _f;
    private readonly ClientRun _client;
    private HeadlessHost _host => _client.Host;
    private readonly List<(long user, int type)> _echoes = new();
    private int _handsStarted;

    public TableAgainstServerTests(QuickTableServerFixture f)
    {
        _f = f;
        _client = new ClientRun(f, s => s.Set(ClientSettings.KeyRoom, "12")) { FrameSleepMs = 5, LogLinesShown = 40 };
    }

    public void Dispose() => _client.Dispose();

    private void Until(Func<bool> condition, string what, double seconds = 30) => _client.Until(condition, what, seconds);

    /// <summary>
    /// Looked up at each read because no control exists before the launch; the first wait tests
    /// HasInstance before it touches the view.
    /// </summary>
    private static SceneTexasPokerView View => SceneTexasPokerControl.Instance.ViewIns;

    private bool OwnButtonsShown() => View.ui_btnFold is { } f && f.gameObject.activeInHierarchy;

    /// <summary>
    /// Clicks at the button's place on the screen instead of calling its handler, so the input path
    /// is tested too. A hidden button fails the test by name.
    /// </summary>
    private void Press(Engine.Button? b)
    {
        Assert.True(b != null && b.gameObject.activeInHierarchy, (b?.gameObject.name ?? "a button") + " is not on screen");
        _host.Click(HeadlessHost.ScreenCenterOf(b!.gameObject));
    }

    [Fact]
    public void From_launch_to_a_table_with_no_click_and_hands_played_through_the_buttons_and_the_raise_panel()
    {
        ClientBootstrap.CreateEntryObject();
        Until(() => SceneTexasPokerControl.HasInstance && View.IsStarted, "the table screen after the launch");
        long me = UserDataMgr.Instance.UserID;
        // Registered once the table is up, so hands announced earlier are not counted; the loop
        // therefore measures from firstHand.
        MsgCenter.AddListener<string>((int)EnumNetmessGameID_TexasPoker.SC_GAME_START_COUNT, _ => _handsStarted++);
        MsgCenter.AddListener<string>((int)EnumNetmessGameID_TexasPoker.SC_GAME_OPERATION, t =>
        {
            var op = GameJson.Parse<SC_GAME_OPERATION>(t);
            if (op?.data?.operation != null) _echoes.Add((op.data.user_id, op.data.operation.type));
        });
        Until(() => View.cmp_playerinfo_self?.Data?.user_id == me, "the own seat at the bottom");
        Until(() => View.PlayerCmps.Count(p => p.Status == EnumPlayerStatus.HasPlayer) >= 2, "players at the table");

        bool raised = false;
        int acted = 0;
        int firstHand = _handsStarted;
        // Ends after twelve actions, or sooner once a raise went through and two more hands began:
        // with firstHand at 1, when the count reaches 3.
        while (acted < 12 && !(raised && _handsStarted >= firstHand + 2))
        {
            Until(OwnButtonsShown, "the own turn", 40);
            // Passes if the second own card is in view; otherwise the model must already hold two
            // cards, as when the turn comes while the deal is still moving.
            Assert.Equal(2, View.cmp_playerinfo_self!.CardSecondShowCmp!.IsActivitySelf() ? 2 : Model.CardsTwo.Count);
            if (!raised && View.ui_btnRaise!.gameObject.activeInHierarchy)
            {
                Press(View.ui_btnRaise);
                Press(View.counterRaiseCmp!.ui_BetAdd);
                Press(View.ui_btnRaiseSend);
                // A raise that takes the whole stack can be echoed as an all-in, so either type is
                // accepted.
                Until(() => _echoes.Contains((me, (int)EnumGameHandle.Operate_Raise)) || _echoes.Contains((me, (int)EnumGameHandle.Operate_AllIn)), "the raise echoed");
                raised = true;
            }
            else if (View.ui_btnCheck!.gameObject.activeInHierarchy) Press(View.ui_btnCheck);
            else if (View.ui_btnCall!.gameObject.activeInHierarchy) Press(View.ui_btnCall);
            else Press(View.ui_btnFold);
            acted++;
            // Without this wait the next pass could find the same buttons still shown and act
            // twice in one turn.
            Until(() => !OwnButtonsShown(), "the buttons locked after the click");
        }
        Assert.True(raised, "no turn offered a raise");
        // The loop may have stopped at twelve actions before two more hands began, so the rest is
        // waited for here.
        Until(() => _handsStarted >= firstHand + 2, "a further hand", 60);
        Assert.Contains(_echoes, e => e.user == me);
    }

    private static SceneTexasPokerModule Model => SceneTexasPokerControl.Instance.Model;
}
