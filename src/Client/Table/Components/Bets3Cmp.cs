using System.Numerics;
using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Table;

public enum EnumBetsUsing { desk = 0, player = 1 }

/// <summary>
/// A chip stack: a seat's bet of the current betting round (at most ten chips) or the pot (up to
/// three stacks, one per denomination), with its amount label, the flight into the pot and the
/// winnings flight from the pot. Chips are pooled objects, restored before they go back.
/// </summary>
public sealed class Bets3Cmp : ComponentEx
{
    public const string ChipItem = "CountersItemRound1";
    public const float ChipScale = 0.69f;
    /// <summary>Height between two chips of a stack.</summary>
    public const float ChipStep = 5f;

    public GameObject? ui_RoudBets1, ui_RoudBets2, ui_RoudBets3;
    public Text? ui_TextNum;

    public readonly PlayerinfoCmp? fatherCmp;
    public Vector3 fatherPosOld;
    public EnumBetsUsing enumBetsUsing;
    public double bet_num;
    public int Round = 1;
    public readonly List<CounterItemCmp> listCounterItemCmp = new();
    public readonly List<CounterItemCmp> listCounterItemCmpFly2Self = new();
    private readonly GameObject _node;
    // Pool answers that belong to an earlier build are dropped when they arrive.
    private int _build;
    // A later betting round announced but not flown yet, and when the last flight into the pot ends.
    private int _pendingRound;
    private double _busyUntil;
    // While the stack flies into the pot its landing clears the node, so a stack asked for meanwhile
    // is built after the landing (on a slow frame the build's delay and the flight end together).
    private Tween? _flight;
    private (int Build, double Amount) _buildOnLanding;
    private bool Flying => _flight is { } f && f.IsActive() && !f.IsComplete();

    public Bets3Cmp(GameObject node, PlayerinfoCmp? seat)
    {
        _node = node;
        MyStart(node);
        fatherCmp = seat;
        fatherPosOld = node.transform.position;
        enumBetsUsing = seat == null ? EnumBetsUsing.desk : EnumBetsUsing.player;
    }

    public GameObject Node => _node;
    private static SceneTexasPokerModule Model => SceneTexasPokerControl.Instance.Model;
    private static SceneTexasPokerView ViewIns => SceneTexasPokerControl.Instance.ViewIns;

    public void BetUi(double amount)
    {
        if (!(amount > 0)) return;
        FlyPending();
        double old = bet_num;
        bet_num = amount;
        if (amount > old)
        {
            Set2betpos(amount);
            SetText(amount);
        }
    }

    public void BetUiAdd(double add)
    {
        if (!(add > 0)) return;
        FlyPending();
        bet_num += add;
        SetText(bet_num);
        Set2betpos(bet_num);
    }

    /// <summary>Rebuilds the chips for <paramref name="amount"/> 0.1 s later.</summary>
    public void Set2betpos(double amount)
    {
        if (!(amount > 0))
        {
            LogUtils.LogError("===========Set2betpos=>" + amount);
            return;
        }
        int build = ++_build;
        // Chips of a new round wait until the round before has landed in the pot.
        float delay = (float)Math.Max(0.1, _busyUntil - Time.TimeAsDouble + 0.02);
        Scheduler.AddDelayed(delay, () =>
        {
            if (build != _build) return;
            if (Flying) _buildOnLanding = (build, amount);
            else Build(amount);
        });
    }

    private void Build(double amount)
    {
        HideAllBets();
        Show(true);
        ShowText(true);
        bool vip = SceneTexasPokerControl.Instance.IsVip();
        if (fatherCmp != null)
        {
            var ten = BetHelper.GetCardComputeResult10Bets(amount, vip);
            ten.Reverse();
            int n = 0;
            foreach (var item in ten) n = BetsAdd(ui_RoudBets1, item, n);
        }
        else
        {
            var top = BetHelper.GetCardComputeNumTop3(amount, vip);
            top.Reverse();
            var anchors = new[] { ui_RoudBets1, ui_RoudBets2, ui_RoudBets3 };
            for (int i = 0; i < top.Count && i < 3; i++) BetsAdd(anchors[i], top[i], 0);
        }
    }

