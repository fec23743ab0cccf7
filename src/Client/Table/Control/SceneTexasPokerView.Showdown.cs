using System.Globalization;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>
/// The end of a hand on screen: the bets gathered, the board run out, the others' cards turned up,
/// every card greyed and the winning five lit, the winners' wings, each seat's money change with
/// its chips and text, and the own ready for the next hand (the controller guarantees it goes out
/// once, even when a step of this display never finishes).
/// </summary>
public partial class SceneTexasPokerView
{
    public GameObject? ui_EffGameResultCardTypeWinner;
    public GameResultCardtypeCmp? GameResultCardtypeCmpIns;

    /// <summary>Seconds from the result to the board's run-out.</summary>
    public const float RunOutDelay = 0.5f;

    // ---- the result ---------------------------------------------------------------------------

    public virtual void OnGameEnd(SC_GAME_RESULT data)
    {
        Model.GameResultData = data;
        GameResultBetFly();
        ResetData();
        ShowOperations(false);
        HandleBtnsHide(true);
        PrehandleBtnsShow(false);
        AllPlayerHideCountDown();
        // Tidying only: it runs on past the next hand's reset.
        Scheduler.AddDelayed(3.0f, HideAllInAll);
        var allin = GetAllinCmps(data);
        Model.enumGameAllinNum = allin.Count >= 2 ? EnumGameAllinNum.MoreThan3 : EnumGameAllinNum.Others;
        ShowAllInLightEff_Use(allin, null);
    }

    /// <summary>How many seats of this hand's result are all-in (the controller skips late streets with two or more).</summary>
    public virtual int GetAllinCmps() => Model.GameResultData is { } d ? GetAllinCmps(d).Count : 0;

    /// <summary>The seats, in slot order, whose player ended the hand all-in.</summary>
    public List<PlayerinfoCmp> GetAllinCmps(SC_GAME_RESULT data)
    {
        var list = new List<PlayerinfoCmp>();
        foreach (var p in PlayerCmps)
        {
            if (p.IsEmptyRecord) continue;
            if (SeatDetail(data, p)?.status == (int)EnumGameEndPlayerStatus.AllIn) list.Add(p);
        }
        return list;
    }

    private static SC_GAME_RESULT_DETAIL? SeatDetail(SC_GAME_RESULT data, PlayerinfoCmp p) =>
        p.Data == null ? null : PokerTools.DetailOf(data, p.Data.user_id);

    public void ShowAllInLightEff_Use(List<PlayerinfoCmp>? allinCmps, Action? call)
    {
        SendEvent(E_GAME_EVENT.On_Game_ShowHandCard2);
        DelayAction(RunOutDelay, ShowDeskFiveCard);
    }

    public void GameResultBetFly()
    {
        foreach (var p in PlayerCmps) p.GameResultBetFly();
    }

    public void HideAllInAll()
    {
        foreach (var p in PlayerCmps) p.ShowAllIn(false);
    }

    /// <summary>
    /// The board's run-out after a result: each street not yet open opens in turn (the flop 0.1 s
    /// after the run-out starts, the turn 0.1 s after an open flop or 1.6 s, the river at once after
    /// an open turn, 0.4 s after an open flop alone, else 1.9 s); the river's opening raises 30004.
    /// </summary>
    public void ShowDeskFiveCard()
    {
        bool flop = isOpenDeskCardFLOP, turn = isOpenDeskCardTurn;
        if (!flop) DelayAction(0.1f, () => SendEvent(E_GAME_EVENT.On_Game_ShowDeskCardFlop));
        DelayAction(flop ? 0.1f : 1.6f, () => SendEvent(E_GAME_EVENT.On_Game_ShowDeskCardTurn));
        float river = turn ? 0f : flop ? 0.4f : 1.9f;
        if (river <= 0) SendEvent(E_GAME_EVENT.On_Game_ShowDeskCardRiver);
        else DelayAction(river, () => SendEvent(E_GAME_EVENT.On_Game_ShowDeskCardRiver));
    }

