using System.Globalization;
using System.Text.Json.Nodes;
using DevServer.State;

namespace DevServer.Http;

/// <summary>
/// Rewarded videos: each kind has a number of views a day; a claimed view of the hall kind (1)
/// pays its chips (balance reason 8), one of the wheel kind (2) gives a free spin of the lucky
/// wheel. The server's count decides: past the day's views a claim is refused. Views count per
/// UTC day.
/// </summary>
internal sealed class RewardedVideos(DevState state)
{
    public const int Hall = 1;
    public const int Turntable = 2;
    /// <summary>A claim past the day's views.</summary>
    public const int NoViewsLeft = 1110;

    private sealed record Kind(int Type, int Limit, long Chips);

    private static readonly Kind[] Kinds = [new(Hall, 5, 2_000), new(Turntable, 3, 0)];
    private readonly object gate = new();

    private string Today => state.Now.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The login's and the claim's <c>ad_info</c>: per kind the views left today, the day's limit and the chips a view pays.</summary>
    public JsonArray Info(long userId)
    {
        string day = Today;
        var used = state.Db.Read(c => Kinds.Select(k => AdViewStore.Used(c, null, userId, k.Type, day)).ToArray());
        return new JsonArray(Kinds.Select((k, i) => (JsonNode)new JsonObject
        {
            ["type"] = k.Type,
            ["today_left_times"] = Math.Max(0, k.Limit - used[i]),
            ["today_limit"] = k.Limit,
            ["reward_chips"] = k.Chips,
        }).ToArray());
    }

    /// <summary>"ad/watch" {type}: one view of the kind, its reward, and the new counts in <c>data.info</c>.</summary>
    public ApiResult Watch(ApiCall call)
    {
        int type = call.Int("type");
        var kind = Kinds.FirstOrDefault(k => k.Type == type) ?? throw new ApiParamException("unknown video kind");
        long userId = call.Me.UserId;
        string day = Today;
        lock (gate)
        {
            int used = state.Db.Read(c => AdViewStore.Used(c, null, userId, type, day));
            if (used >= kind.Limit) return ApiResult.Fail(NoViewsLeft, "No more videos today, come back tomorrow");
            bool Record(Microsoft.Data.Sqlite.SqliteConnection c, Microsoft.Data.Sqlite.SqliteTransaction t)
            {
                AdViewStore.Set(c, t, userId, type, day, used + 1);
                if (type == Turntable) LuckyWheel.AddFreeSpin(c, t, userId, day);
                return true;
            }
            var steps = kind.Chips > 0 ? [new BalanceStep([(3, kind.Chips)], BalanceReason.Video)] : Array.Empty<BalanceStep>();
            if (!state.ChangeMoney(userId, steps, Record)) return ApiResult.Fail(ApiCodes.ServerBusy, "Server busy, please try again");
        }
        return ApiResult.Ok(new JsonObject { ["info"] = Info(userId) });
    }

    /// <summary>Test hook: the views of a kind left today.</summary>
    public void SetLeft(long userId, int type, int left)
    {
        var kind = Kinds.First(k => k.Type == type);
        string day = Today;
        lock (gate) state.Db.Write((c, t) => AdViewStore.Set(c, t, userId, type, day, Math.Clamp(kind.Limit - left, 0, kind.Limit)));
    }
}
