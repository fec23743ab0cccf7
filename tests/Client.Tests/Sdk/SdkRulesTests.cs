/*
 * Checks the analytics rules as plain input and output, with no login and no server. The
 * signature, price, worth and score methods are called directly, while conversion results and
 * events go through the SDKManager instance and are read back from its state or from the recorded
 * service calls. Tests that format numbers switch the thread to a culture with a decimal comma and
 * restore it in a finally block, so that a failure does not affect later tests.
 */
using System.Globalization;
using Holdem.Net;
using Holdem.Sdk;
using Holdem.Shared;

namespace Client.Tests.Sdk;

/// <summary>The rules of the analytics without a server: the signature, the price texts, the
/// attribution result, the score report and the value texts of the attribution copy.</summary>
public sealed class SdkRulesTests : Client.Tests.Core.CoreTestBase
{
    [Fact]
    public void The_signature_puts_app_key_last_and_escapes_json_in_the_signed_text_only()
    {
        // The fields are out of order on purpose: content stands before bundle_id, and signature
        // is included. The signed text sorts them by key, leaves signature out, moves app_key to
        // the end and appends the secret directly, so K and S give app_key=KS.
        var fields = new List<KeyValuePair<string, string>>
        {
            new("af_id", "A"), new("content", """{"k":"v w"}"""), new("app_key", "K"), new("bundle_id", "B"),
            new("nonce", "N"), new("timestamp", "T"), new("signature", "ignored"),
        };
        var text = AnalyticsSignature.SignText(fields, "S");
        Assert.Equal("af_id=A&bundle_id=B&content=%7B%22k%22%3A%22v+w%22%7D&nonce=N&timestamp=T&app_key=KS", text);
        var sig = AnalyticsSignature.Compute(fields, "S");
        // The text is lowercased before hashing, while the hash is written in upper-case hex. A
        // signer that skips the lowercasing gets a different result, since the escapes contain
        // capitals.
        Assert.Equal(Convert.ToHexString(System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(text.ToLowerInvariant()))), sig);
        Assert.Matches("^[0-9A-F]{32}$", sig);
        Assert.True(AnalyticsSignature.Matches(sig, sig.ToLowerInvariant()));
        Assert.NotEqual(sig, AnalyticsSignature.Compute(fields.Select(f => f.Key == "af_id" ? new KeyValuePair<string, string>("af_id", "X") : f), "S"));
        // Escaping works on UTF-8 bytes, so é becomes the two escapes C3 and A9, while the tilde
        // passes unchanged.
        Assert.Equal("%C3%A9%40%26%3D%2B%25~", AnalyticsSignature.Escape("é@&=+%~"));
    }

    [Theory]
    [InlineData(0.0001234, "0.000123")]
    [InlineData(0.000123, "0.000123")]
    [InlineData(1.5, "1.500000")]
    [InlineData(0, "0.000000")]
    [InlineData(2147.483648, "0")]
    public void Price_to_worth_writes_six_decimals_invariantly(double value, string expected)
    {
        var culture = Thread.CurrentThread.CurrentCulture;
        Thread.CurrentThread.CurrentCulture = new CultureInfo("pt-BR");
        try { Assert.Equal(expected, QuorvaneAnalytics.PriceToWorth(value)); }
        finally { Thread.CurrentThread.CurrentCulture = culture; }
    }

    [Theory]
    [InlineData("""{"data":{"worth":0.000123456}}""", "0.000123")]
    [InlineData("""{"data":{"worth":"0.25"}}""", "0.250000")]
    [InlineData("""{"data":{"worth":"abc"}}""", "0")]
    [InlineData("""{"data":{}}""", "0")]
    [InlineData("not json", "0")]
    public void Worth_replies_give_a_price_text_or_zero(string body, string expected) =>
        Assert.Equal(expected, QuorvaneAnalytics.WorthText(body));

    [Theory]
    [InlineData("""{"af_status":"Non-organic","media_source":"x"}""", false, "x")]
    [InlineData("""{"af_status":"Organic"}""", true, "")]
    [InlineData("""{"media_source":"y"}""", false, "y")]
    public void The_conversion_result_sets_the_organic_flag_and_the_media_source(string json, bool organic, string media)
    {
        var sdk = SDKManager.Instance;
        sdk.onConversionDataSuccess(json);
        Assert.Equal((organic, media, true), (sdk.IsOrganicUser, sdk.MediaSource, sdk.ConversionGot));
    }

    [Theory]
    [InlineData(EnumPokerRoomType.VIP, 12.5, """{"event_name":"Evt_Score","event_id":"345","event_cost":12.5,"event_cost_type":1,"event_type":2}""")]
    [InlineData(EnumPokerRoomType.VIP, -3, """{"event_name":"Evt_Score","event_id":"345","event_cost":0,"event_cost_type":1,"event_type":2}""")]
    [InlineData(EnumPokerRoomType.BET, -30, """{"event_name":"Evt_Score","event_id":"345","event_cost":0,"event_cost_type":2,"event_type":2}""")]
    [InlineData(EnumPokerRoomType.BET, 30, """{"event_name":"Evt_Score","event_id":"345","event_cost":0,"event_cost_type":2,"event_type":2}""")]
    public void The_score_report_counts_money_won_at_vip_tables_only(EnumPokerRoomType room, double change, string json) =>
        Assert.Equal(json, SDKManager.ScoreJson(345, room, change));

    [Fact]
    public void Events_reach_both_services_with_their_own_properties_only_in_invariant_text()
    {
        var culture = Thread.CurrentThread.CurrentCulture;
        Thread.CurrentThread.CurrentCulture = new CultureInfo("pt-BR");
        try
        {
            var sdk = SDKManager.Instance;
            // One value of each kind that formatting could spoil: 1.25 must keep its point in this
            // culture, 0.00001 must not turn into 1E-05, and a null must keep its key.
            sdk.SendEvent(SDKEvents.hall_enter, new Dictionary<string, object>
            {
                ["enter_time"] = 1.25f, ["CanCharge"] = true, ["is_organic"] = 1, ["revenue"] = 0.000123, ["tiny"] = 0.00001, ["none"] = null!,
            });
            sdk.SendEvent(SDKEvents.game_Result);
            // The list can hold earlier calls, so just the two sent here are compared. The event
            // without properties still arrives with an empty set and not with null.
            var attribution = SdkStandIns.Calls.Where(c => c.Service == "attribution" && c.Call == "track").TakeLast(2).ToList();
            Assert.Equal(("hall_enter", "qel_room_score"), (attribution[0].Name, attribution[1].Name));
            Assert.Equal(new Dictionary<string, string>
            {
                ["enter_time"] = "1.25", ["CanCharge"] = "True", ["is_organic"] = "1", ["revenue"] = "0.000123", ["tiny"] = "0.00001", ["none"] = "",
            }, attribution[0].Properties);
            Assert.Empty(attribution[1].Properties!);
            var analytics = SdkStandIns.Calls.Where(c => c.Service == "analytics" && c.Call == "track").TakeLast(2).Select(c => c.Name);
            Assert.Equal(new[] { "texas_hall_enter", "texas_qel_room_score" }, analytics);
        }
        finally { Thread.CurrentThread.CurrentCulture = culture; }
    }
}
