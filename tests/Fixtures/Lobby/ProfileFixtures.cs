using Holdem.Core;
using Holdem.DevTools;
using Holdem.Lobby;

namespace Holdem.Fixtures.Lobby;

/// <summary>The settings over the hall of a guest (no phone yet): sound on, music off.</summary>
public sealed class SettingFixture : PreviewFixture
{
    public override string Layout => SettingControl.ResName;
    public override string Name => "guest";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0f, "hall", () =>
        {
            LobbyScene.OpenHall();
            SoundMgr.Instance.Mute = false;
            SoundMgr.Instance.MuteBg = true;
        });
        t.At(0.3f, "settings", () => SettingControl.Instance.ShowView(null));
    }
}
