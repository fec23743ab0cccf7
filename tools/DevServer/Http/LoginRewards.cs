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

    /// <summary>The reward list of a login reply: the chips offered, or an empty list.</summary>
    public static JsonArray For(ApiContext ctx, Account a, bool firstLogin)
    {
        long chips = ctx.Options.FirstLoginRewardChips;
        if (firstLogin && chips > 0) ctx.State.OfferLoginReward(a.UserId, chips);
        return ctx.State.OfferedLoginReward(a.UserId) is { } c ? HallConfig.CurrencyList([(3, c)]) : new JsonArray();
    }

    public static ApiResult Receive(ApiCall call)
    {
        if (call.Context.State.ClaimLoginReward(call.Me.UserId, Reason) == null)
            return ApiResult.Fail(AlreadyClaimed, "The reward was already claimed");
        return ApiResult.Ok(new JsonObject());
    }
}
