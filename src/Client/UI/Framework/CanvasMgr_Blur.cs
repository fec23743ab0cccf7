using System.Numerics;
using Engine;
using Holdem.Core;

namespace Holdem.UI;

/// <summary>The canvas under which blurred screens are shown; drawn below the panel canvas.</summary>
public sealed class CanvasMgr_Blur : LayerCanvasBase
{
    private static CanvasMgr_Blur? _instance;
    public static CanvasMgr_Blur? instance => _instance != null && Alive(_instance) ? _instance : null;

    static CanvasMgr_Blur() => ClientStatics.RegisterReset(() => _instance = null);

    /// <summary>Sort order of the blur canvas: below the panel canvas, so that popups stay sharp above it.</summary>
    public const int SortingOrder = -1;

    protected override void Awake()
    {
        if (instance == null) _instance = this;
        base.Awake();
        var c = GetComponent<Canvas>();
        if (c != null) c.sortingOrder = SortingOrder;
    }
}
