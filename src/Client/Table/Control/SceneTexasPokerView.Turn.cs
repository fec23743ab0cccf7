/*
 * Turns each turn message from the server into what the player sees and may do.
 * SC_GAME_HANDLE_PLAYER records the payload and refreshes the seats, then ShowControlBtns prepares
 * either the own buttons or the pre-actions for another seat's turn. The own buttons are only
 * queued in ShowHandleBtns; OnFlycardCompleted activates them and starts the countdown once no
 * card is flying. Clicks and chosen pre-actions end in SendOwn, whose _actionSent flag lets one
 * action through per turn. The amounts those actions send come from callNumTemp and the Model's
 * BalanceTake, CallMoney and RaiseMoney, so the buttons must be refreshed before anything is sent.
 */
using System.Numerics;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>The turn prompt: the acting seat's countdown, the own action buttons or the pre-actions, the raise panel's side, and sending one action per turn.</summary>
public partial class SceneTexasPokerView
{
    /// <summary>Buttons chosen for the current turn, shown together once no card flies.</summary>
    public readonly List<GameObject> ShowHandleBtns = new(8);
    /// <summary>Every turn payload of the current hand, in arrival order.</summary>
    public readonly List<SC_GAME_HANDLE_PLAYER_Data> RoundDatas = new(32);
    /// <summary>
    /// The amount a call sends. RefreshHandleBtns writes it when a call is offered, OnClickCall and
    /// DoPreHandle read it, and RaiseHandle sets it back to 0.
    /// </summary>
    public double callNumTemp;
    /// <summary>
    /// Time.time when the latest prompt came in, taken even if flying cards hold the prompt back,
    /// so that the wait is deducted from the countdown.
    /// </summary>
    public float TimeStart10009;
    /// <summary>
    /// Set by SendOwn just before an action goes out; cleared by a fresh turn message or by
    /// OnFlycardCompleted(0).
    /// </summary>
    private bool _actionSent;
    private OwnTurnButtons _ownButtons;

    /// <summary>A turn is shown: the prompt and whether it is the own seat's (for stand-in screens and tests).</summary>
    public event Action<SC_GAME_HANDLE_PLAYER, bool>? OnTurnShown;

    /// <summary>The buttons the last own turn offered.</summary>
    public OwnTurnButtons OwnButtons => _ownButtons;

    /// <summary>An action of the own seat has gone out for the turn shown; no second one goes until the next turn (or a refusal).</summary>
    public bool ActionSent => _actionSent;

    /// <summary>
    /// Order matters here: the model and RoundDatas are filled first, because the seat loop and the
    /// button code below read them. A message without a payload changes nothing.
    /// </summary>
    public virtual void SC_GAME_HANDLE_PLAYER(SC_GAME_HANDLE_PLAYER data)
    {
        var d = data.data;
        if (d == null) return;
        // Must be worked out before Time10009 is overwritten. A message with the id already held
        // and IsHandSend set is the same turn again, so an action already sent keeps blocking a
        // second one.
        bool fresh = Model.Time10009 != data.GetUniqueId || !d.IsHandSend;
        Model.Time10009 = data.GetUniqueId;
        Model.indexPlayer = d.index;
        Model.dataServer10009 = data;
        Model.GameRound = Math.Max(1, d.round);
        if (fresh) _actionSent = false;
        SetBtnCanClick(true);
        // Added before the seat loop, since GetBetInfo looks up the current round in this list.
        if (!RoundDatas.Contains(d)) RoundDatas.Add(d);
        if (!d.IsHandSend) AllPlayerHideCountDown();
        if (d.player != null)
        {
            foreach (var u in d.player)
            {
                if (u == null) continue;
                var w = GetPlayerCmpByUserID(u.user_id);
                if (w == null) continue;
                // The seat's record is replaced by the payload's on the next line, so the fee
                // already known to the seat is carried over first.
                u.fee = w.Data?.fee ?? u.fee;
                w.Data = u;
                w.BetUi(GetBetInfo(d.round, u.user_id));
                w.BetOnTotal(u.bet_on, d.round);
                // The balance still includes what was bet in this hand, so the bet is taken off
                // for display: balance 1000 with bet_on 150 shows 850.
                w.RefreshMoney(u.balance.ToDoubleExt() - u.bet_on);
            }
        }
        Model.PlayerHandleCountdownTime = d.turn_time;
        Model.PlayerHandleCountdownStartServerTime = d.timestamp;
        Model.PlayerHandleCountdownEndServerTime = d.timestamp + d.turn_time;
        ShowControlBtns(data);
        // Raised last, so listeners find OwnButtons already worked out for an own turn; a chosen
        // pre-action may have been sent by then.
        OnTurnShown?.Invoke(data, IsSelfTurn(data));
    }

