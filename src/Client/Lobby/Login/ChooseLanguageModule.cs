namespace Holdem.Lobby;

/// <summary>The language chooser's model: nothing to keep.</summary>
public sealed class ChooseLanguageModule { }
