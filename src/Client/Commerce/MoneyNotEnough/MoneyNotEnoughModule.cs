/*
 * Carries the relief data from MoneyNotEnoughControl to the view's Enable.
 */
using Holdem.Net;

namespace Holdem.Commerce;

public sealed class MoneyNotEnoughModule
{
    public MoneyNotEnough? data;
}
