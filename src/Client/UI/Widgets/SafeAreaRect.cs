using System.Collections;
using Engine;

namespace Holdem.UI;

/// <summary>Shrinks the developer console's popup area to the safe area, a second after it is created.</summary>
public sealed class SafeAreaRect : MonoBehaviour
{
    public RectTransform? rectTransform_;
    /// <summary>The console popup (set in the layout; none in release layouts). Told to reposition after the change.</summary>
    public GameObject? debugLogPopup;

    // Start, not Awake: a layout sets the popup after the component is added.
    protected override void Start()
    {
        if (debugLogPopup == null) return;
        rectTransform_ = rectTransform;
        StartCoroutine(Delay());
    }

    public IEnumerator Delay()
    {
        yield return new WaitForSeconds(1f);
        ChangeRect();
        debugLogPopup?.SendMessageToComponents(c => (c as ISafeAreaFollower)?.UpdatePosition());
    }

    /// <summary>Anchors covering the screen minus the insets on every side.</summary>
    public void ChangeRect()
    {
        var d = SafeArea.Insets();
        var s = World.ScreenSize;
        var rt = rectTransform_ ?? rectTransform;
        rt.anchorMin = new System.Numerics.Vector2(d.X / s.X, d.Y / s.Y);
        rt.anchorMax = new System.Numerics.Vector2(1 - d.X / s.X, 1 - d.Y / s.Y);
    }
}

/// <summary>A component that places itself inside the safe area when asked (the console popup).</summary>
public interface ISafeAreaFollower
{
    void UpdatePosition();
}
