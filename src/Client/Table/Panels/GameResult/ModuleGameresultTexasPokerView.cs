using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>What the two result popups share: the amount, the tip, the confirm button and the close after 10 s.</summary>
public abstract class GameresultPopupView : ComponentEx
{
    public const float AutoCloseSeconds = 10f;

    public Button? ui_BtnConfirm;
    public Text? ui_TextAdd, ui_TextTips;
    private long _timer;

    protected abstract string AmountText(string moneyText);

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_BtnConfirm?.AddClick(OnClick);
    }

    public void Refresh(string moneyText, string tipText)
    {
        if (ui_TextAdd != null) ui_TextAdd.text = AmountText(moneyText);
        if (ui_TextTips != null) ui_TextTips.text = tipText;
        Scheduler.Stop(_timer);
        // The popup's own step: it ends when the popup closes, however it closes.
        _timer = Scheduler.AddDelayed(AutoCloseSeconds, () =>
        {
            _timer = 0;
            if (IsViewOpen) MyDestroy();
        });
    }

    public void OnClick() => MyDestroy();

    public override void MyDestroy()
    {
        if (gameObject != null && EngineObject.Alive(gameObject)) gameObject.SetActive(false);
        base.MyDestroy();
    }
}

/// <summary>The won-amount popup: the amount with a "+".</summary>
public sealed class ModuleGameresultTexasPokerView : GameresultPopupView
{
    protected override string AmountText(string moneyText) => "+" + moneyText;
}

/// <summary>The lost-amount popup: the amount as given.</summary>
public sealed class ModuleGameresultLoseTexasPokerView : GameresultPopupView
{
    protected override string AmountText(string moneyText) => moneyText;
}
