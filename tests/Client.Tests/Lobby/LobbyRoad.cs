using Client.Tests.Accounts;
using Client.Tests.Resources;
using DevServer;
using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.Net;
using Holdem.UI;

namespace Client.Tests.Lobby;

/// <summary>One in-process dev server for the lobby's road tests, its tables run faster than play.
/// It keeps nothing unless <see cref="DevServerFixture.DataFile"/> names a database file.</summary>
public class LobbyServerFixture : DevServerFixture
{
    public readonly List<(string phone, string code)> Sms = new();

    protected override void Configure(DevServerOptions options)
    {
        base.Configure(options);
        // Play speed with quick bots: a lobby road that plays a hand to its end takes seconds.
        options.BotDelaySeconds = 0.2;
        options.BotDelaySpreadSeconds = 0.3;
    }

    protected override void Started(RunningDevServer server) => server.SmsSent += (p, c) => { lock (Sms) Sms.Add((p, c)); };
}

/// <summary>The lobby's server on a database file of its own, removed afterwards.</summary>
public class LobbyFileServerFixture : LobbyServerFixture
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "holdem-lobby-db-" + Guid.NewGuid().ToString("N"));
    protected override string? DataFile => Path.Combine(_folder, "devserver.db");

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

/// <summary>
/// The client from its entry object, headless over the packed assets, against the dev server: one
/// device (a preference folder and a device id) that can be started again. Clicks go through the
/// event system at the button's place on screen, so a panel that covers a button fails the test.
/// </summary>
public abstract class LobbyRoadBase : IDisposable
{
    protected readonly LobbyServerFixture F;
    private readonly ClientRun _client;
    protected HeadlessHost HostRef => _client.Host;

    protected LobbyRoadBase(LobbyServerFixture f)
    {
        F = f;
        _client = new ClientRun(f) { LogLinesShown = 80, State = DescribeScreen };
    }

    /// <summary>The app started (again) on this device.</summary>
    protected void Start() => _client.Start();

    /// <summary>The app quit (its records written) and everything of the run forgotten.</summary>
    protected void Quit()
    {
        if (DataMgr.HasInstance) DataMgr.Instance.SaveUserInfo(false);
        PlayerPrefs.Save();
        _client.Restart();
    }

    public void Dispose() => _client.Dispose();

    private static string DescribeScreen() =>
        $"toasts: {string.Join(" | ", Toasts().Where(t => t.Length > 0))}; dialog: {(ConfirmShown ? ConfirmPanelControl.Instance.View.ui_Detail?.text : "none")}; queue: {(CommandQueue.HasInstance ? CommandQueue.Instance.currCommand?.weight.ToString() + " / " + string.Join(",", CommandQueue.Instance.commandList.Select(c => c.weight)) : "")}";

    protected void Until(Func<bool> condition, string what, double seconds = 20) => _client.Until(condition, what, seconds);

    protected void Idle(double seconds) => _client.Idle(seconds);

    /// <summary>A new account's day is not signed: the hall opens with its sign-in popup, which this closes.</summary>
    protected void CloseTheSignInPopup()
    {
        var sign = SignControl.Instance.View;
        Until(() => sign.IsViewOpen && sign.gameObject != null && sign.gameObject.activeInHierarchy, "the sign-in popup");
        Click(sign.ui_Btn_Close, "close the sign-in");
    }

    protected bool Logged(string part) => _client.Logged(part);

    /// <summary>The client's last log lines, for a failure message.</summary>
    protected string LastLogLines(int count) => string.Join("\n", _client.Logs.TakeLast(count).Select(l => l.Text));

    /// <summary>A click at the middle of the object on screen, through the event system, once no
    /// request is in flight (its waiting cover would take the click, as it would a player's).</summary>
    protected void Click(Component? c, string what)
    {
        Until(() => !NetManager.HasInstance || NetManager.Instance.InFlight == 0, "the requests before " + what);
        HostRef.Step(2);
        Assert.True(c != null && c.gameObject.activeInHierarchy, what + " is not on screen");
        HostRef.Click(HeadlessHost.ScreenCenterOf(c!.gameObject));
        HostRef.Step(2);
    }

    /// <summary>A phone account that has played before, password "secret12": the phone as the
    /// login panel takes it (without the country's 55) and the account.</summary>
    private protected (string phone, DevServer.State.Account account) PlayedPhoneAccount()
    {
        var phone = "9" + Random.Shared.Next(10_000_000, 99_999_999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var account = F.Server.State.RegisterPhone("55" + phone, "BR", "device-of-b-" + phone, PhoneChecks.MD5Encrypt("secret12"))!.Value.account;
        account.LoggedInBefore = true;
        F.Server.State.Save(account);
        return (phone, account);
    }

    /// <summary>From the login panel: the phone login with the password of <see cref="PlayedPhoneAccount"/>.</summary>
    protected void LogInByPhone(string phone)
    {
        Click(LoginPanel.ui_Btn_Login, "phone login");
        var login = PhoneLoginControl.Instance.View;
        Until(() => login.IsViewOpen && login.gameObject != null, "the phone login panel");
        Type(login.ui_Input_Phone, phone);
        Type(login.ui_Input_Passward, "secret12");
        Click(login.ui_Btn_Login, "log in");
    }

    protected static void Type(InputField? field, string text)
    {
        Assert.NotNull(field);
        field!.text = text;
    }

    protected static SceneHallView Hall => SceneHallControl.Instance.View;
    protected static bool HallShown => SceneHallControl.HasInstance && Hall.IsViewOpen && Hall.gameObject != null && SceneMgr.Instance.CurrSceneEnum == EnumScene.HALL;
    protected static LoginView LoginPanel => LoginControl.Instance.View;
    protected static bool LoginShown => LoginControl.HasInstance && LoginPanel.IsViewOpen && LoginPanel.gameObject != null;
    protected static bool ConfirmShown => ConfirmPanelControl.HasInstance && ConfirmPanelControl.Instance.View.IsViewOpen && ConfirmPanelControl.Instance.View.gameObject != null;

    protected static List<string> Toasts()
    {
        if (!FloatTextControl.HasInstance) return new();
        var v = FloatTextControl.Instance.View;
        return v.strings.Concat(v.curShowList.Select(i => i.m_Text?.text ?? "")).Append(v.CurrentItem?.m_Text?.text ?? "").ToList();
    }

    protected static string T(string key) => LanguageMgr.Instance.GetText(key);

    /// <summary>The shown rows of the hall (active children of the room grid) and their label texts.</summary>
    protected static List<GameObject> HallRows()
    {
        var grid = Hall.ui_Grid_Game!;
        return Enumerable.Range(0, grid.childCount).Select(i => grid.GetChild(i).gameObject).Where(g => g.activeSelf).ToList();
    }

    protected static string RowName(GameObject row) => row.transform.Find("Img_GameItemInfo/Text_TypeName")!.gameObject.GetComponent<Text>()!.text;
}
