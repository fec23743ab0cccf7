/*
 * Deals hole and board cards as timed flights from ui_CardSend. The dealing methods raise
 * Model.GameLine to their start value, queue the flights and call Model.HandleGameLine after a
 * delay, so the hand advances by time and not by landings. The isOpenDeskCard flags keep a street
 * from being dealt twice. CaptureFlopSlots has to run before the methods that overlap and spread
 * the flop have any effect. HandDeskCard is the safety net that puts down cards which the line
 * says are dealt but which are not shown.
 */
using System.Numerics;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>Dealing: hole cards flying to the seats, the flop, turn and river onto the board, the once-a-second board repair.</summary>
public partial class SceneTexasPokerView
{
    /// <summary>
    /// Each flag goes up when its street starts and comes down again if the model lacks the cards,
    /// so a later call can retry. HandleDeskCardRelogin sets all three from the size of the
    /// restored board.
    /// </summary>
    public bool isOpenDeskCardFLOP, isOpenDeskCardTurn, isOpenDeskCardRiver;
    /// <summary>
    /// Resting positions of the first three board cards, filled in only once _flopSlotsTaken is
    /// true.
    /// </summary>
    private readonly Vector2[] _flopSlots = new Vector2[3];
    private bool _flopSlotsTaken;

    private void CaptureFlopSlots()
    {
        // Positions are taken a single time. PlaceFlopCards overwrites posOld, so a second capture
        // after an overlap would record the squeezed positions as the resting ones.
        if (_flopSlotsTaken || FiveCards.Count < 3) return;
        for (int i = 0; i < 3; i++) _flopSlots[i] = FiveCards[i].posOld;
        _flopSlotsTaken = true;
    }

    /// <summary>The seat numbers to deal to, one entry per card: the hand's seats ascending, twice.</summary>
    public List<int> GetSeats()
    {
        // Seats 2 and 5 give 2, 5, 2, 5: every seat receives its first card before any receives
        // its second.
        var seats = Model.GetFlyCardSeats();
        var both = new List<int>(seats.Count * 2);
        both.AddRange(seats);
        both.AddRange(seats);
        return both;
    }

    public void PlayFlyCardSound()
    {
        // The counter is raised before it is used, so the values 1, 2 and 3 play dealcard2,
        // dealcard3 and dealcard1, then the cycle repeats.
        indexSound++;
        string s = (indexSound % 3) switch { 0 => "sfx_game_dealcard1", 1 => "sfx_game_dealcard2", _ => "sfx_game_dealcard3" };
        SoundMgr.Instance.PlaySound(s, EnumScene.GAME_TexasPoker);
    }

    /// <summary>Deals two face-down cards to every seat of the hand, 0.2 s apart; the line moves on 0.2 s after the last one starts.</summary>
    public virtual void FlyPlayerHandCard()
    {
        // The line is only ever raised here; a hand that is already further on is not pulled back.
        if (Model.GameLine < EnumGameLine.GAME_FLY_CARD_START) Model.GameLine = EnumGameLine.GAME_FLY_CARD_START;
        var seats = GetSeats();
        // Set before any event is sent, because the fly-card events carry this number and the
        // landings count it down.
        CardFlys = seats.Count;
        SendEvent(E_GAME_EVENT.On_Game_Delar_Fly_CardPre);
        for (int k = 1; k <= seats.Count; k++)
        {
            int seat = seats[k - 1];
            DelayAction(0.2f * k, () =>
            {
                SendEvent(E_GAME_EVENT.On_Game_Delar_Fly_Card, CardFlys);
                FlyCardNew(seat);
            });
        }
        // Three seats mean six cards, starting from 0.2 s to 1.2 s, and this step at 1.4 s. With
        // no seats it runs after 0.2 s, so the line still moves on.
        DelayAction(0.2f * (seats.Count + 1), () =>
        {
            SendEvent(E_GAME_EVENT.On_Game_Delar_Idle);
            Model.HandleGameLine();
        });
    }

