using Engine;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>
/// The copy of the five board cards on the five-card canvas above the table, which repeats the
/// dealing of the flop, the turn and the river from its start point. The table resets and hides it
/// at each hand and at an all-in showdown and never shows it, so its cards move on a hidden canvas.
/// </summary>
public sealed class DarkEffectDeskFiveCardCmp : ComponentEx
{
    public GameObject? ui_CardShow1, ui_CardShow2, ui_CardShow3, ui_CardShow4, ui_CardShow5, ui_FlyStartPos;
    public CardShowCmp? CardShowCmp1, CardShowCmp2, CardShowCmp3, CardShowCmp4, CardShowCmp5;
    public readonly List<CardShowCmp> FiveCard = new(5);
    private readonly GameObject _node;

    public DarkEffectDeskFiveCardCmp(GameObject node)
    {
        _node = node;
        MyStart(node);
        CardShowCmp1 ??= Card(ui_CardShow1);
        CardShowCmp2 ??= Card(ui_CardShow2);
        CardShowCmp3 ??= Card(ui_CardShow3);
        CardShowCmp4 ??= Card(ui_CardShow4);
        CardShowCmp5 ??= Card(ui_CardShow5);
        foreach (var c in new[] { CardShowCmp1, CardShowCmp2, CardShowCmp3, CardShowCmp4, CardShowCmp5 })
            if (c != null) FiveCard.Add(c);
    }

    private CardShowCmp? Card(GameObject? go) => go == null ? null : Own(new CardShowCmp(go));

    public GameObject Node => _node;

    private static SceneTexasPokerModule Model => SceneTexasPokerControl.Instance.Model;

    public void Reset()
    {
        foreach (var c in FiveCard)
        {
            c.Reset();
            c.Show(false);
        }
    }

    public void Show(bool show)
    {
        Reset();
        _node.SetActive(show);
    }

    public void SyncFlop()
    {
        Reset();
        var cards = new List<CardInfo>();
        for (int i = 0; i < 3; i++)
            if (Model.GetDeskCardInfo(i) is { } c) cards.Add(c);
        if (cards.Count != 3)
        {
            Debug.LogError("OpenDeskCardFLOP data err");
            return;
        }
        for (int i = 0; i < 3; i++)
        {
            int k = i;
            if (k == 0) FlyDesk3Card(View(0));
            else Scheduler.AddDelayed(0.3f * k, () => FlyDesk3Card(View(k)));
        }
        Scheduler.AddDelayed(0.9f, () =>
        {
            for (int i = 0; i < 3; i++)
            {
                int k = i;
                Scheduler.AddDelayed(0.3f * (k + 1), () => View(k)?.SetCardSprite(cards[k], true));
            }
        });
    }

    public void SyncTurn() => SyncOne(3, "OpenDeskCardTrun data err");

    public void SyncRiver() => SyncOne(4, "OpenDeskCardRiver data err");

    private void SyncOne(int i, string error)
    {
        var card = Model.GetDeskCardInfo(i);
        if (card == null)
        {
            Debug.LogError(error);
            return;
        }
        FlyDeskCard(View(i), card);
    }

    private CardShowCmp? View(int i) => i < FiveCard.Count ? FiveCard[i] : null;

    public void FlyDesk3Card(CardShowCmp? view) => Fly(view, null);

    public void FlyDeskCard(CardShowCmp? view, CardInfo card) => Fly(view, card);

    /// <summary>One card from the start point to its place; the flop lands face down, the turn and the river turn up.</summary>
    private void Fly(CardShowCmp? view, CardInfo? card)
    {
        if (view?.Node == null) return;
        view.Reset();
        var node = view.Node;
        var target = node.transform.position;
        node.SetActive(false);
        node.transform.DOKill();
        if (ui_FlyStartPos != null) node.transform.position = ui_FlyStartPos.transform.position;
        node.transform.localScale = new System.Numerics.Vector3(0.3f, 0.3f, 1);
        node.SetActive(true);
        Scheduler.Own(node.transform.DOMove(target, SceneTexasPokerModule.const_FlyCardTime).OnComplete(() =>
            Scheduler.AddDelayed(0.1f, () =>
            {
                if (card == null) view.Back();
                else view.SetCardSprite(card, true);
                view.Show(true);
                view.SetDeskCardBig();
            })));
    }
}
