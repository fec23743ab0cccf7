using System.Collections;
using Engine;

namespace Holdem.UI;

/// <summary>Pushes a control away from the screen edge nearest to it by the display cut-out's width,
/// once in its life.</summary>
public sealed class SafeAreaComponent : MonoBehaviour
{
    public RectTransform? rectTransform_;
    public bool isDo;

    /// <summary>Applies the shift once: the control moves away from the nearer edge of the design box
    /// (750 × 1334 around the canvas manager's centre) on each axis.</summary>
    public void SetSafe()
    {
        if (isDo) return;
        isDo = true;
        rectTransform_ = rectTransform;
        var canvas = CanvasMgr.instance != null ? CanvasMgr.instance.transform : null;
        var a = canvas != null ? canvas.TransformPoint(new System.Numerics.Vector3(-375, -667, 0)) : new System.Numerics.Vector3(0, 0, 0);
        var b = canvas != null ? canvas.TransformPoint(new System.Numerics.Vector3(375, 667, 0)) : new System.Numerics.Vector3(World.CanvasSize.X, World.CanvasSize.Y, 0);
        var v = transform.position;
        bool isLeft = v.X - a.X < b.X - v.X;
        bool isBottom = v.Y - a.Y < b.Y - v.Y;
        ChangeRect(isLeft, isBottom);
    }

    /// <summary>Moves the control by the insets: towards the inside from the left or right, bottom or top.</summary>
    public void ChangeRect(bool isLeft, bool isBottom)
    {
        var d = SafeArea.Insets();
        if (d == System.Numerics.Vector2.Zero) return;
        var rt = rectTransform_ ?? rectTransform;
        rt.anchoredPosition += new System.Numerics.Vector2(isLeft ? d.X : -d.X, isBottom ? d.Y : -d.Y);
    }

    /// <summary>Waits for the canvas manager and the object to be active, then applies the shift.</summary>
    public IEnumerator Wait()
    {
        while (CanvasMgr.instance == null || !gameObject.activeInHierarchy) yield return null;
        SetSafe();
    }
}