    public void FlyCardNew(int seat)
    {
        PlayFlyCardSound();
        var target = GetPlayerCmpBySeat(seat);
        if (target == null) return;
        CardShowCmp? card;
        GameObject? place;
        // FirstFly tells the two passes over the seats apart: the first visit takes the first card
        // and sets the flag, the next takes the second card. It has to be false again before a new
        // deal.
        if (target.FirstFly)
        {
            card = target.CardSecondCmp;
            place = target.ui_CardSecond;
        }
        else
        {
            card = target.CardFirstCmp;
            place = target.ui_CardFirst;
            target.FirstFly = true;
        }
        if (card?.Node == null || place == null) return;
        card.Reset();
        var node = card.Node;
        // If the target is the card's own node, an earlier flight may have left it elsewhere, so
        // the stored resting position is used. A zero vector counts as unset and falls back to
        // where the node is now. All this must be read before the node is moved to the dealing
        // point below.
        var end = place == node ? (place == target.ui_CardFirst ? target.posFirstCard : target.posSecCard) : place.transform.position;
        if (end == Vector3.Zero) end = node.transform.position;
        node.SetActive(true);
        card.ShowFather(true);
        var t = node.transform;
        // Stops tweens still running on this transform, which would otherwise pull against the new
        // flight.
        t.DOKill();
        float tilt = node == target.ui_CardFirst ? 6 : -6;
        if (ui_CardSend != null) t.position = ui_CardSend.transform.position;
        t.localEulerAngles = Vector3.Zero;
        Hand.Own(t.DOMove(end, SceneTexasPokerModule.const_FlyCardTime).SetEase(Ease.OutQuart)).OnComplete(() =>
        {
            CardFlys--;
            // Only the own cards turn face up. The first landing finds the first face-up card
            // hidden and shows it; the next finds it active and goes on to the second.
            if (!target.IsSelf) return;
            if (target.CardFirstShowCmp is { } a && !a.IsActivitySelf()) DelayAction(0.001f, ShowSelfHandCard1);
            else if (target.CardSecondShowCmp is { } b && !b.IsActivitySelf()) DelayAction(0.001f, ShowSelfHandCard2);
        });
        // A full turn plus the tilt: 366 degrees rests as 6 and 354 as -6. FastBeyond360 is
        // needed, as the default mode would take the short way and skip the spin.
        t.DOLocalRotate(new Vector3(0, 0, 360 + tilt), SceneTexasPokerModule.const_FlyCardTime, RotateMode.FastBeyond360);
    }

    public void ShowSelfHandCard1() => ShowSelfHandCard(0);
    public void ShowSelfHandCard2() => ShowSelfHandCard(1);

    private void ShowSelfHandCard(int i)
    {
        var self = GetPlayerCmpSelf();
        if (self == null) return;
        var faceDown = i == 0 ? self.CardFirstCmp : self.CardSecondCmp;
        var faceUp = i == 0 ? self.CardFirstShowCmp : self.CardSecondShowCmp;
        faceDown?.Show(false);
        var card = Model.GetHandCardInfo(i);
        // A face-up card that is already shown is left alone, so repeated calls do not set it up
        // again.
        if (!Model.GetPlayerInThisRoundSelf() || card == null || faceUp == null || faceUp.IsActivitySelf()) return;
        faceUp.SetHandCardSmall();
        faceUp.Show(true);
        faceUp.SetHandCardBig();
        faceUp.SetCardSprite(card, true);
        faceUp.ShowFather(true);
        // Shows the category that HandleCardType held back while the own cards were still flying;
        // a folded hand gets none.
        if (_pendingCardType > 0 && self.PlayerHandleStatus != EnumGameEndPlayerStatus.Fold) self.HandleCardType(_pendingCardType, false);
    }

    /// <summary>The own hole cards sent again (a rejoin): taken without dealing; only a pair counts.</summary>
    public virtual void SC_PLAYER_LOOP_DATA(SC_PLAYER_LOOP data)
    {
        var cards = data.data?.cards;
        if (cards == null || cards.Count != 2) return;
        // The line is set outright here, whereas the dealing methods only raise it.
        Model.GameLine = EnumGameLine.GAME_FLY_CARD_COMPLETED;
        Model.AddTwoCards(cards);
    }

    // ---- the board --------------------------------------------------------------------------