    /// <summary>Whether the prompt's acting hand index is the own user's.</summary>
    public bool IsSelfTurn(SC_GAME_HANDLE_PLAYER data)
    {
        var d = data.data;
        if (d?.player == null) return false;
        // The acting number is matched against the players' index first and against their seat
        // only when no index fits.
        var p = d.player.Find(u => u != null && u.index == d.index) ?? d.player.Find(u => u != null && u.seat == d.index);
        return p != null && p.user_id == _control.UserID;
    }

    /// <summary>
    /// What the seat has put in during <paramref name="round"/>: from the round's last turn message
    /// in arrival order (the server's seconds can repeat, so arrival decides, not the timestamp).
    /// </summary>
    public double GetBetInfo(int round, long userId)
    {
        // In the first round nothing was bet earlier, so bet_on is the answer as it stands.
        if (round <= 1)
        {
            var last = FindLastData(1);
            return last?.player?.Find(p => p != null && p.user_id == userId)?.bet_on ?? 0;
        }
        var prev = FindLastData(round - 1);
        var cur = FindLastData(round);
        // Both rounds need a recorded message, and the user must appear in each; otherwise the
        // result is 0.
        if (prev == null || cur == null) return 0;
        var a = cur.player?.Find(p => p != null && p.user_id == userId);
        var b = prev.player?.Find(p => p != null && p.user_id == userId);
        if (a == null || b == null) return 0;
        // bet_on runs on over the whole hand, so the previous round's final max_bet_on is
        // subtracted: 250 now against a maximum of 100 then gives 150 for this round.
        return a.bet_on - prev.max_bet_on;
    }

    /// <summary>The latest turn payload of a round, in arrival order; null when the round has none.</summary>
    public SC_GAME_HANDLE_PLAYER_Data? FindLastData(int round)
    {
        // Scanning from the end makes the first match the newest message of that round.
        for (int i = RoundDatas.Count - 1; i >= 0; i--)
            if (RoundDatas[i].round == round) return RoundDatas[i];
        return null;
    }

    /// <summary>
    /// Needs a payload that is not null, which the message handler has checked. When no seat
    /// matches the acting index, the queue stays empty and no button is offered.
    /// </summary>
    public virtual void ShowControlBtns(SC_GAME_HANDLE_PLAYER data)
    {
        ShowHandleBtns.Clear();
        var d = data.data!;
        var acting = GetPlayerCmpByIndex(d.index);
        if (acting != null)
        {
            ui_NormalHandle?.SetActive(true);
            bool isSelf = acting.IsSelf;
            // This also hides the action buttons in both cases; on an own turn they come back only
            // through the queue.
            SetPlayerCanHandle(isSelf);
            Model.IsPrehandle = !isSelf;
            if (isSelf)
            {
                var own = d.player?.Find(u => u != null && u.user_id == _control.UserID);
                if (own != null)
                {
                    // The stack left after this hand's bets. Kept as BalanceTake, it is the amount
                    // an all-in sends and the one RaiseHandle compares a chosen raise with.
                    double bal = own.balance.ToDoubleExt() - own.bet_on;
                    Model.BalanceTake = bal;
                    PrehandleBtnsShow(false);
                    ShowPreHandleBtnsChosed(false);
                    RefreshHandleBtns(own.bet_on, d.max_bet_on, 0, bal);
                    SoundMgr.Instance.PlaySound("sfx_game_turn", EnumScene.GAME_TexasPoker);
                    // Must follow RefreshHandleBtns, which sets callNumTemp and the flags for what
                    // the pre-action may do. If an action goes out here, _actionSent keeps the
                    // queued buttons hidden in the step below.
                    DoPreHandle();
                }
            }
            else
            {
                ui_PreHandle?.SetActive(true);
                RefreshPreHandleBtns(data);
            }
        }
        OnFlycardCompleted10009();
    }

