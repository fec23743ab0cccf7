using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.Net;
using Holdem.UI;
using Client.Tests.Resources;

namespace Client.Tests.Lobby;

/// <summary>The server goes away under a running client and comes back.</summary>
[Collection(ClientStaticCollection.Name)]
public sealed class LostServerRoadTests : LobbyRoadBase, IClassFixture<LobbyFileServerFixture>
{
    public LostServerRoadTests(LobbyFileServerFixture f) : base(f) { }

    private static bool Covered =>
        (ReconnectWaitingControl.HasInstance && ReconnectWaitingControl.Instance.IsOpen)
        || (ReconnectPanelControl.HasInstance && ReconnectPanelControl.Instance.IsOpen);

    [Fact]
    public void A_server_restarted_under_the_client_is_found_again_and_the_hall_comes_back_without_a_click()
    {
        // The cover's notice comes early here, so that it stands while the server is away.
        ReconnectWaitingControl.NoticeAfterSeconds = 1;
        Start();
        Until(() => HallShown && WebSocketMgr.Instance.isHallSockectLogin, "the hall, logged in");
        var restart = F.RestartAsync(TimeSpan.FromSeconds(4));
        string? notice = null;
        Until(() =>
        {
            if (ReconnectPanelControl.HasInstance && ReconnectPanelControl.Instance.IsOpen)
                notice ??= ReconnectPanelControl.Instance.View.ui_Detail?.text;
            return restart.IsCompleted;
        }, "the server restarted", 30);
        Assert.Null(restart.Exception);
        // The network is up and the server was away: the notice says so, not "no network".
        Assert.Equal(T("Text1041"), notice);
        Until(() => HallShown && WebSocketMgr.Instance.isHallSockectLogin && !Covered, "the hall back, logged in, no cover", 60);
    }

    [Fact]
    public void A_device_clock_two_hours_off_still_reaches_the_hall()
    {
        TimeTool.DeviceUtcNow = () => DateTime.UtcNow.AddHours(-2);
        Start();
        Until(() => HallShown && WebSocketMgr.Instance.isHallSockectLogin, "the hall, logged in", 30);
        Assert.False(ConfirmShown, "a dialog on the way: " + (ConfirmShown ? ConfirmPanelControl.Instance.View.ui_Detail?.text : ""));
    }
}
