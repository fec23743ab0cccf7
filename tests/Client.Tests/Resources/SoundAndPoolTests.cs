/*
 * Tests sound playback, the object pool and the resource part of the start-up, each on a fresh
 * host. Clips and layouts arrive asynchronously, so most tests run the host until a flag or
 * callback says they are there, and then check what happens within a single call. The sound tests
 * route the saved mute switches to their own fields, and the pool tests replace the template
 * builder with one that records its calls. Both are static hooks, set in the constructors after
 * the host has been made fresh.
 */
using Engine;
using Holdem.Core;

namespace Client.Tests.Resources;

[Collection(ClientStaticCollection.Name)]
public sealed class SoundTests
{
    private readonly HeadlessHost _host;
    /// <summary>
    /// Hold the saved switches: a test sets them before it first uses SoundMgr.Instance and reads
    /// back what the manager wrote.
    /// </summary>
    private bool _mute, _muteBg;

    public SoundTests()
    {
        _host = Run.Fresh(Run.PackedAssets);
        SoundMgr.ReadMute = () => _mute;
        SoundMgr.WriteMute = v => _mute = v;
        SoundMgr.ReadMuteBg = () => _muteBg;
        SoundMgr.WriteMuteBg = v => _muteBg = v;
    }

    private SoundMgr Loaded()
    {
        var s = SoundMgr.Instance;
        Assert.True(_host.RunUntilReal(() => s.IsLoadedSound, wallSeconds: 10));
        return s;
    }

    [Fact]
    public void Music_obeys_the_saved_switch_and_unmuting_plays_the_current_screens_music()
    {
        _muteBg = true;
        var s = Loaded();
        s.PlayBgMusic("BGM");
        Assert.False(s.bgmAudioSource!.isPlaying);

        // The setter does two things: it writes the saved switch, and it starts the music that was
        // asked for while muted.
        s.MuteBg = false;
        Assert.False(_muteBg);
        Assert.True(s.bgmAudioSource.isPlaying);
        Assert.Equal("BGM", s.bgmAudioSource.clip?.name);
        Assert.True(s.bgmAudioSource.loop);

        s.MuteBg = true;
        Assert.True(s.bgmAudioSource.mute);
        s.StopBg();
        s.MuteBg = false;
        Assert.False(s.bgmAudioSource.isPlaying); // stopped music stays stopped
    }

    [Fact]
    public void Music_asked_for_before_the_clips_loaded_starts_when_they_arrive()
    {
        // Takes the instance without waiting through Loaded, because the request has to come
        // before the clips. The source exists already but stays quiet, and the name is remembered
        // until loading ends.
        var s = SoundMgr.Instance;
        s.PlayBgMusic("BGM");
        Assert.False(s.bgmAudioSource!.isPlaying);
        Assert.True(_host.RunUntilReal(() => s.IsLoadedSound, wallSeconds: 10));
        Assert.True(s.bgmAudioSource.isPlaying);
    }

    [Fact]
    public void Effects_obey_the_saved_switch_and_the_pool_grows_for_overlapping_sounds()
    {
        _mute = true;
        var s = Loaded();
        // A muted effect is not started at all, and the pool stays at one source.
        s.PlaySound("sfx_button_press");
        Assert.Single(s.effectAudioSourceList);
        Assert.False(s.effectAudioSourceList[0].isPlaying);

        s.Mute = false;
        s.EffectVolume = 0.3f;
        s.PlaySound("");
        // An unknown clip is passed over without an exception and starts no source.
        s.PlaySound("no_such_clip");
        Assert.False(s.effectAudioSourceList[0].isPlaying);
        // Each call finds the earlier sounds still playing, so the pool grows from one source to
        // three. The volume set above must reach the new sources too.
        for (int i = 0; i < 3; i++) s.PlaySound("sfx_game_dealcard1");
        Assert.Equal(3, s.effectAudioSourceList.Count);
        Assert.All(s.effectAudioSourceList, a => Assert.True(a.isPlaying));
        Assert.All(s.effectAudioSourceList, a => Assert.Equal(0.3f, a.volume));

        s.Mute = true;
        Assert.True(_mute);
        Assert.All(s.effectAudioSourceList, a => Assert.True(a.mute));

        // Everything is stopped and unmuted first, so the silence after the next PlaySound can
        // come only from the scene argument. A sound tied to a scene plays when that scene is the
        // current one, here HALL, and it reuses the first free source.
        s.StopEffect();
        s.Mute = false;
        SceneMgr.Instance.LoadScene(EnumScene.HALL);
        s.PlaySound("sfx_game_dealcard1", EnumScene.GAME_TexasPoker);
        Assert.All(s.effectAudioSourceList, a => Assert.False(a.isPlaying));
        s.PlaySound("sfx_game_dealcard1", EnumScene.HALL);
        Assert.True(s.effectAudioSourceList[0].isPlaying);
    }