    /// <summary>The own turn's buttons, queued (shown once no card flies).</summary>
    public void RefreshHandleBtns(double self_bet, double max_bet, int raiseIndex, double balance)
    {
        var pre = PreHandleSys.Instance;
        pre.ResetCanAction();
        RefreshSelfMoney(balance);
        // Clears away the previous turn's buttons and closes the raise panel before the new set is
        // queued.
        HandleBtnsHide(true);
        var b = TurnButtonRules.OwnTurn(self_bet, max_bet, balance, Model.GameRound, Model.CheckRaised(Model.GameRound), Model.BM_BetOn);
        _ownButtons = b;
        Queue(ui_btnFold);
        if (b.Check) Queue(ui_btnCheck);
        if (b.Call)
        {
            Queue(ui_btnCall);
            if (ui_TxtCallNum != null) ui_TxtCallNum.text = FuncExtend.StringN("Text50055", AmountText(b.ToCall));
            // The same amount is stored twice for two readers: callNumTemp is what a call sends,
            // while CallMoney lets RaiseHandle recognise a raise that is really a call.
            callNumTemp = b.ToCall;
            Model.CallMoney = b.ToCall;
        }
        if (b.Bet) Queue(ui_btnRaisePot);
        if (b.Raise) Queue(ui_btnRaise);
        if (b.AllIn) Queue(ui_btnAllIn);
        // Tells the pre-action system what this turn allows; one CanCall flag answers for both the
        // fixed call and call-any.
        pre.CheckCanCheck = b.CanCheck;
        pre.CheckCanCall = b.CanCall;
        pre.CheckCanCallAny = b.CanCall;
        pre.CheckCanAllIN = b.CanAllIn;
        if (counterRaiseCmp != null)
        {
            // The raise panel starts each own turn from zero, so no amount chosen on an earlier
            // turn lingers in the slider or its text.
            if (counterRaiseCmp.ui_SliderRaise != null) counterRaiseCmp.ui_SliderRaise.value = 0;
            counterRaiseCmp.RefreshRaiseText(0);
            counterRaiseCmp.counterController?.ShowPercent(0);
        }
    }

    /// <summary>
    /// Only notes the button for later; OnFlycardCompleted activates it. A button the screen does
    /// not have is skipped.
    /// </summary>
    private void Queue(Button? b)
    {
        if (b != null) ShowHandleBtns.Add(b.gameObject);
    }

    /// <summary>The pre-actions on another seat's turn.</summary>
    public void RefreshPreHandleBtns(SC_GAME_HANDLE_PLAYER data)
    {
        if (!Model.GetPlayerInThisRound(_control.UserID)) return;
        PrehandleBtnsShow(false);
        ShowPreHandleBtnsChosed(false);
        if (!PreHandleSys.Instance.GetOpenPreHandle) return;
        // Shown before the own record is looked up, so folding can be chosen in advance even when
        // the payload does not list the own user.
        PreCmp_Fold?.Show(true);
        var d = data.data!;
        var own = d.player?.Find(u => u != null && u.user_id == _control.UserID);
        if (own == null) return;
        var p = TurnButtonRules.OthersTurn(d.max_bet_on, own.bet_on, own.balance.ToDoubleExt() - own.bet_on);
        // Check and the fixed call exclude each other; the call button carries the amount owed at
        // this moment.
        if (p.Check) PreCmp_Check?.Show(true);
        else if (p.CallXXX)
        {
            PreCmp_Call_xxx?.Show(true);
            SetCallXXX(p.ToCall);
        }
        PreCmp_Fold?.SetPreHandleText(FuncExtend.StringN(p.FoldCaption));
        if (p.AllIn) PreCmp_AllIn?.Show(true);
        if (p.CallAny) PreCmp_Call_Any?.Show(true);
        // Marks the buttons again from the stored choice now that the right ones are visible.
        ShowPreHandleBtnsChosed(false);
    }

