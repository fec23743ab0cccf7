namespace Holdem.Lobby;

/// <summary>The code entry's model.</summary>
public sealed class InviteCodeModule { }
