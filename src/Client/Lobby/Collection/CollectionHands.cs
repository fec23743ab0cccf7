using Holdem.Core;
using Holdem.Net;

namespace Holdem.Lobby;

public sealed partial class CollectionControl
{
    /// <summary>
    /// The five cards of a hand of category <paramref name="id"/> in the order they are shown:
    /// high card, straights, flushes and the royal flush ascending (the given list itself is
    /// sorted and returned); one pair, trips and quads with the single cards ascending, then the
    /// repeated number; two pairs with the single card first, then the pairs ascending; a full
    /// house with the pair first (in reverse of its given order), then the trips. An unknown
    /// category answers an empty list.
    /// </summary>
    public static List<Hand> GetSortList(int id, List<Hand>? preList)
    {
        if (id is < 1 or > 10 || preList == null) return new List<Hand>();
        preList.RemoveAll(h => h == null);
        switch (id)
        {
            case 1 or 5 or 6 or 9 or 10:
            {
                // Stable, so equal numbers keep the order they came in.
                var sorted = preList.OrderBy(h => h.n).ToList();
                preList.Clear();
                preList.AddRange(sorted);
                return preList;
            }
            case 2 or 4 or 8:
            {
                var groups = Groups(preList);
                var list = groups.Where(g => g.Count == 1).SelectMany(g => g).OrderBy(h => h.n).ToList();
                foreach (var g in groups.Where(g => g.Count > 1)) list.AddRange(g);
                return list;
            }
            case 3:
            {
                var groups = Groups(preList);
                var list = new List<Hand>();
                foreach (var g in groups.Where(g => g.Count == 1)) list.Insert(0, g[0]);
                list.AddRange(groups.Where(g => g.Count > 1).SelectMany(g => g).OrderBy(h => h.n));
                return list;
            }
            default: // 7, full house
            {
                var groups = Groups(preList);
                var list = new List<Hand>();
                foreach (var g in groups.Where(g => g.Count == 2))
                    foreach (var h in g) list.Insert(0, h);
                foreach (var g in groups.Where(g => g.Count != 2)) list.AddRange(g);
                return list;
            }
        }
    }

    /// <summary>The cards grouped by equal number, groups in the order each number first occurs.</summary>
    private static List<List<Hand>> Groups(List<Hand> cards)
    {
        var groups = new List<List<Hand>>();
        foreach (var h in cards)
        {
            var g = groups.Find(x => x[0].n == h.n);
            if (g == null) groups.Add(new List<Hand> { h });
            else g.Add(h);
        }
        return groups;
    }

    /// <summary>The name of a hand category in the current language; empty for an unknown one.</summary>
    public static string GetCardTypeName(int id)
    {
        var row = CollectionCardData.Get(id);
        return string.IsNullOrEmpty(row?.TextId) ? "" : LanguageMgr.Instance.GetText(row.TextId);
    }
}
