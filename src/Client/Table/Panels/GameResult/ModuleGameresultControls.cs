using Holdem.UI;

namespace Holdem.Table;

/// <summary>The won-amount popup's model: nothing to keep.</summary>
public sealed class ModuleGameresultTexasPokerModule { }

/// <summary>The lost-amount popup's model: nothing to keep.</summary>
public sealed class ModuleGameresultLoseTexasPokerModule { }

/// <summary>The popup of a won amount.</summary>
public sealed class ModuleGameresultWinTexasPokerControl : PanelController<ModuleGameresultWinTexasPokerControl, ModuleGameresultTexasPokerView, ModuleGameresultTexasPokerModule>
{
    public const string ResName = "GameResultWinTexasPoker";
    public ModuleGameresultWinTexasPokerControl() : base(ResName, UILayer.MIDDLE) { }
    public ModuleGameresultTexasPokerView ViewIns => View;

    /// <summary>Opens the popup with "+" and the amount, and the tip.</summary>
    public void Show(string moneyText, string tipText) => ShowView(Layer, _ => View.Refresh(moneyText, tipText), false);
}

/// <summary>The popup of a lost amount.</summary>
public sealed class ModuleGameresultLoseTexasPokerControl : PanelController<ModuleGameresultLoseTexasPokerControl, ModuleGameresultLoseTexasPokerView, ModuleGameresultLoseTexasPokerModule>
{
    public const string ResName = "GameResultLoseTexasPoker";
    public ModuleGameresultLoseTexasPokerControl() : base(ResName, UILayer.MIDDLE) { }
    public ModuleGameresultLoseTexasPokerView ViewIns => View;

    public void Show(string moneyText, string tipText) => ShowView(Layer, _ => View.Refresh(moneyText, tipText), false);
}
