/*
 * Lets the player pick a raise amount and send it. The slider, the plus and minus buttons and the
 * sized quick buttons go through one RaiseLadder and then ViewIns.SetRaiseMoney; the first two
 * leave the amount to be confirmed, while a quick button sends it at once and an all-in button
 * goes straight to the table screen. Show picks one button group and the raiseType that later
 * steps and closing pass on. SliderControlRaise separates pointer moves from knob changes made by
 * code.
 */
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>
/// The raise panel: a slider over the uncommitted stack, the chip column, "+" and "-" on the
/// doubling ladder, three groups of quick buttons (multiples of the big blind, of the call, shares
/// of the pot) each with an all-in button, and a background that closes it. The chosen amount is the
/// model's <c>RaiseMoney</c>; confirming goes through the table screen.
/// </summary>
public sealed class CounterRaiseCmp : ComponentEx
{
    public GameObject? ui_bgClick;
    public Button? ui_BetAdd, ui_BetMin;
    public Slider? ui_SliderRaise;
    public GameObject? ui_countersControll;
    public Text? ui_TextBase;
    public GameObject? ui_BtnGroupBBlind, ui_BtnGroupRaise, ui_BtnGroupPot, ui_CounterCountSum;
    public GameObject? ui_ButtonAllin, ui_ButtonBB10, ui_ButtonBB5, ui_ButtonBB2;
    public GameObject? ui_Button2Allin, ui_ButtonRR10, ui_ButtonRR5, ui_ButtonRR2;
    public GameObject? ui_Button3Allin, ui_ButtonPP1, ui_ButtonPP2, ui_ButtonPP3;

    public CounterController? counterController;
    public CounterNumShowCmp? _CounterNumShowCmp;
    public bool SliderControlRaise;
    public EnumRaiseType raiseType = EnumRaiseType.Raise;
    public readonly RaiseLadder Ladder;
    private readonly Dictionary<string, AddHandleBtnCmp> _quick = new(StringComparer.Ordinal);
    private readonly GameObject _node;
    private bool _sliderBound;

    public CounterRaiseCmp(GameObject node)
    {
        _node = node;
        // Set before MyStart, which binds the handlers that work on this ladder.
        Ladder = new RaiseLadder(Model);
        MyStart(node);
    }

    private static SceneTexasPokerModule Model => SceneTexasPokerControl.Instance.Model;
    private static SceneTexasPokerView ViewIns => SceneTexasPokerControl.Instance.ViewIns;

    public GameObject Node => _node;
    public int BetAddBaseindex { get => Ladder.BetAddBaseindex; set => Ladder.BetAddBaseindex = value; }

    public override void MyStart(GameObject go)
    {
        base.MyStart(go);
        Click(ui_BetAdd?.gameObject, OnClickBetAdd);
        Click(ui_BetMin?.gameObject, OnClickBetMin);
        Click(ui_bgClick, OnClickClose);
        foreach (var a in new[] { ui_ButtonAllin, ui_Button2Allin, ui_Button3Allin })
        {
            if (a == null) continue;
            Wrap(a);
            Click(a, _ => ViewIns.OnClickAllIn(null));
        }
        foreach (var q in RaiseLadder.QuickButtons)
        {
            // A name not listed here falls through to ui_ButtonPP3, so a quick button added to the
            // ladder needs its own arm.
            var node = q.Name switch
            {
                "ButtonBB10" => ui_ButtonBB10, "ButtonBB5" => ui_ButtonBB5, "ButtonBB2" => ui_ButtonBB2,
                "ButtonRR10" => ui_ButtonRR10, "ButtonRR5" => ui_ButtonRR5, "ButtonRR2" => ui_ButtonRR2,
                "ButtonPP1" => ui_ButtonPP1, "ButtonPP2" => ui_ButtonPP2, _ => ui_ButtonPP3,
            };
            if (node == null) continue;
            var w = Wrap(node);
            w.SetTypeText(q.Group);
            var button = q;
            // The caption follows the button's Group, but the click sends its SendType, and the
            // amount is worked out from the model at click time, not when the handler is bound.
            Click(node, _ => SemdMess(button.Amount(Model), button.SendType));
        }
        // The slider's listener is added once per panel, however often the screen is built.
        if (ui_SliderRaise != null && !_sliderBound)
        {
            _sliderBound = true;
            ui_SliderRaise.onValueChanged.AddListener(OnChangeRaiseText);
            var l = UUIEventListener.Get(ui_SliderRaise.gameObject);
            // From the pointer entering or pressing the slider until it leaves, value changes
            // count as the player's; after that OnChangeRaiseText ignores them.
            l.onEnter = _ => SliderControlRaise = true;
            l.onDown = _ => SliderControlRaise = true;
            l.onExit = _ => SliderControlRaise = false;
        }
        if (counterController == null && ui_countersControll != null) counterController = new CounterController(ui_countersControll);
        if (_CounterNumShowCmp == null && ui_CounterCountSum != null) _CounterNumShowCmp = new CounterNumShowCmp(ui_CounterCountSum);
        _CounterNumShowCmp?.RefreshTxt(FuncExtend.GetBigNumMoney(Model.BalanceTake, 2, false));
    }

