using Engine;

namespace Holdem.Core;

/// <summary>The root scenes.</summary>
public enum EnumScene
{
    NONE = 0,
    LAUNCH = 1,
    LOADING = 2,
    HALL = 3,
    GAME_TexasPoker = 4,
    GAME_RUMMY1 = 5,
}

/// <summary>A root scene: a full-screen panel on the bottom layer.</summary>
public interface IScene
{
    void PreloadAsset();
    void LoadScene();
    void UnLoadScene();
}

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

/// <summary>The launch screen's root scene.</summary>
public sealed class SceneLaunch : RootScene<SceneLaunch>, IEventReceiver
{
    public void OnEvent(GameEvent e) { }
}

/// <summary>The hall's root scene.</summary>
public sealed class SceneHall : RootScene<SceneHall> { }

/// <summary>
/// The table's root scene: it waits for the table atlas (event 1100) before the screen opens.
/// </summary>
public sealed class SceneTexasPoker : RootScene<SceneTexasPoker>, IEventReceiver
{
    /// <summary>Starts preloading the table atlas and pooling the chip and heart objects; the atlas service sends 1100 when done.</summary>
    public static Action? StartPreload;

    static SceneTexasPoker() => ClientStatics.RegisterReset(() => StartPreload = null);

    public override void PreloadAsset()
    {
        EventManager.Instance.RegisterEventReceiver(this, E_GAME_EVENT.AtlasPreloadCompleted);
        var preload = StartPreload;
        if (preload == null)
        {
            LoadScene();
            return;
        }
        preload();
    }

    public override void UnLoadScene()
    {
        base.UnLoadScene();
        Holdem.Table.InTablePanels.CloseAll();
    }

    public void OnEvent(GameEvent e)
    {
        if (e.GetEventType() != E_GAME_EVENT.AtlasPreloadCompleted) return;
        if (SceneMgr.Instance.CurrSceneEnum == EnumScene.GAME_TexasPoker) LoadScene();
    }
}

/// <summary>A scene id that no switch reaches.</summary>
public sealed class SceneLoading : Singleton<SceneLoading>, IScene
{
    public void PreloadAsset() => throw new NotImplementedException();
    public void LoadScene() => throw new NotImplementedException();
    public void UnLoadScene() => throw new NotImplementedException();
}

/// <summary>Components without behaviour kept for the scene layout.</summary>
public sealed class GM : MonoBehaviour { }
public sealed class CheckAddChild : MonoBehaviour { }

public static class LayerMgr
{
    public const string layerMask = "";
}
