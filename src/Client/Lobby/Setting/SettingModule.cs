namespace Holdem.Lobby;

/// <summary>The settings panel's model: nothing to keep.</summary>
public sealed class SettingModule { }