    /// <summary>Puts the chips of one denomination on an anchor, stacked upward from chip <paramref name="first"/>.</summary>
    private int BetsAdd(GameObject? anchor, BetCardItem item, int first)
    {
        if (anchor == null) return first;
        _node.transform.position = fatherPosOld;
        int build = _build;
        long count = Math.Min(item.BetNum, 40);
        for (int k = 0; k < count; k++)
        {
            int slot = first + k;
            ObjPoolMgr.Instance.GetObj(ChipItem, go =>
            {
                if (build != _build)
                {
                    GiveBack(go);
                    return;
                }
                go.transform.SetParent(anchor.transform, false);
                go.rectTransform.anchoredPosition = new Vector2(0, slot * ChipStep);
                go.transform.localScale = new Vector3(ChipScale, ChipScale, 1);
                go.SetActive(true);
                var chip = new CounterItemCmp(go, item);
                listCounterItemCmp.Add(chip);
                ShowAlpha(go, true);
            });
        }
        return first + (int)count;
    }

    public void SetText(double amount)
    {
        ViewIns.GetAllPlayerBetPot();
        if (fatherCmp != null && amount > Model.MaxBetOn) Model.MaxBetOn = amount;
        if (ui_TextNum != null)
        {
            ui_TextNum.text = FuncExtend.GetBigNumMoney(TweenExt.FormateShow(amount), 2, false);
            ui_TextNum.color = SceneTexasPokerView.AmountColour;
        }
    }

    public void ShowText(bool show) => ui_TextNum?.transform.parent?.gameObject.SetActive(show);

    public void Show(bool show) => _node.SetActive(show);

    public void ResetBetsBtnsValue(int newRound)
    {
        if (Round < newRound) Model.MaxBetOn = Model.BM_BetOn;
    }

    /// <summary>
    /// A later round is announced: its chips fly to the pot 1 s later, or at once when a bet of the new
    /// round arrives first, so that the new round's chips are never swept along.
    /// </summary>
    public void ScheduleRound(int newRound)
    {
        if (Round >= newRound || _pendingRound >= newRound) return;
        _pendingRound = newRound;
        Scheduler.AddDelayed(1f, FlyPending);
    }

    private void FlyPending()
    {
        if (_pendingRound > Round) BetFly(_pendingRound);
        _pendingRound = 0;
    }

    public void BetFly(int newRound, Action? act = null)
    {
        if (Round >= newRound) return;
        Round = newRound;
        fatherCmp?.ShowOperation(false);
        Fly2Desk();
        bet_num = 0;
        PreHandleSys.Instance.ResetNewRound();
    }

    /// <summary>The stack flies into the pot in 0.5 s; on landing the pot is rebuilt from the seats' bets.</summary>
    public void Fly2Desk()
    {
        if (listCounterItemCmp.Count == 0) return;
        ShowText(false);
        var pot = ViewIns.ui_Bets2Pool;
        if (pot == null) return;
        _node.SetActive(true);
        foreach (var c in listCounterItemCmp) if (c.Node != null) ShowAlpha(c.Node, false);
        var t = _node.transform;
        t.DOKill();
        t.position = fatherPosOld;
        _busyUntil = Time.TimeAsDouble + 0.5;
        _buildOnLanding = default;
        _flight = Scheduler.Own(t.DOMove(pot.transform.position, 0.5f).SetEase(Ease.OutQuart)).OnComplete(() =>
        {
            _flight = null;
            HideAllBets();
            Show(false);
            t.position = fatherPosOld;
            ViewIns.GetAllPlayerBet();
            var next = _buildOnLanding;
            _buildOnLanding = default;
            if (next.Amount > 0 && next.Build == _build) Build(next.Amount);
        });
        int build = _build;
        Scheduler.AddDelayed(0.4f, () => { if (build == _build) Show(false); });
    }

