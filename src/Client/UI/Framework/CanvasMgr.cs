using System.Numerics;
using Engine;
using Holdem.Core;

namespace Holdem.UI;

/// <summary>Every view ever placed on a layer above the bottom one, in order of first placement.</summary>
public sealed class UIMgr : Singleton<UIMgr>
{
    public readonly List<ComponentEx> Views = new();

    protected override void Init() => Views.Clear();

    /// <summary>The start-up step: empties the list.</summary>
    public void Reset() => Views.Clear();

    public void RegUIView(ComponentEx view)
    {
        if (!Views.Contains(view)) Views.Add(view);
    }

    public bool HasUIopen() => Views.Exists(v => v.IsViewOpen);

    public bool IsUIopen(ComponentEx view) => view.IsViewOpen;

    public ComponentEx? GetViewByTrans(Transform t)
    {
        foreach (var v in Views)
        {
            var go = v.gameObject;
            if (go != null && ReferenceEquals(go.transform, t)) return v;
        }
        return null;
    }

    public bool HaveWebStylePanelOpen() => Views.Exists(v => v.IsViewOpen && ComponentEx.IsWebStyleConfirm(v));
}

/// <summary>The eleven layer parents, in drawing order (the last drawn on top).</summary>
public abstract class LayerCanvasBase : MonoBehaviour
{
    public static readonly UILayer[] LayerOrder =
    {
        UILayer.BOTTOM, UILayer.MIDDLE, UILayer.CHILDWINDOW, UILayer.TOP, UILayer.TIPWINDOW, UILayer.WEBVIEW,
        UILayer.NOTICE, UILayer.AD, UILayer.WAITING, UILayer.SERVER, UILayer.CLICK,
    };

    private readonly Dictionary<UILayer, RectTransform> _parents = new();

    public RectTransform? BOTTOM => Parent(UILayer.BOTTOM);
    public RectTransform? MIDDLE => Parent(UILayer.MIDDLE);
    public RectTransform? CHILDWINDOW => Parent(UILayer.CHILDWINDOW);
    public RectTransform? TOP => Parent(UILayer.TOP);
    public RectTransform? TIPWINDOW => Parent(UILayer.TIPWINDOW);
    public RectTransform? WEBVIEW => Parent(UILayer.WEBVIEW);
    public RectTransform? NOTICE => Parent(UILayer.NOTICE);
    public RectTransform? AD => Parent(UILayer.AD);
    public RectTransform? WAITING => Parent(UILayer.WAITING);
    public RectTransform? SERVER => Parent(UILayer.SERVER);
    public RectTransform? CLICK => Parent(UILayer.CLICK);

    private RectTransform? Parent(UILayer l) { EnsureLayers(); return _parents.TryGetValue(l, out var t) ? t : null; }

    protected void EnsureLayers()
    {
        if (_parents.Count == LayerOrder.Length && _parents.Values.All(Alive)) return;
        _parents.Clear();
        foreach (var l in LayerOrder)
        {
            var name = l.ToString();
            var t = transform.Find(name);
            if (t == null)
            {
                var go = new GameObject(name);
                go.transform.SetParent(transform, false);
                t = go.transform;
            }
            t.Stretch();
            _parents[l] = t;
        }
    }

    /// <summary>The layer parent of that name; the bottom one for NONE, BOTTOM, AD and COUNT.</summary>
    public RectTransform? GetLayerParent(UILayer _layer) => _layer switch
    {
        UILayer.MIDDLE or UILayer.CHILDWINDOW or UILayer.TOP or UILayer.TIPWINDOW or UILayer.WEBVIEW
            or UILayer.NOTICE or UILayer.WAITING or UILayer.SERVER or UILayer.CLICK => Parent(_layer),
        _ => Parent(UILayer.BOTTOM),
    };

    public void Init() => EnsureLayers();

    protected override void Awake()
    {
        transform.Stretch();
        EnsureLayers();
    }
}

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
        for (int i = transform.childCount - 1; i >= 0; i--)
        {
            var layerParent = transform.GetChild(i);
            for (int j = layerParent.childCount - 1; j >= 0; j--)
            {
                var v = UIMgr.Instance.GetViewByTrans(layerParent.GetChild(j));
                if (v == null || !v.IsViewOpen || !v.CanEsc) continue;
                v.OnEsc();
                return true;
            }
        }
        return false;
    }
}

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

/// <summary>
/// Blurs the graphics of a panel template while it is enabled (a component placed in a layout).
/// The graphics' own blur effect comes with the effects library; until then the graphics are
/// switched to the darkened look of the grey material.
/// </summary>
public sealed class ViewBlur : MonoBehaviour
{
    public readonly List<Graphic> effectList = new();
    private Graphic[]? graphicArr;

    public Graphic[] GraphicArr
    {
        get => graphicArr ??= GetComponentsInChildren<Graphic>(true);
        set => graphicArr = value;
    }

    protected override void Awake()
    {
        _ = GraphicArr;
        Blur(true);
    }

    public void Blur(bool isBlur)
    {
        if (isBlur)
        {
            foreach (var g in GraphicArr)
            {
                if (g == null || !Alive(g)) continue;
                g.material = Material.Grey;
                if (!effectList.Contains(g)) effectList.Add(g);
            }
        }
        else
        {
            foreach (var g in effectList)
                if (Alive(g)) g.material = null;
        }
    }
}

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
        Make<CanvasMgr>(ClientBootstrap.CanvasName, 0).Init();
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
        return true;
    }
}

/// <summary>Sprites by "Atlas/sprite" name from the atlas manager; an atlas not loaded yet is loaded at once.</summary>
public static class UISprites
{
    public static Sprite? Resolve(string fullName)
    {
        int slash = fullName.IndexOf('/');
        if (slash <= 0) return null;
        var atlas = Atlas(fullName[..slash]);
        return atlas?.GetSprite(fullName[(slash + 1)..]);
    }

    public static AtlasSprites? Atlas(string tag)
    {
        var mgr = AtlasMgr.Instance;
        var a = mgr.GetAtlas(tag);
        if (a != null) return a;
        var info = Assetbundle.ResourceManager.Instance.LoadSync(AtlasMgr.AtlasRoot + tag);
        a = info?.Require<AtlasSprites>(null);
        if (a != null) mgr.AddAtlas(tag, a);
        return a;
    }
}

/// <summary>Pictures by their name below "buildres/" (for example "pic/bg_table.png") from the packed bundles.</summary>
public static class UITextures
{
    public const string Root = "buildres/";

    public static Texture2D? Resolve(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var info = Assetbundle.ResourceManager.Instance.LoadSync(Root + name);
        return info?.Require<Texture2D>(null);
    }
}
