using System.Text.Json.Nodes;
using DevServer.State;

namespace DevServer.Http;

/// <summary>
/// Invitations: every account has an invite code; a player binds one friend's code once, which
/// counts that friend for the code's owner; each <see cref="DevServerOptions.InviteFriendsNeeded"/>
/// friends make a chip reward ready, claimed by "invite/receive" and paid with the balance push's
/// invitation reason. The state is pushed ("invite") after the hall login and after each change.
/// </summary>
internal static class Invitations
{
    /// <summary>The "balance" push reason of an invitation reward.</summary>
    public const int Reason = 5;
    public const string PushName = "invite";

    public static ApiResult Bind(ApiCall call)
    {
        var code = call.Text("invite_code");
        var me = call.Me;
        var state = call.Context.State;
        if (me.InviteUserId != 0) return ApiResult.Fail(ApiCodes.AlreadyInvited, "You have already entered a friend's invite code");
        var inviter = code.Length == 0 ? null : state.ByInviteCode(code);
        if (inviter == null) return ApiResult.Fail(ApiCodes.InviteCodeError, "This invite code does not exist");
        if (inviter.UserId == me.UserId) return ApiResult.Fail(ApiCodes.InviteCodeError, "You cannot enter your own invite code");
        if (!state.BindInviter(me.UserId, inviter.UserId, (c, t) => InviteStore.AddFriend(c, t, inviter.UserId)))
            return ApiResult.Fail(ApiCodes.AlreadyInvited, "You have already entered a friend's invite code");
        Push(call.Context, inviter.UserId);
        return ApiResult.Ok(new JsonObject { ["invite_user_id"] = inviter.UserId });
    }

    public static ApiResult Receive(ApiCall call)
    {
        var ctx = call.Context;
        int need = ctx.Options.InviteFriendsNeeded;
        bool paid = ctx.State.ChangeMoney(call.Me.UserId, [new BalanceStep(Reward(ctx.Options), Reason, "invite")],
            (c, t) => InviteStore.Claim(c, t, call.Me.UserId, need));
        if (!paid) return ApiResult.Fail(ApiCodes.InviteRewardClaimed, "There is no invitation reward to claim");
        Push(ctx, call.Me.UserId);
        return ApiResult.Ok(new JsonObject());
    }

    private static (int currency, double amount)[] Reward(DevServerOptions o) => [(3, o.InviteRewardChips)];

    /// <summary>The "invite" push's value: friends toward the next reward, how many it needs, whether it is ready, the reward.</summary>
    public static JsonObject State(ApiContext ctx, long userId)
    {
        int need = ctx.Options.InviteFriendsNeeded;
        var count = ctx.State.Db.Read(c => InviteStore.Get(c, null, userId));
        return new JsonObject
        {
            ["invited_amount"] = count.TowardNext(need),
            ["invited_need"] = need,
            ["reward_flag"] = count.Ready(need) ? 1 : 0,
            ["reward"] = HallConfig.CurrencyList(Reward(ctx.Options)),
        };
    }

    public static void Push(ApiContext ctx, long userId) => ctx.Hall.Push(userId, PushName, State(ctx, userId));

    /// <summary>A test hook: one more friend counted for the inviter, as if one had bound the code.</summary>
    public static void CountFriend(ApiContext ctx, long inviterId)
    {
        ctx.State.Db.Write((c, t) => InviteStore.AddFriend(c, t, inviterId));
        Push(ctx, inviterId);
    }
}
