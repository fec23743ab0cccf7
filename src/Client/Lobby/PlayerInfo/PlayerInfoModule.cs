namespace Holdem.Lobby;

/// <summary>The profile's model: nothing to keep (the statistics live in the user state).</summary>
public sealed class PlayerInfoModule { }
