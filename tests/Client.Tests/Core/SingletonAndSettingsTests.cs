/*
 * Covers singleton creation, the pools, the JSON map and deep clone helpers, the layered client
 * settings and the upgrade gate before login. The helper singletons record what happens during
 * their own construction. The settings tests write real files into a temporary directory and pass
 * the environment and command line as arguments, so the machine's own variables play no part. The
 * gate tests replace ForceUpdateMgr's static delegates, answer the request by hand and put the
 * delegates back to null afterwards.
 */
using System.Text.Json;
using Holdem.Core;

namespace Client.Tests.Core;

internal sealed class Flaky : Singleton<Flaky>
{
    /// <summary>
    /// Static, so the count outlives a failed instance; the test sets it to zero before the first
    /// creation.
    /// </summary>
    public static int Attempts;
    public Flaky()
    {
        if (++Attempts == 1) throw new InvalidOperationException("first try fails");
    }
}

internal sealed class Seen : Singleton<Seen>
{
    public Seen? InCtor, InInit;
    /// <summary>
    /// Asks HasInstance first, so the constructor does not request an instance that is still being
    /// made. InCtor stays null when nothing is stored yet.
    /// </summary>
    public Seen() => InCtor = HasInstance ? Instance : null;
    /// <summary>
    /// Runs once the instance is stored, so Instance returns this same object here.
    /// </summary>
    protected override void Init() => InInit = Instance;
}

public class SingletonAndContainerTests : CoreTestBase
{
    [Fact]
    public void Singleton_whose_constructor_throws_is_retried_later()
    {
        Flaky.Attempts = 0;
        Assert.Throws<InvalidOperationException>(() => Flaky.Instance);
        Assert.Contains(Logs, l => l.text.Contains("creating") && l.text.Contains("Flaky"));
        // The failed attempt left nothing stored: this call runs the constructor again, Attempts
        // becomes 2 and the creation succeeds.
        Assert.NotNull(Flaky.Instance);
        Assert.Same(Flaky.Instance, Flaky.Instance);
    }

    [Fact]
    public void Init_sees_the_instance_and_the_constructor_does_not()
    {
        var s = Seen.Instance;
        Assert.Null(s.InCtor);
        Assert.Same(s, s.InInit);
    }

    [Fact]
    public void ListPool_hands_back_the_same_list()
    {
        var l = ListPool<int>.Get();
        l.Add(1);
        ListPool<int>.Release(l, true);
        Assert.Same(l, ListPool<int>.Get());
        // The list was released with true and comes back empty. With false, as below, the 2 is
        // still in it when it is handed out again, so such a caller must clear it itself.
        Assert.Empty(l);
        l.Add(2);
        ListPool<int>.Release(l, false);
        Assert.Equal(new[] { 2 }, ListPool<int>.Get());
    }

    [Fact]
    public void ObjectPool_refuses_a_double_release()
    {
        var p = new ObjectPool<List<int>>(null, x => x.Clear());
        var a = p.Get();
        p.Release(a);
        p.Release(a);
        // The second release is logged and ignored. Were it stored twice, two later Get calls
        // would hand the same list to two users.
        Assert.Equal(1, p.countInactive);
        Assert.Contains(Logs, l => l.text == "Internal error. Trying to destroy object that is already released to pool.");
        Assert.Same(a, p.Get());
        // The pool is empty after the previous Get, so a second list is made and countAll rises to
        // 2.
        Assert.NotSame(a, p.Get());
        Assert.Equal(2, p.countAll);
    }

    [Fact]
    public void Map_wrapper_reads_pairs_up_to_the_shorter_list_and_writes_both_lists()
    {
        // Three keys and two values: "c" has no partner and is left out without an exception.
        var m = JsonSerializer.Deserialize<Serialization<string, string>>("{\"keys\":[\"a\",\"b\",\"c\"],\"values\":[\"x\",\"y\"]}")!;
        Assert.Equal(new Dictionary<string, string> { ["a"] = "x", ["b"] = "y" }, m.ToDictionary());
        var text = JsonSerializer.Serialize(new Serialization<string, int>(new() { ["k"] = 1 }));
        Assert.Equal("{\"keys\":[\"k\"],\"values\":[1]}", text);
    }