    public void OpenDeskCardFLOP()
    {
        if (isOpenDeskCardFLOP) return;
        // Raised before the cards are looked up, so a second call during the flights returns at
        // once. If all five cards are already shown it stays up and nothing is dealt.
        isOpenDeskCardFLOP = true;
        if (IsFiveCardsAllActive()) return;
        var c0 = Model.GetDeskCardInfo(0);
        var c1 = Model.GetDeskCardInfo(1);
        var c2 = Model.GetDeskCardInfo(2);
        if (c0 == null || c1 == null || c2 == null)
        {
            isOpenDeskCardFLOP = false;
            return;
        }
        if (Model.GameLine < EnumGameLine.GAME_FLY_DESK3CARD_START) Model.GameLine = EnumGameLine.GAME_FLY_DESK3CARD_START;
        SendEvent(E_GAME_EVENT.On_Game_Delar_Fly_CardPre);
        var cards = new[] { c0, c1, c2 };
        for (int i = 0; i < 3; i++)
        {
            // A copy for each pass: the delegates share the loop variable i, which would be 3 by
            // the time they run.
            int k = i;
            DelayAction(0.2f * (k + 1), () =>
            {
                SendEvent(E_GAME_EVENT.On_Game_Delar_Fly_Card, CardFlys);
                // A missing board slot is passed on as null; the sound and the line's advance then
                // still happen, only the flight is left out.
                FlyDesk3CardNew(k < FiveCards.Count ? FiveCards[k] : null, cards[k]);
            });
        }
        // The flights start at 0.2, 0.4 and 0.6 s, and each card calls Back 0.1 s after landing.
        // The faces are set at 1.3 s, so const_FlyCardTime has to stay under 0.6 s, or the last
        // Back would come after its face.
        DelayAction(1.3f, () =>
        {
            for (int i = 0; i < 3 && i < FiveCards.Count; i++) FiveCards[i].SetCardSprite(cards[i], true);
            LerpDeskCard3Grid(true);
        });
        darkEffectDeskFiveCardCmp?.SyncFlop();
    }

    public void FlyDesk3CardNew(CardShowCmp? card, CardInfo info)
    {
        PlayFlyCardSound();
        // Scheduled before the node check and by time, so the line advances even without a node to
        // fly. Each of the three flop cards schedules its own call.
        DelayAction(SceneTexasPokerModule.const_FlyCardTime, Model.HandleGameLine);
        if (card?.Node == null) return;
        card.Reset();
        var node = card.Node;
        // The resting place must be read before FlyToBoard moves the node to the dealing point.
        var end = node.transform.position;
        node.SetActive(true);
        node.transform.localScale = new Vector3(0.3f, 0.3f, 1);
        FlyToBoard(node, end, () => DelayAction(0.1f, () =>
        {
            flyDesk3CardCount++;
            card.Back();
            card.Show(true);
            card.SetDeskCardBig();
        }));
    }

    public void OpenDeskCardTrun()
    {
        if (isOpenDeskCardTurn) return;
        isOpenDeskCardTurn = true;
        if (IsFiveCardsAllActive()) return;
        var card = Model.GetDeskCardInfo(3);
        if (card == null)
        {
            isOpenDeskCardTurn = false;
            return;
        }
        if (Model.GameLine < EnumGameLine.GAME_FLY_DESK4CARD_START) Model.GameLine = EnumGameLine.GAME_FLY_DESK4CARD_START;
        SendEvent(E_GAME_EVENT.On_Game_Delar_Fly_Card, CardFlys);
        FlyDeskCardNew(FiveCards.Count > 3 ? FiveCards[3] : null, card);
        darkEffectDeskFiveCardCmp?.SyncTurn();
    }

    public void OpenDeskCardRiver()
    {
        if (isOpenDeskCardRiver)
        {
            // A repeated call deals nothing but still announces completion, so listeners are not
            // left waiting; a missing river card does the same after lowering the flag.
            SendEvent(E_GAME_EVENT.On_Game_ShowDeskCard5Completed);
            return;
        }
        isOpenDeskCardRiver = true;
        if (IsFiveCardsAllActive()) return;
        var card = Model.GetDeskCardInfo(4);
        if (card == null)
        {
            isOpenDeskCardRiver = false;
            SendEvent(E_GAME_EVENT.On_Game_ShowDeskCard5Completed);
            return;
        }
        if (Model.GameLine < EnumGameLine.GAME_FLY_DESK5CARD_START) Model.GameLine = EnumGameLine.GAME_FLY_DESK5CARD_START;
        FlyDeskCardNew(FiveCards.Count > 4 ? FiveCards[4] : null, card);
        darkEffectDeskFiveCardCmp?.SyncRiver();
        SendEvent(E_GAME_EVENT.On_Game_Delar_Fly_Card, CardFlys);
        // Completion is announced one second after the flight starts, whether or not the card had
        // a node to fly.
        DelayAction(1.0f, () => SendEvent(E_GAME_EVENT.On_Game_ShowDeskCard5Completed));
    }

