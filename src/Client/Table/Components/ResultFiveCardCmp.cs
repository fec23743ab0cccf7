/*
 * Lays out a result's five cards by rising number and reveals them one after another, then marks
 * those that match the hole cards. The constructor gathers the card views in CMPS, and
 * SetCardDetail pairs card i with view i. SetCardDetail does not activate the row's node; that
 * takes a call to Show(true).
 */
using Engine;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>
/// A seat's best five cards in a row with the player's own hole cards lit. The seat hides it when
/// it is built and resets it with the seat; only the seat's result-detail setter fills it, and
/// nothing sets that, so the row stays hidden.
/// </summary>
public sealed class ResultFiveCardCmp : ComponentEx
{
    public GameObject? ui_CardShowFive1, ui_CardShowFive2, ui_CardShowFive3, ui_CardShowFive4, ui_CardShowFive5;
    public GridLayoutGroup? ui_resultFive;
    public CardShowCmp? five1Cmp, five2Cmp, five3Cmp, five4Cmp, five5Cmp;
    public readonly List<CardShowCmp> CMPS = new(5);
    private readonly GameObject _node;

    public ResultFiveCardCmp(GameObject node)
    {
        _node = node;
        MyStart(node);
        ui_resultFive ??= node.GetComponent<GridLayoutGroup>();
        five1Cmp ??= Add(ui_CardShowFive1);
        five2Cmp ??= Add(ui_CardShowFive2);
        five3Cmp ??= Add(ui_CardShowFive3);
        five4Cmp ??= Add(ui_CardShowFive4);
        five5Cmp ??= Add(ui_CardShowFive5);
        InitUI();
    }

    private CardShowCmp? Add(GameObject? go)
    {
        // A missing object adds nothing to CMPS, so the views after it move down one index; the
        // loops therefore also stop at CMPS.Count.
        if (go == null) return null;
        var c = Own(new CardShowCmp(go));
        CMPS.Add(c);
        return c;
    }

    public void InitUI()
    {
        foreach (var c in CMPS)
        {
            c.Show(false);
            c.ShowChosedBg(false);
        }
    }

    public GameObject Node => _node;

    public void Show(bool show) => _node.SetActive(show);

    public void Reset()
    {
        Show(false);
        InitUI();
    }

    public void SetCardDetail(SC_GAME_RESULT_DETAIL detail)
    {
        var hold = detail.hold ?? new List<CardInfo>();
        var first = hold.Count > 0 ? hold[0] : null;
        var second = hold.Count > 1 ? hold[1] : null;
        var cards = detail.cards ?? new List<CardInfo>();
        // Sorts the detail's own list in place, so its other readers see the new order too; a null
        // card counts as 0 and comes first.
        cards.Sort((a, b) => (a?.n ?? 0).CompareTo(b?.n ?? 0));
        if (ui_resultFive != null) ui_resultFive.spacing = new System.Numerics.Vector2(-63, 0);
        if (cards.Count != 5) return;
        for (int i = 0; i < 5 && i < CMPS.Count; i++)
        {
            var view = CMPS[i];
            var card = cards[i];
            view.Back();
            view.ShowChosedBg(false);
            // Views start at 0, 0.1, 0.2, 0.3 and 0.4 seconds. The locals view and card belong to
            // one pass, so each delayed step keeps its own pair.
            Scheduler.AddDelayed(0.1f * i, () =>
            {
                view.Show(true);
                view.SetCardSprite(card, false);
                view.ShowFather(true);
            });
        }
        // Half a second falls after the last reveal at 0.4, so the marks appear once the whole row
        // is showing.
        Scheduler.AddDelayed(0.5f, () =>
        {
            for (int i = 0; i < 5 && i < CMPS.Count; i++)
                CMPS[i].ShowChosedBg(Same(cards[i], first) || Same(cards[i], second));
        });
    }

    /// <summary>
    /// Null matches nothing, so an absent hole card cannot light a null entry.
    /// </summary>
    private static bool Same(CardInfo? a, CardInfo? b) => a != null && b != null && a.c == b.c && a.n == b.n;
}
