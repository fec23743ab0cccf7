/*
 * Launches the client from its entry object against a dev server that fails on request, and checks
 * that the player can still reach the hall. Most cases are rows of a table: a theory takes a row
 * by name, sets its fault, waits for the sign the player must see, mends the fault, presses OK
 * where the row says so and waits for HallReady. Separate tests cover the forced update, the 1005
 * dialog and two installations. The server is shared by the whole class while the client run is
 * made and disposed for each test, so server settings that outlast a test have to be undone.
 */
using System.Text.Json.Nodes;
using Client.Tests.Accounts;
using Client.Tests.Resources;
using DevServer;
using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.Net;
using Holdem.UI;

namespace Client.Tests.Lobby;

/// <summary>
/// The launch's failure roads, from the entry object against the dev server's fault hooks: each
/// fault shows the player a way on (a dialog, the reconnect cover) and, once the fault is gone,
/// ends on the hall-ready state (bar at 100%, hall socket logged in, hall configurations in).
/// </summary>
[Collection(ClientStaticCollection.Name)]
public sealed class LaunchFailureTests : IClassFixture<DevServerFixture>, IDisposable
{
    private readonly DevServerFixture _f;
    /// <summary>
    /// xUnit builds the class anew for each test, so each gets its own client run, while the
    /// fixture and its server stay the same.
    /// </summary>
    private readonly ClientRun _client;
    private HeadlessHost _host => _client.Host;

    public LaunchFailureTests(DevServerFixture f)
    {
        _f = f;
        _client = new ClientRun(f);
        ReconnectWaitingControl.NoticeAfterSeconds = 600; // the cover alone is the way on here
    }

    public void Dispose() => _client.Dispose();

    /// <summary>
    /// Looked up at each use instead of being kept in a field, since Reinstall gives the client
    /// fresh statics in the middle of a test.
    /// </summary>
    private static SceneLaunchView View => SceneLaunchControl.Instance.View;
    private static ConfirmPanelView Dialog => ConfirmPanelControl.Instance.View;
    private static bool DialogShown => ConfirmPanelControl.HasInstance && Dialog.IsViewOpen && Dialog.gameObject != null;
    /// <summary>
    /// Falls back to an empty string when the label is missing, so a polled comparison is simply
    /// false instead of throwing.
    /// </summary>
    private static string DialogText => Dialog.ui_Detail?.text ?? "";
    private static bool LoginShown => LoginControl.HasInstance && LoginControl.Instance.View.IsViewOpen && LoginControl.Instance.View.gameObject != null;

    /// <summary>Where a road ends on the login panel, the player goes on as a guest.</summary>
    private void UntilHallReadyPressingGuest(string what)
    {
        // Waits for whichever end comes first. The guest button is pressed only if the hall was
        // not reached, and then a second wait of up to 30 seconds begins.
        Until(() => HallReady || LoginShown, what, 30);
        if (!HallReady)
        {
            LoginControl.Instance.View.On_Btn_Guest();
            Until(() => HallReady, what + " (after the guest button)", 30);
        }
    }
    private static bool CoverShown => ReconnectWaitingControl.HasInstance && ReconnectWaitingControl.Instance.View.IsViewOpen;

    /// <summary>
    /// A full bar alone is not enough: the hall socket must be logged in, the configurations
    /// fetched and the reconnect cover gone. The HasInstance tests stand before the Instance reads
    /// they guard, so this can be polled from the first frame.
    /// </summary>
    private static bool HallReady =>
        SceneLaunchControl.HasInstance && View.Progress >= 1f && WebSocketMgr.HasInstance && WebSocketMgr.Instance.isHallSockectLogin
        && NetHttpMgr.Instance.IsHallCfgAllGet() && !CoverShown;

    private void Until(Func<bool> condition, string what, double seconds = 20) => _client.Until(condition, what, seconds);

    private static string Text(string key) => LanguageMgr.Instance.GetText(key);