    public void FlyDeskCardNew(CardShowCmp? card, CardInfo info)
    {
        PlayFlyCardSound();
        DelayAction(SceneTexasPokerModule.const_FlyCardTime, Model.HandleGameLine);
        if (card?.Node == null) return;
        card.Reset();
        var node = card.Node;
        var end = node.transform.position;
        node.SetActive(true);
        node.transform.localScale = new Vector3(0.3f, 0.3f, 1);
        // A single card makes a quarter turn in flight, from -90 degrees to 0, and shows its face
        // on landing, while the flop cards land first and turn together later.
        node.transform.localEulerAngles = new Vector3(0, 0, -90);
        node.transform.DOLocalRotate(Vector3.Zero, SceneTexasPokerModule.const_FlyCardTime);
        FlyToBoard(node, end, () =>
        {
            card.SetCardSprite(info, true);
            card.Show(true);
            card.SetDeskCardBig();
        });
    }

    /// <summary>A board card's flight from the dealer's card point, growing as it goes.</summary>
    private void FlyToBoard(GameObject node, Vector3 end, Action landed)
    {
        var t = node.transform;
        if (ui_CardSend != null) t.position = ui_CardSend.transform.position;
        // The landing action hangs on the move; the growth to full size runs beside it for the
        // same time.
        Hand.Own(t.DOMove(end, SceneTexasPokerModule.const_FlyCardTime).SetEase(Ease.OutQuart)).OnComplete(landed);
        t.DOScale(new Vector3(1, 1, 1), SceneTexasPokerModule.const_FlyCardTime);
    }

    /// <summary>The flop slots start overlapped and spread to their places as the flop turns.</summary>
    public void SetDeskCard3Grid(bool start)
    {
        if (!start) PlaceFlopCards(spread: true);
        else PlaceFlopCards(spread: false);
    }

    private void PlaceFlopCards(bool spread)
    {
        // Until the slots have been captured there is nothing to place. Captured slots also
        // guarantee at least three board cards at that moment, which the indexing below relies on.
        if (!_flopSlotsTaken) return;
        for (int i = 0; i < 3; i++)
        {
            var rt = FiveCards[i].Node!.rectTransform;
            // Overlapped cards sit 35 percent of the way from the first slot to their own: slots
            // at x 0, 100 and 200 give 0, 35 and 70.
            rt.anchoredPosition = spread ? _flopSlots[i] : _flopSlots[0] + (_flopSlots[i] - _flopSlots[0]) * 0.35f;
            FiveCards[i].posOld = rt.anchoredPosition;
        }
    }

    public void LerpDeskCard3Grid(bool lerp)
    {
        if (!_flopSlotsTaken || !lerp) return;
        for (int i = 0; i < 3; i++)
        {
            var rt = FiveCards[i].Node!.rectTransform;
            // The final slot is recorded at once, although the card needs another 0.43 s to reach
            // it.
            FiveCards[i].posOld = _flopSlots[i];
            rt.DOAnchorPos(_flopSlots[i], 0.43f).SetEase(Ease.OutQuart);
        }
    }

    /// <summary>Once a second: board cards the game line says are down but are not shown are put there.</summary>
    public void HandDeskCard()
    {
        // Counts only streets that have finished: while the turn card is flying, three cards are
        // repaired and the fourth is left to its flight. Lines not listed repair nothing.
        int n = Model.GameLine switch
        {
            EnumGameLine.GAME_FLY_DESK3CARD_COMPLETED or EnumGameLine.GAME_FLY_DESK4CARD_START => 3,
            EnumGameLine.GAME_FLY_DESK4CARD_COMPLETED or EnumGameLine.GAME_FLY_DESK5CARD_START => 4,
            EnumGameLine.GAME_FLY_DESK5CARD_COMPLETED => 5,
            _ => 0,
        };
        for (int i = 0; i < n; i++) SetDeskCardInfo(i);
    }

    public void SetDeskCardInfo(int index)
    {
        var card = Model.GetDeskCardInfo(index);
        if (card == null || index >= FiveCards.Count) return;
        var v = FiveCards[index];
        if (v.IsActivitySelf()) return;
        v.SetCardSprite(card, false);
        v.Show(true);
        v.SetDeskCardBig();
    }

    public void ShowFiveCard(bool show)
    {
        foreach (var c in FiveCards) c.Show(show);
    }

    public void ResetFiveCard()
    {
        foreach (var c in FiveCards)
        {
            c.Reset();
            // The cards wait at 0.3 scale, the size from which their next flight starts to grow.
            c.Node!.transform.localScale = new Vector3(0.3f, 0.3f, 1);
            c.Node.transform.localEulerAngles = Vector3.Zero;
        }
    }

    /// <summary>All five board cards shown (false when the screen has no board).</summary>
    public bool IsFiveCardsAllActive()
    {
        if (FiveCards.Count == 0) return false;
        foreach (var c in FiveCards) if (!c.IsActivitySelf()) return false;
        return true;
    }
}
