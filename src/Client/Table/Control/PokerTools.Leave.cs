using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Table;

/// <summary>Leaving the table: every way back to the hall goes through <see cref="Go2HallWithConfirm"/>.</summary>
public sealed partial class PokerTools : Singleton<PokerTools>
{
    /// <summary>The in-hand status of the own seat on the screen, or null when the screen has no own seat.</summary>
    public static Func<EnumGameEndPlayerStatus?> OwnSeatStatus = () => null;

    static PokerTools() => ClientStatics.RegisterReset(() => OwnSeatStatus = () => null);

    /// <summary>
    /// Leaves the table for the hall: asks first when <paramref name="conform"/>, refuses while the own
    /// seat is all-in unless <paramref name="ignoreAllIn"/>, then sends the leave message, shows the
    /// hall at once and closes this table's socket a second later. Nothing happens away from the table.
    /// </summary>
    public static void Go2HallWithConfirm(bool conform, bool ignoreAllIn)
    {
        if (SceneMgr.Instance.CurrSceneEnum != EnumScene.GAME_TexasPoker) return;
        if (!conform)
        {
            LeaveStep(ignoreAllIn);
            return;
        }
        ConfirmPanelControl.ShowConfirmPanel(FuncExtend.StringN("Text50071"), FuncExtend.StringN("Text1025"),
            () => LeaveStep(ignoreAllIn), null, FuncExtend.StringN("Text50072"), FuncExtend.StringN("Text1003"));
    }

    private static void LeaveStep(bool ignoreAllIn)
    {
        // A confirmation answered after the table was already left does nothing.
        if (SceneMgr.Instance.CurrSceneEnum != EnumScene.GAME_TexasPoker) return;
        if (!ignoreAllIn && OwnSeatStatus() == EnumGameEndPlayerStatus.AllIn)
        {
            LogUtils.LogError("all in,in game");
            // The table screen's step: a notice that would come after the table closed does not.
            SceneTexasPokerControl.Instance.ViewIns.Scheduler.AddDelayed(0.5f, () => ConfirmPanelControl.ShowConfirmPanel(FuncExtend.StringN("Text50070")));
            return;
        }
        // The received-message overlay lets its rows go before the leave message.
        try { SceneTexasPokerControl.Instance.BuiltView?.netCheckCmp?.MyDestroy(); }
        catch (Exception e) { Engine.Debug.LogError("before leaving the table: " + e.Message); }
        SceneTexasPokerControl.Instance.LeaveTable();
    }

    /// <summary>Whether the menu's lobby button asks before leaving: only for a player still in the hand with others seated.</summary>
    public static bool LeaveNeedsConfirm(int occupiedSeats, bool selfInHand, bool selfFolded) =>
        occupiedSeats != 1 && selfInHand && !selfFolded;
}
