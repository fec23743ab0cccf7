using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>A card and how often it occurs among the winners' best hands (a diagnostic line).</summary>
public sealed class CardShowGameResult
{
    public CardInfo info = new();
    public int count;

    public void Show() => LogUtils.LogError("color=>" + info.c + " um=>" + info.n + " count=>" + count);
}

/// <summary>Read-only questions about one hand's result. Nothing here evaluates a hand: the server's
/// result says who won, with which five cards and for how much.</summary>
public sealed partial class PokerTools : Singleton<PokerTools>
{
    private static IEnumerable<SC_GAME_RESULT_DETAIL> Details(SC_GAME_RESULT? data) =>
        data?.data?.details?.Where(d => d != null) ?? Enumerable.Empty<SC_GAME_RESULT_DETAIL>();

    private static bool Won(SC_GAME_RESULT_DETAIL d) => d.is_winner == 1;
    private static bool Folded(SC_GAME_RESULT_DETAIL d) => d.status == (int)EnumGameEndPlayerStatus.Fold;

    /// <summary>A detail's user id as a number (0 when it is not one).</summary>
    public static long DetailUser(SC_GAME_RESULT_DETAIL d) => d.user_id.ToLong();

    public static int GetWinnerNum(SC_GAME_RESULT? data) => Details(data).Count(Won);
    public static List<SC_GAME_RESULT_DETAIL> GetWinners(SC_GAME_RESULT? data) => Details(data).Where(Won).ToList();
    public static SC_GAME_RESULT_DETAIL? GetWinnersDetailFirst(SC_GAME_RESULT? data) => Details(data).FirstOrDefault(Won);
    public static List<long> GetTheWinerIDs(SC_GAME_RESULT? data) => Details(data).Where(Won).Select(DetailUser).ToList();

    public static bool IsPlayerInWinners(SC_GAME_RESULT? data, long userId) => Details(data).Any(d => Won(d) && DetailUser(d) == userId);
    public static bool IsPlayerInWinners(SC_GAME_RESULT? data) => IsPlayerInWinners(data, OwnId);

    /// <summary>The own player at the table: the table's user (in a replay the recording's), else the logged-in one.</summary>
    private static long OwnId => SceneTexasPokerControl.HasInstance ? SceneTexasPokerControl.Instance.UserID : UserDataMgr.Instance.UserID;

    /// <summary>With every detail but one folded: the first winner's id text ("0" when none won); else "0".</summary>
    public static string FindTheOnlyWinnerId(SC_GAME_RESULT? data)
    {
        var all = Details(data).ToList();
        if (all.Count != all.Count(Folded) + 1) return "0";
        return all.FirstOrDefault(Won)?.user_id ?? "0";
    }

    public static EnumGameResultType GetGameResultType(SC_GAME_RESULT? data)
    {
        if (GetWinnerNum(data) >= 2) return EnumGameResultType.MoreThanOneWinner;
        if (FindTheOnlyWinnerId(data) != "0") return EnumGameResultType.OneNormalOthersFold;
        return EnumGameResultType.Normal;
    }

    public static int GetNormalNum(SC_GAME_RESULT? data) => Details(data).Count(d => d.status is 0 or 2);

    public static SC_GAME_RESULT_DETAIL? GetSelfDetail(SC_GAME_RESULT? data) =>
        Details(data).FirstOrDefault(d => DetailUser(d) == OwnId);

    /// <summary>The detail of a seat's user, matched by the id's decimal text (the first one).</summary>
    public static SC_GAME_RESULT_DETAIL? DetailOf(SC_GAME_RESULT? data, long userId)
    {
        string id = userId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Details(data).FirstOrDefault(d => d.user_id == id);
    }

    /// <summary>The winners' best cards, in winner order, one list after the other.</summary>
    public static List<CardInfo> GetAllPlayersCardType(SC_GAME_RESULT? data)
    {
        var all = new List<CardInfo>();
        foreach (var id in GetTheWinerIDs(data))
            if (DetailOf(data, id)?.cards is { } cards) all.AddRange(cards.Where(c => c != null));
        return all;
    }

    /// <summary>Logs how often each card occurs among the winners' best cards; returns nothing.</summary>
    public static List<CardInfo> GetUseCardTypeList(SC_GAME_RESULT? data)
    {
        var counts = new List<CardShowGameResult>();
        foreach (var card in GetAllPlayersCardType(data))
        {
            var found = counts.Find(r => r.info.c == card.c && r.info.n == card.n);
            if (found != null) found.count++;
            else counts.Add(new CardShowGameResult { info = new CardInfo(card.c, card.n), count = 1 });
        }
        counts.Sort((a, b) => a.count.CompareTo(b.count));
        foreach (var r in counts) r.Show();
        return new List<CardInfo>();
    }

    public static int GetCardTypeSum(SC_GAME_RESULT? data)
    {
        var first = GetTheWinerIDs(data);
        if (first.Count == 0) return 0;
        return DetailOf(data, first[0])?.cards?.Where(c => c != null).Sum(c => c.n) ?? 0;
    }

    /// <summary>A seat's money change in the hand, from the result's map (0 when the map has no entry).</summary>
    public static double GetMoneyChange(SC_GAME_RESULT? data, long userId)
    {
        var map = data?.data?.game_result;
        string id = userId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return map != null && map.TryGetValue(id, out var v) && double.IsFinite(v) ? v : 0;
    }
}
