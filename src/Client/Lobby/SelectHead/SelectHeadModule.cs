namespace Holdem.Lobby;

/// <summary>The head picker's model: nothing to keep.</summary>
public sealed class SelectHeadModule { }