    /// <summary>The chosen pre-action on the own turn: it acts like a click (buttons locked), and only once.</summary>
    private void DoPreHandle()
    {
        switch (PreHandleSys.Instance.ActionPreHandle(callNumTemp))
        {
            case PreHandleOutcome.Check: SendOwn(EnumGameHandle.Operate_Check, 0, EnumCsOperation.self, 0); break;
            case PreHandleOutcome.Fold: SendOwn(EnumGameHandle.Operate_Fold, 0, EnumCsOperation.self, 0); break;
            case PreHandleOutcome.AllIn: SendOwn(EnumGameHandle.Operate_AllIn, Model.BalanceTake, EnumCsOperation.self, 0); break;
            case PreHandleOutcome.Call: SendOwn(EnumGameHandle.Operate_Call, callNumTemp, EnumCsOperation.self, 0); break;
            // No pre-action applies, so nothing is sent or locked and the player decides with the
            // queued buttons.
            default: return;
        }
        // ClickControl ignores null, so the view's own object stands in when there is no fold
        // button.
        ClickControl(ui_btnFold?.gameObject ?? gameObject);
    }

    /// <summary>
    /// Stamps the prompt's arrival, then shows it at once unless cards are flying. In that case it
    /// stays held in the model and the queue until OnFlycardCompleted is called.
    /// </summary>
    public void OnFlycardCompleted10009()
    {
        TimeStart10009 = Time.time;
        var line = Model.GameLine;
        if (line is EnumGameLine.GAME_FLY_CARD_START or EnumGameLine.GAME_FLY_DESK3CARD_START
            or EnumGameLine.GAME_FLY_DESK4CARD_START or EnumGameLine.GAME_FLY_DESK5CARD_START)
        {
            LogUtils.Log("bug==>" + line);
            return;
        }
        OnFlycardCompleted(Model.Time10009);
    }

    /// <summary>Shows the held or current prompt; 0 is the refusal of an action, which offers the same buttons again.</summary>
    public virtual void OnFlycardCompleted(long timeProto)
    {
        // Once the result is in, a late prompt must not bring buttons or a countdown back.
        if (Model.GameLine == EnumGameLine.GAME_RESULT) return;
        if (timeProto == 0) _actionSent = false;
        // Runs before the queued buttons are activated, because the slide-in depends on whether
        // one of them is already visible.
        if (Model.IsPrehandle) ShowBtnsAnimationShowCommon(ui_PreHandle, localPos_prehandle);
        else ShowBtnsAnimationShowCommon(ui_NormalHandle, localPos_normal);
        // One extra second is counted as used: a turn time of 15 shown at once starts at 14, and
        // after 2 seconds of flying cards at 12. The clamp keeps the elapsed time from going below
        // 0.
        float elapsed = Math.Max(Time.time - TimeStart10009 + 1f, 0f);
        var self = GetPlayerCmpSelf();
        bool selfNormal = self != null && self.PlayerHandleStatus == EnumGameEndPlayerStatus.Normal;
        bool ownTurnOpen = !Model.IsPrehandle && !_actionSent;
        // On another seat's turn the queue is empty, since RefreshPreHandleBtns shows its buttons
        // directly; the loop therefore matters for own turns.
        foreach (var go in ShowHandleBtns)
            if (selfNormal && (Model.IsPrehandle || ownTurnOpen)) go.SetActive(true);
        var acting = GetPlayerCmpByIndex(Model.indexPlayer);
        if (acting != null && acting.PlayerHandleStatus == EnumGameEndPlayerStatus.Normal)
        {
            Model.enumDelarHandPointNow = acting.HandPoint;
            // Copied to a local so that the event sent half a second later carries this turn's
            // point, even if the seat's value has changed by then.
            var point = acting.HandPoint;
            DelayAction(0.5f, () => SendEvent(E_GAME_EVENT.On_Game_Delar_Hand_Point, point));
            acting.ShowEffHeadAndMoney(true);
            acting.HandleCountDownNew(Model.PlayerHandleCountdownTime - elapsed);
            // On10009 runs once per prompt id, however often the same prompt is shown. A refusal
            // arrives as 0, which differs from the stored id and lets it run again.
            if (acting.timeProtoLocal != timeProto)
            {
                acting.timeProtoLocal = timeProto;
                acting.On10009();
            }
            if (acting.IsSelf && ownTurnOpen) betsBtnsCmp?.Show(true);
        }
        // Clicks stay blocked only on an own turn whose action has already gone out; pre-actions
        // remain clickable.
        SetBtnCanClick(!_actionSent || Model.IsPrehandle);
    }

