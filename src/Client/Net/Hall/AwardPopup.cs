using Holdem.UI;

namespace Holdem.Net;

/// <summary>An award popup the hall pushes ask for: the popup weight, its lines, and whether it waits until the hall is open.</summary>
public sealed record AwardPopup(int Weight, List<CurrencyItem> Items, bool WhenHallOpen);
