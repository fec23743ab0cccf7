/*
 * Carries the data of the HTTP API's calls: request records for registration, login, phone codes,
 * room entry and rankings, and reply records for login, balances, hall configuration and game
 * start. A sender creates a request, which takes its stamp and device values at that moment, and
 * hands it to NetManager.SendMessage; NetHttpMgr parses the answering JSON into a reply record and
 * copies its values into the user state. Replies share code, time and message through SC_BaseData
 * and put their own content in data. Login replies also implement IWireChecked, which drops a bad
 * balance without failing the login. Member names are parameter and JSON names, so renaming one
 * changes the wire format.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Net;

// ---- requests: public fields are the parameters, own fields first, then those of the bases ----

public class CS_UC_Reg : HttpReqBaseData
{
    public string udid = "";
    public string distinct_id = "";
    public string language = "";
    public string device_info = "";
    /// <summary>
    /// A float here but an int in LoginBase, though both take Statics.apiVersion; whole numbers up
    /// to 16,777,216 pass through a float exactly.
    /// </summary>
    public float version;
    public int is_delete_old;
}

public sealed class CS_UC_Guest_Reg : CS_UC_Reg
{
    /// <summary>The product analytics SDK's distinct id; the SDK layer fills it in.</summary>
    public static Func<string> DistinctId = () => "";

    /// <summary>
    /// Runs before the type's first use, so a delegate set by the SDK layer is replaced by the
    /// empty default at a client reset.
    /// </summary>
    static CS_UC_Guest_Reg() => ClientStatics.RegisterReset(() => DistinctId = () => "");

    /// <summary>
    /// Fills the inherited fields when the record is created, so Statics.UDID and DistinctId must
    /// be ready before RQ_UC_Regist builds it; a later change of either does not reach this
    /// request.
    /// </summary>
    public CS_UC_Guest_Reg()
    {
        udid = Statics.UDID;
        // DistinctId is replaceable from outside and may return null, which becomes an empty text
        // here.
        distinct_id = DistinctId() ?? "";
        language = "en";
        device_info = "";
        version = Statics.apiVersion;
        is_delete_old = 0;
    }
}

/// <summary>
/// The initializers run for each new record, so every login attempt reads the device id and API
/// version current at that moment.
/// </summary>
public class LoginBase : HttpReqBaseData
{
    public string udid = Statics.UDID;
    public int version = Statics.apiVersion;
}

public sealed class CS_AuthloginData : LoginBase { }

public class PhoneLoginBase : LoginBase
{
    public string country = Statics.Country;
}

public sealed class CS_LoginWithPwd : PhoneLoginBase
{
    public string phone = "";
    public string password = "";
    public string re_password = "";
}

public sealed class CS_SendPhoneCode : HttpReqBaseData
{
    /// <summary>
    /// CS_UC_SEND_PHONE_CODE casts its int argument to this enum and sends the same int as type, so
    /// these numbers are part of the request and 1 must stay Login.
    /// </summary>
    public enum EnumSendPhoneType { Login = 1, Reg = 2, Other = 3 }

    public string phone = "";
    public int type;
    public string country = Statics.Country;
}

public sealed class CS_START_GAME : HttpReqBaseData
{
    public int game_id;
    public int room_id;
}

public sealed class ReqOrganicData : HttpReqBaseData
{
    /// <summary>
    /// ReqOrganic writes 1 for an organic user and 0 otherwise, with the media source beside it,
    /// once the conversion data has arrived.
    /// </summary>
    public int is_organic;
    public string media_source = "";
}

/// <summary>The version gate's request: GET "common/upgrade" without authorization.</summary>
public sealed class ReqUpgradeData : HttpReqBaseData
{
    public int version;
    public string udid = "";
}

public sealed class CS_RankReq : HttpReqBaseData
{
    public int type;
    public int page_size;
    public int page_num;

    public CS_RankReq() { }
    /// <summary>
    /// The arguments are page number, then page size, the reverse of the field order above. Both
    /// are ints, so a swap compiles: new CS_RankReq(1, 2, 20) asks for page 2 with 20 lines.
    /// </summary>
    public CS_RankReq(int type, int page_num, int page_size) { this.type = type; this.page_num = page_num; this.page_size = page_size; }
}

// ---- replies (read from a reply's data) ----

public sealed class Hand
{
    public int c { get; set; }
    public int n { get; set; }
}

public sealed class SC_BALANCE
{
    /// <summary>
    /// Arrives as text, unlike the two numbers below; SetCommonUserData turns it into a double with
    /// WireNumber.ParseDouble.
    /// </summary>
    public string? money { get; set; }
    [JsonConverter(typeof(StrictAmountConverter))] public double bonus { get; set; }
    [JsonConverter(typeof(StrictChipsConverter))] public long chips { get; set; }

    /// <summary>Why these balances cannot be shown (one is negative, not finite or absurd); null when they can.</summary>
    public string? Refusal()
    {
        // A fresh check for each call keeps the refusal local: DropBadBalance turns it into a note
        // on the caller's check, so the login around the balance is not refused with it.
        var check = new WireCheck();
        check.AmountText(money, "money");
        check.Amount(bonus, "bonus");
        check.Amount(chips, "chips");
        return check.Refusal;
    }
}

/// <summary>
/// The table a login names for re-entry; address, token and room id are what EnterRoomDirectly
/// takes.
/// </summary>
public sealed class WsInfo
{
    public string? ws_address { get; set; }
    public long user_id { get; set; }
    public string? authorization { get; set; }
    public int room_id { get; set; }
}

public sealed class ChipsRoomInfo
{
    public double max_pot { get; set; }
    public int game_total { get; set; }
    public string? victory { get; set; }
    public int card_type { get; set; }
    public List<Hand>? best_hand { get; set; }
}

public sealed class LoginGameInfo
{
    public ChipsRoomInfo? chips { get; set; }
    public ChipsRoomInfo? vip { get; set; }
}

public sealed class AdInfoItem
{
    public int type { get; set; }
    public int today_left_times { get; set; }
    public int today_limit { get; set; }
    public long reward_chips { get; set; }
}

/// <summary>What every login reply carries.</summary>
public class LoginInfoBase
{
    /// <summary>
    /// FillFromReply rejects a login whose token is null or empty, or whose user_id is 0, before
    /// anything is copied to the user state.
    /// </summary>
    public string? authorization { get; set; }
    public string? centerWsUrl { get; set; }
    public string? centerWsToken { get; set; }
    public long user_id { get; set; }
    public string? name { get; set; }
    public int head_index { get; set; }
    public long set_name_time { get; set; }
    public string? phone { get; set; }
    public SC_BALANCE? balance { get; set; }
    public string? invite_code { get; set; }
    public long invite_user_id { get; set; }
    public LoginGameInfo? game_info { get; set; }
    public List<CurrencyItem>? firstLoginReward { get; set; }
    /// <summary>
    /// The value -1 makes On_Auth_LoginSuc wait for the conversion data and then report it through
    /// ReqOrganic; a reply without this key leaves 0, and nothing is reported.
    /// </summary>
    public int is_organic { get; set; }
    public bool is_available { get; set; }
    public int white { get; set; }
    public int have_charge { get; set; }
    public int charge_guide_step { get; set; }
    public int first_charge { get; set; }
    public List<AdInfoItem>? ad_info { get; set; }
    public int is_first_login { get; set; }
    public int is_today_first_login { get; set; }
    public List<CurrencyItem>? reg_reward { get; set; }
    public WsInfo? ws_info { get; set; }
    /// <summary>
    /// SetCommonUserData copies these properties one by one, so a new one reaches UserDataMgr only
    /// after a line is added there.
    /// </summary>
    public double cash_min { get; set; }

    public override string ToString() => $"login user_id={user_id}";

    /// <summary>A login stays good with balances that cannot be shown: they are left out (noted), and the
    /// balances held before stay.</summary>
    public static void DropBadBalance(LoginInfoBase? d, WireCheck check)
    {
        // Leaves early for a missing login, a missing balance and a balance that passes its check;
        // why is set just when there is a reason to drop it.
        if (d?.balance?.Refusal() is not { } why) return;
        check.Note("login balance left out: " + why);
        // Null is the signal SetCommonUserData tests for: it then skips money, bonus and chips
        // together, so one bad amount holds back all three.
        d.balance = null;
    }
}

/// <summary>
/// FillFromReply reads both the guest and the phone login as SC_Authlogin, so a field both need
/// belongs in LoginInfoBase.
/// </summary>
public sealed class SC_AuthloginData : LoginInfoBase { }
public sealed class SC_PhoneloginData : LoginInfoBase { }

public sealed class SC_Authlogin : SC_BaseData, IWireChecked
{
    public SC_AuthloginData? data { get; set; }

    public void Check(WireCheck check) => LoginInfoBase.DropBadBalance(data, check);
}

public sealed class SC_Phonelogin : SC_BaseData, IWireChecked
{
    public SC_PhoneloginData? data { get; set; }

    public void Check(WireCheck check) => LoginInfoBase.DropBadBalance(data, check);
}

public sealed class SC_HALL_ROOM
{
    public int id { get; set; }
    /// <summary>
    /// GetRoomType looks a room up by id and returns this value; EnterRoomDirectly maps 1 to the
    /// VIP table and 0 to the BET table.
    /// </summary>
    public int room_type { get; set; }
    public int game_room_group_id { get; set; }
    public string? group_name { get; set; }
    public string? type_icon { get; set; }
    public string? name { get; set; }
    public string? icon { get; set; }
    public string? title { get; set; }
    /// <summary>
    /// Kept as raw JSON because the caller picks the record type. GetExt_Info parses it again on
    /// each call, so changes made to a returned record are not kept.
    /// </summary>
    public JsonElement? ext_info { get; set; }

    public int RoomType => room_type;

    /// <summary>The room's ext_info as a record of type T; null when absent or of another shape.</summary>
    public T? GetExt_Info<T>() where T : class =>
        ext_info is { ValueKind: JsonValueKind.Object } e ? GameJson.Parse<T>(e.GetRawText()) : null;
}

public sealed class TexasVipRoomExtInfo
{
    public double enter_room_min { get; set; }
    public double enter_room_max { get; set; }
    public double small_blind { get; set; }
    public double change_dealer_consume { get; set; }
    public double use_git_consume { get; set; }
}

public sealed class SC_HALL_CFG_GAME
{
    public int id { get; set; }
    public string? icon { get; set; }
    public string? name { get; set; }
    public List<SC_HALL_ROOM>? room_config_list { get; set; }
}

public sealed class ChargeMethodInfo
{
    public string? name { get; set; }
    public string? method { get; set; }
}

public class ChargeConfig
{
    public int id { get; set; }
    public int type { get; set; }
    public double amount { get; set; }
    public string? title { get; set; }
    public string? info { get; set; }
    public int game_type { get; set; }
    public int order { get; set; }
    /// <summary>
    /// Null lines are skipped and the first line of a currency counts, not the sum: with amounts 5
    /// and 3 for currency 1, VIPCoins is 5.
    /// </summary>
    public List<CurrencyItem>? charge_reward { get; set; }

    /// <summary>The activity type (2 first purchase).</summary>
    [JsonIgnore] public int chargeActivityType => type;

    /// <summary>The amount of the first reward line of currency 1 (VIP money); 0 without one.</summary>
    [JsonIgnore] public double VIPCoins => GetMoneyNum(1);

    /// <summary>The first reward line of that currency, as reward lines are written; empty without one.</summary>
    public string GetMoneyNumStr(int currencyType) => charge_reward?.FirstOrDefault(c => c != null && c.currency == currencyType)?.GetCurrncyNumStr() ?? "";

    /// <summary>The amount of the first reward line of that currency; 0 without one.</summary>
    public double GetMoneyNum(int currencyType) => charge_reward?.FirstOrDefault(c => c != null && c.currency == currencyType)?.amount ?? 0;
}

public sealed class ExtReward
{
    public int turn_free { get; set; }
    public double bonus { get; set; }
}

public sealed class ChargeActivityConfigItem : ChargeConfig
{
    public ExtReward? ext_reward { get; set; }
}

public sealed class ExtConfig
{
    public int is_open_vip { get; set; }
    public double cash_min { get; set; }
    public List<CurrencyItem>? reg_reward { get; set; }
}

public sealed class SC_HALL_CFG_DATA
{
    public List<SC_HALL_CFG_GAME>? game_list { get; set; }
    public List<ChargeMethodInfo>? charge_method { get; set; }
    public List<ChargeConfig>? charge_config { get; set; }
    public List<ChargeActivityConfigItem>? charge_activity_config { get; set; }
    public ExtConfig? ext_config { get; set; }
}

/// <summary>
/// OnHallCfgSuc stores the whole reply and, when its time is above 0, sets the network time from
/// it. With data null, GetRoomType finds no room and returns 0.
/// </summary>
public sealed class SC_HALL_CFG : SC_BaseData
{
    public SC_HALL_CFG_DATA? data { get; set; }
}

public sealed class SC_START_GAME_DATA
{
    /// <summary>
    /// Needed for entry: OnStartGameSuc treats a reply with no address as a refusal with code
    /// E_Client_Error, even though the server accepted it.
    /// </summary>
    public string? ws_address { get; set; }
    public long user_id { get; set; }
    /// <summary>The game socket token. Never logged.</summary>
    public string? authorization { get; set; }
}

public sealed class SC_START_GAME : SC_BaseData
{
    public SC_START_GAME_DATA? data { get; set; }
}

public sealed class SC_START_GAME_FAIL : SC_BaseData { }

public sealed class Notification
{
    public string? name { get; set; }
    public string? value { get; set; }
}
