using Holdem.Core;
using Holdem.Net;
using Client.Tests.Resources;

namespace Client.Tests.Lobby;

/// <summary>The local server started again on its database: the client's stored login goes on working.</summary>
[Collection(ClientStaticCollection.Name)]
public sealed class RestartRoadTests : LobbyRoadBase, IClassFixture<LobbyFileServerFixture>
{
    public RestartRoadTests(LobbyFileServerFixture f) : base(f) { }

    [Fact]
    public void After_a_server_restart_the_stored_login_is_the_same_player_with_the_same_chips()
    {
        Start();
        Until(() => HallShown, "the hall");
        long id = UserDataMgr.Instance.UserID;
        F.Server.SetBalance(id, 12.5, 0, 123_456);
        Until(() => UserDataMgr.Instance.chips == 123_456, "the new balance pushed to the hall");

        F.Restart();
        // A new guest would be refused: only the stored token can bring this player in.
        F.Server.Faults.Refuse("user/guest", 1000, "no new guests");
        Quit();

        Start();
        Until(() => HallShown, "the hall after the server's restart");
        Assert.False(LoginShown);
        Assert.Equal(id, UserDataMgr.Instance.UserID);
        Assert.Equal(123_456, UserDataMgr.Instance.chips);
        Assert.Equal(12.5, UserDataMgr.Instance.money, 6);
    }
}