    public void SendShowDeskCard5Completed() => SendEvent(E_GAME_EVENT.On_Game_ShowDeskCard5Completed);

    /// <summary>The result display, when the river is down at the showdown (event 30004).</summary>
    private void ShowResultDisplay()
    {
        if (Model.GameLine != EnumGameLine.GAME_RESULT) return;
        var data = Model.GameResultData;
        if (data == null) return;
        if (Model.enumGameAllinNum == EnumGameAllinNum.MoreThan3)
        {
            ResetDarkEff();
            ShowFiveCardUpLayer(false);
            ui_FiveCards3?.SetActive(true);
            ui_FiveCards2?.SetActive(true);
        }
        GameResultCardtypeCmpIns?.HandleGameResultEffCardType(data);
        HandleWinnerGrayCardShow(data);
        DelayAction(0.5f, () => ShowWinWing(data));
        DelayAction(1.0f, () => ShowResultUI(data));
    }

    // ---- the reveal ------------------------------------------------------------------------------

    public void ShowHandCardOther(SC_GAME_RESULT? data, EnumGameResultType type)
    {
        if (data == null) return;
        if (!Model.GetPlayerInThisRoundSelf())
        {
            LogUtils.LogError("not in this round");
            return;
        }
        if (GetPlayerCmpSelf() is { } self && self.PlayerHandleStatus == EnumGameEndPlayerStatus.Fold) return;
        if (type == EnumGameResultType.OneNormalOthersFold) return;
        foreach (var p in PlayerCmps)
            if (!p.IsEmptyRecord) HandleHandCard_Normal(data, p.Data!.user_id, p);
    }

    public void HandleHandCard_Normal(SC_GAME_RESULT data, long user_id, PlayerinfoCmp tt)
    {
        var detail = PokerTools.DetailOf(data, user_id);
        if (detail == null || tt.IsSelf || detail.status == (int)EnumGameEndPlayerStatus.Fold) return;
        tt.CardFirstCmp?.Show(false);
        tt.CardSecondCmp?.Show(false);
        var hold = detail.hold?.Where(c => c != null).ToList() ?? new List<CardInfo>();
        if (hold.Count >= 1) TurnUp(tt.CardFirstShowCmp, hold[0]);
        if (hold.Count >= 2) TurnUp(tt.CardSecondShowCmp, hold[1]);
        tt.ShowOperation(false);
    }

    private static void TurnUp(CardShowCmp? card, CardInfo info)
    {
        if (card == null) return;
        card.SetHandCardSmall();
        card.Show(true);
        card.ShowFather(true);
        card.SetHandCardBig();
        card.Turn(info, 0.3f);
    }

    // ---- grey and light ---------------------------------------------------------------------

    public void HandleWinnerGrayCardShow(SC_GAME_RESULT data)
    {
        bool inRound = Model.GetPlayerInThisRoundSelf();
        if (!inRound) LogUtils.LogError("not in this round");
        var self = GetPlayerCmpSelf();
        bool folded = self != null && self.PlayerHandleStatus == EnumGameEndPlayerStatus.Fold;
        var board = FiveCards.Select(c => (CardInfo?)c.cardInfo).ToList();
        var seats = PlayerCmps.Select(p => (p.CardFirstShowCmp?.cardInfo, p.CardSecondShowCmp?.cardInfo)).ToList();
        var plan = ShowdownHighlight.Plan(data, _control.UserID, inRound, folded, board, seats);
        if (plan == null) return;
        if (plan.Grey) GrayAll();
        for (int i = 0; i < FiveCards.Count && i < plan.Board.Length; i++)
            if (plan.Board[i]) Light(FiveCards[i]);
        for (int i = 0; i < PlayerCmps.Count && i < plan.Seats.Length; i++)
        {
            if (plan.Seats[i][0]) Light(PlayerCmps[i].CardFirstShowCmp);
            if (plan.Seats[i][1]) Light(PlayerCmps[i].CardSecondShowCmp);
        }
    }

