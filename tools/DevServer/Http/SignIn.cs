using System.Text.Json.Nodes;
using DevServer.State;

namespace DevServer.Http;

/// <summary>
/// The sign-in's day: the server's own date (UTC), moved on by hand in tests and when trying the
/// feature (<see cref="Advance"/>), so that "tomorrow" needs no waiting.
/// </summary>
public sealed class SignInClock
{
    private int offsetDays;

    public int OffsetDays => Volatile.Read(ref offsetDays);

    /// <summary>Moves the sign-in day on by <paramref name="days"/>.</summary>
    public void Advance(int days = 1)
    {
        if (days < 0) throw new ArgumentOutOfRangeException(nameof(days), "the sign-in day only moves forward");
        Interlocked.Add(ref offsetDays, days);
    }

    internal DateOnly Today(DateTimeOffset now) => DateOnly.FromDateTime(now.UtcDateTime).AddDays(OffsetDays);
}

/// <summary>
/// The seven-day sign-in: "sign/config" (the seven days with their rewards and where the player
/// stands) and "sign/sign" (once a day: pays the day's rewards with a "balance" push of the sign-in
/// reason, which shows no reward popup; the client shows its own award panel).
/// </summary>
internal static class SignIn
{
    public const int AlreadySigned = 1110;

    /// <summary>Day d pays d thousand chips; days 2, 3, 5 and 7 add bonus money.</summary>
    public static (IReadOnlyList<(int, double)> Reward, IReadOnlyList<(int, double)> Extra) Rewards(int day) =>
        ([(3, day * 1_000)], day is 2 or 3 or 5 or 7 ? [(2, day * 0.5)] : []);

    public static ApiResult Config(ApiCall call)
    {
        var days = new JsonArray();
        for (int day = 1; day <= SignInStore.CycleDays; day++)
        {
            var (reward, extra) = Rewards(day);
            days.Add(new JsonObject
            {
                ["streak"] = day,
                ["reward"] = HallConfig.CurrencyList(reward),
                ["extra_reward"] = HallConfig.CurrencyList(extra),
            });
        }
        var ctx = call.Context;
        var now = SignInStore.On(ctx.State.Db, call.Me.UserId, ctx.SignInClock.Today(ctx.State.Now));
        if (!ctx.Options.DailySignIn) now = now with { SignedToday = true };
        return ApiResult.Ok(new JsonObject { ["config"] = days, ["info"] = Info(now) });
    }

    public static ApiResult Sign(ApiCall call)
    {
        var ctx = call.Context;
        long me = call.Me.UserId;
        var today = ctx.SignInClock.Today(ctx.State.Now);
        var now = SignInStore.On(ctx.State.Db, me, today);
        if (now.SignedToday || !ctx.Options.DailySignIn) return ApiResult.Fail(AlreadySigned, "You have signed in today already; come back tomorrow");
        var (reward, extra) = Rewards(now.Day);
        if (!ctx.State.ChangeMoney(me, [new BalanceStep([.. reward, .. extra], BalanceReason.SignIn)], (c, t) => SignInStore.Sign(c, t, me, now.Day, today)))
            return ApiResult.Fail(AlreadySigned, "You have signed in today already; come back tomorrow");
        var (money, bonus, chips) = ctx.State.Balances(me);
        return ApiResult.Ok(new JsonObject
        {
            ["balance"] = new JsonObject { ["money"] = money, ["bonus"] = bonus, ["chips"] = chips, ["type"] = BalanceReason.SignIn },
            ["info"] = Info(new SignInDay(true, now.Day)),
        });
    }

    private static JsonObject Info(SignInDay d) => new() { ["is_sign_today"] = d.SignedToday ? 1 : 0, ["now_operate_day"] = d.Day };
}
