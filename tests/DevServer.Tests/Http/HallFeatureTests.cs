/*
 * Drives a running server through its HTTP API, and in places through the server object itself, to
 * check mail, the daily sign-in, the balance rankings and the jackpot. A test makes its guest
 * accounts with NewPlayer, acts, then compares the replies with the balances in the server's
 * state. The class fixture shares one server among these tests, so accounts, balances and the pool
 * outlive the test that changed them. For that reason expected values start from what is read at
 * the beginning, or use balances high enough to lead a ranking. xUnit runs the tests of one class
 * one after another, which lets the jackpot test follow the pool to the chip.
 */
using System.Text.Json.Nodes;
using DevServer.Game;
using static DevServer.Tests.Http.TestApi;

namespace DevServer.Tests.Http;

/// <summary>The mailbox, the daily sign-in, the leaderboards and the jackpot of the local server.</summary>
public class HallFeatureTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private readonly RunningDevServer server = fixture.Server;

    /// <summary>
    /// The random device id gives a new account, so mail, sign-in days and balances start
    /// untouched. The caller owns the returned client and has to dispose it.
    /// </summary>
    private async Task<(TestApi api, long id)> NewPlayer()
    {
        var api = fixture.Client();
        var login = await api.GuestLogin("dev-" + Guid.NewGuid().ToString("N"));
        return (api, (long)login["user_id"]!);
    }

    private static async Task<JsonArray> Mails(TestApi api) => (await api.Get("message/list", []))["data"]!.AsArray();

    /// <summary>
    /// Reads the server's state instead of a reply, so a reply that merely looks right cannot hide
    /// a wrong payment.
    /// </summary>
    private long Chips(long id) => server.State.Balances(id).chips;

    [Fact]
    public async Task Mail_is_listed_newest_first_its_reward_paid_once_and_only_read_mail_deleted()
    {
        var (api, me) = await NewPlayer();
        using var _ = api;
        var welcome = await Mails(api);
        Assert.Equal(2, welcome.Count);
        // Index 0 is the newest mail. It carries 5,000 of currency 3, which the balance check
        // further down shows to be chips.
        var gift = welcome[0]!;
        Assert.Equal(("system", 0, me), ((string)gift["type"]!, (int)gift["marked"]!, (long)gift["user_id"]!));
        Assert.Equal((3, 5_000.0), ((int)gift["items"]![0]!["currency"]!, (double)gift["items"]![0]!["amount"]!));
        Assert.Empty(welcome[1]!["items"]!.AsArray());
        Assert.Equal(2, (await Mails(api)).Count); // listing again sends no second welcome
        long id = (long)gift["id"]!;

        long before = Chips(me);
        var mark = F(("message_id", id.ToString()));
        Assert.Equal(0, Code(await api.Post("message/mark", mark)));
        Assert.Equal(before + 5_000, Chips(me));
        // Marking the same mail again still answers 0 but pays nothing, so a client may repeat the
        // request after a lost reply.
        Assert.Equal(0, Code(await api.Post("message/mark", mark)));
        Assert.Equal(before + 5_000, Chips(me));
        Assert.Equal(1107, Code(await api.Post("message/mark", F(("message_id", "999999")))));

        long sent = server.SendMail(me, "reward", "More chips", (3, 700), (2, 1.5));
        var list = await Mails(api);
        Assert.Equal(sent, (long)list[0]!["id"]!);
        Assert.Equal(2, list[0]!["items"]!.AsArray().Count);

        // Only read mail goes: the unread ones stay.
        long unread = (long)list.First(m => (int)m!["marked"]! == 0 && (long)m["id"]! != sent)!["id"]!;
        // Three ids are sent and one mail goes: only the gift has been marked as read, so the
        // count is 1 and the other two remain.
        var del = await api.Post("message/delete", F(("message_ids", $"{id},{unread},{sent}")));
        Assert.Equal((0, 1), (Code(del), (int)del["data"]!["deleted"]!));
        // Both sides are sorted because the check is about which mails remain, not their order.
        Assert.Equal(new[] { sent, unread }.Order(), (await Mails(api)).Select(m => (long)m!["id"]!).Order());
        // An empty id list is accepted as nothing to delete, while a list with a semicolon is
        // refused with 1004.
        Assert.Equal(0, Code(await api.Post("message/delete", F(("message_ids", "")))));
        Assert.Equal(1004, Code(await api.Post("message/delete", F(("message_ids", "1;2")))));
    }

    [Fact]
    public async Task The_sign_in_pays_once_a_day_and_goes_round_the_seven_days()
    {
        var (api, me) = await NewPlayer();
        using var _ = api;
        async Task<(int signed, int day)> Info()
        {
            var info = (await api.Get("sign/config", []))["data"]!["info"]!;
            return ((int)info["is_sign_today"]!, (int)info["now_operate_day"]!);
        }
        Assert.Equal((0, 1), await Info());
        // Eight rounds are one more than the cycle, so the last must be day 1 again: (8 - 1) % 7 +
        // 1 = 1.
        for (int day = 1; day <= 8; day++)
        {
            int expected = (day - 1) % 7 + 1;
            Assert.Equal((0, expected), await Info());
            var (money, bonus, chips) = server.State.Balances(me);
            var reply = await api.Post("sign/sign", []);
            Assert.Equal(0, Code(reply));
            Assert.Equal((1, expected), ((int)reply["data"]!["info"]!["is_sign_today"]!, (int)reply["data"]!["info"]!["now_operate_day"]!));
            Assert.Equal(chips + expected * 1_000, Chips(me));
            // Chips grow by 1,000 times the day; bonus comes on days 2, 3, 5 and 7 at half the day
            // number, so day 5 adds 2.5. Rounding to two places keeps floating-point residue out
            // of the comparison.
            Assert.Equal(Math.Round(bonus + (expected is 2 or 3 or 5 or 7 ? expected * 0.5 : 0), 2), server.State.Balances(me).bonus);
            Assert.Equal(chips + expected * 1_000, (long)reply["data"]!["balance"]!["chips"]!);
            // After signing, the day number stays where it is; it moves on once the clock below
            // has advanced.
            Assert.Equal((1, expected), await Info());
            Assert.Equal(1110, Code(await api.Post("sign/sign", [])));
            Assert.Equal(chips + expected * 1_000, Chips(me));
            server.SignInClock.Advance();
        }
    }

    [Fact]
    public async Task The_leaderboards_rank_the_accounts_by_chips_or_money_with_the_own_rank()
    {
        var (api, me) = await NewPlayer();
        var (other, them) = await NewPlayer();
        using var _ = api;
        using var __ = other;
        // The two accounts lead opposite lists: the first by a single chip, the second by money.
        // The first one's 1 money and 0.5 bonus must appear as 1.5 in the type 1 list.
        server.SetBalance(me, 1, 0.5, 9_000_000_000);
        server.SetBalance(them, 9_999_999, 0, 8_999_999_999);
        var chips = (JsonObject)(await api.Get("rank/balance", F(("type", "3"), ("page_size", "0"), ("page_num", "0"))))["data"]!;
        Assert.Equal(3, (int)chips["type"]!);
        var rows = chips["rankList"]!.AsArray();
        Assert.Equal((me, 1, 9e9), ((long)rows[0]!["user_id"]!, (int)rows[0]!["rank"]!, (double)rows[0]!["balance"]!));
        Assert.Equal((them, 2), ((long)rows[1]!["user_id"]!, (int)rows[1]!["rank"]!));
        Assert.Equal(server.State.ById(me)!.Name, (string)rows[0]!["name"]!);
        Assert.Equal(1, (int)chips["info"]!["rank"]!);

        var vip = (JsonObject)(await api.Get("rank/balance", F(("type", "1"), ("page_size", "0"), ("page_num", "0"))))["data"]!;
        Assert.Equal(them, (long)vip["rankList"]![0]!["user_id"]!);
        int own = (int)vip["info"]!["rank"]!;
        // The exact rank is left open because other accounts on the shared server may stand
        // between the two.
        Assert.True(own > 1);
        Assert.Equal(1.5, (double)vip["rankList"]!.AsArray().First(r => (long)r!["user_id"]! == me)!["balance"]!);
        Assert.Equal(1004, Code(await api.Get("rank/balance", F(("type", "2"), ("page_size", "0"), ("page_num", "0")))));
    }

    /// <summary>
    /// The cards stay a royal flush whatever type is passed. Awards follow the type: a Type_Four
    /// line is paid 50,000.
    /// </summary>
    private static HandReportLine Line(long user, CardType type, double net, bool winner, bool bot = false) =>
        new(user, bot, type, CardInfo.Parse("As Ks Qs Js Ts"), net, winner);

    private static HandReport Hand(string roomType, params HandReportLine[] lines) => new(1, 13, roomType, 7, lines);

    [Fact]
    public async Task The_jackpot_grows_with_chip_hands_and_pays_winning_categories_while_it_holds_its_lower_limit()
    {
        var (a, first) = await NewPlayer();
        var (b, second) = await NewPlayer();
        var (c, third) = await NewPlayer();
        using var _ = a;
        using var __ = b;
        using var ___ = c;
        var jackpot = server.Jackpot;
        long pool = jackpot.Pool;
        // The award for four of a kind must fit above the lower limit, or the first payment below
        // would not happen.
        Assert.True(pool >= DevServer.Http.Jackpot.LowLimit + 50_000, "the pool starts above its lower limit");

        // A VIP hand feeds nothing; a chip hand gives 2 % of its winnings; a losing quad, a bot's
        // royal flush and a folded-out short hand are not paid.
        jackpot.Handle(Hand("VIP", Line(first, CardType.Type_Four, 10_000, true)));
        Assert.Equal(pool, jackpot.Pool);
        long firstChips = Chips(first);
        jackpot.Handle(Hand("BET", Line(first, CardType.Type_Four, 10_000, true), Line(second, CardType.Type_Four, -10_000, false),
            Line(-3, CardType.Type_Royal_Flush, 0, true, bot: true)));
        // The winner's 10,000 feeds 2 %, so 200 goes in, and the 50,000 award goes out. The
        // loser's negative net takes nothing from the pool.
        pool += 200 - 50_000;
        Assert.Equal(pool, jackpot.Pool);
        Assert.Equal(firstChips + 50_000, Chips(first));

        // An award larger than the pool takes what it holds; below its lower limit it pays nothing.
        long secondChips = Chips(second);
        // The hand's own 2 % (100 of 5,000) enters before the award is worked out, so the winner
        // gets the pool plus 100.
        jackpot.Handle(Hand("BET", Line(second, CardType.Type_Royal_Flush, 5_000, true)));
        Assert.Equal(secondChips + pool + 100, Chips(second));
        Assert.Equal(0, jackpot.Pool);
        // The pool is empty here, so the 100 this hand adds stays far below the limit and remains
        // in the pool unpaid.
        jackpot.Handle(Hand("BET", Line(third, CardType.Type_Straight_Flush, 5_000, true)));
        Assert.Equal(100, jackpot.Pool);

        var winners = (JsonObject)(await a.Get("pool/rank", F(("type", "3"), ("page_size", "0"), ("page_num", "0"))))["data"]!;
        var rows = winners["rankList"]!.AsArray();
        // The local pool value was not updated after the royal flush, so pool + 100 is still the
        // amount that was paid.
        Assert.Equal((second, 1, (double)(pool + 100)), ((long)rows[0]!["user_id"]!, (int)rows[0]!["rank"]!, (double)rows[0]!["rewards_amount"]!));
        Assert.Equal(server.State.ById(second)!.Name, (string)rows[0]!["name"]!);
        Assert.Contains(rows, r => (long)r!["user_id"]! == first && (double)r["rewards_amount"]! == 50_000);
        Assert.DoesNotContain(rows, r => (long)r!["user_id"]! == third);

        var config = (JsonObject)(await a.Get("pool/config", []))["data"]!;
        var awards = config["config_list"]![0]!["rewards_config"]!.AsArray();
        Assert.Equal(new[] { 10, 9, 8 }, awards.Select(r => (int)r!["card_type"]!));
        Assert.Equal(1_000_000, (double)awards[0]!["rewardNum"]!);
        Assert.Equal(DevServer.Http.Jackpot.LowLimit, (double)config["info"]!["pool_low_limit"]!);
    }
}
