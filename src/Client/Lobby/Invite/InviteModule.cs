namespace Holdem.Lobby;

/// <summary>The invite panel's model: the panel reads the pushed invite state itself.</summary>
public sealed class InviteModule { }
