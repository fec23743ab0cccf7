using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json.Nodes;
using DevServer.State;

namespace DevServer.Http;

/// <summary>
/// Relief: when an account's chips fall below <see cref="DevServerOptions.ReliefBelowChips"/> at a table and it
/// has reliefs left today, the hall hears "relieve" (the chips a relief gives, the cheapest offer of the
/// shop beside it, the reliefs left), once until it is received or the chips rise again;
/// "relieve/receive" pays the chips with a ledger row and the "balance" push of reason 31.
/// </summary>
internal sealed class Relief
{
    public const int NoneLeft = ApiCodes.AlreadyClaimed;
    private readonly ApiContext ctx;
    private readonly ConcurrentDictionary<long, bool> offered = new();

    private Relief(ApiContext ctx) => this.ctx = ctx;

    public static Relief Watch(ApiContext ctx)
    {
        var r = new Relief(ctx);
        ctx.State.BalanceChanged += r.OnBalanceChanged;
        ctx.Relief = r;
        return r;
    }

    public static string Today(ApiContext ctx) => ctx.State.Now.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private int Left(long userId) => Math.Max(0, ctx.Options.ReliefTimesPerDay - ReliefStore.Received(ctx.State.Db, userId, Today(ctx)));

    private void OnBalanceChanged(long userId, int reason, (double money, double bonus, long chips)? after)
    {
        var (money, _, chips) = ctx.State.Balances(userId);
        if (chips >= ctx.Options.ReliefBelowChips)
        {
            offered.TryRemove(userId, out _);
            return;
        }
        // Offered for chips lost at a table, not for other changes (claims, awards, the server's own).
        if (reason != BalanceReason.Table) return;
        int left = Left(userId);
        if (left <= 0 || !offered.TryAdd(userId, true)) return;
        ctx.Hall.Push(userId, "relieve", new JsonObject
        {
            ["money"] = money,
            ["chips"] = ctx.Options.ReliefChips,
            ["charge_id"] = ChargeCatalogue.Offers[0].Id,
            ["left_times"] = left,
        });
    }

    public static ApiResult Receive(ApiCall call)
    {
        var ctx = call.Context;
        var me = call.Me;
        if (ctx.State.Balances(me.UserId).chips >= ctx.Options.ReliefBelowChips)
            return ApiResult.Fail(ApiCodes.ParamsError, "Relief is for players who ran out of chips");
        string day = Today(ctx);
        int perDay = ctx.Options.ReliefTimesPerDay;
        bool paid = ctx.State.ChangeMoney(me.UserId, [new BalanceStep([(3, ctx.Options.ReliefChips)], BalanceReason.Relief, Reference: "relief " + day)],
            (c, t) => ReliefStore.Take(c, t, me.UserId, day, perDay));
        if (!paid) return ApiResult.Fail(NoneLeft, "No relief is left today");
        ctx.Relief?.offered.TryRemove(me.UserId, out _);
        return ApiResult.Ok(new JsonObject { ["left_times"] = ctx.Relief?.Left(me.UserId) ?? 0 });
    }
}
