using Holdem.Lobby;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Commerce;

/// <summary>The daily bonus after the first purchase: a popup of the hall's sequence; closing it in any way claims the bonus.</summary>
public sealed class ChargeFirstDailyBonusControl : PopupControl<ChargeFirstDailyBonusControl, ChargeFirstDailyBonusView, ChargeFirstDailyBonusModule>
{
    public const string ResName = "ChargeFirstDailyBonusPanel";

    public ChargeFirstDailyBonusControl() : base(ResName, UILayer.CHILDWINDOW) { }

    /// <summary>Keeps the bonus at once (a later push replaces it) and asks for the popup's turn (weight 19).</summary>
    public void ShowView(SC_over_charge? data)
    {
        Model.data = data;
        Queue(CommandEnum.ChargeFirstDailyBonusView, null);
    }
}
