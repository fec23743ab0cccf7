using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using DevServer.State;

namespace DevServer.Http;

/// <summary>
/// Cash-outs to an instant-payment key: the settings ("withdraw/info"), a request that takes the
/// amount's VIP money from the balance into a pending record ("withdraw/withdraw"), and the
/// player's records ("withdraw/list"). The server checks every amount and field itself; a test hook
/// settles a pending record as paid, or refuses it and gives the money back.
/// </summary>
internal static partial class Withdrawals
{
    /// <summary>The "balance" push reason of a cash-out taken from, or given back to, the balance.</summary>
    public const int Reason = 40;
    public const string LedgerReason = "withdraw";
    public const string RefundReason = "withdraw_refund";
    public static readonly string[] PixTypes = ["cpf", "phone", "email", "evp"];
    private const int MaxNameChars = 64, MaxAccountChars = 77;

    public static ApiResult Info(ApiCall call)
    {
        var o = call.Context.Options;
        long water = call.Context.State.Db.Read(c => WithdrawStore.Water(c, null, call.Me.UserId));
        return ApiResult.Ok(new JsonObject
        {
            ["exchange_rate"] = o.WithdrawExchangeRate,
            ["fee_rate"] = o.WithdrawFeeRate,
            ["min_money"] = o.WithdrawMinMoney,
            ["max_money"] = o.WithdrawMaxMoney,
            ["game_vip_water"] = water / 100.0,
            ["cash_water_times"] = o.WithdrawWaterTimes,
        });
    }

    public static ApiResult List(ApiCall call)
    {
        var rows = call.Context.State.Db.Read(c => WithdrawStore.List(c, call.Me.UserId));
        return ApiResult.Ok(new JsonArray(rows.Select(w => (JsonNode)new JsonObject
        {
            ["id"] = w.Id,
            ["amount"] = w.AmountCents / 100.0,
            ["freeze_amount"] = w.NetCents / 100.0,
            ["status"] = w.Status,
            ["create_time"] = w.CreateTime,
        }).ToArray()));
    }

    public static ApiResult Withdraw(ApiCall call)
    {
        var o = call.Context.Options;
        long amount = AmountCents(call.Text("amount"));
        var payee = ReadPayee(call);
        if (RuleRefusal(amount, o) is { } refused) return refused;
        long money = CeilCents(amount * (decimal)o.WithdrawExchangeRate / 100m);
        long fee = RoundCents(amount * (decimal)o.WithdrawFeeRate / 100m);
        long net = amount - fee;
        var state = call.Context.State;
        var me = call.Me;
        string? shortOf = null;
        bool taken = state.ChangeMoney(me.UserId, (c, t, a) =>
        {
            if (MoneyChange.Cents(a.Money) < money) { shortOf = "balance"; return null; }
            long water = WithdrawStore.Water(c, t, me.UserId);
            if (water < money * o.WithdrawWaterTimes) { shortOf = "water"; return null; }
            long id = WithdrawStore.Insert(c, t, me.UserId, amount, net, money, payee, state.Now.ToUnixTimeSeconds());
            return [Money(-money, LedgerReason, id)];
        });
        if (taken) return ApiResult.Ok(new JsonObject());
        return shortOf == "water"
            ? ApiResult.Fail(ApiCodes.BalanceNotEnough, "You have not played enough in VIP rooms to cash out this amount")
            : ApiResult.Fail(ApiCodes.BalanceNotEnough, "Your balance is not enough for this amount");
    }

    /// <summary>The test hook: a pending record paid, or refused with its money given back; false when it is not pending.</summary>
    public static bool Settle(ApiContext ctx, long id, bool paid)
    {
        var state = ctx.State;
        var w = state.Db.Read(c => WithdrawStore.Get(c, null, id));
        if (w == null || w.Status != WithdrawStatus.Pending) return false;
        long at = state.Now.ToUnixTimeSeconds();
        if (paid) return state.Db.Write((c, t) => WithdrawStore.Close(c, t, id, WithdrawStatus.Paid, at));
        return state.ChangeMoney(w.UserId, [Money(w.MoneyCents, RefundReason, id)],
            (c, t) => WithdrawStore.Close(c, t, id, WithdrawStatus.Refused, at));
    }

