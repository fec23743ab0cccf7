using Holdem.UI;

namespace Holdem.Ads;

public sealed class RewardVideoModule
{
    public string placement = "";
    public float seconds = AdMediation.DefaultVideoSeconds;
}

/// <summary>The rewarded-video stand-in's "video": a short count-down over the panels that pays out when it ends; closing it earlier forfeits the reward.</summary>
public sealed class RewardVideoControl : PanelController<RewardVideoControl, RewardVideoView, RewardVideoModule>
{
    public const string ResName = "RewardVideoPanel";

    // Over every panel, as the phone shows its video, and under the toasts (the ads layer of the
    // framework is placed like the bottom one, under the panels).
    public RewardVideoControl() : base(ResName, UILayer.WEBVIEW) { }

    public void Play(string placement, float seconds) =>
        Show(new RewardVideoModule { placement = placement, seconds = Math.Max(0.1f, seconds) });
}
