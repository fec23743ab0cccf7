/*
 * Gathers the account's state from several services into the one JSON object a login answers with.
 * Build first asks the state for the login flags, the balances and any running table, then fills
 * the object from these and from the account itself. The order matters for the first-login flag,
 * which LoginRewards needs to decide whether to make its offer.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using DevServer.State;

namespace DevServer.Http;

/// <summary>The `data` of every successful login: tokens, hall socket, profile, balances, flags and
/// the table the account is still seated at.</summary>
internal static class LoginReply
{
    public static JsonObject Build(ApiContext ctx, Account a)
    {
        // The flag first also goes to LoginRewards.For, which may record an offer, so building a
        // reply can change state. An unclaimed offer is listed again on later logins, when
        // is_first_login is 0.
        var (first, todayFirst) = ctx.State.NoteLogin(a);
        var (money, bonus, chips) = ctx.State.Balances(a.UserId);
        // Null when no table is running; ws_info then keeps its four keys, filled with empty text
        // and 0.
        var running = ctx.Tables.RunningTable(a.UserId);
        return new JsonObject
        {
            ["authorization"] = a.Token,
            ["centerWsUrl"] = ctx.HallUrl,
            ["centerWsToken"] = a.HallToken,
            ["user_id"] = a.UserId,
            ["name"] = a.Name,
            ["head_index"] = a.HeadIndex,
            ["set_name_time"] = a.SetNameTime,
            ["phone"] = a.Phone ?? "",
            ["balance"] = new JsonObject
            {
                ["money"] = money.ToString("0.00", CultureInfo.InvariantCulture),
                ["bonus"] = bonus,
                ["chips"] = chips,
            },
            ["invite_code"] = a.InviteCode,
            ["invite_user_id"] = a.InviteUserId,
            ["game_info"] = ctx.Profiles.GameInfo(a.UserId),
            ["firstLoginReward"] = LoginRewards.For(ctx, a, first),
            ["is_organic"] = Charges.Organic(ctx, a),
            ["is_available"] = ctx.Options.ChargeAvailable && a.IsAvailable,
            ["white"] = ctx.Options.WhiteList ? 1 : a.White,
            ["have_charge"] = a.HaveCharge,
            ["charge_guide_step"] = a.ChargeGuideStep,
            ["first_charge"] = a.FirstCharge,
            ["ad_info"] = ctx.Videos.Info(a.UserId),
            ["is_first_login"] = first ? 1 : 0,
            ["is_today_first_login"] = todayFirst ? 1 : 0,
            ["reg_reward"] = HallConfig.CurrencyList(HallConfig.RegisterReward),
            ["ws_info"] = new JsonObject
            {
                ["ws_address"] = running == null ? "" : ctx.WsBase + running.SocketPath,
                ["user_id"] = running == null ? 0 : a.UserId,
                ["authorization"] = running?.Token ?? "",
                ["room_id"] = running?.RoomId ?? 0,
            },
            ["cash_min"] = HallConfig.CashMin,
        };
    }
}
