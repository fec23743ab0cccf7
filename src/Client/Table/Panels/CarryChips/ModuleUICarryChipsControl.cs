using Holdem.UI;

namespace Holdem.Table;

/// <summary>The carry-in panel's model: the amount chosen on the slider.</summary>
public sealed class ModuleUICarryChipsModule
{
    public double MoneySend;
}

/// <summary>The carry-in panel: how much of the player's funds to bring to the table.</summary>
public sealed class ModuleUICarryChipsControl : PanelController<ModuleUICarryChipsControl, ModuleUICarryChipsView, ModuleUICarryChipsModule>
{
    public const string ResName = "UI_CarryChips";
    public ModuleUICarryChipsControl() : base(ResName, UILayer.MIDDLE) { }
    public ModuleUICarryChipsView ViewIns => View;
}
