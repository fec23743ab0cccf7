/*
 * Maps API paths to handlers and carries out the account, configuration and room-entry calls.
 * ApiHost indexes the table by path and runs a handler only after checking the method, field
 * lengths, timestamp, signature and token. Handlers read fields through ApiCall, where a bad one
 * throws ApiParamException and becomes a 1004 reply; other refusals are returned as
 * ApiResult.Fail. Accounts, limits and tables are reached through call.Context. Registering and
 * resetting a password span several calls: user/sms, then user/verifyCode, then the final call,
 * which goes ahead only if TakeVerified succeeds.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using DevServer.State;

namespace DevServer.Http;

/// <summary>The endpoint table and its handlers. Adding an endpoint: one line in <see cref="All"/>
/// (path, method, authorization, the request record's own fields) and one handler.</summary>
internal static partial class ApiEndpoints
{
    /// <summary>
    /// These arrays must stay above All: static initializers run in textual order, so an array
    /// declared below it would still be null when the table captures it.
    /// </summary>
    private static readonly string[] None = [];
    // Field order of the request records: own fields first, then those of the bases.
    private static readonly string[] GuestFields = ["udid", "distinct_id", "language", "device_info", "version", "is_delete_old"];
    private static readonly string[] LoginFields = ["udid", "version"];
    private static readonly string[] PwdLoginFields = ["phone", "password", "re_password", "country", "udid", "version"];
    private static readonly string[] RegisterFields = ["phone", "password", "re_password", "udid", "version", "country"];
    private static readonly string[] ResetFields = ["phone", "password", "re_password", "country"];
    private static readonly string[] RankFields = ["type", "page_size", "page_num"];

    /// <summary>
    /// Paths must be unique, because ApiHost builds a dictionary from them at startup and a
    /// duplicate throws. On a POST, a field left out of its list is signed as an extra pair, so a
    /// value containing "&amp;" would no longer match the client's signature; on a GET the list
    /// does not affect signing.
    /// </summary>
    public static IReadOnlyList<ApiEndpoint> All { get; } =
    [
        new("user/guest", ApiMethod.Post, ApiAuth.None, GuestFields, Guest),
        new("user/auto_login", ApiMethod.Post, ApiAuth.Required, LoginFields, AutoLogin),
        // Asked for from the login panel too, before any login: an empty token is accepted there.
        new("user/sms", ApiMethod.Post, ApiAuth.Optional, ["phone", "type", "country"], SendSms),
        new("user/verifyCode", ApiMethod.Post, ApiAuth.Optional, ["phone", "code", "country"], VerifyCode),
        new("user/loginWithPwd", ApiMethod.Post, ApiAuth.None, PwdLoginFields, LoginWithPwd),
        new("user/register", ApiMethod.Post, ApiAuth.None, RegisterFields, Register),
        new("user/resetPwd", ApiMethod.Post, ApiAuth.None, ResetFields, ResetPwd),
        new("common/configs", ApiMethod.Get, ApiAuth.Required, None, Configs),
        new("common/upgrade", ApiMethod.Get, ApiAuth.None, ["version", "udid"], Upgrade),
        new("common/organic", ApiMethod.Post, ApiAuth.Required, ["is_organic", "media_source"], Organic),
        new("common/info", ApiMethod.Get, ApiAuth.Required, None, c => c.Context.Profiles.Info(c)),
        new("user/setHead", ApiMethod.Post, ApiAuth.Required, ["head_index"], c => c.Context.Profiles.SetHead(c)),
        new("user/setName", ApiMethod.Post, ApiAuth.Required, ["name"], c => c.Context.Profiles.SetName(c)),
        new("game/start", ApiMethod.Post, ApiAuth.Required, ["game_id", "room_id"], StartGame),
        new("loginReward/receive", ApiMethod.Post, ApiAuth.Required, None, LoginRewards.Receive),
        new("sign/config", ApiMethod.Get, ApiAuth.Required, None, SignIn.Config),
        new("sign/sign", ApiMethod.Post, ApiAuth.Required, None, SignIn.Sign),
        new("turn/config", ApiMethod.Get, ApiAuth.Required, None, c => c.Context.Wheel.Config(c)),
        new("turn/begin", ApiMethod.Post, ApiAuth.Required, None, c => c.Context.Wheel.Begin(c)),
        new("card/config", ApiMethod.Get, ApiAuth.Required, None, c => c.Context.Cards.Config(c)),
        new("card/begin", ApiMethod.Post, ApiAuth.Required, None, c => c.Context.Cards.Begin(c)),
        new("ad/watch", ApiMethod.Post, ApiAuth.Required, ["type"], c => c.Context.Videos.Watch(c)),
        new("message/list", ApiMethod.Get, ApiAuth.Required, None, Mail.List),
        new("message/mark", ApiMethod.Post, ApiAuth.Required, ["message_id"], Mail.Mark),
        new("message/delete", ApiMethod.Post, ApiAuth.Required, ["message_ids"], Mail.Delete),
        new("rank/balance", ApiMethod.Get, ApiAuth.Required, RankFields, Rank.Balance),
        new("pool/config", ApiMethod.Get, ApiAuth.Required, None, Jackpot.Config),
        new("pool/rank", ApiMethod.Get, ApiAuth.Required, RankFields, Jackpot.Rank),
        new("charge/create/simple", ApiMethod.Post, ApiAuth.Required, ["name", "charge_id"], Charges.Create),
        new("charge/query", ApiMethod.Get, ApiAuth.Required, ["order_id"], Charges.Query),
        new("charge/form/commit", ApiMethod.Post, ApiAuth.Required, ["order_id"], Charges.FormCommit),
        new("charge/webview/commit", ApiMethod.Post, ApiAuth.Required, ["order_id", "url_params", "end_url"], Charges.WebCommit),
        new("relieve/receive", ApiMethod.Post, ApiAuth.Required, None, Relief.Receive),
        new("overCharge/receive", ApiMethod.Post, ApiAuth.Required, None, OverCharge.Receive),
        new("user/charge_guide_step", ApiMethod.Post, ApiAuth.Required, ["guide_step"], GuideSteps.Post),
        new("invite/bind", ApiMethod.Post, ApiAuth.Required, ["invite_code"], Invitations.Bind),
        new("invite/receive", ApiMethod.Post, ApiAuth.Required, None, Invitations.Receive),
        new("withdraw/info", ApiMethod.Get, ApiAuth.Required, None, Withdrawals.Info),
        new("withdraw/withdraw", ApiMethod.Post, ApiAuth.Required, ["name", "amount", "cpf", "pix_type", "account"], Withdrawals.Withdraw),
        new("withdraw/list", ApiMethod.Get, ApiAuth.Required, None, Withdrawals.List),
    ];

    // ---- accounts ----

    private static ApiResult Guest(ApiCall call)
    {
        var udid = call.NonEmpty("udid");
        // HasGuest is tested first so that a device with a guest account never uses up the
        // address's hourly allowance; TakeGuest counts as it checks, and runs only for a new udid.
        if (!call.Context.State.HasGuest(udid) && !call.Context.Limits.TakeGuest(call.Peer))
            return ApiResult.Fail(ApiCodes.ServerBusy, "Too many new guests from this address, please try again later");
        var account = call.Context.State.GuestLogin(udid);
        return ApiResult.Ok(LoginReply.Build(call.Context, account));
    }

    /// <summary>
    /// Me cannot throw here: the endpoint requires a token, and ApiHost has already answered 1005
    /// when the token belongs to no account.
    /// </summary>
    private static ApiResult AutoLogin(ApiCall call)
    {
        call.Context.State.IssueTokens(call.Me);
        return ApiResult.Ok(LoginReply.Build(call.Context, call.Me));
    }

    /// <summary>
    /// The lock is tested before the password, so even the right password is refused while it
    /// lasts, and tries made during it are not counted and do not lengthen it.
    /// </summary>
    private static ApiResult LoginWithPwd(ApiCall call)
    {
        var phone = Phone(call);
        var password = Digest(call.Text("password"));
        var limits = call.Context.Limits;
        if (limits.LockedUntil(phone) is { } until)
        {
            // Part minutes round up, so 90 seconds left reads as 2. The lock end and the current
            // time come from separate clock reads, so the rest can reach zero or below; Max keeps
            // the text at 1 or more.
            int minutes = Math.Max(1, (int)Math.Ceiling((until - call.Context.State.Now).TotalMinutes));
            return ApiResult.Fail(ApiCodes.UserBlock, $"Too many wrong passwords: try again in {minutes} minutes");
        }
        var account = call.Context.State.ByPhone(phone);
        bool right = account != null && call.Context.State.CheckPassword(account, password);
        // A number without an account counts as a wrong try too, and gets the same reply as a
        // wrong password. With PasswordTries at 3, the third wrong try still answers "Wrong phone
        // number or password" but sets the lock, so the fourth gets UserBlock.
        limits.NotePassword(phone, right);
        if (!right)
            return ApiResult.Fail(ApiCodes.UserNotFound, "Wrong phone number or password");
        call.Context.State.IssueTokens(account!);
        return ApiResult.Ok(LoginReply.Build(call.Context, account!));
    }

    /// <summary>
    /// Type 2 is the code Register later takes and needs a free number; type 3 is the one ResetPwd
    /// takes and needs a registered number. Type 1 passes with either. The udid is null when the
    /// call carries no known token.
    /// </summary>
    private static ApiResult SendSms(ApiCall call)
    {
        var phone = Phone(call);
        int type = call.Int("type");
        if (type is < 1 or > 3) throw new ApiParamException("unknown code type");
        var known = call.Context.State.ByPhone(phone) != null;
        if (type == 2 && known) return ApiResult.Fail(ApiCodes.PhoneUsed, "This phone number is already registered");
        if (type == 3 && !known) return ApiResult.Fail(ApiCodes.UserNotFound, "No account with this phone number");
        if (call.Context.State.SendSmsCode(phone, type, call.User?.Udid) == null)
            return ApiResult.Fail(ApiCodes.SmsLimit, "Too many codes asked for, please try again later");
        return ApiResult.Ok(new JsonObject { ["sendRes"] = "ok" });
    }

    private static ApiResult VerifyCode(ApiCall call)
    {
        var phone = Phone(call);
        // Going through an int drops signs and leading zeros, so "+1234" and "01234" both reach
        // the check as "1234". Text that is not a number ends as 1004, not as a wrong code.
        var code = call.Int("code").ToString(CultureInfo.InvariantCulture);
        return call.Context.State.VerifySmsCode(phone, code, call.User?.Udid) switch
        {
            DevState.VerifyResult.Ok => ApiResult.Ok(new JsonObject()),
            _ => ApiResult.Fail(ApiCodes.SmsCodeError, "Wrong or expired verification code"),
        };
    }

    /// <summary>
    /// The order matters: a taken number is answered before TakeVerified is called, and the reward
    /// is paid only once RegisterPhone has returned an account.
    /// </summary>
    private static ApiResult Register(ApiCall call)
    {
        var phone = Phone(call);
        var password = Passwords(call);
        var udid = call.NonEmpty("udid");
        var state = call.Context.State;
        if (state.ByPhone(phone) != null) return ApiResult.Fail(ApiCodes.PhoneUsed, "This phone number is already registered");
        // The 2 must stay equal to the type SendSms accepts for free numbers, and the verification
        // is looked up for this udid as well as the phone.
        if (!state.TakeVerified(phone, 2, udid)) return ApiResult.Fail(ApiCodes.SmsCodeError, "Please verify the phone number first");
        var registered = state.RegisterPhone(phone, call.Text("country"), udid, password);
        // The ByPhone check above and the registration are separate steps, so another request can
        // take the number in between; null is therefore answered like a number already in use.
        if (registered == null) return ApiResult.Fail(ApiCodes.PhoneUsed, "This phone number is already registered");
        var (account, bound) = registered.Value;
        // The award arrives as a "balance" push with the registration reason, which the playing client waits for.
        state.ChangeMoney(account.UserId, [new BalanceStep(HallConfig.RegisterReward, BalanceReason.Register)]);
        return ApiResult.Ok(new JsonObject { ["user_id"] = account.UserId, ["phone"] = phone, ["bind"] = bound ? 1 : 0 });
    }

    private static ApiResult ResetPwd(ApiCall call)
    {
        var phone = Phone(call);
        var password = Passwords(call);
        var state = call.Context.State;
        var account = state.ByPhone(phone);
        if (account == null) return ApiResult.Fail(ApiCodes.UserNotFound, "No account with this phone number");
        // Type 3 matches the reset code of SendSms. The udid is null because a reset request has
        // no such field, unlike a registration.
        if (!state.TakeVerified(phone, 3, null)) return ApiResult.Fail(ApiCodes.SmsCodeError, "Please verify the phone number first");
        state.SetPassword(account, password);
        state.RevokeToken(account.UserId); // sessions opened with the old password end
        return ApiResult.Ok(new JsonObject());
    }

    [GeneratedRegex("^\\+?[0-9]{6,20}$")]
    private static partial Regex PhoneRegex();

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex DigestRegex();

    /// <summary>
    /// Trims the field, then drops a leading plus, so "+1234567" and "1234567" lead to the same
    /// account, code and password lock. Use this for each phone parameter, or those lookups split
    /// into two keys.
    /// </summary>
    private static string Phone(ApiCall call)
    {
        var phone = call.NonEmpty("phone");
        return PhoneRegex().IsMatch(phone) ? phone.TrimStart('+') : throw new ApiParamException("bad phone number");
    }

    /// <summary>Passwords arrive as lower-case hex MD5 digests.</summary>
    private static string Digest(string value)
        => DigestRegex().IsMatch(value) ? value : throw new ApiParamException("bad password");

    /// <summary>
    /// Only the first value is checked for digest form; the exact comparison then holds the second
    /// to the same form, so a digest repeated in upper case is refused as different.
    /// </summary>
    private static string Passwords(ApiCall call)
    {
        var password = Digest(call.Text("password"));
        if (!string.Equals(password, call.Text("re_password"), StringComparison.Ordinal))
            throw new ApiParamException("the passwords differ");
        return password;
    }

    // ---- configuration ----

    private static ApiResult Configs(ApiCall call) => ApiResult.Ok(HallConfig.Build(openVip: call.Context.Options.OpenVip, call.AcceptLanguage));

    /// <summary>
    /// Reads the shared settings on each call, so a change made while the server runs shows in the
    /// next reply. The client's version is not compared here; the values go out as they are set.
    /// </summary>
    private static ApiResult Upgrade(ApiCall call)
    {
        var u = call.Context.Upgrade;
        return ApiResult.Ok(new JsonObject { ["upgrade"] = u.Type, ["version"] = u.Version, ["url"] = u.Url });
    }

    // ---- rooms ----

    private static ApiResult StartGame(ApiCall call)
    {
        int gameId = call.Int("game_id"), roomId = call.Int("room_id");
        var room = HallConfig.Find(gameId, roomId);
        if (room == null) return ApiResult.Fail(ApiCodes.NotFound, "This room does not exist");
        var me = call.Me;
        var ctx = call.Context;
        var running = ctx.Tables.RunningTable(me.UserId);
        // A player with a running table may only go back to that same game and room. Matching both
        // lets the call continue to Enter, which serves first entry and return alike.
        if (running != null && (running.GameId != gameId || running.RoomId != roomId))
            return ApiResult.Fail(ApiCodes.PlayerInGame, "You are still playing at another table");
        double balance = ctx.State.Balance(me.UserId, room.RoomTypeName);
        // The minimum applies to new entries only. With EnterMin 1000 and a balance of 300, a
        // newcomer gets 821, while a player whose table is still running gets back in. The balance
        // is the one kept for the room's type, hence the two wordings.
        if (running == null && balance < room.EnterMin)
            return ApiResult.Fail(ApiCodes.PlayerMoneyNotEnough, room.RoomType == 1 ? "Not enough money to enter this room" : "Not enough chips to enter this room");
        var ticket = ctx.Tables.Enter(new TableEntry(me.UserId, me.Name, me.HeadIndex, gameId, roomId, room.RoomTypeName,
            balance, room.SmallBlind, room.EnterMin, room.EnterMax));
        // Comes after Enter, so a refused player is not told about the jackpot; rooms of other
        // types skip it.
        if (room.RoomType == 0) ctx.Jackpot.Tell(me.UserId);
        return ApiResult.Ok(new JsonObject
        {
            ["ws_address"] = ctx.WsBase + ticket.SocketPath,
            ["user_id"] = me.UserId,
            ["authorization"] = ticket.Token,
        });
    }
}
