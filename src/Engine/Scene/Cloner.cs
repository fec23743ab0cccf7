using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>Marks a component field that a clone does not copy (runtime state, caches, callbacks).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute { }

/// <summary>
/// Deep copy of an object tree. Components are copied field by field: references to objects
/// and components inside the copied tree point at their copies, references outside it (assets,
/// other objects) stay, lists and arrays are copied, delegates and fields marked
/// <see cref="NotClonedAttribute"/> are left empty, and read-only objects a component made for
/// itself (caches, callback lists) stay the copy's own. Awake and OnEnable run on the copy after
/// the whole tree is copied.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays)
    {
        if (original.Destroyed) throw new InvalidOperationException("cannot copy a destroyed object");
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>();
        var copy = CopyTree(original, map, pairs);

        EngineObject? Remap(EngineObject? o) => o != null && map.TryGetValue(o, out var m) ? m : o;
        foreach (var (src, dst) in pairs)
        {
            if (dst is RectTransform) continue;
            CopyFields(src, dst, map);
        }
        foreach (var (src, dst) in pairs)
        {
            try { dst.OnCloned(src, Remap); }
            catch (Exception e) { Debug.LogError($"OnCloned of {dst.GetType().Name}: {e}"); }
        }

        // Place the copy, then bring it to life.
        copy.transform.CopyLayoutFrom(original.transform);
        if (parent != null)
        {
            World.RemoveRoot(copy);
            copy.transform.SetParentSilently((RectTransform)parent);
            if (worldPositionStays) copy.transform.position = original.transform.position;
        }
        if (copy.activeInHierarchy) World.OnActiveChanged(copy, true);
        return copy;
    }

    private static GameObject CopyTree(GameObject src, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var dst = new GameObject(src.name, register: true);
        dst.SetActiveSilently(src.activeSelf);
        dst.tag = src.tag;
        dst.layer = src.layer;
        map[src] = dst;
        map[src.transform] = dst.transform;
        pairs.Add((src.transform, dst.transform));
        foreach (var c in src.Components)
        {
            if (c is RectTransform || c.Destroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            if (c is Behaviour b && nc is Behaviour nb) nb.SetEnabledSilently(b.enabled);
            dst.AttachComponent(nc, runLifecycle: false);
            map[c] = nc;
            pairs.Add((c, nc));
        }
        foreach (var ch in src.transform.Children)
        {
            var cc = CopyTree(ch.gameObject, map, pairs);
            World.RemoveRoot(cc);
            cc.transform.SetParentSilently(dst.transform);
            cc.transform.CopyLayoutFrom(ch);
        }
        return dst;
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var cur = t; cur != null && cur != typeof(MonoBehaviour) && cur != typeof(Behaviour) && cur != typeof(Component) && cur != typeof(EngineObject); cur = cur.BaseType)
            {
                foreach (var fi in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (fi.IsInitOnly && fi.FieldType.IsValueType) { list.Add(fi); continue; }
                    // A read-only object the component made for itself (a cache, a callback list, a
                    // layout) belongs to each instance: the copy keeps the one its constructor made.
                    if (fi.IsInitOnly && !CopiedWhole(fi.FieldType)) continue;
                    if (fi.IsDefined(typeof(NotClonedAttribute)) || fi.IsDefined(typeof(NonSerializedAttribute))) continue;
                    if (typeof(Delegate).IsAssignableFrom(fi.FieldType)) continue;
                    list.Add(fi);
                }
            }
            f = list.ToArray();
            FieldCache[t] = f;
            return f;
        }
    }

    /// <summary>Values a copy takes over (copied or remapped), as opposed to objects each instance owns.</summary>
    private static bool CopiedWhole(Type t) =>
        t == typeof(string) || t.IsArray || typeof(EngineObject).IsAssignableFrom(t) || typeof(ICloneable).IsAssignableFrom(t)
        || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var fi in FieldsOf(src.GetType()))
        {
            var v = fi.GetValue(src);
            try { fi.SetValue(dst, CopyValue(v, fi.FieldType, map)); }
            catch (FieldAccessException) { }
        }
    }

    private static object? CopyValue(object? v, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                var et = arr.GetType().GetElementType()!;
                if (!et.IsValueType && et != typeof(string))
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), et, map), i);
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var et = v.GetType().GetGenericArguments()[0];
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var item in list) copy.Add(et.IsValueType ? item : CopyValue(item, et, map));
                return copy;
            }
            case ICloneable cl when v is not Delegate: return cl.Clone();
            default:
                if (v.GetType().IsValueType) return v;
                // Other reference types (settings records, callbacks holders) are shared as they stand.
                return v;
        }
    }
}
