/*
 * Takes phone accounts through registration, remembered login, refusal and password reset, using
 * the panels as a player would. ToLoginPanel forces the login panel with a refused token, and
 * ThroughCodeAndPassword then fills the code and password panels, which registration and reset
 * share. The SMS code comes from the fixture's list of sent messages, which the server fills.
 * Tests that need a second start call Quit in between, so that the device's records are written
 * and read back. Phone numbers are typed without the country's 55, while the server's side carries
 * it.
 */
using Client.Tests.Resources;
using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.Net;

namespace Client.Tests.Lobby;

/// <summary>Phone accounts through their panels: registration with the SMS code the server logged,
/// the remembered login on the next start, a refused remembered login, and a password reset.</summary>
[Collection(ClientStaticCollection.Name)]
public sealed class PhoneRoadTests : LobbyRoadBase, IClassFixture<LobbyServerFixture>
{
    public PhoneRoadTests(LobbyServerFixture f) : base(f) { }

    /// <summary>
    /// Nine digits: a 9 and a random eight-digit number. Being random, it keeps tests on the shared
    /// server from meeting each other's accounts.
    /// </summary>
    private static string NewPhone() => "9" + Random.Shared.Next(10_000_000, 99_999_999).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The code the server sent to the phone after the first <paramref name="sentBefore"/> messages of its log.</summary>
    private string CodeFor(string phone, int sentBefore)
    {
        // The server's log holds the number with the country code, the panel's input without it.
        string full = "55" + phone;
        string? code = null;
        // The lock is the one the server's SMS handler takes when it adds to the list. Skipping
        // the earlier messages matters when one phone gets two codes, as in the reset test, where
        // the registration code would otherwise be found first. Until a message arrives
        // LastOrDefault yields a tuple whose code is null, which keeps the wait going.
        Until(() => { lock (F.Sms) code = F.Sms.Skip(sentBefore).LastOrDefault(s => s.phone == full).code; return code != null; }, "the SMS code in the server's log");
        return code!;
    }

    /// <summary>On the login panel: phone login, registration or reset through the code and password panels.</summary>
    private void ThroughCodeAndPassword(string phone, string password)
    {
        var code = PhoneRegisterControl.Instance.View;
        Until(() => code.IsViewOpen && code.gameObject != null, "the phone and code panel");
        Type(code.ui_Input_Phone, phone);
        // Counted before the click, so the new message is sure to lie beyond this index however
        // fast the server sends it.
        int sent;
        lock (F.Sms) sent = F.Sms.Count;
        Click(code.ui_Btn_Send, "send code");
        Assert.True(code.ui_Btn_Send!.interactable, "the send button has no wait of its own (the server limits codes)");
        Type(code.ui_Input_Vertification, CodeFor(phone, sent));
        Click(code.ui_Btn_Next, "next");
        var pwd = PhoneConfirmPasswardControl.Instance.View;
        Until(() => pwd.IsViewOpen && pwd.gameObject != null, "the set-password panel");
        // The code panel must have closed by the time its successor is up, or two panels would lie
        // over each other.
        Assert.False(code.IsViewOpen);
        Type(pwd.ui_Input_Passward, password);
        Type(pwd.ui_Input_ConfirmPassward, password);
        Click(pwd.ui_Btn_Confirm, "confirm");
    }

    private void ToLoginPanel()
    {
        // A stored token the server never gave: refused, forgotten, and the login panel shows.
        PlayerPrefs.SetString(DataMgr.authorizationKey, "a-token-the-server-never-gave");
        // The token has to be in place before this call, since the start is what presents it to
        // the server.
        Start();
        Until(() => LoginShown, "the login panel");
        Assert.False(SceneLaunchControl.Instance.View.ui_Panel!.activeSelf, "the bar is hidden under the login panel");
        Assert.Equal("", DataMgr.Instance.Authorization);
    }

