/*
 * Runs the client headless against a dev server and checks its analytics at both ends: the calls
 * recorded by the SDK services and the signed forms the server received. Every test goes through
 * StartAndLogIn first, because the reports carry the ids that the start-up and login settle. The
 * server is shared by the tests of the class, so each test uses its own device id to pick out its
 * posts. The hall socket is closed in a finally block, even when an assertion fails.
 */
using Client.Tests.Accounts;
using Client.Tests.Core;
using Holdem.Core;
using Holdem.Net;
using Holdem.Sdk;
using Holdem.Table;

namespace Client.Tests.Sdk;

/// <summary>
/// The analytics of a whole run, headless against the dev server: the SDK start-up, the events of
/// a guest login, the login report, a hand's result and a purchase report, each post checked by
/// the server's signature check.
/// </summary>
public sealed class AnalyticsFlowTests : CoreTestBase, IClassFixture<DevServerFixture>
{
    private readonly DevServerFixture _f;
    /// <summary>
    /// xUnit makes a new instance for each test, so this id is new every time and separates the
    /// posts of one test from those of the others.
    /// </summary>
    private readonly string _device = "dev-" + Guid.NewGuid().ToString("N");

    public AnalyticsFlowTests(DevServerFixture f)
    {
        _f = f;
        // Faults set on the shared server would otherwise carry over into this test.
        _f.Server.Faults.ClearAll();
        // Settings are loaded from empty inputs, and the record key and server address are then
        // set by hand. They become Current before any test starts the client.
        var s = ClientSettings.Load(Array.Empty<string>(), new Dictionary<string, string?>());
        s.Set(ClientSettings.KeySavedRecordKey, AccountsTestBase.RecordKey);
        s.Set(ClientSettings.KeyServerRoot, f.Server.ApiUrl);
        ClientSettings.Current = s;
        Statics.DeviceUniqueIdentifier = () => _device;
        WebSocketMgr.HallViewOpen = () => true;
        Assetbundle.DefineConstant.packageBundlePath = Run.PackedAssets;
        Engine.Texture2D.Decoder = Run.SizeOnlyDecoder;
    }

    private static List<string> Tracked(string service) =>
        SdkStandIns.Calls.Where(c => c.Service == service && c.Call == "track").Select(c => c.Name).ToList();

    /// <summary>
    /// Takes the latest call of that name and throws when there is none, so a missing event fails
    /// here.
    /// </summary>
    private static SdkCall Attributed(string name) =>
        SdkStandIns.Calls.Last(c => c.Service == "attribution" && c.Call == "track" && c.Name == name);

    private void StartAndLogIn()
    {
        ClientBootstrap.CreateEntryObject();
        // A user id alone is not enough: the hall socket must have logged in too. The HasInstance
        // checks come first, so polling does not reach for a singleton before it exists.
        Assert.True(Host.RunUntilReal(() => UserDataMgr.HasInstance && UserDataMgr.Instance.UserID != 0
            && WebSocketMgr.HasInstance && WebSocketMgr.Instance.isHallSockectLogin, 20, 10), "no login");
    }

    [Fact]
    public void Start_up_and_a_guest_login_report_their_events_and_the_signed_login()
    {
        StartAndLogIn();
        try
        {
            // The start-up: every SDK started in order, none waited for, the device id standing in.
            var startup = SdkStandIns.Calls.Where(c => c.Call != "setTime").Take(7).Select(c => $"{c.Service}.{c.Call} {c.Name}").ToList();
            Assert.Equal(new[]
            {
                "attribution.init ", "attribution.start ", "adid.request unsupported", "analytics.autoTrack project",
                "analytics.track texas_att_auth", "attribution.track att_auth", "push.init ",
            }, startup);
            // Checked apart from the sequence above: it is not among the first seven, so its exact
            // place is left open.
            Assert.Contains(SdkStandIns.Calls, c => c.Service == "crash" && c.Call == "init");
            Assert.Equal((_device, _device), (Statics.AFID, Statics.IDFA));
            Assert.True(SDKManager.Instance is { ConversionGot: true, IsOrganicUser: true, IDFAGot: true });

            // The login's events, bare to attribution and prefixed to product analytics.
            var names = Tracked("attribution");
            foreach (var e in new[] { "enter_loading_panel", "login_req_guest_regist", "login_guest_regist_success", "hall_socket_login_success" })
            {
                Assert.Contains(e, names);
                Assert.Contains("texas_" + e, Tracked("analytics"));
            }
            // IndexOf gives -1 for a missing name, which would pass as earlier; the Contains
            // checks in the loop rule that out.
            Assert.True(names.IndexOf("login_req_guest_regist") < names.IndexOf("login_guest_regist_success"));
            Assert.Equal("True", Attributed("login_guest_regist_success").Properties!["is_guest_regist_success"]);
            Assert.Equal("False", Attributed("hall_socket_login_success").Properties!["isReconnect"]);
            Assert.Empty(Attributed("att_auth").Properties!);

            // The attribution result settles the account's unknown organic flag on the server.
            Assert.True(Host.RunUntilReal(() => UserDataMgr.Instance.is_organic == 1, 10, 10), "the organic flag was not settled");
            Assert.True(SDKManager.Instance.IsOrganicUserServerControl);

            // The login report reaches the backend signed, with the ids and the version.
            Assert.True(Host.RunUntilReal(() => _f.Server.Analytics.Posts.Any(p => p.Path == "/api/login" && p["af_id"] == _device), 10, 10), "no login report");
            // Single also proves that the login was reported once for this device and not
            // repeated.
            var login = _f.Server.Analytics.Posts.Single(p => p.Path == "/api/login" && p["af_id"] == _device);
            Assert.True(login.SignatureOk);
            Assert.Equal(UserDataMgr.Instance.UserID.ToString(System.Globalization.CultureInfo.InvariantCulture), login["user_id"]);
            Assert.Equal(_device, login["idfa"]);
            Assert.Equal(Statics.apiVersion.ToString(System.Globalization.CultureInfo.InvariantCulture), login["version"]);
            // The sequence is compared in posting order, so moving a field in the form fails here
            // even if its signature still matches.
            Assert.Equal(new[] { "af_id", "idfa", "user_id", "version", "app_key", "bundle_id", "nonce", "timestamp", "signature" },
                login.Fields.Select(f => f.Key));
        }
        finally { WebSocketMgr.Instance.Close(); }
    }

