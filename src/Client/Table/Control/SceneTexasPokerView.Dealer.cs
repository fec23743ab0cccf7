/*
 * Creates the helper components for the dealer, the card-type result, the lucky pot and the raised
 * board cards only where their nodes exist, so later calls test them for null. Dealer cues go out
 * as game events, and DelarCmp reaches back to a seat through SendHeartTo. A tip leaves in
 * OnClickGiveFee, which locks the button; SC_B_WOMAN_FEE then books the announced amount and
 * schedules the unlock. ShowLuckyPot either sends the ready for the next hand at once or leaves it
 * to a 4-second timer. Once a second, HandleLeftOnePlayer clears the table if a single seat is
 * occupied.
 */
using System.Globalization;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>
/// Around the card play: the dealer and her cues, the tip to the dealer, the lucky-pot button and
/// the own award's reveal, and the once-a-second check for a player left alone at the table.
/// </summary>
public partial class SceneTexasPokerView
{
    public GameObject? ui_WomanNew, ui_btnLuckypot, ui_PrizePool, ui_RawImagePrizePool;
    public Button? ui_ButtonGiveFee;
    public DelarCmp? delarCmp;
    public LuckyPotBtnCmp? luckyPotBtnCmp;
    public LuckyPotCmp? luckyPotCmp;
    /// <summary>
    /// Handle of the pending 4-second step of ShowLuckyPot, kept so a new reveal can stop the
    /// earlier one's ready; 0 once that step has run.
    /// </summary>
    private long _luckyPotTimer;

    /// <summary>
    /// The ??= assignments keep components that already exist, so a repeated call does not build a
    /// second set, while MyStart, the click bindings and the room set-up run each time.
    /// </summary>
    partial void InitCmpPartTwo()
    {
        if (ui_WomanNew != null)
        {
            delarCmp ??= Own(new DelarCmp { SendHeart = SendHeartTo });
            delarCmp.MyStart(ui_WomanNew);
        }
        if (ui_EffGameResultCardTypeWinner != null)
        {
            GameResultCardtypeCmpIns ??= Own(new GameResultCardtypeCmp(ui_EffGameResultCardTypeWinner));
            // A callback rather than a value, so the fold state is read when the component asks
            // for it. With no own seat on screen the comparison is with null and gives false.
            GameResultCardtypeCmpIns.SelfFolded = () => GetPlayerCmpSelf()?.PlayerHandleStatus == EnumGameEndPlayerStatus.Fold;
        }
        if (ui_btnLuckypot != null)
        {
            luckyPotBtnCmp ??= Own(new LuckyPotBtnCmp(ui_btnLuckypot));
            TableClicks.Bind(ui_btnLuckypot, OnClickbtnLuckypot);
        }
        if (ui_PrizePool != null) luckyPotCmp ??= Own(new LuckyPotCmp(ui_PrizePool));
        // The board's copy lives on the five-card canvas above the table, made once from the table's own node.
        if (darkEffectDeskFiveCardCmp == null && ui_DeskFiveCardUp != null)
        {
            var canvas = CanvasMgr.instance?.CanvasFiveCard;
            // Without that canvas the node keeps its present parent, and the component is built
            // all the same.
            if (canvas != null) ui_DeskFiveCardUp.transform.SetParent(canvas, false);
            darkEffectDeskFiveCardCmp = Own(new DarkEffectDeskFiveCardCmp(ui_DeskFiveCardUp));
            darkEffectDeskFiveCardCmp.Show(false);
        }
        if (ui_ButtonGiveFee != null) TableClicks.Bind(ui_ButtonGiveFee.gameObject, OnClickGiveFee);
        // The own status is looked up at each call, and is null while the own player has no seat
        // on screen.
        PokerTools.OwnSeatStatus = () => GetPlayerCmpSelf()?.PlayerHandleStatus;
        HandleRommType();
        luckyPotBtnCmp?.SetNum(Model.LuckyPotMoneyPool);
        ResetLuckyPot();
    }

