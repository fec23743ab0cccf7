using System.Globalization;
using System.Text.Json;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>
/// The poker table's controller: receives every game message about the table (registered on
/// <see cref="MsgCenter"/> once, for the whole run), keeps the table model and sends the player's
/// table requests.
/// </summary>
public sealed class SceneTexasPokerControl : Controller<SceneTexasPokerControl>, ITableModelHost
{
    private SceneTexasPokerModule? module;
    private SceneTexasPokerView? tableView;
    // Table messages that came while the screen was still being built, in arrival order.
    private readonly List<(Action<string> handler, string text)> _held = new();

    public int timeTurn { get; private set; }
    public int timeRiver { get; private set; }
    public int timeFlop { get; private set; }

    /// <summary>Shows a blocking notice by language key; the dialog service sets it.</summary>
    public static Action<string>? ShowNotice;
    /// <summary>The first-entry dialog of a VIP table.</summary>
    public static Action? ShowVipNotice;
    /// <summary>A refusal for money (text key, whether the shop may be offered).</summary>
    public static Action<string, bool>? ShowMoneyNotice;

    /// <summary>Whether real-money entries are allowed (the user state sets it).</summary>
    public static Func<bool> CanCharge = () => false;

    /// <summary>Builds the table screen; tests put their own here.</summary>
    public static Func<SceneTexasPokerControl, SceneTexasPokerView> ViewFactory = c => new SceneTexasPokerView(c);

    static SceneTexasPokerControl()
    {
        ClientStatics.RegisterReset(() =>
        {
            ShowNotice = null;
            ShowVipNotice = null;
            ShowMoneyNotice = null;
            CanCharge = () => false;
            ViewFactory = c => new SceneTexasPokerView(c);
            ReadyFallbackSeconds = 8f;
            SceneTexasPoker.StartPreload = null;
            SceneTexasPoker.ShowPanel = null;
            SceneTexasPoker.ClosePanels = null;
        });
    }

    public SceneTexasPokerControl() => PanelViews.Register(SceneTexasPokerView.ResName, typeof(SceneTexasPokerView));

    public SceneTexasPokerModule Model => module ??= new SceneTexasPokerModule(this);
    public SceneTexasPokerView View
    {
        get
        {
            if (tableView != null) return tableView;
            tableView = ViewFactory(this);
            view = tableView;
            tableView.Started += ReleaseHeld;
            return tableView;
        }
    }
    public SceneTexasPokerView ViewIns => View;
    /// <summary>The table screen when it has been made, else none (nothing is made by asking).</summary>
    public SceneTexasPokerView? BuiltView => tableView;

    public long UserID => WebSocketGame.Instance.UserId;

