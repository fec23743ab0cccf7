/*
 * Exercises the loading, holding and unloading of bundles through the ResourceManager singleton,
 * using a small bundle folder that each test builds and disposes. LoadSync and LoadAsync add a
 * hold to a bundle, and Require hands an asset to a user object, whose life then keeps the bundle
 * open in place of the hold. Unloading is driven by game time, which the tests move with Advance
 * and Step. Async opens need RunUntilReal, which keeps running the host until a callback has
 * answered or the wall time is up.
 */
using Assetbundle;
using Engine;

namespace Client.Tests.Resources;

[Collection(ClientStaticCollection.Name)]
public sealed class ResourceManagerTests : IDisposable
{
    private readonly BundleFolder _folder = BundleFolder.Standard();
    private readonly HeadlessHost _host;

    /// <summary>
    /// The field initializer builds the folder before this body runs, so its root already exists
    /// when the host starts on it.
    /// </summary>
    public ResourceManagerTests() => _host = Run.Fresh(_folder.Root);

    public void Dispose() => _folder.Dispose();

    private static ResourceManager Rm => ResourceManager.Instance;

    [Fact]
    public void Async_loads_share_one_loader_open_dependencies_first_and_complete_on_the_frame_thread()
    {
        int frameThread = Environment.CurrentManagedThreadId;
        var order = new List<string>();
        bool depOpenAtCompletion = false;
        for (int i = 1; i <= 2; i++)
        {
            // Both lambdas would share the loop variable and read 3 by the time they run, so every
            // pass keeps its own copy.
            int n = i;
            Rm.LoadAsync("buildres/main", (p, info) =>
            {
                Assert.Equal(frameThread, Environment.CurrentManagedThreadId);
                depOpenAtCompletion = Rm.GetLoaded("buildres/dep") != null;
                order.Add($"{n}:{p}:{info.mainAsset}");
            }, (_, code) => order.Add("error " + code));
        }
        // Neither request may answer inside the call, because the bundle is not open yet. The
        // second joins the loader of the first, so the count is 1 and not 2.
        Assert.Empty(order);
        Assert.Equal(1, Rm.WorkingLoaderCount);
        Assert.True(_host.RunUntilReal(() => order.Count == 2, wallSeconds: 10));
        Assert.Equal(["2:buildres/main:M", "1:buildres/main:M"], order); // later request first
        Assert.True(depOpenAtCompletion);
        Assert.Equal(2, Rm.GetLoaded("buildres/main")!.RefCount);
        Assert.Equal(0, Rm.WorkingLoaderCount);

        // An open bundle answers inside the call and adds one hold.
        bool answered = false;
        Rm.LoadAsync("buildres/main", (_, _) => answered = true, null);
        Assert.True(answered);
        Assert.Equal(3, Rm.GetLoaded("buildres/main")!.RefCount);
    }

    [Fact]
    public void A_bundle_is_kept_while_held_or_used_and_unloaded_5s_after_the_last_release_then_its_dependency()
    {
        var user = new GameObject("user");
        var main = Rm.LoadSync("buildres/main")!;
        // Require trades the hold from LoadSync for a live user: the count goes from 1 to 0, and
        // from here the GameObject keeps the bundle open.
        Assert.Equal("M", main.Require<string>(user));
        Assert.Equal(0, main.RefCount);
        Assert.Null(main.Require<byte[]>(user)); // wrong type: null, hold unchanged
        // Six seconds is past the 5 s delay, so with a count of 0 the living user is what keeps
        // the bundle.
        _host.Advance(6);
        Assert.NotNull(Rm.GetLoaded("buildres/main")); // live user

        EngineObject.DestroyImmediate(user);
        _host.Step();
        Assert.True(main.IsUnloaded); // more than 5 s since the release, no user
        var dep = Rm.GetLoaded("buildres/dep");
        Assert.NotNull(dep); // its dependent just let go of it
        // The dependency's own wait starts when main is unloaded. 4.9 s falls just short of 5 s,
        // and the further 0.2 s makes 5.1 s.
        _host.Advance(4.9);
        Assert.NotNull(Rm.GetLoaded("buildres/dep"));
        _host.Advance(0.2);
        Assert.Null(Rm.GetLoaded("buildres/dep"));
    }

    [Fact]
    public void Counts_never_go_below_zero_so_a_later_holder_keeps_the_bundle()
    {
        // A plain object cannot be destroyed like a GameObject, so its use ends when the garbage
        // collector takes it.
        var user = new object();
        var multi = Rm.LoadSync("buildres/multi")!;
        // Three Requires meet a single hold: the first takes the count from 1 to 0 and the other
        // two leave it there.
        foreach (var n in new[] { "a", "b", "c" }) Assert.NotNull(multi.Require<byte[]>(user, n));
        Assert.Equal(0, multi.RefCount);
        // Both ways of releasing are tried at zero. If they counted on downwards, the hold taken
        // by the next LoadSync would not bring the count up to 1, and the bundle could be unloaded
        // under its new holder.
        multi.Release();
        Rm.ReleaseResource("buildres/multi");
        Assert.Equal(0, multi.RefCount);

        Assert.Same(multi, Rm.LoadSync("buildres/multi")); // a new holder that has not taken anything yet
        Assert.Equal(1, multi.RefCount);
        // Dropping the user leaves the one new hold as the reason for the bundle to survive the 6
        // s.
        user = null;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        _host.Advance(6);
        Assert.False(multi.IsUnloaded);
        Assert.NotNull(Rm.GetLoaded("buildres/multi"));
    }

