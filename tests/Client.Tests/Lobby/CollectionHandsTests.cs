using Client.Tests.Resources;
using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.Net;

namespace Client.Tests.Lobby;

/// <summary>The display order of a collected hand and the names of the hand categories.</summary>
[Collection(ClientStaticCollection.Name)]
public sealed class CollectionHandsTests : IDisposable
{
    public CollectionHandsTests()
    {
        Debug.ConsoleEnabled = false;
        Run.Fresh(Run.PackedAssets, withConfig: true, decoder: Run.SizeOnlyDecoder);
    }

    public void Dispose()
    {
        Engine.Host.ResetAll();
        ClientStatics.ResetAll();
    }

    /// <summary>Cards written "n" or "n/c" (no suit when left out), so that equal numbers can be told apart.</summary>
    private static List<Hand> Cards(string text) => text.Split(' ').Select(t =>
    {
        var p = t.Split('/');
        return new Hand { n = int.Parse(p[0]), c = p.Length > 1 ? int.Parse(p[1]) : 0 };
    }).ToList();

    private static string Show(IEnumerable<Hand> cards) => string.Join(" ", cards.Select(h => h.c == 0 ? $"{h.n}" : $"{h.n}/{h.c}"));

    [Theory]
    // category, given, shown
    [InlineData(1, "12 3 9 5 7", "3 5 7 9 12")]
    [InlineData(5, "8 6 4 7 5", "4 5 6 7 8")]
    [InlineData(10, "12 11 10 9 8", "8 9 10 11 12")]
    [InlineData(2, "9/1 12 9/2 2 5", "2 5 12 9/1 9/2")]             // single cards ascending, then the pair as given
    [InlineData(4, "6/3 6/1 13 6/2 1", "1 13 6/3 6/1 6/2")]
    [InlineData(8, "4/4 7 4/1 4/2 4/3", "7 4/4 4/1 4/2 4/3")]
    [InlineData(3, "8/1 3/1 8/2 3/2 11", "11 3/1 3/2 8/1 8/2")]      // the single card first, then both pairs ascending
    [InlineData(3, "8/1 3/1 13 8/2 3/2 11", "11 13 3/1 3/2 8/1 8/2")] // several singles come out in reverse of first sight
    [InlineData(7, "4/1 7/1 4/2 7/2 7/3", "4/2 4/1 7/1 7/2 7/3")]    // the pair reversed, then the trips as given
    [InlineData(7, "9/1 9/2 9/3 2/1 2/2", "2/2 2/1 9/1 9/2 9/3")]
    public void A_hand_is_shown_in_its_categorys_order(int id, string given, string shown) =>
        Assert.Equal(shown, Show(CollectionControl.GetSortList(id, Cards(given))));

    [Fact]
    public void Ascending_categories_sort_the_given_list_others_answer_a_new_one_and_unknown_ones_nothing()
    {
        var given = Cards("9 2 5 3 4");
        Assert.Same(given, CollectionControl.GetSortList(9, given));
        Assert.Equal("2 3 4 5 9", Show(given));

        var pair = Cards("9/1 12 9/2 2 5");
        Assert.NotSame(pair, CollectionControl.GetSortList(2, pair));
        Assert.Equal("9/1 12 9/2 2 5", Show(pair));

        Assert.Empty(CollectionControl.GetSortList(0, Cards("1 2 3 4 5")));
        Assert.Empty(CollectionControl.GetSortList(11, Cards("1 2 3 4 5")));
        Assert.Empty(CollectionControl.GetSortList(2, null));
    }

    [Fact]
    public void Category_names_come_from_the_card_table_in_the_current_language()
    {
        LanguageMgr.Instance.CurrLanguage = LanguageType.English;
        string royal = CollectionControl.GetCardTypeName(10), pair = CollectionControl.GetCardTypeName(2);
        Assert.Equal(LanguageMgr.Instance.GetText("Text10143"), royal);
        Assert.Equal("One Pair", pair);
        LanguageMgr.Instance.CurrLanguage = LanguageType.Portuguese;
        Assert.Equal("Um Par", CollectionControl.GetCardTypeName(2));
        Assert.NotEqual(pair, CollectionControl.GetCardTypeName(2));
        Assert.Equal("", CollectionControl.GetCardTypeName(0));
        Assert.Equal("", CollectionControl.GetCardTypeName(11));
    }
}
