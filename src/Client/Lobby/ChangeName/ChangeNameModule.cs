namespace Holdem.Lobby;

/// <summary>The name panel's model: nothing to keep.</summary>
public sealed class ChangeNameModule { }