    [Fact]
    public void A_dependency_is_never_unloaded_while_its_dependent_is_open()
    {
        var holder = new GameObject("holder");
        var main = Rm.LoadSync("buildres/main")!;
        main.Require<string>(holder);
        var dep = Rm.GetLoaded("buildres/dep")!;
        // Someone else takes and drops the dependency directly, several times.
        var other = Rm.LoadSync("buildres/dep")!;
        // One LoadSync is followed by two releases, one more than this caller took. The surplus
        // must not cost main its dependency.
        other.Release();
        other.Release();
        _host.Advance(6);
        Assert.False(dep.IsUnloaded);
        Assert.NotNull(dep.mainAsset);
    }

    [Fact]
    public void A_failed_async_open_reports_minus_one_is_not_cached_and_a_later_request_can_succeed()
    {
        var codes = new List<int>();
        bool completed = false;
        // Both requests need their own answer although the open fails once for the two of them,
        // hence two codes of -1 and no completion.
        Rm.LoadAsync("buildres/missingfile", (_, _) => completed = true, (p, c) => codes.Add(c));
        Rm.LoadAsync("buildres/missingfile", (_, _) => completed = true, (p, c) => codes.Add(c));
        Assert.True(_host.RunUntilReal(() => codes.Count == 2, wallSeconds: 10));
        Assert.False(completed);
        Assert.Equal([-1, -1], codes);
        Assert.Null(Rm.GetLoaded("buildres/missingfile"));
        Assert.Equal(0, Rm.WorkingLoaderCount);

        // The file appears (an update finished): the next request opens it.
        File.WriteAllBytes(Path.Combine(_folder.Root, "missingfile.bundle"), BundleFolder.Text("x", "X").ToArray());
        // The index must carry the checksum of the new file before LoadResourceItemInfo reads it
        // again, so this order matters.
        ReindexWithRealCrc(_folder.Root, "buildres/missingfile");
        Rm.LoadResourceItemInfo(null);
        ResourceInfo? got = null;
        Rm.LoadAsync("buildres/missingfile", (_, info) => got = info, (_, c) => codes.Add(c));
        // A third code also ends the wait, so a failed open shows up at once in the assertion
        // below and not after 10 s.
        Assert.True(_host.RunUntilReal(() => got != null || codes.Count > 2, wallSeconds: 10));
        Assert.Equal("X", got?.mainAsset);
    }

    /// <summary>
    /// Rewrites the binary index in place: looks the entry up by the hash of its logical path,
    /// replaces its Crc with that of the bundle file now on disk, and writes all entries back. The
    /// path must already have an entry.
    /// </summary>
    private static void ReindexWithRealCrc(string root, string logical)
    {
        var file = Path.Combine(root, "builtin", "r.bytes");
        var index = Holdem.Shared.Codec.ResourceIndexCodec.Read(File.ReadAllBytes(file));
        var e = index[Holdem.Shared.Codec.PathHash.Path2Hash(logical)];
        e.Crc = Holdem.Shared.Codec.PathHash.Crc32(File.ReadAllBytes(Path.Combine(root, e.BundleName)));
        File.WriteAllBytes(file, Holdem.Shared.Codec.ResourceIndexCodec.Write(index.Values));
    }

    [Theory]
    [InlineData("buildres/not-in-index", -2)]
    [InlineData("buildres/broken", -1)]
    public void Failures_reach_async_callers_and_sync_callers_get_null(string path, int code)
    {
        // Zero means no answer yet, and 99 marks a success that should not happen, so either
        // callback ends the wait.
        int got = 0;
        Rm.LoadAsync(path, (_, _) => got = 99, (_, c) => got = c);
        Assert.True(_host.RunUntilReal(() => got != 0, wallSeconds: 10));
        Assert.Equal(code, got);
        Assert.Null(Rm.LoadSync(path));
        Assert.Null(Rm.GetLoaded(path));
    }

    [Fact]
    public void A_bundle_whose_dependency_fails_still_loads_after_the_dependency_answered()
    {
        ResourceInfo? got = null;
        // The failure of the dependency is not passed on: the dependent completes with its own
        // asset, and the missing file leaves nothing in the cache.
        Rm.LoadAsync("buildres/needsmissing", (_, i) => got = i, null);
        Assert.True(_host.RunUntilReal(() => got != null, wallSeconds: 10));
        Assert.Equal("N", got!.mainAsset);
        Assert.Null(Rm.GetLoaded("buildres/missingfile"));
    }

    [Fact]
    public void A_missing_index_gives_an_empty_index_and_loads_report_not_in_index()
    {
        var empty = Path.Combine(_folder.Root, "nowhere");
        // The folder is never created, so reloading finds no index file. The path known a moment
        // ago must then be reported as -2 and not be served from the old index.
        DefineConstant.packageBundlePath = empty;
        Rm.LoadResourceItemInfo(null);
        Assert.Null(Rm.LoadSync("buildres/main"));
        int code = 0;
        Rm.LoadAsync("buildres/main", null, (_, c) => code = c);
        Assert.True(_host.RunUntilReal(() => code != 0, wallSeconds: 5));
        Assert.Equal(-2, code);
    }
}
