namespace Holdem.Commerce;

/// <summary>The account form's model: the amount chosen on the cash-out panel.</summary>
public sealed class WithdrawInputModule
{
    public double withDrawAmount;
}
