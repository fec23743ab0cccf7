/*
 * Checks how GameJson turns frames into records and back: member names, numbers given as text,
 * flags, defaults, culture, malformed input and deep copies. The round-trip theory takes its cases
 * from GameRecordFixtures, parses through reflection because the record type is known only at run
 * time, and then compares key paths with KeyPaths and Find. The remaining tests call the generic
 * methods directly, on fixtures or on small literals. A rule runs through them: a bad scalar
 * becomes zero or false, whereas a value of the wrong JSON kind fails the whole frame with a
 * reason.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Holdem.Net;

namespace Client.Tests.Net;

public class GameRecordTests
{
    /// <summary>
    /// Passes two plain ints per case instead of the fixture itself: the index finds the fixture,
    /// and the type makes the test name readable and is checked against the written frame.
    /// </summary>
    public static TheoryData<int, int> FixtureIndexes()
    {
        var data = new TheoryData<int, int>();
        for (int i = 0; i < GameRecordFixtures.All.Length; i++) data.Add(GameRecordFixtures.All[i].Type, i);
        return data;
    }

    private static object? Parse(Type t, string json, out string? error)
    {
        // Single throws if GameJson has no two-parameter Parse, or gains a second one, so adding
        // such an overload breaks this helper. The one-parameter overload is skipped because it
        // gives no reason for a failure.
        var m = typeof(GameJson).GetMethods().Single(x => x.Name == nameof(GameJson.Parse) && x.GetParameters().Length == 2).MakeGenericMethod(t);
        // The second slot stands for the out parameter: Invoke stores the reason back into this
        // array, which is why error is read from args after the call.
        var args = new object?[] { json, null };
        var result = m.Invoke(null, args);
        error = (string?)args[1];
        return result;
    }

    private static string Write(object value) => JsonSerializer.Serialize(value, value.GetType(), GameJson.Options);

    [Theory]
    [MemberData(nameof(FixtureIndexes))]
    public void Every_fixture_round_trips_with_its_exact_member_names(int type, int index)
    {
        var f = GameRecordFixtures.All[index];
        var parsed = Parse(f.Record, f.Json, out var error);
        Assert.True(parsed is not null, error);

        // The first writing may differ in form from the fixture, for instance in spacing, so it is
        // not compared with the fixture's text. It is compared with a second writing instead: a
        // value lost or altered between writing and reading would make the two differ.
        var written = Write(parsed!);
        var again = Parse(f.Record, written, out error);
        Assert.True(again is not null, error);
        Assert.Equal(written, Write(again!));

        // Every key of the fixture comes back under the same name, at the same place.
        var outTree = JsonNode.Parse(written)!;
        // The check runs one way and looks at names, not values: keys that the record adds are
        // accepted, but a fixture key that is missing or misspelt in the record fails with its
        // path.
        foreach (var path in KeyPaths(JsonNode.Parse(f.Json)!, "$"))
            Assert.True(Find(outTree, path) , $"type {type}: {path} missing in {written}");
        Assert.Equal(type, outTree["type"]!.GetValue<int>());
    }

    [Fact]
    public void Every_message_of_the_game_table_has_a_fixture()
    {
        // The comparison runs from the enum to the fixtures, so a fixture whose number is absent
        // from the enum is not reported here.
        var covered = GameRecordFixtures.All.Select(f => f.Type).ToHashSet();
        var missing = Enum.GetValues<EnumNetmessGameID_TexasPoker>()
            .Where(v => v != EnumNetmessGameID_TexasPoker.OFF_SET && !covered.Contains((int)v)).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Text_numbers_and_64_bit_amounts_are_read_exactly()
    {
        var info = GameJson.Parse<SC_GameInfo>(GameRecordFixtures.Of(10006).Json)!;
        var ana = info.data!.players![0];
        // The same id has different types in different records: user_id is a long here and a
        // string in the result details and the fee record below. Expected values therefore follow
        // the record and not the form in the frame.
        Assert.Equal(5000000123L, ana.user_id);
        Assert.Equal(2500000000d, ana.bet_on);
        Assert.Equal("9876543210", ana.balance);
        var bea = info.data.players[1];
        Assert.Equal(1002L, bea.user_id);
        Assert.Equal("7", bea.head_index);        // number where text is expected
        Assert.Equal("1500.5", bea.balance);
        Assert.Equal(1, info.data.banker);
        Assert.Equal(7700000001L, info.data.game_info!.game_record_id);
        Assert.Equal(new CardInfo(4, 0), info.data.game_info.desk_card![1]);

        var turn = GameJson.Parse<SC_GAME_HANDLE_PLAYER>(GameRecordFixtures.Of(10009).Json)!;
        // 4294967296 is 2 to the 32nd, one more than an unsigned 32-bit integer holds, so any step
        // through 32 bits would show as a wrong amount.
        Assert.Equal(4294967296d, turn.data!.max_bet_on);
        Assert.Equal(2, turn.data.round);
        // Both times in the frame are 1767225610 and the expected id is 2 above them, so the
        // fixture and this line must be edited together.
        Assert.Equal(1767225612L, turn.GetUniqueId);
        // The frame has no IsHandSend member, so this checks the default.
        Assert.False(turn.data.IsHandSend);
        Assert.Equal(1.5, turn.data.player![0].fee);

        var result = GameJson.Parse<SC_GAME_RESULT>(GameRecordFixtures.Of(10010).Json)!;
        Assert.Equal(4294967296d, result.data!.game_result!["5000000123"]);
        Assert.Equal(-1500.5, result.data.game_result["1002"]);
        Assert.Equal("1002", result.data.details![1].user_id);
        Assert.Equal("0", result.data.details[1].balance);
        Assert.Equal(2, result.data.details[1].type);

        var op = GameJson.Parse<SC_GAME_OPERATION>(GameRecordFixtures.Of(21002).Json)!;
        Assert.Equal(5000000123L, op.data!.user_id);
        Assert.Equal(3000000000.5, op.data.operation!.amount);

        var cfg = GameJson.Parse<SC_GAME_CFG>(GameRecordFixtures.Of(5005).Json)!;
        Assert.Equal(12, cfg.data!.room_id);
        Assert.Equal(0.5, cfg.data.ext_info!.small_blind);
        Assert.Equal("1", cfg.data.is_open_ack);

        var legal = GameJson.Parse<SC_PLAYER_LEGAL>(GameRecordFixtures.Of(10011).Json)!;
        Assert.Equal(821, legal.data!["5000000123"].code);

        var fee = GameJson.Parse<SC_B_WOMAN_FEE>(GameRecordFixtures.Of(21015).Json)!;
        Assert.Equal("1002", fee.data!.user_id);
        Assert.Equal(2147483698.25, fee.data.balance);
    }

    /// <summary>
    /// Text rows carry their own quotes because the value is pasted raw into the JSON. Fractions
    /// are cut towards zero for the integers, so "-3.7" gives -3. A value out of range gives 0 and
    /// does not wrap or become infinite: 3000000000 as an int, 1e400 as a double. 9007199254740993
    /// is 2 to the 53rd plus 1, which a double rounds to ...992; the long column keeps the 3, so a
    /// long must not be read by way of a double.
    /// </summary>
    public static TheoryData<string, int, long, double> TolerantNumbers() => new()
    {
        // value as it stands in the JSON, then the int, long and double read from it
        { "123", 123, 123, 123 },
        { "\"123\"", 123, 123, 123 },
        { "\" 123 \"", 123, 123, 123 },
        { "1.5", 1, 1, 1.5 },
        { "\"1.5\"", 1, 1, 1.5 },
        { "\"-3.7\"", -3, -3, -3.7 },
        { "null", 0, 0, 0 },
        { "\"\"", 0, 0, 0 },
        { "\"abc\"", 0, 0, 0 },
        { "\"1,5\"", 0, 0, 0 },           // never read by a local culture's comma
        { "\"NaN\"", 0, 0, 0 },
        { "1e400", 0, 0, 0 },
        { "3000000000", 0, 3000000000, 3000000000 },   // beyond 32 bits: refused for int32, kept for 64-bit
        { "\"9007199254740993\"", 0, 9007199254740993, 9007199254740992 },
        { "1e3", 1000, 1000, 1000 },
    };

    [Theory]
    [MemberData(nameof(TolerantNumbers))]
    public void Numbers_are_read_from_numbers_and_text(string value, int asInt, long asLong, double asDouble)
    {
        // One parse feeds the same value to an int (index), a long (user_id) and a double
        // (amount). The record must exist even for "abc" or 1e400: an unreadable number zeroes its
        // member and does not reject the frame.
        var rec = GameJson.Parse<SC_GAME_OPERATION_DATA>(
            "{\"index\":" + value + ",\"user_id\":" + value + ",\"operation\":{\"amount\":" + value + "}}", out var error);
        Assert.True(rec is not null, error);
        Assert.Equal(asInt, rec!.index);
        Assert.Equal(asLong, rec.user_id);
        Assert.Equal(asDouble, rec.operation!.amount);
    }

    /// <summary>
    /// Among the numbers tried, 1 alone means true, so 2 is false and not "anything but zero". Text
    /// follows the same reading, and "True" shows that a capital is accepted.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("1", true)]
    [InlineData("\"1\"", true)]
    [InlineData("\"True\"", true)]
    [InlineData("false", false)]
    [InlineData("0", false)]
    [InlineData("2", false)]
    [InlineData("null", false)]
    public void Flags_are_read_from_booleans_numbers_and_text(string value, bool expected)
    {
        var rec = GameJson.Parse<SC_GAME_HANDLE_PLAYER_Data>($$"""{"IsHandSend":{{value}}}""");
        Assert.Equal(expected, rec!.IsHandSend);
    }

    [Fact]
    public void Reading_and_writing_ignore_the_process_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Brazilian Portuguese writes 12.35 as 12,35. A writer bound to the culture would put
            // a comma into the JSON and end the number early, and a reader bound to it would
            // misread the point.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("pt-BR");
            var op = new CS_GAME_OPERATION { request_id = "1_requestID_client1", data = new CS_GAME_OPERATION_DATA { type = 1, amount = 12.35 } };
            Assert.Contains("\"amount\":12.35", GameJson.ToJson(op));
            Assert.Equal(12.35, GameJson.Parse<SC_PLAYER_SMALL_BLIND_DATA>("""{"amount":"12.35"}""")!.amount);
        }
        finally
        {
            // The culture belongs to the thread, which may go on to run other tests, so it is put
            // back even when an assertion fails.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_player_record_with_only_a_seat_has_the_defaults()
    {
        var u = GameJson.Parse<SC_User>("""{"seat":3}""")!;
        // The tuple compares the defaults in one step. The player counts as standing although a
        // seat number is set, so the seat by itself does not make IsSitdown true.
        Assert.Equal((-1L, -1, 1, "", "0", 3, -1, false), (u.user_id, u.index, u.status, u.name, u.head_index, u.seat, u.Client_GamePlaying_Status, u.IsEmpty));
        Assert.True(u.IsStand());
        Assert.False(u.IsSitdown());
    }

    /// <summary>
    /// AssertSameJson demands the same members on both sides. The first case thus proves that 10013
    /// carries no request_id, and the second that an unset data is written as null and not left
    /// out. The type number comes from the record, since the caller does not set it.
    /// </summary>
    [Fact]
    public void Client_records_are_written_as_the_server_expects()
    {
        // Key order carries no meaning; members and values do.
        AssertSameJson("""{"type":10013,"user_id":5000000123}""", GameJson.ToJson(new CS_GAME_PLAYER_READY { user_id = 5000000123 }));
        AssertSameJson("""{"type":21010,"request_id":"7_requestID_client2","data":null}""",
            GameJson.ToJson(new CS_GAME_SOCKET_CLOSE { request_id = "7_requestID_client2" }));
        var fee = GameJson.ToJson(new CS_WOMAN_FEE { request_id = "x", data = new CS_WOMAN_FEE_DATA { amount = 3_000_000_000 } });
        Assert.Contains("\"type\":21014", fee);
        Assert.Contains("\"amount\":3000000000", fee);
    }

    /// <summary>
    /// JSON has no form for NaN, so the writer must report failure through its return value, with a
    /// null text and a reason, and the caller has nothing it could send by mistake.
    /// </summary>
    [Fact]
    public void A_non_finite_amount_is_refused_rather_than_sent()
    {
        var op = new CS_GAME_OPERATION { data = new CS_GAME_OPERATION_DATA { amount = double.NaN } };
        Assert.False(GameJson.TryToJson(op, out var json, out var error));
        Assert.Null(json);
        Assert.Contains("not finite", error);
    }

    /// <summary>
    /// Three groups: text that is not complete JSON, valid JSON whose root is no object (the
    /// literal null included), and objects with a member of the wrong kind. The last differ from
    /// the tolerant numbers above: "abc" for a number reads as 0, but {"a":1} for a number rejects
    /// the frame.
    /// </summary>
    public static TheoryData<string> MalformedFrames() => new()
    {
        "",
        "   ",
        "{",
        "not json",
        "{\"type\":10009,",
        "[1,2,3]",
        "null",
        "{\"type\":10009,\"data\":{\"player\":{}}}",            // object where a list belongs
        "{\"type\":10009,\"data\":{\"index\":{\"a\":1}}}",      // object where a number belongs
        "{\"type\":10009,\"data\":{\"player\":[{\"name\":[1]}]}}", // list where a text belongs
        "{\"type\":10009} trailing",
        new string('[', 200) + new string(']', 200),
    };

    [Theory]
    [MemberData(nameof(MalformedFrames))]
    public void A_malformed_frame_gives_null_and_a_reason(string text)
    {
        var rec = GameJson.Parse<SC_GAME_HANDLE_PLAYER>(text, out var error);
        Assert.Null(rec);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void The_reason_for_a_bad_frame_never_quotes_its_content()
    {
        // The misspelt nul stands after the token, so the reader has already passed the secret
        // when it fails; a reason that quoted the text around the error would reveal it.
        var rec = GameJson.Parse<CS_Login>("""{"type":5001,"data":{"authorization":"s3cr3t-token-value","x":nul}}""", out var error);
        Assert.Null(rec);
        Assert.DoesNotContain("s3cr3t", error);
    }

    [Fact]
    public void The_envelope_keeps_the_payload_and_reads_ids_given_as_numbers()
    {
        var env = GameJson.Parse<WebSocketMsgData>("""{"type":"10009","request_id":12345,"data":{"round":2}}""")!;
        Assert.Equal(10009, env.type);
        Assert.Equal("12345", env.request_id);
        Assert.Equal(0, env.time);
        Assert.Equal(2, env.data!.Value.GetProperty("round").GetInt32());

        // A null payload must arrive as no value at all, not as an element of kind null, so that
        // callers can test data against null.
        var bare = GameJson.Parse<WebSocketMsgData>("""{"type":3,"data":null}""")!;
        Assert.Null(bare.request_id);
        Assert.Null(bare.data);
    }

    [Fact]
    public void A_deep_copy_does_not_share_nested_records()
    {
        var turn = GameJson.Parse<SC_GAME_HANDLE_PLAYER>(GameRecordFixtures.Of(10009).Json)!;
        var copy = GameJson.DeepCopy(turn)!;
        // The change is made two levels down, inside a list, where a shallow copy would still
        // share the player and turn the first record's 1.5 into 99.
        copy.data!.player![0].fee = 99;
        Assert.Equal(1.5, turn.data!.player![0].fee);
        Assert.Equal(turn.GetUniqueId, copy.GetUniqueId);
    }

    [Fact]
    public void Cards_are_equal_when_suit_and_rank_are()
    {
        var a = new CardInfo(3, 0);
        Assert.Equal(a, new CardInfo(3, 0));
        Assert.True(a == new CardInfo(3, 0));
        Assert.NotEqual(a, new CardInfo(3, 1));
        Assert.NotEqual(a, new CardInfo(2, 0));
        // The operator must cope with null on one side, and the hash must agree with equality or
        // sets and dictionaries would lose cards. Other tests compare whole card lists and rely on
        // this.
        Assert.False(a == null);
        Assert.Equal(a.GetHashCode(), new CardInfo(3, 0).GetHashCode());
        Assert.Contains(new CardInfo(3, 0), new List<CardInfo> { new(1, 1), new(3, 0) });
    }

    private static void AssertSameJson(string expected, string actual) =>
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), JsonNode.Parse(actual)), $"expected {expected}, written {actual}");

    /// <summary>
    /// Yields the path of each member, depth first: {"data":{"cards":[{"c":3}]}} gives $.data,
    /// $.data.cards and $.data.cards[0].c. A null member yields its own path and ends there. List
    /// items get no path of their own, so an empty list, or one of plain values, adds nothing
    /// beyond its name.
    /// </summary>
    private static IEnumerable<string> KeyPaths(JsonNode node, string at)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o)
                {
                    var p = $"{at}.{k}";
                    yield return p;
                    if (v is not null) foreach (var q in KeyPaths(v, p)) yield return q;
                }
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                    if (a[i] is { } item) foreach (var q in KeyPaths(item, $"{at}[{i}]")) yield return q;
                break;
        }
    }

    /// <summary>
    /// Follows a path from KeyPaths through another tree, starting after the leading "$.". The root
    /// must be an object. A member that is present with a null value counts as found if the path
    /// ends there.
    /// </summary>
    private static bool Find(JsonNode root, string path)
    {
        JsonNode? cur = root;
        foreach (var part in path[2..].Split('.'))
        {
            var name = part;
            var idx = new List<int>();
            // Indexes come off from the right and go in at the front, which restores their order:
            // "a[1][2]" gives up 2, then 1, and leaves the name "a" with the list 1, 2.
            while (name.EndsWith(']'))
            {
                int open = name.LastIndexOf('[');
                idx.Insert(0, int.Parse(name[(open + 1)..^1], CultureInfo.InvariantCulture));
                name = name[..open];
            }
            if (cur is not JsonObject o || !o.ContainsKey(name)) return false;
            cur = o[name];
            foreach (var i in idx)
            {
                if (cur is not JsonArray arr || i >= arr.Count) return false;
                cur = arr[i];
            }
        }
        return true;
    }
}
