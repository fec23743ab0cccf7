using System.Numerics;
using Engine;
using Holdem.Core;

namespace Holdem.UI;

/// <summary>The start-up steps of the panel framework: the two canvases, the layout loader's hooks, the registry.</summary>
public static class UISetup
{
    /// <summary>Finds (or makes) the two canvas roots and puts their components on them.</summary>
    public static void InitCanvases()
    {
        Engine.Layouts.LayoutLoader.RegisterAssembly(typeof(main).Assembly);
        Engine.Layouts.LayoutLoader.ResolveSprite ??= UISprites.Resolve;
        Engine.Layouts.LayoutLoader.ResolveTexture ??= UITextures.Resolve;
        Engine.Layouts.LayoutLoader.BoundNames ??= PanelViews.BoundNamesOf;
        Holdem.Table.DealerSkeleton.Register();
        var canvas = Make<CanvasMgr>(ClientBootstrap.CanvasName, 0);
        canvas.Init();
        // The tap effect of every tap outside the table, on its layer parent "CLICK".
        if (canvas.GetComponent<ClickEffect>() == null) canvas.gameObject.AddComponent<ClickEffect>();
        Make<CanvasMgr_Blur>(ClientBootstrap.BlurCanvasName, CanvasMgr_Blur.SortingOrder).Init();
    }

    private static T Make<T>(string name, int order) where T : LayerCanvasBase, new()
    {
        var go = GameObject.Find(name);
        if (go == null)
        {
            go = new GameObject(name);
            go.AddComponent<Canvas>().sortingOrder = order;
            EngineObject.DontDestroyOnLoad(go);
        }
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    public static void InitUIMgr() => UIMgr.Instance.Reset();

    /// <summary>
    /// For looking at one layout without the client: reads the bundle index beside the
    /// executable and lets layouts find their sprites in the packed atlases and the client's
    /// components. False (with the reason) when no packed assets are there.
    /// </summary>
    public static bool WireLayoutsStandalone(out string? why)
    {
        why = null;
        Engine.Layouts.LayoutLoader.RegisterAssembly(typeof(main).Assembly);
        try
        {
            Assetbundle.ResourceManager.CreateConfigMgrOnInit = false;
            Assetbundle.ResourceManager.Instance.Init();
        }
        catch (Exception e)
        {
            why = "no packed assets: " + e.Message;
            return false;
        }
        Engine.Layouts.LayoutLoader.ResolveSprite = UISprites.Resolve;
        Engine.Layouts.LayoutLoader.ResolveTexture = UITextures.Resolve;
        Engine.Layouts.LayoutLoader.BoundNames = PanelViews.BoundNamesOf;
        Holdem.Table.DealerSkeleton.Register();
        return true;
    }
}
