using System.Numerics;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>
/// The table screen, panel "SceneTexasPoker" on the bottom layer: the felt, the five seats, the
/// board, the pot, the own action buttons and pre-actions, the raise panel and the quick bets, and
/// the buttons around the table. The controller's handlers drive it; every part of it also works
/// while the panel is not open (nothing is drawn then, and the hand's state still moves on).
/// </summary>
public partial class SceneTexasPokerView : ComponentEx, IEventReceiver
{
    public const string ResName = "SceneTexasPoker";
    /// <summary>
    /// The events the screen listens to while open, in the order it registers for them: the hall's
    /// lucky-pot pushes and its own cues, which it raises itself through <see cref="SendEvent(int)"/>
    /// and takes back in <see cref="OnEvent"/>.
    /// </summary>
    private static readonly int[] Events =
    {
        E_GAME_EVENT.On_SelfGetAwardPool, E_GAME_EVENT.On_AwardPoolInfoChange,
        E_GAME_EVENT.On_Game_ShowHandCard2, E_GAME_EVENT.On_Game_ShowDeskCard5Completed,
        E_GAME_EVENT.On_Game_ShowDeskCardFlop, E_GAME_EVENT.On_Game_ShowDeskCardTurn, E_GAME_EVENT.On_Game_ShowDeskCardRiver,
    };

    private readonly SceneTexasPokerControl _control;

    // ---- bound nodes (children of the panel named like the field without ui_) ------------------
    public Button? ui_btnMenu, ui_btnHelp, ui_btnShop, ui_btnDialog;
    public Text? ui_TextRaiseMoney, ui_txtDeskSB, ui_TextCounterSelf, ui_txtDeskMoneyPot, ui_TxtCallNum;
    public Text? ui_TextFold, ui_TextCheck, ui_TextAllinNormal, ui_TextRaiseBtn, ui_TextRaisePot;
    public GameObject? ui_NormalHandle, ui_PreHandle;
    public Button? ui_btnFold, ui_btnCall, ui_btnRaise, ui_btnRaisePot, ui_btnCheck, ui_btnAllIn, ui_btnRaiseSend;
    public Button? ui_btnFoldPrehandle, ui_btnCallXXXPrehandle, ui_btnCheckPrehandle, ui_btnAllInPrehandle, ui_btnCallAnyPrehandle;
    public GameObject? ui_betsDesk, ui_Tips;
    public GameObject? ui_playerSelf, ui_playerOtherLeft1, ui_playerOtherLeft2, ui_playerOtherRight1, ui_playerOtherRight2;
    public GameObject? ui_CardSend, ui_Bets2Pool, ui_WomanFeePos;
    public Image? ui_CounterSelf;
    public GameObject? ui_FiveCards3, ui_FiveCards2;
    public GameObject? ui_DeskCard1, ui_DeskCard2, ui_DeskCard3, ui_DeskCard4, ui_DeskCard5;
    public GameObject? ui_addHandle, ui_BetsBtns;
    public RawImage? ui_deskBg;
    public GameObject? ui_bg_forward_vip, ui_bg_back_narmal, ui_bg_forward;
    public GameObject? ui_NetCheckSys;

    // ---- components -------------------------------------------------------------------------
    public Vector2 localPos_normal, localPos_prehandle;
    public PreHandleBtnCmp? PreCmp_Fold, PreCmp_Call_xxx, PreCmp_Check, PreCmp_AllIn, PreCmp_Call_Any;
    public Bets3Cmp? Bets3CmpDesk;
    public TipsCmp? cmp_TipsCmp;
    public PlayerinfoCmp? cmp_playerinfo_self, cmp_playerinfo_top_left, cmp_playerinfo_top_right, cmp_playerinfo_down_left, cmp_playerinfo_down_right;
    public CardShowCmp? DeskCard1Cmp, DeskCard2Cmp, DeskCard3Cmp, DeskCard4Cmp, DeskCard5Cmp;
    public CounterRaiseCmp? counterRaiseCmp;
    public BetsBtnsCmp? betsBtnsCmp;
    /// <summary>The received-message overlay (the help button shows and hides it).</summary>
    public Holdem.DevTools.NetCheckCmp? netCheckCmp;
    public readonly List<PlayerinfoCmp> PlayerCmps = new(5);
    public readonly List<CardShowCmp> FiveCards = new(5);
    protected SceneTexasPokerModule module;

