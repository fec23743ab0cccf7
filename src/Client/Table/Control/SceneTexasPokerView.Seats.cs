/*
 * Ties the seat components in PlayerCmps to the model's players and applies server messages to
 * them. Messages find their seat by seat number, user id or hand index, and several handlers
 * update the model alone when no seats are on screen. HandleLooker10006 rebuilds a running hand in
 * order: board, own cards, current turn, then the other players' marks. _pendingCardType hands a
 * card category from HandleCardType to ShowSelfHandCard, which shows it once an own card is face
 * up.
 */
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>The seats on screen: layout, lookups, the dealer button, blinds, action echoes, stand and quit, the restore of a running hand.</summary>
public partial class SceneTexasPokerView
{
    // ---- lookups (slot order; a seat showing an empty placeholder never matches) ---------------

    public PlayerinfoCmp? GetPlayerCmpBySeat(int seat)
    {
        // Placeholders are skipped, so a seat whose Data is null or marked IsEmpty is not found
        // even if its old seat number still matches.
        foreach (var p in PlayerCmps) if (p.Data is { IsEmpty: false } d && d.seat == seat) return p;
        return null;
    }

    public PlayerinfoCmp? GetPlayerCmpByUserID(long userID)
    {
        foreach (var p in PlayerCmps) if (p.Data is { IsEmpty: false } d && d.user_id == userID) return p;
        return null;
    }

    public PlayerinfoCmp? GetPlayerCmpByIndex(int index)
    {
        // This is the player's index in the hand, as carried by turn and action messages, and not
        // the seat number that GetPlayerCmpBySeat compares.
        foreach (var p in PlayerCmps) if (p.Data is { IsEmpty: false } d && d.index == index) return p;
        return null;
    }

    public PlayerinfoCmp? GetPlayerCmpSelf() => GetPlayerCmpByUserID(_control.UserID);

    public virtual bool LeftOnePlayer()
    {
        // With no seats on screen the answer comes from the model's list; otherwise from the
        // status of the seats.
        if (PlayerCmps.Count == 0) return Model.OrderPlayersList.Count(u => !u.IsEmpty) == 1;
        int n = 0;
        foreach (var p in PlayerCmps) if (p.Status == EnumPlayerStatus.HasPlayer) n++;
        return n == 1;
    }

    // ---- layout and snapshot ----------------------------------------------------------------

    public virtual void SetSeatInfo()
    {
        var list = Model.OrderPlayers();
        // Players and seats are paired by position. If one list is longer, its surplus entries are
        // left untouched.
        for (int i = 0; i < list.Count && i < PlayerCmps.Count; i++) PlayerCmps[i].SetSeatInfo(list[i]);
    }

    /// <summary>The dealer button on the seat whose hand index is <paramref name="index"/>; an index that matches no seated player shows none.</summary>
    public virtual void SetDealer(int index)
    {
        foreach (var p in PlayerCmps) p.SetDealer(index);
    }

    public virtual void SC_GAME_INFO()
    {
        foreach (var p in PlayerCmps) p.SC_INFO();
    }

    public virtual void SC_GAME_GAME_START(SC_GAME_GAME_START data) { }

    /// <summary>What a joining or returning player sees of a running hand: board, own cards, the current turn, the others' marks.</summary>
    public virtual void HandleLooker10006(SC_GameInfoData? data)
    {
        HandleDeskCardRelogin(data);
        HandleCallBack10012();
        HandlePlayingPlayerBtns();
        // The marks below are for an onlooker; a user who takes part in the round stops here.
        if (Model.GetPlayerInThisRound(_control.UserID)) return;
        foreach (var w in PlayerCmps)
        {
            var d = w.Data;
            if (d == null) continue;
            bool inRound = Model.GetPlayerInThisRound(d.user_id);
            if (inRound && !d.IsEmpty && !w.IsSelf) w.ShowHandCard(true);
            // Status 1 shows the fold mark without asking whether the player is in the round,
            // while status 2 shows the all-in mark only for one who is.
            if (d.Client_GamePlaying_Status == 1 && !w.IsSelf) w.ShowEffFold((int)EnumGameHandle.Operate_Fold);
            else if (d.Client_GamePlaying_Status == 2 && inRound) w.ShowEffAllin((int)EnumGameHandle.Operate_AllIn);
        }
    }

