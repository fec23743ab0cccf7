using Engine;

namespace Holdem.Core;

/// <summary>Switches the root scene.</summary>
public sealed class SceneMgr : Singleton<SceneMgr>
{
    public IScene? CurrScene { get; private set; }
    public EnumScene CurrSceneEnum { get; private set; } = EnumScene.NONE;

    public IScene? GetNowScene() => CurrScene;

    /// <summary>
    /// Nothing for the current scene; otherwise the new value is recorded first, the old scene
    /// closes, then the new one prepares and shows itself.
    /// </summary>
    public void LoadScene(EnumScene sceneEnum)
    {
        if (sceneEnum == CurrSceneEnum) return;
        IScene? target = sceneEnum switch
        {
            EnumScene.LAUNCH => SceneLaunch.Instance,
            EnumScene.HALL => SceneHall.Instance,
            EnumScene.GAME_TexasPoker => SceneTexasPoker.Instance,
            _ => null,
        };
        if (target == null)
        {
            Debug.LogError("no root scene for " + sceneEnum);
            return;
        }
        var oldEnum = CurrSceneEnum;
        CurrSceneEnum = sceneEnum;
        var old = CurrScene;
        if (old != null)
        {
            try { old.UnLoadScene(); }
            catch (Exception e) { Debug.LogError($"closing scene {old.GetType().Name} failed: {e}"); }
        }
        // The old screen's own pictures leave memory; the new one's start decoding ahead of its first frame.
        try
        {
            SceneTextures.Leave(oldEnum, sceneEnum);
            SceneTextures.Enter(sceneEnum);
        }
        catch (Exception e) { Debug.LogError($"scene pictures for {sceneEnum}: {e}"); }
        CurrScene = target;
        try { target.PreloadAsset(); }
        catch (Exception e) { Debug.LogError($"opening scene {sceneEnum} failed: {e}"); }
    }
}
