using System.Numerics;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>The seat's turn countdown, the acting-seat emphasis and the time-out action.</summary>
public sealed partial class PlayerinfoCmp
{
    /// <summary>The ring fills over the turn; below this many seconds the ring still runs a short moment.</summary>
    public const float MinCountdownSeconds = 0.5f;

    /// <summary>Steps of the ring over a whole turn.</summary>
    public const int RingSteps = 90;

    public bool ShowingCountDown;
    public bool startCountDowmMusic = true;
    public long timer;
    public long TimerCountDown;
    public bool tryFoldHandle;
    public float timeHeadEff = 0.12f;
    public Vector3 moneyPos;
    public float yDelta = -0.25f;
    private Image? _ring;
    private static readonly Color RingColour = Color.Html("#4FD18B"), RingWarning = Color.Html("#E5533D");
    private double _ringStart, _ringSeconds;

    private Image? Ring => _ring ??= ui_Countdown_Pre01 == null ? null
        : UIUtil.FindChild<Image>(ui_Countdown_Pre01.transform, "HandleCountDown_01") ?? ui_Countdown_Pre01.GetComponent<Image>();

    /// <summary>The fill of the ring <paramref name="elapsed"/> seconds into a turn of <paramref name="seconds"/>.</summary>
    public static float RingFill(double elapsed, double seconds) => seconds <= 0 ? 1f : (float)Math.Clamp(elapsed / seconds, 0, 1);

    /// <summary>
    /// Starts the ring so that it is full after <paramref name="sec"/> seconds, polled every frame.
    /// A ring already started for this turn is only shown again, and its poll goes on (a stopped poll
    /// restarts for the time that is left), so the time-out action still comes. A turn with no time
    /// left still runs the ring for a moment, never for zero or negative seconds.
    /// </summary>
    public void HandleCountDownNew(float sec)
    {
        if (ShowingCountDown)
        {
            ui_Countdown_Pre01?.SetActive(true);
            if (timer == 0) StartPoll();
            return;
        }
        ShowingCountDown = true;
        tryFoldHandle = false;
        if (IsSelf) startCountDowmMusic = true;
        _ringSeconds = Math.Max(MinCountdownSeconds, sec);
        _ringStart = Time.TimeAsDouble;
        if (Ring != null)
        {
            Ring.fillAmount = 0;
            Ring.color = RingColour;
        }
        ui_Countdown_Pre01?.SetActive(true);
        StartPoll();
    }

    private void StartPoll()
    {
        StopTimer(ref timer);
        timer = Hand.AddTimer(0.001f, Poll, 0, null);
    }

    private void Poll()
    {
        double elapsed = Time.TimeAsDouble - _ringStart;
        float fill = RingFill(elapsed, _ringSeconds);
        // The ring moves in steps of 4 degrees (5 px along its rim): a change the eye sees, and the
        // screen is drawn again about seven times a second over a turn instead of every frame. Between steps an idle host
        // sleeps until the next one is due.
        float step = MathF.Floor(fill * RingSteps);
        if (Ring != null) Ring.fillAmount = step / RingSteps;
        if (fill >= 1f)
        {
            OnCountdownCompleted();
            return;
        }
        FrameSchedule.WakeIn(_ringStart + (step + 1) / RingSteps * _ringSeconds - Time.TimeAsDouble + 0.001);
        if (fill >= 0.66f && Ring != null && Ring.color != RingWarning) Ring.color = RingWarning;
        if (fill >= 0.66f && startCountDowmMusic && IsSelf)
        {
            SoundMgr.Instance.PlaySound("sfx_game_countdowntip", EnumScene.GAME_TexasPoker);
            StopTimer(ref TimerCountDown);
            Holdem.Native.NativeMgr.Instance.Vibrate(0.3f);
            TimerCountDown = Hand.AddTimer(1f, () => SoundMgr.Instance.PlaySound("sfx_game_countdown2", EnumScene.GAME_TexasPoker), 0, null);
            startCountDowmMusic = false;
        }
    }

    private void StopTimer(ref long id)
    {
        Hand.Stop(id);
        id = 0;
    }

    public void ShowCountDown(bool show)
    {
        ui_Countdown_Pre01?.SetActive(show);
        if (show) return;
        StopTimer(ref timer);
        StopTimer(ref TimerCountDown);
    }

    public void OnCountdownCompleted()
    {
        StopTimer(ref timer);
        StopTimer(ref TimerCountDown);
        ui_Countdown_Pre01?.SetActive(false);
        startCountDowmMusic = true;
        var view = Control.ViewIns;
        var self = view.GetPlayerCmpSelf();
        if (self == null || _data == null || _data.index != Model.indexPlayer || self._data?.index != _data.index) return;
        view.HandleBtnsHide(true);
        TryFoldHandle();
    }

    /// <summary>The time-out action, once per countdown: check when checking is allowed, else fold.</summary>
    public void TryFoldHandle()
    {
        if (tryFoldHandle) return;
        tryFoldHandle = true;
        var view = Control.ViewIns;
        if (PreHandleSys.Instance.CheckCanCheck) view.OnClickCheck(null);
        else if (PlayerHandleStatus != EnumGameEndPlayerStatus.Fold) view.OnClickFold(EnumFoldPoint.timeOut);
    }

    public void ShowEffHeadAndMoney(bool show)
    {
        var head = ui_playerHead?.transform;
        if (head != null)
        {
            head.DOKill();
            var tw = Scheduler.Own(head.DOScale(show ? 1.075f : 1f, timeHeadEff));
            if (!show) tw.OnComplete(() => ui_playerBookMaker?.SetActive(Status == EnumPlayerStatus.HasPlayer));
        }
        if (ui_OperationNew != null)
        {
            ui_OperationNew.transform.DOKill();
            ui_OperationNew.transform.DOScale(show ? 1.075f : 1f, timeHeadEff);
        }
        if (ui_MoneyCounter != null && moneyPos != Vector3.Zero)
        {
            ui_MoneyCounter.transform.DOKill();
            ui_MoneyCounter.transform.DOMove(show ? moneyPos + new Vector3(0, yDelta, 0) : moneyPos, timeHeadEff);
        }
        float cards = show ? 0.4f : 0.3f;
        foreach (var c in new[] { ui_CardFirst, ui_CardSecond })
        {
            if (c == null || !c.activeSelf) continue;
            c.transform.DOScale(new Vector3(cards, cards, 1), timeHeadEff);
        }
        if (show) ui_playerBookMaker?.SetActive(false);
    }

    public void On10009()
    {
        if (IsSelf || operationCmp == null) return;
        var op = operationCmp;
        Hand.AddDelayed(0.35f, op.On10009);
    }
}