    public void HandleDeskCardRelogin(SC_GameInfoData? data)
    {
        // A one-time switch: the call that finds it set clears it and skips the board, and the
        // next call restores the board as usual.
        if (Model._LeftOnePlayer10006)
        {
            Model._LeftOnePlayer10006 = false;
            return;
        }
        var board = data?.game_info?.desk_card;
        if (board == null) return;
        int count = Math.Min(5, board.Count);
        for (int i = 0; i < count && i < FiveCards.Count; i++)
        {
            // A null entry leaves its slot as it is but still counts towards the street flags
            // below.
            if (board[i] == null) continue;
            var v = FiveCards[i];
            v.SetCardSprite(board[i]!, false);
            v.Show(true);
            v.SetDeskCardBig();
        }
        // Restored cards do not fly, so the flop goes straight to its spread places.
        if (count > 2) PlaceFlopCards(spread: true);
        // A board of four marks the flop and turn as dealt and leaves the river to be dealt
        // normally. Without these flags the next street calls would fly cards that are already
        // down.
        isOpenDeskCardFLOP = count > 2;
        isOpenDeskCardTurn = count > 3;
        isOpenDeskCardRiver = count > 4;
        Model.AddDeskCards(board.Take(5));
    }

    public void HandleCallBack10012()
    {
        var self = GetPlayerCmpSelf();
        // Both own cards are shown or neither: it takes an own seat, a part in the round and two
        // cards in the model.
        if (self == null || !Model.GetPlayerInThisRound(_control.UserID) || Model.CardsTwo.Count < 2) return;
        ShowOwnCard(self.CardFirstShowCmp, Model.CardsTwo[0]);
        ShowOwnCard(self.CardSecondShowCmp, Model.CardsTwo[1]);
    }

    private static void ShowOwnCard(CardShowCmp? view, CardInfo card)
    {
        if (view == null) return;
        view.SetHandCardSmall();
        view.Show(true);
        view.SetHandCardBig();
        view.SetCardSprite(card, true);
        view.ShowFather(true);
    }

    public void HandlePlayingPlayerBtns()
    {
        var turn = Model.dataServer10009;
        // An index of -1 or a missing message means there is no turn to restore. Otherwise the
        // stored message is marked with IsHandSend and run through the ordinary turn handler.
        if (Model.indexPlayer == -1 || turn?.data == null) return;
        turn.data.IsHandSend = true;
        SC_GAME_HANDLE_PLAYER(turn);
    }

    // ---- seat changes -----------------------------------------------------------------------

    public virtual void HnadleSeatOrStand(SC_USER_STATUS data)
    {
        var d = data.data;
        if (d == null) return;
        var w = GetPlayerCmpByUserID(d.user_id);
        if (w != null)
        {
            if (d.status == (int)EnumSitHandle.Stand)
            {
                w.SetSeatStatus(EnumPlayerStatus.Empty);
                // Standing up empties any player's seat, but only the own user reconnects to the
                // server.
                if (d.user_id == _control.UserID) DelayCallSys.Instance.ReConnectServer();
            }
            else if (d.status == (int)EnumSitHandle.Sitdown)
            {
                var u = Model.Users?.Find(x => x.user_id == d.user_id);
                if (u != null) u.seat = Model.CS_seat;
                SetSeatInfo();
            }
        }
        else if (d.user_id == _control.UserID && d.status == (int)EnumSitHandle.Stand && Model.SelfData != null && PlayerCmps.Count == 0)
        {
            // The same reconnect for a screen without seats, where the lookup above cannot find
            // the own user.
            DelayCallSys.Instance.ReConnectServer();
        }
        // Reached whether or not a seat was found, so the own record follows the server's status
        // in both cases.
        if (d.user_id == _control.UserID && Model.SelfData != null) Model.SelfData.status = d.status;
    }

    public virtual void SC_GAME_USER_QUIT(SC_GAME_USER_QUIT data)
    {
        long id = (data.data?.user_id).ToLong();
        var w = GetPlayerCmpByUserID(id);
        if (w != null)
        {
            // From here on the lookups no longer match this user, so later messages for the id
            // find no seat.
            if (w.Data != null) w.Data.IsEmpty = true;
            w.Reset();
            Model.AddOffLinePlayer(id);
            return;
        }
        // With seats on screen, an id that matches none of them is ignored.
        if (PlayerCmps.Count > 0) return;
        // Without seats on screen the model's own seat records still learn who left.
        Model.AddOffLinePlayer(id);
        var u = Model.OrderPlayersList.Find(p => p.user_id == id && !p.IsEmpty);
        if (u != null) u.IsEmpty = true;
    }

    // ---- betting display --------------------------------------------------------------------

