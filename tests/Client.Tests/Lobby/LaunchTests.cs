/*
 * Starts the client from its entry object for each test and follows the launch sequence through
 * its bar, dialogs and login state. A test sets its condition first, such as an upgrade type, lost
 * reachability or a broken layout builder, because Start sets the sequence going at once. After
 * that it waits with Until for a state to appear and asserts what must hold at that moment. The
 * static properties look the singletons up again on each read, so they follow the running client.
 * The server fixture is shared by the tests of the class, while each test gets a ClientRun of its
 * own and disposes it.
 */
using Client.Tests.Accounts;
using Client.Tests.Resources;
using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.Net;
using Holdem.UI;

namespace Client.Tests.Lobby;

/// <summary>
/// The loading screen from the entry object, headless over the packed assets, against the dev
/// server in this process: the bar, the version gate, the no-network dialog and the login.
/// </summary>
[Collection(ClientStaticCollection.Name)]
public sealed class LaunchTests : IClassFixture<DevServerFixture>, IDisposable
{
    private readonly DevServerFixture _f;
    private readonly ClientRun _client;
    private HeadlessHost _host => _client.Host;

    public LaunchTests(DevServerFixture f)
    {
        _f = f;
        _client = new ClientRun(f);
    }

    public void Dispose() => _client.Dispose();

    private static SceneLaunchView View => SceneLaunchControl.Instance.View;
    private static ConfirmPanelView Dialog => ConfirmPanelControl.Instance.View;
    /// <summary>
    /// HasInstance comes first so that the view is read only once the control exists. A view that
    /// is open but has no game object yet does not count as shown.
    /// </summary>
    private static bool DialogShown => ConfirmPanelControl.HasInstance && Dialog.IsViewOpen && Dialog.gameObject != null;
    /// <summary>
    /// A user id of 0 counts as not logged in.
    /// </summary>
    private static bool LoggedIn => UserDataMgr.HasInstance && UserDataMgr.Instance.UserID != 0;
    private static string PercentShown => View.ui_Text_Progress?.text ?? "";

    private void Until(Func<bool> condition, string what, double seconds = 20) => _client.Until(condition, what, seconds);

    /// <summary>Frames for about that many real seconds.</summary>
    private void Idle(double seconds) => _client.Idle(seconds);

    private static void Start() => ClientBootstrap.CreateEntryObject();

    [Fact]
    public void A_dropped_hall_socket_shows_the_reconnect_cover_until_the_hall_login_answers_again()
    {
        Start();
        Until(() => SceneLaunchControl.HasInstance && View.Progress >= 1f && WebSocketMgr.HasInstance && WebSocketMgr.Instance.isHallSockectLogin, "100%");
        var cover = ReconnectWaitingControl.Instance.View;
        // Taken before the drop: the login flag may still be true from the old connection, so only
        // a higher count together with the flag proves a new login.
        int before = WebSocketMgr.Instance.ConnectCount;
        _f.Server.Faults.DropHallSocket(UserDataMgr.Instance.UserID);
        Until(() => cover.IsViewOpen, "the reconnect cover");
        Until(() => WebSocketMgr.Instance.ConnectCount > before && WebSocketMgr.Instance.isHallSockectLogin && !cover.IsViewOpen,
            "the hall login again, the cover gone");
    }

    [Fact]
    public void A_launch_screen_that_cannot_load_still_logs_in()
    {
        // The real builder is kept so that other templates still build; only names containing the
        // launch screen's resource name throw.
        var build = ObjPoolMgr.TemplateBuilder;
        ObjPoolMgr.TemplateBuilder = (yaml, name) =>
            name.Contains(SceneLaunchControl.ResName) ? throw new InvalidDataException("damaged layout") : build(yaml, name);
        Start();
        Until(() => LoggedIn && WebSocketMgr.HasInstance && WebSocketMgr.Instance.isHallSockectLogin, "the login without the launch screen");
        // The login alone would also pass if the layout had loaded after all; this log line shows
        // that the fallback route was taken.
        Assert.Contains(_client.Logs, l => l.Text.Contains("logging in without it"));
    }