    protected override void Init()
    {
        _ = View;
        _ = Model;
        MsgCenter.AddListener((int)EnumNetmessID.SC_HALL_CFG, (Action<string>)SC_HALL_CFG);
        MsgCenter.AddListener((int)EnumNetmessGameID_TexasPoker.SC_GAME_CFG, (Action<string>)SC_GAME_CFG);
        MsgCenter.AddListener((int)EnumNetmessGameID_TexasPoker.SC_GAME_LOGIN, (Action<string>)SC_Login);
        MsgCenter.AddListener((int)EnumNetmessGameID_TexasPoker.CS_GAME_HEART_BEAT, (Action<string>)SC_HeartBeat);
        Add(EnumNetmessGameID_TexasPoker.SC_GAME_START_COUNT, SC_GAME_START_COUNT);
        Add(EnumNetmessGameID_TexasPoker.SC_GAME_CANCEL_COUNT, SC_GAME_CANCEL_COUNT);
        Add(EnumNetmessGameID_TexasPoker.SC_GAME_INFO, SC_GAME_INFO);
        Add(EnumNetmessGameID_TexasPoker.SC_GAME_GAME_START, SC_GAME_GAME_START);
        Add(EnumNetmessGameID_TexasPoker.SC_GAME_DEAL_SELF, SC_GAME_DEAL_SELF);
        Add(EnumNetmessGameID_TexasPoker.SC_GAME_DEAL_OTHER, SC_GAME_DEAL_OTHER);
        Add(EnumNetmessGameID_TexasPoker.SC_GAME_HANDLE_PLAYER, SC_GAME_HANDLE_PLAYER);
        Add(EnumNetmessGameID_TexasPoker.SC_USER_STATUS, SC_USER_STATUS);
        Add(EnumNetmessGameID_TexasPoker.SC_GAME_RESULT, SC_GAME_RESULT);
        Add(EnumNetmessGameID_TexasPoker.SC_PLAYER_LEGAL, SC_PLAYER_LEGAL);
        Add(EnumNetmessGameID_TexasPoker.SC_PLAYER_LOOP_DATA, SC_PLAYER_LOOP_DATA);
        Add(EnumNetmessGameID_TexasPoker.SC_GOTO_HALL, SC_GOTO_HALL);
        Add(EnumNetmessGameID_TexasPoker.SC_GAME_OPERATION, SC_GAME_OPERATION);
        Add(EnumNetmessGameID_TexasPoker.SC_GAME_OPERATION_FAIL, SC_GAME_OPERATION_FAIL);
        Add(EnumNetmessGameID_TexasPoker.SC_CARD_FLOP, SC_CARD_FLOP);
        Add(EnumNetmessGameID_TexasPoker.SC_CARD_TURN, SC_CARD_TURN);
        Add(EnumNetmessGameID_TexasPoker.SC_CARD_RIVER, SC_CARD_RIVER);
        Add(EnumNetmessGameID_TexasPoker.SC_PLAYER_BIG_BLIND, SC_PLAYER_BIG_BLIND);
        Add(EnumNetmessGameID_TexasPoker.SC_PLAYER_NOT_YOUR_TURN, SC_PLAYER_NOT_YOUR_TURN);
        Add(EnumNetmessGameID_TexasPoker.SC_PLAYER_SMALL_BLIND, SC_PLAYER_SMALL_BLIND);
        Add(EnumNetmessGameID_TexasPoker.SC_GAME_USER_QUIT, SC_GAME_USER_QUIT);
        Add(EnumNetmessGameID_TexasPoker.SC_DESK_CARD_TYPE, SC_DESK_CARD_TYPE);
        Add(EnumNetmessGameID_TexasPoker.SC_B_WOMAN_FEE, SC_B_WOMAN_FEE);
        Add(EnumNetmessGameID_TexasPoker.SC_B_ChatPesp, SC_B_ChatPesp);
        // The leave flag belongs to one table: a new table starts without it.
        WebSocketGame.Instance.OnNewTable += () =>
        {
            Model.Send21010 = false;
            _ready = ReadyState.None;
            StopReadyFallback();
            // A new table shows nothing of the last one: its blinds, pot and seats wait for its own configuration and snapshot.
            Model.RoomSmallBlind = Model.RoomBigBlind = 0;
            Model.PoolNum = Model.PotNum = 0;
            if (tableView != null && tableView.IsStarted) tableView.ClearForNewTable();
        };
        EventManager.Instance.RegisterEventReceiver(new AwardKeeper(this), E_GAME_EVENT.On_SelfGetAwardPool);
    }

    // Table messages reach their handler only once the screen is there to show them: while the table
    // scene waits for its atlas and panel, they are held and then delivered in arrival order.
    private void Add(EnumNetmessGameID_TexasPoker id, Action<string> handler) =>
        MsgCenter.AddListener((int)id, (Action<string>)(text => Deliver(handler, text)));

    /// <summary>Seconds the screen may take to be built before held messages go on without it.</summary>
    public const double HoldLimitSeconds = 15;

    /// <summary>Whether table messages wait: the table scene is current and its screen is on its way but not built yet.</summary>
    public bool HoldsMessages =>
        SceneMgr.Instance.CurrSceneEnum == EnumScene.GAME_TexasPoker && _screenComing && !View.IsStarted
        && Time.UnscaledTimeAsDouble - _screenAskedAt < HoldLimitSeconds;

    // Set when the scene asks for the screen (its preload), cleared when the screen is built or cannot be.
    private bool _screenComing;
    private double _screenAskedAt;

