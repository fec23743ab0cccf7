using System.Numerics;
using Engine;
using Holdem.Core;

namespace Holdem.UI;

/// <summary>Flies ten coins along random curves to the money icon of the hall's currency bar.</summary>
public sealed class MoneyFlyControl : PanelController<MoneyFlyControl, MoneyFlyView, MoneyFlyModule>
{
    public const string ResName = "MoneyFlyPanel";

    public MoneyFlyControl() : base(ResName, UILayer.NOTICE) { }

    /// <summary>Starts a flight (after the running one, if any).</summary>
    public void ShowView(MoneyFlyModule? data = null) => Show(data, _ => View.Refresh());
}
