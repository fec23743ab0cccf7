/*
 * Runs a timed panel that stands for a rewarded video. Enable reads the length from the control's
 * model, resets the counters and starts a timer; every Tick advances the count, redraws through
 * Show, and at the last one marks the reward earned and calls AdMediation.VideoCompleted. Closing
 * ends in MyDestroy, which reports AdMediation.VideoClosed whether or not the reward was earned.
 */
using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Ads;

/// <summary>The video panel: the seconds left in large figures, a bar that fills, and a close button
/// that ends the video at any time (with the reward only once the count-down is over).</summary>
public sealed class RewardVideoView : ViewBase
{
    public const string TitleTextKey = "Text50401";
    public const string LeftTextKey = "Text50402";
    public const string DoneTextKey = "Text50403";
    public const string CloseTextKey = "Text50029";

    public Text? ui_Text_Title;
    public Text? ui_Text_Count;
    public Text? ui_Text_Info;
    public Image? ui_Img_Progress;
    public Button? ui_Btn_Close;
    public Text? ui_Text_Close;

    private int _ticks;
    private int _done;
    private bool _rewarded;

    public bool Rewarded => _rewarded;

    /// <summary>Seconds the count-down still shows.</summary>
    public int SecondsLeft { get; private set; }

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Close?.AddClick(() => RewardVideoControl.Instance.CloseView(), GameConst.sfx_button_close);
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        var seconds = RewardVideoControl.Instance.Model.seconds;
        // Rounds up to whole ticks and keeps at least one, since the interval, the figure and the
        // bar all divide by this. 2.5 seconds give 3 ticks of about 0.83 seconds.
        _ticks = Math.Max(1, (int)MathF.Ceiling(seconds));
        _done = 0;
        _rewarded = false;
        Show();
        Scheduler.AddTimer(seconds / _ticks, Tick, _ticks, null);
    }

    private void Tick()
    {
        _done++;
        // Set before Show and VideoCompleted, so the panel draws its finished state and Rewarded
        // already reads true when completion is reported.
        if (_done >= _ticks) _rewarded = true;
        Show();
        if (_rewarded) AdMediation.VideoCompleted();
    }

    private void Show()
    {
        var seconds = RewardVideoControl.Instance.Model.seconds;
        // With 2.5 seconds in 3 ticks the figure goes 3, 2, 1, then 0.
        SecondsLeft = _rewarded ? 0 : (int)MathF.Ceiling(seconds * (_ticks - _done) / _ticks);
        if (ui_Text_Count != null) ui_Text_Count.text = SecondsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (ui_Text_Info != null)
            ui_Text_Info.text = _rewarded ? LanguageMgr.Instance.GetText(DoneTextKey) : FuncExtend.StringN(LeftTextKey, SecondsLeft);
        if (ui_Img_Progress != null) ui_Img_Progress.fillAmount = (float)_done / _ticks;
    }

    public override void SetText()
    {
        if (ui_Text_Title != null) ui_Text_Title.text = LanguageMgr.Instance.GetText(TitleTextKey);
        if (ui_Text_Close != null) ui_Text_Close.text = LanguageMgr.Instance.GetText(CloseTextKey);
    }

    public override void MyDestroy()
    {
        // Read before the base call, so the close is reported only when this call takes the view
        // from open to closed.
        bool wasOpen = IsViewOpen;
        base.MyDestroy();
        if (!wasOpen || IsViewOpen) return;
        AdMediation.VideoClosed();
    }
}
