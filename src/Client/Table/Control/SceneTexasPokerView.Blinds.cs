namespace Holdem.Table;

public partial class SceneTexasPokerView
{
    /// <summary>The blinds caption: small blind " / " big blind.</summary>
    public virtual void RefreshSBText()
    {
        if (ui_txtDeskSB == null) return;
        ui_txtDeskSB.text = Model.RoomBigBlind > 0 ? AmountText(Model.RoomSmallBlind) + " / " + AmountText(Model.RoomBigBlind) : "";
    }
}
