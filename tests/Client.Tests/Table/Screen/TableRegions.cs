using Engine;
using Holdem.Net;
using Holdem.Table;

namespace Client.Tests.Table.Screen;

/// <summary>
/// Where the table's seats are on the canvas, to check that something laid over the table (the
/// raise panel, a result text, a badge, a banner) leaves every name, head, stack and dealer button
/// of an occupied seat clear.
/// </summary>
internal static class TableRegions
{
    /// <summary>The rectangles of what a player must be able to read at each occupied seat.</summary>
    public static List<(string What, Rect Where)> SeatGuards(SceneTexasPokerView v)
    {
        var list = new List<(string, Rect)>();
        for (int i = 0; i < v.PlayerCmps.Count; i++)
        {
            var s = v.PlayerCmps[i];
            if (s.Status != EnumPlayerStatus.HasPlayer) continue;
            void Add(string what, GameObject? go, float inset = 0)
            {
                if (go == null || !go.activeInHierarchy) return;
                var r = go.transform.WorldRect;
                list.Add(($"seat {i} {what}", Rect.MinMax(r.xMin + inset, r.yMin + inset, r.xMax - inset, r.yMax - inset)));
            }
            // The head's picture inside its ring (the ring's outer corners are felt).
            Add("head", s.ui_Img_Head?.gameObject, 10);
            Add("name", s.operationCmp?.ui_TextPlayerName?.gameObject);
            Add("stack", s.ui_MoneyCounter);
            Add("dealer button", s.ui_Dealer);
        }
        return list;
    }

    public static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    /// <summary>Fails naming the first seat part that <paramref name="what"/> covers.</summary>
    public static void AssertLeavesSeatsClear(SceneTexasPokerView v, string what, Rect r)
    {
        foreach (var (part, where) in SeatGuards(v))
            Assert.False(Overlap(r, where), $"{what} {r} covers {part} {where}");
    }

    public static bool Inside(Rect inner, Rect outer, float slack = 0.5f) =>
        inner.xMin >= outer.xMin - slack && inner.xMax <= outer.xMax + slack && inner.yMin >= outer.yMin - slack && inner.yMax <= outer.yMax + slack;
}