    public int flyDesk3CardCount;
    public int indexSound, indexMoveSound;
    public int CardFlys;

    public SceneTexasPokerView(SceneTexasPokerControl control)
    {
        _control = control;
        m_name = ResName;
        module = control.Model;
        Hand = Scheduler.Scope("hand");
    }

    /// <summary>
    /// The steps of the current hand: they end at the hand's reset (<see cref="NewLoopHandle"/>),
    /// with the screen's close, or before the table connection is rebuilt. The screen's other steps
    /// (<see cref="ComponentEx.Scheduler"/>) end only with the screen.
    /// </summary>
    public Scheduler Hand { get; }

    protected SceneTexasPokerModule Model => _control.Model;
    protected SceneTexasPokerControl Control => _control;

    /// <summary>The screen has been built and is open.</summary>
    public bool IsStarted => IsViewOpen && gameObject != null && IsInit();

    /// <summary>Raised once the screen has been built on an open.</summary>
    public event Action? Started;

    /// <summary>Text of the last hand-start message (the screen's debug text).</summary>
    public string ui_TextDebug { get; set; } = "";

    // ---- opening ----------------------------------------------------------------------------

    public override void MyStart(GameObject go)
    {
        module = _control.Model;
        base.MyStart(go);
        RegClickEvent();
        InitCmp();
        InitUI();
        InitData();
        GameStart();
        Started?.Invoke();
    }

    private void RegClickEvent()
    {
        Bind(ui_btnMenu, _ => OnClickMenu(null));
        Bind(ui_btnHelp, _ => OnClickHelp(null));
        Bind(ui_btnShop, _ => OnClickShop(null));
        Bind(ui_btnDialog, _ => OnClickDialog(null));
        Bind(ui_btnFold, go => OnClickFold(go), false);
        Bind(ui_btnCall, go => OnClickCall(go), false);
        Bind(ui_btnRaise, go => OnClickRaise(go), false);
        Bind(ui_btnRaisePot, go => OnClickPot(go));
        Bind(ui_btnRaiseSend, go => OnClickRaiseSend(go));
        Bind(ui_btnCheck, go => OnClickCheck(go), false);
        Bind(ui_btnAllIn, go => OnClickAllIn(go), false);
        Bind(ui_btnCheckPrehandle, _ => OnClickCheckPrehandle());
        Bind(ui_btnFoldPrehandle, _ => OnClickFoldPrehandle());
        Bind(ui_btnCallXXXPrehandle, _ => OnClickCallXXXPrehandle());
        Bind(ui_btnAllInPrehandle, _ => OnClickAllInPrehandle());
        Bind(ui_btnCallAnyPrehandle, _ => OnClickCallAnyPrehandle());
        foreach (var id in Events) EventManager.Instance.RegisterEventReceiver(this, id);
    }

    private static void Bind(Button? b, UUIEventListener.VoidDelegate handler, bool sound = true) =>
        TableClicks.Bind(b?.gameObject, handler, sound);

