/*
 * Checks what the server stores and reports about a player: hand statistics, the head and the
 * name. The statistics test hands finished hand reports directly to the server's Profiles object
 * and reads the totals back over HTTP, so no game has to be played. The other tests change the
 * head and name through the API, then look for them in a later login reply and in the table
 * snapshot that a second player receives over a web socket. The class shares one server, so every
 * test logs in guests with fresh device ids.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using DevServer.Game;
using DevServer.Tests.Game;
using static DevServer.Tests.Http.TestApi;

namespace DevServer.Tests.Http;

/// <summary>The profile's endpoints: statistics from the account's hands, the head, the one name change.</summary>
public class ProfileTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private readonly RunningDevServer server = fixture.Server;

    private static string NewUdid() => "dev-" + Guid.NewGuid().ToString("N");

    /// <summary>
    /// A card is written as one number: 309 becomes CardInfo(3, 9). A lost hand always reports -100
    /// and a pot of 0, whatever pot is passed in.
    /// </summary>
    private static HandReportLine Line(long user, CardType type, int[] cards, bool won, double pot, long score, bool showdown = true) =>
        new(user, false, type, cards.Select(x => new CardInfo(x / 100, x % 100)).ToList(), won ? pot / 2 : -100, won, showdown, won ? pot : 0, score);

    [Fact]
    public async Task The_statistics_count_each_room_kinds_hands_and_keep_the_largest_pot_won_and_the_best_hand_held_to_the_end()
    {
        using var api = fixture.Client();
        var udid = NewUdid();
        long me = (long)(await api.GuestLogin(udid))["user_id"]!;
        var fresh = (await api.Get("common/info", []))["data"]!["game_info"]!;
        // The comparison is on the exact JSON text, so property names, their order and the types
        // count. With no hands played, victory must still be "0%".
        Assert.Equal("""{"max_pot":0,"game_total":0,"victory":"0%","card_type":0,"best_hand":[]}""", fresh["chips"]!.ToJsonString());

        int[] flush = [309, 305, 304, 302, 301], straight = [110, 209, 308, 407, 106], quads = [107, 207, 307, 407, 113];
        var p = server.Profiles;
        // "BET" hands are expected under chips and "VIP" hands under vip.
        p.OnHandFinished(new HandReport(2, 11, "BET", 1, [Line(me, CardType.Type_Flush, flush, won: true, pot: 3_000, score: 600)]));
        p.OnHandFinished(new HandReport(2, 11, "BET", 2, [Line(me, CardType.Type_Straight, straight, won: true, pot: 1_200, score: 500)]));
        p.OnHandFinished(new HandReport(2, 11, "BET", 3, [Line(me, CardType.Type_Four, quads, won: false, pot: 0, score: 800, showdown: false)])); // folded: not held
        p.OnHandFinished(new HandReport(2, 21, "VIP", 4, [Line(me, CardType.Type_OnePair, [102, 202, 305, 407, 110], won: false, pot: 0, score: 100)]));

        var info = (await api.Get("common/info", []))["data"]!["game_info"]!;
        var chips = info["chips"]!;
        Assert.Equal(3, (int)chips["game_total"]!);
        // Two of the three BET hands were won: 2 / 3 = 66.67 %, shown with one decimal. The folded
        // hand counts as played.
        Assert.Equal("66.7%", (string)chips["victory"]!);
        // The larger of the two pots won, 3,000 and 1,200, not their sum.
        Assert.Equal(3_000, (double)chips["max_pot"]!);
        // The flush with score 600 stays the best hand: the four of a kind scores 800 but did not
        // reach the showdown.
        Assert.Equal(6, (int)chips["card_type"]!);
        // Turns each card back into the written form, 3 and 9 into 309, and expects the order in
        // which the cards were reported.
        Assert.Equal(flush, chips["best_hand"]!.AsArray().Select(h => (int)h!["c"]! * 100 + (int)h!["n"]!));
        var vip = info["vip"]!;
        Assert.Equal(1, (int)vip["game_total"]!);
        Assert.Equal("0%", (string)vip["victory"]!);
        // The pair lost but was held to the end, so it still counts as the best hand.
        Assert.Equal(2, (int)vip["card_type"]!);

        // The login reply carries the same statistics.
        var again = await api.Post("user/auto_login", F(("udid", udid), ("version", "23")));
        Assert.Equal(chips.ToJsonString(), again["data"]!["game_info"]!["chips"]!.ToJsonString());
    }

    [Fact]
    public async Task A_head_and_a_name_are_kept_on_the_account_one_name_change_only_and_only_of_the_allowed_characters()
    {
        using var api = fixture.Client();
        var udid = NewUdid();
        await api.GuestLogin(udid);
        // 22 is the highest index accepted; 0 and 23 lie just outside the range, and "x" is not a
        // number.
        foreach (var bad in new[] { "0", "23", "-1", "x" })
            Assert.Equal(1004, Code(await api.Post("user/setHead", F(("head_index", bad)))));
        Assert.Equal(0, Code(await api.Post("user/setHead", F(("head_index", "22")))));

        // The last name has 17 letters, one over the limit of 16. None of these refusals may use
        // up the single name change, since a valid name is accepted afterwards.
        foreach (var bad in new[] { "", "   ", "ana-paula", "名字", "😀bob", "abcdefghijklmnopq" })
        {
            var r = await api.Post("user/setName", F(("name", bad)));
            Assert.True(Code(r) == 1004, $"'{bad}' was taken");
        }
        // The refusal has to quote the offending character.
        Assert.Contains("\"-\"", (string)(await api.Post("user/setName", F(("name", "ana-paula"))))["message"]!);
        Assert.Equal(0, Code(await api.Post("user/setName", F(("name", "João Ção_2")))));
        var second = await api.Post("user/setName", F(("name", "other")));
        Assert.Equal(1004, Code(second));
        // The code is the same 1004 as for a bad name, so only the message shows that the second
        // change was the reason.
        Assert.Contains("once", (string)second["message"]!);

        var login = (await api.Post("user/auto_login", F(("udid", udid), ("version", "23"))))["data"]!;
        Assert.Equal("João Ção_2", (string)login["name"]!);
        Assert.Equal(22, (int)login["head_index"]!);
        Assert.NotEqual(0, (long)login["set_name_time"]!);
    }

    [Fact]
    public async Task Another_player_at_the_table_sees_the_new_name_and_head()
    {
        using var a = fixture.Client();
        long aId = (long)(await a.GuestLogin(NewUdid()))["user_id"]!;
        Assert.Equal(0, Code(await a.Post("user/setHead", F(("head_index", "7")))));
        Assert.Equal(0, Code(await a.Post("user/setName", F(("name", "Rainha 7")))));
        // The first player must be seated before the second one connects, so that the snapshot can
        // list them.
        var seatA = await a.Post("game/start", F(("game_id", "2"), ("room_id", "12")));
        Assert.Equal(0, Code(seatA));

        using var b = fixture.Client();
        long bId = (long)(await b.GuestLogin(NewUdid()))["user_id"]!;
        var seatB = (await b.Post("game/start", F(("game_id", "2"), ("room_id", "12"))))["data"]!;
        await using var client = await TestClient.Connect(new Uri((string)seatB["ws_address"]!), bId, autoAck: true);
        await client.Send(new { type = 5001, data = new { authorization = (string)seatB["authorization"]! } });
        // The type is tested first because messages of other types need not have a "users"
        // property, and GetProperty throws when it is missing.
        var snapshot = await client.Next(m => m.Type == 10006 && m.Data.GetProperty("users").EnumerateArray().Any(u => u.GetProperty("user_id").GetInt64() == aId));
        var userA = snapshot.Data.GetProperty("users").EnumerateArray().First(u => u.GetProperty("user_id").GetInt64() == aId);
        Assert.Equal("Rainha 7", userA.GetProperty("name").GetString());
        // The snapshot carries the head index as a string, while the login reply has it as a
        // number.
        Assert.Equal("7", userA.GetProperty("head_index").GetString());
    }
}
