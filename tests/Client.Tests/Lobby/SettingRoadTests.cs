/*
 * Drives the settings panel of a running client against a test server: clicks go through real
 * buttons, and the checks read the views, the singletons behind them and the server's own record.
 * Each test starts the client, waits with Until for a screen, then acts; the waits matter because
 * panels, popups and sockets change some frames after the call that causes them. The tests share
 * static client state, so they belong to one collection and take Start, Quit, Click and the waits
 * from the base class. The logout test also prepares a second account on the server before the
 * first one starts.
 */
using Client.Tests.Resources;
using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.Net;
using Holdem.UI;

namespace Client.Tests.Lobby;

/// <summary>The settings panel from the hall: its switches and the language kept across starts, and
/// the logout, after which another account logs in with nothing of the first left.</summary>
[Collection(ClientStaticCollection.Name)]
public sealed class SettingRoadTests : LobbyRoadBase, IClassFixture<LobbyServerFixture>
{
    public SettingRoadTests(LobbyServerFixture f) : base(f) { }

    /// <summary>
    /// Read afresh on every use, so after a restart or a reopening the tests look at the view the
    /// control holds then and not at a stale one.
    /// </summary>
    private static SettingView Settings => SettingControl.Instance.View;
    /// <summary>
    /// HasInstance comes first, so the view is not asked for while there is no control. The open
    /// flag and a live game object are both required, since the tests read the panel's widgets
    /// straight afterwards.
    /// </summary>
    private static bool SettingsShown => SettingControl.HasInstance && Settings.IsViewOpen && Settings.gameObject != null;

    /// <summary>
    /// Only for starts where a welcome reward is due: CloseWelcomeReward waits for that popup and
    /// fails if it never comes.
    /// </summary>
    private void ToHallWithoutPopups()
    {
        Start();
        Until(() => HallShown, "the hall");
        CloseWelcomeReward();
    }

    /// <summary>A guest's unclaimed welcome reward comes first at every start; it is closed so the
    /// hall's buttons are free (waiting for an empty queue alone may look before it is queued).</summary>
    private void CloseWelcomeReward()
    {
        var reward = LoginAwardControl.Instance.View;
        Until(() => reward.IsViewOpen && reward.gameObject != null, "the welcome reward");
        // The popup is destroyed directly instead of clicked away; the wait after it lets the
        // command queue finish the entry that showed it.
        reward.MyDestroy();
        Until(() => CommandQueue.Instance.currCommand == null, "no popup running");
    }

    private void OpenSettings()
    {
        Click(Hall.ui_Btn_Setting, "the hall's settings button");
        Until(() => SettingsShown, "the settings panel");
    }

    private static string Label(Component? c) => c!.transform.Find("Text")!.gameObject.GetComponent<Text>()!.text;

