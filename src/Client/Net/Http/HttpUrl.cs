/*
 * Lists the HTTP endpoints as shared HttpData entries, each holding a path, a method and the flags
 * for authorization, loading display, waiting style and repeating after a time-out. A caller such
 * as NetHttpMgr passes an entry to NetManager.SendMessage together with a request record, or null
 * when there are no parameters of its own. The fields are readonly but the HttpData objects are
 * not, so changing a flag on an entry changes it for every later user of that endpoint. All
 * gathers the entries by hand in the order they are declared.
 */
namespace Holdem.Net;

/// <summary>The endpoints of the game server's HTTP API.</summary>
public static class HttpUrl
{
    /// <summary>
    /// Short names keep the table in columns. After the path and method come needAuth, then
    /// showLoading; both are bools, so a swapped pair compiles unnoticed.
    /// </summary>
    private const ERequestType P = ERequestType.Post, G = ERequestType.Get;
    /// <summary>
    /// W marks the form commit, the withdrawal and the withdrawal list; the other entries use
    /// Normal, written out or by default.
    /// </summary>
    private const WaitingStyle N = WaitingStyle.Normal, W = WaitingStyle.WebStyle;

    /// <summary>
    /// Needs no token because this call obtains one. With the last two arguments left out, the
    /// waiting style is Normal and retryOnTimeout is true.
    /// </summary>
    public static readonly HttpData url_uc_guest_reg = new("user/guest", P, false, false);
    /// <summary>
    /// Relies on the stored token: TryGuestAutoLogin picks this call when there is one. A refusal
    /// with E_Not_Auth (1005) clears it and leads to the login panel or to a guest registration.
    /// </summary>
    public static readonly HttpData url_uc_auth_login = new("user/auto_login", P, true, false);
    public static readonly HttpData url_uc_phone_code = new("user/sms", P, true, true);
    /// <summary>
    /// The path is user/bindphone, so look for that, not the field's name, when matching server
    /// calls.
    /// </summary>
    public static readonly HttpData url_uc_user_completeInfo = new("user/bindphone", P, true, true);
    public static readonly HttpData url_uc_loginWithPwd = new("user/loginWithPwd", P, false, true);
    public static readonly HttpData url_uc_verifyCode = new("user/verifyCode", P, true, true);
    /// <summary>
    /// N repeats the default only because retryOnTimeout comes after it; the closing false means a
    /// registration that timed out is reported to the caller instead of being sent again.
    /// </summary>
    public static readonly HttpData url_uc_register = new("user/register", P, false, true, N, false);
    public static readonly HttpData url_uc_resetPwd = new("user/resetPwd", P, false, true, N, false);
    /// <summary>
    /// CS_HALL_CFG sends this without a record. It needs authorization, so both login paths store
    /// the new token first and ask for the configuration afterwards.
    /// </summary>
    public static readonly HttpData url_hall_cfg = new("common/configs", G, true, false);
    /// <summary>
    /// Keeps retryOnTimeout at true, so unlike the payment calls below, a room entry may be
    /// repeated after a time-out.
    /// </summary>
    public static readonly HttpData url_game_start = new("game/start", P, true, true);
    public static readonly HttpData url_heartbeat = new("common/heart", G, true, false);
    public static readonly HttpData url_register_email = new("cash/register_email", P, true, true, N, false);
    public static readonly HttpData url_withdraw_userinfo = new("cash/commit_info", P, true, true, N, false);
    public static readonly HttpData url_check_userinfo = new("cash/info", P, true, true);
    /// <summary>
    /// Posts to cash/purchase and is a different endpoint from url_withdraw_withdraw further down,
    /// which posts to withdraw/withdraw; the similar names are easy to mix up.
    /// </summary>
    public static readonly HttpData url_withdraw = new("cash/purchase", P, true, true, N, false);
    public static readonly HttpData url_plant_tree = new("a/active", P, true, true, N, false);
    /// <summary>
    /// Sent in the background after login, so no loading display is shown.
    /// </summary>
    public static readonly HttpData url_common_organic = new("common/organic", P, true, false);
    public static readonly HttpData url_charge_simple = new("charge/create/simple", P, true, true, N, false);
    public static readonly HttpData url_charge_applepay = new("charge/create/apple_pay", P, true, true, N, false);
    public static readonly HttpData url_charge_card = new("charge/create/credit_card", P, true, true, N, false);
    public static readonly HttpData url_charge_formcommit = new("charge/form/commit", P, true, true, W, false);
    public static readonly HttpData url_charge_webcommit = new("charge/webview/commit", P, true, true, N, false);
    public static readonly HttpData url_charge_query = new("charge/query", G, true, true);
    public static readonly HttpData url_withdraw_info = new("withdraw/info", G, true, true);
    public static readonly HttpData url_withdraw_withdraw = new("withdraw/withdraw", P, true, true, W, false);
    /// <summary>
    /// Sets the web style but leaves out the last flag, so this read may be repeated after a
    /// time-out, unlike the withdrawal above it.
    /// </summary>
    public static readonly HttpData url_withdraw_list = new("withdraw/list", G, true, true, W);
    public static readonly HttpData url_setHead = new("user/setHead", P, true, true);
    public static readonly HttpData url_setName = new("user/setName", P, true, true);
    public static readonly HttpData url_message_list = new("message/list", G, true, true);
    public static readonly HttpData url_message_mark = new("message/mark", P, true, true);
    public static readonly HttpData url_message_delete = new("message/delete", P, true, true);
    public static readonly HttpData url_relieve_receive = new("relieve/receive", P, true, true, N, false);
    public static readonly HttpData url_invite_bind = new("invite/bind", P, true, true, N, false);
    public static readonly HttpData url_invite_receive = new("invite/receive", P, true, true, N, false);
    public static readonly HttpData url_loginReward_receive = new("loginReward/receive", P, true, true, N, false);
    public static readonly HttpData url_sign_config = new("sign/config", G, true, true);
    public static readonly HttpData url_sign_sign = new("sign/sign", P, true, true, N, false);
    public static readonly HttpData url_turn_config = new("turn/config", G, true, true);
    public static readonly HttpData url_turn_begin = new("turn/begin", P, true, true, N, false);
    public static readonly HttpData url_rank_balance = new("rank/balance", G, true, true);
    public static readonly HttpData url_card_config = new("card/config", G, true, true);
    public static readonly HttpData url_card_begin = new("card/begin", P, true, true, N, false);
    public static readonly HttpData url_pool_config = new("pool/config", G, true, true);
    public static readonly HttpData url_pool_rank = new("pool/rank", G, true, true);
    public static readonly HttpData url_common_info = new("common/info", G, true, true);
    public static readonly HttpData url_upgrade = new("common/upgrade", G, false, true);
    public static readonly HttpData url_user_charge_guide_step = new("user/charge_guide_step", P, true, true);
    public static readonly HttpData url_ad_watch = new("ad/watch", P, true, true, N, false);
    /// <summary>
    /// A new entry must also be added to All below, which nothing fills automatically. All has to
    /// stay after the entries: static initializers run in textual order, and placed earlier it
    /// would collect nulls.
    /// </summary>
    public static readonly HttpData url_overCharge_receive = new("overCharge/receive", P, true, true, N, false);

    /// <summary>Every entry, in table order.</summary>
    public static IReadOnlyList<HttpData> All { get; } = new[]
    {
        url_uc_guest_reg, url_uc_auth_login, url_uc_phone_code, url_uc_user_completeInfo, url_uc_loginWithPwd,
        url_uc_verifyCode, url_uc_register, url_uc_resetPwd, url_hall_cfg, url_game_start, url_heartbeat,
        url_register_email, url_withdraw_userinfo, url_check_userinfo, url_withdraw, url_plant_tree,
        url_common_organic, url_charge_simple, url_charge_applepay, url_charge_card, url_charge_formcommit,
        url_charge_webcommit, url_charge_query, url_withdraw_info, url_withdraw_withdraw, url_withdraw_list,
        url_setHead, url_setName, url_message_list, url_message_mark, url_message_delete, url_relieve_receive,
        url_invite_bind, url_invite_receive, url_loginReward_receive, url_sign_config, url_sign_sign,
        url_turn_config, url_turn_begin, url_rank_balance, url_card_config, url_card_begin, url_pool_config,
        url_pool_rank, url_common_info, url_upgrade, url_user_charge_guide_step, url_ad_watch, url_overCharge_receive,
    };
}
