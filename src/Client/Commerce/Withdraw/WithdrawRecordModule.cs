namespace Holdem.Commerce;

/// <summary>The history's model: the records of the last "withdraw/list" reply.</summary>
public sealed class WithdrawRecordModule
{
    public List<SC_WithdrawRecordItem>? datalist;
}
