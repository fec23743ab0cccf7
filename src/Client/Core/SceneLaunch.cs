namespace Holdem.Core;

/// <summary>The launch screen's root scene.</summary>
public sealed class SceneLaunch : RootScene<SceneLaunch>, IEventReceiver
{
    public void OnEvent(GameEvent e) { }
}
