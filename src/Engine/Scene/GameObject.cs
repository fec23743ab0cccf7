/*
 * Holds a scene node's ordered components and its active switch, and offers searches up, down and
 * across the scene. Construction attaches a RectTransform first and then, unless told otherwise,
 * registers the object as a root in World; parent and child links live in that transform, so the
 * searches walk it. SetActive and AttachComponent change the local state first and then hand over
 * to World, which runs the lifecycle hooks. Component lookups skip entries flagged as destroyed,
 * because a destroyed tree keeps its component lists.
 */
namespace Engine;

/// <summary>
/// A node of the scene: a name, an active switch, a transform and ordered components.
/// Every object carries a <see cref="RectTransform"/>, since the whole client is UI.
/// </summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Order matters: Instantiate finds the clone's counterpart of a component by its index here.
    /// The constructor puts the transform at index 0.
    /// </summary>
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject") : this(name, true) { }

    /// <summary>
    /// With register false the object enters no root list, so searches that start from World.Roots
    /// cannot reach it until it is placed.
    /// </summary>
    internal GameObject(string name, bool register)
    {
        this.name = name;
        var rt = new RectTransform();
        rt.Attach(this);
        _components.Add(rt);
        transform = rt;
        if (register) World.AddRoot(this);
    }

    /// <summary>
    /// The object is already an active root when the components are added, so each Awake runs
    /// before the next type is created and cannot find the later ones.
    /// </summary>
    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    public override string name
    {
        get => base.name;
        set { base.name = value; World.Invalidate(); }
    }

    public RectTransform transform { get; }
    public RectTransform rectTransform => transform;
    public GameObject gameObject => this;

    /// <summary>Objects marked to survive scene changes.</summary>
    public bool Persistent { get; internal set; }

    /// <summary>Free text, as layouts may give one.</summary>
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }

    public bool activeSelf => _activeSelf;

    /// <summary>
    /// Walks up on each read instead of caching: one switched-off ancestor is enough to make it
    /// false.
    /// </summary>
    public bool activeInHierarchy
    {
        get
        {
            if (Destroyed) return false;
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || Destroyed) return;
        // The effective state is compared before and after, because the switch of an object below
        // an inactive parent has no effect yet. There, turning it on gives false and false, so no
        // hook runs; the stored switch counts once the parent comes on.
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        bool isActive = activeInHierarchy;
        World.Invalidate();
        if (wasActive != isActive) World.OnActiveChanged(this, isActive);
    }

    /// <summary>
    /// Sets the switch alone; hooks and the redraw request are left to the caller.
    /// </summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    public IReadOnlyList<Component> Components => _components;
    internal int IndexOfComponent(Component c) => _components.IndexOf(c);
    internal Component ComponentAt(int i) => _components[i];

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException("not a component type: " + type);
        if (type == typeof(RectTransform) || type == typeof(Transform)) return transform;
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    /// <summary>
    /// Attaching and listing come before the hooks, so Awake can use gameObject and find its own
    /// component. On an inactive object Awake waits until World.OnActiveChanged reaches it.
    /// </summary>
    internal void AttachComponent(Component c, bool runLifecycle = true)
    {
        c.Attach(this);
        _components.Add(c);
        World.Invalidate();
        if (runLifecycle && activeInHierarchy) World.ActivateComponent(c);
    }

    /// <summary>
    /// Only unlinks; World.DestroyNow runs the hooks and sets the Destroyed flag before calling it.
    /// </summary>
    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        World.Invalidate();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.Destroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (!c.Destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (!c.Destroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>This object first, then depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.Children)
        {
            // The parent is known to be active here, so the child's own switch decides.
            if (!includeInactive && !child.gameObject.activeSelf) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            // Tests switches from the starting object down only; ancestors above it are not
            // consulted.
            if (!inactive && !go.activeSelf) return;
            foreach (var c in go._components)
                if (!c.Destroyed && c is T t) into.Add(t);
            foreach (var ch in go.transform.Children) Collect(ch.gameObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The slash-separated path from the root, for logs.</summary>
    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var t = transform; t != null; t = t.parent) parts.Add(t.gameObject.name);
            parts.Reverse();
            return string.Join("/", parts);
        }
    }

    /// <summary>Finds an object by name, or by a path "a/b/c" from a root, including inactive objects.</summary>
    public static GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            // "/Menu/Panel/Ok" loses its leading slash, Menu is matched against the roots and
            // "Panel/Ok" goes to Transform.Find. "/Menu" has no slash left and returns the root
            // itself, while "Menu/" leaves an empty rest, which finds nothing.
            var trimmed = nameOrPath.TrimStart('/');
            var slash = trimmed.IndexOf('/');
            var rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var r in World.Roots)
            {
                if (r.name != rootName) continue;
                if (slash < 0) return r;
                // Roots may share a name, so a path that fails under one goes on to the next.
                var t = r.transform.Find(trimmed[(slash + 1)..]);
                if (t != null) return t.gameObject;
            }
            return null;
        }
        foreach (var r in World.Roots)
        {
            var t = r.transform.FindDeep(nameOrPath);
            if (t != null) return t.gameObject;
        }
        return null;
    }

    public void SendMessageToComponents(Action<Component> action)
    {
        // Iterates over a copy, so the action may add or remove components.
        foreach (var c in _components.ToArray()) action(c);
    }
}
