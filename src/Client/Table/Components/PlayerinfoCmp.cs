/*
 * Draws one seat of the table and keeps it in step with the player record, the actions of the hand
 * and its end. MyStart builds the child components, hides the marks of a hand and notes the home
 * positions; after that SetSeatInfo takes a record, the operation handlers show an action, and
 * Reset brings the seat back to rest. Status and the record behind Data decide what may show, so
 * an empty seat gets no outer badge. The own seat also passes its stack on to the table model and
 * the main view. Steps timed for a hand run in the Hand scheduler, which Reset clears before it
 * touches the display.
 */
using System.Numerics;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>
/// One seat on screen: the sit-here button of an empty seat, the avatar, the stack, the name and
/// action badges, the hole cards, the hand category, the dealer button, the all-in mark, the turn
/// countdown and the seat's bet stack. It shows what the table tells it and decides nothing.
/// </summary>
public sealed partial class PlayerinfoCmp : ComponentEx
{
    /// <summary>
    /// A layout may lack any of these nodes: the code tests each for null before use, and InitCmp
    /// builds no component for a missing one.
    /// </summary>
    public GameObject? ui_WaitSeat, ui_playerHead, ui_Ts_HeadItem, ui_MoneyCounter, ui_playerBookMaker, ui_Dealer, ui_AllIn;
    public Image? ui_Img_Head, ui_ImageGameCoin, ui_ImageOperationOuter;
    public Text? ui_txtMoney, ui_TextPlayerCardType;
    public RawImage? ui_EffAllIn;
    public GameObject? ui_EndAllinFocus, ui_Countdown_Pre01, ui_PlayerCardType;
    public GameObject? ui_WinnerRotate, ui_winnerEffBack, ui_winnerEffAhead, ui_DealerTip_Pre01, ui_Image, ui_Cards;
    public Image? ui_imageWinner;
    public GameObject? ui_CardFirst, ui_CardSecond, ui_CardFirstShow, ui_CardSecondShow, ui_OperationNew, ui_bets;

    /// <summary>
    /// Written through Data, so that IsEmpty on the record always follows its user_id.
    /// </summary>
    private SC_User? _data;
    public EnumPlayerStatus Status = EnumPlayerStatus.None;
    /// <summary>
    /// Read by TryFoldHandle, so a player who has already folded is not folded again when the
    /// countdown runs out.
    /// </summary>
    public EnumGameEndPlayerStatus PlayerHandleStatus = EnumGameEndPlayerStatus.Normal;
    public readonly bool IsLeft;
    public EnumDelarHandPoint HandPoint;
    public float LightRotate;
    public bool Isbig, IsSmall;
    public double BetMoney;
    public bool FirstFly;
    public long timeProtoLocal = -1;
    /// <summary>
    /// World positions of the two small cards, noted in InitUi and restored by ResetHandcard. Zero
    /// counts as not noted, and HomeSmallCard then leaves the card where it is.
    /// </summary>
    public Vector3 posFirstCard, posSecCard;
    /// <summary>
    /// The same 0.3 that ShowEffHeadAndMoney scales the cards back to when a turn ends; the two
    /// must agree or the cards rest at different sizes.
    /// </summary>
    public Vector3 SmallTwoCardScale = new(0.3f, 0.3f, 1);

    public CardShowCmp? CardFirstCmp, CardSecondCmp, CardFirstShowCmp, CardSecondShowCmp;
    public OperationCmp? operationCmp;
    public Bets3Cmp? bets3Cmp;
    private readonly GameObject _node;

    public PlayerinfoCmp(GameObject node, bool isLeft)
    {
        // The node and the side are stored before MyStart, because InitCmp already hands IsLeft
        // and this seat to the new OperationCmp.
        _node = node;
        IsLeft = isLeft;
        MyStart(node);
        BetMoney = 0;
    }

    public GameObject Node => _node;

    /// <summary>
    /// Created at the first timed step; Reset uses the field and not the property, so clearing a
    /// seat that scheduled nothing creates no scope.
    /// </summary>
    private Scheduler? _hand;
    /// <summary>The seat's steps of the current hand (its countdown, result and ready); the seat's reset ends them.</summary>
    private Scheduler Hand => _hand ??= Scheduler.Scope("hand");

    private static SceneTexasPokerControl Control => SceneTexasPokerControl.Instance;
    private static SceneTexasPokerModule Model => Control.Model;

    public override void MyStart(GameObject go)
    {
        // The order matters: the base start comes before any ui_ field is read, and InitCmp
        // precedes InitUi, which already uses the components it builds.
        base.MyStart(go);
        RegistListener();
        InitCmp();
        InitUi();
    }

