using Engine;
using Holdem.Core;
using Holdem.UI;
using Client.Tests.Resources;

namespace Client.Tests.Lobby;

/// <summary>A config folder that cannot be written (a full disk, a read-only folder).</summary>
[Collection(ClientStaticCollection.Name)]
public sealed class UnsavedRecordsRoadTests : LobbyRoadBase, IClassFixture<LobbyServerFixture>
{
    public UnsavedRecordsRoadTests(LobbyServerFixture f) : base(f) { }

    [Fact]
    public void A_config_folder_that_cannot_be_written_is_told_once_and_the_game_goes_on()
    {
        // A file where the folder should be: no one, not even the superuser, can create the folder.
        var blocker = Path.Combine(PlayerPrefs.Folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        PlayerPrefs.Open(Path.Combine(blocker, "Holdem"));
        Start();
        Until(() => HallShown, "the hall");
        Until(() => ConfirmShown, "the notice that the settings cannot be saved");
        Assert.Equal(T(DataMgr.UnsavedTextKey), ConfirmPanelControl.Instance.View.ui_Detail!.text);
        // The minute's save, a focus loss: written in vain again, but not told again.
        DataMgr.Instance.SaveUserInfo(false);
        DataMgr.Instance.SaveUserInfo(false);
        Idle(0.3);
        Assert.Equal(0, ConfirmPanelControl.Instance.PendingCount);
        Assert.NotNull(PlayerPrefs.LastWriteError);
        Assert.Equal(DataMgr.Instance.Authorization, UserDataMgr.Instance.Token);
    }
}
