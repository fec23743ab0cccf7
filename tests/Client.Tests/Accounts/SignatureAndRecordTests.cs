/*
 * Checks how requests are built and signed, how player records survive a restart, and how balance
 * changes raise events, all without a running server. The signature tests call
 * NetManager.BuildRequest directly and compare the plan it returns. The record tests write through
 * DataMgr or put raw values into PlayerPrefs, then read them back, some after Restart. Many set a
 * value before the first use of DataMgr.Instance, because the record is loaded or created at that
 * point.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using DevServer;
using Engine;
using Holdem.Core;
using Holdem.Net;

namespace Client.Tests.Accounts;

public class SignatureTests : AccountsTestBase
{
    /// <summary>
    /// The timestamp is fixed so that the signature can be repeated. A new record is returned per
    /// call, so a test may change its copy.
    /// </summary>
    private static CS_START_GAME Golden() => new()
    {
        game_id = 2, room_id = 11, timezone = "UTC", timestamp = 1700000000, bundle_id = "com.example.app",
    };

    [Fact]
    public void Worked_example_signs_as_the_server_expects_and_keeps_record_order()
    {
        var plan = NetManager.BuildRequest(HttpUrl.url_game_start, Golden(), "TOKEN", "KEY", "http://h/api/", "X");
        // This value depends on the fields, their order, the token and the key. If it changes, the
        // client no longer signs as this worked example demands.
        Assert.Equal("1dd69293a7d5dfc55d177cddf66640f2805379be", plan.Signature);
        Assert.Equal(new[] { "game_id", "room_id", "timezone", "timestamp", "bundle_id", "extDatas", "signature" },
            plan.Form.Select(p => p.Key));
        Assert.Equal("http://h/api/game/start", plan.Url);
        // without the token in front the signature differs
        var unauth = NetManager.BuildRequest(new HttpData("game/start", ERequestType.Post, false, false), Golden(), "TOKEN", "KEY", null, "X");
        Assert.NotEqual(plan.Signature, unauth.Signature);
    }

    [Fact]
    public void Get_values_are_url_encoded_on_the_wire_but_signed_raw_and_post_extras_sign_ampersands_escaped()
    {
        var rec = Golden();
        // Holds a slash, a space, a plus and an ampersand, which must become %2F, %20, %2B and
        // %26. A space written as a plus would fail the check below.
        rec.timezone = "America/Sao Paulo+1&x";
        var get = NetManager.BuildRequest(new HttpData("x/get", ERequestType.Get, true, false), rec, "T", "K", "", "X");
        Assert.Contains("timezone=America%2FSao%20Paulo%2B1%26x", get.Query);
        // Parameters holds the values before escaping. Signing them again must give the plan's
        // signature, which shows that the escaped query text was not what was signed.
        var raw = get.Parameters.Select(p => new KeyValuePair<string, string?>(p.Key, p.Value));
        Assert.Equal(Holdem.Shared.Signature.Compute(raw, "T", "K"), get.Signature);
        Assert.EndsWith("&signature=" + get.Signature, get.Query);

        var post = new CS_START_GAME { timezone = "UTC", timestamp = 1, bundle_id = "b" };
        post.AddExtData("card", "a&b");
        var plan = NetManager.BuildRequest(HttpUrl.url_game_start, post, "T", "K", "", "X");
        Assert.Contains(plan.Form, p => p.Key == "card" && p.Value == "a&b");
        // The form sends a&b as it is, but the signature is computed over a%26b. Both sides must
        // follow this, or extras with an ampersand are refused.
        var signed = plan.Parameters.Select(p => new KeyValuePair<string, string?>(p.Key, p.Key == "card" ? "a%26b" : p.Value));
        Assert.Equal(Holdem.Shared.Signature.Compute(signed, "T", "K"), plan.Signature);
        // A key can be added once; a second value for it throws instead of replacing the first.
        Assert.Throws<ArgumentException>(() => post.AddExtData("card", "again"));
    }

    [Fact]
    public void Numbers_go_on_the_wire_in_the_invariant_culture()
    {
        var old = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // This culture writes 1.5 as 1,5, so a conversion that used the current culture would
            // show here. The old culture is put back in the finally block, even when a check
            // fails, so that later tests do not inherit it.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("pt-BR");
            var rec = new CS_UC_Reg { version = 1.5f };
            var p = NetManager.GetFieldParams(rec);
            Assert.Equal("1.5", p.Single(x => x.Key == "version").Value);
            // The record's own fields come first, then timezone, timestamp, bundle_id and
            // extDatas. The order is part of what is signed, so moving a field changes the
            // signature.
            Assert.Equal(new[] { "udid", "distinct_id", "language", "device_info", "version", "is_delete_old", "timezone", "timestamp", "bundle_id", "extDatas" },
                p.Select(x => x.Key));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void Endpoint_table_has_49_entries_with_their_flags()
    {
        // Counts different addresses, so two entries with the same address count once. The lists
        // below are compared in table order, so reordering entries can fail them too.
        Assert.Equal(49, HttpUrl.All.Select(e => e.url).Distinct().Count());
        Assert.Equal(new[] { "common/upgrade" }, HttpUrl.All.Where(e => e.reqType == ERequestType.Get && !e.needAuth).Select(e => e.url));
        Assert.Equal(new[] { "user/guest", "user/loginWithPwd", "user/register", "user/resetPwd" },
            HttpUrl.All.Where(e => e.reqType == ERequestType.Post && !e.needAuth).Select(e => e.url));
        Assert.Equal(new[] { "charge/form/commit", "withdraw/withdraw", "withdraw/list" },
            HttpUrl.All.Where(e => e.waitingStyle == WaitingStyle.WebStyle).Select(e => e.url));
        // After a time-out the server may already have carried out the call. Sending one of these
        // again could charge, withdraw or claim twice.
        foreach (var path in new[] { "charge/create/simple", "withdraw/withdraw", "cash/purchase", "sign/sign", "relieve/receive" })
            Assert.False(HttpUrl.All.Single(e => e.url == path).retryOnTimeout, path);
    }

    [Fact]
    public void Client_dev_settings_carry_the_dev_servers_signing_key()
    {
        var client = ClientSettings.Load(Array.Empty<string>(), new Dictionary<string, string?>());
        // Environment and arguments are left out on both sides, so the settings files alone
        // decide. The check for a non-empty key comes first, since two missing keys would
        // otherwise look like a match.
        var server = DevServerOptions.Load(useEnvironment: false);
        Assert.False(string.IsNullOrEmpty(server.SigningKey));
        Assert.Equal(server.SigningKey, client.Get(ClientSettings.KeyApiSigningKey));
    }
}

public class SavedRecordTests : AccountsTestBase
{
    [Fact]
    public void New_record_has_its_defaults_and_a_second_start_reads_it_back()
    {
        // Set before DataMgr is first used, because the language of a new record is chosen when
        // the record is created.
        DataMgr.SystemLanguage = () => "pt";
        var d = DataMgr.Instance;
        Assert.False(d.hasInstancePlayer);
        Assert.Equal(LanguageType.Portuguese, d.playerInfo.currLanguage);
        Assert.Equal(238, d.playerInfo.regionId);
        Assert.True(d.playerInfo.isReadPrivacy && d.playerInfo.isRememberPwd && d.playerInfo.isOver18);
        Assert.NotNull(d.playerInfo2);
        d.Mute = true;
        Assert.Equal(238, d.RegionId);
        d.SetRegionId(55);
        Assert.Equal(238, d.RegionId); // the filled cache answers until it is set
        d.SaveUserInfo(false);
        // stored protected: no readable JSON in the file
        var file = File.ReadAllText(PlayerPrefs.FilePath);
        Assert.DoesNotContain("regionId", file);
        // Nobody is logged in, so the user id is 0 and no per-user record may be written.
        Assert.False(PlayerPrefs.HasKey(DataMgr.PlayerInfo2Key(0)));

        Restart();
        var again = DataMgr.Instance;
        Assert.True(again.hasInstancePlayer);
        Assert.True(again.Mute);
        // The 55 reached the store although RegionId went on answering 238 in the first run.
        Assert.Equal(55, again.playerInfo.regionId);
        Assert.Equal(LanguageType.Portuguese, again.playerInfo.currLanguage);
        // A new record comes with a playerInfo2, but one that is read back leaves it null until
        // InitPlayerInfo2 is called.
        Assert.Null(again.playerInfo2);
    }

    [Fact]
    public void Per_user_records_are_kept_apart_under_the_user_key()
    {
        Assert.Equal("PlayerInfo2_Release77", DataMgr.PlayerInfo2Key(77));
        var d = DataMgr.Instance;
        // The id has to be set before InitPlayerInfo2, which picks the record by it. User 78
        // therefore starts with isGuide false, and going back to 77 finds the saved true.
        UserDataMgr.Instance.UserID = 77;
        d.InitPlayerInfo2();
        d.playerInfo2!.isGuide = true;
        d.SaveUserInfo(false);
        UserDataMgr.Instance.UserID = 78;
        d.InitPlayerInfo2();
        Assert.False(d.playerInfo2!.isGuide);
        UserDataMgr.Instance.UserID = 77;
        // Also set before the record is read: with the flag at 1, chargeShakeLeftTime must be 5
        // afterwards.
        UserDataMgr.Instance.is_today_first_login = 1;
        d.InitPlayerInfo2();
        Assert.True(d.playerInfo2!.isGuide);
        Assert.Equal(5, d.playerInfo2.chargeShakeLeftTime);
    }

    [Fact]
    public void Legacy_plain_token_is_read_then_stored_protected()
    {
        // Put in the store before DataMgr is created, as an unprotected value. It must be returned
        // unchanged, and the next write stores the enciphered form under the same key.
        PlayerPrefs.SetString("authorization_Release", "plain-token-1");
        var d = DataMgr.Instance;
        Assert.Equal("plain-token-1", d.Authorization);
        d.Authorization = "new-token-2";
        var stored = PlayerPrefs.GetString("authorization_Release");
        Assert.NotEqual("new-token-2", stored);
        Assert.Equal("new-token-2", DESEncrypt.Decrypt(stored, RecordKey));
        Assert.Equal("new-token-2", d.Authorization);
        Assert.DoesNotContain("new-token-2", File.ReadAllText(PlayerPrefs.FilePath));
        // Null is accepted and reads back as an empty string, so callers need no null check.
        d.Authorization = null!;
        Assert.Equal("", d.Authorization);
    }

    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")] // Base64, wrong cipher text
    [InlineData(null)] // enciphered, but not JSON of the record
    public void Corrupt_record_is_set_aside_and_replaced_without_stopping_start_up(string? stored)
    {
        // Attribute arguments must be constants, so the enciphered case is passed as null and
        // built here with the real key. It gets past decryption and fails at the JSON step.
        stored ??= DESEncrypt.Encrypt("{ this is not json", RecordKey);
        PlayerPrefs.SetString("PlayerInfo_Release", stored);
        // Runs the DataMgr step through the start-up runner, which returns the steps that failed.
        // An empty result means a bad record does not stop the start.
        var failed = StartupOrder.Run(new[] { StartupOrder.Steps.Single(s => s.Name == "DataMgr") });
        Assert.Empty(failed);
        Assert.False(DataMgr.Instance.hasInstancePlayer);
        Assert.Equal(238, DataMgr.Instance.playerInfo.regionId);
        // The unreadable text is kept unchanged under a second key, so replacing the record does
        // not destroy it.
        Assert.Equal(stored, PlayerPrefs.GetString("PlayerInfo_Release" + DataMgr.CorruptSuffix));
        Assert.Contains(Logs, l => l.level == LogLevel.Warning && l.text.Contains("set aside"));
        DataMgr.Instance.SaveUserInfo(false);
        Restart();
        Assert.True(DataMgr.Instance.hasInstancePlayer);
    }

    [Fact]
    public void Remembered_password_never_reaches_the_record()
    {
        // A record in the older form, with the password inside. Loading it must move the password
        // to RememberedPassword and leave the field in playerInfo null.
        var legacy = new JsonObject { ["phone"] = "5511999", ["password"] = "secret-pw", ["isRememberPwd"] = true, ["regionId"] = 12 };
        PlayerPrefs.SetString("PlayerInfo_Release", DESEncrypt.Encrypt(legacy.ToJsonString(), RecordKey));
        var d = DataMgr.Instance;
        Assert.Equal(12, d.playerInfo.regionId);
        Assert.Null(d.playerInfo.password);
        Assert.Equal("secret-pw", d.RememberedPassword);
        // A password put on the record is taken off again by the save, so the JSON does not hold
        // it. The search for "password" does not trip over isRememberPwd, which has a different
        // spelling.
        d.playerInfo.password = "typed-again";
        d.SaveUserInfo(true);
        var json = DESEncrypt.Decrypt(PlayerPrefs.GetString("PlayerInfo_Release"), RecordKey);
        Assert.DoesNotContain("password", json);
        Assert.Equal("typed-again", d.RememberedPassword);
    }

    [Fact]
    public void Records_are_written_every_minute_and_through_the_entry_hook()
    {
        var d = DataMgr.Instance;
        Assert.NotNull(main.OnSaveRecords);
        d.Mute = true;
        // One tick of 61 s passes the one-minute mark without waiting in real time.
        Vosk.UpdateMgr.Instance.Tick(61f);
        Assert.True(PlayerPrefs.HasKey("PlayerInfo_Release"));
        // Removed so that the last check can pass only if the entry hook wrote the record itself.
        PlayerPrefs.DeleteKey("PlayerInfo_Release");
        main.OnSaveRecords!(true);
        Assert.True(PlayerPrefs.HasKey("PlayerInfo_Release"));
    }
}

public class UserStateTests : AccountsTestBase
{
    /// <summary>
    /// Event 10010 carries no payload and is therefore recorded with null, as the expected list
    /// below shows.
    /// </summary>
    private sealed class Recorder : IEventReceiver
    {
        public readonly List<(int id, object? p)> Seen = new();
        public void OnEvent(GameEvent e) => Seen.Add((e.m_eventType, e.m_data is { Count: > 0 } ? e.m_data[0] : null));
    }

    [Fact]
    public void Chips_and_money_changes_raise_their_events_with_tips_only_for_rises()
    {
        var r = new Recorder();
        foreach (var id in new[] { 10003, 10004, 10010 }) EventManager.Instance.RegisterEventReceiver(r, id);
        var tips = new List<(Holdem.UI.CurrencyType, double)>();
        UserDataMgr.ShowBalanceTips = (c, a) => tips.Add((c, a));
        var u = UserDataMgr.Instance;
        // Plain assignment sets the starting value without raising an event: the first one
        // expected is the rise of 500 made by SetChips.
        u.chips = 1000;
        u.SetChips(1500, true);
        u.SetChips(800, true);
        u.money = 10; u.bonus = 0.5;
        // The event reports the change in money plus bonus: 10 + 0.5 before and 10.5 + 0 after,
        // hence 0.0 and no tip.
        u.SetMoney(10.5, 0, true);
        // The amount is larger than a 32-bit integer can hold, so it shows that chips and their
        // difference keep full size. Passing false holds back the tip but not the events.
        u.SetChips(5_000_000_000L, false);
        Assert.Equal(new (int, object?)[] { (10003, 500.0), (10010, null), (10003, -700.0), (10010, null), (10004, 0.0), (10003, 5_000_000_000.0 - 800), (10010, null) }, r.Seen.ToArray());
        Assert.Equal(new[] { (Holdem.UI.CurrencyType.MoneyCM, 500.0) }, tips);
        Assert.Equal(5_000_000_000L, u.chips);
    }

    /// <summary>
    /// A white value of 1 is enough alone. Otherwise VIP must be open, the account available and
    /// is_organic exactly 0, since both -1 and 1 give false.
    /// </summary>
    [Theory]
    [InlineData(1, false, false, 1, true)]
    [InlineData(0, true, true, 0, true)]
    [InlineData(0, true, true, -1, false)]
    [InlineData(0, true, true, 1, false)]
    [InlineData(0, true, false, 0, false)]
    [InlineData(0, false, true, 0, false)]
    public void CanCharge_follows_white_list_vip_availability_and_attribution(int white, bool vip, bool available, int organic, bool expected)
    {
        var u = UserDataMgr.Instance;
        Assert.False(u.IsOpenVIP);
        u.white = white; u.is_available = available; u.is_organic = organic;
        // Without VIP the hall configuration stays unset, and IsOpenVIP then answers false, as
        // checked at the start.
        if (vip) NetHttpMgr.Instance.hallCfg = new SC_HALL_CFG { data = new SC_HALL_CFG_DATA { ext_config = new ExtConfig { is_open_vip = 1 } } };
        Assert.Equal(expected, u.CanCharge);
    }
}
