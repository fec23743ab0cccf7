namespace Holdem.Commerce;

/// <summary>The cash-out panel's model: the settings of the last "withdraw/info" reply.</summary>
public sealed class WithdrawModule
{
    public SC_WithdrawInfo? info;
}