    private void Deliver(Action<string> handler, string text)
    {
        if (HoldsMessages)
        {
            _held.Add((handler, text));
            return;
        }
        if (_held.Count > 0) ReleaseHeld();
        handler(text);
    }

    /// <summary>Delivers the held messages in arrival order (a failing one is logged and the rest still go).</summary>
    private void ReleaseHeld()
    {
        _screenComing = false;
        while (_held.Count > 0)
        {
            var (handler, text) = _held[0];
            _held.RemoveAt(0);
            try { handler(text); }
            catch (Exception e) { LogUtils.LogError("held table message failed: " + e.Message); }
        }
    }

    /// <summary>Puts the table screen into the scene switch: the preload of its atlas and pooled objects, its show and close.</summary>
    public static void Install()
    {
        SceneTexasPoker.StartPreload = () =>
        {
            Instance._screenComing = true;
            Instance._screenAskedAt = Time.UnscaledTimeAsDouble;
            AtlasMgr.Instance.PreLoadHandle("Game1");
            ObjPoolMgr.Instance.PreLoadMany(Bets3Cmp.ChipItem, 50, null);
            ObjPoolMgr.Instance.PreLoadMany(GameConst.SceneWomanHeartItem, 5, null, EnumSceneResType.EFF);
        };
        // The room entry's waiting panel goes when the table is there (a replay opens the table without one).
        SceneTexasPoker.ShowPanel = () => Instance.ShowView(UILayer.BOTTOM, _ => { if (WaitingControl.Instance.IsOpen) WaitingControl.Instance.CloseView(); }, false);
        SceneTexasPoker.ClosePanels = () => Instance.CloseView();
        UIRoots.Table = () => HasInstance ? Instance.View : null;
        OpenFailed -= OnOpenFailed;
        OpenFailed += OnOpenFailed;
    }

    private static void OnOpenFailed(string name)
    {
        if (name != SceneTexasPokerView.ResName || !HasInstance) return;
        // Without a screen the hand still runs in the model: nothing stays held.
        Instance.ReleaseHeld();
    }

    public override void CloseView()
    {
        _held.Clear();
        if (tableView != null && tableView.IsViewOpen) tableView.MyDestroy();
    }

    private static T Parse<T>(string text) where T : class =>
        GameJson.Parse<T>(text, out var error) ?? throw new FormatException(typeof(T).Name + ": " + (error ?? "empty"));

    // ---- socket-level handlers -------------------------------------------------------------------

    public void SC_HeartBeat(string str) { }
    public void SC_Login(string str) { }

    public void SC_HALL_CFG(string sc)
    {
        var cfg = Parse<SC_GAME_CFG>(sc);
        if (cfg.data?.is_open_ack != null) NetDataReSendSys.Instance.OpenAck_HallSocket = cfg.data.is_open_ack;
    }

    // ---- table handlers --------------------------------------------------------------------------

