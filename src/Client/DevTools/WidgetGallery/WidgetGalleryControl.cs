using Holdem.UI;

namespace Holdem.DevTools;

/// <summary>The widget gallery panel: the small widgets side by side, for authoring and the window test.</summary>
public sealed class WidgetGalleryControl : PanelController<WidgetGalleryControl, WidgetGalleryView, WidgetGalleryModule>
{
    public const string ResName = "WidgetGallery";
    public WidgetGalleryControl() : base(ResName, UILayer.MIDDLE) { }
}

/// <summary>What the gallery shows in its reward cell.</summary>
public sealed class WidgetGalleryModule
{
    public CurrencyItem Reward = new((int)CurrencyType.MoneyCM, 25000);
}
