using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using DevServer.State;

namespace DevServer.Http;

/// <summary>
/// The shop's orders: "charge/create/simple" opens one for an offer and a method and answers the
/// method's first step; "charge/query", "charge/form/commit" and "charge/webview/commit" answer the
/// order's state. The server alone decides an order: the payment page (a person in the browser, or a
/// test by HTTP) pays or fails it, and a "complete" method pays itself on its second query. A paid order
/// pays its offer with a ledger row in the same transaction, then the hall hears "balance" (reason 12),
/// "charge" on a first purchase, "guide" when the guide begins and "over_charge" when a daily bonus is due.
/// </summary>
internal static class Charges
{
    public const int StatusPaid = 3;
    public const int StatusOpen = 1;
    /// <summary>The step a failed order answers: one the client does not follow, so its purchase fails at once.</summary>
    public const string FailedStep = "fail";
    /// <summary>A "complete" method's order is paid when it is queried this many times.</summary>
    public const int CompleteAfterQueries = 2;

    /// <summary>The login's organic flag: the setting's, or the install's as it was reported.</summary>
    public static int Organic(ApiContext ctx, Account a) => ctx.Options.Organic >= 0 ? ctx.Options.Organic : a.IsOrganic;

    /// <summary>Whether the account may use real money, as the client's gate reads the same values:
    /// white-listed, or VIP play open, the account available and known not to be organic.</summary>
    public static bool MayCharge(ApiContext ctx, Account a)
    {
        if (ctx.Options.WhiteList || a.White == 1) return true;
        return ctx.Options.OpenVip && ctx.Options.ChargeAvailable && a.IsAvailable && Organic(ctx, a) is not (1 or -1);
    }

    private static string NewOrderId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();

    public static bool IsOrderId(string s) => s.Length == 32 && s.All(ch => ch is >= '0' and <= '9' or >= 'a' and <= 'f');

    /// <summary>"http://127.0.0.1:port": where the payment page is served.</summary>
    public static string Site(ApiContext ctx) => "http" + ctx.WsBase["ws".Length..];

    public static string PageUrl(ApiContext ctx, string orderId) => Site(ctx) + PaymentPage.Path + orderId;

    // ---- endpoints ----

    public static ApiResult Create(ApiCall call)
    {
        var me = call.Me;
        if (!MayCharge(call.Context, me)) return ApiResult.Fail(ApiCodes.ParamsError, "Purchases are not open for this account");
        var offer = ChargeCatalogue.Offer(call.Int("charge_id"));
        if (offer == null) return ApiResult.Fail(ApiCodes.NotFound, "This offer is not sold");
        var method = ChargeCatalogue.Method(call.NonEmpty("name"));
        if (method == null) return ApiResult.Fail(ApiCodes.ParamsError, "This payment method is not available");
        if (offer.IsFirstCharge && me.FirstCharge != 0) return ApiResult.Fail(ApiCodes.ParamsError, "This offer is for a first purchase only");
        var ctx = call.Context;
        string step = method.Flow switch
        {
            ChargeFlow.Complete => "complete",
            ChargeFlow.FormThenPage => "wait_form",
            _ => "webview",
        };
        var order = new ChargeOrder(NewOrderId(), me.UserId, offer.Id, method.Name, State.MoneyChange.Cents(offer.Amount),
            ctx.Faults.FailOrders ? ChargeOrder.Failed : ChargeOrder.Open, step, 0, ctx.State.Now.ToUnixTimeMilliseconds());
        ctx.State.Db.Write((c, t) => ChargeStore.Insert(c, t, order));
        return ApiResult.Ok(Info(ctx, order, step));
    }

    public static ApiResult Query(ApiCall call)
    {
        var (order, refusal) = MyOrder(call);
        if (order == null) return refusal!;
        var ctx = call.Context;
        int queries = ChargeStore.CountQuery(ctx.State.Db, order.OrderId);
        if (order.State == ChargeOrder.Open && ChargeCatalogue.Method(order.Method)?.Flow == ChargeFlow.Complete && queries >= CompleteAfterQueries)
        {
            Pay(ctx, order);
            order = ChargeStore.Find(ctx.State.Db, order.OrderId)!;
        }
        return ApiResult.Ok(StateInfo(ctx, order));
    }

    public static ApiResult FormCommit(ApiCall call)
    {
        var (order, refusal) = MyOrder(call);
        if (order == null) return refusal!;
        if (order.State != ChargeOrder.Open || order.Step != "wait_form") return ApiResult.Ok(StateInfo(call.Context, order));
        foreach (var (key, placeholder) in ChargeCatalogue.FormFields)
        {
            if (!call.Params.TryGetValue(key, out var v) || v.Trim().Length == 0) return ApiResult.Fail(ApiCodes.ParamsError, $"Please fill in: {placeholder}");
            if (v.Length > 64) return ApiResult.Fail(ApiCodes.ParamsError, $"{placeholder} is too long");
        }
        ChargeStore.SetStep(call.Context.State.Db, order.OrderId, "webview");
        return ApiResult.Ok(Info(call.Context, order with { Step = "webview" }, "webview"));
    }

