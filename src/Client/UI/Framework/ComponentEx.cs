using System.Reflection;
using Engine;
using Holdem.Core;

namespace Holdem.UI;

public interface IComponentEx
{
    GameObject? gameObject { get; set; }
    string GetResName();
    void SetResName(string name);
}

/// <summary>
/// Base of every view, list item and sub-component. Binds its fields whose names contain "ui_"
/// to the objects of the same name (without "ui_") below its root, runs the first-open hooks
/// (<see cref="Awake"/>, <see cref="Start"/>) once per view object and <see cref="Enable"/> on
/// every start, closes through <see cref="MyDestroy"/>, and carries the layer, Escape and
/// background-blur rules.
/// </summary>
public abstract class ComponentEx : IComponentEx
{
    /// <summary>Render layers: panels draw on "UI", blurred screens on "UI0".</summary>
    public const int LayerUI = 5;
    public const int LayerUI0 = 8;

    public string m_name = "";
    public bool IsViewOpen;
    private GameObject? _gameObject;
    public Type? tp;
    private bool _IsInit;
    protected readonly Dictionary<string, object> dicUI = new(StringComparer.Ordinal);
    public UILayer layer;
    public bool isBlur;
    protected readonly List<UILayer> canBlurLayers = new() { UILayer.CHILDWINDOW, UILayer.TOP, UILayer.TIPWINDOW };
    protected readonly HashSet<string> notBlurList = new(StringComparer.Ordinal)
    {
        "TurntableView", "MailMainView", "RankView", "TexasVipRoomView", "ShopView", "InviteView",
        "CollectionView", "ChargeExInputView", "WithdrawView", "WithdrawInputView",
    };
    protected static readonly HashSet<string> webStyleConfirmDict = new(StringComparer.Ordinal)
    {
        "WithdrawView", "WithdrawInputView", "ChargeExInputView",
    };
    private readonly Dictionary<Transform, Dictionary<Type, Component>> cacheComponentDict = new();
    private readonly Dictionary<Transform, Dictionary<string, Component>> cacheChildComponentDict = new();
    protected readonly HashSet<string> cannotEscList = new(StringComparer.Ordinal) { "FloatTextView", "WaitingView", "LoginView" };
    /// <summary>The popup-queue map: which view type ends the entry of each weight.</summary>
    protected readonly Dictionary<CommandEnum, string> commandFinishList = CommandQueue.DefaultFinishList();
    public bool ExecuteNextCommand = true;
    public bool AutoExecuteCommand = true;

    /// <summary>True from the request to open until the root object arrived (or failed to).</summary>
    public bool IsOpening { get; internal set; }
    /// <summary>A close asked for while opening, applied when the root object arrives.</summary>
    internal bool CloseRequested;

    private Scheduler? _scheduler;

    /// <summary>
    /// This view's or component's delayed steps (<c>Scheduler.AddDelayed(seconds, action)</c>, timers,
    /// owned tweens): they end when it closes and goes back to the pool, and none runs once its object
    /// was destroyed. A component inside a view joins the view's with <see cref="Own{T}"/>.
    /// </summary>
    public Scheduler Scheduler => _scheduler ??= new Scheduler(GetType().Name, OwnerAlive);

    private bool OwnerAlive() => _gameObject == null || EngineObject.Alive(_gameObject);

    /// <summary>Makes a component's delayed steps end with this view's; answers the component.</summary>
    protected T Own<T>(T component) where T : ComponentEx
    {
        Scheduler.Adopt(component.Scheduler);
        return component;
    }

    public virtual GameObject? gameObject { get => _gameObject; set => _gameObject = value; }
    public virtual string GetResName() => m_name;
    public virtual void SetResName(string name) => m_name = name ?? "";

    public bool IsInit() => _IsInit;

    /// <summary>The runtime type's short name (what the fixed lists name).</summary>
    public string TypeName => (tp ?? GetType()).Name;

    // ----- hooks -----

    protected virtual void Awake(GameObject go)
    {
        tp = GetType();
        foreach (var safe in go.GetComponentsInChildren<SafeAreaComponent>(false)) safe.SetSafe();
    }

    protected virtual void Enable(GameObject go)
    {
        ExecuteNextCommand = true;
        AutoExecuteCommand = true;
        SetText();
    }

    public virtual void SetText() { }

    protected virtual void Start(GameObject go) { }

    // ----- start -----

    public virtual void MyStart(GameObject go)
    {
        gameObject = go;
        bool first = !_IsInit;
        AutoSetGoProperty(go);
        if (first) Awake(go);
        Enable(go);
        if (first) Start(go);
        _IsInit = true;
    }