    public virtual void PlayerBet(SC_PLAYER_SMALL_BLIND data, bool isSmall)
    {
        var d = data.data;
        if (d == null) return;
        var w = GetPlayerCmpByUserID(d.user_id.ToLong());
        if (w == null)
        {
            // An unknown user is an error only when seats are shown. Without seats the method goes
            // on, because a big blind still has to reach the model below.
            if (PlayerCmps.Count > 0)
            {
                LogUtils.LogError("not player");
                return;
            }
        }
        if (isSmall)
        {
            if (w == null) return;
            w.HandleOperation(EnumGameHandle.Operate_SmallBlind);
            w.Isbig = false;
            w.IsSmall = true;
            if (w.Data != null) w.Data.bet_on = d.amount;
        }
        else
        {
            if (w != null)
            {
                w.Isbig = true;
                w.IsSmall = false;
                if (w.Data != null) w.Data.bet_on = d.amount;
                w.HandleOperation(EnumGameHandle.Operate_BigBlind);
            }
            // The big blind sets the bet levels in the model, with or without a seat to show it; a
            // small blind leaves them alone.
            Model.BM_BetOn = d.amount;
            Model.MaxBetOn = d.amount;
        }
        w?.BetFly(d.amount, 1);
        w?.BetUi(d.amount);
        // The blind leaves the stack at once (not only at the next turn).
        w?.RefreshStack();
    }

    /// <summary>The echo of one action to every seat.</summary>
    public virtual void SC_GAME_OPERATION(SC_GAME_OPERATION data)
    {
        var d = data.data;
        if (d?.operation == null) return;
        var w = GetPlayerCmpByIndex(d.index);
        if (w == null)
        {
            // No seats on screen: the own seat's consequences still hold.
            if (PlayerCmps.Count == 0 && d.user_id == _control.UserID)
            {
                var h = (EnumGameHandle)d.operation.type;
                _control.ControlPrehandlesysOpen(h);
                _control.ServerNotifyFoldCountAdd(h);
            }
            return;
        }
        w.HandOperationNew(data);
        w.HandleOperation(d.operation);
        int type = d.operation.type;
        PlayOperationHandleSound(type);
        // Call, raise and all-in take their amount off the own stack: a call of 200 from 1000
        // leaves 800. SelfRefresh ignores other players' seats, so no test is needed here.
        if (type is 1 or 2 or 3) SelfRefresh(-d.operation.amount, w);
        else if (type == 4) w.BackHandcard();
        if (w.IsSelf)
        {
            var h = (EnumGameHandle)type;
            _control.ControlPrehandlesysOpen(h);
            _control.ServerNotifyFoldCountAdd(h);
        }
        if (type == 1) w.BetUiAdd(d.operation.amount);
    }

    /// <summary>
    /// Any other code gives null, and PlayOperationHandleSound then stays silent.
    /// </summary>
    public static string? OperationSound(int type) => type switch
    {
        1 => "sfx_game_call",
        2 => "sfx_game_raise",
        3 => "sfx_game_allin",
        4 => "sfx_game_fold",
        5 => "sfx_game_check",
        _ => null,
    };

    public void PlayOperationHandleSound(int handle)
    {
        var s = OperationSound(handle);
        if (s != null) SoundMgr.Instance.PlaySound(s, EnumScene.GAME_TexasPoker);
    }

    /// <summary>
    /// The number is a change and not a new total; spending is passed as a negative amount. The
    /// model is updated first, and the display then takes its value from there.
    /// </summary>
    public void SelfRefresh(double num, PlayerinfoCmp cmp)
    {
        if (!cmp.IsSelf) return;
        Model.BalanceTake += num;
        RefreshSelfMoney(Model.BalanceTake);
    }

    public virtual void SetSelfStatus(EnumGameHandle handle) => GetPlayerCmpSelf()?.SetPlayerStatus(handle);

    public virtual void HandleCardType(int cardType)
    {
        var self = GetPlayerCmpSelf();
        // These exits come before the pending category is stored, so a call for a folded or absent
        // own player leaves the earlier value in place.
        if (self == null || !Model.GetPlayerInThisRoundSelf() || self.PlayerHandleStatus == EnumGameEndPlayerStatus.Fold) return;
        // A category names the cards the player sees: none without a category, and while the own
        // cards are still flying it waits for them (ShowSelfHandCard shows it).
        _pendingCardType = cardType;
        // Zero or less hides the category. A positive one is shown at once if the first own card
        // is already face up.
        if (cardType <= 0) self.ShowCardTypeNormal(false);
        else if (self.CardFirstShowCmp?.IsActivitySelf() == true) self.HandleCardType(cardType, false);
    }

    /// <summary>
    /// The latest category received for the own hand; above 0 there is one to show when an own card
    /// turns up.
    /// </summary>
    private int _pendingCardType;

    // ---- countdowns and resets --------------------------------------------------------------

    public virtual void AllPlayerHideCountDown()
    {
        foreach (var p in PlayerCmps) p.ShowCountDown(false);
    }

    public virtual void ResetShowingCountDown()
    {
        // Lowers the flag only; hiding the countdown itself is left to AllPlayerHideCountDown.
        foreach (var p in PlayerCmps) p.ShowingCountDown = false;
    }

    public void ShowOperations(bool show)
    {
        foreach (var p in PlayerCmps) p.ShowOperation(show);
    }

    public void ResetPlayerCmps()
    {
        foreach (var p in PlayerCmps) p.Reset();
    }
}