    private void RegistListener()
    {
        TableClicks.Bind(ui_WaitSeat, OnClickSeat);
        TableClicks.Bind(ui_Ts_HeadItem, OnClickHead);
    }

    private void InitCmp()
    {
        // The null tests let MyStart run again on the same seat: an existing component is kept,
        // with its state, and not built a second time.
        if (CardFirstCmp == null && ui_CardFirst != null) CardFirstCmp = Own(new CardShowCmp(ui_CardFirst));
        if (CardSecondCmp == null && ui_CardSecond != null) CardSecondCmp = Own(new CardShowCmp(ui_CardSecond));
        if (CardFirstShowCmp == null && ui_CardFirstShow != null) CardFirstShowCmp = Own(new CardShowCmp(ui_CardFirstShow));
        if (CardSecondShowCmp == null && ui_CardSecondShow != null) CardSecondShowCmp = Own(new CardShowCmp(ui_CardSecondShow));
        if (operationCmp == null && ui_OperationNew != null) operationCmp = Own(new OperationCmp(ui_OperationNew, IsLeft, this));
        if (bets3Cmp == null && ui_bets != null) bets3Cmp = Own(new Bets3Cmp(ui_bets, this));
        if (FiveCardCmp == null && ui_resultFive != null) FiveCardCmp = Own(new ResultFiveCardCmp(ui_resultFive));
        InitResults();
    }

    private void InitUi()
    {
        ui_Image?.SetActive(false);
        ui_DealerTip_Pre01?.SetActive(false);
        ShowCountDown(false);
        ui_Dealer?.SetActive(false);
        ui_AllIn?.SetActive(false);
        if (ui_TextPlayerCardType != null) ui_TextPlayerCardType.text = "";
        ui_ImageOperationOuter?.gameObject.SetActive(false);
        if (ui_CardFirst != null) posFirstCard = ui_CardFirst.transform.position;
        if (ui_CardSecond != null) posSecCard = ui_CardSecond.transform.position;
        ShowCardTypeNormal(false);
        ShowAllIn(false);
        ui_EndAllinFocus?.SetActive(false);
        ui_Cards?.SetActive(true);
        FiveCardCmp?.Show(false);
        // Noted only once, because ShowEffHeadAndMoney shifts the counter by yDelta during a turn;
        // a second start at that moment would otherwise store the shifted place as home.
        if (ui_MoneyCounter != null && moneyPos == Vector3.Zero) moneyPos = ui_MoneyCounter.transform.position;
        TableSprites.Set(ui_imageWinner, "Game1", "Winner");
        ApplyRoomSkin();
    }

    /// <summary>The stack's currency icon and colour by the room: money (green) at a VIP table, chips (gold) elsewhere.</summary>
    public void ApplyRoomSkin()
    {
        // Only VIP and BET choose an icon; another room type keeps the sprite it had. The text
        // colour comes from AmountColour whichever branch ran.
        var room = Model.PokerRoomType;
        if (room == EnumPokerRoomType.VIP) TableSprites.Set(ui_ImageGameCoin, "Common", "Common_Money_2");
        else if (room == EnumPokerRoomType.BET) TableSprites.Set(ui_ImageGameCoin, "Common", "Common_Money_1");
        if (ui_txtMoney != null) ui_txtMoney.color = SceneTexasPokerView.AmountColour;
    }

    // ---- seat and player --------------------------------------------------------------------

    public SC_User? Data
    {
        get => _data;
        set
        {
            _data = value;
            // The flag is written into the record that was passed in: user_id -1 marks an empty
            // seat, any other id clears the flag.
            if (value != null) value.IsEmpty = value.user_id == -1;
        }
    }

    /// <summary>
    /// Either match is enough, the seat number or the user id; without a record the seat is not the
    /// own one.
    /// </summary>
    public bool IsSelf => _data != null && (_data.seat == Model.self_user_seat || _data.user_id == Control.UserID);

    public bool IsEmptyRecord => _data == null || _data.IsEmpty;

