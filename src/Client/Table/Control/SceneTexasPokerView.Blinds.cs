using System.Globalization;

namespace Holdem.Table;

public partial class SceneTexasPokerView
{
    /// <summary>The blinds caption: small blind " / " big blind, as plain amounts ("500 / 1000", "0.05 / 0.1").</summary>
    public virtual void RefreshSBText()
    {
        if (ui_txtDeskSB == null) return;
        ui_txtDeskSB.text = Model.RoomBigBlind > 0
            ? Model.RoomSmallBlind.ToString(CultureInfo.InvariantCulture) + " / " + Model.RoomBigBlind.ToString(CultureInfo.InvariantCulture)
            : "";
    }
}
