/*
 * Serves a small HTML site on which a charge order is viewed and decided. Map binds the routes:
 * both GET routes go to Show, the POST goes to Decide. Decide passes the answer to Charges and
 * then hands over to Show, which reads the order again and picks the page by its state. Page
 * builds the HTML for them both, errors included.
 */
using System.Globalization;
using System.Net;
using DevServer.State;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace DevServer.Http;

/// <summary>
/// The local payment page that the client opens in the browser: "/pay/ORDER" shows the order with
/// two buttons, and a POST to "/pay/ORDER/paid" or "/pay/ORDER/failed" (the buttons, or a test by HTTP)
/// decides it. The order id is the page's only key: 128 random bits, served on the loopback address
/// only. The page carries no script.
/// </summary>
internal static class PaymentPage
{
    public const string Path = "/pay/";
    /// <summary>The address the page lands on once decided (what the monitor watches for).</summary>
    public const string DoneSuffix = "/done";

    public static void Map(IEndpointRouteBuilder app, ApiContext ctx)
    {
        app.MapGet(Path + "{order}", (string order) => Show(ctx, order, null));
        app.MapGet(Path + "{order}" + DoneSuffix, (string order) => Show(ctx, order, null));
        // The last segment accepts any text, so Decide has to check the answer itself.
        app.MapPost(Path + "{order}/{answer}", (string order, string answer) => Decide(ctx, order, answer));
    }

    private static IResult Decide(ApiContext ctx, string orderId, string answer)
    {
        if (answer is not ("paid" or "failed")) return Page(HttpStatusCode.BadRequest, "Unknown answer", "Pay or refuse the payment.", null);
        // The id's form is checked before the database is asked; a malformed id and an unknown one
        // end in the same 404 page.
        var order = Charges.IsOrderId(orderId) ? ChargeStore.Find(ctx.State.Db, orderId) : null;
        if (order == null) return Page(HttpStatusCode.NotFound, "No such order", "This payment is not known.", null);
        // False means this request did not change the order; the page then shows the state the
        // order already has, with a note.
        bool changed = answer == "paid" ? Charges.Pay(ctx, order) : Charges.Fail(ctx, order);
        return Show(ctx, orderId, changed ? null : "This payment was already decided.");
    }

    private static IResult Show(ApiContext ctx, string orderId, string? note)
    {
        // Read afresh, because the order Decide holds was loaded before the change.
        var order = Charges.IsOrderId(orderId) ? ChargeStore.Find(ctx.State.Db, orderId) : null;
        if (order == null) return Page(HttpStatusCode.NotFound, "No such order", "This payment is not known.", null);
        var offer = ChargeCatalogue.Offer(order.ChargeId);
        // The title is encoded here because Page inserts the body as it is. Dividing by 100.0
        // keeps the cents: 1990 gives 19.90.
        string what = WebUtility.HtmlEncode(offer?.Title ?? "Offer") + " — R$ "
            + (order.AmountCents / 100.0).ToString("0.00", CultureInfo.InvariantCulture);
        // Any state other than paid or failed falls to the last case, the only one with buttons.
        return order.State switch
        {
            ChargeOrder.Paid => Page(HttpStatusCode.OK, "Payment received", what + "<br>Go back to the game and press \"I have finished\".", note),
            ChargeOrder.Failed => Page(HttpStatusCode.OK, "Payment failed", what + "<br>Go back to the game.", note),
            _ => Page(HttpStatusCode.OK, "Local payment", what, note, $"""
                <form method="post" action="{Path}{order.OrderId}/paid"><button class="pay">Pay</button></form>
                <form method="post" action="{Path}{order.OrderId}/failed"><button>Refuse</button></form>
                """),
        };
    }

    /// <summary>
    /// Only note is encoded here; title, body and actions go in as raw HTML, so callers must encode
    /// any data they put there.
    /// </summary>
    private static IResult Page(HttpStatusCode status, string title, string body, string? note, string actions = "")
    {
        // With two dollar signs only double braces insert a value, which leaves the single braces
        // of the CSS as plain text.
        string html = $$"""
            <!doctype html>
            <html><head><meta charset="utf-8"><title>{{title}}</title>
            <style>
              body { background: #141A2A; color: #E8ECF5; font-family: DejaVu Sans, sans-serif; text-align: center; padding-top: 60px; }
              h1 { color: #F5C542; } button { font-size: 20px; padding: 12px 40px; margin: 8px; border-radius: 10px; border: 0; background: #34405E; color: #E8ECF5; }
              button.pay { background: #F5C542; color: #2A1A00; } form { display: inline-block; } .note { color: #9AA6BF; }
            </style></head>
            <body><h1>{{title}}</h1><p>{{body}}</p>{{(note == null ? "" : "<p class=\"note\">" + WebUtility.HtmlEncode(note) + "</p>")}}{{actions}}</body></html>
            """;
        return Results.Content(html, "text/html; charset=utf-8", System.Text.Encoding.UTF8, (int)status);
    }
}