    /// <summary>One road: the fault set before the start (or once the launch reached its mark),
    /// the way on the player must see, and how the fault goes away.</summary>
    public sealed record Road(string Name, Action<RunningDevServer> Before, Func<RunningDevServer, bool>? InjectWhen,
        Action<RunningDevServer>? Inject, Func<bool> WayOn, Action<RunningDevServer> Mend, bool PressOk)
    {
        /// <summary>
        /// Replaces the text a record generates, which would list all the delegates, with the short
        /// name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Well-formed JSON with an object under "upgrade" and a number under "url", so the reply
    /// arrives but cannot be read; the row using it expects the bad-reply text, not the transport
    /// one.
    /// </summary>
    private static readonly JsonObject WrongKinds = new() { ["upgrade"] = new JsonObject { ["soon"] = 1 }, ["url"] = 7 };

    /// <summary>
    /// Only names go to xUnit, since delegates cannot be serialized as test data; the theory looks
    /// the row up again. As a property it is evaluated after RoadTable has been filled, although
    /// that is declared below.
    /// </summary>
    public static TheoryData<string> Roads => new(RoadTable.Keys);

    /// <summary>
    /// Rows with a null Inject set their fault before the launch; the others wait for a mark first.
    /// A way on of "() =&gt; true" means that nothing particular must be seen, only the recovery.
    /// In the first row the server is unreachable, the transport dialog shows with the bar no
    /// further than FirstStep, the server comes back and OK is pressed. Names must be unique, or
    /// ToDictionary throws while the class initialises.
    /// </summary>
    private static readonly Dictionary<string, Road> RoadTable = new Road[]
    {
        new("server down at start, then up", s => s.Faults.Unreachable = true, null, null,
            () => DialogShown && DialogText == Text(NetManager.TransportTextKey) && View.Progress <= SceneLaunchView.FirstStep + 1e-3,
            s => s.Faults.Unreachable = false, PressOk: true),
        new("version gate refused", s => s.Faults.Refuse("common/upgrade", 1000, "Server busy"), null, null,
            () => DialogShown && DialogText == "Server busy",
            s => s.Faults.Clear("common/upgrade"), PressOk: true),
        new("version gate answer of the wrong kinds", s => s.Faults.ReplaceData("common/upgrade", WrongKinds), null, null,
            () => DialogShown && DialogText == Text(NetManager.BadReplyTextKey),
            s => s.Faults.Clear("common/upgrade"), PressOk: true),
        new("login reply of the wrong kinds", s => s.Faults.ReplaceData("user/guest",
                new JsonObject { ["user_id"] = new JsonArray(1), ["authorization"] = new JsonObject() }), null, null,
            () => DialogShown && DialogText == Text(NetManager.BadReplyTextKey),
            s => s.Faults.Clear("user/guest"), PressOk: true),
        new("guest registration refused", s => s.Faults.Refuse("user/guest", 1000, "Server busy"), null, null,
            () => LoginShown && !View.ui_Panel!.activeSelf,
            s => s.Faults.Clear("user/guest"), PressOk: false),
        new("server down once the gate answered", _ => { }, _ => ForceUpdateMgr.Instance.upgradeInfo != null, s => s.Faults.Unreachable = true,
            () => DialogShown && DialogText == Text(NetManager.TransportTextKey),
            s => s.Faults.Unreachable = false, PressOk: true),
        new("stored token refused", _ => PlayerPrefs.SetString(DataMgr.authorizationKey, "a-token-the-server-never-gave"), null, null,
            () => true, _ => { }, PressOk: false),
        new("hall socket dropped before its first answer", s => s.Faults.DropHallLogins(1), null, null,
            () => true, _ => { }, PressOk: false),
        new("hall socket dropped after its first answer", _ => { }, _ => View.HallStepReached,
            s => s.Faults.DropHallSocket(UserDataMgr.Instance.UserID),
            () => true, _ => { }, PressOk: false),
        new("hall token refused", _ => { }, _ => View.HallStepReached, s =>
            {
                // The token is revoked before the socket is dropped; in the other order the client
                // could reconnect with a token that still works.
                s.RevokeHallToken(UserDataMgr.Instance.UserID);
                s.Faults.DropHallSocket(UserDataMgr.Instance.UserID);
            },
            () => CoverShown, _ => { }, PressOk: false),
        new("server restarted with its logins lost", _ => { }, _ => View.HallStepReached, s => s.ForgetLogins(),
            () => CoverShown, _ => { }, PressOk: false),
        new("hall that never answers", s => s.Faults.SilentHallLogins = true, null, null,
            () => CoverShown && View.Progress < SceneLaunchView.HallSocketStep,
            s => s.Faults.SilentHallLogins = false, PressOk: false),
    }.ToDictionary(r => r.Name);

    [Theory]
    [MemberData(nameof(Roads))]
    public void Every_launch_failure_shows_a_way_on_and_ends_in_the_hall_ready_state(string name)
    {
        var road = RoadTable[name];
        var server = _f.Server;
        // Set before the client starts, to keep the road with a silent hall short: its cover has
        // to show within the 20 seconds of the default wait.
        WebSocketMgr.LoginAnswerSeconds = 1.5f;
        // Runs before the entry object exists, so that the fault or the stored token is already
        // there for the first request.
        road.Before(server);
        ClientBootstrap.CreateEntryObject();
        if (road.Inject != null)
        {
            // The "!" relies on a rule of the table: a row that has an Inject also has an
            // InjectWhen.
            Until(() => road.InjectWhen!(server), "the mark to inject the fault at");
            road.Inject(server);
        }
        Until(road.WayOn, "the way on for " + name);
        // Taken before the mend. It is 0 when the fault struck before any login, and then there is
        // no account to compare at the end.
        long firstUser = UserDataMgr.Instance.UserID;
        // Mended before OK is pressed, because OK makes the launch try again and would run into
        // the same fault.
        road.Mend(server);
        if (road.PressOk)
        {
            Assert.False(HallReady);
            Dialog.OnSureClick();
        }
        UntilHallReadyPressingGuest("the hall-ready state after " + name);
        Assert.False(DialogShown, "no dialog left over");
        // A player who was already logged in must come back as the same account, not as a new
        // guest.
        if (firstUser != 0) Assert.Equal(firstUser, UserDataMgr.Instance.UserID);
    }

    [Theory]
    [InlineData("https://update.example/holdem?v=2", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void The_update_button_opens_the_gates_address_then_quits_and_a_refused_address_is_told(string url, bool opens)
    {
        var opened = new List<string>();
        // Records the address instead of opening a browser, so the test can tell an opened address
        // from a refused one.
        Platform.UrlLauncher = opened.Add;
        _f.Server.Upgrade.Type = ForceUpdateMgr.ForcedUpgrade;
        _f.Server.Upgrade.Url = url;
        try
        {
            ClientBootstrap.CreateEntryObject();
            Until(() => DialogShown, "the update dialog");
            Dialog.OnSureClick();
            if (opens)
            {
                // For an accepted address a single press does both: it opens the address once and
                // requests the quit.
                Assert.Equal(new[] { url }, opened);
                Assert.True(_host.QuitRequested);
                return;
            }
            Until(() => DialogShown, "the dialog that says the address was refused");
            Assert.Empty(opened);
            Assert.Contains(url, DialogText);
            // The translated text has a placeholder, so only the part before the first brace is
            // compared: "A {0} B" would be checked as "A ".
            Assert.StartsWith(Text(ForceUpdateMgr.OpenFailedTextKey).Split('{')[0], DialogText);
            Assert.False(_host.QuitRequested, "the player reads it first");
            // A refused address takes two presses: the first led to this message, and only the
            // second requests the quit.
            Dialog.OnSureClick();
            Assert.True(_host.QuitRequested, "a forced update still ends the run");
            Assert.Contains(_client.Logs, l => l.Text.Contains("could not be opened"));
        }
        finally
        {
            // The server outlives this test; with the upgrade type left set, the next launch in
            // the class would stop at the update dialog.
            _f.Server.Upgrade.Type = 0;
            _f.Server.Upgrade.Url = "";
        }
    }

    [Fact]
    public void The_1005_dialogs_OK_opens_the_settings_folder_and_logs_in_again()
    {
        var folders = new List<string>();
        Platform.FolderLauncher = folders.Add;
        int logins = 0;
        ClientBootstrap.CreateEntryObject();
        NetHttpMgr.OnLoginSuccess += () => logins++;
        Until(() => HallReady, "the first hall-ready state");
        int before = logins;
        // The error is handed to the client directly, without a server call. Its message is empty,
        // so the text checked below has to come from the client's own translations.
        NetManager.TryOpenErrorConfirmPanel(new JsonObject { ["code"] = HttpErrorCode.E_Not_Auth, ["message"] = "" });
        Until(() => DialogShown, "the 1005 dialog");
        Assert.Equal(Text(NetManager.NotAuthTextKey), DialogText);
        Dialog.OnSureClick();
        Assert.Equal(new[] { PlayerPrefs.Folder }, folders);
        Assert.Contains(Holdem.Sdk.SdkStandIns.Calls, c => c.Service == "device" && c.Call == "settings");
        // HallReady may still be true from the first launch, so the login count must also have
        // risen above the value noted before the dialog.
        Until(() => logins > before && HallReady, "a new login after the OK");
    }

    [Fact]
    public void Two_fresh_config_folders_log_in_as_two_guests()
    {
        var ids = new List<long>();
        // The first pass uses the client run prepared by the constructor; only the second
        // reinstalls, which drops the stored login and device id along with the old folder.
        for (int install = 0; install < 2; install++)
        {
            // a second installation: a fresh process as far as the client's statics go, a fresh folder
            if (ids.Count > 0) _client.Reinstall();
            ClientBootstrap.CreateEntryObject();
            Until(() => HallReady, "the hall-ready state of installation " + (ids.Count + 1));
            ids.Add(UserDataMgr.Instance.UserID);
            Assert.True(Guid.TryParse(PlayerPrefs.GetString(DeviceInfo.DeviceIdKey), out _), "the device id is kept");
            // UDID is built on the stored device id, so a fresh folder gives a different identity,
            // and with it the second guest account expected below.
            Assert.StartsWith(PlayerPrefs.GetString(DeviceInfo.DeviceIdKey), Statics.UDID);
        }
        Assert.NotEqual(ids[0], ids[1]);
    }
}