    [Fact]
    public void A_hand_and_a_purchase_report_their_events_and_signed_posts_under_any_culture()
    {
        StartAndLogIn();
        var culture = Thread.CurrentThread.CurrentCulture;
        // Brazilian Portuguese writes 12.5 as 12,5, so a number formatted with the thread's
        // culture would show up in the JSON and price texts below.
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("pt-BR");
        try
        {
            var model = SceneTexasPokerControl.Instance.Model;
            // These values feed the score report: the game id becomes event_id, the room id goes
            // to the attribution event, and the VIP type lets the amount won be counted.
            model.GameId = 345;
            model.RoomId = 7;
            model.PokerRoomType = Holdem.Net.EnumPokerRoomType.VIP;
            SceneTexasPokerControl.Instance.SendResult(12.5);
            // The price is written with two decimals, 1234.5 as 1234.50, in the attribution event
            // and in the form alike. A null purchase id still sends its field.
            QuorvaneAnalytics.PurchaseWorth(3, 1234.5f, null, "20_5");

            var score = Attributed("qel_room_score").Properties!;
            Assert.Equal(("12.5", "7"), (score["played_room_score"], score["played_room_id"]));
            Assert.Contains("texas_qel_room_score", Tracked("analytics"));
            Assert.Equal(("1234.50", "1"), (Attributed("af_purchase").Properties!["af_revenue"], Attributed("af_purchase").Properties!["af_quantity"]));

            // The or belongs to the path pattern, so the device check applies to both paths. One
            // post of each kind makes the 2.
            Assert.True(Host.RunUntilReal(() => _f.Server.Analytics.Posts.Count(p => p["af_id"] == _device && p.Path is "/api/game_event" or "/api/purchase_worth") == 2, 10, 10),
                "no game event or purchase report");
            var game = _f.Server.Analytics.Posts.Single(p => p.Path == "/api/game_event" && p["af_id"] == _device);
            var purchase = _f.Server.Analytics.Posts.Single(p => p.Path == "/api/purchase_worth" && p["af_id"] == _device);
            Assert.True(game.SignatureOk && purchase.SignatureOk);
            Assert.Equal("""{"event_name":"Evt_Score","event_id":"345","event_cost":12.5,"event_cost_type":1,"event_type":2}""", game["content"]);
            Assert.Equal(("3", "1234.50", "", "20_5"), (purchase["type"], purchase["revenue"], purchase["purchase_id"], purchase["purchase_name"]));
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = culture;
            WebSocketMgr.Instance.Close();
        }
    }

    [Fact]
    public void A_form_the_backend_refuses_is_posted_twice_unchanged_and_logged_once()
    {
        StartAndLogIn();
        try
        {
            // Changed after the login, so the start-up reports are signed correctly and the
            // refusal falls on the event sent next.
            ClientSettings.Current.Set(ClientSettings.KeyAnalyticsSecret, "not-the-server-secret-0123456789");
            QuorvaneAnalytics.SendEvent("""{"a":1}""");
            // The error line marks the end of the attempts, so both posts are on the server once
            // it appears.
            Assert.True(Host.RunUntilReal(() => Logs.Any(l => l.text.Contains("Response Error")), 10, 10), "no error line");
            var refused = _f.Server.Analytics.Posts.Where(p => p.Path == "/api/game_event" && p["af_id"] == _device).ToList();
            Assert.Equal(2, refused.Count);
            Assert.All(refused, p => Assert.False(p.SignatureOk));
            // The retry sends the same fields again, nonce, timestamp and signature included, and
            // does not sign anew.
            Assert.Equal(refused[0].Fields, refused[1].Fields);
            // The condition is never true, so the host simply runs on for 0.3 s. A second error
            // line would have time to appear before the count.
            Host.RunUntilReal(() => false, 0.3, 10);
            Assert.Single(Logs, l => l.text.Contains("Response Error"));
        }
        finally { WebSocketMgr.Instance.Close(); }
    }
}
