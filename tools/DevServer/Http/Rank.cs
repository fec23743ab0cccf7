using System.Text.Json.Nodes;

namespace DevServer.Http;

/// <summary>
/// "rank/balance": the leaderboards of the accounts, by chips (type 3) or by money and bonus
/// together (type 1), richest first, with the asker's own rank among all accounts (0 when the
/// asker has nothing of that currency).
/// </summary>
internal static class Rank
{
    /// <summary>Rows of a board when the request asks for no page size (the client asks for 0).</summary>
    public const int DefaultRows = 50;
    public const int MaxRows = 100;

    public static ApiResult Balance(ApiCall call)
    {
        int type = call.Int("type");
        if (type is not (1 or 3)) throw new ApiParamException("unknown board type");
        int size = call.IntOr("page_size", 0);
        int page = Math.Max(0, call.IntOr("page_num", 0));
        if (size <= 0) size = DefaultRows;
        size = Math.Min(size, MaxRows);

        var state = call.Context.State;
        var board = new List<(long Id, string Name, int Head, double Amount)>();
        foreach (var id in state.AllUserIds())
        {
            if (state.ById(id) is not { } a) continue;
            var (money, bonus, chips) = state.Balances(id);
            double amount = type == 3 ? chips : Math.Round(money + bonus, 2, MidpointRounding.AwayFromZero);
            if (amount > 0) board.Add((id, a.Name, a.HeadIndex, amount));
        }
        board.Sort((x, y) => y.Amount != x.Amount ? y.Amount.CompareTo(x.Amount) : x.Id.CompareTo(y.Id));
        int own = board.FindIndex(r => r.Id == call.Me.UserId) + 1;
        var rows = new JsonArray();
        for (int i = page * size; i < board.Count && i < (page + 1) * size; i++)
        {
            var r = board[i];
            rows.Add(new JsonObject
            {
                ["user_id"] = r.Id,
                ["name"] = r.Name,
                ["rank"] = i + 1,
                ["balance"] = r.Amount,
                ["rewards_amount"] = 0,
                ["head_index"] = r.Head,
            });
        }
        return ApiResult.Ok(new JsonObject { ["type"] = type, ["rankList"] = rows, ["info"] = new JsonObject { ["rank"] = own } });
    }
}
