using System.Text.Json.Nodes;
using Engine;
using Holdem.Core;

namespace Holdem.Net;

/// <summary>
/// The account and entry flows: guest registration, login by the stored token, the completion of
/// every login (user state, stored token, per-user record, hall configuration, hall socket), the
/// hall and per-feature configurations, and entering a room.
/// </summary>
public sealed class NetHttpMgr : Singleton<NetHttpMgr>
{
    public const int TexasGameId = 2;

    /// <summary>A login completed and the user state is filled.</summary>
    public static event Action? OnLoginSuccess;
    /// <summary>A login failed (the reply, or the client's own failure with its code).</summary>
    public static event Action<JsonObject>? OnLoginFail;
    /// <summary>The hall configuration arrived.</summary>
    public static event Action<SC_HALL_CFG>? OnHallCfg;
    /// <summary>A room entry was accepted: the game socket's address and token are in the user state.</summary>
    public static event Action<SC_START_GAME_DATA>? OnStartGame;
    /// <summary>A room entry was refused (reply code and message, whether the shop is offered).</summary>
    public static event Action<JsonObject, bool>? OnStartGameRefused;
    /// <summary>A toast ("Text1019" for a failed guest registration); the toast service subscribes.</summary>
    public static event Action<string>? OnToast;
    /// <summary>The stored token was refused (and forgotten): true when the login panel took over; the login panel fills it in.</summary>
    public static Func<bool>? StoredTokenRefused;
    /// <summary>Shows the login panel after a refused guest registration; the launch screen fills it in.</summary>
    public static Action? ShowLoginPanel;
    /// <summary>Opens the game socket with <see cref="UserDataMgr.WsGameUrl"/>; the game socket fills it in.</summary>
    public static Action? GameSocketInit;
    /// <summary>Whether the attribution SDK has delivered its conversion data, and what it says.</summary>
    public static Func<bool> ConversionGot = () => false;
    public static Func<bool> IsOrganicUser = () => true;
    public static Func<string> MediaSource = () => "";

    static NetHttpMgr()
    {
        ClientStatics.RegisterReset(() =>
        {
            OnLoginSuccess = null; OnLoginFail = null; OnHallCfg = null; OnStartGame = null; OnStartGameRefused = null;
            OnToast = null; GameSocketInit = null; ShowLoginPanel = null; StoredTokenRefused = null; ConversionGot = () => false; IsOrganicUser = () => true; MediaSource = () => "";
        });
    }

    public SC_HALL_CFG? hallCfg;
    public CS_SendPhoneCode.EnumSendPhoneType enumSendPhoneType;

    public override void ClearData()
    {
        base.ClearData();
        hallCfg = null;
    }

    /// <summary>The guest login: by the stored token when there is one, else a new guest.</summary>
    public void TryGuestAutoLogin()
    {
        if (string.IsNullOrEmpty(DataMgr.Instance.Authorization)) RQ_UC_Regist();
        else CS_UC_AU_LOGIN();
    }

    public void RQ_UC_Regist()
    {
        LogUtils.Log("RQ_UC_Regist start");
        Holdem.Sdk.SDKManager.Instance.SendEvent(Holdem.Sdk.SDKEvents.login_req_guest_regist);
        NetManager.Instance.SendMessage(HttpUrl.url_uc_guest_reg, new CS_UC_Guest_Reg(),
            jo => { GuestAnswer(Holdem.Sdk.SDKEvents.login_guest_regist_success, "is_guest_regist_success", true); On_Auth_LoginSuc(jo, null); },
            jo =>
            {
                GuestAnswer(Holdem.Sdk.SDKEvents.login_guest_regist_success, "is_guest_regist_success", false);
                // The client's own failures are on screen already, with their way back to the login.
                if (!NetManager.IsClientError(jo))
                {
                    OnToast?.Invoke("Text1019");
                    ShowLoginPanel?.Invoke();
                }
                OnLoginFail?.Invoke(jo);
            });
    }

