using System.Numerics;
using Engine;
using Holdem.Core;

namespace Holdem.UI;

/// <summary>The panel canvas: its layer parents, and the Escape (back) key, checked each frame.</summary>
public sealed class CanvasMgr : LayerCanvasBase
{
    private static CanvasMgr? _instance;
    public static CanvasMgr? instance => _instance != null && Alive(_instance) ? _instance : null;

    static CanvasMgr() => ClientStatics.RegisterReset(() => _instance = null);

    /// <summary>The separate canvas on which the table darkens its board cards.</summary>
    public RectTransform? CanvasFiveCard;

    protected override void Awake()
    {
        if (instance == null) _instance = this;
        base.Awake();
        if (CanvasFiveCard == null)
        {
            var go = new GameObject("CanvasFiveCard");
            go.transform.SetParent(transform, false);
            go.transform.SetSiblingIndex(1);
            go.transform.Stretch();
            CanvasFiveCard = go.transform;
        }
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        OnEscape();
    }

    /// <summary>The back key: the topmost closable panel closes; with none in the hall or launch screen, asks whether to quit.</summary>
    public void OnEscape()
    {
        if (!UIRoots.AnyRootOpen) return;
        if (UIRoots.Reconnecting) return;
        if (TryClose()) return;
        if (UIRoots.TableOpen) return;
        ConfirmPanelControl.ShowConfirmPanel(LanguageMgr.Instance.GetText("Text1047"), "", Application.Quit, null, "", "", false, true);
    }

    /// <summary>Offers Escape to the topmost open view that accepts it; true when one got it.</summary>
    public bool TryClose()
    {
        var blurred = CanvasMgr_Blur.instance;
        for (int i = transform.childCount - 1; i >= 0; i--)
        {
            var layerParent = transform.GetChild(i);
            if (TryClose(layerParent)) return true;
            // A panel blurred beneath a dialog lies under the sharp ones of its layer.
            if (blurred != null && blurred.transform.Find(layerParent.name) is { } under && TryClose(under)) return true;
        }
        return false;
    }

    private static bool TryClose(Transform layerParent)
    {
        for (int j = layerParent.childCount - 1; j >= 0; j--)
        {
            var v = UIMgr.Instance.GetViewByTrans(layerParent.GetChild(j));
            if (v == null || !v.IsViewOpen || !v.CanEsc) continue;
            v.OnEsc();
            return true;
        }
        return false;
    }
}
