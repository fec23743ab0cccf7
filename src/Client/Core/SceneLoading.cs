namespace Holdem.Core;

/// <summary>A scene id that no switch reaches.</summary>
public sealed class SceneLoading : Singleton<SceneLoading>, IScene
{
    public void PreloadAsset() => throw new NotImplementedException();
    public void LoadScene() => throw new NotImplementedException();
    public void UnLoadScene() => throw new NotImplementedException();
}