    private AddHandleBtnCmp Wrap(GameObject node)
    {
        // Keyed by node name, so a repeated MyStart reuses the wrapper. RefreshGroup looks
        // wrappers up by the ladder's button name, and a node named differently is skipped there
        // without an error.
        if (!_quick.TryGetValue(node.name, out var w)) _quick[node.name] = w = new AddHandleBtnCmp(node);
        return w;
    }

    public AddHandleBtnCmp? Quick(string name) => _quick.TryGetValue(name, out var w) ? w : null;

    private static void Click(GameObject? go, UUIEventListener.VoidDelegate handler) => TableClicks.Bind(go, handler);

    public bool IsShown => _node.activeSelf;

    public void Show(bool show, bool isPot)
    {
        _node.SetActive(show);
        // Hiding stops here and leaves raiseType as it was, which OnClickClose relies on when it
        // reports the type after hiding the panel.
        if (!show) return;
        HideAllBtns();
        if (isPot)
        {
            ui_BtnGroupPot?.SetActive(true);
            RefreshGroup(EnumRaiseType.Bet);
            raiseType = EnumRaiseType.Bet;
        }
        else
        {
            // Outside pot mode the type is Raise even when there is nothing to call; a CallMoney
            // of zero or less only swaps the visible group to the big-blind buttons.
            raiseType = EnumRaiseType.Raise;
            if (Model.CallMoney > 0)
            {
                ui_BtnGroupRaise?.SetActive(true);
                RefreshGroup(EnumRaiseType.Raise);
            }
            else
            {
                ui_BtnGroupBBlind?.SetActive(true);
                RefreshGroup(EnumRaiseType.Blind);
            }
        }
        _CounterNumShowCmp?.RefreshTxt(FuncExtend.GetBigNumMoney(Model.BalanceTake, 2, false));
    }

    private void HideAllBtns()
    {
        ui_BtnGroupBBlind?.SetActive(false);
        ui_BtnGroupRaise?.SetActive(false);
        ui_BtnGroupPot?.SetActive(false);
    }

    private void RefreshGroup(EnumRaiseType group)
    {
        foreach (var q in RaiseLadder.QuickButtons)
            if (q.Group == group && Quick(q.Name) is { } w) w.Gray(q.Gray(Model));
    }

    public void Reset() => Ladder.BetAddBaseindex = 0;

    /// <summary>
    /// The ladder returns the share of the stack that results, and After redraws the panel for it
    /// before passing raiseType to the table screen.
    /// </summary>
    public void OnClickBetAdd(GameObject? go) => After(Ladder.Add(raiseType));

    public void OnClickBetMin(GameObject? go) => After(Ladder.Min(raiseType));

    private void After(double share)
    {
        OnChangeRaiseTextNotSlider((float)share);
        ViewIns.SetRaiseMoney(raiseType);
    }

    /// <summary>Redraws the column, the stack label and the amount for a share of the stack.</summary>
    public void RefreshRaiseText(float share) => OnChangeRaiseTextNotSlider(share);

    private void OnChangeRaiseTextNotSlider(float share)
    {
        if (share >= 1) SoundMgr.Instance.PlaySound("sfx_game_scrollbarmax", EnumScene.GAME_TexasPoker);
        // The checked share is cut to a whole percent, so 0.505 fills the column for 50.
        counterController?.ShowPercent((int)Math.Floor(Ladder.CheckMin(share) * 100));
        // The knob goes to the chosen share with the column, so both show the same amount; the
        // slider's own listener ignores a change that does not come from the pointer.
        if (ui_SliderRaise != null && !SliderControlRaise) ui_SliderRaise.value = Math.Clamp(share, 0f, 1f);
        RefreshTexts();
    }

    private void RefreshTexts()
    {
        _CounterNumShowCmp?.RefreshTxt(FuncExtend.GetBigNumMoney(Model.BalanceTake, 2, false));
        if (ui_TextBase != null) ui_TextBase.text = FuncExtend.GetBigNumMoney(TweenExt.FormateShow(Model.RaiseMoney), 2, false);
    }

    private void OnChangeRaiseText(float value)
    {
        // Setting the knob from code can raise this event too; returning here keeps that from
        // sliding the ladder again over an amount a button has just chosen.
        if (!SliderControlRaise) return;
        if (value >= 1) SoundMgr.Instance.PlaySound("sfx_game_scrollbarmax", EnumScene.GAME_TexasPoker);
        // The end-of-range sound tests the raw knob value above; from here on the column and the
        // ladder both use the checked share, so they agree.
        value = Ladder.CheckMin(value);
        counterController?.ShowPercent((int)Math.Floor(value * 100));
        Ladder.Slide(value);
        ViewIns.SetRaiseMoney(raiseType);
        RefreshTexts();
    }

    /// <summary>A quick button: the amount is taken (rounded, then kept within the call and the stack) and confirmed at once.</summary>
    public void SemdMess(double amount, EnumRaiseType type)
    {
        // The order matters: the ladder takes the amount, SetRaiseMoney passes the type to the
        // screen, and only then is it sent, as a bet for Bet and as a raise for the other types.
        Ladder.Choose(amount, type);
        ViewIns.SetRaiseMoney(type);
        if (type == EnumRaiseType.Bet) ViewIns.OnClickBetSend();
        else ViewIns.OnClickRaiseSend(null);
    }

    public void OnClickClose(GameObject? go)
    {
        Show(false, false);
        ViewIns.OnRaiseUiClose(raiseType);
    }
}