    /// <summary>
    /// Slides the group up 20 units to its resting place in 0.1 seconds. When a queued button is
    /// already visible it is just put in place, so showing a prompt again does not make it jump. A
    /// running tween is killed first, or it would go on moving the group.
    /// </summary>
    private void ShowBtnsAnimationShowCommon(GameObject? group, Vector2 rest)
    {
        if (group == null) return;
        var rt = group.rectTransform;
        rt.DOKill();
        rt.anchoredPosition = rest;
        if (HasNormalHandleBtn()) return;
        rt.anchoredPosition = rest + new Vector2(0, -20);
        rt.DOAnchorPos(rest, 0.1f).SetEase(Ease.OutQuart);
    }

    /// <summary>
    /// Looks at the queued buttons only, so a visible pre-action button does not count.
    /// </summary>
    public bool HasNormalHandleBtn()
    {
        foreach (var go in ShowHandleBtns) if (go.activeSelf) return true;
        return false;
    }

    // ---- button state -----------------------------------------------------------------------

    private IEnumerable<Button?> ActionButtons()
    {
        yield return ui_btnFold;
        yield return ui_btnAllIn;
        yield return ui_btnCall;
        yield return ui_btnCheck;
        yield return ui_btnRaise;
        yield return ui_btnRaisePot;
        yield return ui_btnRaiseSend;
    }

    /// <summary>
    /// Passing false activates all the action buttons, the raise-send button included, whatever the
    /// turn allows. Hiding also closes the raise panel and the bet buttons if they are open.
    /// </summary>
    public virtual void HandleBtnsHide(bool hide)
    {
        foreach (var b in ActionButtons()) b?.gameObject.SetActive(!hide);
        if (!hide) return;
        if (counterRaiseCmp is { IsShown: true }) counterRaiseCmp.Show(false, false);
        if (betsBtnsCmp != null && ui_BetsBtns is { activeSelf: true }) betsBtnsCmp.Show(false);
    }

    /// <summary>
    /// Greys or ungreys the buttons, leaving out raise-send, and then hides them whichever value is
    /// passed. Showing them again is left to OnFlycardCompleted.
    /// </summary>
    public void SetPlayerCanHandle(bool canHandle)
    {
        foreach (var b in ActionButtons())
            if (b != null && b != ui_btnRaiseSend) UIUtil.GrayButton(b.gameObject, !canHandle);
        HandleBtnsHide(true);
    }

    /// <summary>
    /// Changes only whether clicks are accepted; what is visible or grey stays as it is.
    /// </summary>
    public void SetBtnCanClick(bool canClick)
    {
        foreach (var b in ActionButtons()) if (b != null) UUIEventListener.Get(b.gameObject).CanClick = canClick;
    }

    /// <summary>After a real click the buttons are locked, greyed and hidden until the next turn.</summary>
    public void ClickControl(GameObject? go)
    {
        // With null nothing is locked, which is why several callers pass the view's own object as
        // a fallback.
        if (go == null) return;
        SetBtnCanClick(false);
        SetPlayerCanHandle(false);
    }

    /// <summary>
    /// Empties the queue without hiding anything; buttons already active stay on screen.
    /// </summary>
    public void ResetShowHandleBtns() => ShowHandleBtns.Clear();

    public void PrehandleBtnsShow(bool show)
    {
        foreach (var p in new[] { PreCmp_Fold, PreCmp_Call_xxx, PreCmp_Check, PreCmp_AllIn, PreCmp_Call_Any })
            p?.Node.SetActive(show);
    }

    public void ShowPreHandleBtnsChosed(bool chose)
    {
        // All the marks are set to the given value first, then the stored choice is marked
        // regardless. Passing false therefore redraws the marks to match PreHandleSys instead of
        // clearing the choice.
        foreach (var p in new[] { PreCmp_Fold, PreCmp_Call_xxx, PreCmp_Check, PreCmp_AllIn, PreCmp_Call_Any }) p?.SetChose(chose);
        ChosenPre()?.SetChose(true);
    }

