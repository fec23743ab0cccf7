namespace Holdem.Core;

/// <summary>A root scene: a full-screen panel on the bottom layer.</summary>
public interface IScene
{
    void PreloadAsset();
    void LoadScene();
    void UnLoadScene();
}
