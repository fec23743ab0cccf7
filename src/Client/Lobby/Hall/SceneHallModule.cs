namespace Holdem.Lobby;

/// <summary>The hall's panel model: nothing to keep.</summary>
public sealed class SceneHallModule { }