    /// <summary>
    /// Clears what the showdown put on screen and unlocks the tip button, so a tip that was clicked
    /// but never announced by the server does not keep the button locked into later hands.
    /// </summary>
    partial void ResetShowdown()
    {
        GameResultCardtypeCmpIns?.Reset();
        ResetDarkEff();
        ShowFiveCardUpLayer(false);
        darkEffectDeskFiveCardCmp?.Reset();
        delarCmp?.Reset();
        ResetLuckyPot();
        SetButtonGiveFeeCanClick(true);
    }

    partial void UpdatePerSecPartTwo()
    {
        HandleLeftOnePlayer();
        HandleGameSocket();
    }

    partial void UpdateP1SecPartTwo() => delarCmp?.Update();

    // ---- the dealer's cues ------------------------------------------------------------------

    public void NotifyWomenAni_Idle() => SendEvent(E_GAME_EVENT.On_Game_Delar_Idle);
    /// <summary>
    /// Carries CardFlys, which FlyPlayerHandCard sets to the number of hole cards to deal and each
    /// landing lowers by one.
    /// </summary>
    public void NotifyWomenAni_FlyCard() => SendEvent(E_GAME_EVENT.On_Game_Delar_Fly_Card, CardFlys);
    public void NotifyWomenAni_FlyCardPre() => SendEvent(E_GAME_EVENT.On_Game_Delar_Fly_CardPre);
    public void NotifyWomenAni_Hand_Point(int p) => SendEvent(E_GAME_EVENT.On_Game_Delar_Hand_Point, p);
    public void NotifyWomenAni_Shuffle() => SendEvent(E_GAME_EVENT.On_Game_Delar_Shuffle);
    public void NotifyWomenAni_Reward(long userId) => SendEvent(E_GAME_EVENT.On_Game_Delar_Reward, userId);

    /// <summary>
    /// Serves as DelarCmp's SendHeart callback. The result tells the caller whether the user has a
    /// seat on screen; without one no heart flies.
    /// </summary>
    private bool SendHeartTo(long userId)
    {
        var seat = GetPlayerCmpByUserID(userId);
        seat?.FlyHeart2Player();
        return seat != null;
    }

    // ---- tips -----------------------------------------------------------------------------------

    /// <summary>The least own stack for a tip, and the tip sent, by room type (none in battle rooms).</summary>
    public static (double Threshold, int Tip)? TipRule(EnumPokerRoomType room) => room switch
    {
        EnumPokerRoomType.BET => (50000, 5000),
        EnumPokerRoomType.VIP => (10, 1),
        _ => null,
    };

    /// <summary>
    /// A room type without a tip rule leaves the button's visibility as it was. The threshold is
    /// inclusive: in a BET room a stack of 50000 shows the button and 49999 hides it.
    /// </summary>
    partial void RefreshWomanFeeBtn()
    {
        if (ui_ButtonGiveFee == null || TipRule(Model.PokerRoomType) is not { } rule) return;
        ui_ButtonGiveFee.gameObject.SetActive(Model.BalanceTake >= rule.Threshold);
    }

    public void OnClickGiveFee(GameObject? go)
    {
        // Tips are accepted from the small blind to the result, both ends included, and only from
        // a player who takes part in the round.
        if (Model.GameLine < EnumGameLine.GAME_SMALL_BLIND || Model.GameLine > EnumGameLine.GAME_RESULT) return;
        if (!Model.GetPlayerInThisRoundSelf()) return;
        var room = Model.PokerRoomType;
        var rule = TipRule(room);
        // The stack is tested again because the button's visibility only reflects the stack at its
        // last refresh.
        if (rule is { } r && Model.BalanceTake < r.Threshold) return;
        if (GetPlayerCmpSelf() == null) return;
        if (rule is { } send) _control.CS_WOMAN_FEE(send.Tip);
        // Blocks repeated clicks while the tip is under way. An announced tip unlocks the button
        // after a second, and ResetShowdown unlocks it too.
        SetButtonGiveFeeCanClick(false);
    }