    [Fact]
    public void A_phone_registered_on_the_login_panel_logs_in_and_the_next_start_uses_the_remembered_login()
    {
        ToLoginPanel();
        Click(LoginPanel.ui_Btn_Login, "phone login");
        var login = PhoneLoginControl.Instance.View;
        Until(() => login.IsViewOpen && login.gameObject != null, "the phone login panel");
        // The country code stands in a label of its own, which is why only the remaining digits
        // are typed.
        Assert.Equal("+55", login.ui_Text_RegionNum!.text);
        Click(login.ui_Btn_Registration, "create account");
        var phone = NewPhone();
        ThroughCodeAndPassword(phone, "secret12");
        Until(() => HallShown, "the hall of the new phone account");
        // The account's phone includes the 55, while the device's record checked below keeps the
        // number as it was typed.
        Assert.Equal("55" + phone, UserDataMgr.Instance.phone);
        Assert.False(Hall.ui_Btn_Bind!.gameObject.activeSelf, "a phone account has nothing to bind");
        var record = DataMgr.Instance.playerInfo;
        Assert.True(record.isPhoneLogined);
        Assert.Equal(phone, record.phone);
        Assert.Equal("secret12", DataMgr.Instance.RememberedPassword);
        // Kept for the comparison after the second start, because Quit forgets the logged-in user.
        long id = UserDataMgr.Instance.UserID;
        Quit();
        // Read after Quit, which has written the preferences. The password can be recalled through
        // DataMgr, yet must not appear as plain text in the file.
        Assert.DoesNotContain("secret12", File.ReadAllText(PlayerPrefs.FilePath));

        // The next start logs in with the remembered phone, even with the stored token gone.
        PlayerPrefs.DeleteKey(DataMgr.authorizationKey);
        Start();
        Until(() => HallShown, "the hall by the remembered phone");
        Assert.Equal(id, UserDataMgr.Instance.UserID);
        // The equal id shows that it is the same account; the recorded request shows that the
        // phone login was used to reach it.
        Assert.Contains(Holdem.Sdk.SdkStandIns.Calls, c => c.Name == "login_req_phone_login");
    }

    [Fact]
    public void A_refused_remembered_phone_login_forgets_the_password_and_shows_the_login_panel_without_the_guest_button()
    {
        // A normal guest start comes first, so that the device has a record which the next lines
        // can turn into that of a phone player.
        Start();
        Until(() => HallShown, "the guest's hall");
        var record = DataMgr.Instance.playerInfo;
        record.isPhoneLogined = true;
        record.phone = NewPhone();
        DataMgr.Instance.RememberedPassword = "never-registered";
        // Quit saves the altered record. Without it the next start would not see the phone login
        // that the server is to refuse.
        Quit();

        Start();
        Until(() => LoginShown, "the login panel after the refused phone login");
        // The refused password is dropped, so a later start does not try it again.
        Assert.Null(DataMgr.Instance.RememberedPassword);
        Assert.False(LoginPanel.ui_Btn_Guest!.gameObject.activeSelf, "after a phone login the guest button is not offered");
        Until(() => ConfirmShown, "the server's refusal");
    }