    private static void Light(CardShowCmp? card)
    {
        if (card == null) return;
        card.ShowChosedBg(true);
        card.Gray(false);
    }

    public void GrayAll()
    {
        foreach (var c in FiveCards)
        {
            c.Gray(true);
            c.Node?.transform.DOKill();
            if (c.Node != null) c.Node.transform.localEulerAngles = System.Numerics.Vector3.Zero;
        }
        foreach (var p in PlayerCmps)
            foreach (var c in new[] { p.CardFirstShowCmp, p.CardSecondShowCmp })
            {
                if (c == null) continue;
                c.Gray(true);
                c.ShowChosedBg(false);
            }
    }

    // ---- wings and money ------------------------------------------------------------------------

    public void ShowWinWing(SC_GAME_RESULT data)
    {
        foreach (var p in PlayerCmps)
        {
            if (p.IsEmptyRecord) continue;
            long user = p.Data!.user_id;
            if (!PokerTools.IsPlayerInWinners(data, user)) continue;
            p.ShowEffWinWing(PokerTools.GetMoneyChange(data, user));
        }
    }

    /// <summary>
    /// Every seat with a result gets its money change and new balance. Amounts stay doubles in
    /// every room: whole chips are rounded, never cut to 32 bits.
    /// </summary>
    public void ShowResultUI(SC_GAME_RESULT data)
    {
        foreach (var p in PlayerCmps)
        {
            if (p.IsEmptyRecord) continue;
            try
            {
                long user = p.Data!.user_id;
                var detail = PokerTools.DetailOf(data, user);
                if (detail == null) continue;
                double change = PokerTools.GetMoneyChange(data, user);
                double moneyAdd = Model.PokerRoomType == EnumPokerRoomType.VIP ? change : Math.Round(change, MidpointRounding.ToEven);
                p.HandleGameResult(moneyAdd, detail.balance.ToDoubleExt());
            }
            catch (Exception e)
            {
                LogUtils.LogError("err=>" + e.Message);
            }
        }
    }

    // ---- the darkening and the board copy -----------------------------------------------------

    /// <summary>The darkening over the whole screen, where the screen carries one.</summary>
    private static DarkEffect? MainDark()
    {
        foreach (var root in World.Roots)
            if (root.GetComponentInChildren<DarkEffect>(true) is { } d) return d;
        return null;
    }

    public void ResetDarkEff()
    {
        if (MainDark() is { } dark) dark.enabled = false;
    }

    public void ShowDarkEff(List<Transform> list)
    {
        if (MainDark() is not { } dark) return;
        dark._smoothLength = 20;
        dark._items.Clear();
        foreach (var t in list) dark.AddItem(t, 180);
        dark.enabled = true;
    }

    /// <summary>The board's copy above the table: reset, then shown or hidden (the table only ever hides it).</summary>
    public void ShowFiveCardUpLayer(bool show) => darkEffectDeskFiveCardCmp?.Show(show);

    public DarkEffectDeskFiveCardCmp? darkEffectDeskFiveCardCmp;
    public GameObject? ui_DeskFiveCardUp;

    // ---- the screen's hooks --------------------------------------------------------------------

    partial void OnEventPartTwo(GameEvent e)
    {
        switch (e.GetEventType())
        {
            case E_GAME_EVENT.On_Game_ShowHandCard2:
                ShowHandCardOther(Model.GameResultData, PokerTools.GetGameResultType(Model.GameResultData));
                break;
            case E_GAME_EVENT.On_Game_ShowDeskCard5Completed:
                ShowResultDisplay();
                break;
            case E_GAME_EVENT.On_AwardPoolInfoChange:
                OnPoolChanged(e);
                break;
        }
    }
}