    internal sealed record BindField(FieldInfo Field, string Element);
    private static readonly Dictionary<Type, BindField[]> FieldTables = new();
    private static readonly object FieldGate = new();

    /// <summary>The bindable fields of a class: all its own instance fields, and the non-private ones of its bases.</summary>
    internal static BindField[] FieldsOf(Type t)
    {
        lock (FieldGate)
        {
            if (FieldTables.TryGetValue(t, out var f)) return f;
            var list = new List<BindField>();
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            for (var c = t; c != null && c != typeof(object); c = c.BaseType)
            {
                foreach (var fi in c.GetFields(flags))
                {
                    if (c != t && fi.IsPrivate) continue;
                    if (fi.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                    list.Add(new BindField(fi, fi.Name.Replace("ui_", "")));
                }
            }
            f = list.ToArray();
            FieldTables[t] = f;
            return f;
        }
    }

    /// <summary>The names of the children a view of that type binds (fields named with ui_).</summary>
    public static IEnumerable<(string element, Type type)> BoundChildren(Type viewType) =>
        FieldsOf(viewType).Where(b => b.Field.Name.Contains("ui_")).Select(b => (b.Element, b.Field.FieldType));

    // The object the cached bindings were found on: a start on another one (a pooled copy) finds them again.
    private GameObject? _boundRoot;

    private void AutoSetGoProperty(GameObject root)
    {
        if (!ReferenceEquals(_boundRoot, root)) dicUI.Clear();
        _boundRoot = root;
        foreach (var b in FieldsOf(GetType()))
        {
            var fi = b.Field;
            if (!fi.Name.Contains("ui_")) continue;
            var ft = fi.FieldType;
            if (dicUI.TryGetValue(b.Element, out var cached) && ft.IsInstanceOfType(cached))
            {
                fi.SetValue(this, cached);
                if (cached is ComponentEx sub0) StartSub(root, b, sub0);
                continue;
            }
            object? found = null;
            if (typeof(Component).IsAssignableFrom(ft) || ft == typeof(GameObject))
                found = FindBound(root.transform, b.Element, ft);
            if (found != null)
            {
                fi.SetValue(this, found);
                dicUI[b.Element] = found;
                continue;
            }
            if (typeof(ComponentEx).IsAssignableFrom(ft))
            {
                if (fi.GetValue(this) is not ComponentEx sub)
                {
                    Debug.LogError($"{GetType().Name} {fi.Name} {ft.FullName} is a ComponentEx, it can't be null!");
                    continue;
                }
                StartSub(root, b, sub);
                continue;
            }
            Debug.LogWarning($"{fi.Name} {ft.FullName} is not find in {GetType().Name} {root.name}");
        }
    }

    private static void StartSub(GameObject root, BindField b, ComponentEx sub)
    {
        if (FindBound(root.transform, b.Element, typeof(GameObject)) is GameObject go) sub.MyStart(go);
    }

    /// <summary>Depth first, the root first, inactive objects included: the first object of that name carrying the type.</summary>
    private static object? FindBound(Transform t, string name, Type type)
    {
        if (t.gameObject.name == name)
        {
            if (type == typeof(GameObject)) return t.gameObject;
            var c = t.gameObject.GetComponent(type);
            if (c != null) return c;
        }
        for (int i = 0; i < t.childCount; i++)
        {
            var r = FindBound(t.GetChild(i), name, type);
            if (r != null) return r;
        }
        return null;
    }

    // ----- close -----

    public virtual void MyDestroy()
    {
        if (IsOpening && IsViewOpen)
        {
            // The root object is still on its way: the panel closes as soon as it arrives.
            CloseRequested = true;
            LogUtils.Log($"{m_name}: close asked while opening, applied when it arrives");
            return;
        }
        // Its delayed steps end with it (also those of the components it owns).
        _scheduler?.Clear();
        if (!_IsInit)
        {
            Debug.LogWarning("Destroy ComponentEx GameObject is null");
            return;
        }
        IsViewOpen = false;
        foreach (var b in FieldsOf(GetType()))
        {
            var v = b.Field.GetValue(this);
            if (v is ViewItemBase item && !ReferenceEquals(item, this)) item.MyDestroy();
            else if (b.Field.Name.Contains("ui_") && v is ComponentEx sub && !ReferenceEquals(sub, this)) sub.MyDestroy();
        }
        if (this is not ViewItemBase)
        {
            // Back among the sharp panels before the pool takes it, so that its root never waits in the
            // blur canvas or comes back to a layer after it was given back.
            if (isBlur) Blur(false);
            if (gameObject != null && EngineObject.Alive(gameObject)) ObjPoolMgr.Instance.GiveBack(m_name, gameObject);
            ResetBlur();
        }
        OnCommandFinish();
    }

    private void OnCommandFinish()
    {
        if (!AutoExecuteCommand) return;
        if (ExecuteNextCommand) EndCommand();
        else RemoveAction();
    }

    /// <summary>True when the running popup-queue entry is the one this view's type ends.</summary>
    protected bool IsRunningCommandMine()
    {
        var cur = CommandQueue.Instance.currCommand;
        return cur != null && commandFinishList.TryGetValue(cur.weight, out var name) && name == TypeName;
    }

    public virtual void EndCommand()
    {
        if (IsRunningCommandMine()) CommandQueue.Instance.EndCommand();
    }

    public virtual void RemoveAction()
    {
        if (IsRunningCommandMine()) CommandQueue.Instance.RemoveAction();
    }

    public virtual void On_Btn_Close(Button? button) => MyDestroy();

    // ----- layer -----

    public bool IsViewVisible() => gameObject != null && EngineObject.Alive(gameObject) && gameObject.activeSelf && layer > UILayer.BOTTOM;

    public void SetLayer(UILayer _layer)
    {
        layer = _layer;
        var go = gameObject;
        if (go == null) return;
        var parent = CanvasMgr.instance?.GetLayerParent(_layer);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.SetAsLastSibling();
        SetUITransform(go.transform);
        go.SetActive(true);
        if (_layer != UILayer.BOTTOM) UIMgr.Instance.RegUIView(this);
        SetBlur();
    }

    internal static void SetUITransform(RectTransform t)
    {
        t.pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        t.anchorMin = System.Numerics.Vector2.Zero;
        t.anchorMax = System.Numerics.Vector2.One;
        t.sizeDelta = System.Numerics.Vector2.Zero;
        t.localScale = System.Numerics.Vector3.One;
        t.localEulerAngles = System.Numerics.Vector3.Zero;
        t.anchoredPosition = System.Numerics.Vector2.Zero;
    }

    // ----- Escape -----

    public virtual bool CanEsc
    {
        get
        {
            if (layer == UILayer.BOTTOM) return false;
            if (!UIRoots.AnyRootOpen) return false;
            return !cannotEscList.Contains(TypeName);
        }
    }

    public virtual void OnEsc() => MyDestroy();

    // ----- blur -----

    public virtual bool CanMakeBottomBlur() => canBlurLayers.Contains(layer) && !notBlurList.Contains(TypeName);

    public static bool IsWebStyleConfirm(ComponentEx view) => webStyleConfirmDict.Contains(view.TypeName);

    /// <summary>The full-screen blur component the entry object carries, when there is one.</summary>
    internal static Behaviour? BlurEffect
    {
        get
        {
            var m = main.Instance;
            var c = m?.blurEffect;
            if (c == null || !EngineObject.Alive(c)) return null;
            return c as Behaviour ?? c.gameObject.GetComponent<Behaviour>();
        }
    }

    public virtual void Blur(bool blur)
    {
        var effect = BlurEffect;
        if (effect == null) return; // no blur on this device
        var go = gameObject;
        if (go == null || !EngineObject.Alive(go)) return;
        if (blur && !isBlur)
        {
            var parent = CanvasMgr_Blur.instance?.GetLayerParent(layer);
            if (parent == null) return;
            go.transform.SetParent(parent, false);
            SetRenderLayer(go.transform, LayerUI0);
            SetUITransform(go.transform);
            effect.enabled = true;
            isBlur = true;
        }
        else if (!blur && isBlur)
        {
            var parent = CanvasMgr.instance?.GetLayerParent(layer);
            if (parent != null) go.transform.SetParent(parent, false);
            SetRenderLayer(go.transform, LayerUI);
            go.transform.SetAsFirstSibling();
            SetUITransform(go.transform);
            // The blur stays on while anything else still waits under it (a root screen behind a panel
            // that was blurred beneath a dialog).
            effect.enabled = BlurCanvasInUse();
            isBlur = false;
        }
    }

    private static bool BlurCanvasInUse()
    {
        var canvas = CanvasMgr_Blur.instance;
        if (canvas == null) return false;
        foreach (var l in LayerCanvasBase.LayerOrder)
            if (canvas.GetLayerParent(l) is { childCount: > 0 }) return true;
        return false;
    }

    /// <summary>Open panels this one blurred beneath itself (a dialog over the phone login or the shop): they
    /// come back sharp when it closes.</summary>
    private readonly List<(ComponentEx view, int sibling)> _blurredBelow = new();

    /// <summary>
    /// A blurring popup blurs the open panels under it as well as the root screen: a panel body is
    /// nearly opaque over a dimmed and blurred screen, and a sharp panel under it would read through.
    /// Panels on the layers from the middle one up to this one's count, those of its own layer when
    /// they lie below it.
    /// </summary>
    private void BlurPanelsBelow()
    {
        if (BlurEffect == null) return;
        var go = gameObject;
        var sharp = CanvasMgr.instance;
        if (go == null || sharp == null) return;
        int mine = Array.IndexOf(LayerCanvasBase.LayerOrder, layer);
        foreach (var v in UIMgr.Instance.Views.ToList())
        {
            if (ReferenceEquals(v, this) || v.isBlur || !v.IsViewOpen || v is ViewItemBase) continue;
            var other = v.gameObject;
            if (other == null || !EngineObject.Alive(other) || !other.activeSelf) continue;
            int theirs = Array.IndexOf(LayerCanvasBase.LayerOrder, v.layer);
            if (theirs <= 0 || theirs > mine) continue;
            var parent = sharp.GetLayerParent(v.layer);
            if (parent == null || other.transform.parent != parent) continue;
            int sibling = other.transform.GetSiblingIndex();
            if (theirs == mine && sibling > go.transform.GetSiblingIndex()) continue;
            v.Blur(true);
            if (v.isBlur) _blurredBelow.Add((v, sibling));
        }
    }

    private void RestorePanelsBelow()
    {
        // Each goes back to its place among the panels of its layer, lowest first.
        foreach (var (v, sibling) in _blurredBelow.OrderBy(b => b.sibling))
        {
            if (!v.isBlur || !v.IsViewOpen) continue;
            v.Blur(false);
            var t = v.gameObject?.transform;
            if (t?.parent != null) t.SetSiblingIndex(Math.Min(sibling, t.parent.childCount - 1));
        }
        _blurredBelow.Clear();
    }

    private static void SetRenderLayer(Transform t, int l)
    {
        t.gameObject.layer = l;
        for (int i = 0; i < t.childCount; i++) SetRenderLayer(t.GetChild(i), l);
    }

    private static void BlurRoot(Func<ComponentEx?>? f, bool blur)
    {
        if (!UIRoots.IsOpen(f)) return;
        f!()?.Blur(blur);
    }

    protected void SetBlur()
    {
        if (!CanMakeBottomBlur()) return;
        BlurPanelsBelow();
        if (UIRoots.HallOpen) { BlurRoot(UIRoots.Hall, true); return; }
        // The table blurs behind a dialog as the hall does, so that its texts never read through
        // the dialog's body (the body is 94% opaque over the dimmed screen).
        BlurRoot(UIRoots.Table, true);
        BlurRoot(UIRoots.Launch, true);
        BlurRoot(UIRoots.Login, true);
    }

    protected void ResetBlur()
    {
        if (isBlur) Blur(false);
        RestorePanelsBelow();
        if (!CanMakeBottomBlur()) return;
        foreach (var l in canBlurLayers)
            if (HaveMakeBlurUIByUILayer(l)) return;
        if (UIRoots.HallOpen) { BlurRoot(UIRoots.Hall, false); return; }
        BlurRoot(UIRoots.Table, false);
        BlurRoot(UIRoots.Login, false);
        BlurRoot(UIRoots.Launch, false);
    }

    private static bool HaveMakeBlurUIByUILayer(UILayer l)
    {
        var parent = CanvasMgr.instance?.GetLayerParent(l);
        if (parent == null) return false;
        for (int i = 0; i < parent.childCount; i++)
        {
            var v = UIMgr.Instance.GetViewByTrans(parent.GetChild(i));
            if (v != null && v.CanMakeBottomBlur()) return true;
        }
        return false;
    }

    // ----- component caches -----

    public T? GetComponent<T>(Component? component) where T : Component
    {
        if (component == null || !EngineObject.Alive(component)) return null;
        var t = component.transform;
        if (!cacheComponentDict.TryGetValue(t, out var map)) cacheComponentDict[t] = map = new();
        if (map.TryGetValue(typeof(T), out var c) && EngineObject.Alive(c)) return (T)c;
        var found = t.gameObject.GetComponent<T>();
        if (found != null) map[typeof(T)] = found;
        return found;
    }

    public T? GetSelfComponent<T>() where T : Component => gameObject == null ? null : GetComponent<T>(gameObject.transform);

    protected T? GetChildComponent<T>(Transform transform, string path) where T : Component
    {
        if (!cacheChildComponentDict.TryGetValue(transform, out var map)) cacheChildComponentDict[transform] = map = new();
        var key = path + "-" + typeof(T).Name;
        if (map.TryGetValue(key, out var c) && EngineObject.Alive(c)) return (T)c;
        var found = transform.Find(path)?.gameObject.GetComponent<T>();
        if (found == null)
        {
            Debug.LogError("Not find " + key);
            return null;
        }
        map[key] = found;
        return found;
    }
}
