/*
 * Checks the login panel in the test environment, always reached by planting a token that the
 * server refuses. One test taps the privacy line and records the addresses it opens; the other
 * passes through the guest buttons in several runs of the same device and compares the user ids.
 * Quit ends a run but keeps the device's saved records, which is what lets a later run find the
 * last guest.
 */
using System.Numerics;
using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Client.Tests.Resources;

namespace Client.Tests.Lobby;

/// <summary>The login panel: its privacy line and the test environment's guest buttons.</summary>
[Collection(ClientStaticCollection.Name)]
public sealed class LoginPanelRoadTests : LobbyRoadBase, IClassFixture<LobbyServerFixture>
{
    public LoginPanelRoadTests(LobbyServerFixture f) : base(f) { }

    /// <summary>A start whose stored token the server refuses: the login panel, in the test environment.</summary>
    private void ToLoginPanel()
    {
        // Flag and token are set before the start. The token replaces whatever an earlier run left
        // on the device, so the start cannot go straight to the hall.
        Statics.IsTestEvn = true;
        PlayerPrefs.SetString(DataMgr.authorizationKey, "a-token-the-server-never-gave");
        Start();
        Until(() => LoginShown, "the login panel");
        Assert.True(LoginPanel.ui_Btn_NewGuest!.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// The button is passed as a function because the panel's view is looked up only after the
    /// start. The user id is read before Quit, which forgets the run.
    /// </summary>
    private long Through(Func<LoginView, Button?> button, string what)
    {
        ToLoginPanel();
        Click(button(LoginPanel), what);
        Until(() => HallShown, "the hall after " + what);
        long id = UserDataMgr.Instance.UserID;
        Quit();
        return id;
    }

    [Theory]
    [InlineData(LanguageType.English, "Privacy Policy")]
    [InlineData(LanguageType.Portuguese, "Política de Privacidade")]
    public void The_privacy_line_shows_a_link_label_and_a_tap_on_it_opens_the_policy_in_the_browser(LanguageType language, string label)
    {
        // The launcher is swapped for a list, so a tap records its address and opens no browser.
        // The language is set before the start so that the panel is built with it.
        var opened = new List<string>();
        Platform.UrlLauncher = opened.Add;
        DataMgr.Instance.playerInfo.currLanguage = language;
        ToLoginPanel();
        HostRef.Step(2);
        var line = LoginPanel.ui_Text_Privacy!;
        Assert.DoesNotContain("http", line.OutputText);       // the address is the link's target, not its text
        var link = Assert.Single(line.HrefInfos);
        Assert.Equal(Statics.PpUrl, link.name);
        Assert.Contains(">" + label + "<", line.OutputText);
        // The box is in the line's own space, so its centre goes through the line's transform to
        // world and then to screen before the click.
        var box = link.boxes[0];
        HostRef.Click(World.WorldToScreen(Vector2.Transform(box.center, line.transform.LocalToWorld)));
        HostRef.Step(2);
        Assert.Equal(new[] { Statics.PpUrl }, opened);
        // Beside the link the line is no button.
        HostRef.Click(World.WorldToScreen(Vector2.Transform(line.GetRangeRects(0, 2).Single().center, line.transform.LocalToWorld)));
        HostRef.Step(2);
        // Still the single entry of the first tap; the tap on the line's first two characters
        // added nothing.
        Assert.Single(opened);
    }

    [Fact]
    public void New_guest_is_another_account_each_time_and_last_guest_comes_back_to_the_latest()
    {
        // Three runs on one device: if the first two give accounts A and B, the last-guest button
        // must give B, not A and not a third one.
        long first = Through(p => p.ui_Btn_NewGuest, "new guest");
        long second = Through(p => p.ui_Btn_NewGuest, "another new guest");
        Assert.NotEqual(first, second);
        Assert.Equal(second, Through(p => p.ui_Btn_LastGuest, "last guest"));
    }
}
