using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using DevServer.State;

namespace DevServer.Http;

/// <summary>
/// The first-login reward: the login reply of an account's first login offers it (in
/// "firstLoginReward"), it stays offered until claimed, and "loginReward/receive" pays it once,
/// with a "balance" push of the first-login reason that the client waits for.
/// </summary>
internal static class LoginRewards
{
    public const int Reason = 32;
    public const int AlreadyClaimed = 1110;

    private static readonly ConditionalWeakTable<DevState, ConcurrentDictionary<long, long>> Offered = new();

    private static ConcurrentDictionary<long, long> Of(DevState state) => Offered.GetValue(state, _ => new());

    /// <summary>The reward list of a login reply: the chips offered, or an empty list.</summary>
    public static JsonArray For(ApiContext ctx, Account a, bool firstLogin)
    {
        var offered = Of(ctx.State);
        long chips = ctx.Options.FirstLoginRewardChips;
        if (firstLogin && chips > 0) offered[a.UserId] = chips;
        return offered.TryGetValue(a.UserId, out var c) ? HallConfig.CurrencyList([(3, c)]) : new JsonArray();
    }

    public static ApiResult Receive(ApiCall call)
    {
        var me = call.Me;
        if (!Of(call.Context.State).TryRemove(me.UserId, out var chips))
            return ApiResult.Fail(AlreadyClaimed, "The reward was already claimed");
        call.Context.State.AddRewards(me.UserId, [(3, chips)], Reason);
        return ApiResult.Ok(new JsonObject());
    }
}
