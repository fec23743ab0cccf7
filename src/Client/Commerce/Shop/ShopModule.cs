/*
 * Keeps the open type that ShopControl stores before showing the panel.
 */
namespace Holdem.Commerce;

public sealed class ShopModule
{
    public ShopOpenTypeEnum shopOpenTypeEnum;
}
