using Holdem.Core;
using Holdem.Net;

namespace Holdem.Table;

/// <summary>
/// The table screen as the controller sees it. This stand-in draws nothing: it keeps the parts of
/// the screen's work that the hand depends on (seat order, card flights on the game line, the
/// ready message after a result) and raises <see cref="OnTurnShown"/> for the action buttons.
/// </summary>
public class SceneTexasPokerView
{
    private readonly SceneTexasPokerControl _control;
    private readonly List<long> _delays = new();

    public SceneTexasPokerView(SceneTexasPokerControl control) => _control = control;

    protected SceneTexasPokerModule Model => _control.Model;

    /// <summary>A turn is shown: the prompt and whether it is the own seat's.</summary>
    public event Action<SC_GAME_HANDLE_PLAYER, bool>? OnTurnShown;

    /// <summary>The card and dealer cues sent through the screen, in order.</summary>
    public List<int> SentEvents { get; } = new();

    /// <summary>Text of the last hand-start message (the screen's debug text).</summary>
    public string ui_TextDebug { get; set; } = "";

    /// <summary>Seconds from the own result to the ready message.</summary>
    public float TryReadyDelay { get; set; } = SceneTexasPokerModule.const_TryReadyTime;

    // ---- snapshot and seats ----------------------------------------------------------------------

    public virtual void SC_GAME_INFO() { }

    public virtual bool LeftOnePlayer() => Model.OrderPlayersList.Count(u => !u.IsEmpty) == 1;

    public virtual void SetSeatInfo() => Model.OrderPlayers();

    public virtual void SetDealer(int banker) { }

    /// <summary>What a joining or returning player must see: the board dealt so far (unless the
    /// snapshot came while one seat was left, which skips it once).</summary>
    public virtual void HandleLooker10006(SC_GameInfoData? data)
    {
        if (Model._LeftOnePlayer10006)
        {
            Model._LeftOnePlayer10006 = false;
            return;
        }
        var board = data?.game_info?.desk_card;
        if (board != null) Model.AddDeskCards(board.Take(5));
    }

    public virtual void SC_GAME_GAME_START(SC_GAME_GAME_START data) { }

    public virtual void PlayerBet(SC_PLAYER_SMALL_BLIND data, bool isSmall)
    {
        if (isSmall || data.data == null) return;
        Model.BM_BetOn = data.data.amount;
        Model.MaxBetOn = data.data.amount;
    }

    public virtual void HandleCardType(int cardType) { }

    public virtual void HnadleSeatOrStand(SC_USER_STATUS data)
    {
        if (data.data == null) return;
        bool own = data.data.user_id == _control.UserID;
        if (own && data.data.status == (int)EnumPlayerStatus.Empty && Model.SelfData != null)
            DelayCallSys.Instance.ReConnectServer();
        if (own && Model.SelfData != null) Model.SelfData.status = data.data.status;
    }

    public virtual void SC_GAME_USER_QUIT(SC_GAME_USER_QUIT data)
    {
        if (long.TryParse(data.data?.user_id, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var id))
        {
            Model.AddOffLinePlayer(id);
            var u = Model.OrderPlayersList.Find(p => p.user_id == id && !p.IsEmpty);
            if (u != null) u.IsEmpty = true;
        }
    }

    public virtual void SC_B_WOMAN_FEE(SC_B_WOMAN_FEE data) { }

    // ---- hand ------------------------------------------------------------------------------------

    public virtual void SC_GAME_START_COUNT(SC_GameStartCount data)
    {
        StopDelays();
        Model.ResetGameLine();
        Model.Reset();
    }

    public virtual void FlyPlayerHandCard()
    {
        Model.GameLine = EnumGameLine.GAME_FLY_CARD_START;
        DelayAction(SceneTexasPokerModule.const_FlyCardTime, () => Model.GameLine = EnumGameLine.GAME_FLY_CARD_COMPLETED);
    }

