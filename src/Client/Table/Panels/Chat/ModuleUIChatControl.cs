using Holdem.UI;

namespace Holdem.Table;

/// <summary>The quick-chat panel's model: nothing to keep.</summary>
public sealed class ModuleUIChatModule { }

/// <summary>The quick-chat panel that the table's chat button opens.</summary>
public sealed class ModuleUIChatControl : PanelController<ModuleUIChatControl, ModuleUIChatView, ModuleUIChatModule>
{
    public const string ResName = "UI_ChatNew";
    public ModuleUIChatControl() : base(ResName, UILayer.MIDDLE) { }
    public ModuleUIChatView ViewIns => View;
}
