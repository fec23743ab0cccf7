/*
 * Checks language choice, text and config tables, built-in resources, atlases and shaders against
 * the packed assets. Every test works on a host from Run.Fresh, which LocalisationTests creates in
 * a field and AtlasTests inside each test, and then drives static singletons. Loads that are not
 * cached yet finish while the host runs, so those tests wait on RunUntilReal before they assert;
 * cached ones answer inside the call. Language tests can swap the static read and write hooks to
 * control what counts as the saved language.
 */
using System.Text.RegularExpressions;
using Engine;
using Holdem.Core;

namespace Client.Tests.Resources;

/// <summary>Language, config tables and atlases against the project's own packed assets.</summary>
[Collection(ClientStaticCollection.Name)]
public sealed class LocalisationTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so Run.Fresh is called before every test
    /// body, theory rows included.
    /// </summary>
    private readonly HeadlessHost _host = Run.Fresh(Run.PackedAssets, withConfig: true);

    private static LanguageMgr L => LanguageMgr.Instance;

    [Theory]
    [InlineData(LanguageType.English, "Reconnected.", "en", "", "English")]
    [InlineData(LanguageType.Portuguese, "Conectado novamente.", "pt-BR", "_PT", "Português")]
    public void Texts_header_and_suffix_follow_the_current_language(LanguageType lang, string text1046, string header, string suffix, string name)
    {
        L.CurrLanguage = lang;
        Assert.Equal(text1046, L.GetText(1046));
        // The number 1046 and the key "Text1046" lead to the same row.
        Assert.Equal(text1046, L.GetText("Text1046"));
        // An unknown key gives an empty string, not null; the key coverage test below relies on
        // this to spot a missing text.
        Assert.Equal("", L.GetText("Text999999"));
        Assert.Equal(header, L.CurrLanguageHeader);
        Assert.Equal(suffix, L.CurrLanguageSuffix);
        Assert.Equal(name, L.CurrLanguageName);
        Assert.Equal("Text1047", L.GetKeyByString("Do you want to quit the game?"));
        Assert.Equal("", L.GetKeyByString("Deseja sair do jogo?")); // Portuguese is not searched
    }

    [Theory]
    [InlineData(LanguageType.Chinese)]
    [InlineData((LanguageType)7)]
    public void A_saved_language_that_is_not_offered_reads_as_English(LanguageType saved)
    {
        // The value comes in through the read hook and the setter is not used, so the fallback to
        // English has to happen on reading.
        LanguageMgr.ReadSavedLanguage = () => saved;
        Assert.Equal(LanguageType.English, L.CurrLanguage);
        Assert.Equal("en", L.CurrLanguageHeader);
        Assert.Equal("English", L.CurrLanguageName);
        Assert.Equal("", L.CurrLanguageSuffix);
        Assert.Equal("Reconnected.", L.GetText(1046));
    }

    [Fact]
    public void The_change_event_is_sent_only_on_a_real_change()
    {
        var saved = new List<LanguageType>();
        LanguageMgr.WriteSavedLanguage = v => saved.Add(v);
        var current = LanguageType.English;
        LanguageMgr.ReadSavedLanguage = () => current;
        // The first handler records each write and this one feeds it back to the read hook.
        // Without it the second Portuguese assignment would still read English and count as
        // another change.
        LanguageMgr.WriteSavedLanguage += v => current = v;
        var events = new EventCounter(E_GAME_EVENT.On_LanguageChange);

        L.CurrLanguage = LanguageType.English;
        L.CurrLanguage = LanguageType.Chinese; // reads as English: no change
        Assert.Equal(0, events.Count);
        L.CurrLanguage = LanguageType.Portuguese;
        L.CurrLanguage = LanguageType.Portuguese;
        Assert.Equal(1, events.Count);
        // A single entry shows that assignments without a change skip the write as well as the
        // event.
        Assert.Equal([LanguageType.Portuguese], saved);
        Assert.Equal("Conectado novamente.", L.GetText(1046)); // nothing cached
    }

    [Fact]
    public void SetEffect_shows_the_objects_of_the_current_language_inactive_ones_included()
    {
        // The English title starts inactive below an inactive holder and the Portuguese one starts
        // active, so the first SetEffect call has to flip both. The object whose name carries no
        // language must keep its state.
        var root = new GameObject("root");
        GameObject Child(string n, Transform parent, bool active)
        {
            var g = new GameObject(n);
            g.transform.SetParent(parent);
            g.SetActive(active);
            return g;
        }
        var hidden = Child("Holder", root.transform, false);
        var en = Child("EnglishTitle", hidden.transform, false);
        var pt = Child("PortugueseTitle", root.transform, true);
        var other = Child("Other", root.transform, false);

        L.CurrLanguage = LanguageType.English;
        L.SetEffect(root.transform);
        Assert.True(en.activeSelf);
        Assert.False(pt.activeSelf);
        Assert.False(other.activeSelf);
        // The holder stays off although its child was switched on; activeSelf reads an object's
        // own flag and ignores its parents.
        Assert.False(hidden.activeSelf);

        L.CurrLanguage = LanguageType.Portuguese;
        L.SetEffect(root.transform);
        Assert.False(en.activeSelf);
        Assert.True(pt.activeSelf);
    }

    [Fact]
    public void Every_key_the_client_asks_for_has_English_and_Portuguese_texts()
    {
        var root = Run.RepoRoot();
        // The pattern finds only complete quoted keys such as "Text1046"; a call by number, like
        // GetText(1046), adds nothing to the list.
        var keys = Directory.EnumerateFiles(Path.Combine(root, "src", "Client"), "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => Regex.Matches(File.ReadAllText(f), "\"(Text\\d+)\"").Select(m => m.Groups[1].Value))
            .Distinct().OrderBy(k => k, StringComparer.Ordinal).ToList();
        // With an empty list the checks below would pass without testing anything.
        Assert.NotEmpty(keys);
        // Column 0 is the key, 1 the English text and 2 the Portuguese. Lines that do not start
        // with "Text" are dropped, and ToDictionary throws on a repeated key, so a duplicate row
        // fails the test too.
        var rows = File.ReadAllLines(Path.Combine(root, "assets", "tables", "Language.tsv"))
            .Where(l => l.StartsWith("Text", StringComparison.Ordinal))
            .Select(l => l.Split('\t'))
            .ToDictionary(c => c[0], c => c);
        // The length test must come before c[1] and c[2] are read: a row with only a key and an
        // English text has length 2 and is reported as missing instead of throwing.
        var missing = keys.Where(k => !rows.TryGetValue(k, out var c) || c.Length < 3
            || string.IsNullOrWhiteSpace(c[1]) || string.IsNullOrWhiteSpace(c[2])).ToList();
        Assert.True(missing.Count == 0, "keys without English or Portuguese text: " + string.Join(", ", missing));
        // ... and the packed table carries them.
        L.CurrLanguage = LanguageType.Portuguese;
        Assert.All(keys, k => Assert.NotEqual("", L.GetText(k)));
    }

    [Fact]
    public void Region_and_collection_tables_read_by_id()
    {
        var brazil = RegionData.Get(238);
        Assert.NotNull(brazil);
        Assert.Equal("BR", brazil!.ISO2);
        Assert.Equal(1, brazil.IsAvailable);
        Assert.Null(RegionData.Get("238")); // keyed by id, not by key
        Assert.Equal("Text10134", CollectionCardData.Get(1)?.TextId);
        Assert.Equal(10, CollectionCardData.GetList().Count);
        Assert.True(ConfigMgr.Instance.IsLoadedCfg);
        Assert.Null(ConfigMgr.Instance.GetCfg("NoSuchTable"));
    }

    [Fact]
    public void Built_in_resources_come_by_short_name()
    {
        var cfg = ConfigMgr.Instance.GlobalConfig;
        Assert.NotNull(cfg);
        Assert.Equal(0f, cfg!.Evaluate(0f));
        // Compared to three decimals, as the end of the curve need not be exactly 1.
        Assert.Equal(1f, cfg.Evaluate(1f), 3);
        Assert.Same(cfg, ConfigMgr.Instance.GlobalConfig); // cached
        Assert.Null(ResourceMgr.Instance.LoadSync<string>("GlobalConfig", true)); // cached as another type
        Assert.Null(ResourceMgr.Instance.LoadSync<string>("NoSuchName", true));

        var got = new List<object?>();
        // The second request goes out before the host has run, so both callbacks must be answered,
        // whether or not the two share one load.
        ResourceMgr.Instance.LoadAsync("ButtonAnimatorOneTimeJelly", typeof(string), a => got.Add(a));
        ResourceMgr.Instance.LoadAsync("ButtonAnimatorOneTimeJelly", typeof(string), a => got.Add(a));
        Assert.True(_host.RunUntilReal(() => got.Count == 2, wallSeconds: 10));
        Assert.Contains("PressedFirstTime", (string)got[0]!);
        ResourceMgr.Instance.LoadAsync("ButtonAnimatorOneTimeJelly", typeof(string), a => got.Add(a));
        Assert.Equal(3, got.Count); // cached: inside the call
    }
}