    private PreHandleBtnCmp? ChosenPre() => PreHandleSys.Instance.GetNowPreHandle() switch
    {
        EnumPreHandle.Pre_FoldOrCheck => PreCmp_Fold,
        EnumPreHandle.Pre_Check => PreCmp_Check,
        EnumPreHandle.Pre_AllIn => PreCmp_AllIn,
        EnumPreHandle.Pre_CallAny => PreCmp_Call_Any,
        EnumPreHandle.Pre_CallXXX => PreCmp_Call_xxx,
        _ => null,
    };

    public void ShowPrehandleBtns(bool show)
    {
        PrehandleBtnsShow(show);
        ShowPreHandleBtnsChosed(false);
    }

    public void SetCallXXX(double call) => PreCmp_Call_xxx?.SetContent(call);

    // ---- sending ----------------------------------------------------------------------------

    /// <summary>Sends one own action for the turn shown; a second one for the same turn is dropped.</summary>
    private bool SendOwn(EnumGameHandle handle, double amount, EnumCsOperation ps, int isBet)
    {
        if (_actionSent)
        {
            LogUtils.LogWarning("table: an action for this turn has already gone out");
            return false;
        }
        // Set before the send, so a second call made while the operation is going out is already
        // refused.
        _actionSent = true;
        _control.CS_GAME_OPERATION(handle, amount, ps, isBet);
        ResetData();
        return true;
    }

    public void OnClickFold(GameObject? go)
    {
        SendOwn(EnumGameHandle.Operate_Fold, 0, EnumCsOperation.self, 0);
        ClickControl(go);
    }

    /// <summary>A fold made by code: a pre-action, or the time-out (sent as a system fold).</summary>
    public void OnClickFold(EnumFoldPoint ps)
    {
        if (SendOwn(EnumGameHandle.Operate_Fold, 0, ps == EnumFoldPoint.timeOut ? EnumCsOperation.system : EnumCsOperation.self, 0))
            ClickControl(gameObject);
    }

    public void OnClickCheck(GameObject? go)
    {
        SendOwn(EnumGameHandle.Operate_Check, 0, EnumCsOperation.self, 0);
        ClickControl(go ?? gameObject);
    }

    public void OnClickCall(GameObject? go)
    {
        SendOwn(EnumGameHandle.Operate_Call, callNumTemp, EnumCsOperation.self, 0);
        ClickControl(go);
    }

    public void OnClickAllIn(GameObject? go)
    {
        // Sends the stack left after this hand's bets, as worked out when the own turn was shown.
        SendOwn(EnumGameHandle.Operate_AllIn, Model.BalanceTake, EnumCsOperation.self, 0);
        ClickControl(go ?? gameObject);
    }

    /// <summary>
    /// Opens the raise panel and sends nothing; the amount goes out through OnClickRaiseSend.
    /// OnClickPot does the same in the panel's other mode.
    /// </summary>
    public void OnClickRaise(GameObject? go)
    {
        counterRaiseCmp?.Show(true, false);
        RaisedPotCommon();
    }

    public void OnClickPot(GameObject? go)
    {
        counterRaiseCmp?.Show(true, true);
        RaisedPotCommon();
    }

    private void RaisedPotCommon()
    {
        SoundMgr.Instance.PlaySound("sfx_game_scrollbarappear", EnumScene.GAME_TexasPoker);
        // The send button takes the place of the button that opened the panel; OnRaiseUiClose
        // swaps them back.
        ui_btnRaisePot?.gameObject.SetActive(false);
        ui_btnRaise?.gameObject.SetActive(false);
        ui_btnRaiseSend?.gameObject.SetActive(true);
        counterRaiseCmp?.OnClickBetMin(null);
        counterRaiseCmp?.OnClickBetMin(null);
    }