    private void InitCmp()
    {
        var queue = ShowHandleBtns;
        PreCmp_Fold = Pre(ui_btnFoldPrehandle, "Text50123");
        PreCmp_Call_xxx = Pre(ui_btnCallXXXPrehandle, null);
        PreCmp_Check = Pre(ui_btnCheckPrehandle, "Text50045");
        PreCmp_AllIn = Pre(ui_btnAllInPrehandle, "Text50044");
        PreCmp_Call_Any = Pre(ui_btnCallAnyPrehandle, "Text50065");
        PreHandleBtnCmp? Pre(Button? b, string? key) => b == null ? null : new PreHandleBtnCmp(b.gameObject, key, queue);
        // Made anew on every open: the one of the last visit and its steps are let go.
        Scheduler.Release(cmp_TipsCmp?.Scheduler);
        cmp_TipsCmp = ui_Tips != null ? Own(new TipsCmp(ui_Tips)) : null;
        // The overlay is made anew on every open too; the rows of the last one go with it.
        netCheckCmp?.MyDestroy();
        netCheckCmp = ui_NetCheckSys != null ? new Holdem.DevTools.NetCheckCmp(ui_NetCheckSys) : null;
        netCheckCmp?.Reset();
        DeskCard1Cmp ??= Card(ui_DeskCard1);
        DeskCard2Cmp ??= Card(ui_DeskCard2);
        DeskCard3Cmp ??= Card(ui_DeskCard3);
        DeskCard4Cmp ??= Card(ui_DeskCard4);
        DeskCard5Cmp ??= Card(ui_DeskCard5);
        if (Bets3CmpDesk == null && ui_betsDesk != null) Bets3CmpDesk = Own(new Bets3Cmp(ui_betsDesk, null));
        FiveCards.Clear();
        foreach (var c in new[] { DeskCard1Cmp, DeskCard2Cmp, DeskCard3Cmp, DeskCard4Cmp, DeskCard5Cmp }) if (c != null) FiveCards.Add(c);
        CaptureFlopSlots();
        if (counterRaiseCmp == null && ui_addHandle != null) counterRaiseCmp = Own(new CounterRaiseCmp(ui_addHandle));
        else if (counterRaiseCmp != null && ui_addHandle != null) counterRaiseCmp.MyStart(ui_addHandle);
        counterRaiseCmp?.Show(false, false);
        PlayerCmps.Clear();
        cmp_playerinfo_self = Seat(cmp_playerinfo_self, ui_playerSelf, true, 65, 0, EnumDelarHandPoint.MIDDLE);
        cmp_playerinfo_down_left = Seat(cmp_playerinfo_down_left, ui_playerOtherLeft2, true, 0, 1, EnumDelarHandPoint.LD);
        cmp_playerinfo_top_left = Seat(cmp_playerinfo_top_left, ui_playerOtherLeft1, true, -32, 2, EnumDelarHandPoint.LU);
        cmp_playerinfo_top_right = Seat(cmp_playerinfo_top_right, ui_playerOtherRight1, false, -170, 3, EnumDelarHandPoint.RU);
        cmp_playerinfo_down_right = Seat(cmp_playerinfo_down_right, ui_playerOtherRight2, false, -203, 4, EnumDelarHandPoint.RD);
        if (betsBtnsCmp == null && ui_BetsBtns != null) betsBtnsCmp = Own(new BetsBtnsCmp(ui_BetsBtns));
        else if (betsBtnsCmp != null && ui_BetsBtns != null) betsBtnsCmp.MyStart(ui_BetsBtns);
        InitCmpPartTwo();
    }

    private CardShowCmp? Card(GameObject? node) => node == null ? null : Own(new CardShowCmp(node));

    private PlayerinfoCmp? Seat(PlayerinfoCmp? seat, GameObject? node, bool left, float light, int number, EnumDelarHandPoint point)
    {
        if (node == null) return seat;
        if (seat == null) seat = Own(new PlayerinfoCmp(node, left));
        else seat.MyStart(node);
        // An empty seat record: a seat kept from an earlier visit shows no player until the snapshot.
        seat.Data = new SC_User { seat = number, user_id = -1 };
        if (seat.Status != EnumPlayerStatus.None) seat.SetSeatStatus(EnumPlayerStatus.Empty);
        seat.LightRotate = light;
        seat.HandPoint = point;
        PlayerCmps.Add(seat);
        return seat;
    }

    private void InitUI()
    {
        ApplyRoomSkin();
        if (ui_TextCounterSelf != null) ui_TextCounterSelf.text = "";
        RefreshSBText();
        ui_btnDialog?.gameObject.SetActive(true);
        ui_PreHandle?.SetActive(true);
        ui_NormalHandle?.SetActive(true);
        if (ui_PreHandle != null) localPos_prehandle = ui_PreHandle.rectTransform.anchoredPosition;
        if (ui_NormalHandle != null) localPos_normal = ui_NormalHandle.rectTransform.anchoredPosition;
        ui_btnRaiseSend?.gameObject.SetActive(false);
        ui_FiveCards3?.SetActive(true);
        ui_FiveCards2?.SetActive(true);
        SetPlayerCanHandle(false);
        PrehandleBtnsShow(false);
        ShowPreHandleBtnsChosed(false);
        ui_btnShop?.gameObject.SetActive(SceneTexasPokerControl.CanCharge());
        SetText();
    }

