using Holdem.Core;
using Holdem.Net;

namespace Holdem.Lobby;

/// <summary>Puts the login panels, the hall, its popups and the region codes into the start-up.</summary>
public static class LobbyWiring
{
    public static void Install()
    {
        RegionMgr.Install();
        CredentialStores.Install();
        LoginControl.Install();
        SceneHallControl.Install();
        CommonAwardControl.Install();
        MailMainControl.Install();
        SignControl.Install();
        InviteControl.Install();
        CollectionGotControl.Install();
        LanguageRetext.Install();
        NetHttpMgr.OnLoginSuccess += () =>
        {
            if (UserDataMgr.Instance.firstLoginReward is { Count: > 0 }) LoginAwardControl.Instance.ShowView(null);
        };
    }
}
