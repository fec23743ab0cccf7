namespace Holdem.Lobby;

/// <summary>The sign panel's model: its data is the controller's <see cref="SignControl.signMsg"/>.</summary>
public sealed class SignModule
{
}
