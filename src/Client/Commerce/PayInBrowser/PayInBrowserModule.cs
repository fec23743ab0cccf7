namespace Holdem.Commerce;

/// <summary>The page the browser shows and what each of the panel's answers reports.</summary>
public sealed class PayInBrowserModule
{
    public string url = "";
    /// <summary>False when the system browser did not start: the panel asks the player to open the address.</summary>
    public bool browserOpened = true;
    public Action? onFinished;
    public Action? onCancel;
}