    /// <summary>The felt, the own chip icon and the decorations of the room type (a battle room keeps the last skin).</summary>
    public void ApplyRoomSkin()
    {
        var room = Model.PokerRoomType;
        if (room is EnumPokerRoomType.BET or EnumPokerRoomType.VIP)
        {
            bool vip = room == EnumPokerRoomType.VIP;
            UIUtil.SetTexture(ui_deskBg, vip ? "buildres/pic/bg_table2.png" : "buildres/pic/bg_table.png");
            TableSprites.Set(ui_CounterSelf, "Common", vip ? "Common_Money_2" : "Common_Money_1");
            ui_bg_forward_vip?.SetActive(vip);
            ui_bg_back_narmal?.SetActive(!vip);
            ui_bg_forward?.SetActive(!vip);
        }
        // Real money reads in its green, chips in gold: the own stack, the pot and every seat's stack and bet.
        foreach (var t in new[] { ui_TextCounterSelf, ui_txtDeskMoneyPot, Bets3CmpDesk?.ui_TextNum })
            if (t != null) t.color = AmountColour;
        foreach (var p in PlayerCmps) p.ApplyRoomSkin();
    }

    private static readonly Color MoneyGreen = Color.Html("#4FD18B"), ChipGold = Color.Html("#F5C542");

    /// <summary>The colour of an amount at this table: the real-money green at a VIP table, the chips' gold elsewhere.</summary>
    public static Color AmountColour =>
        SceneTexasPokerControl.HasInstance && SceneTexasPokerControl.Instance.IsVip() ? MoneyGreen : ChipGold;

    /// <summary>Captions in the current language (again on every open).</summary>
    public override void SetText()
    {
        SetCaption(ui_TextFold, "Text10129");
        SetCaption(ui_TextCheck, "Text50045");
        SetCaption(ui_TextAllinNormal, "Text50044");
        SetCaption(ui_TextRaiseBtn, "Text10131");
        SetCaption(ui_TextRaisePot, "Text50064");
    }

    private static void SetCaption(Text? t, string key)
    {
        if (t != null) t.text = FuncExtend.StringN(key);
    }

    private void InitData()
    {
        RoundDatas.Clear();
        // A development build started to replay a hand plays it here, without a server; the replay ends with the screen.
        // The message overlay shows from the start: a replay is watched for its messages.
        if (GameConst.UseServer) return;
        Holdem.DevTools.Relooksys.Instance.ReLookDataGet(Scheduler);
        netCheckCmp?.Show();
    }

    private void GameStart()
    {
        NewLoopHandle();
        Model.ResetServerNotifyFoldCount();
    }

    // ---- per hand ---------------------------------------------------------------------------

    /// <summary>Before a new table's first messages: the last table's blinds, pot, board and players go.</summary>
    public void ClearForNewTable()
    {
        RefreshSBText();
        foreach (var p in PlayerCmps)
        {
            p.Data = new SC_User { seat = p.Data?.seat ?? 0, user_id = -1 };
            p.Reset();
        }
        NewLoopHandle();
        ApplyRoomSkin();
    }

    /// <summary>The per-hand reset of the screen.</summary>
    public void NewLoopHandle()
    {
        HandleRommType();
        // The steps of the hand end here: they carry its cards, chips, result or ready, and would
        // put them on the next hand's screen or send them in it. That is the deal (hole-card and
        // board flights, their landings, the game line's steps after them), the street openings, the
        // dealer pointing at the actor, the showdown (run-out, wings, money changes, the winnings'
        // chips, the seats' result texts, the own ready 1.5 s after its text), the lucky-pot reveal
        // and the ready 4 s after it, the bet stacks' builds and flights into the pot, the badges'
        // settling and the turn countdowns (the seats' and stacks' own resets below end theirs).
        // The screen's other steps run to their time, as the table's rules let them: the all-in
        // marks hidden 3 s after a result, the tip button clickable again 1 s after a tip, the tip's
        // chips flying to the dealer, her thanks and heart back to the tipper, the tip bar's
        // auto-hide and the 0.5 s notice that leaving waits for the all-in; the controller's ready
        // fallback ends with a new table, the next start count or a sent ready. All of them end when
        // the screen closes.
        Hand.Clear();
        SetDeskCard3Grid(true);
        Bets3CmpDesk?.Reset();
        _potPaid = false;
        _pendingCardType = 0;
        ResetPlayerCmps();
        ShowFiveCard(false);
        ResetFiveCard();
        ResetDeskMoney();
        counterRaiseCmp?.Reset();
        netCheckCmp?.Reset();
        ResetShowdown();
        counterRaiseCmp?.Show(false, false);
        ui_btnRaiseSend?.gameObject.SetActive(false);
        RoundDatas.Clear();
        Model.ResetGameLine();
        ResetShowHandleBtns();
        Model.Reset();
        flyDesk3CardCount = 0;
        CardFlys = 0;
        isOpenDeskCardFLOP = isOpenDeskCardTurn = isOpenDeskCardRiver = false;
        PrehandleBtnsShow(false);
        HandleBtnsHide(true);
        betsBtnsCmp?.Reset();
        _actionSent = false;
    }

