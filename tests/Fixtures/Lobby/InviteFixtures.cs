using Holdem.Core;
using Holdem.DevTools;
using Holdem.Lobby;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Fixtures.Lobby;

/// <summary>The invite state as the local server pushes it: <paramref name="friends"/> of three friends, 20K chips.</summary>
internal static class InviteScene
{
    public static void Open(int friends)
    {
        LobbyScene.OpenHall();
        UserDataMgr.Instance.invite_code = "000186A1";
        MsgHandleMgr.Instance.inviteInfo = new InviteInfo
        {
            invited_amount = friends, invited_need = 3, reward_flag = friends >= 3 ? 1 : 0,
            reward = new List<CurrencyItem> { new(3, 20_000) },
        };
        SceneHallControl.Instance.View.ShowInviteRedPoint();
    }
}

/// <summary>The invite panel over the hall, one friend of three counted.</summary>
public sealed class InviteProgressFixture : PreviewFixture
{
    public override string Layout => InviteControl.ResName;
    public override string Name => "progress";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0f, "hall", () => InviteScene.Open(1));
        t.At(0.3f, "panel", () => InviteControl.Instance.ShowView(null));
    }
}

/// <summary>The invite panel with its reward ready: the button claims, the hall's invite button has its red point.</summary>
public sealed class InviteClaimFixture : PreviewFixture
{
    public override string Layout => InviteControl.ResName;
    public override string Name => "claim";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0f, "hall", () => InviteScene.Open(3));
        t.At(0.3f, "panel", () => InviteControl.Instance.ShowView(null));
    }
}

/// <summary>The stand-alone code entry over the hall, a code half typed.</summary>
public sealed class InviteCodeFixture : PreviewFixture
{
    public override string Layout => InviteCodeControl.ResName;
    public override string Name => "entry";
    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        t.At(0f, "hall", LobbyScene.OpenHall);
        t.At(0.3f, "panel", () => InviteCodeControl.Instance.ShowView(null));
        t.At(0.5f, "typed", () => InviteCodeControl.Instance.View.ui_Input_Text!.text = "0001",
            () => InviteCodeControl.Instance.View.ui_Input_Text != null);
    }
}
