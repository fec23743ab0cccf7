namespace Holdem.Core;

/// <summary>
/// Base of the root scenes. The panel of each scene is shown and closed through the hooks that
/// its controller sets when it arrives (the launch, hall and table screens).
/// </summary>
public abstract class RootScene<T> : Singleton<T>, IScene where T : RootScene<T>, new()
{
    static RootScene() => ClientStatics.RegisterReset(() => { ShowPanel = null; ClosePanels = null; });

    /// <summary>Shows the scene's panel on the bottom layer.</summary>
    public static Action? ShowPanel;
    /// <summary>Closes the scene's panels.</summary>
    public static Action? ClosePanels;

    /// <summary>How many times the panel was shown and closed (for tests and logs).</summary>
    public int LoadCount { get; private set; }
    public int UnloadCount { get; private set; }

    public virtual void PreloadAsset() => LoadScene();

    public virtual void LoadScene()
    {
        LoadCount++;
        ShowPanel?.Invoke();
    }

    public virtual void UnLoadScene()
    {
        UnloadCount++;
        ClosePanels?.Invoke();
    }
}