    /// <summary>A hand begins (10003): the table is cleared and the pre-actions open again.</summary>
    public virtual void SC_GAME_START_COUNT(SC_GameStartCount data)
    {
        ResetData();
        NewLoopHandle();
        PrehandleBtnsShow(false);
        ShowPreHandleBtnsChosed(false);
        PreHandleSys.Instance.ResetNewLoop();
        SendEvent(E_GAME_EVENT.On_Game_Delar_Shuffle);
    }

    public void ResetData()
    {
        Model.CallMoney = 0;
        Model.RaiseMoney = 0;
    }

    // ---- closing ----------------------------------------------------------------------------

    public override void MyDestroy()
    {
        if (!IsViewOpen) return;
        OnSceneDestroy();
        foreach (var id in Events) EventManager.Instance.UnRegisterEventReceiver(this, id);
        // The dealer hears her cues only while the table is open (the next open registers her again).
        delarCmp?.MyDestroy();
        // A table given up while its connection was being rebuilt (the server no longer knows the
        // table, so the road goes to the hall): its "Reconnecting..." is no longer true.
        TableNotices.Withdraw(WebSocketGame.LostNoticeKey);
        // Every step of the screen and of its components ends here (the base clears the scheduler).
        base.MyDestroy();
        Scheduler.Release(cmp_TipsCmp?.Scheduler);
        cmp_TipsCmp = null;
    }

    /// <summary>Tears the hand down (on close, and before the table connection is rebuilt).</summary>
    public virtual void OnSceneDestroy()
    {
        NewLoopHandle();
        Model.ResetServerNotifyFoldCount();
    }

    // ---- ticks and delays -------------------------------------------------------------------

    public virtual void UpdatePerSec()
    {
        HandDeskCard();
        UpdatePerSecPartTwo();
    }

    public void UpdateP1Sec() => UpdateP1SecPartTwo();

    /// <summary>A one-shot delayed step of the hand (<see cref="Hand"/>); it ends with the hand or the screen.</summary>
    public void DelayAction(float delay, Action? action)
    {
        if (action == null) return;
        Hand.AddDelayed(delay, action);
    }

    /// <summary>The card and dealer cues sent through the screen, in order.</summary>
    public List<int> SentEvents { get; } = new();

    /// <summary>
    /// Raises a cue on the game event bus at once. The street and showdown cues (30000 to 30004)
    /// come back to this screen's <see cref="OnEvent"/> in the same call; the dealer's (30005 to
    /// 30010) go to <see cref="DelarCmp"/>.
    /// </summary>
    public virtual void SendEvent(int eventId)
    {
        if (SentEvents.Count > 256) SentEvents.RemoveRange(0, 128);
        SentEvents.Add(eventId);
        EventManager.Instance.SendEvent(eventId);
    }

    public void SendEvent(int eventId, object? data)
    {
        var e = new GameEvent(data);
        EventManager.Instance.SendEvent(eventId, e);
    }

    /// <summary>
    /// Where the screen's own cues come back: the street cues raised when a street message's board
    /// opens (the controller's street step) or by the showdown's run-out, the reveal (30000) and the
    /// river's end (30004, in the showdown part), and the hall's lucky-pot pushes.
    /// </summary>
    public void OnEvent(GameEvent e)
    {
        switch (e.GetEventType())
        {
            case E_GAME_EVENT.On_Game_ShowDeskCardFlop: OpenDeskCardFLOP(); break;
            case E_GAME_EVENT.On_Game_ShowDeskCardTurn: OpenDeskCardTrun(); break;
            case E_GAME_EVENT.On_Game_ShowDeskCardRiver: OpenDeskCardRiver(); break;
            default: OnEventPartTwo(e); break;
        }
    }

    // ---- pot figures ------------------------------------------------------------------------

