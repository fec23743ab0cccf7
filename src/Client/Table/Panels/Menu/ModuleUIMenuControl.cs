using Holdem.UI;

namespace Holdem.Table;

/// <summary>The in-table menu's model: nothing to keep.</summary>
public sealed class ModuleUIMenuModule { }

/// <summary>The in-table menu: back to the hall, the table rules and the carry-in chips.</summary>
public sealed class ModuleUIMenuControl : PanelController<ModuleUIMenuControl, ModuleUIMenuView, ModuleUIMenuModule>
{
    public const string ResName = "UI_menuNew";
    public ModuleUIMenuControl() : base(ResName, UILayer.MIDDLE) { }
    public ModuleUIMenuView ViewIns => View;
}
