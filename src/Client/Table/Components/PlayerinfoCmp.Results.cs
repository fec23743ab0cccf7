using System.Globalization;
using System.Numerics;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>The seat at the end of a hand and around it: its result, the winner's wings, the tip chips to the dealer and the heart she sends back.</summary>
public sealed partial class PlayerinfoCmp
{
    public const string ResultLayout = "Table/GameResult";

    /// <summary>Counts the own non-negative results: the win sounds alternate across hands and tables.</summary>
    public int indexWinMusic;

    /// <summary>The floating result text of this seat.</summary>
    public GameResultCmp? ResultCmp;

    public GameObject? ui_ResultRoot;
    private long _feeHeartTimer;

    partial void InitResults()
    {
        if (ResultCmp != null || ui_ResultRoot == null) return;
        ui_ResultRoot.SetActive(true);
        var node = ui_ResultRoot.transform.Find("Result")?.gameObject;
        if (node != null) ResultCmp = Own(new GameResultCmp(node));
        ResultCmp?.Reset();
    }

    /// <summary>Steps a second of the winner's turning light.</summary>
    internal const float WinnerLightSteps = 30;

    partial void ResetResults()
    {
        ResultCmp?.Reset();
        ui_WinnerRotate?.transform.DOKill();
        Scheduler.Stop(_feeHeartTimer);
        _feeHeartTimer = 0;
        ui_DealerTip_Pre01?.SetActive(false);
    }

    /// <summary>
    /// The seat's result: its new balance, the winnings flying in from the pot, then the result text
    /// and, for the own seat, the report and the step to the next hand 1.5 s after the text starts.
    /// </summary>
    public void HandleGameResult(double moneyAdd, double balance)
    {
        if (_data != null) _data.balance = balance.ToString(CultureInfo.InvariantCulture);
        bool self = IsSelf;
        void ResultShown()
        {
            if (self) Hand.AddDelayed(SceneTexasPokerModule.const_TryReadyTime, Control.TryReady);
        }
        bool arrived = false;
        void FirstChipArrived()
        {
            if (arrived) return;
            arrived = true;
            var text = ResultCmp;
            Hand.AddDelayed(0.25f, () =>
            {
                if (text != null) text.ShowResult(moneyAdd, ResultShown);
                else ResultShown();
            });
            if (self)
            {
                Model.BalanceTake = balance;
                Control.ViewIns.RefreshSelfMoney(balance);
                Control.SendResult(moneyAdd);
            }
            else if (_data?.balance != null) RefreshMoney(_data.balance.ToDoubleExt());
        }
        if (bets3Cmp != null)
        {
            bets3Cmp.Show(false);
            bets3Cmp.Reset();
            bets3Cmp.Fly2Self(moneyAdd, FirstChipArrived, this);
        }
        else FirstChipArrived();
        if (self) PlayResultSound(moneyAdd);
    }

    private void PlayResultSound(double moneyAdd)
    {
        var sound = SoundMgr.Instance;
        const EnumScene table = EnumScene.GAME_TexasPoker;
        sound.PlaySound("sfx_game_getchip", table);
        if (moneyAdd < 0)
        {
            sound.PlaySound("sfx_game_lose", table);
            return;
        }
        indexWinMusic++;
        sound.PlaySound(indexWinMusic % 2 == 1 ? "sfx_winchip" : "sfx_game_win", table);
    }

    /// <summary>The winner's light and effects, for a seat that won money (any amount above zero, also below one).</summary>
    public void ShowEffWinWing(double moneyChange)
    {
        if (IsEmptyRecord)
        {
            LogUtils.LogError("player leave");
            return;
        }
        if (moneyChange <= 0 || TweenExt.EqualZero(moneyChange) || ui_WinnerRotate == null) return;
        ui_WinnerRotate.SetActive(true);
        ui_winnerEffBack?.SetActive(true);
        ui_winnerEffAhead?.SetActive(true);
        // The light turns slowly until the next hand resets the seat: 1.5 degrees a step, 30 steps a
        // second (its soft rays look the same as at the display rate, with half the frames drawn).
        var t = ui_WinnerRotate.transform;
        t.DOKill();
        t.DOLocalRotate(new Vector3(0, 0, -360), 8f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1).SetCadence(WinnerLightSteps);
    }

    /// <summary>The tip's chips fly from this seat to the dealer; each arrival makes her thank the tipper.</summary>
    public void FlyFee2Woman(int amount)
    {
        var view = Control.ViewIns;
        var target = view.ui_CardSend;
        if (target == null || gameObject == null) return;
        bool vip = Control.IsVip();
        long user = _data?.user_id ?? 0;
        foreach (var item in BetHelper.GetCardComputeResult10Bets(amount, vip))
            for (long k = 0; k < item.BetNum; k++)
            {
                ObjPoolMgr.Instance.GetObj(Bets3Cmp.ChipItem, go =>
                {
                    if (gameObject == null) { Bets3Cmp.GiveBack(go); return; }
                    go.transform.SetParent(gameObject.transform, false);
                    go.rectTransform.anchoredPosition = Vector2.Zero;
                    go.transform.localScale = new Vector3(Bets3Cmp.ChipScale, Bets3Cmp.ChipScale, 1);
                    go.SetActive(false);
                    _ = new CounterItemCmp(go, item);
                    go.SetActive(true);
                    // Back to the pool however the flight ends; the dealer thanks only for a chip that arrived.
                    Scheduler.Own(go.transform.DOMove(target.transform.position, 1f).SetEase(Ease.Linear))
                        .OnComplete(() => view.NotifyWomenAni_Reward(user))
                        .OnKill(() => Bets3Cmp.GiveBack(go));
                });
            }
    }

    /// <summary>The dealer's heart flies from her to this seat and the seat shows its thank-you bubble.</summary>
    public void FlyHeart2Player()
    {
        var anchor = Control.ViewIns.ui_WomanFeePos;
        if (anchor == null || gameObject == null) return;
        var seat = gameObject;
        EffectMgr.Instance.GetEffectAsync(GameConst.SceneWomanHeartItem, heart =>
        {
            heart.transform.SetParent(anchor.transform, false);
            heart.rectTransform.anchoredPosition = Vector2.Zero;
            heart.transform.localScale = new Vector3(0.3f, 0.3f, 1);
            heart.SetActive(true);
            heart.transform.DOScale(1f, SceneTexasPokerModule.const_FlyCardTime);
            Scheduler.Own(heart.transform.DOMove(seat.transform.position, 1f))
                .OnComplete(ShowFeeHeart)
                .OnKill(() =>
                {
                    heart.transform.DOKill();
                    ObjPoolMgr.Instance.GiveBack(GameConst.SceneWomanHeartItem, heart);
                });
        });
    }

    /// <summary>The seat's thank-you bubble for 2.5 s.</summary>
    public void ShowFeeHeart()
    {
        if (ui_DealerTip_Pre01 == null) return;
        ui_DealerTip_Pre01.SetActive(true);
        Scheduler.Stop(_feeHeartTimer);
        var bubble = ui_DealerTip_Pre01;
        _feeHeartTimer = Scheduler.AddDelayed(2.5f, () => { _feeHeartTimer = 0; bubble.SetActive(false); });
    }
}
