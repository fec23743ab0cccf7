namespace Holdem.Table;

public sealed partial class PokerTools
{
    /// <summary>
    /// The carry-in amount for <paramref name="enter"/>: rounded down to a whole number of the room's
    /// big blinds, but not below <paramref name="min"/>; 0 when the big blind is 0. Pure arithmetic
    /// (in decimals, so 3.0 / 0.2 is 15 blinds, not 14.999...): no amount goes through a culture's text.
    /// </summary>
    public static double GetMoneyCarry(double enter, double min) =>
        GetMoneyCarry(enter, min, SceneTexasPokerControl.Instance.Model.RoomBigBlind);

    public static double GetMoneyCarry(double enter, double min, double bigBlind)
    {
        if (bigBlind <= 0 || !double.IsFinite(bigBlind) || !double.IsFinite(enter)) return 0;
        double carry;
        try
        {
            decimal bb = (decimal)bigBlind;
            carry = (double)(decimal.Truncate((decimal)enter / bb) * bb);
        }
        catch (OverflowException)
        {
            carry = Math.Truncate(enter / bigBlind) * bigBlind;
        }
        return carry < min ? min : carry;
    }
}