    public void CS_UC_AU_LOGIN()
    {
        Holdem.Sdk.SDKManager.Instance.SendEvent(Holdem.Sdk.SDKEvents.login_req_guest_login);
        NetManager.Instance.SendMessage(HttpUrl.url_uc_auth_login, new CS_AuthloginData(),
            jo => { GuestAnswer(Holdem.Sdk.SDKEvents.login_guest_login_success, "is_guest_login_success", true); On_Auth_LoginSuc(jo, null); },
            jo =>
            {
                GuestAnswer(Holdem.Sdk.SDKEvents.login_guest_login_success, "is_guest_login_success", false);
                // A stored token the server no longer knows would leave the player stuck at the
                // launch screen: forget it; the login panel lets the player choose (on the launch
                // screen), elsewhere the device's guest logs in.
                if (jo["code"] is JsonValue v && v.TryGetValue<int>(out var code) && code == HttpErrorCode.E_Not_Auth)
                {
                    DataMgr.Instance.Authorization = "";
                    if (StoredTokenRefused?.Invoke() == true)
                    {
                        LogUtils.LogWarning("stored login token refused; the login panel is shown");
                        OnLoginFail?.Invoke(jo);
                        return;
                    }
                    LogUtils.LogWarning("stored login token refused; logging in as a guest");
                    RQ_UC_Regist();
                    return;
                }
                NetManager.TryOpenErrorConfirmPanel(jo);
                OnLoginFail?.Invoke(jo);
            });
    }

    /// <summary>A new login for a session the server no longer knows (its hall token refused): the
    /// stored token first, and a guest login when that is refused too.</summary>
    public void Relogin()
    {
        LogUtils.Log("logging in again for a fresh hall token");
        TryGuestAutoLogin();
    }

    public void On_Auth_LoginSuc(JsonObject msg, Action? callback)
    {
        if (!FillFromReply(msg)) return;
        DataMgr.Instance.InitPlayerInfo2();
        try { callback?.Invoke(); }
        catch (Exception e) { Debug.LogError("login callback failed: " + e); }
        CS_HALL_CFG();
        WebsocketHallInit();
        if (UserDataMgr.Instance.is_organic == -1)
            CoroutineManager.Instance.WaitUntil(() => ConversionGot(), ReqOrganic);
        OnLoginSuccess?.Invoke();
    }

    public void On_Phone_LoginSuc(JsonObject msg)
    {
        if (!FillFromReply(msg)) return;
        DataMgr.Instance.InitPlayerInfo2();
        CS_HALL_CFG();
        WebsocketHallInit();
        OnLoginSuccess?.Invoke();
    }

    private bool FillFromReply(JsonObject msg)
    {
        var reply = GameJson.Parse<SC_Authlogin>(msg.ToJsonString(), out var error, out var notes);
        foreach (var note in notes) Debug.LogWarning(note);
        if (reply?.data == null || string.IsNullOrEmpty(reply.data.authorization) || reply.data.user_id == 0)
        {
            Debug.LogError("login reply not readable: " + (error ?? "no login data"));
            NetManager.ShowBadReply("the login");
            var fail = new JsonObject { ["code"] = HttpErrorCode.E_Client_Error, ["message"] = "" };
            OnLoginFail?.Invoke(fail);
            return false;
        }
        SetCommonUserData(reply.data);
        return true;
    }