    public void SetButtonGiveFeeCanClick(bool click)
    {
        if (ui_ButtonGiveFee != null) UUIEventListener.Get(ui_ButtonGiveFee.gameObject).CanClick = click;
    }

    /// <summary>Whether a click on the tip button counts now.</summary>
    public bool TipButtonCanClick => ui_ButtonGiveFee != null && UUIEventListener.Get(ui_ButtonGiveFee.gameObject).CanClick;

    /// <summary>A tip announced by the server, the own one or another player's.</summary>
    public virtual void SC_B_WOMAN_FEE(SC_B_WOMAN_FEE msg)
    {
        var data = msg.data;
        if (data == null) return;
        long uid = data.user_id.ToLong();
        var tipper = GetPlayerCmpByUserID(uid);
        if (tipper == null)
        {
            LogUtils.LogError("not find the user=>" + uid.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (tipper.Data != null)
        {
            tipper.Data.fee += data.amount.ToDoubleExt();
            // The amount passed on is the announced balance less the chips already bet: a balance
            // of 1000 with bet_on 200 gives 800.
            tipper.RefreshMoney(data.balance - tipper.Data.bet_on);
        }
        if (Model.dataServer10009 is { } turn && turn.data != null)
        {
            // If the tipper is the player whose turn is stored, the action buttons must be rebuilt
            // from the lowered balance. The work is done on a deep clone, so the stored turn
            // message keeps the balance it arrived with.
            var copy = DeepClone_BRIX<SC_GAME_HANDLE_PLAYER>.CloneDeep(turn);
            if (copy?.data != null && GetPlayerCmpByIndex(copy.data.index)?.Data?.user_id == uid)
            {
                var entry = copy.data.player?.Find(p => p != null && p.user_id == uid);
                if (entry != null) entry.balance = data.balance.ToString(CultureInfo.InvariantCulture);
                ShowControlBtns(copy);
            }
        }
        // The visibility test runs when the second is over, not now, so a button hidden in the
        // meantime stays unclickable.
        Scheduler.AddDelayed(1f, () => SetButtonGiveFeeCanClick(ui_ButtonGiveFee != null && ui_ButtonGiveFee.gameObject.activeSelf));
        if (TipRule(Model.PokerRoomType) is { } rule) tipper.FlyFee2Woman(rule.Tip);
    }

    // ---- the lucky pot --------------------------------------------------------------------------

    public virtual void HandleRommType()
    {
        if (ui_btnLuckypot == null) return;
        // Only these two room types set the visibility; in others the button stays as it is.
        if (Model.PokerRoomType == EnumPokerRoomType.BET) ui_btnLuckypot.SetActive(true);
        else if (Model.PokerRoomType == EnumPokerRoomType.VIP) ui_btnLuckypot.SetActive(false);
    }

    /// <summary>Opens the lucky-pot panel on its rules tab, once that panel exists.</summary>
    public static Action? OpenLuckyPot;

    /// <summary>
    /// Initialising this field registers the reset that sets OpenLuckyPot back to null. The value
    /// true has no meaning beyond giving the initialiser something to store.
    /// </summary>
    internal static readonly bool LuckyPotHookReset = RegisterLuckyPotHookReset();

    private static bool RegisterLuckyPotHookReset()
    {
        ClientStatics.RegisterReset(() => OpenLuckyPot = null);
        return true;
    }

    public void OnClickbtnLuckypot(GameObject? go) => Open(OpenLuckyPot, "lucky pot");

    /// <summary>
    /// Events whose first parameter is not an AwardPoolInfo are ignored. The pool is cut to whole
    /// chips (1234.9 becomes 1234) and stored in whatever scene is current, so InitCmpPartTwo can
    /// show it later; the label itself changes only in the poker scene.
    /// </summary>
    private void OnPoolChanged(GameEvent e)
    {
        if (e.GetParamDataByIndex(0) is not AwardPoolInfo pool) return;
        Model.LuckyPotMoneyPool = Math.Truncate(pool.rewards_chips_pool);
        if (SceneMgr.Instance.CurrSceneEnum == EnumScene.GAME_TexasPoker) luckyPotBtnCmp?.SetNum(Model.LuckyPotMoneyPool);
    }

    /// <summary>
    /// Reveals the own lucky-pot award at the hand's end; the ready for the next hand follows 4 s
    /// after the reveal starts. An award that cannot be shown (no reveal on screen, fewer than five
    /// cards) is logged and the ready goes out at once.
    /// </summary>
    public virtual void ShowLuckyPot()
    {
        var award = Model.LuckyPotselfGetAwardPool;
        if (award == null || luckyPotCmp == null || ui_PrizePool == null || (award.cards?.Count ?? 0) < 5)
        {
            Debug.LogWarning("lucky-pot award of " + (award?.reward_amount ?? 0).ToString(CultureInfo.InvariantCulture) + " cannot be revealed; readying at once");
            _control.CS_GAME_PLAYER_READY();
            return;
        }
        luckyPotCmp.MyStart(ui_PrizePool);
        luckyPotCmp.ShowFiveCards(award, () =>
        {
            // Runs when ShowFiveCards calls back, so the panel stays closed until then and takes
            // the place of the button when it opens.
            ui_PrizePool.SetActive(true);
            ui_RawImagePrizePool?.SetActive(true);
            ui_btnLuckypot?.SetActive(false);
            // Without this, a reveal started while an earlier one is still waiting would send the
            // ready twice.
            Hand.Stop(_luckyPotTimer);
            _luckyPotTimer = Hand.AddDelayed(4f, () =>
            {
                _luckyPotTimer = 0;
                ResetLuckyPot();
                _control.CS_GAME_PLAYER_READY();
            });
        });
    }

    public void ResetLuckyPot()
    {
        // The reveal's card turns end with it (its ready 4 s on is a step of the hand).
        luckyPotCmp?.Scheduler.Clear();
        ui_PrizePool?.SetActive(false);
        ui_RawImagePrizePool?.SetActive(false);
    }

    // ---- alone at the table ----------------------------------------------------------------------

    public void HandleLeftOnePlayer()
    {
        // Exactly one occupied seat counts as alone. An entirely empty table takes the other
        // branch, just like two or more players, and hides the tip text.
        if (PlayerCmps.Count(p => p.Status == EnumPlayerStatus.HasPlayer) == 1)
        {
            foreach (var p in PlayerCmps) p.Reset();
            Bets3CmpDesk?.Reset();
            ShowFiveCard(false);
            GameResultCardtypeCmpIns?.Reset();
            HandleBtnsHide(true);
            PrehandleBtnsShow(false);
            ResetDeskMoney();
            cmp_TipsCmp?.ShowTips(FuncExtend.StringN("Text50057"), false);
            LeftOnePlayerTimeCountAdd();
        }
        else
        {
            cmp_TipsCmp?.Show(false);
            LeftOnePlayerTimeCountReset();
        }
    }

    public void LeftOnePlayerTimeCountReset() => Model.ResetLeftOnePlayerTimeCount();
    /// <summary>
    /// Counts the checks in a row that found one player, which is roughly seconds; a check with any
    /// other number of players starts it again through LeftOnePlayerTimeCountReset.
    /// </summary>
    public void LeftOnePlayerTimeCountAdd() => Model.LeftOnePlayerTimeCount += 1;
    public void HandleGameSocket() => _ = WebSocketGame.Instance.IsSocketOpen();
}
