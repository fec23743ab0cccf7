/*
 * Finds objects and components in an object tree and does small jobs on such trees. Walk yields
 * the objects one at a time; the tree-wide searches and SetObjectLayer are loops or filters over
 * it, so its visiting order decides which match wins. The look-ups report a miss as null, apart
 * from the list forms, which give an empty list. GetRandom keeps a seed in a static field that
 * every call changes. FuncExtend holds the transform and component counterparts, and
 * GetChildComponent there throws for a missing child where the searches return null.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Holdem.UI;

/// <summary>
/// Searches for components and named objects below an object: the object first, then depth
/// first in child order, inactive ones included; the first match wins. Plus small helpers.
/// </summary>
public static class ToolsEx
{
    /// <summary>Every object below go, itself first, in pre-order, inactive ones included.</summary>
    public static IEnumerable<GameObject> Walk(GameObject go)
    {
        // An explicit stack replaces recursion. Children are pushed last to first so that the
        // first is popped next: a root with children A and B, where A has child C, comes out as
        // root, A, C, B. The children are read only when the caller asks for the next object, so
        // changes made while handling an object are seen.
        var stack = new Stack<GameObject>();
        stack.Push(go);
        while (stack.Count > 0)
        {
            var g = stack.Pop();
            yield return g;
            var ch = g.transform.Children;
            for (int i = ch.Count - 1; i >= 0; i--) stack.Push(ch[i].gameObject);
        }
    }

    private static IEnumerable<T> All<T>(GameObject go) where T : class
    {
        // Runs lazily, so a caller taking FirstOrDefault stops the walk at the first match instead
        // of visiting the whole tree.
        foreach (var g in Walk(go))
            foreach (var c in g.Components)
                if (c is T t) yield return t;
    }

    public static Component? FindScriptInChild(GameObject? go, Type type, string elementName)
    {
        // Component itself would match anything, so it is turned away, as is a type that does not
        // derive from Component, interfaces included.
        if (go == null || type == typeof(Component) || !typeof(Component).IsAssignableFrom(type)) return null;
        foreach (var g in Walk(go))
        {
            if (g.name != elementName) continue;
            foreach (var c in g.Components) if (type.IsInstanceOfType(c)) return c;
        }
        return null;
    }

    public static T? FindScriptInChild<T>(GameObject? go) where T : class => go == null ? null : All<T>(go).FirstOrDefault();

    public static T? FindScriptInChild<T>(GameObject? go, string elementName) where T : class
    {
        if (go == null) return null;
        foreach (var g in Walk(go))
        {
            // An object with the right name but no T does not end the search; a later object of
            // the same name can still supply it.
            if (g.name != elementName) continue;
            var c = g.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public static T? FindScriptInChild<T>(GameObject? go, string root1, string elementName) where T : class
    {
        // Only the first object named root1 is searched. If elementName is not below it, another
        // object named root1 is not tried.
        var root = go == null ? null : FindSceneObject(go, root1);
        return root == null ? null : FindScriptInChild<T>(root, elementName);
    }

    public static T? FindScriptInChildren<T>(GameObject go) where T : class => All<T>(go).FirstOrDefault();
    public static T? FindScript<T>(GameObject go) where T : class => go.GetComponent<T>();
    public static T? FindScriptSelf_Children<T>(GameObject go) where T : class => All<T>(go).FirstOrDefault();
    public static T? FindScriptSelf_Children<T>(GameObject go, string name) where T : class => FindScriptInChild<T>(go, name);
    public static List<T> FindScriptInChilds<T>(GameObject go) where T : class => All<T>(go).ToList();
    public static List<T> FindScriptsInChild<T>(GameObject go) where T : class => All<T>(go).ToList();

    public static List<T> FindScriptsInChild<T>(GameObject go, string elementName) where T : class
    {
        var list = new List<T>();
        // Matches part of a name, where the single-result searches compare the whole: "Item" also
        // collects from "Item_2". All matching components of an object are added, not just its
        // first.
        foreach (var g in Walk(go))
            if (g.name.Contains(elementName, StringComparison.Ordinal))
                foreach (var c in g.Components) if (c is T t) list.Add(t);
        return list;
    }

    public static T? FindUIElement<T>(string elementName, GameObject rootgo) where T : class => FindScriptInChild<T>(rootgo, elementName);

    public static GameObject? FindSceneObject(GameObject rootObject, string goName) =>
        Walk(rootObject).FirstOrDefault(g => g.name == goName);

    public static GameObject GetRoot(GameObject go) => go.transform.root.gameObject;

    public static void SetObjectLayer(GameObject go, int layer)
    {
        foreach (var g in Walk(go)) g.layer = layer;
    }

    /// <summary>Destroys every direct child whose name differs from the template's (all when null).</summary>
    public static void ClearChildren(Transform playerInfoNode, string? strtemplate)
    {
        // The list is completed before anything is destroyed, so destroying cannot disturb the
        // child collection while it is being read.
        var doomed = playerInfoNode.Children.Where(c => strtemplate == null || c.gameObject.name != strtemplate).ToList();
        foreach (var c in doomed) EngineObject.Destroy(c.gameObject);
    }

    public static GameObject CreateObj(Transform? pa)
    {
        var go = new GameObject("GameObject");
        if (pa != null) go.transform.SetParent(pa);
        // The local values are relative to the parent, so they are written after it is set; the
        // object then sits exactly on its parent whatever the parenting did to them.
        go.transform.localPosition = Vector3.Zero;
        go.transform.localEulerAngles = Vector3.Zero;
        go.transform.localScale = Vector3.One;
        return go;
    }

    public static void SetLocalRotation(Transform tf, Vector3 rot) => tf.localEulerAngles = rot;

    /// <summary>The digit at a position (0 = leftmost) of the number's text; -1 past its end.</summary>
    public static int GetNumbyNum(int num, int wei)
    {
        // For 4072, position 2 gives 7 and position 4 gives -1.
        var s = num.ToString(CultureInfo.InvariantCulture);
        if (wei >= s.Length) return -1;
        return int.Parse(s[wei].ToString(), CultureInfo.InvariantCulture);
    }

    /// <summary>"hh:mm:ss" of a duration; whole days are dropped.</summary>
    public static string ConverttoData(int seconds)
    {
        // 90061 seconds is one day, one hour, one minute and one second, and gives "01:01:01".
        var t = TimeSpan.FromSeconds(seconds);
        return $"{t.Hours:00}:{t.Minutes:00}:{t.Seconds:00}";
    }

    private static int Seeds;

    public static int GetRandom(int min, int max)
    {
        unchecked
        {
            // The low 16 bits of the clock are added to what the last call left, and the product
            // may wrap, which unchecked permits. Each call's seed thus depends on the earlier
            // calls as well as the time.
            Seeds += (int)(DateTime.Now.Ticks & 0xFFFF);
            Seeds = Seeds * (Seeds / 7);
        }
        // Reversed bounds give min. Otherwise max is exclusive, as in Random.Next, and equal
        // bounds give min too.
        if (max < min) return min;
        if (Seeds == int.MaxValue) return 0;
        return new Random(Seeds).Next(min, Math.Max(min, max));
    }

    /// <summary>
    /// names needs at least one entry: with none the index is still 0 and the access throws.
    /// </summary>
    public static string GetRandomName(string[] names) => names[GetRandom(0, names.Length)];
}

public static partial class FuncExtend
{
    /// <summary>Local scale one, no rotation, position zero (and anchored position zero).</summary>
    public static void Reset(this Transform tran)
    {
        tran.localScale = Vector3.One;
        tran.localEulerAngles = Vector3.Zero;
        tran.localPosition = Vector3.Zero;
        if (tran is RectTransform rt) rt.anchoredPosition = Vector2.Zero;
    }

    public static RectTransform? RectTransform(Transform? trans)
    {
        // A null transform fails this test as well, so it is logged and answered with null like a
        // transform of another kind.
        if (trans is RectTransform rt) return rt;
        Debug.LogError("Tranform is not RectTransform");
        return null;
    }

    public static RectTransform? RectTrancform(GameObject? com) => RectTransform(com?.transform);

    public static string GetFullPath(this GameObject reference) => reference.Path;
    public static string GetFullPath(this Transform reference) => reference.gameObject.Path;

    /// <summary>Destroys at once every component of the object except its transform.</summary>
    public static void RemoveComponents(GameObject? obj)
    {
        if (obj == null) return;
        // Iterates over a copy because destroying at once can change the component list during the
        // loop.
        foreach (var c in obj.Components.ToArray())
            if (c is not Transform) EngineObject.DestroyImmediate(c);
    }

    /// <summary>
    /// Strips the direct children only; the object itself and deeper descendants keep their
    /// components.
    /// </summary>
    public static void RemoveAllChidrenComponents(GameObject? obj)
    {
        if (obj == null) return;
        foreach (var ch in obj.transform.Children.ToArray()) RemoveComponents(ch.gameObject);
    }

    public static T RequireComponent<T>(this GameObject tran) where T : Component, new() => tran.GetOrAddComponent<T>();
    public static T RequireComponent<T>(this Transform tran) where T : Component, new() => tran.gameObject.GetOrAddComponent<T>();

    /// <summary>
    /// When the search finds nothing, the new component goes on this object, not on a child.
    /// </summary>
    public static T RequireComponentInChild<T>(this GameObject tran) where T : Component, new() =>
        tran.GetComponentInChildren<T>(false) ?? tran.AddComponent<T>();

    /// <summary>The component of the child at a relative path; a missing child is an error for the caller.</summary>
    public static T? GetChildComponent<T>(this Transform trans, string childPath) where T : class
    {
        // Since a missing child throws, a null result means that the child exists but carries no
        // T.
        var child = trans.Find(childPath) ?? throw new ArgumentException($"no child {childPath} below {trans.gameObject.Path}");
        return child.gameObject.GetComponent<T>();
    }
}
