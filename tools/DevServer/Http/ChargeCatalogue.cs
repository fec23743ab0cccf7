using System.Text.Json.Nodes;

namespace DevServer.Http;

/// <summary>One offer: what it costs (shop currency) and what it gives; activity offers also give bonus money.</summary>
internal sealed record ChargeOffer(int Id, int Type, double Amount, string Title, (int currency, double amount)[] Reward, double Bonus = 0)
{
    public const int FirstChargeType = 2;
    public bool IsFirstCharge => Type == FirstChargeType;
}

/// <summary>How the local server answers the orders of a payment method: at once by itself ("complete",
/// paid on a later query), through the payment page ("webview"), or a form first and then the page.</summary>
internal enum ChargeFlow { Complete, Page, FormThenPage }

internal sealed record ChargeMethod(string Name, ChargeFlow Flow)
{
    /// <summary>Every method here is of the kind the client runs from start to end.</summary>
    public const string Kind = "simple";
}

/// <summary>The shop's offers, the first-purchase activity and the payment methods of the hall configuration.</summary>
internal static class ChargeCatalogue
{
    public static readonly IReadOnlyList<ChargeOffer> Offers =
    [
        new(1, 0, 2.99, "Starter", [(1, 3), (3, 5_000)]),
        new(2, 0, 9.9, "Pocket", [(1, 10), (3, 20_000)]),
        new(3, 0, 29.9, "Stack", [(1, 32), (3, 80_000)]),
        new(4, 0, 49.9, "Vault", [(1, 55), (3, 150_000)]),
        new(5, 0, 99.9, "Treasury", [(1, 120), (3, 400_000)]),
    ];

    /// <summary>The first-purchase offers: extra bonus money on top of their VIP money and chips.</summary>
    public static readonly IReadOnlyList<ChargeOffer> FirstChargeOffers =
    [
        new(11, ChargeOffer.FirstChargeType, 4.99, "First purchase", [(1, 5), (3, 10_000)], Bonus: 2.5),
        new(12, ChargeOffer.FirstChargeType, 19.9, "First purchase", [(1, 20), (3, 50_000)], Bonus: 15),
        new(13, ChargeOffer.FirstChargeType, 49.9, "First purchase", [(1, 50), (3, 150_000)], Bonus: 50),
    ];

    public static readonly IReadOnlyList<ChargeMethod> Methods =
    [
        new("grepay", ChargeFlow.Page),
        new("pixpay", ChargeFlow.FormThenPage),
        new("quickpay", ChargeFlow.Complete),
    ];

    /// <summary>What the form of a form-first method asks (key, placeholder).</summary>
    public static readonly IReadOnlyList<(string Key, string Placeholder)> FormFields = [("cpf", "CPF"), ("name", "Full name")];

    public static ChargeOffer? Offer(int id) => Offers.Concat(FirstChargeOffers).FirstOrDefault(o => o.Id == id);

    public static ChargeMethod? Method(string name) => Methods.FirstOrDefault(m => m.Name == name);

    /// <summary>What an offer pays: its reward lines and, for a first-purchase offer, its bonus money.</summary>
    public static IEnumerable<(int currency, double amount)> Pays(ChargeOffer o) =>
        o.Bonus > 0 ? o.Reward.Append((2, o.Bonus)) : o.Reward;

    private static JsonObject Json(ChargeOffer o)
    {
        var j = new JsonObject
        {
            ["id"] = o.Id,
            ["type"] = o.Type,
            ["amount"] = o.Amount,
            ["title"] = o.Title,
            ["info"] = "",
            ["game_type"] = 0,
            ["order"] = o.Id,
            ["charge_reward"] = HallConfig.CurrencyList(o.Reward),
        };
        if (o.IsFirstCharge) j["ext_reward"] = new JsonObject { ["turn_free"] = 0, ["bonus"] = o.Bonus };
        return j;
    }

    public static JsonArray ChargeConfig() => new(Offers.Select(o => (JsonNode)Json(o)).ToArray());
    public static JsonArray ActivityConfig() => new(FirstChargeOffers.Select(o => (JsonNode)Json(o)).ToArray());
    public static JsonArray ChargeMethods() =>
        new(Methods.Select(m => (JsonNode)new JsonObject { ["name"] = m.Name, ["method"] = ChargeMethod.Kind }).ToArray());
}