    public void SetSeatInfo(SC_User data)
    {
        // Data is assigned first because its setter computes the IsEmpty tested next, and because
        // IsSelf, used further down, reads the stored record. A standing player's record is kept,
        // but the seat shows as empty.
        Data = data;
        if (data.IsEmpty || data.status == (int)EnumSitHandle.Stand)
        {
            SetSeatStatus(EnumPlayerStatus.Empty);
            return;
        }
        SetSeatStatus(EnumPlayerStatus.HasPlayer);
        operationCmp?.SetName(data.name);
        RefreshStack();
        int head = (data.head_index ?? "0").ToIntLowerExt();
        TableSprites.Set(ui_Img_Head, "Common_Head", "head_" + head);
        ui_playerHead?.SetActive(true);
        // The own seat hides its counter; its amount reaches the main view through RefreshMoney
        // instead.
        ui_MoneyCounter?.SetActive(!IsSelf);
    }

    /// <summary>
    /// The stack as the record gives it: the balance less what the player has bet in this hand (a
    /// snapshot at a hand's start already carries the blinds in bet_on, so the stack never shows
    /// the amount from before the blinds).
    /// </summary>
    public void RefreshStack()
    {
        if (_data == null) return;
        // A balance of 1000 with bet_on 20 shows 980. A negative bet_on counts as 0, and a bet
        // above the balance shows 0, not a negative stack.
        RefreshMoney(Math.Max(0, _data.balance.ToDoubleExt() - Math.Max(0, _data.bet_on)));
    }

    public void SetSeatStatus(EnumPlayerStatus status)
    {
        // Only Empty and HasPlayer switch nodes; any other value is just stored.
        Status = status;
        if (status == EnumPlayerStatus.Empty)
        {
            ui_WaitSeat?.SetActive(true);
            ui_playerHead?.SetActive(false);
            ui_MoneyCounter?.SetActive(false);
            ui_playerBookMaker?.SetActive(false);
            ShowHandCard(false);
            ui_ImageOperationOuter?.gameObject.SetActive(false);
            ui_OperationNew?.SetActive(false);
            ui_PlayerCardType?.SetActive(false);
        }
        else if (status == EnumPlayerStatus.HasPlayer)
        {
            ui_WaitSeat?.SetActive(false);
            ui_playerHead?.SetActive(true);
            // The category label's plate shows only with a category in it.
            ui_PlayerCardType?.SetActive(!string.IsNullOrEmpty(ui_TextPlayerCardType?.text));
            ui_playerBookMaker?.SetActive(true);
            ui_OperationNew?.SetActive(true);
        }
    }

    public void RefreshMoney(double amount)
    {
        if (ui_txtMoney != null) ui_txtMoney.text = FuncExtend.GetBigNumMoney(TweenExt.FormateShow(amount), 2, false);
        // BalanceTake is kept as well as shown, because BetFly later redraws the own amount from
        // it.
        if (IsSelf)
        {
            Model.BalanceTake = amount;
            Control.ViewIns.RefreshSelfMoney(amount);
        }
    }

    /// <summary>
    /// Compares with the record's index, not its seat number; calling it with another player's
    /// index turns this seat's button off.
    /// </summary>
    public void SetDealer(int index) => ui_Dealer?.SetActive(_data != null && !_data.IsEmpty && _data.index == index);

    public void OnClickSeat(GameObject go)
    {
        // Sends a request only while the user is standing; the seat itself changes when a new
        // record arrives through SetSeatInfo.
        if (Model.IsStand) Control.CS_SEAT_OR_UP(EnumSitHandle.Sitdown, _data?.seat ?? 0);
    }

    public void OnClickHead(GameObject go)
    {
        if (!IsSelf)
        {
            LogUtils.LogError("can not controll other players");
            return;
        }
        if (Model.IsSitdown) Control.CS_SEAT_OR_UP(EnumSitHandle.Stand, 0);
    }

    // ---- actions and badges -----------------------------------------------------------------

    public void HandleOperation(EnumGameHandle op)
    {
        if (op == EnumGameHandle.Operate_SmallBlind) SetOperationPic("frame_Handle_SB");
        else if (op == EnumGameHandle.Operate_BigBlind) SetOperationPic("frame_Handle_BB");
        else return;
        ShowOperation(true);
    }

    public void HandleOperation(SC_GAME_OPERATION_HANDLE op)
    {
        // The status is taken from the type as received, before IsBet replaces it with
        // Operate_Bet; the badge, the all-in mark and the fold effect use the replaced type.
        SetPlayerStatus((EnumGameHandle)op.type);
        if (op.IsBet == 1) op.type = (int)EnumGameHandle.Operate_Bet;
        // The picture is set even if the badge stays hidden for now: OperationCmp.CommonHandle
        // turns it on after its 0.1 s scale and 0.2 s delay, and this is the sprite it then shows.
        SetOperationPic(PokerTools.GetOperationPng(op.type));
        // Another player's action is popping on the name badge: the outer badge shows when it settles.
        if (operationCmp?.PlayingAction != true) ShowOperation(true);
        ShowEffAllin(op.type);
        ShowEffFold(op.type);
        ShowEffHeadAndMoney(false);
    }

