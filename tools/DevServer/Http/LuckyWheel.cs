using System.Globalization;
using System.Text.Json.Nodes;
using DevServer.State;
using Microsoft.Data.Sqlite;

namespace DevServer.Http;

/// <summary>
/// The lucky wheel: ten sectors; a free spin a day (and one more per watched wheel video), then
/// spins for chips at a price that doubles with each paid spin of the day. The server picks the
/// sector; the prize is paid at once with the balance reason 211 (free) or 212 (paid, after a step
/// that takes the price with reason 0), both in one transaction with the wheel's state.
/// </summary>
internal sealed class LuckyWheel(DevState state)
{
    public const int FreeSpinsADay = 1;
    public const long BasePrice = 2_000;
    public const long MaxPrice = 64_000;
    public const int NotEnough = 1106;

    private static readonly (int currency, double amount, int weight)[] Sectors =
    [
        (3, 500, 20), (3, 1_000, 18), (2, 0.5, 10), (3, 2_000, 14), (3, 5_000, 8),
        (2, 1, 6), (3, 10_000, 5), (3, 800, 14), (1, 1, 3), (3, 50_000, 2),
    ];

    private readonly object gate = new();
    private int? forcedHit;

    private string Today => state.Now.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static JsonArray SectorList() => new(Sectors.Select((s, i) => (JsonNode)new JsonObject
    {
        ["id"] = i + 1,
        ["reward"] = HallConfig.CurrencyList([(s.currency, s.amount)]),
    }).ToArray());

    private static WheelDay Current(WheelDay? stored, string today) =>
        stored == null || stored.Day != today ? new WheelDay(today, FreeSpinsADay, 0) : stored;

    private static long Price(int paidToday) => Math.Min(MaxPrice, BasePrice << Math.Min(paidToday, 20));

    private static JsonObject Consume(WheelDay w) => new()
    {
        ["free_time"] = w.FreeLeft,
        ["next_consume"] = HallConfig.CurrencyList([(3, (double)Price(w.PaidToday))]),
    };

    /// <summary>A watched wheel video: one more free spin today (inside the claim's transaction).</summary>
    public static void AddFreeSpin(SqliteConnection c, SqliteTransaction t, long userId, string today)
    {
        var w = Current(WheelStore.Get(c, t, userId), today);
        WheelStore.Set(c, t, userId, w with { FreeLeft = w.FreeLeft + 1 });
    }

    /// <summary>"turn/config": the sectors and the spins left.</summary>
    public ApiResult Config(ApiCall call)
    {
        string today = Today;
        var w = Current(state.Db.Read(c => WheelStore.Get(c, null, call.Me.UserId)), today);
        return ApiResult.Ok(new JsonObject { ["config"] = SectorList(), ["info"] = Consume(w) });
    }

    /// <summary>"turn/begin": a free spin when one is left, else a paid one; {hit, reward, info}.</summary>
    public ApiResult Begin(ApiCall call)
    {
        long userId = call.Me.UserId;
        string today = Today;
        lock (gate)
        {
            var w = Current(state.Db.Read(c => WheelStore.Get(c, null, userId)), today);
            int hit = Pick();
            var prize = Sectors[hit - 1];
            bool free = w.FreeLeft > 0;
            var after = free ? w with { FreeLeft = w.FreeLeft - 1 } : w with { PaidToday = w.PaidToday + 1 };
            var steps = new List<BalanceStep>();
            if (!free) steps.Add(new BalanceStep([(3, -(double)Price(w.PaidToday))], BalanceReason.Table));
            steps.Add(new BalanceStep([(prize.currency, prize.amount)], free ? BalanceReason.WheelFree : BalanceReason.WheelPaid));
            if (!state.ChangeMoney(userId, steps, (c, t) => { WheelStore.Set(c, t, userId, after); return true; }))
                return ApiResult.Fail(NotEnough, "Not enough chips for a spin");
            forcedHit = null;
            return ApiResult.Ok(new JsonObject
            {
                ["hit"] = hit,
                ["reward"] = HallConfig.CurrencyList([(prize.currency, prize.amount)]),
                ["info"] = Consume(after),
            });
        }
    }

    private int Pick()
    {
        if (forcedHit is { } f) return f;
        int total = Sectors.Sum(s => s.weight), r = Random.Shared.Next(total);
        for (int i = 0; i < Sectors.Length; i++)
        {
            r -= Sectors[i].weight;
            if (r < 0) return i + 1;
        }
        return 1;
    }

    /// <summary>Test hook: the sector id the next spin lands on.</summary>
    public void ForceNextHit(int sectorId)
    {
        if (sectorId < 1 || sectorId > Sectors.Length) throw new ArgumentOutOfRangeException(nameof(sectorId));
        lock (gate) forcedHit = sectorId;
    }

    /// <summary>Test hook: free spins left today (and how many were paid for, which sets the price).</summary>
    public void SetSpins(long userId, int freeLeft, int paidToday = 0)
    {
        string today = Today;
        lock (gate) state.Db.Write((c, t) => WheelStore.Set(c, t, userId, new WheelDay(today, Math.Max(0, freeLeft), Math.Max(0, paidToday))));
    }
}
