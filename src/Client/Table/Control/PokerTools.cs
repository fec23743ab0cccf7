using Holdem.Core;
using Holdem.Net;

namespace Holdem.Table;

/// <summary>The table's helpers: amount rounding by the room's big blind and the action badge pictures.</summary>
public sealed partial class PokerTools : Singleton<PokerTools>
{
    /// <summary>
    /// Rounds <paramref name="amount"/> up to a whole multiple of the room's big blind (0 when the big
    /// blind is 0). Pure arithmetic on doubles: no amount goes through a culture's number text.
    /// </summary>
    public static double GetMoney(double amount) => GetMoney(amount, SceneTexasPokerControl.Instance.Model.RoomBigBlind);

    public static double GetMoney(double amount, double bigBlind)
    {
        if (bigBlind <= 0 || !double.IsFinite(amount) || !double.IsFinite(bigBlind)) return 0;
        double units = amount / bigBlind;
        // A quotient that is whole up to floating noise (3 x 0.1 / 0.1) stays that whole number.
        double near = Math.Round(units);
        double whole = Math.Abs(units - near) < 1e-9 ? near : Math.Ceiling(units);
        return whole * bigBlind;
    }

    /// <summary>The badge sprite (atlas "Game1") of an action.</summary>
    public static string GetOperationPng(int op) => (EnumGameHandle)op switch
    {
        EnumGameHandle.Operate_Call => "frame_Handle_Call",
        EnumGameHandle.Operate_Raise => "frame_Handle_Raise",
        EnumGameHandle.Operate_AllIn => "frame_Handle_AllIN",
        EnumGameHandle.Operate_Fold => "frame_Handle_Fold",
        EnumGameHandle.Operate_Check => "frame_Handle_Check",
        EnumGameHandle.Operate_SmallBlind => "frame_Handle_SB",
        EnumGameHandle.Operate_BigBlind => "frame_Handle_BB",
        EnumGameHandle.Operate_Bet => "frame_Handle_BET",
        _ => "frame_Handle_Raise",
    };
}