    public void HandOperationNew(SC_GAME_OPERATION msg)
    {
        if (IsSelf || operationCmp == null || msg.data?.operation == null) return;
        var op = msg.data.operation;
        // ShowOperation must come first: it switches the badge's node on but hides the popping
        // part, so calling it after CommonHandle would hide the action just started.
        operationCmp.ShowOperation();
        operationCmp.CommonHandle(op.IsBet == 1 ? (int)EnumGameHandle.Operate_Bet : op.type, op.amount);
    }

    /// <summary>The action badge's picture, in the player's language.</summary>
    public void SetOperationPic(string sprite) => TableSprites.SetInLanguage(ui_ImageOperationOuter, "Game1", sprite);

    public void ShowOperation(bool show)
    {
        // OperationCmp asks for the badge from a delayed step, when the player may already have
        // left; an empty seat turns that into hiding.
        if (show && Status == EnumPlayerStatus.Empty) show = false;
        ui_ImageOperationOuter?.gameObject.SetActive(show);
    }

    public void SetPlayerStatus(EnumGameHandle op)
    {
        // Any action other than all-in or fold sets Normal again, so the status describes the
        // latest action only.
        PlayerHandleStatus = op switch
        {
            EnumGameHandle.Operate_AllIn => EnumGameEndPlayerStatus.AllIn,
            EnumGameHandle.Operate_Fold => EnumGameEndPlayerStatus.Fold,
            _ => EnumGameEndPlayerStatus.Normal,
        };
        // A folded hand has no category to show.
        if (PlayerHandleStatus == EnumGameEndPlayerStatus.Fold) ShowCardTypeNormal(false);
    }

    public void SC_INFO() => ShowAllIn(false);

    // ---- cards ------------------------------------------------------------------------------

    public void ShowHandCard(bool show)
    {
        ui_CardFirst?.SetActive(show);
        ui_CardSecond?.SetActive(show);
    }

    public void ResetHandcard()
    {
        CardFirstCmp?.Reset();
        CardSecondCmp?.Reset();
        CardFirstShowCmp?.Reset();
        CardSecondShowCmp?.Reset();
        CardFirstShowCmp?.Show(false);
        CardSecondShowCmp?.Show(false);
        HomeSmallCard(ui_CardFirst, posFirstCard, 6);
        HomeSmallCard(ui_CardSecond, posSecCard, -6);
    }

    private void HomeSmallCard(GameObject? card, Vector3 home, float tilt)
    {
        if (card == null) return;
        // Undoes what a fold or a turn did to the card. Running tweens are stopped first, or they
        // would go on moving it away from home; the tilt of 6 and -6 degrees fans the pair.
        card.transform.DOKill();
        if (home != Vector3.Zero) card.transform.position = home;
        card.transform.localEulerAngles = new Vector3(0, 0, tilt);
        card.transform.localScale = SmallTwoCardScale;
        var cg = card.GetComponent<CanvasGroup>();
        // The group is added by ShowEffFold when the cards fade, so a card that never folded may
        // have none.
        if (cg != null)
        {
            cg.DOKill();
            cg.alpha = 1;
        }
    }

    public void BackHandcard()
    {
        // The own seat greys its large cards, while the small cards turn face down for every seat.
        if (IsSelf)
        {
            CardFirstShowCmp?.Gray(true);
            CardSecondShowCmp?.Gray(true);
        }
        CardFirstCmp?.Back();
        CardSecondCmp?.Back();
    }

    // ---- hand category and all-in -----------------------------------------------------------

    public static string CardTypeKey(int type) => type switch
    {
        >= 2 and <= 10 => "Text" + (10133 + type),
        _ => "Text10134",
    };

    public void HandleCardType(int type, bool gameResult)
    {
        // At the hand's end the label is left as it is. Otherwise type 5 reads Text10138 (10133 +
        // 5), and a type outside 2 to 10 reads Text10134.
        if (gameResult) return;
        if (ui_TextPlayerCardType != null) ui_TextPlayerCardType.text = FuncExtend.StringN(CardTypeKey(type));
        ShowCardTypeNormal(true);
    }

    public void ShowCardTypeNormal(bool show)
    {
        ui_PlayerCardType?.SetActive(show);
        // The text is emptied too, because SetSeatStatus shows the plate whenever it finds text;
        // an old category would come back with the next record.
        if (!show && ui_TextPlayerCardType != null) ui_TextPlayerCardType.text = "";
    }

