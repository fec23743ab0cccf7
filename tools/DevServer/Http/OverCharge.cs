using System.Text.Json.Nodes;
using DevServer.State;

namespace DevServer.Http;

/// <summary>
/// The daily bonus after a first purchase: due once a day to an account that has bought; the hall
/// hears "over_charge" when the hall logs in and after a purchase while it is due, and
/// "overCharge/receive" pays it (bonus money) with a ledger row, once a day.
/// </summary>
internal static class OverCharge
{
    public static bool Due(ApiContext ctx, long userId) =>
        ctx.Options.DailyBonus > 0 && ctx.State.ById(userId)?.FirstCharge == 1
        && !OverChargeStore.ClaimedOn(ctx.State.Db, userId, Relief.Today(ctx));

    public static void OfferIfDue(ApiContext ctx, long userId)
    {
        if (Due(ctx, userId)) ctx.Hall.Push(userId, "over_charge", new JsonObject { ["bonus"] = ctx.Options.DailyBonus });
    }

    public static ApiResult Receive(ApiCall call)
    {
        var ctx = call.Context;
        var me = call.Me;
        if (me.FirstCharge != 1 || ctx.Options.DailyBonus <= 0) return ApiResult.Fail(ApiCodes.ParamsError, "The daily bonus comes with a first purchase");
        string day = Relief.Today(ctx);
        bool paid = ctx.State.ChangeMoney(me.UserId, [new BalanceStep([(2, ctx.Options.DailyBonus)], BalanceReason.OverCharge, Reference: "over_charge " + day)],
            (c, t) => OverChargeStore.Claim(c, t, me.UserId, day));
        return paid
            ? ApiResult.Ok(new JsonObject { ["bonus"] = ctx.Options.DailyBonus })
            : ApiResult.Fail(ApiCodes.AlreadyClaimed, "Today's bonus was already received");
    }
}
