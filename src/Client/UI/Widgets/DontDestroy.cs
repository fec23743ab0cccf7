using Engine;

namespace Holdem.UI;

/// <summary>Keeps its object across scene changes.</summary>
public sealed class DontDestroy : MonoBehaviour
{
    protected override void Awake() => DontDestroyOnLoad(gameObject);
}