    private sealed class Rec { public int a; public List<int> b = new(); }

    [Fact]
    public void Deep_clone_copies()
    {
        var r = new Rec { a = 3, b = { 1, 2 } };
        var c = DeepClone_BRIX<Rec>.CloneDeep(r);
        // Changes the copy's list. The source must keep its two items, which proves that the
        // nested list was cloned and not shared.
        c.b.Add(3);
        Assert.Equal(3, c.a);
        Assert.Equal(2, r.b.Count);
    }
}

public class SettingsTests : CoreTestBase
{
    [Fact]
    public void File_then_environment_then_command_line()
    {
        var dir = Directory.CreateTempSubdirectory("holdem-settings");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, ClientSettings.DevFileName),
                "{\"serverRoot\":\"http://127.0.0.1:1/api/\",\"language\":\"pt\",\"windowWidth\":800,\"apiSigningKey\":\"s3cret\"}");
            // Overrides the file's language and adds a height. OTHER lacks the HOLDEM_ prefix and
            // stands for unrelated variables.
            var env = new Dictionary<string, string?> { ["HOLDEM_LANGUAGE"] = "en", ["HOLDEM_WINDOW_HEIGHT"] = "600", ["OTHER"] = "x" };
            // Gives one option as name and value in two arguments and the other joined by an
            // equals sign; both forms must be read.
            var s = ClientSettings.Load(new[] { "--server-root", "http://127.0.0.1:2/api", "--logLevel=error" }, env, dir.FullName);
            // The command line wins over the file, and the missing slash at the end is added.
            Assert.Equal("http://127.0.0.1:2/api/", s.ServerRoot);
            Assert.Equal("en", s.Language);
            // The layers merge value by value: the width comes from the file, the height from the
            // environment.
            Assert.Equal((800, 600), (s.WindowWidth, s.WindowHeight));
            Assert.Equal(Engine.LogLevel.Error, s.LogLevel);
            Assert.Equal("s3cret", s.Get(ClientSettings.KeyApiSigningKey));
            // The signing key can be read by name but must stay out of the text form, which may
            // end up in a log.
            Assert.DoesNotContain("s3cret", s.ToString());
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Defaults_and_a_broken_file()
    {
        var dir = Directory.CreateTempSubdirectory("holdem-settings");
        try
        {
            var s = ClientSettings.Load(Array.Empty<string>(), new Dictionary<string, string?>(), dir.FullName);
            Assert.Equal(ClientSettings.DefaultServerRoot, s.ServerRoot);
            File.WriteAllText(Path.Combine(dir.FullName, ClientSettings.FileName), "{ not json");
            var b = ClientSettings.Load(Array.Empty<string>(), new Dictionary<string, string?>(), dir.FullName);
            Assert.Equal(ClientSettings.DefaultServerRoot, b.ServerRoot);
            // Counts both loads: the missing file was no error, the unreadable one logged a single
            // error and fell back to the defaults.
            Assert.Equal(1, Errors);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Development_file_ships_beside_the_program_with_the_secrets()
    {
        // Reads the build's output directory, so the test needs the development file to be copied
        // there.
        var s = ClientSettings.Load(Array.Empty<string>(), new Dictionary<string, string?>(), AppContext.BaseDirectory);
        Assert.EndsWith(ClientSettings.DevFileName, s.SourceFile);
        // Must come before the asserts below, since Statics takes these values from the current
        // settings.
        ClientSettings.Current = s;
        Assert.Equal(64, Statics.authKey.Length);
        Assert.Equal(32, Statics.SavedRecordKey.Length);
        Assert.StartsWith("http://127.0.0.1:", Statics.ServerUrl);
    }

    /// <summary>
    /// A missing second part ("7") or one that is no number ("1.x.2") gives 0 instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("1.23.4", 23)]
    [InlineData("1.0.0", 0)]
    [InlineData("7", 0)]
    [InlineData("1.x.2", 0)]
    public void Api_version_is_the_second_number(string v, int api) => Assert.Equal(api, Statics.ParseApiVersion(v));

    [Fact]
    public void UDID_and_preference_keys()
    {
        Statics.DeviceUniqueIdentifier = () => "X";
        try { Assert.Equal("X100034003", Statics.UDID); }
        finally { Statics.DeviceUniqueIdentifier = () => ""; }
        Assert.Equal("PlayerInfo_Release", Statics.GetPlayerPrefs_TestEnv("PlayerInfo"));
    }
}

public class VersionGateTests : CoreTestBase
{
    /// <summary>
    /// Type 2 shows a dialog without a cancel button and type 3 one with it. The other values
    /// tried, including the unknown 7, show none.
    /// </summary>
    [Theory]
    [InlineData(2, true, "Text50121", false)]
    [InlineData(3, true, "Text50122", true)]
    [InlineData(0, false, "", false)]
    [InlineData(1, false, "", false)]
    [InlineData(7, false, "", false)]
    public void Decision_by_upgrade_type(int upgrade, bool show, string key, bool cancel)
    {
        var reply = JsonSerializer.Deserialize<ResUpgrade>($"{{\"upgrade\":{upgrade},\"url\":\"u\"}}")!;
        var d = ForceUpdateMgr.Decide(reply, "App", "Google Play");
        Assert.Equal((show, key, cancel), (d.ShowDialog, d.TextKey, d.ShowCancel));
        // Login is held back whenever a dialog is due, even for type 3 where the player can
        // cancel.
        Assert.Equal(!show, ForceUpdateMgr.MayLogin(reply));
        if (upgrade == 2) Assert.Equal(new object[] { "<color=#04FF10>App</color>", "<color=#04FF10>Google Play</color>" }, d.TextArgs);
        // The reply has no version field, and reading it gives 0 rather than failing.
        Assert.Equal(0f, reply.Version);
    }

    [Fact]
    public void Waits_until_a_reply_and_a_failed_request_leaves_it_waiting()
    {
        Assert.False(ForceUpdateMgr.MayLogin(null));
        ReqUpgrade? sent = null;
        Action<ResUpgrade?>? reply = null;
        // Keeps the request and its callback instead of sending anything, so the test decides when
        // and how the reply arrives.
        ForceUpdateMgr.SendRequest = (r, cb) => { sent = r; reply = cb; };
        try
        {
            Statics.AFID = "";
            ForceUpdateMgr.Instance.ReqUpgradeInfo(null);
            Assert.NotNull(sent);
            Assert.Equal(("", Statics.ServerBundleId), (sent!.udid, sent.bundle_id));
            Assert.True(ForceUpdateMgr.Instance.Waiting);
            // A null reply stands for a failed request: the gate stays closed until a real answer
            // comes.
            reply!(null);
            Assert.True(ForceUpdateMgr.Instance.Waiting);
            reply!(new ResUpgrade { upgrade = 3 });
            Assert.False(ForceUpdateMgr.Instance.Waiting);

            (UpgradeDecision d, bool hasCancel)? shown = null;
            ForceUpdateMgr.ShowDialog = (d, ok, cancel) => shown = (d, cancel != null);
            // Builds the dialog from the reply kept above; type 3 must pass a cancel callback as
            // well.
            ForceUpdateMgr.Instance.OpenUpdateWindow();
            Assert.Equal(("Text50122", true), (shown!.Value.d.TextKey, shown.Value.hasCancel));
        }
        finally { ForceUpdateMgr.SendRequest = null; ForceUpdateMgr.ShowDialog = null; }
    }
}
