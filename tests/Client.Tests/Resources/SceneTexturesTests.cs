/*
 * Follows the pictures of a scene through entry, drawing, leaving and return, and checks which
 * sheets still hold pixels. Loading a scene opens its entry bundles over several frames, so the
 * test waits for Opened before it touches a sheet. Draw then gives the sheets pixels and a handle,
 * which is what leaving a scene takes away again. A counting decoder shows when a sheet is read
 * back from its file.
 */
using Assetbundle;
using Engine;
using Holdem.Core;

namespace Client.Tests.Resources;

/// <summary>Scene pictures against the project's own packed atlases: opened on entry, evicted on leaving.</summary>
[Collection(ClientStaticCollection.Name)]
public sealed class SceneTexturesTests
{
    /// <summary>
    /// Raised with Interlocked, so decodes on another thread are counted correctly too.
    /// </summary>
    private int _decodes;

    private HeadlessHost Start() => Run.Fresh(Run.PackedAssets, decoder: (png, name) =>
    {
        Interlocked.Increment(ref _decodes);
        return Run.SizeOnlyDecoder(png, name);
    });

    /// <summary>
    /// Works for an open bundle with exactly one texture; Single throws for none or several.
    /// </summary>
    private static Texture2D Sheet(string path) =>
        SceneTextures.TexturesOf(ResourceManager.Instance.GetLoaded(SceneTextures.Root + path)!).Single();

    private static bool Opened(EnumScene scene) =>
        SceneTextures.EntryPaths(scene).All(p => ResourceManager.Instance.GetLoaded(SceneTextures.Root + p) != null);

    /// <summary>What a drawn frame leaves: the pixels decoded and a GPU copy.</summary>
    private static void Draw(Texture2D t)
    {
        _ = t.Pixels;
        t.NativeHandle ??= new object();
    }

    [Fact]
    public void Leaving_the_table_evicts_its_own_pictures_keeps_shared_and_shown_ones_and_coming_back_draws_them_again()
    {
        var host = Start();
        SceneMgr.Instance.LoadScene(EnumScene.GAME_TexasPoker);
        Assert.True(host.RunUntilReal(() => Opened(EnumScene.GAME_TexasPoker), wallSeconds: 20));
        string[] table = ["atlas/Game1", "atlas/card", "atlas/Dealer"];
        // The sheets must hold pixels before the scene changes, or the IsResident checks after it
        // would not show an eviction.
        foreach (var p in table.Concat(SceneTextures.Shared)) Draw(Sheet(p));
        // A dialog that stays over the next screen shows a dealer picture.
        var dialog = new GameObject("Dialog");
        dialog.AddComponent<Image>().sprite = Sprite.Create(Sheet("atlas/Dealer"));

        SceneMgr.Instance.LoadScene(EnumScene.HALL);
        Assert.False(Sheet("atlas/Game1").IsResident);
        Assert.False(Sheet("atlas/card").IsResident);
        Assert.Null(Sheet("atlas/card").NativeHandle);
        Assert.True(Sheet("atlas/Dealer").IsResident); // still on screen
        foreach (var p in SceneTextures.Shared) Assert.True(Sheet(p).IsResident, p + " is shared");

        // Back at the table, the evicted sheets come back from their files when drawn.
        int before = _decodes;
        SceneMgr.Instance.LoadScene(EnumScene.GAME_TexasPoker);
        host.Step();
        var card = Sheet("atlas/card");
        Assert.Equal(card.width * card.height * 4, card.Pixels.Length);
        Assert.Equal(before + 1, _decodes);
        Assert.True(card.IsResident);
    }

    [Theory]
    [InlineData(EnumScene.LAUNCH, EnumScene.HALL, "atlas/card")]
    [InlineData(EnumScene.HALL, EnumScene.GAME_TexasPoker, "atlas/Hall,atlas/Shop,atlas/Collection")]
    [InlineData(EnumScene.GAME_TexasPoker, EnumScene.HALL, "atlas/Game1,atlas/card,atlas/Dealer,pic/bg_table2.png")]
    [InlineData(EnumScene.GAME_TexasPoker, EnumScene.LAUNCH, "atlas/Game1,atlas/Dealer,pic/bg_table2.png")]
    [InlineData(EnumScene.NONE, EnumScene.LAUNCH, "")]
    public void Leaving_gives_up_only_what_the_next_screen_does_not_draw(EnumScene from, EnumScene to, string expected)
    {
        Assert.Equal(expected, string.Join(",", SceneTextures.LeavePaths(from, to)));
    }
}
