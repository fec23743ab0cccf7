using Holdem.UI;

namespace Holdem.Table;

/// <summary>The hand-ranking chart's model: nothing to keep.</summary>
public sealed class ModuleHandsRankingModule { }

/// <summary>The hand-ranking chart that the table's rules item opens.</summary>
public sealed class ModuleHandsRankingControl : PanelController<ModuleHandsRankingControl, ModuleHandsRankingView, ModuleHandsRankingModule>
{
    public const string ResName = "UI_HandsRankingNew";
    public ModuleHandsRankingControl() : base(ResName, UILayer.MIDDLE) { }
    public ModuleHandsRankingView ViewIns => View;
}