    [Fact]
    public void A_forgotten_password_is_reset_by_SMS_code_and_the_new_one_logs_in()
    {
        // One number serves both halves of the test, since the reset must find the account
        // registered in the first.
        var phone = NewPhone();
        // An account with that phone, registered on another start.
        ToLoginPanel();
        Click(LoginPanel.ui_Btn_Login, "phone login");
        Until(() => PhoneLoginControl.Instance.View.IsViewOpen && PhoneLoginControl.Instance.View.gameObject != null, "the phone login panel");
        Click(PhoneLoginControl.Instance.View.ui_Btn_Registration, "create account");
        ThroughCodeAndPassword(phone, "first-pass");
        Until(() => HallShown, "the hall");
        // Compared at the end to show that the reset led back to this account and did not register
        // a new one.
        long id = UserDataMgr.Instance.UserID;
        // The player forgot the password: none is remembered on this device either.
        DataMgr.Instance.RememberedPassword = null;
        Quit();

        ToLoginPanel();
        Click(LoginPanel.ui_Btn_Login, "phone login");
        var login = PhoneLoginControl.Instance.View;
        Until(() => login.IsViewOpen && login.gameObject != null, "the phone login panel");
        Click(login.ui_Btn_Underline, "forgot password");
        Until(() => PhoneRegisterControl.Instance.View.IsViewOpen && PhoneRegisterControl.Instance.View.gameObject != null, "the reset panel");
        // Registration and reset open the same panel; its title, shown in capitals, tells which of
        // the two this is.
        Assert.Equal(T("Text50017").ToUpperInvariant(), PhoneRegisterControl.Instance.View.ui_Text_Title!.text);
        ThroughCodeAndPassword(phone, "second-pass");
        Until(() => HallShown, "the hall after the reset");
        Assert.Equal(id, UserDataMgr.Instance.UserID);
        // The new password replaces the cleared one on the device, so the next start could use it.
        Assert.Equal("second-pass", DataMgr.Instance.RememberedPassword);
    }

    [Fact]
    public void A_language_chosen_on_the_login_panel_re_texts_the_panel_and_the_screen_under_it_at_once()
    {
        ToLoginPanel();
        // This label object is held across the language change, so the later check proves that the
        // existing panel was given new text, not that a new panel was built.
        var guestLabel = LoginPanel.ui_Btn_Guest!.transform.Find("Text_Guest")!.gameObject.GetComponent<Text>()!;
        Assert.Equal("Play as guest", guestLabel.text);
        Click(LoginPanel.ui_Btn_Setting, "language");
        var chooser = ChooseLanguageControl.Instance.View;
        Until(() => chooser.IsViewOpen && chooser.gameObject != null, "the language chooser");
        Assert.Equal(2, chooser.languageBtns.Count);
        // The second of the two buttons is Portuguese. Closing and re-texting are asserted right
        // after the click, without a wait, because the change must take effect at once.
        Click(chooser.languageBtns[1], "Português");
        Assert.False(chooser.IsViewOpen);
        Assert.Equal("Jogar como convidado", guestLabel.text);
        Assert.Equal(T("Text50190"), SceneLaunchControl.Instance.View.ui_Text_AgeTips!.text);
        // The line above compares with the current language's text, whichever that is; this one
        // pins it to Portuguese.
        Assert.StartsWith("Este jogo", SceneLaunchControl.Instance.View.ui_Text_AgeTips!.text);
        Until(() => Toasts().Any(t => t.StartsWith("Idioma alterado", StringComparison.Ordinal)), "the toast in Portuguese", 5);
    }

    /// <summary>
    /// The first row has a five-digit phone and a password of seven characters, so the phone's
    /// toast appears. The second has a six-digit phone, which passes, and a password of five
    /// characters, so the password's toast appears.
    /// </summary>
    [Theory]
    [InlineData("12345", "secret1", "", "Text1027")]
    [InlineData("123456", "12345", "", "Text1028")]
    public void Bad_input_on_the_phone_login_panel_shows_its_toast_and_sends_nothing(string phone, string pwd, string _, string toast)
    {
        ToLoginPanel();
        Click(LoginPanel.ui_Btn_Login, "phone login");
        var login = PhoneLoginControl.Instance.View;
        Until(() => login.IsViewOpen && login.gameObject != null, "the phone login panel");
        Type(login.ui_Input_Phone, phone);
        Type(login.ui_Input_Passward, pwd);
        Click(login.ui_Btn_Login, "log in");
        Until(() => Toasts().Contains(T(toast)), "the toast " + toast, 5);
        // Gives a request time to show an effect: a refusal would open the dialog and a login
        // would close the panel.
        Idle(0.5);
        Assert.False(ConfirmShown);
        Assert.True(login.IsViewOpen);
    }
}
