/*
 * Clicks the guest buttons of the login panel and compares the user ids that the hall ends up
 * with; each login is a full run of the client, from start to quit.
 */
using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Client.Tests.Resources;

namespace Client.Tests.Lobby;

/// <summary>The test environment's guest buttons on the login panel.</summary>
[Collection(ClientStaticCollection.Name)]
public sealed class TestGuestRoadTests : LobbyRoadBase, IClassFixture<LobbyServerFixture>
{
    public TestGuestRoadTests(LobbyServerFixture f) : base(f) { }

    /// <summary>A start whose stored token the server refuses: the login panel, in the test environment.</summary>
    private void ToLoginPanel()
    {
        Statics.IsTestEvn = true;
        // Flag and token are set before Start, so the refused token already applies to that
        // start's login.
        PlayerPrefs.SetString(DataMgr.authorizationKey, "a-token-the-server-never-gave");
        Start();
        Until(() => LoginShown, "the login panel");
        Assert.True(LoginPanel.ui_Btn_NewGuest!.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// One whole run: login panel, button, hall, quit. The id is read before Quit, and quitting
    /// lets the next call start the client again.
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

    [Fact]
    public void New_guest_is_another_account_each_time_and_last_guest_comes_back_to_the_latest()
    {
        long first = Through(p => p.ui_Btn_NewGuest, "new guest");
        long second = Through(p => p.ui_Btn_NewGuest, "another new guest");
        Assert.NotEqual(first, second);
        // Expects the second id, not the first: the button follows the newest guest.
        Assert.Equal(second, Through(p => p.ui_Btn_LastGuest, "last guest"));
    }
}
