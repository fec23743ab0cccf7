using System.Collections;

namespace Engine;

/// <summary>Something attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public RectTransform transform => gameObject.transform;
    public RectTransform rectTransform => gameObject.transform;

    public override string name
    {
        get => _gameObject?.name ?? base.name;
        set { if (_gameObject != null) _gameObject.name = value; else base.name = value; }
    }

    internal virtual void Attach(GameObject go) => _gameObject = go;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Called on the clone after a deep copy, with a map from original objects to copies.</summary>
    protected internal virtual void OnCloned(Component original, Func<EngineObject?, EngineObject?> remap) { }
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.Invalidate();
            if (this is MonoBehaviour mb && Alive(this) && gameObject.activeInHierarchy) World.OnEnabledChanged(mb, value);
        }
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    public bool isActiveAndEnabled => _enabled && Alive(this) && gameObject.activeInHierarchy;
}

/// <summary>
/// A scripted component with the lifecycle hooks Awake, OnEnable, Start, Update, LateUpdate,
/// OnDisable, OnDestroy and the application hooks. Every hook runs inside a guard: an exception
/// is logged with the object's path and the frame goes on.
/// </summary>
public abstract class MonoBehaviour : Behaviour
{
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal readonly List<Coroutine> Coroutines = new();

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Runs a coroutine owned by this component; it stops when the component is disabled or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var co = new Coroutine(routine, this);
        if (!isActiveAndEnabled)
        {
            Debug.LogWarning($"coroutine not started: {gameObject.Path} is inactive");
            co.Stop();
            return co;
        }
        Coroutines.Add(co);
        co.Step();
        return co;
    }

    public void StopCoroutine(Coroutine? co) { co?.Stop(); }

    public void StopAllCoroutines()
    {
        foreach (var c in Coroutines.ToArray()) c.Stop();
        Coroutines.Clear();
    }

    public void Invoke(Action action, float delay) =>
        StartCoroutine(InvokeRoutine(action, delay));

    private static IEnumerator InvokeRoutine(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }
}