    /// <summary>A change of money by a cash-out record (its ledger row names the record).</summary>
    private static BalanceStep Money(long cents, string ledger, long id) =>
        new([(1, cents / 100.0)], Reason, ledger, "withdraw:" + id.ToString(CultureInfo.InvariantCulture));

    /// <summary>The test hook: the VIP money the user has wagered.</summary>
    public static void SetWater(ApiContext ctx, long userId, double amount) =>
        ctx.State.Db.Write((c, t) => WithdrawStore.SetWater(c, t, userId, MoneyChange.Cents(amount)));

    // ---- the checks ----

    [GeneratedRegex("^[0-9]{1,9}(\\.[0-9]{1,2})?$")]
    private static partial Regex AmountRegex();

    /// <summary>An amount in the payout currency: digits with at most two decimals after a point (no sign,
    /// no comma, no exponent), in cents.</summary>
    internal static long AmountCents(string text)
    {
        if (!AmountRegex().IsMatch(text)) throw new ApiParamException("the amount is not a number with at most two decimals");
        return (long)(decimal.Parse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture) * 100m);
    }

    /// <summary>The settings' limits in the order the client checks them: a multiple of the minimum
    /// rounded to a whole number (skipped when that is 0), the minimum, the maximum.</summary>
    internal static ApiResult? RuleRefusal(long amountCents, DevServerOptions o)
    {
        if (amountCents <= 0) return ApiResult.Fail(ApiCodes.ParamsError, "The amount must be more than 0");
        long step = (long)Math.Round(o.WithdrawMinMoney, MidpointRounding.AwayFromZero) * 100;
        if (step > 0 && amountCents % step != 0)
            return ApiResult.Fail(ApiCodes.ParamsError, "The amount is not a multiple of the smallest cash-out");
        if (amountCents < CeilCents((decimal)o.WithdrawMinMoney))
            return ApiResult.Fail(ApiCodes.ParamsError, "The amount is below the smallest cash-out");
        if (amountCents > RoundCents((decimal)o.WithdrawMaxMoney))
            return ApiResult.Fail(ApiCodes.ParamsError, "The amount is above the largest cash-out");
        return null;
    }

    [GeneratedRegex("^\\+?[0-9]{10,15}$")]
    private static partial Regex PhoneRegex();

    [GeneratedRegex("^[^@\\s]{1,64}@[^@\\s]+\\.[^@\\s]+$")]
    private static partial Regex EmailRegex();

    private static Payee ReadPayee(ApiCall call)
    {
        var name = call.NonEmpty("name");
        if (name.Length > MaxNameChars || name.Any(char.IsControl)) throw new ApiParamException("bad name");
        var cpf = Cpf(call.NonEmpty("cpf")) ?? throw new ApiParamException("bad CPF");
        var type = call.Text("pix_type");
        if (!PixTypes.Contains(type, StringComparer.Ordinal)) throw new ApiParamException("unknown key type");
        var account = call.NonEmpty("account");
        if (account.Length > MaxAccountChars) throw new ApiParamException("bad key");
        bool ok = type switch
        {
            "cpf" => Cpf(account) == cpf,
            "phone" => PhoneRegex().IsMatch(account),
            "email" => EmailRegex().IsMatch(account),
            _ => Guid.TryParseExact(account, "D", out _),
        };
        if (!ok) throw new ApiParamException(type == "cpf" ? "the CPF key differs from the CPF" : "bad " + type + " key");
        return new Payee(name, cpf, type, type == "cpf" ? cpf : account);
    }

    /// <summary>The eleven digits of a valid CPF (points and dash allowed as written), else null.</summary>
    internal static string? Cpf(string text)
    {
        var digits = new string(text.Where(ch => ch is not ('.' or '-')).ToArray());
        if (digits.Length != 11 || !digits.All(char.IsAsciiDigit) || digits.Distinct().Count() == 1) return null;
        for (int check = 9; check <= 10; check++)
        {
            int sum = 0;
            for (int i = 0; i < check; i++) sum += (digits[i] - '0') * (check + 1 - i);
            int d = sum * 10 % 11 % 10;
            if (d != digits[check] - '0') return null;
        }
        return digits;
    }

    private static long CeilCents(decimal units) => (long)Math.Ceiling(units * 100m);
    private static long RoundCents(decimal units) => (long)Math.Round(units * 100m, MidpointRounding.AwayFromZero);
}
