namespace Holdem.Lobby;

/// <summary>The set-password panel's model: registration (1) or reset, and the number as typed.</summary>
public sealed class PhoneConfirmPasswardModule
{
    public int viewType = 1;
    public string phone = "";
}