    [Fact]
    public void The_switches_and_the_language_are_kept_across_starts_and_a_new_language_re_texts_the_open_panels()
    {
        ToHallWithoutPopups();
        OpenSettings();
        Assert.False(Settings.ui_Btn_PhoneLogin!.gameObject.activeSelf);
        Assert.True(Settings.ui_Btn_Regist!.gameObject.activeSelf, "a guest is offered the phone registration");
        // Both switches stand on at the first start, which is the baseline for the clicks that
        // follow.
        Assert.True(Settings.soundSwitch!.currIsOn);
        Assert.True(Settings.vibrationSwitch!.currIsOn);

        // Sound effects off, music off: each takes effect at once and the switch shows it.
        Click(Settings.ui_Btn_SwitchSound, "the sound switch");
        Assert.True(SoundMgr.Instance.Mute);
        Assert.False(Settings.soundSwitch!.currIsOn);
        Assert.True(Settings.soundSwitch.ui_Tog_BgOff!.activeSelf && Settings.soundSwitch.ui_Text_On!.activeSelf);
        Assert.False(Settings.soundSwitch.ui_Tog_BgOn!.activeSelf);
        // The button and switch named for vibration control the background music: MuteBg turns
        // true while NoVibrate stays false.
        Click(Settings.ui_Btn_SwitchVibration, "the music switch");
        Assert.True(SoundMgr.Instance.MuteBg);
        Assert.False(DataMgr.Instance.NoVibrate, "vibration has no switch here");
        // The second click leaves sound on and music off. The two differ on purpose for the
        // restart check, where a mix-up of the two stored values would show.
        Click(Settings.ui_Btn_SwitchSound, "the sound switch again");
        Assert.False(SoundMgr.Instance.Mute);

        // The current language does nothing; the other one re-texts this panel, the profile and the hall
        // under it, and says so in a dialog.
        var profile = PlayerInfoControl.Instance.View;
        // The settings are closed and shown again after the profile so that they lie above it; the
        // language change must then reach a panel that is open but covered.
        SettingControl.Instance.CloseView();
        PlayerInfoControl.Instance.ShowView(null);
        Until(() => profile.IsViewOpen && profile.gameObject != null, "the profile");
        SettingControl.Instance.ShowView(null);
        Until(() => SettingsShown && profile.IsViewOpen && profile.gameObject != null, "the settings over the profile");
        Assert.Equal("Best hand", profile.ui_Text_MaxCard!.text);
        var english = Settings.languageBtns.Single(b => b.lanType == LanguageType.English);
        Click(english.gameObject!.GetComponent<Button>(), "English, the current language");
        // Choosing the language already in use must raise no dialog, so the dialog awaited below
        // can only come from the Portuguese button.
        Assert.False(ConfirmShown);
        string? tagGroup = null;
        // Tag info and hook must be in place before the Portuguese button is clicked. The hook
        // keeps the language_group of the last tags sent, expected to be "pt".
        NetManager.Instance.tagInfo = new System.Text.Json.Nodes.JsonObject { ["country"] = "BR" };
        NetManager.SendPushTagsHook = tags => tagGroup = tags["language_group"];
        var portuguese = Settings.languageBtns.Single(b => b.lanType == LanguageType.Portuguese);
        Click(portuguese.gameObject!.GetComponent<Button>(), "Português");
        Assert.Equal(LanguageType.Portuguese, LanguageMgr.Instance.CurrLanguage);
        Until(() => ConfirmShown, "the language dialog");
        Assert.Equal(FuncExtend.StringN("Text1032", "Português"), ConfirmPanelControl.Instance.View.ui_Detail!.text);
        Assert.Equal("Sair da conta", Label(Settings.ui_Btn_LogOut));
        Assert.Equal("Melhor mão", profile.ui_Text_MaxCard!.text);
        Assert.Equal("Mudar nome", Label(profile.ui_Btn_ChangeName));
        Assert.Equal(T("Text10003"), Hall.ui_Text_Turntable!.text);
        // The selection mark must move as a pair: the new language shows its selected group, and
        // the old one goes back to its normal group.
        Assert.True(Settings.currSelectLanguage!.lanType == LanguageType.Portuguese && Settings.currSelectLanguage.ui_Group_Select!.activeSelf);
        Assert.True(Settings.languageBtns.Single(b => b.lanType == LanguageType.English).ui_Group_Normal!.activeSelf);
        Assert.Equal("pt", tagGroup);
        Click(ConfirmPanelControl.Instance.View.ui_Btn_Sure, "OK");

        // A restart reads every choice back.
        Quit();
        Start();
        Until(() => HallShown, "the hall after the restart");
        Assert.Equal(LanguageType.Portuguese, LanguageMgr.Instance.CurrLanguage);
        Assert.Equal(T("Text10003"), Hall.ui_Text_Turntable!.text);
        CloseWelcomeReward();
        OpenSettings();
        Assert.True(Settings.soundSwitch!.currIsOn);
        // This is the music switch, still off from before the restart, while the sound switch came
        // back on.
        Assert.False(Settings.vibrationSwitch!.currIsOn);
        Assert.False(SoundMgr.Instance.Mute);
        Assert.True(SoundMgr.Instance.MuteBg);
    }

    [Fact]
    public void The_support_mail_names_the_player_and_its_address_is_copied_where_no_mail_program_answers()
    {
        ToHallWithoutPopups();
        OpenSettings();
        // The launcher is replaced before the first click, so addresses are collected in click
        // order and no program is opened.
        var opened = new List<string>();
        Platform.UrlLauncher = u => opened.Add(u);
        Click(Settings.ui_Btn_Support, "support");
        var mail = Assert.Single(opened);
        Assert.StartsWith("mailto:" + Statics.ContactEmail + "?subject=", mail);
        // Escaping works character by character, so the escaped piece is found inside the escaped
        // whole; "Id: " becomes "Id%3A%20" and the line break "%0A". The piece ends at
        // "DeviceModel: " because the model depends on the machine.
        Assert.Contains(Uri.EscapeDataString("Id: " + UserDataMgr.Instance.UserID + "\nAppVersion: " + Statics.AppVersion + "\nDeviceModel: "), mail);
        Click(Settings.ui_Btn_Privacy, "privacy");
        Click(Settings.ui_Btn_Terms, "terms");
        // Skip(1) passes over the mail; the privacy page was clicked before the terms, and the
        // order is checked too.
        Assert.Equal([Statics.PpUrl, Statics.EutcUrl], opened.Skip(1));
        Assert.DoesNotContain(Toasts(), t => t.Contains(Statics.ContactEmail));

        // A launcher that throws stands for a machine with no mail program. The click must survive
        // the exception and fall back to copying the address.
        Platform.UrlLauncher = _ => throw new InvalidOperationException("no program for mailto");
        Click(Settings.ui_Btn_Support, "support, with no mail program");
        Until(() => Toasts().Any(t => t.Contains(Statics.ContactEmail)), "the toast that the address was copied");
        Assert.Contains(Holdem.Sdk.SdkStandIns.Calls, c => c.Service == "device" && c.Call == "copy");
        Assert.Equal(Statics.ContactEmail, Input.Clipboard.GetText());
    }

