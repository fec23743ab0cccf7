/*
 * Checks rewarded videos, the lucky wheel and the collection cards by calling the HTTP API and
 * then reading the balance or card pushes that arrive on the hall socket. LogIn opens both
 * connections for a new guest and returns them as a Player, whose Push method acknowledges
 * messages and picks out the wanted one. The tests set the server's counters, balances and next
 * wheel hit directly, which makes random or slow situations repeatable. Pushes are consumed in the
 * order they are sent, so a test has to take an expected push before it waits for a later one of
 * the same name.
 */
using System.Text.Json.Nodes;
using DevServer.Game;
using DevServer.Tests.Hall;
using DevServer.Http;
using static DevServer.Tests.Http.TestApi;

namespace DevServer.Tests.Http;

/// <summary>Rewarded videos, the lucky wheel and the collection cards against the server, with the
/// hall pushes their payments send.</summary>
public class HallRewardsTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private readonly RunningDevServer server = fixture.Server;

    /// <summary>
    /// Ties a guest's API client and hall socket together so that one using statement closes both.
    /// </summary>
    private sealed record Player(TestApi Api, HallClient Hall, long Id) : IDisposable
    {
        public void Dispose() { Api.Dispose(); Hall.Dispose(); }

        /// <summary>
        /// The ids have to outlive a single Push call, because a resend of an earlier push can
        /// arrive while a later call is waiting.
        /// </summary>
        private readonly HashSet<string> seen = new(StringComparer.Ordinal);

        /// <summary>The next push of that name (others are acknowledged and skipped). A push sent again
        /// before its acknowledgement arrived (the fixture resends after 0.3 s, which a loaded machine
        /// can take) carries the same request id and is skipped.</summary>
        public async Task<JsonNode> Push(string name)
        {
            while (true)
            {
                var m = await Hall.ReceiveType(5);
                if (m["request_id"] is JsonValue rid)
                {
                    // The acknowledgement goes out before the duplicate check, so a repeated push
                    // is acknowledged again and the server can stop resending it.
                    await Hall.Send(new JsonObject { ["type"] = 2, ["request_id"] = (string)rid! });
                    if (!seen.Add((string)rid!)) continue;
                }
                // A push with another name is dropped for good, so asking for pushes out of order
                // would lose the earlier one.
                if ((string)m["data"]!["name"]! == name) return m["data"]!["value"]!;
            }
        }
    }

    /// <summary>
    /// The guest login supplies the socket address and its token. Waiting for message type 4 after
    /// sending the token makes sure the hall has answered the login before a test triggers any
    /// push.
    /// </summary>
    private async Task<Player> LogIn()
    {
        var api = fixture.Client();
        var login = await api.GuestLogin("dev-" + Guid.NewGuid().ToString("N"));
        var hall = await HallClient.Connect((string)login["centerWsUrl"]!);
        await hall.Send(new JsonObject { ["type"] = 1, ["data"] = new JsonObject { ["authorization"] = (string)login["centerWsToken"]! } });
        await hall.ReceiveType(4);
        return new Player(api, hall, (long)login["user_id"]!);
    }

    /// <summary>
    /// Single makes the test fail both when the type is missing and when it is listed twice.
    /// </summary>
    private static JsonObject Kind(JsonNode info, int type) =>
        info.AsArray().Select(n => n!.AsObject()).Single(k => (int)k["type"]! == type);

    [Fact]
    public async Task A_video_claim_counts_against_the_day_pays_its_chips_or_a_spin_and_is_refused_past_the_limit()
    {
        using var p = await LogIn();
        var login = await p.Api.Post("user/auto_login", F(("udid", "x"), ("version", "23")));
        var hall = Kind(login["data"]!["ad_info"]!, 1);
        Assert.Equal((5, 5, 2_000L), ((int)hall["today_left_times"]!, (int)hall["today_limit"]!, (long)hall["reward_chips"]!));
        // the login replaced the token
        p.Api.Token = (string)login["data"]!["authorization"]!;
        long chips = server.State.Balances(p.Id).chips;

        // One view is left for type 1, so the next claim is the last one allowed. Type 2 still
        // shows 3 afterwards, since the kinds are counted apart.
        server.SetVideosLeft(p.Id, 1, 1);
        var claim = await p.Api.Post("ad/watch", F(("type", "1")));
        Assert.Equal(0, Code(claim));
        Assert.Equal(0, (int)Kind(claim["data"]!["info"]!, 1)["today_left_times"]!);
        Assert.Equal(3, (int)Kind(claim["data"]!["info"]!, 2)["today_left_times"]!);
        // The push carries the new total, not the amount won, together with a reason number, here
        // 8.
        var pushed = await p.Push("balance");
        Assert.Equal((8, chips + 2_000), ((int)pushed["type"]!, (long)pushed["chips"]!));

        var refused = await p.Api.Post("ad/watch", F(("type", "1")));
        Assert.Equal(RewardedVideos.NoViewsLeft, Code(refused));
        Assert.Equal(chips + 2_000, server.State.Balances(p.Id).chips);

        // a wheel video gives a spin, not chips
        server.SetWheelSpins(p.Id, 0);
        // The spins were set to 0 just before, so the one free spin read next can only come from
        // this video.
        Assert.Equal(0, Code(await p.Api.Post("ad/watch", F(("type", "2")))));
        Assert.Equal(1, (int)(await p.Api.Get("turn/config", []))["data"]!["info"]!["free_time"]!);
        Assert.Equal(1004, Code(await p.Api.Post("ad/watch", F(("type", "3")))));
    }

    [Fact]
    public async Task The_wheel_spins_free_then_for_its_price_lands_where_the_server_says_and_refuses_without_the_chips()
    {
        using var p = await LogIn();
        var config = (await p.Api.Get("turn/config", []))["data"]!;
        Assert.Equal(10, config["config"]!.AsArray().Count);
        Assert.Equal(1, (int)config["info"]!["free_time"]!);
        // This is the baseline for the whole test. The free spin adds 2,000 chips and the paid
        // spin takes 2,000, so the chips come back to this value.
        var (money, bonus, chips) = server.State.Balances(p.Id);

        server.ForceWheelHit(4); // 2,000 chips
        var free = (await p.Api.Post("turn/begin", []))["data"]!;
        Assert.Equal(4, (int)free["hit"]!);
        Assert.Equal(0, (int)free["info"]!["free_time"]!);
        // With the free spin used up, the next one costs 2,000; after that paid spin the price
        // stands at 4,000.
        Assert.Equal(2_000, (double)free["info"]!["next_consume"]![0]!["amount"]!);
        var prize = await p.Push("balance");
        Assert.Equal((211, chips + 2_000), ((int)prize["type"]!, (long)prize["chips"]!));

        // paid: the price goes first (its own push), then the prize with the paid spin's reason
        server.ForceWheelHit(3); // 0.5 bonus
        var paid = (await p.Api.Post("turn/begin", []))["data"]!;
        Assert.Equal(3, (int)paid["hit"]!);
        Assert.Equal(4_000, (double)paid["info"]!["next_consume"]![0]!["amount"]!);
        var price = await p.Push("balance");
        Assert.Equal((0, chips), ((int)price["type"]!, (long)price["chips"]!));
        var won = await p.Push("balance");
        Assert.Equal((212, chips, bonus + 0.5), ((int)won["type"]!, (long)won["chips"]!, (double)won["bonus"]!));

        // One chip short of the 4,000 price. Setting the balance sends a push of its own, which is
        // taken off the socket before the refused spin.
        server.SetBalance(p.Id, money, bonus, 3_999);
        await p.Push("balance");
        var broke = await p.Api.Post("turn/begin", []);
        Assert.Equal(LuckyWheel.NotEnough, Code(broke));
        Assert.Equal(3_999, server.State.Balances(p.Id).chips);
        Assert.Equal(4_000, (double)(await p.Api.Get("turn/config", []))["data"]!["info"]!["next_consume"]![0]!["amount"]!);
    }

    [Fact]
    public async Task Showdown_hands_fill_new_categories_once_and_all_ten_pay_a_collection_spin_that_starts_over()
    {
        using var p = await LogIn();
        Assert.Equal(10, (await p.Api.Get("card/config", []))["data"]!["config"]!.AsArray().Count);

        // Net is 0 and winner is false, so a category is collected for being shown, not for
        // winning.
        HandReportLine Line(long user, int type, bool showdown = true, bool bot = false) =>
            new(user, bot, (CardType)type, CollectionCards.SampleHand(type), 0, false, showdown);
        // Three lines, one of which counts: the player's type 7. The type 2 hand did not reach
        // showdown and the type 3 hand belongs to a bot; the list read later holds just 1 and 7.
        var report = new HandReport(2, 11, "BET", 1, [Line(p.Id, 7), Line(p.Id, 2, showdown: false), Line(-1, 3, bot: true)]);
        server.Cards().OnHandFinished(report);
        var pushed = await p.Push("cards");
        Assert.Equal(7, (int)pushed["type"]!);
        Assert.Equal(5, pushed["cards"]!.AsArray().Count);
        Assert.Equal(2, (int)pushed["cards"]![0]!["n"]!); // the sample full house's first card, a four (n = rank - 2)
        server.Cards().OnHandFinished(new HandReport(2, 11, "BET", 2, [Line(p.Id, 7)])); // held already: no push
        server.Cards().OnHandFinished(new HandReport(2, 11, "BET", 3, [Line(p.Id, 1)]));
        Assert.Equal(1, (int)(await p.Push("cards"))["type"]!); // the next push is the high card, not a second full house

        var got = (await p.Api.Get("card/config", []))["data"]!["info"]!["get_cards"]!.AsArray();
        // Reading the list clears the new marks, so the same request repeated returns both cards
        // with is_new false.
        Assert.Equal(new[] { (1, true), (7, true) }, got.Select(g => ((int)g!["type"]!, (bool)g["is_new"]!)));
        var seen = (await p.Api.Get("card/config", []))["data"]!["info"]!["get_cards"]!.AsArray();
        Assert.All(seen, g => Assert.False((bool)g!["is_new"]!));

        // Two of the ten categories are held at this point, so the spin is refused. The full set
        // is then given directly instead of being played for.
        Assert.Equal(CollectionCards.NotComplete, Code(await p.Api.Post("card/begin", [])));
        server.SetCardsHeld(p.Id, Enumerable.Range(1, 10).ToArray());
        long chips = server.State.Balances(p.Id).chips;
        server.ForceCollectionHit(6);
        var spin = (await p.Api.Post("card/begin", []))["data"]!;
        Assert.Equal(6, (int)spin["hit"]!);
        var prize = await p.Push("balance");
        Assert.Equal((213, chips + 6_000), ((int)prize["type"]!, (long)prize["chips"]!));
        // The spin used up the collection, so the list is empty and collecting starts again.
        Assert.Empty((await p.Api.Get("card/config", []))["data"]!["info"]!["get_cards"]!.AsArray());
    }
}