    [Fact]
    public void Clip_lengths_come_from_the_wav_header()
    {
        var s = Loaded();
        var click = s.GetAudioClip("sfx_button_press")!;
        // Byte 40 of a plain WAV header holds the size of the sample data. At 2 bytes a sample and
        // 22050 samples a second, 1764 bytes are 882 samples, or 0.04 s.
        float expected = BitConverter.ToInt32(click.Wav, 40) / 2f / 22050f;
        Assert.Equal(expected, click.length, 4);
        Assert.InRange(click.length, 0.005f, 0.08f);
    }
}

[Collection(ClientStaticCollection.Name)]
public sealed class ObjPoolTests : IDisposable
{
    private readonly BundleFolder _folder = BundleFolder.Standard();
    private readonly HeadlessHost _host;
    private readonly List<string> _built = new();

    public ObjPoolTests()
    {
        _host = Run.Fresh(_folder.Root);
        // Records the name and layout text of every build, so a test can tell a new template from
        // a copy of an existing one. The child shows that copies keep the hierarchy.
        ObjPoolMgr.TemplateBuilder = (yaml, name) =>
        {
            _built.Add(name + "|" + yaml.Trim());
            var go = new GameObject(name);
            new GameObject("Btn_Close").transform.SetParent(go.transform);
            return go;
        };
    }

    public void Dispose() => _folder.Dispose();

    private static ObjPoolMgr Pool => ObjPoolMgr.Instance;

    [Fact]
    public void A_miss_loads_the_layout_later_a_hit_answers_at_once_with_the_oldest_free_object()
    {
        GameObject? first = null;
        // A miss returns null and delivers the object through the callback once its bundle is
        // open.
        Assert.Null(Pool.GetObj("Panel", g => first = g));
        Assert.True(_host.RunUntilReal(() => first != null, wallSeconds: 10));
        Assert.Equal("Panel", first!.name);
        Assert.NotNull(first.transform.Find("Btn_Close"));
        Assert.Equal(["Panel|name: Panel"], _built);

        // The first object is still out, so this is a miss again, yet it is served from the
        // template already built.
        GameObject? second = null;
        Pool.GetObj("Panel", g => second = g);
        Assert.True(_host.RunUntilReal(() => second != null, wallSeconds: 10));
        Assert.NotSame(first, second);
        Assert.Single(_built); // the template is built once

        first.SetActive(true);
        // Giving the same object back twice counts once, so two objects make a free count of 2 and
        // not 3. Without that, one panel could be handed to two callers.
        Pool.GiveBack("Panel", first);
        Pool.GiveBack("Panel", first);
        Pool.GiveBack("Panel", second);
        Assert.Equal(2, Pool.FreeCount("Panel"));
        Assert.False(first.activeSelf);
        Assert.Same(Pool.transform, first.transform.parent);

        GameObject? hit = null;
        // The first object was given back first and so comes out first, both as the return value
        // and through the callback, within the call.
        Assert.Same(first, Pool.GetObj("Panel", g => hit = g));
        Assert.Same(first, hit);
    }

