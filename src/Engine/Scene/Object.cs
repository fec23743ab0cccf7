namespace Engine;

/// <summary>
/// Base of scene objects and components: a name and an explicit alive test.
/// A destroyed object stays a valid reference but answers <see cref="IsAlive"/> false.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>False once the object has been destroyed (at the end of the frame that asked).</summary>
    public bool IsAlive => !Destroyed;

    internal bool Destroyed { get; set; }
    internal bool DestroyPending { get; set; }

    /// <summary>True for a live object; null or destroyed answer false.</summary>
    public static bool Alive(EngineObject? o) => o != null && !o.Destroyed;

    /// <summary>Destroys the object at the end of the frame (a component, or a whole tree).</summary>
    public static void Destroy(EngineObject? o) => World.ScheduleDestroy(o, 0);

    /// <summary>Destroys after a delay in scaled seconds.</summary>
    public static void Destroy(EngineObject? o, float delay) => World.ScheduleDestroy(o, delay);

    /// <summary>Destroys at once; for tools and tests, not for code inside a frame.</summary>
    public static void DestroyImmediate(EngineObject? o) => World.DestroyNow(o);

    /// <summary>Deep clone of a tree with its components and their settings.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        Cloner.Clone(original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var go = Cloner.Clone(original.gameObject, parent, false);
        var idx = original.gameObject.IndexOfComponent(original);
        return (T)go.ComponentAt(idx);
    }

    /// <summary>Keeps a root object across scene changes (all objects live in one scene here, so this only marks it).</summary>
    public static void DontDestroyOnLoad(EngineObject o)
    {
        var go = o as GameObject ?? (o as Component)?.gameObject;
        if (go != null) go.Persistent = true;
    }

    public override string ToString() => name;
}
