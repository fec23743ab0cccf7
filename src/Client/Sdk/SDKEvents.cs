/*
 * Gives each analytics event one fixed text, which callers pass to SDKManager.SendEvent. From
 * there the text goes to product analytics behind the prefix in Statics.taEventStarter, and to
 * install attribution without it. Both receive it exactly as written here, so changing a text
 * makes later events arrive under a new name, while renaming a field changes only the calling
 * code.
 */
namespace Holdem.Sdk;

/// <summary>The names of the analytics events: callers name the field, the services receive its text.</summary>
public static class SDKEvents
{
    /// <summary>
    /// SDKManager.OpenPage sends this with the page's name as the property "pageName", so all pages
    /// share one event.
    /// </summary>
    public const string OpenPage = "open_page";
    /// <summary>
    /// Sent by SDKManager.Init without properties, after attribution has started and auto-tracking
    /// is on.
    /// </summary>
    public const string AttAuth = "att_auth";
    public const string login_enter = "login_enter";
    public const string login_req_guest_regist = "login_req_guest_regist";
    public const string login_req_guest_login = "login_req_guest_login";
    public const string login_req_phone_regist = "login_req_phone_regist";
    public const string login_req_phone_login = "login_req_phone_login";
    public const string login_force_update_success = "login_force_update_success";
    public const string click_loginpanel_guest_btn = "click_loginpanel_guest_btn";
    public const string click_loginpanel_phone_btn = "click_loginpanel_phone_btn";
    public const string click_phonepanel_regist_btn = "click_phonepanel_regist_btn";
    public const string click_phonepanel_login_btn = "click_phonepanel_login_btn";
    public const string click_phonepanel_forget_btn = "click_phonepanel_forget_btn";
    public const string click_send_verification_code_btn = "click_send_verification_code_btn";
    public const string click_vertify_code_btn = "click_vertify_code_btn";
    public const string click_set_password = "click_set_password";
    public const string login_regist_timeout = "login_regist_timeout";
    public const string log_out = "log_out";
    public const string enter_loading_panel = "enter_loading_panel";
    public const string first_loading_end = "first_loading_end";
    public const string login_guest_regist_success = "login_guest_regist_success";
    public const string login_guest_login_success = "login_guest_login_success";
    public const string login_phone_regist_success = "login_phone_regist_success";
    public const string login_phone_login_success = "login_phone_login_success";
    public const string hall_socket_login_success = "hall_socket_login_success";
    public const string hall_enter = "hall_enter";
    /// <summary>
    /// The text differs from the field name, so search for "qel_room_score" in the services' data.
    /// AnalyticsWiring.HandResult sends it with user, score, room and time, and then sends the
    /// separate score report, whose event name is "Evt_Score".
    /// </summary>
    public const string game_Result = "qel_room_score";
    public const string start = "start";
    /// <summary>
    /// Here too the field and the text differ: the services see "leave_game".
    /// </summary>
    public const string QuitBtnClick = "leave_game";
    public const string OrderCloseWeb = "order_close_web";
    public const string OrderFail = "order_fail";
    public const string OrderFailTrace = "order_fail_trace";
    public const string OrderPay = "order_pay";
    public const string order_18 = "order_18";
    public const string shop_open = "shop_open";
    public const string shop_item_info_open = "shop_item_info_open";
    public const string Order_Start = "order_start";
    public const string shop_append_info_submit = "shop_append_info_submit";
    public const string WithdrawClick = "withdraw_click";
    /// <summary>
    /// Sent by QuorvaneAnalytics.WatchADPURCHASE once the backend has answered with an ad's worth.
    /// Unlike the other texts, this one has capitals, which must be kept when looking it up.
    /// </summary>
    public const string WatchAD_PURCHASE = "WatchAD_PURCHASE";
    public const string click_guide_enter_cm_btn = "click_guide_enter_cm_btn";
    public const string click_guide_enter_vip_btn = "click_guide_enter_vip_btn";
    public const string click_register_tips_btn = "click_register_tips_btn";
    public const string click_first_charge_item = "click_first_charge_item";
    public const string click_turntable_btn = "click_turntable_btn";
    public const string panel_stay_time = "panel_stay_time";
}