    [Fact]
    public void A_logout_mid_popup_and_mid_request_stops_the_launch_at_the_login_panel_and_the_next_account_starts_clean()
    {
        // Account B: a phone account that has played before, with balances of its own.
        var (phone, b) = PlayedPhoneAccount();
        // These figures are looked for again after B's login: 12.5 as TotalMoney and 777,000 as
        // chips.
        F.Server.SetBalance(b.UserId, 12.5, 0, 777_000);

        // Account A: a new guest whose welcome reward is up, with a wheel request under way.
        Start();
        Until(() => HallShown, "the hall of A");
        long a = UserDataMgr.Instance.UserID;
        string tokenA = DataMgr.Instance.Authorization;
        var reward = LoginAwardControl.Instance.View;
        Until(() => reward.IsViewOpen && reward.gameObject != null, "A's welcome reward");
        // The delay must be set before the request is sent. It holds the reply for 1.5 seconds, so
        // the request is still open when the logout comes.
        F.Server.Faults.Delay("turn/config", TimeSpan.FromSeconds(1.5));
        TurntableControl.Instance.turntableMsg = null;
        TurntableControl.Instance.Req_Config(true, null);
        // Proves that the request is really under way; without it the later checks on a late reply
        // could pass for nothing.
        Assert.Equal(1, NetManager.Instance.InFlight);
        SettingControl.Instance.ShowView(null);
        Until(() => SettingsShown, "the settings over the popup");
        // At this moment a popup is open, a request is waiting and a hall socket is connected; the
        // checks below go through what the logout must do with each.
        Settings.Logout();

        // The launch screen stops at 35% with the login panel; nothing logs in by itself.
        Until(() => LoginShown, "the login panel after the logout");
        var launch = SceneLaunchControl.Instance.View;
        Assert.Equal(0.35f, launch.Progress, 3);
        Assert.False(launch.ui_Panel!.activeSelf);
        Assert.False(SettingControl.Instance.isLogout, "the launch screen took the logout mark");
        Assert.Equal("", DataMgr.Instance.Authorization);
        Assert.Equal(0, NetManager.Instance.InFlight);
        Assert.False(WaitingControl.HasInstance && WaitingControl.Instance.IsOpen, "no waiting cover is left");
        Assert.False(reward.IsViewOpen, "the popup of the account that left is gone");
        Assert.Null(CommandQueue.Instance.currCommand);
        Assert.Equal(0L, UserDataMgr.Instance.UserID);
        Assert.Equal(0L, UserDataMgr.Instance.chips);
        Assert.Null(TurntableControl.Instance.turntableMsg);
        // The server learns of the closed socket a little later than the client, so this is waited
        // for and not asserted at once.
        Until(() => F.Server.HallSocketCount(a) == 0, "A's hall socket closed on the server");
        // Two seconds outlast the 1.5 second delay and give an automatic login time to show itself
        // if one were started.
        Idle(2);
        Assert.True(LoginShown && !HallShown, "no automatic login after a logout");

        // B logs in with the phone; the late wheel reply of A never reaches B's session.
        LogInByPhone(phone);
        Until(() => HallShown, "the hall of B");
        // Waits again so that a leftover popup, dialog or reply of A would have time to appear in
        // B's hall before the checks.
        Idle(2);
        Assert.Equal(b.UserId, UserDataMgr.Instance.UserID);
        Assert.NotEqual(tokenA, DataMgr.Instance.Authorization);
        Assert.Equal(777_000, UserDataMgr.Instance.chips);
        Assert.Equal(12.5, UserDataMgr.Instance.TotalMoney, 6);
        var bar = (MoneyCmp)Hall.moneyCmp!;
        Assert.Equal(FuncExtend.GetMoneyCMStr(777_000, NumberShowType.M), bar.ui_Text_MoneyNum1!.text);
        Assert.Equal(b.Name, Hall.ui_Text_PlayerName!.text);
        Assert.False(reward.IsViewOpen, "B has no welcome reward, and A's does not come back");
        Assert.False(TurntableControl.Instance.View.IsViewOpen, "A's wheel reply does not open the wheel for B");
        Assert.False(ConfirmShown, "no dialog of A's request");
        // The key is read after B's login and must no longer carry A's id, or B would use the
        // records kept under A's.
        Assert.DoesNotContain(a.ToString(System.Globalization.CultureInfo.InvariantCulture), DataMgr.playerInfoKey2);
        Assert.Equal(1, F.Server.HallSocketCount(b.UserId));
        Assert.Equal(0, F.Server.HallSocketCount(a));
    }
}