    public void SC_GAME_CFG(string text)
    {
        var cfg = Parse<SC_GAME_CFG>(text);
        var d = cfg.data ?? throw new FormatException("SC_GAME_CFG without data");
        Model.GameId = d.game_id;
        Model.RoomId = d.room_id;
        var ext = d.ext_info ?? throw new FormatException("SC_GAME_CFG without ext_info");
        int roomType = ext.room_type;
        var parts = (ext.enter_room_consume ?? "").Split('_');
        if (parts.Length < 2) throw new FormatException("enter_room_consume: " + ext.enter_room_consume);
        Model.PlayerConsumeMin = double.Parse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture);
        Model.PlayerConsumeMax = double.Parse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture);
        if (Model.PokerRoomType == EnumPokerRoomType.VIP) Model.RoomSmallBlind = ext.small_blind;
        else if (Model.PokerRoomType == EnumPokerRoomType.BET) Model.RoomSmallBlind = Math.Round(ext.small_blind, MidpointRounding.ToEven);
        Model.RoomBigBlind = 2 * Model.RoomSmallBlind;
        View.RefreshSBText();
        Model.PokerRoomType = (EnumPokerRoomType)roomType;
        View.HandleRommType();
        View.ApplyRoomSkin();
        if (d.is_open_ack != null) NetDataReSendSys.Instance.OpenAck_GameSocket = d.is_open_ack;
        // The table's configuration readies by itself, with no result before it.
        if (_ready == ReadyState.None) _ready = ReadyState.Pending;
        TryReady();
    }

    public void SC_GAME_INFO(string text)
    {
        CheckFirstEnterVip();
        if (Model.GameLine > EnumGameLine.GAME_FLY_DESK5CARD_COMPLETED)
        {
            LogUtils.LogError("SC_GAME_INFO=>" + Model.GameLine);
            return;
        }
        if (View.LeftOnePlayer()) Model._LeftOnePlayer10006 = true;
        if (Model.GameLine <= EnumGameLine.GAME_COUNT_DOWN) Model.GameLine = EnumGameLine.GAME_INFO_GET;
        View.SC_GAME_INFO();
        var info = Parse<SC_GameInfo>(text);
        var users = info.data?.users ?? new List<SC_User>();
        users.RemoveAll(u => u == null);
        try
        {
            var taken = new List<SC_User>();
            foreach (var id in users.Select(u => u.user_id).Distinct())
            {
                var seated = users.Find(u => u.user_id == id && u.status == (int)EnumSitHandle.Sitdown);
                if (seated != null) taken.Add(seated);
            }
            Model.Users = taken;
        }
        catch (Exception e) { LogUtils.LogError("SC_GAME_INFO users=>" + e.Message); }
        Model.Players = info.data?.players;
        Model.IsPlayingGame = (info.data?.status ?? 0) != 0;
        var self = users.Find(u => u.user_id == UserID);
        if (self != null)
        {
            LogUtils.Log("+++++seat self=>" + self.seat);
            Model.SelfData = self;
            Model.self_user_seat = self.seat;
            View.SetSeatInfo();
            Model.BalanceTake = double.TryParse(self.balance, NumberStyles.Float, CultureInfo.InvariantCulture, out var b) ? b : 0;
        }
        else View.SetSeatInfo();
        if (NeedSetDealer(users)) View.SetDealer(info.data?.banker ?? 0);
        View.HandleLooker10006(info.data);
    }

    public void SC_GAME_START_COUNT(string text)
    {
        DropLateAward();
        _ready = ReadyState.None;
        StopReadyFallback();
        if (Model.GameLine <= EnumGameLine.NONE) Model.GameLine = EnumGameLine.GAME_COUNT_DOWN;
        var sc = Parse<SC_GameStartCount>(text);
        if (sc.data != null) sc.data.endTimeStamp = sc.time + sc.data.tick;
        View.SC_GAME_START_COUNT(sc);
        Model.Send21010 = false;
    }

    public void SC_GAME_CANCEL_COUNT(string text) { }

    public void SC_GAME_GAME_START(string text)
    {
        var sc = Parse<SC_GAME_GAME_START>(text);
        View.SC_GAME_GAME_START(sc);
        View.ui_TextDebug = text;
    }

    public void SC_PLAYER_SMALL_BLIND(string text)
    {
        if (Model.GameLine <= EnumGameLine.GAME_INFO_GET) Model.GameLine = EnumGameLine.GAME_SMALL_BLIND;
        View.PlayerBet(Parse<SC_PLAYER_SMALL_BLIND>(text), true);
    }

    public void SC_PLAYER_BIG_BLIND(string text)
    {
        if (Model.GameLine <= EnumGameLine.GAME_SMALL_BLIND) Model.GameLine = EnumGameLine.GAME_BIG_BLIND;
        View.PlayerBet(Parse<SC_PLAYER_SMALL_BLIND>(text), false);
    }

    public void SC_GAME_DEAL_SELF(string text)
    {
        var sc = Parse<SC_GAME_DEAL_SELF>(text);
        Model.AddTwoCards(sc.data?.cards);
        View.HandleCardType(sc.data?.card_type ?? 0);
        CheckStartFapai();
    }

    public void SC_GAME_DEAL_OTHER(string text) => LogUtils.Log("deal seat id:" + Parse<SC_GAME_DEAL_OTHER>(text).data?.seat);

    public void SC_PLAYER_LOOP_DATA(string text) => View.SC_PLAYER_LOOP_DATA(Parse<SC_PLAYER_LOOP>(text));

    public void SC_GAME_HANDLE_PLAYER(string text)
    {
        View.ResetShowingCountDown();
        var sc = Parse<SC_GAME_HANDLE_PLAYER>(text);
        if (sc.data != null) sc.data.IsHandSend = false;
        View.SC_GAME_HANDLE_PLAYER(sc);
    }

    public void SC_GAME_OPERATION(string text)
    {
        var sc = Parse<SC_GAME_OPERATION>(text);
        View.SC_GAME_OPERATION(sc);
        View.AllPlayerHideCountDown();
        var t = (EnumGameHandle)(sc.data?.operation?.type ?? 0);
        if (t is EnumGameHandle.Operate_Raise or EnumGameHandle.Operate_AllIn or EnumGameHandle.Operate_Bet)
            Model.SetRoundRaised(Model.GameRound);
    }

    public void SC_GAME_OPERATION_FAIL(string text)
    {
        LogUtils.LogError("Game SC_GAME_OPERATION_FAIL" + text);
        View.OnFlycardCompleted(0);
    }

    public void SC_PLAYER_NOT_YOUR_TURN(string text) => View.HandleBtnsHide(true);

    public void SC_CARD_FLOP(string text) => Street(text, 3);
    public void SC_CARD_TURN(string text) => Street(text, 4);
    public void SC_CARD_RIVER(string text) => Street(text, 5);

    private void Street(string text, int street)
    {
        var sc = Parse<SC_CARD_FLOP>(text);
        int time = (int)sc.time;
        if (street == 3) timeFlop = time; else if (street == 4) timeTurn = time; else timeRiver = time;
        Model.AddDeskCards(sc.data?.cards);
        View.Hand.AddDelayed(0.3f, () => OpenStreet(street));
    }

    /// <summary>A street's board cards open through the screen's cue; the screen's own event handler takes it back (<see cref="SceneTexasPokerView.OnEvent"/>).</summary>
    private void OpenStreet(int street)
    {
        bool sameSecond = timeFlop == timeTurn && timeTurn != 0;
        int cards = Model.GetDeskCardNum();
        if (street == 3)
        {
            if (cards >= 3 && !sameSecond && !AllInSkip()) View.SendEvent(E_GAME_EVENT.On_Game_ShowDeskCardFlop);
        }
        else if (street == 4)
        {
            if (cards >= 4 && !sameSecond && !AllInSkip()) View.SendEvent(E_GAME_EVENT.On_Game_ShowDeskCardTurn);
        }
        else if (cards == 5)
        {
            if ((timeRiver == timeTurn && timeTurn != 0) || AllInSkip()) return;
            View.SendEvent(E_GAME_EVENT.On_Game_ShowDeskCardRiver);
            timeFlop = timeTurn = timeRiver = 0;
        }
        else timeFlop = timeTurn = timeRiver = 0;
    }

    public void SC_DESK_CARD_TYPE(string text) => View.HandleCardType(Parse<SC_DESK_CARD_TYPE>(text).data?.card_type ?? 0);

    public void SC_GAME_RESULT(string text)
    {
        if (Model.GameLine <= EnumGameLine.GAME_FLY_DESK5CARD_COMPLETED) Model.GameLine = EnumGameLine.GAME_RESULT;
        // Armed first: a result that cannot be read still readies the next hand, or the table would wait for ever.
        ArmReady();
        var sc = Parse<SC_GAME_RESULT>(text);
        try { View.OnGameEnd(sc); }
        finally { Model.Time10010 = Time.TimeAsDouble; }
    }

    public void SC_USER_STATUS(string text)
    {
        LogUtils.Log("Game SC_USER_STATUS" + text);
        View.HnadleSeatOrStand(Parse<SC_USER_STATUS>(text));
    }

    public void SC_GAME_USER_QUIT(string text)
    {
        View.SC_GAME_USER_QUIT(Parse<SC_GAME_USER_QUIT>(text));
        if (View.LeftOnePlayer())
        {
            Model.CardsTwo.Clear();
            Model.Desk5Card.Clear();
        }
    }

    public void SC_PLAYER_LEGAL(string text)
    {
        using var doc = JsonDocument.Parse(text);
        if (!doc.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Object) return;
        if (!data.TryGetProperty(UserID.ToString(CultureInfo.InvariantCulture), out var mine) || mine.ValueKind != JsonValueKind.Object) return;
        int code = mine.TryGetProperty("code", out var c) && c.TryGetInt32(out var v) ? v : 0;
        switch (code)
        {
            case 821:
                if (Model.PokerRoomType == EnumPokerRoomType.VIP) ShowMoneyNotice?.Invoke("Text50134", CanCharge());
                else if (Model.PokerRoomType == EnumPokerRoomType.BET) ShowMoneyNotice?.Invoke("Text50133", CanCharge());
                PokerTools.Go2HallWithConfirm(false, false);
                break;
            case 822:
                ShowNotice?.Invoke("Text50070");
                PokerTools.Go2HallWithConfirm(false, false);
                break;
            case 823:
                PokerTools.Go2HallWithConfirm(false, false);
                break;
        }
    }

    public void SC_GOTO_HALL(string text)
    {
        PokerTools.Go2HallWithConfirm(false, true);
        ShowNotice?.Invoke("Text50059");
    }

    public void SC_B_WOMAN_FEE(string text) => View.SC_B_WOMAN_FEE(Parse<SC_B_WOMAN_FEE>(text));

    public void SC_B_ChatPesp(string text) => LogUtils.LogError("SC_B_ChatPesp=>" + text);

    // ---- senders ---------------------------------------------------------------------------------

    /// <summary>An action of the own seat. Amounts keep their full size: chips are rounded to a whole number, money to two decimals.</summary>
    public CS_GAME_OPERATION CS_GAME_OPERATION(EnumGameHandle handle, double amount, EnumCsOperation ps, int IsBet)
    {
        View.AllPlayerHideCountDown();
        var msg = new CS_GAME_OPERATION
        {
            request_id = RequestID.GetRequestID(),
            data = new CS_GAME_OPERATION_DATA { type = (int)handle, fold_type = 0, IsBet = IsBet, amount = 0 },
        };
        if (ps == EnumCsOperation.system) msg.data.fold_type = 1;
        else if (ps == EnumCsOperation.self) Model.ResetServerNotifyFoldCount();
        if (handle is EnumGameHandle.Operate_Raise or EnumGameHandle.Operate_AllIn or EnumGameHandle.Operate_Bet)
            Model.SetRoundRaised(Model.GameRound);
        if (handle is EnumGameHandle.Operate_Call or EnumGameHandle.Operate_Raise or EnumGameHandle.Operate_AllIn)
            msg.data.amount = WireAmount(Model.PokerRoomType, amount);
        NetDataReSendSys.Instance.CheckClientResendData(msg.request_id!, msg, EnumWebSocket.GAME_TexasPoker);
        WebSocketGame.Instance.Send(msg);
        ControlPrehandlesysOpen(handle);
        View.SetSelfStatus(handle);
        return msg;
    }

    /// <summary>The amount of an action as sent: VIP money to two decimals (half away from zero), chips to the nearest whole number (ties to even), other rooms 0.</summary>
    public static double WireAmount(EnumPokerRoomType roomType, double amount) => roomType switch
    {
        EnumPokerRoomType.VIP => Math.Round(amount, 2, MidpointRounding.AwayFromZero),
        EnumPokerRoomType.BET => Math.Round(amount, MidpointRounding.ToEven),
        _ => 0,
    };

    public void TryReady()
    {
        if (_ready is ReadyState.Sent or ReadyState.Revealing) return;
        if (_ready == ReadyState.None)
        {
            // A display step that comes after the next hand began: its result was readied already.
            LogUtils.Log("no result waits for a ready");
            return;
        }
        if (CheckHasLuckypotData())
        {
            // The reveal readies 4 s after it starts; the fallback waits for it.
            if (_ready == ReadyState.Pending) _ready = ReadyState.Revealing;
            _shownAward = Model.LuckyPotselfGetAwardPool;
            HoldReadyFallback(ReadyFallbackSeconds);
            View.ShowLuckyPot();
        }
        else CS_GAME_PLAYER_READY();
    }

    /// <summary>The own hand result: the analytics event, then the score report to the backend.</summary>
    public void SendResult(double moneyAdd)
    {
        try { Holdem.Sdk.AnalyticsWiring.HandResult(Model, moneyAdd); }
        catch (Exception e) { LogUtils.LogError("hand result report failed: " + e.Message); }
    }

    public void CS_GAME_PLAYER_READY()
    {
        if (_ready is ReadyState.Sent or ReadyState.None)
        {
            LogUtils.Log(_ready == ReadyState.Sent ? "ready already sent for this result" : "no result waits for a ready");
            return;
        }
        _ready = ReadyState.Sent;
        StopReadyFallback();
        LogUtils.LogError("TryReady=>" + (Time.TimeAsDouble - Model.Time10010).ToString("0.00", CultureInfo.InvariantCulture));
        WebSocketGame.Instance.Send(new CS_GAME_PLAYER_READY { user_id = UserID });
    }

    public void CS_GAME_SOCKET_CLOSE()
    {
        Model.Send21010 = true;
        WebSocketGame.Instance.Send(new CS_GAME_SOCKET_CLOSE { request_id = RequestID.GetRequestID(), data = null });
    }

    public void CS_WOMAN_FEE(int fee) =>
        WebSocketGame.Instance.Send(new CS_WOMAN_FEE { request_id = RequestID.GetRequestID(), data = new CS_WOMAN_FEE_DATA { amount = fee } });

    public void CS_Chat(int type, long userFrom, long userTo) =>
        WebSocketGame.Instance.Send(new CS_CHAT { request_id = RequestID.GetRequestID(), data = new CS_CHAT_DATA { chatType = type, userFrom = userFrom, userTo = userTo } });

    /// <summary>Sit-down or stand-up: nothing is sent.</summary>
    public void CS_SEAT_OR_UP(EnumSitHandle handle, int seat) { }

    /// <summary>Leaves the table: the leave message, the hall at once, this table's socket closed 1 s later.
    /// Every way out goes through <see cref="PokerTools.Go2HallWithConfirm"/>, which asks and refuses first.</summary>
    public void LeaveTable()
    {
        if (!GameConst.UseServer)
        {
            // A replay has no hall to go back to (there is no server): its table plays the hand again, from its first frame.
            CloseView();
            ShowView(UILayer.BOTTOM, null, false);
            return;
        }
        CS_GAME_SOCKET_CLOSE();
        SceneMgr.Instance.LoadScene(EnumScene.HALL);
        WebSocketGame.Instance.CloseCurrentAfter(1f);
    }

    // ---- the ready message after a result --------------------------------------------------------

    /// <summary>Seconds after a result (or after a lucky-pot reveal starts) by which the ready message
    /// goes out even when the display never asks for it; the display's own road takes about 7 s at most.</summary>
    public static float ReadyFallbackSeconds { get; set; } = 8f;

    private enum ReadyState { None, Pending, Revealing, Sent }
    private ReadyState _ready;
    private long _readyFallback;
    private SelfGetAwardPool? _shownAward;

    /// <summary>Whether the ready message of the current result has gone out.</summary>
    public bool ReadySentForResult => _ready == ReadyState.Sent;

    private void ArmReady()
    {
        _ready = ReadyState.Pending;
        HoldReadyFallback(ReadyFallbackSeconds);
    }

    /// <summary>Moves the fallback ready to <paramref name="seconds"/> from now (while a result waits for it).</summary>
    public void HoldReadyFallback(float seconds)
    {
        if (_ready is not (ReadyState.Pending or ReadyState.Revealing)) return;
        StopReadyFallback();
        // The screen's step, not the hand's: a rebuilt table connection keeps it, leaving ends it.
        _readyFallback = View.Scheduler.AddDelayed(seconds, () =>
        {
            _readyFallback = 0;
            if (_ready is not (ReadyState.Pending or ReadyState.Revealing)) return;
            Debug.LogWarning("the result display did not ask for the next hand; readying now");
            CS_GAME_PLAYER_READY();
        });
    }

    private void StopReadyFallback()
    {
        View.Scheduler.Stop(_readyFallback);
        _readyFallback = 0;
    }

    /// <summary>An award that came after the hand's ready is not shown half-way: the new hand drops it.</summary>
    private void DropLateAward()
    {
        var shown = _shownAward;
        _shownAward = null;
        if (Model.LuckyPotselfGetAwardPool is { } late && !ReferenceEquals(late, shown))
            Debug.LogWarning("lucky-pot award of " + late.reward_amount.ToString(CultureInfo.InvariantCulture) + " arrived after the hand's end; not shown");
    }

    /// <summary>Keeps the own lucky-pot award pushed by the hall until the hand's end shows it.</summary>
    private sealed class AwardKeeper : IEventReceiver
    {
        private readonly SceneTexasPokerControl _control;
        public AwardKeeper(SceneTexasPokerControl control) => _control = control;

        public void OnEvent(GameEvent e)
        {
            if (e.GetParamDataByIndex(0) is SelfGetAwardPool award) _control.Model.LuckyPotselfGetAwardPool = award;
        }
    }

    // ---- queries and helpers ---------------------------------------------------------------------

    public bool IsVip() => Model.PokerRoomType == EnumPokerRoomType.VIP;
    public bool IsBet() => Model.PokerRoomType == EnumPokerRoomType.BET;

    public bool AllInSkip() => Model.GameResultData != null && View.GetAllinCmps() > 1;

    public static bool NeedSetDealer(List<SC_User> users) => users.Count(u => !u.IsEmpty) > 1;

    public void CheckStartFapai()
    {
        if (Model.CardsTwo.Count == 2) View.FlyPlayerHandCard();
    }

    public bool CheckHasLuckypotData() => Model.LuckyPotselfGetAwardPool != null;

    /// <summary>Pre-actions end for the hand once the own seat folds or goes all-in.</summary>
    public bool PreHandleOpen => PreHandleSys.Instance.OpenPreHandle;

    public void ControlPrehandlesysOpen(EnumGameHandle handle)
    {
        if (handle is EnumGameHandle.Operate_AllIn or EnumGameHandle.Operate_Fold) PreHandleSys.Instance.OpenPreHandle = false;
    }

    public void ServerNotifyFoldCountAdd(EnumGameHandle handle)
    {
        if (handle == EnumGameHandle.Operate_Fold) Model.ServerNotifyFoldCount += 1;
        else Model.ServerNotifyFoldCount = 0;
    }

    public void CheckFirstEnterVip()
    {
        if (!IsVip() || !CanCharge()) return;
        string key = "CheckFirstEnterVip" + UserID.ToString(CultureInfo.InvariantCulture);
        if (PlayerPrefs.GetInt(key, 0) != 0) return;
        ShowVipNotice?.Invoke();
        PlayerPrefs.SetInt(key, 1);
    }

    public void UpdatePerSec()
    {
        // A screen that never came: what waited for it goes on without it.
        if (_held.Count > 0 && !HoldsMessages) ReleaseHeld();
        if (SceneMgr.Instance.CurrSceneEnum == EnumScene.GAME_TexasPoker) View.UpdatePerSec();
    }

    /// <summary>Whether the ticks have work now: at the table, or while messages are held for a screen.</summary>
    public bool TicksDue() => _held.Count > 0 || SceneMgr.Instance.CurrSceneEnum == EnumScene.GAME_TexasPoker;

    public void UpdateP1Sec()
    {
        if (SceneMgr.Instance.CurrSceneEnum == EnumScene.GAME_TexasPoker) View.UpdateP1Sec();
    }

    // ---- model host ------------------------------------------------------------------------------

    public void OnFlycardCompleted(long turnId) => View.OnFlycardCompleted(turnId);

    public void LeaveTableForAway(string textKey)
    {
        PokerTools.Go2HallWithConfirm(false, false);
        ShowNotice?.Invoke(textKey);
    }

    public void LogError(string message) => LogUtils.LogError(message);
}
