namespace Holdem.Commerce;

/// <summary>The page the browser shows and what each of the panel's answers reports.</summary>
public sealed class PayInBrowserModule
{
    public string url = "";
    public Action? onFinished;
    public Action? onCancel;
}
