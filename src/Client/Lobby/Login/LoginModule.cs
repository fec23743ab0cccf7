namespace Holdem.Lobby;

/// <summary>The login panel's model: nothing to keep.</summary>
public sealed class LoginModule { }
