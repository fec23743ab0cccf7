using Holdem.Lobby;
using Holdem.UI;

namespace Holdem.Commerce;

/// <summary>The first-purchase offers: up to three, each with extra bonus money; a popup of the hall's sequence.</summary>
public sealed class ChargeFirstControl : PopupControl<ChargeFirstControl, ChargeFirstView, ChargeFirstModule>
{
    public const string ResName = "ChargeFirstPanel";

    public ChargeFirstControl() : base(ResName, UILayer.CHILDWINDOW) { }

    /// <summary>Asks for the popup's turn (weight 9) once the hall is open.</summary>
    public void ShowView(ChargeFirstModule? data) => Queue(CommandEnum.ChargeFirstView, data);
}
