namespace Holdem.Lobby;

/// <summary>The phone login panel's model: nothing to keep.</summary>
public sealed class PhoneLoginModule { }