    /// <summary>The own hole cards sent again (a rejoin): taken without dealing; only a pair counts.</summary>
    public virtual void SC_PLAYER_LOOP_DATA(SC_PLAYER_LOOP data)
    {
        var cards = data.data?.cards;
        if (cards == null || cards.Count != 2) return;
        Model.GameLine = EnumGameLine.GAME_FLY_CARD_COMPLETED;
        Model.AddTwoCards(cards);
    }

    public virtual void ResetShowingCountDown() { }

    public virtual void AllPlayerHideCountDown() { }

    public virtual void SC_GAME_HANDLE_PLAYER(SC_GAME_HANDLE_PLAYER data)
    {
        Model.dataServer10009 = data;
        Model.Time10009 = data.GetUniqueId;
        if (data.data != null) Model.GameRound = Math.Max(1, data.data.round);
        OnTurnShown?.Invoke(data, IsSelfTurn(data));
    }

    /// <summary>Whether the prompt's acting hand index is the own user's.</summary>
    public bool IsSelfTurn(SC_GAME_HANDLE_PLAYER data)
    {
        var d = data.data;
        if (d?.player == null) return false;
        var p = d.player.Find(u => u != null && u.index == d.index) ?? d.player.Find(u => u != null && u.seat == d.index);
        return p != null && p.user_id == _control.UserID;
    }

    public virtual void OnFlycardCompleted(long turnId) { }

    public virtual void HandleBtnsHide(bool hide) { }

    public virtual void SC_GAME_OPERATION(SC_GAME_OPERATION data)
    {
        if (data.data?.operation == null || data.data.user_id != _control.UserID) return;
        var handle = (EnumGameHandle)data.data.operation.type;
        _control.ControlPrehandlesysOpen(handle);
        _control.ServerNotifyFoldCountAdd(handle);
    }

    public virtual void SetSelfStatus(EnumGameHandle handle) { }

    /// <summary>Raises a card or dealer cue; the board cues move the game line past the street's flight.</summary>
    public virtual void SendEvent(int eventId)
    {
        SentEvents.Add(eventId);
        EventManager.Instance.SendEvent(eventId);
        var line = eventId switch
        {
            30001 => EnumGameLine.GAME_FLY_DESK3CARD_COMPLETED,
            30002 => EnumGameLine.GAME_FLY_DESK4CARD_COMPLETED,
            30003 => EnumGameLine.GAME_FLY_DESK5CARD_COMPLETED,
            _ => EnumGameLine.NONE,
        };
        if (line != EnumGameLine.NONE) Model.GameLine = line;
    }

    /// <summary>The showdown; the own result display asks for the next hand 1.5 s later.</summary>
    public virtual void OnGameEnd(SC_GAME_RESULT data)
    {
        Model.GameResultData = data;
        DelayAction(TryReadyDelay, _control.TryReady);
    }

    /// <summary>How many seats of this hand's result are all-in.</summary>
    public virtual int GetAllinCmps() =>
        Model.GameResultData?.data?.details?.Count(d => d != null && d.status == (int)EnumGameEndPlayerStatus.AllIn) ?? 0;

    public virtual void ShowLuckyPot() => _control.CS_GAME_PLAYER_READY();

    public virtual void RefreshSBText() { }

    public virtual void HandleRommType() { }

    public virtual void UpdatePerSec() { }

    /// <summary>Tears the screen down before the table connection is rebuilt.</summary>
    public virtual void OnSceneDestroy()
    {
        StopDelays();
        Model.ResetGameLine();
        Model.Reset();
    }

    /// <summary>A one-shot delayed step of the screen; dropped when the hand or the screen ends.</summary>
    public void DelayAction(float delay, Action action)
    {
        long id = 0;
        id = TimeInfoManager.Instance.AddTimer(delay, () =>
        {
            _delays.Remove(id);
            action();
        });
        _delays.Add(id);
    }

    private void StopDelays()
    {
        foreach (var id in _delays) TimeInfoManager.Instance.StopTimer(id);
        _delays.Clear();
    }
}