    public void SetCommonUserData(LoginInfoBase d)
    {
        var u = UserDataMgr.Instance;
        u.Token = d.authorization;
        DataMgr.Instance.Authorization = d.authorization ?? "";
        u.WsHallUrl = d.centerWsUrl;
        u.WsHallToken = d.centerWsToken;
        u.UserID = d.user_id;
        u.name = d.name;
        u.head_index = d.head_index;
        u.set_name_time = d.set_name_time;
        u.phone = d.phone;
        if (d.balance != null)
        {
            u.money = WireNumber.ParseDouble(d.balance.money);
            u.bonus = d.balance.bonus;
            u.chips = d.balance.chips;
        }
        u.invite_code = d.invite_code;
        u.invite_user_id = d.invite_user_id;
        u.game_info = d.game_info;
        u.firstLoginReward = d.firstLoginReward;
        u.is_organic = d.is_organic;
        u.is_available = d.is_available;
        u.white = d.white;
        u.have_charge = d.have_charge;
        u.charge_guide_step = d.charge_guide_step;
        u.first_charge = d.first_charge;
        u.ad_info = d.ad_info;
        u.is_first_login = d.is_first_login;
        u.is_today_first_login = d.is_today_first_login;
        u.reg_reward = d.reg_reward;
        u.ws_info = d.ws_info;
        u.cash_min = d.cash_min;
    }

    public void CS_HALL_CFG()
    {
        NetManager.Instance.SendMessage(HttpUrl.url_hall_cfg, null, OnHallCfgSuc, null);
        Holdem.Lobby.CollectionControl.Instance.Req_Config(false, null);
        Holdem.Lobby.MailMainControl.Instance.Req_MessageList(false, null);
        Holdem.Lobby.SignControl.Instance.Req_SignConfig(false, null);
        Holdem.Lobby.TurntableControl.Instance.Req_Config(false, null);
    }

    public void OnHallCfgSuc(JsonObject msg)
    {
        var cfg = GameJson.Parse<SC_HALL_CFG>(msg.ToJsonString(), out var error);
        if (cfg == null)
        {
            OnHallCfgFail(msg);
            NetManager.ShowBadReply("common/configs: " + error);
            return;
        }
        hallCfg = cfg;
        if (cfg.time > 0) TimeTool.UpdateNewtworkTime(cfg.time.ToString(System.Globalization.CultureInfo.InvariantCulture));
        OnHallCfg?.Invoke(cfg);
    }

    public void OnHallCfgFail(JsonObject msg) => LogUtils.Log("OnHallCfgFail=>" + NetManager.Redact(msg.ToJsonString()));

    /// <summary>The hall configuration and the sign-in configuration have both arrived.</summary>
    public bool IsHallCfgAllGet() => hallCfg != null && Holdem.Lobby.SignControl.HasInstance && Holdem.Lobby.SignControl.Instance.signMsg != null;

    /// <summary>The type of a configured room (0 chip room, 1 VIP room); 0 when the room is unknown.</summary>
    public int GetRoomType(int roomId)
    {
        foreach (var g in hallCfg?.data?.game_list ?? new())
            foreach (var r in g.room_config_list ?? new())
                if (r.id == roomId) return r.room_type;
        return 0;
    }

    public void CS_START_GAME(int game_id, int room_id)
    {
        NetManager.Instance.SendMessage(HttpUrl.url_game_start, new CS_START_GAME { game_id = game_id, room_id = room_id },
            OnStartGameSuc, OnStartGameFail);
    }

    private void OnStartGameSuc(JsonObject msg)
    {
        LogUtils.Log("OnStartGameSuc=>" + NetManager.Redact(msg.ToJsonString()));
        var reply = GameJson.Parse<SC_START_GAME>(msg.ToJsonString());
        if (reply?.data == null || string.IsNullOrEmpty(reply.data.ws_address))
        {
            OnStartGameFail(new JsonObject { ["code"] = HttpErrorCode.E_Client_Error, ["message"] = "" });
            return;
        }
        UserDataMgr.Instance.WsGameToken = reply.data.authorization;
        UserDataMgr.Instance.WsGameUrl = reply.data.ws_address;
        CoverUntilTheTable();
        WebsocketGameInit();
        OnStartGame?.Invoke(reply.data);
    }