    /// <summary>Winnings from the pot to the seat; <paramref name="act"/> runs once, when the first chip lands (at once when none flies).</summary>
    public void Fly2Self(double amount, Action? act, PlayerinfoCmp seat)
    {
        if (amount < 0)
        {
            act?.Invoke();
            return;
        }
        if (amount == 0) amount = seat.Data?.bet_on ?? 0;
        GiveBackFly2SelfItems();
        bool vip = SceneTexasPokerControl.Instance.IsVip();
        double split = vip ? TweenExt.Formate2(amount) : 123456789;
        var chips = BetHelper.GetCardComputeResult10Bets(split, vip);
        var pot = ViewIns.ui_Bets2Pool;
        if (chips.Count == 0 || pot == null || seat.gameObject == null)
        {
            act?.Invoke();
            return;
        }
        var target = seat.gameObject.transform.position;
        var rng = Random.Shared;
        int build = _build;
        foreach (var item in chips)
            for (long k = 0; k < item.BetNum; k++)
            {
                ObjPoolMgr.Instance.GetObj(ChipItem, go =>
                {
                    // A chip the pool hands over after the stack's reset does not fly for the old result.
                    if (build != _build)
                    {
                        GiveBack(go);
                        return;
                    }
                    go.transform.SetParent(pot.transform, false);
                    go.rectTransform.anchoredPosition = new Vector2(rng.Next(-50, 51), rng.Next(-50, 51));
                    go.transform.localScale = new Vector3(ChipScale, ChipScale, 1);
                    go.SetActive(true);
                    var chip = new CounterItemCmp(go, item);
                    listCounterItemCmpFly2Self.Add(chip);
                    ShowAlpha(go, true);
                    float delay = 0.1f + (float)rng.NextDouble() * 0.2f;
                    go.transform.DOMove(target, 0.6f).SetEase(Ease.InBack).SetDelay(delay).OnComplete(() =>
                    {
                        // The winnings leave the pot: its pile goes, and with it the pot's figure.
                        ViewIns.HidePotPile();
                        listCounterItemCmpFly2Self.Remove(chip);
                        GiveBack(go);
                        var a = act;
                        act = null;
                        a?.Invoke();
                    });
                });
            }
    }

    /// <summary>The stack of a new hand (or of a seat's result): its builds and flights still to come end.</summary>
    public void Reset()
    {
        Scheduler.Clear();
        _build++;
        _pendingRound = 0;
        _busyUntil = 0;
        _flight = null;
        _buildOnLanding = default;
        Round = 1;
        bet_num = 0;
        _node.transform.DOKill();
        _node.transform.position = fatherPosOld;
        Show(false);
        HideAllBets();
        GiveBackFly2SelfItems();
    }

    public void HideAllBets()
    {
        foreach (var c in listCounterItemCmp) if (c.Node != null) GiveBack(c.Node);
        listCounterItemCmp.Clear();
    }

    public void GiveBackFly2SelfItems()
    {
        foreach (var c in listCounterItemCmpFly2Self) if (c.Node != null) GiveBack(c.Node);
        listCounterItemCmpFly2Self.Clear();
    }

    /// <summary>Restores a chip (alpha 1, tweens stopped) and gives it back to the pool.</summary>
    public static void GiveBack(GameObject go)
    {
        go.transform.DOKill();
        var cg = go.GetComponent<CanvasGroup>();
        if (cg != null)
        {
            cg.DOKill();
            cg.alpha = 1;
        }
        go.SetActive(false);
        ObjPoolMgr.Instance.GiveBack(ChipItem, go);
    }

    /// <summary>A chip fades between 1 and 0.4 over 0.2 s; reversed, it fades in.</summary>
    public static void ShowAlpha(GameObject chip, bool reverse)
    {
        var cg = chip.GetComponent<CanvasGroup>();
        if (cg == null) return;
        cg.DOKill();
        cg.alpha = reverse ? 0.4f : 1f;
        cg.DOFade(reverse ? 1f : 0.4f, 0.2f);
    }
}