    /// <summary>Sums the seats' bets of the hand into the pot; before the result the pot's chips are rebuilt.</summary>
    public void GetAllPlayerBet()
    {
        double sum = 0;
        foreach (var p in PlayerCmps) sum += p.BetMoney;
        // The last bets land at the result too: the pile stays on the felt with the whole pot until the winnings leave it.
        if ((Model.GameLine <= EnumGameLine.GAME_FLY_DESK5CARD_COMPLETED || Model.GameLine == EnumGameLine.GAME_RESULT && !_potPaid)
            && Bets3CmpDesk != null && sum > 0)
        {
            Bets3CmpDesk.Set2betpos(sum);
            Bets3CmpDesk.Show(true);
            Bets3CmpDesk.SetText(sum);
        }
        Model.PoolNum = sum;
        GetAllPlayerBetPot();
    }

    /// <summary>
    /// The pot total: the collected pot plus the chips in front of the seats. One pot figure shows at
    /// a time: while the pot's pile lies on the felt its own number is the pot's, and the caption waits.
    /// </summary>
    public void GetAllPlayerBetPot()
    {
        double sum = Model.PoolNum;
        foreach (var p in PlayerCmps) sum += p.bets3Cmp?.bet_num ?? 0;
        Model.PotNum = sum;
        bool pile = ui_betsDesk != null && ui_betsDesk.activeSelf;
        if (ui_txtDeskMoneyPot != null)
            ui_txtDeskMoneyPot.text = sum > 0 && !pile ? FuncExtend.StringN("Text50056", AmountText(sum)) : "";
    }

    private bool _potPaid;

    /// <summary>The winnings fly out of the pot: its pile and its figure go until the next hand.</summary>
    public void HidePotPile()
    {
        _potPaid = true;
        Bets3CmpDesk?.Show(false);
        ResetDeskMoney();
    }

    public void ResetDeskMoney()
    {
        if (ui_txtDeskMoneyPot != null) ui_txtDeskMoneyPot.text = "";
    }

    /// <summary>An amount as the table shows it: one decimal at VIP tables, whole elsewhere, abbreviated from 1000.</summary>
    public static string AmountText(double amount) => FuncExtend.GetBigNumMoney(TweenExt.FormateShow(amount), 2, false);

    // ---- buttons around the table -----------------------------------------------------------

    /// <summary>Opens the panels behind the table's buttons; until a panel exists the button says so in the log, once.</summary>
    public static Action? OpenMenu, OpenChat, OpenShop;

    static SceneTexasPokerView() => ClientStatics.RegisterReset(() => OpenMenu = OpenChat = OpenShop = null);
    private readonly HashSet<string> _missingPanels = new(StringComparer.Ordinal);

    public void OnClickMenu(GameObject? go) => Open(OpenMenu, "menu");
    public void OnClickDialog(GameObject? go) => Open(OpenChat, "chat");
    public void OnClickShop(GameObject? go)
    {
        if (Model.PokerRoomType == EnumPokerRoomType.BATTLE) return;
        Open(OpenShop, "shop");
    }
    /// <summary>Shows or hides the received-message overlay.</summary>
    public void OnClickHelp(GameObject? go) => netCheckCmp?.Switch();

    private void Open(Action? open, string what)
    {
        if (open != null)
        {
            open();
            return;
        }
        if (_missingPanels.Add(what)) LogUtils.LogWarning("table: the " + what + " panel is not built yet");
    }

    /// <summary>The slider's tick sound, alternating two clips.</summary>
    public void PlayMoveSound()
    {
        int old = indexMoveSound++;
        SoundMgr.Instance.PlaySound(old % 2 == 1 ? "sfx_game_scrollbarmove1" : "sfx_game_scrollbarmove2", EnumScene.GAME_TexasPoker);
    }

    /// <summary>The own stack under the table; never negative.</summary>
    public void RefreshSelfMoney(double content)
    {
        RefreshWomanFeeBtn();
        if (ui_TextCounterSelf != null) ui_TextCounterSelf.text = FuncExtend.GetBigNumMoney(content <= 0 ? 0 : content, 2, false);
    }

    // ---- the second part of the screen (results, dealer, tips, lucky pot, leaving) joins here ----
    partial void InitCmpPartTwo();
    partial void ResetShowdown();
    partial void UpdatePerSecPartTwo();
    partial void UpdateP1SecPartTwo();
    partial void OnEventPartTwo(GameEvent e);
    partial void RefreshWomanFeeBtn();
}