    public static ApiResult WebCommit(ApiCall call)
    {
        var (order, refusal) = MyOrder(call);
        if (order == null) return refusal!;
        try
        {
            if (JsonNode.Parse(call.Text("url_params")) is not JsonObject) throw new ApiParamException("url_params is not a JSON object");
        }
        catch (JsonException) { throw new ApiParamException("url_params is not a JSON object"); }
        call.NonEmpty("end_url");
        return ApiResult.Ok(StateInfo(call.Context, order));
    }

    private static (ChargeOrder? order, ApiResult? refusal) MyOrder(ApiCall call)
    {
        var id = call.NonEmpty("order_id");
        var order = IsOrderId(id) ? ChargeStore.Find(call.Context.State.Db, id) : null;
        return order == null || order.UserId != call.Me.UserId
            ? (null, ApiResult.Fail(ApiCodes.NotFound, "No such order"))
            : (order, null);
    }

    // ---- replies ----

    /// <summary>The reply of an order's current state: paid ("complete", 3), failed, or still open.</summary>
    private static JsonObject StateInfo(ApiContext ctx, ChargeOrder order) => order.State switch
    {
        ChargeOrder.Paid => Info(ctx, order, "complete"),
        ChargeOrder.Failed => Info(ctx, order, FailedStep),
        _ => Info(ctx, order, "complete"),
    };

    /// <summary>A <c>ResChargeInfo</c> with every field, as the client reads it.</summary>
    private static JsonObject Info(ApiContext ctx, ChargeOrder order, string step)
    {
        var (money, bonus, chips) = ctx.State.Balances(order.UserId);
        var offer = ChargeCatalogue.Offer(order.ChargeId);
        bool page = step == "webview";
        string orderId = ctx.Faults.ForeignOrderReplies ? NewOrderId() : order.OrderId;
        return new JsonObject
        {
            ["step"] = step,
            ["order_id"] = orderId,
            ["charge_id"] = order.ChargeId,
            ["status"] = order.State == ChargeOrder.Paid ? StatusPaid : StatusOpen,
            ["user_id"] = order.UserId.ToString(CultureInfo.InvariantCulture),
            ["id"] = orderId,
            ["error"] = order.State == ChargeOrder.Failed ? "failed" : "",
            ["balance"] = new JsonObject { ["money"] = money, ["bonus"] = bonus, ["chips"] = chips, ["type"] = 0 },
            // What the shop is left with after the payment provider's share.
            ["net_amount"] = Math.Round((offer?.Amount ?? 0) * 0.9, 2),
            ["fields"] = step == "wait_form"
                ? new JsonArray(ChargeCatalogue.FormFields.Select(f => (JsonNode)new JsonObject
                    { ["key"] = f.Key, ["type"] = "text", ["title"] = f.Placeholder, ["placeholder"] = f.Placeholder }).ToArray())
                : new JsonArray(),
            ["url"] = page ? PageUrl(ctx, order.OrderId) : "",
            ["monitor"] = page
                ? new JsonObject
                {
                    ["sub_string"] = new JsonArray(PaymentPage.Path + order.OrderId + PaymentPage.DoneSuffix),
                    ["fail"] = null,
                    ["javascript"] = null,
                }
                : null,
            ["javascript"] = new JsonArray(),
            ["error_handle"] = order.State == ChargeOrder.Failed ? 1 : 0,
        };
    }

    // ---- paying ----

    /// <summary>Pays an open order once: the order closes, the offer is paid with its ledger row and the
    /// account's purchase flags set, all in one transaction; then the pushes. False when it was not open.</summary>
    public static bool Pay(ApiContext ctx, ChargeOrder order)
    {
        var offer = ChargeCatalogue.Offer(order.ChargeId);
        if (offer == null) return false;
        bool first = false, guideBegun = false;
        long now = ctx.State.Now.ToUnixTimeMilliseconds();
        bool paid = ctx.State.ChangeMoney(order.UserId, [new BalanceStep([.. ChargeCatalogue.Pays(offer)], BalanceReason.Charge, Reference: order.OrderId)], (c, t) =>
        {
            if (!ChargeStore.Close(c, t, order.OrderId, ChargeOrder.Paid, now)) return false;
            ChargeStore.MarkCharged(c, t, order.UserId);
            return true;
        }, a =>
        {
            first = a.FirstCharge == 0;
            guideBegun = a.ChargeGuideStep == 0;
            a.HaveCharge = 1;
            a.FirstCharge = 1;
            if (guideBegun) a.ChargeGuideStep = (int)GuideSteps.Step.GuidingEnterVIPRoom;
        });
        if (!paid) return false;
        if (first) ctx.Hall.Push(order.UserId, "charge", new JsonObject { ["first_charge"] = 1 });
        if (guideBegun) ctx.Hall.Push(order.UserId, "guide", new JsonObject { ["charge_step"] = (int)GuideSteps.Step.GuidingEnterVIPRoom });
        OverCharge.OfferIfDue(ctx, order.UserId);
        return true;
    }

    public static bool Fail(ApiContext ctx, ChargeOrder order) => ChargeStore.Fail(ctx.State.Db, order.OrderId, ctx.State.Now.ToUnixTimeMilliseconds());
}
