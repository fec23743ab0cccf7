using System.Text.Json.Nodes;
using DevServer.Game;
using DevServer.Hall;
using DevServer.State;
using Microsoft.Extensions.Logging;

namespace DevServer.Http;

/// <summary>
/// The chip rooms' jackpot. Every finished chip-room hand feeds the pool with a rake-sized share of
/// what its winners took (the house pays that share: the local tables take no rake from the pots, so
/// their payouts stay as they are); a winner whose five best cards make a category of the award
/// table is paid that category's award (at most the pool, and only while the pool holds at least
/// its lower limit), with a "user_pool" push of the winning cards and a "balance" push. After each
/// hand the players seated in chip rooms get the new pool ("pool"), and a player gets it on sitting
/// down too. "pool/config" answers the award table, "pool/rank" the biggest awards paid.
/// </summary>
internal sealed class Jackpot
{
    public const long StartChips = 500_000;
    public const long LowLimit = 100_000;
    /// <summary>The share of a hand's winnings that goes to the pool.</summary>
    public const double RakeShare = 0.02;
    /// <summary>The pool's currency in "pool/config" (chips).</summary>
    public const int RewardsType = 3;
    /// <summary>The winners listed: the help text of the panel says twenty.</summary>
    public const int WinnerRows = 20;

    /// <summary>Award by hand category (royal flush, straight flush, four of a kind), in chips.</summary>
    public static IReadOnlyList<(int CardType, long Chips)> Awards { get; } = [(10, 1_000_000), (9, 200_000), (8, 50_000)];

    private readonly object gate = new();
    private readonly DevState state;
    private readonly HallHub hall;
    private readonly ILogger logger;
    private long pool;
    private Task tail = Task.CompletedTask;
    private Func<IEnumerable<long>> chipPlayers = () => [];

    public Jackpot(DevState state, HallHub hall, ILogger logger)
    {
        this.state = state;
        this.hall = hall;
        this.logger = logger;
        pool = JackpotStore.Pool(state.Db, StartChips);
    }

    public long Pool
    {
        get { lock (gate) return pool; }
    }

    /// <summary>Follows the hands of the game side's tables.</summary>
    public void Attach(GameHub hub)
    {
        chipPlayers = () => hub.SeatedUsers("BET");
        // Raised under the table's lock: the work is queued, in the order the hands ended.
        hub.HandFinished += report =>
        {
            lock (gate) tail = tail.ContinueWith(_ => Handle(report), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        };
    }

    /// <summary>Completes once every finished hand so far was handled.</summary>
    public Task Flush()
    {
        lock (gate) return tail;
    }

    /// <summary>Sends the pool to one player (on sitting down in a chip room).</summary>
    public void Tell(long userId) => hall.Push(userId, "pool", PoolValue(Pool));

    private static JsonObject PoolValue(long chips) => new() { ["rewards_chips_pool"] = chips };

    internal void Handle(HandReport report)
    {
        if (report.RoomType != "BET") return;
        try
        {
            long won = report.Lines.Where(l => l.Net > 0).Sum(l => (long)Math.Round(l.Net, MidpointRounding.AwayFromZero));
            long share = won > 0 ? Math.Max(1, (long)Math.Floor(won * RakeShare)) : 0;
            var awards = new List<(HandReportLine Line, long Chips)>();
            lock (gate)
            {
                if (share > 0)
                {
                    state.Db.Write((c, t) => JackpotStore.Add(c, t, share));
                    pool += share;
                }
                foreach (var line in report.Lines)
                {
                    if (line.IsBot || !line.IsWinner || line.Best.Count < 5) continue;
                    var award = Awards.FirstOrDefault(a => a.CardType == (int)line.Category);
                    if (award.Chips <= 0 || pool < LowLimit) continue;
                    long pay = Math.Min(award.Chips, pool);
                    long at = state.Now.ToUnixTimeMilliseconds();
                    if (state.ById(line.UserId) == null) continue;
                    if (!state.ChangeMoney(line.UserId, [new BalanceStep([(3, pay)], BalanceReason.Jackpot)],
                            (c, t) => JackpotStore.Pay(c, t, line.UserId, award.CardType, pay, at))) continue;
                    pool -= pay;
                    awards.Add((line, pay));
                }
            }
            foreach (var (line, chips) in awards)
            {
                logger.LogInformation("jackpot: user {User} won {Chips} chips with category {Category}", line.UserId, chips, (int)line.Category);
                hall.Push(line.UserId, "user_pool", new JsonObject
                {
                    ["cards"] = new JsonArray(line.Best.Take(5).Select(c => (JsonNode)new JsonObject { ["c"] = c.c, ["n"] = c.n }).ToArray()),
                    ["card_type"] = (int)line.Category,
                    ["reward_amount"] = chips,
                });
            }
            if (share > 0 || awards.Count > 0)
            {
                long now = Pool;
                foreach (var user in chipPlayers()) hall.Push(user, "pool", PoolValue(now));
            }
        }
        catch (Exception e)
        {
            logger.LogError(e, "jackpot: a hand of room {Room} was not handled", report.RoomId);
        }
    }

    // ---- endpoints ----

    public static ApiResult Config(ApiCall call)
    {
        var jackpot = call.Context.Jackpot;
        var rows = new JsonArray(Awards.Select(a => (JsonNode)new JsonObject { ["card_type"] = a.CardType, ["rewardNum"] = a.Chips }).ToArray());
        return ApiResult.Ok(new JsonObject
        {
            ["config_list"] = new JsonArray(new JsonObject
            {
                ["rewards_type"] = RewardsType,
                ["rewards_pool"] = jackpot.Pool,
                ["rewards_config"] = rows,
            }),
            ["info"] = new JsonObject { ["pool_low_limit"] = LowLimit },
        });
    }

    /// <summary>The winners: the biggest awards paid, each with its winner's name and head.</summary>
    public static ApiResult Rank(ApiCall call)
    {
        int type = call.Int("type");
        if (type is < 1 or > 3) throw new ApiParamException("unknown currency type");
        var state = call.Context.State;
        var rows = new JsonArray();
        int own = 0, rank = 0;
        // Only chips are paid out by this jackpot: the other currencies have no winners.
        var wins = type == RewardsType ? JackpotStore.Biggest(state.Db, WinnerRows) : [];
        foreach (var w in wins)
        {
            var a = state.ById(w.UserId);
            rank++;
            if (w.UserId == call.Me.UserId && own == 0) own = rank;
            rows.Add(new JsonObject
            {
                ["user_id"] = w.UserId,
                ["name"] = a?.Name ?? "",
                ["rank"] = rank,
                ["balance"] = a == null ? 0 : state.Balances(w.UserId).chips,
                ["rewards_amount"] = w.Chips,
                ["head_index"] = a?.HeadIndex ?? 0,
            });
        }
        return ApiResult.Ok(new JsonObject { ["type"] = type, ["rankList"] = rows, ["info"] = new JsonObject { ["rank"] = own } });
    }
}