    public void ShowAllIn(bool show)
    {
        ui_AllIn?.SetActive(show);
        ui_EffAllIn?.gameObject.SetActive(show);
    }

    public void ShowEffAllin(int op) => ShowAllIn(op == (int)EnumGameHandle.Operate_AllIn);

    // ---- bets -------------------------------------------------------------------------------

    public void BetUi(double amount)
    {
        if (Status != EnumPlayerStatus.Empty) bets3Cmp?.BetUi(amount);
    }

    public void BetUiAdd(double amount)
    {
        if (Status != EnumPlayerStatus.Empty) bets3Cmp?.BetUiAdd(amount);
    }

    public void BetOnTotal(double amount, int round)
    {
        // The check for an empty seat is made here; BetFly itself makes none, so a direct caller
        // has to.
        if (Status != EnumPlayerStatus.Empty) BetFly(amount, round);
    }

    public void BetFly(double amount, int newRound)
    {
        bets3Cmp?.ResetBetsBtnsValue(newRound);
        bets3Cmp?.ScheduleRound(newRound);
        // Replaces the earlier amount, it does not add to it. The own money is then redrawn from
        // the last stored BalanceTake, which this bet does not change.
        BetMoney = amount;
        if (IsSelf) Control.ViewIns.RefreshSelfMoney(Model.BalanceTake);
    }

    public void GameResultBetFly()
    {
        // Makes the same two calls as BetFly, with 1000 passed as the round, but leaves BetMoney
        // and the own balance alone.
        bets3Cmp?.ResetBetsBtnsValue(1000);
        bets3Cmp?.ScheduleRound(1000);
    }

    // ---- reset ------------------------------------------------------------------------------

    public void Reset()
    {
        // Comes first, so that no countdown poll, delayed result text or ready step of the old
        // hand fires into the seat being reset.
        _hand?.Clear();
        timeProtoLocal = -1;
        ui_WinnerRotate?.SetActive(false);
        ui_winnerEffBack?.SetActive(false);
        ui_winnerEffAhead?.SetActive(false);
        tryFoldHandle = false;
        FirstFly = false;
        if (_data == null || _data.IsEmpty) SetSeatStatus(EnumPlayerStatus.Empty);
        // Stops the winner's light, whose rotation loops without end and would otherwise go on
        // turning on its hidden node.
        ResetResults();
        ShowHandCard(false);
        ResetHandcard();
        ui_ImageOperationOuter?.gameObject.SetActive(false);
        ShowCardTypeNormal(false);
        ShowAllIn(false);
        // Runs after the hand cards are hidden, so it skips them and they keep the scale
        // ResetHandcard gave them; the head, name badge and money counter ease back to rest.
        ShowEffHeadAndMoney(false);
        ui_Dealer?.SetActive(false);
        BetMoney = 0;
        UIUtil.GrayImage(ui_Img_Head?.gameObject, false);
        ShowCountDown(false);
        TimerCountDown = 0;
        startCountDowmMusic = true;
        // The name stays while the seat keeps its player (the next snapshot rewrites it); an emptied seat loses it.
        if (IsEmptyRecord) operationCmp?.SetName("");
        PlayerHandleStatus = EnumGameEndPlayerStatus.Normal;
        operationCmp?.Reset();
        // Must follow operationCmp.Reset, which switches this same node on; an empty seat has to
        // hide it again.
        if (Status == EnumPlayerStatus.Empty) ui_OperationNew?.SetActive(false);
        bets3Cmp?.Reset();
        FiveCardCmp?.Reset();
    }

    /// <summary>The seat's best five cards (shown in its row, its shown hole cards hidden); nothing in the table sets it.</summary>
    public SC_GAME_RESULT_DETAIL? ResultDetail
    {
        get => _ResultDetail;
        set
        {
            _ResultDetail = value;
            // Null only replaces the stored record; the row and the shown cards stay as they are.
            if (value == null) return;
            FiveCardCmp?.SetCardDetail(value);
            ui_CardFirstShow?.SetActive(false);
            ui_CardSecondShow?.SetActive(false);
        }
    }

    private SC_GAME_RESULT_DETAIL? _ResultDetail;
    public ResultFiveCardCmp? FiveCardCmp;
    public GameObject? ui_resultFive;

    /// <summary>The result display's part of the seat: built and reset with the seat.</summary>
    partial void InitResults();
    partial void ResetResults();
}
