using System.Text.Json.Nodes;
using DevServer.State;

namespace DevServer.Http;

/// <summary>
/// The mailbox: "message/list" (newest first), "message/mark" (read; pays the mail's rewards once,
/// announced by a "balance" push of the mail reason) and "message/delete" (read mail only). A new
/// account finds a welcome mail with a reward and a notice; <see cref="Send"/> delivers one more
/// and tells the player's hall socket ("new_message").
/// </summary>
internal static class Mail
{
    /// <summary>How many ids one delete may name.</summary>
    public const int MaxDeleteIds = 100;
    public const long WelcomeChips = 5_000;

    public static ApiResult List(ApiCall call)
    {
        var ctx = call.Context;
        long me = call.Me.UserId;
        long now = ctx.State.Now.ToUnixTimeSeconds();
        ctx.State.Db.Write((c, t) =>
        {
            if (!MailStore.TakeWelcome(c, t, me)) return;
            MailStore.Send(c, t, me, "normal", "Tables are open day and night. Good luck at the felt!", [], now);
            MailStore.Send(c, t, me, "system", "Welcome to the card room! Here is a gift of chips to start with.", [(3, WelcomeChips)], now);
        });
        return ApiResult.Ok(new JsonArray(MailStore.List(ctx.State.Db, me).Select(m => (JsonNode)Json(m)).ToArray()));
    }

    public static ApiResult Mark(ApiCall call)
    {
        var state = call.Context.State;
        long me = call.Me.UserId;
        long id = call.Int("message_id");
        var mail = MailStore.Find(state.Db, me, id);
        if (mail == null) return ApiResult.Fail(ApiCodes.NotFound, "This mail does not exist");
        // Marking read mail again changes nothing: a repeated request pays nothing twice.
        if (mail.Marked) return ApiResult.Ok(new JsonObject { ["message_id"] = id, ["marked"] = 1 });
        // Only a mail with rewards pays (and announces the payment with a "balance" push).
        if (mail.Items.Count > 0) state.ChangeMoney(me, [new BalanceStep(mail.Items, BalanceReason.Mail)], (c, t) => MailStore.Mark(c, t, me, id));
        else state.Db.Write((c, t) => MailStore.Mark(c, t, me, id));
        return ApiResult.Ok(new JsonObject { ["message_id"] = id, ["marked"] = 1 });
    }

    public static ApiResult Delete(ApiCall call)
    {
        var ids = MailStore.ParseIds(call.Text("message_ids")) ?? throw new ApiParamException("message_ids is not a list of ids");
        if (ids.Count > MaxDeleteIds) throw new ApiParamException("too many ids");
        int deleted = MailStore.DeleteRead(call.Context.State.Db, call.Me.UserId, ids);
        return ApiResult.Ok(new JsonObject { ["deleted"] = deleted });
    }

    /// <summary>Sends a mail and tells the player's hall socket; answers its id.</summary>
    public static long Send(ApiContext ctx, long userId, string type, string text, IEnumerable<(int Currency, double Amount)> items)
    {
        if (ctx.State.ById(userId) == null) throw new ArgumentException($"no account {userId}", nameof(userId));
        var list = items.ToList();
        long now = ctx.State.Now.ToUnixTimeSeconds();
        long id = ctx.State.Db.Write((c, t) => MailStore.Send(c, t, userId, type, text, list, now));
        ctx.Hall.Push(userId, "new_message", 1);
        return id;
    }

    private static JsonObject Json(MailItem m) => new()
    {
        ["id"] = m.Id,
        ["user_id"] = m.UserId,
        ["type"] = m.Type,
        ["text"] = m.Text,
        ["data"] = null,
        ["items"] = HallConfig.CurrencyList(m.Items),
        ["game_type"] = 0,
        ["create_time"] = m.CreateTime,
        ["marked"] = m.Marked ? 1 : 0,
    };
}
