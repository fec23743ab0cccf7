using Engine;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>
/// The reveal of the own lucky-pot award: a dark backdrop, the prize text and the five winning
/// cards turning face up one after the other, 0.3 s apart.
/// </summary>
public sealed class LuckyPotCmp : ComponentEx
{
    public GameObject? ui_CardShow1, ui_CardShow2, ui_CardShow3, ui_CardShow4, ui_CardShow5, ui_imageBlack;
    public Text? ui_TextPrizePool;
    public CardShowCmp? CardShowCmp1, CardShowCmp2, CardShowCmp3, CardShowCmp4, CardShowCmp5;
    public readonly List<CardShowCmp> cards = new();

    public LuckyPotCmp(GameObject go) => MyStart(go);

    public override void MyStart(GameObject go)
    {
        base.MyStart(go);
        foreach (var c in cards) ResetCard(c);
        CardShowCmp1 ??= Make(ui_CardShow1);
        CardShowCmp2 ??= Make(ui_CardShow2);
        CardShowCmp3 ??= Make(ui_CardShow3);
        CardShowCmp4 ??= Make(ui_CardShow4);
        CardShowCmp5 ??= Make(ui_CardShow5);
        cards.Clear();
        foreach (var c in new[] { CardShowCmp1, CardShowCmp2, CardShowCmp3, CardShowCmp4, CardShowCmp5 })
            if (c != null) cards.Add(c);
        ui_TextPrizePool?.gameObject.SetActive(false);
        ui_imageBlack?.SetActive(false);
    }

    private static CardShowCmp? Make(GameObject? node) => node == null ? null : new CardShowCmp(node);

    private static void ResetCard(CardShowCmp c)
    {
        c.Back();
        c.turned = false;
        c.Show(false);
    }

    /// <summary>
    /// Reveals the award and runs <paramref name="completed"/> as soon as the card steps are
    /// scheduled; false (and nothing shown) for an award of fewer than five cards.
    /// </summary>
    public bool ShowFiveCards(SelfGetAwardPool data, Action? completed)
    {
        var awardCards = data.cards?.Where(c => c != null).ToList() ?? new List<CardInfo>();
        if (awardCards.Count < 5 || cards.Count < 5) return false;
        ui_imageBlack?.SetActive(true);
        if (ui_TextPrizePool != null)
        {
            ui_TextPrizePool.text = FuncExtend.StringN("Text50060", FuncExtend.GetBigNumMoney(data.reward_amount, 2, false));
            ui_TextPrizePool.gameObject.SetActive(true);
        }
        foreach (var c in cards) c.Back();
        for (int i = 0; i < 5; i++)
        {
            var view = cards[i];
            var card = new CardInfo(awardCards[i].c, awardCards[i].n);
            Scheduler.AddDelayed(0.3f * i, () =>
            {
                view.SetCardSprite(card, false);
                view.Turn(card, SceneTexasPokerModule.const_CardTurnTime);
                view.Show(true);
            });
        }
        completed?.Invoke();
        return true;
    }

    public void Reset()
    {
        foreach (var c in cards) ResetCard(c);
    }
}
