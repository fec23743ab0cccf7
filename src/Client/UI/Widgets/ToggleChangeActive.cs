using Engine;

namespace Holdem.UI;

/// <summary>A switch between two lists of objects: on shows the enable list and hides the disable list, off the reverse.</summary>
public sealed class ToggleChangeActive : MonoBehaviour
{
    public List<GameObject>? enableList;
    public List<GameObject>? disableList;

    public void SetState(bool isOn)
    {
        if (enableList != null) foreach (var go in enableList) go?.SetActive(isOn);
        if (disableList != null) foreach (var go in disableList) go?.SetActive(!isOn);
    }
}
