namespace Holdem.Core;

/// <summary>The hall's root scene.</summary>
public sealed class SceneHall : RootScene<SceneHall> { }
