/*
 * Drives the client from its entry object through login into a room on the dev server, and checks
 * the refusal dialog, the waiting panel and the table's blinds. ClientRun owns the client side: it
 * pumps the frames, restarts the app and cleans up. A test logs in first, then sets the account or
 * server state it needs, and only then asks for the room, because the reply is handled with the
 * state of that moment.
 */
using Client.Tests.Resources;
using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.Net;
using Holdem.Table;
using Holdem.UI;

namespace Client.Tests.Accounts;

/// <summary>Entering a room from the logged-in client against the dev server: the refusal dialog,
/// the waiting panel up to the table, and a VIP table re-entered at start-up with its own blinds.</summary>
[Collection(ClientStaticCollection.Name)]
public sealed class RoomEntryTests : IClassFixture<DevServerFixture>, IDisposable
{
    private readonly DevServerFixture _f;
    private readonly ClientRun _client;

    /// <summary>
    /// xUnit builds this class anew for each test case, so the client is fresh each time while the
    /// server fixture is shared.
    /// </summary>
    public RoomEntryTests(DevServerFixture f)
    {
        _f = f;
        _client = new ClientRun(f);
    }

    public void Dispose() => _client.Dispose();

    private void Until(Func<bool> condition, string what, double seconds = 20) => _client.Until(condition, what, seconds);

    private static string Text(string key) => LanguageMgr.Instance.GetText(key);
    private static ConfirmPanelView Confirm => ConfirmPanelControl.Instance.View;
    /// <summary>
    /// HasInstance is asked first, so that looking at the panel does not itself touch an instance
    /// that may not exist yet.
    /// </summary>
    private static bool Waiting => WaitingControl.HasInstance && WaitingControl.Instance.View.IsViewOpen;

    /// <summary>
    /// Goes through the entry object, as the running app does, instead of calling the managers.
    /// Full progress and the hall socket's login are separate conditions, and both must hold.
    /// </summary>
    private void LogIn()
    {
        ClientBootstrap.CreateEntryObject();
        Until(() => SceneLaunchControl.HasInstance && SceneLaunchControl.Instance.View.Progress >= 1f
            && WebSocketMgr.Instance.isHallSockectLogin, "logged in at 100%");
    }

    /// <summary>
    /// The button text follows canCharge alone, while opening the shop also depends on the code.
    /// With 822 and canCharge true the button reads Text50161, yet a click leaves the shop count at
    /// 0; with 821 it becomes 1.
    /// </summary>
    [Theory]
    [InlineData(821, true, true)]
    [InlineData(824, false, false)]
    [InlineData(822, true, false)]
    public void A_refused_entry_shows_its_dialog_with_the_shop_offer_for_money_refusals(int code, bool canCharge, bool opensShop)
    {
        LogIn();
        // A white value of 1 is enough by itself to make CanCharge true. It is set after the
        // login, so the login's own data cannot overwrite it.
        UserDataMgr.Instance.white = canCharge ? 1 : 0;
        int shop = 0;
        // Replaces the shop hook with a counter, so the click can be checked without a shop panel.
        TableNotices.OpenShopForMoney = () => shop++;
        _f.Server.Faults.Refuse("game/start", code, "No entry for you");
        NetHttpMgr.Instance.CS_START_GAME(NetHttpMgr.TexasGameId, 11);
        Until(() => Confirm.IsViewVisible(), "the refusal dialog");
        Assert.Equal(Text("Text1026").ToUpperInvariant(), Confirm.ui_Text_Title!.text);
        Assert.Equal("No entry for you", Confirm.ui_Detail!.text);
        Assert.Equal(Text(canCharge ? "Text50161" : "Text1002"), Confirm.ui_Text_Sure!.text);
        Assert.True(Confirm.ui_Btn_Cancel!.gameObject.activeSelf);
        Confirm.OnSureClick();
        Assert.Equal(opensShop ? 1 : 0, shop);
        Assert.False(Waiting);
    }

    [Fact]
    public void A_VIP_table_re_entered_at_start_keeps_its_blinds_and_the_waiting_panel_covers_the_way_there()
    {
        LogIn();
        var table = SceneTexasPokerControl.Instance;
        bool coveredAfterReply = false;
        // Sampled inside the reply's callback, because the panel is gone again by the time the
        // table is ready and a later look would miss it.
        NetHttpMgr.OnStartGame += _ => coveredAfterReply = Waiting || WaitingControl.Instance.View.IsViewOpen;
        table.Model.PokerRoomType = EnumPokerRoomType.VIP; // as the hall sets it when a VIP room is chosen
        NetHttpMgr.Instance.CS_START_GAME(NetHttpMgr.TexasGameId, 21);
        Until(() => table.Model.RoomSmallBlind > 0 && SceneTexasPoker.Instance.LoadCount > 0, "seated at the VIP table");
        Assert.True(coveredAfterReply, "the waiting panel shows from the reply on");
        Until(() => !Waiting, "the waiting panel gone once the table is there");
        Assert.Equal(0.10, table.Model.RoomSmallBlind, 6);
        // Kept across the restart, to tell that the second login gives the same account.
        long user = UserDataMgr.Instance.UserID;

        // The app starts again while the account still sits at that table: the login names it.
        if (WebSocketMgr.HasInstance) WebSocketMgr.Instance.Close();
        WebSocketGame.Instance.Close();
        // the old run's sockets end before the new run starts, as they would with the old process
        Until(() => WebSocketGame.Instance.webSocket == null && !WebSocketMgr.Instance.IsConnect, "the old sockets closed");
        // Runs frames a little longer after the sockets have closed, so that work still pending
        // from the closing ends before the restart.
        _client.Idle(0.3);
        _client.Restart();
        ClientBootstrap.CreateEntryObject();
        Until(() => UserDataMgr.HasInstance && UserDataMgr.Instance.UserID == user, "the login again");
        Assert.Equal(21, UserDataMgr.Instance.ws_info?.room_id);
        // Fetched again because the restart drops the singletons; the old reference would still
        // show the first run's blinds. The room type is not set by hand this time, so VIP has to
        // come from the re-entry itself.
        table = SceneTexasPokerControl.Instance;
        Until(() => table.Model.RoomSmallBlind > 0, "the re-entered table's configuration");
        Assert.Equal(EnumPokerRoomType.VIP, table.Model.PokerRoomType);
        Assert.Equal(0.10, table.Model.RoomSmallBlind, 6);
        Assert.Equal(0.20, table.Model.RoomBigBlind, 6);
    }
}