    [Fact]
    public void A_preload_builds_on_a_later_frame_than_a_panel_asked_for_with_the_same_bundle()
    {
        bool preloaded = false;
        int preloadedAt = -1, shownAt = -1;
        // The preload is asked for first but must finish last: its build is put off so that the
        // panel a player waits for is not delayed. Starting at -1 lets the frame check also prove
        // that the panel's callback ran.
        Pool.PreLoad("Panel", () => { preloaded = true; preloadedAt = Time.frameCount; });
        Pool.GetObj("Panel", _ => shownAt = Time.frameCount);
        Assert.True(_host.RunUntilReal(() => preloaded, wallSeconds: 10));
        Assert.True(shownAt > 0 && preloadedAt > shownAt, $"shown at frame {shownAt}, preloaded at {preloadedAt}");
        Assert.Equal(1, Pool.FreeCount("Panel"));
        Assert.Equal(0, Pool.DeferredCount);
    }

    [Fact]
    public void PreLoadMany_adds_the_full_number_and_answers_at_once_when_enough_are_free()
    {
        bool done = false;
        Pool.PreLoadMany("Panel", 3, () => done = true);
        Assert.True(_host.RunUntilReal(() => done, wallSeconds: 10));
        Assert.Equal(3, Pool.FreeCount("Panel"));
        done = false;
        // The number is added and not topped up to: 3 free plus 5 makes 8. Asking for 8 with 8
        // free builds nothing and answers inside the call.
        Pool.PreLoadMany("Panel", 5, () => done = true);
        Assert.True(_host.RunUntilReal(() => done, wallSeconds: 10));
        Assert.Equal(8, Pool.FreeCount("Panel"));
        done = false;
        Pool.PreLoadMany("Panel", 8, () => done = true);
        Assert.True(done);
        Assert.Equal(8, Pool.FreeCount("Panel"));
    }

    [Fact]
    public void Effects_come_synchronously_and_a_missing_or_unbuildable_template_gives_nothing()
    {
        var spark = Pool.GetObjEffSync("Spark");
        Assert.Equal("Spark", spark?.name);
        Assert.Equal(0, Pool.FreeCount("Spark"));
        Assert.Null(Pool.GetObjEffSync("Nothing"));

        // Swapped only now, because the effect above needed a working builder.
        ObjPoolMgr.TemplateBuilder = (_, _) => throw new NotImplementedException("layout loading is not built yet");
        bool called = false;
        Pool.GetObj("Panel", _ => called = true);
        // Waits for the bundle itself, as no callback will come. The two further frames leave time
        // for the build to be tried and to fail.
        _host.RunUntilReal(() => Assetbundle.ResourceManager.Instance.GetLoaded("buildres/ui/Panel.prefab") != null, wallSeconds: 10);
        _host.Step(2);
        Assert.False(called);
        Assert.Equal(0, Pool.FreeCount("Panel"));
    }
}

[Collection(ClientStaticCollection.Name)]
public sealed class StartupTests
{
    [Fact]
    public void The_resource_steps_of_the_start_up_run_against_the_packed_assets()
    {
        var host = Run.Fresh(Run.PackedAssets);
        // Must be set before the steps run, since ConfigMgr is not among them and is expected to
        // come from the ResourceManager step.
        Assetbundle.ResourceManager.CreateConfigMgrOnInit = true;
        string[] mine = ["ResourceMgr", "Assetbundle.ResourceManager", "AtlasMgr", "SoundMgr", "ObjPoolMgr"];
        // Filtering keeps the order of StartupOrder.Steps, whatever the order of the names in the
        // array. Run returns the steps that failed.
        var failed = StartupOrder.Run(StartupOrder.Steps.Where(s => mine.Contains(s.Name)));
        Assert.Empty(failed);
        Assert.True(ConfigMgr.Instance.IsLoadedCfg);
        Assert.True(host.RunUntilReal(() => SoundMgr.Instance.IsLoadedSound, wallSeconds: 10));
        Assert.NotNull(ConfigMgr.Instance.GlobalConfig);
    }
}
