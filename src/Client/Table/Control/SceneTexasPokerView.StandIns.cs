using Holdem.Core;
using Holdem.Net;

namespace Holdem.Table;

/// <summary>
/// The least of the showdown, the dealer's tips and the blinds caption that keeps hands going
/// until those parts of the screen are built: the result collects the bets, hides the buttons and
/// asks for the next hand 1.5 s later. Each member here gives way to the full one.
/// </summary>
public partial class SceneTexasPokerView
{
    /// <summary>Seconds from the own result to the ready message.</summary>
    public float TryReadyDelay { get; set; } = SceneTexasPokerModule.const_TryReadyTime;

    public virtual void OnGameEnd(SC_GAME_RESULT data)
    {
        Model.GameResultData = data;
        HandleBtnsHide(true);
        PrehandleBtnsShow(false);
        AllPlayerHideCountDown();
        foreach (var p in PlayerCmps) p.GameResultBetFly();
        DelayAction(TryReadyDelay, _control.TryReady);
    }

    /// <summary>How many seats of this hand's result are all-in.</summary>
    public virtual int GetAllinCmps() =>
        Model.GameResultData?.data?.details?.Count(d => d != null && d.status == (int)EnumGameEndPlayerStatus.AllIn) ?? 0;

    public virtual void ShowLuckyPot() => _control.CS_GAME_PLAYER_READY();

    public virtual void SC_B_WOMAN_FEE(SC_B_WOMAN_FEE data) { }

    /// <summary>The blinds caption: small blind " / " big blind.</summary>
    public virtual void RefreshSBText()
    {
        if (ui_txtDeskSB == null) return;
        ui_txtDeskSB.text = Model.RoomBigBlind > 0 ? AmountText(Model.RoomSmallBlind) + " / " + AmountText(Model.RoomBigBlind) : "";
    }

    public virtual void HandleRommType() { }
}