    /// <summary>
    /// Brings back the one opening button that fits the closed panel's type. Any other type returns
    /// early and leaves the buttons untouched.
    /// </summary>
    public void OnRaiseUiClose(EnumRaiseType type)
    {
        if (type == EnumRaiseType.Raise)
        {
            ui_btnRaise?.gameObject.SetActive(true);
            ui_btnRaisePot?.gameObject.SetActive(false);
        }
        else if (type == EnumRaiseType.Bet)
        {
            ui_btnRaisePot?.gameObject.SetActive(true);
            ui_btnRaise?.gameObject.SetActive(false);
        }
        else return;
        ui_btnRaiseSend?.gameObject.SetActive(false);
    }

    public void OnClickRaiseSend(GameObject? go)
    {
        // A bet goes out with IsBet 1 through OnClickBetSend, but only when a clicked object is
        // passed; a call with null is sent with IsBet 0.
        if (go != null && counterRaiseCmp?.raiseType == EnumRaiseType.Bet)
        {
            OnClickBetSend();
            return;
        }
        counterRaiseCmp?.Show(false, false);
        ui_btnRaiseSend?.gameObject.SetActive(false);
        RaiseHandle(Model.RaiseMoney, 0, fromClick: true);
        ClickControl(go ?? gameObject);
    }

    public void OnClickBetSend()
    {
        counterRaiseCmp?.Show(false, false);
        ui_btnRaiseSend?.gameObject.SetActive(false);
        RaiseHandle(Model.RaiseMoney, 1, fromClick: true);
    }

    /// <summary>
    /// Sends a chosen amount: all-in when it is the whole stack, a call when it is the amount to call,
    /// else a raise (a bet is a raise sent with IsBet 1). A click locks the buttons.
    /// </summary>
    public void RaiseHandle(double raise, int IsBet, bool fromClick = false)
    {
        Model.RaiseMoney = TweenExt.Formate2(raise);
        EnumGameHandle handle;
        // With 500 left and 200 to call, 500 goes out as all-in, 200 as a call and 300 as a raise.
        // All-in is tested first, so it wins when the call takes the whole stack.
        if (TweenExt.EqualZero(Model.BalanceTake - raise)) handle = EnumGameHandle.Operate_AllIn;
        else if (TweenExt.EqualZero(Model.CallMoney - raise)) handle = EnumGameHandle.Operate_Call;
        else handle = EnumGameHandle.Operate_Raise;
        SendOwn(handle, Model.RaiseMoney, EnumCsOperation.self, IsBet);
        callNumTemp = 0;
        ResetData();
        if (fromClick) ClickControl(gameObject);
    }

    /// <summary>The caption of the chosen amount.</summary>
    public void SetRaiseMoney(EnumRaiseType tp)
    {
        string? key = tp switch
        {
            EnumRaiseType.Blind or EnumRaiseType.Raise => "Text50041",
            EnumRaiseType.Bet => "Text50066",
            _ => null,
        };
        // Types without a key leave the caption as it was.
        if (key != null && ui_TextRaiseMoney != null) ui_TextRaiseMoney.text = FuncExtend.StringN(key, AmountText(Model.RaiseMoney));
    }

    public double GetRaiseNum(int zhishu) => RaiseLadder.GetRaiseNum(Model.BM_BetOn, zhishu);

    // ---- pre-action clicks ------------------------------------------------------------------

    public void OnClickFoldPrehandle() => Choose(EnumPreHandle.Pre_FoldOrCheck);
    public void OnClickCheckPrehandle() => Choose(EnumPreHandle.Pre_Check);
    public void OnClickAllInPrehandle() => Choose(EnumPreHandle.Pre_AllIn);
    public void OnClickCallAnyPrehandle() => Choose(EnumPreHandle.Pre_CallAny);

    public void OnClickCallXXXPrehandle()
    {
        Choose(EnumPreHandle.Pre_CallXXX);
        // Keeps the amount shown on the button at the click with the choice, since a later raise
        // can change what there is to call. It is 0 when the screen has no such button.
        PreHandleSys.Instance.CallXXXNum = PreCmp_Call_xxx?.callNum ?? 0;
    }

    private void Choose(EnumPreHandle p)
    {
        // Stored before the marks are redrawn, because ShowPreHandleBtnsChosed reads the choice
        // back from PreHandleSys.
        PreHandleSys.Instance.SetPreHandle(p);
        ShowPreHandleBtnsChosed(false);
    }
}