/// <summary>
/// Joins the same collection as the tests above, because xUnit runs the classes of one collection
/// one after another and both use the same singletons.
/// </summary>
[Collection(ClientStaticCollection.Name)]
public sealed class AtlasTests
{
    [Fact]
    public void Preloading_sends_1100_once_all_listed_atlases_are_there_and_again_at_once_later()
    {
        var host = Run.Fresh(Run.PackedAssets, decoder: Run.SizeOnlyDecoder);
        var done = new EventCounter(E_GAME_EVENT.AtlasPreloadCompleted);
        AtlasMgr.Instance.PreLoadHandle("Game1", "card");
        // Still zero right after the call: the event waits for the loads, which need the host to
        // run.
        Assert.Equal(0, done.Count);
        Assert.True(host.RunUntilReal(() => done.Count > 0, wallSeconds: 20));
        // Extra steps give a surplus event the chance to arrive before the count is checked.
        host.Step(3);
        Assert.Equal(1, done.Count); // only the check that found both
        var card = AtlasMgr.Instance.GetAtlas("card")!;
        var ace = card.GetSprite("Spades_1")!;
        Assert.Same(card.Texture, ace.texture);
        Assert.Equal("card", ace.AtlasName);
        Assert.NotNull(AtlasMgr.Instance.GetAtlas("Game1")!.GetSprite("Winner_PT"));

        AtlasMgr.Instance.PreLoadHandle("Game1");
        // Passing one name raises the count by two, from 1 to 3, with no host step in between.
        Assert.Equal(3, done.Count); // once per listed tag, inside the call
    }

    [Fact]
    public void Without_a_picture_decoder_an_atlas_says_why_it_has_no_sprites()
    {
        var host = Run.Fresh(Run.PackedAssets);
        AtlasSprites? got = null;
        // A separate flag tells a callback that delivered null from one that never came.
        bool called = false;
        AtlasMgr.LoadAtlas("Common", a => { got = a; called = true; });
        Assert.True(host.RunUntilReal(() => called, wallSeconds: 20));
        Assert.NotNull(got);
        Assert.Null(got!.GetSprite("Btn_Close"));
        Assert.Contains("no PNG decoder", got.Error);
        // The sheet still lists the sprite, so only the picture is lacking and the atlas object
        // itself is usable for diagnosis.
        Assert.NotNull(got.Sheet.Find("Btn_Close"));
    }

    [Fact]
    public void Shaders_are_found_by_name()
    {
        Run.Fresh(Run.PackedAssets);
        Assert.Equal("Dorin/DarkEffect", Assetbundle.ResourceManager.Instance.GetShader("Dorin/DarkEffect")?.ShaderName);
        Assert.Null(Assetbundle.ResourceManager.Instance.GetShader("No/Such"));
    }
}
