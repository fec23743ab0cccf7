/*
 * Offers preset bet amounts and sends the clicked one through the table screen's RaiseHandle.
 * MyStart binds each button to a chip-room amount by its index; Refresh then hands QuickBetRules
 * the model's highest bet, call and balance together with the reused _offered list, and shows just
 * the buttons found in that list. The room type read at the last Refresh decides how a click's
 * amount is converted.
 */
using Engine;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>The quick-bet row: up to four chip buttons above the round's highest bet, each sending its amount at once.</summary>
public sealed class BetsBtnsCmp : ComponentEx
{
    public Button? ui_BetBtn1k, ui_BetBtn5k, ui_BetBtn10k, ui_BetBtn50k, ui_BetBtn100k, ui_BetBtn500k, ui_BetBtn1M, ui_BetBtn10M, ui_BetBtn100M;
    public EnumPokerRoomType pokerRoomType;
    private readonly GameObject _node;
    private readonly List<QuickBet> _offered = new(4);
    private Button?[] _buttons = Array.Empty<Button?>();

    public BetsBtnsCmp(GameObject node)
    {
        _node = node;
        MyStart(node);
    }

    private static SceneTexasPokerModule Model => SceneTexasPokerControl.Instance.Model;

    public override void MyStart(GameObject go)
    {
        pokerRoomType = Model.PokerRoomType;
        base.MyStart(go);
        // The order is a contract: index i here is also the index into QuickBetRules.ChipRoom and
        // into the CanUse array, so moving a button would change what it sends and when it shows.
        _buttons = new[] { ui_BetBtn1k, ui_BetBtn5k, ui_BetBtn10k, ui_BetBtn50k, ui_BetBtn100k, ui_BetBtn500k, ui_BetBtn1M, ui_BetBtn10M, ui_BetBtn100M };
        for (int i = 0; i < _buttons.Length; i++)
        {
            var b = _buttons[i];
            if (b == null) continue;
            int amount = QuickBetRules.ChipRoom[i];
            TableClicks.Bind(b.gameObject, _ => RaiseHandle(amount));
        }
    }

    public IReadOnlyList<QuickBet> Offered => _offered;

    public void Show(bool show)
    {
        if (_node.activeSelf != show) _node.SetActive(show);
        Refresh();
    }

    public void Reset() => Show(false);

    public void Refresh()
    {
        pokerRoomType = Model.PokerRoomType;
        // Hiding the whole row first keeps a button that is no longer offered hidden, since the
        // loop below only turns buttons on.
        foreach (var b in _buttons) b?.gameObject.SetActive(false);
        var m = Model;
        QuickBetRules.Refresh(pokerRoomType, m.MaxBetOn, m.CallMoney, m.BalanceTake, _offered);
        var canUse = QuickBetRules.CanUse(pokerRoomType);
        foreach (var q in _offered)
        {
            int i = Array.IndexOf(canUse, q.Num);
            if (i < 0 || i >= _buttons.Length || _buttons[i] is not { } b) continue;
            TableSprites.Set(b.GetComponent<Image>(), "Game1", QuickBetRules.SpriteName(i, pokerRoomType));
            b.gameObject.SetActive(true);
            UIUtil.GrayButton(b.gameObject, q.Gray);
            UUIEventListener.Get(b.gameObject).CanClick = !q.Gray;
        }
    }

    /// <summary>A click: the button's chip-room amount, mapped to its VIP value in VIP rooms, sent as a raise (an all-in or a call when it equals one).</summary>
    public void RaiseHandle(int amount)
    {
        double send;
        if (pokerRoomType == EnumPokerRoomType.BET) send = amount;
        else if (pokerRoomType == EnumPokerRoomType.VIP)
        {
            // The position in ChipRoom picks the VIP value, which is held in tenths: an entry of 5
            // would go out as 0.5.
            int i = Array.IndexOf(QuickBetRules.ChipRoom, amount);
            if (i < 0) return;
            send = QuickBetRules.VipRoom[i] / 10.0;
        }
        else return;
        SceneTexasPokerControl.Instance.ViewIns.RaiseHandle(send, 0, fromClick: true);
    }
}