    [Fact]
    public void From_the_entry_object_the_bar_runs_to_100_with_the_hall_socket_logged_in_then_the_hall_opens()
    {
        Start();
        Until(() => SceneLaunchControl.HasInstance && View.IsViewOpen && View.gameObject != null, "the launch view");
        Assert.False(main.Instance!.startImg!.activeSelf);
        Assert.Equal(LanguageMgr.Instance.GetText("Text50190"), View.ui_Text_AgeTips!.text);
        // The equality above would also hold if the lookup handed back the key itself, so the key
        // is ruled out here.
        Assert.NotEqual("Text50190", View.ui_Text_AgeTips.text);

        Until(() => View.Progress >= 1f, "100%");
        // Nothing is waited for from here to the hall configuration check: a full bar must mean
        // that the login, the hall socket and the configuration are already done.
        Assert.Equal("100%", PercentShown);
        Assert.True(LoggedIn);
        Assert.True(WebSocketMgr.Instance.isHallSockectLogin);
        Assert.True(NetHttpMgr.Instance.IsHallCfgAllGet());
        // At 100% the launch screen gives way to the hall.
        Until(() => SceneMgr.Instance.CurrSceneEnum == EnumScene.HALL && SceneHallControl.Instance.View.IsViewOpen, "the hall");
        Assert.False(View.IsViewOpen);
        Assert.False(DialogShown);

        // A reconnect's hall login answer only shows the reconnect toast; the screen stays.
        var reconnected = LanguageMgr.Instance.GetText("Text1046");
        int before = WebSocketMgr.Instance.ConnectCount;
        WebSocketMgr.Instance.Reconnect();
        Until(() => WebSocketMgr.Instance.ConnectCount > before && WebSocketMgr.Instance.isHallSockectLogin
            && FloatTextControl.HasInstance && Toasts().Contains(reconnected), "the reconnect toast");
        // The reconnect flag has to be cleared once the login is answered, and the scene must
        // still be the hall.
        Assert.False(WebSocketMgr.Instance.isReconnect);
        Assert.Equal(EnumScene.HALL, SceneMgr.Instance.CurrSceneEnum);
    }

    /// <summary>
    /// Gathers toast texts from the view's strings, its shown items and its current item, so a
    /// toast is found whichever of them holds it. A missing text becomes an empty entry instead of
    /// throwing.
    /// </summary>
    private static List<string> Toasts()
    {
        var v = FloatTextControl.Instance.View;
        return v.strings.Concat(v.curShowList.Select(i => i.m_Text?.text ?? "")).Append(v.CurrentItem?.m_Text?.text ?? "").ToList();
    }

    [Fact]
    public void A_forced_update_shows_a_one_button_dialog_and_nothing_logs_in()
    {
        _f.Server.Upgrade.Type = ForceUpdateMgr.ForcedUpgrade;
        Start();
        Until(() => DialogShown, "the update dialog");
        Assert.False(Dialog.ui_Btn_Cancel!.gameObject.activeSelf);
        Assert.True(Dialog.ui_Btn_Sure!.gameObject.activeSelf);
        // Gives a login that should not happen time to show itself; checked at once, the next line
        // would prove little. The bar must still stand at 35% afterwards.
        Idle(1.5);
        Assert.False(LoggedIn);
        Assert.Equal("35%", PercentShown);
    }

    [Fact]
    public void An_optional_update_cancelled_goes_on_to_the_login()
    {
        _f.Server.Upgrade.Type = ForceUpdateMgr.OptionalUpgrade;
        Start();
        Until(() => DialogShown, "the update dialog");
        Assert.True(Dialog.ui_Btn_Cancel!.gameObject.activeSelf);
        // While the dialog is open the sequence is held: nobody is logged in and the bar rests at
        // 35% until the player answers.
        Assert.False(LoggedIn);
        Assert.Equal("35%", PercentShown);

        Dialog.OnCancelClick();
        Until(() => WebSocketMgr.HasInstance && WebSocketMgr.Instance.isHallSockectLogin, "the login after cancel");
        Assert.True(LoggedIn);
        // Compared with >= because the bar may already have run past this step when the condition
        // is next checked.
        Until(() => View.Progress >= SceneLaunchView.HallSocketStep, "80% once the hall socket answered");
    }

    [Fact]
    public void Without_network_the_dialog_comes_back_until_the_network_returns()
    {
        Application.internetReachability = NetworkReachability.NotReachable;
        Start();
        Until(() => DialogShown, "the no-network dialog");
        Assert.Equal(LanguageMgr.Instance.GetText("Text1042"), Dialog.ui_Detail!.text);
        Assert.True(Dialog.data!.onlySure);
        Idle(1.0);
        // The version step is not reached without a network, so the bar has not left zero, unlike
        // the update dialogs, which stand at 35%.
        Assert.Equal(0f, View.Progress);

        // OK with the network still away: the same dialog again half a second later.
        Dialog.OnSureClick();
        // The dialog must be gone right after OK; otherwise the wait below would be met by the old
        // dialog and not by a new one.
        Assert.False(DialogShown);
        Until(() => DialogShown, "the dialog again", 5);
        Assert.Equal(0f, View.Progress);

        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Dialog.OnSureClick();
        // Either sign will do: the label may read 35%, or the fill may have moved beyond the first
        // step between two checks.
        Until(() => PercentShown == "35%" || View.Progress > SceneLaunchView.FirstStep, "35% once the network is back", 5);
        Assert.False(DialogShown);
    }

    /// <summary>
    /// Rounding up turns 0.351 (35.1%) into 36% and 0.999 (99.9%) into 100%, so the label can read
    /// 100% before the bar is full. As a float 0.6 lies slightly above its decimal value, and that
    /// excess must not push the label to 61%.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.35f, "35%")]
    [InlineData(0.351f, "36%")]
    [InlineData(0.6f, "60%")]
    [InlineData(0.999f, "100%")]
    [InlineData(1f, "100%")]
    public void The_percent_is_the_fill_rounded_up(float fill, string shown) =>
        Assert.Equal(shown, SceneLaunchView.PercentText(fill));
}