    /// <summary>
    /// The waiting panel from the room entry until the table screen opens, or until the game
    /// socket closes or fails before that (the panel's own time-out ends it in any case).
    /// </summary>
    private static void CoverUntilTheTable()
    {
        NetManager.ShowWaiting?.Invoke(WaitingStyle.Normal);
        int shown = Holdem.Core.SceneTexasPoker.Instance.LoadCount;
        double start = Time.realtimeSinceStartup;
        bool connecting = false;
        CoroutineManager.Instance.WaitUntil(() =>
        {
            if (Holdem.Core.SceneTexasPoker.Instance.LoadCount > shown) return true;
            bool has = WebSocketGame.Instance.webSocket != null;
            if (has) connecting = true;
            else if (connecting) return true; // the socket went away before the table opened
            return Time.realtimeSinceStartup - start > Holdem.UI.WaitingControl.TimeoutSeconds;
        }, () => NetManager.CloseWaiting?.Invoke());
    }

    private void OnStartGameFail(JsonObject msg)
    {
        LogUtils.Log("OnStartGameFail=>" + NetManager.Redact(msg.ToJsonString()));
        int code = NetManager.ReadInt(msg["code"]);
        bool offerShop = code is 821 or 824 or 825 or 826 && UserDataMgr.Instance.CanCharge;
        OnStartGameRefused?.Invoke(msg, offerShop);
    }

    /// <summary>Re-enters the table the login reply named.</summary>
    public void EnterRoomDirectly(string ws_address, string authorization, int roomId)
    {
        // The table reads its blinds by the room's kind before its first configuration arrives.
        var model = Holdem.Table.SceneTexasPokerControl.Instance.Model;
        switch (GetRoomType(roomId))
        {
            case 1: model.PokerRoomType = EnumPokerRoomType.VIP; break;
            case 0: model.PokerRoomType = EnumPokerRoomType.BET; break;
        }
        UserDataMgr.Instance.WsGameToken = authorization;
        UserDataMgr.Instance.WsGameUrl = ws_address;
        CoverUntilTheTable();
        WebsocketGameInit();
        OnStartGame?.Invoke(new SC_START_GAME_DATA { ws_address = ws_address, authorization = authorization, user_id = UserDataMgr.Instance.UserID });
    }

    public void CS_UC_SEND_PHONE_CODE(string phone, int type, Action<JsonObject>? suc, Action<JsonObject>? fail)
    {
        enumSendPhoneType = (CS_SendPhoneCode.EnumSendPhoneType)type;
        LogUtils.Log("CS_UC_SEND_PHONE_CODE start");
        NetManager.Instance.SendMessage(HttpUrl.url_uc_phone_code, new CS_SendPhoneCode { phone = phone, type = type },
            jo => { OnToast?.Invoke("Text1038"); suc?.Invoke(jo); }, null);
    }

    private static void GuestAnswer(string key, string flag, bool success) => Holdem.Sdk.AnalyticsWiring.Answer(key, flag, success);

    public void ReqOrganic()
    {
        if (!ConversionGot()) return;
        Holdem.Sdk.SDKManager.Instance.IsOrganicUserServerControl = IsOrganicUser();
        NetManager.Instance.SendMessage(HttpUrl.url_common_organic,
            new ReqOrganicData { is_organic = IsOrganicUser() ? 1 : 0, media_source = MediaSource() ?? "" }, ResOrganic, null);
    }

    public void ResOrganic(JsonObject msg)
    {
        if (msg["data"] is JsonObject d) UserDataMgr.Instance.is_organic = NetManager.ReadInt(d["is_organic"]);
    }

    public void WebsocketHallInit()
    {
        var url = UserDataMgr.Instance.WsHallUrl;
        if (string.IsNullOrEmpty(url))
        {
            Debug.LogError("the login reply named no hall socket");
            return;
        }
        WebSocketMgr.Instance.CancelPendingReconnect();
        WebSocketMgr.Instance.Init(url);
        WebSocketMgr.Instance.Connect();
    }

    public void WebsocketGameInit()
    {
        if (GameSocketInit == null) LogUtils.Log("no game socket yet for " + UserDataMgr.Instance.WsGameUrl);
        else GameSocketInit();
    }
}
