using Holdem.Core;
using Holdem.DevTools;
using Holdem.Lobby;

namespace Holdem.Fixtures.Lobby;

/// <summary>The hall of a newcomer with the statistics of its login: no hands yet.</summary>
public static class ProfileScene
{
    public static void OpenHall()
    {
        LobbyScene.OpenHall();
        UserDataMgr.Instance.game_info = new Holdem.Net.LoginGameInfo { chips = new() { victory = "0%", best_hand = [] }, vip = new() };
    }
}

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

/// <summary>The settings of a phone account: no registration, the logout alone in its row.</summary>
public sealed class SettingPhoneFixture : PreviewFixture
{
    public override string Layout => SettingControl.ResName;
    public override string Name => "phone";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0f, "hall", () =>
        {
            ProfileScene.OpenHall();
            UserDataMgr.Instance.phone = "5521912345678";
        });
        t.At(0.3f, "settings", () => SettingControl.Instance.ShowView(null));
    }
}

/// <summary>The profile of a player with some hands behind: a flush as the best hand, the name changed already.</summary>
public sealed class PlayerInfoFixture : PreviewFixture
{
    public override string Layout => PlayerInfoControl.ResName;
    public override string Name => "played";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0f, "hall", () =>
        {
            LobbyScene.OpenHall();
            var u = UserDataMgr.Instance;
            u.bonus = 12.5;
            u.chips = 1_234_567;
            u.game_info = new Holdem.Net.LoginGameInfo
            {
                chips = new Holdem.Net.ChipsRoomInfo
                {
                    max_pot = 1_250_000, game_total = 128, victory = "37.5%", card_type = 6,
                    best_hand = [new() { c = 3, n = 2 }, new() { c = 3, n = 12 }, new() { c = 3, n = 9 }, new() { c = 3, n = 5 }, new() { c = 3, n = 7 }],
                },
            };
        });
        t.At(0.3f, "profile", () => PlayerInfoControl.Instance.ShowView(null));
    }
}

/// <summary>The profile of a newcomer: no hands yet (five card backs), the name change still offered.</summary>
public sealed class PlayerInfoNewcomerFixture : PreviewFixture
{
    public override string Layout => PlayerInfoControl.ResName;
    public override string Name => "newcomer";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0f, "hall", ProfileScene.OpenHall);
        t.At(0.3f, "profile", () => PlayerInfoControl.Instance.ShowView(null));
    }
}

/// <summary>The head picker over the profile, head 3 marked.</summary>
public sealed class SelectHeadFixture : PreviewFixture
{
    public override string Layout => SelectHeadControl.ResName;
    public override string Name => "choose";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0f, "hall", ProfileScene.OpenHall);
        t.At(0.2f, "profile", () => PlayerInfoControl.Instance.ShowView(null));
        t.At(0.4f, "picker", () => SelectHeadControl.Instance.ShowView(null));
    }
}

/// <summary>The name panel over the profile with a name typed.</summary>
public sealed class ChangeNameFixture : PreviewFixture
{
    public override string Layout => ChangeNameControl.ResName;
    public override string Name => "typed";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0f, "hall", ProfileScene.OpenHall);
        t.At(0.2f, "profile", () => PlayerInfoControl.Instance.ShowView(null));
        t.At(0.4f, "name", () => ChangeNameControl.Instance.ShowView(null));
        t.At(0.6f, "typed", () => ChangeNameControl.Instance.View.ui_Input_Name!.text = "João Silva",
            () => ChangeNameControl.Instance.View is { IsViewOpen: true, gameObject: not null, ui_Input_Name: not null });
    }
}
