namespace Holdem.Core;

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
