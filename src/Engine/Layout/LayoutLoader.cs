/*
 * Builds a tree of game objects from layout text in two passes that share one Context. Load parses
 * and, if needed, expands the YAML; Build then walks it depth first, making each object inactive,
 * applying its rect and adding components whose plain values are converted at once. Members that
 * point at other objects are queued and run after the whole tree exists, since a path may name a
 * node built later. Bound names are checked next, and only then is the root attached to its parent
 * and given its active state. Component types come from a static name map that RegisterAssembly
 * clears, so assemblies and resolver hooks must be in place before a layout needs them. A failure
 * once building has begun destroys the partial tree and surfaces as a LayoutException.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Engine.Layouts;

/// <summary>A layout file that cannot be built; the message names the file, the node path and the key.</summary>
public sealed class LayoutException : Exception
{
    public LayoutException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Turns a layout file (YAML: a tree of named nodes with rectangles and components) into objects.
/// A node: name, active, tag, layer, rect {anchorMin, anchorMax, anchor, pivot, pos, size, rot,
/// scale, offsetMin, offsetMax, stretch}, components [{type, property: value ...}], children [...].
/// Component properties are the public properties and fields of the component, matched by name
/// without regard to case. Values that name other objects (a graphic, a rect, a toggle group) are
/// paths relative to the node ("." itself, "Label", "../Other/Child").
/// </summary>
public static class LayoutLoader
{
    /// <summary>Finds a sprite for a name such as "Common/btn_primary" (atlas/sprite); the client's atlas manager plugs in here.</summary>
    public static Func<string, Sprite?>? ResolveSprite { get; set; }
    /// <summary>
    /// Receives the text of the value as written; it is not asked when that text is empty, "~" or
    /// "null", which give null directly.
    /// </summary>
    public static Func<string, Font?>? ResolveFont { get; set; }
    public static Func<string, Texture2D?>? ResolveTexture { get; set; }
    /// <summary>Finds a material by name; "Grey" (or "UI/Grey") is the built-in grey one when this gives nothing.</summary>
    public static Func<string, Material?>? ResolveMaterial { get; set; }

    /// <summary>
    /// Also serves as the lock object for its own contents. It starts with the engine's assembly,
    /// so engine components are found without any registration.
    /// </summary>
    private static readonly List<Assembly> Assemblies = new() { typeof(GameObject).Assembly };
    /// <summary>
    /// Component types by short name and by full name, built on the first lookup and null until
    /// then. Each name keeps a list so that a clash can be reported instead of one type winning
    /// silently.
    /// </summary>
    private static Dictionary<string, List<Type>>? _types;

    /// <summary>Makes the component types of an assembly available to layout files.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        lock (Assemblies)
        {
            // Registering the same assembly again leaves the type map as it is, so repeated calls
            // do not cause a new scan.
            if (Assemblies.Contains(assembly)) return;
            Assemblies.Add(assembly);
            // Drops the map so that the next FindType scans again with the new assembly; a map
            // kept from before would report its components as unknown.
            _types = null;
        }
    }

    /// <summary>
    /// The names a layout's view binds, by layout name (the client's panel registry plugs in
    /// here): each must name one node only within that layout, or within the part included from
    /// it, else the load fails naming both nodes.
    /// </summary>
    public static Func<string, IReadOnlyCollection<string>?>? BoundNames { get; set; }

    /// <summary>Forgets the hooks that tests and hosts set (the registered assemblies stay: they are facts of the build).</summary>
    public static void ResetHooks()
    {
        ResolveSprite = null;
        ResolveFont = null;
        ResolveTexture = null;
        ResolveMaterial = null;
        BoundNames = null;
    }

    /// <summary>
    /// Builds the tree described by <paramref name="yaml"/>; <paramref name="name"/> names it in
    /// errors. Includes and style tokens are taken from <paramref name="library"/> (packed layouts
    /// come expanded and need none).
    /// </summary>
    public static GameObject Load(string yaml, string name, Transform? parent = null, LayoutLibrary? library = null)
    {
        // Parsing and expanding happen before the try block: no object exists yet, so there is
        // nothing to destroy, and their exceptions leave this method unwrapped.
        var rootNode = LayoutExpander.Parse(yaml, name);
        if (LayoutExpander.NeedsExpanding(rootNode)) rootNode = LayoutExpander.Expand(rootNode, name, library);
        var ctx = new Context(name);
        GameObject? root = null;
        try
        {
            // The root comes back inactive whatever the file says; its wanted state is held in the
            // out value until the last step.
            root = Build(ctx, rootNode, null, "", out bool active);
            // Runs the queued reference assignments in the order Build met them. They come after
            // every plain value in the tree, so a setter that takes a reference sees the plain
            // properties already set.
            foreach (var fix in ctx.References) fix();
            CheckBoundNames(ctx, root, name);
            // Each included part is checked a second time under the name of its own layout,
            // because that layout may bind other names than the one being loaded.
            foreach (var (scope, go) in ctx.Parts) CheckBoundNames(ctx, go, scope);
            // Attached only after the references are resolved: until now the root has no parent,
            // so a ".." path cannot climb out of the layout into the host's objects.
            if (parent != null) root.transform.SetParent(parent, false);
            root.SetActive(active);
            return root;
        }
        catch (LayoutException)
        {
            // When Build itself throws, root was never assigned, so the first object recorded in
            // the context is destroyed instead; later failures use root.
            EngineObject.DestroyImmediate(root ?? ctx.Root);
            throw;
        }
        catch (Exception e)
        {
            // Anything that is not a LayoutException, for example an exception from a hook, gets
            // the layout name here and keeps the cause as inner exception. Such a message has no
            // node path or key.
            EngineObject.DestroyImmediate(root ?? ctx.Root);
            throw new LayoutException($"layout {name}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Parses a small layout on a worker thread, so the parser's code is compiled before the
    /// first panel arrives on the frame thread (the first parse of a run costs tens of
    /// milliseconds, nearly all of it compiling). Nothing of the scene is touched.
    /// </summary>
    public static Task WarmUp() => Task.Run(() =>
    {
        // The sample has nested mappings, block and flow lists and a quoted string, so those
        // parser paths get run. The result is dropped; type lookup and value conversion are not
        // exercised.
        try { LayoutExpander.Parse("name: WarmUp\nrect: { stretch: true }\ncomponents:\n  - type: Image\n    color: \"#000000\"\nchildren:\n  - name: A\n    rect: { anchor: [0.5, 0.5], pos: [0, 0], size: [1, 1] }\n", "WarmUp"); }
        catch (LayoutException) { }
    });

    /// <summary>A layout file, with the includes and styles of the layouts folder it lies in.</summary>
    public static GameObject LoadFile(string path, Transform? parent = null)
    {
        // The name that comes with the library is the one shown in errors and passed to
        // BoundNames. A failure to read the file happens outside Load and is not turned into a
        // LayoutException.
        var (library, name) = LayoutLibrary.ForFile(path);
        return Load(File.ReadAllText(path), name, parent, library);
    }

    /// <summary>
    /// Walks one part depth first and throws at the second node that carries a bound name. Names
    /// outside the bound set may repeat freely, and a bound name that no node carries is not
    /// reported here.
    /// </summary>
    private static void CheckBoundNames(Context ctx, GameObject part, string scope)
    {
        var names = BoundNames?.Invoke(scope);
        if (names == null || names.Count == 0) return;
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        // A collection that is already a set is used with its own comparer; anything else is
        // copied into an ordinal set, which makes the lookup case-sensitive.
        var set = names as ISet<string> ?? new HashSet<string>(names, StringComparer.Ordinal);
        Walk(part.transform, part.name);

        void Walk(Transform t, string path)
        {
            var n = t.gameObject.name;
            if (set.Contains(n))
            {
                // Both paths start at the part's root, so a clash reads like "Panel/Left/Title and
                // Panel/Right/Title". The part is named only when it is not the layout being
                // loaded.
                if (seen.TryGetValue(n, out var first))
                    throw new LayoutException($"layout {ctx.File}: bound name '{n}'{(scope == ctx.File ? "" : $" (of the part included from {scope})")} is used by two nodes: {first} and {path}");
                seen[n] = path;
            }
            foreach (var c in t.Children) Walk(c, path + "/" + c.gameObject.name);
        }
    }

    /// <summary>
    /// State of a single Load call, handed down through every helper so that errors can name the
    /// layout and deferred work has one place to gather.
    /// </summary>
    private sealed class Context
    {
        public Context(string file) { File = file; }
        public string File { get; }
        /// <summary>
        /// Assignments that need the finished tree. Build and AddComponent only add to it; Load
        /// runs it once, after Build has returned for the root.
        /// </summary>
        public List<Action> References { get; } = new();
        /// <summary>The roots of included parts, with the layout each came from.</summary>
        public List<(string Layout, GameObject Root)> Parts { get; } = new();
        /// <summary>The first object made, so that a failed load can take the partial tree away.</summary>
        public GameObject? Root { get; set; }
        public LayoutException Error(string nodePath, YamlNode? at, string key, string why) =>
            new($"layout {File}: node {(nodePath.Length == 0 ? "(root)" : nodePath)}: key '{key}'{(at != null ? $" (line {at.Start.Line})" : "")}: {why}");
    }

    /// <summary>
    /// Compared without regard to case, as Child does when it reads the same keys. "include" is
    /// absent, so a node that still holds one when it reaches Build is refused as unknown.
    /// </summary>
    private static readonly HashSet<string> NodeKeys = new(StringComparer.OrdinalIgnoreCase) { "name", "active", "tag", "layer", "rect", "components", "children", "from" };

    /// <summary>
    /// Makes one node and, by recursion, everything below it. The object is returned inactive and
    /// the state the file asks for goes out through the last parameter, so the caller decides when
    /// to switch it on.
    /// </summary>
    private static GameObject Build(Context ctx, YamlMappingNode node, GameObject? parent, string parentPath, out bool active)
    {
        string nodeName = Scalar(node, "name") ?? throw ctx.Error(parentPath, node, "name", "every node needs a name");
        string path = parentPath.Length == 0 ? nodeName : parentPath + "/" + nodeName;
        // All keys are checked before the object is created, so a misspelt key stops the load
        // rather than being ignored.
        foreach (var kv in node.Children)
        {
            var key = (kv.Key as YamlScalarNode)?.Value ?? "";
            if (!NodeKeys.Contains(key)) throw ctx.Error(path, kv.Key, key, "unknown node key (expected name, active, tag, layer, rect, components, children, or include with overrides)");
        }
        var go = new GameObject(nodeName);
        // Must come before any component is added, so that none of them wakes while its properties
        // are still unset.
        go.SetActive(false);
        // Build reaches the root before any child, so only the root is stored here.
        ctx.Root ??= go;
        // Linked to the parent straight away, not after its own subtree is done, so that
        // destroying the root after a failure also reaches a half-built child.
        if (parent != null) go.transform.SetParent(parent.transform, false);
        active = true;
        var activeText = Scalar(node, "active");
        if (activeText != null) active = ParseBool(ctx, path, Child(node, "active"), "active", activeText);
        var from = Scalar(node, "from");
        // Records the layout this subtree was included from, for the second bound-name check in
        // Load.
        if (from != null) ctx.Parts.Add((from, go));
        var tag = Scalar(node, "tag");
        if (tag != null) go.tag = tag;
        var layer = Scalar(node, "layer");
        // Read with the float parser and then cast, which drops a fraction: "5.0" gives 5.
        if (layer != null) go.layer = (int)ParseFloat(ctx, path, Child(node, "layer"), "layer", layer);

        if (Child(node, "rect") is { } rectNode)
        {
            if (rectNode is not YamlMappingNode rm) throw ctx.Error(path, rectNode, "rect", "expected a mapping");
            ApplyRect(ctx, path, go.transform, rm);
        }
        if (Child(node, "components") is { } compsNode)
        {
            if (compsNode is not YamlSequenceNode seq) throw ctx.Error(path, compsNode, "components", "expected a list");
            foreach (var item in seq)
            {
                if (item is not YamlMappingNode cm) throw ctx.Error(path, item, "components", "each component is a mapping with a type");
                AddComponent(ctx, path, go, cm);
            }
        }
        if (Child(node, "children") is { } kids)
        {
            if (kids is not YamlSequenceNode seq) throw ctx.Error(path, kids, "children", "expected a list");
            foreach (var item in seq)
            {
                if (item is not YamlMappingNode cm) throw ctx.Error(path, item, "children", "each child is a node mapping");
                var child = Build(ctx, cm, go, path, out bool childActive);
                // Children are built inactive so that their components wake with every property set.
                if (childActive) child.SetActiveSilently(true);
            }
        }
        return go;
    }

    /// <summary>
    /// Applies the keys in the order they are written, so when two keys set the same property the
    /// later one wins: anchorMin followed by anchor ends with anchor's value in both corners.
    /// </summary>
    private static void ApplyRect(Context ctx, string path, RectTransform rt, YamlMappingNode m)
    {
        foreach (var kv in m.Children)
        {
            var key = (kv.Key as YamlScalarNode)?.Value ?? "";
            var v = kv.Value;
            switch (key.ToLowerInvariant())
            {
                case "stretch":
                    // Only a true value acts; "stretch: false" changes nothing and does not undo
                    // earlier keys.
                    if (ParseBool(ctx, path, v, "rect.stretch", ScalarText(ctx, path, v, "rect.stretch"))) rt.Stretch();
                    break;
                case "anchor": { var a = Vec(ctx, path, v, "rect.anchor", 2); rt.anchorMin = a; rt.anchorMax = a; break; }
                case "anchormin": rt.anchorMin = Vec(ctx, path, v, "rect.anchorMin", 2); break;
                case "anchormax": rt.anchorMax = Vec(ctx, path, v, "rect.anchorMax", 2); break;
                case "pivot": rt.pivot = Vec(ctx, path, v, "rect.pivot", 2); break;
                case "pos": case "anchoredposition": rt.anchoredPosition = Vec(ctx, path, v, "rect.pos", 2); break;
                case "size": case "sizedelta": rt.sizeDelta = Vec(ctx, path, v, "rect.size", 2); break;
                case "offsetmin": rt.offsetMin = Vec(ctx, path, v, "rect.offsetMin", 2); break;
                case "offsetmax": rt.offsetMax = Vec(ctx, path, v, "rect.offsetMax", 2); break;
                case "rot": case "rotation":
                    // A list is taken as the three Euler angles, a single number as a turn about
                    // z: "rot: 90" gives (0, 0, 90).
                    rt.localEulerAngles = v is YamlSequenceNode
                        ? Vec3(ctx, path, v, "rect.rot")
                        : new Vector3(0, 0, ParseFloat(ctx, path, v, "rect.rot", ScalarText(ctx, path, v, "rect.rot")));
                    break;
                case "scale":
                    // Handled apart from Vec3, which would fill a missing third number with 0 and
                    // flatten z. Here [2, 3] gives (2, 3, 1), and the single number 2 gives (2, 2,
                    // 1).
                    if (v is YamlSequenceNode s && s.Children.Count == 2) { var s2 = Vec(ctx, path, v, "rect.scale", 2); rt.localScale = new Vector3(s2.X, s2.Y, 1); }
                    else if (v is YamlSequenceNode) rt.localScale = Vec3(ctx, path, v, "rect.scale");
                    else { float f = ParseFloat(ctx, path, v, "rect.scale", ScalarText(ctx, path, v, "rect.scale")); rt.localScale = new Vector3(f, f, 1); }
                    break;
                default:
                    throw ctx.Error(path, kv.Key, "rect." + key, "unknown rect key (expected anchorMin, anchorMax, anchor, pivot, pos, size, offsetMin, offsetMax, rot, scale, stretch)");
            }
        }
    }

    /// <summary>
    /// Adds one component and sets its members in file order. Plain values are converted and
    /// assigned at once; members that hold objects are queued in the context, with the key and YAML
    /// node captured so that a late error still points at the right line.
    /// </summary>
    private static void AddComponent(Context ctx, string path, GameObject go, YamlMappingNode m)
    {
        var typeName = Scalar(m, "type") ?? throw ctx.Error(path, m, "type", "a component needs a type");
        var type = FindType(typeName, out var why);
        if (type == null) throw ctx.Error(path, Child(m, "type"), "type", why);
        if (type == typeof(RectTransform)) throw ctx.Error(path, Child(m, "type"), "type", "the rect transform is set with 'rect'");
        var comp = go.AddComponent(type);
        foreach (var kv in m.Children)
        {
            var key = (kv.Key as YamlScalarNode)?.Value ?? "";
            if (key.Equals("type", StringComparison.OrdinalIgnoreCase)) continue;
            var member = FindMember(type, key);
            if (member == null) throw ctx.Error(path, kv.Key, key, $"{type.Name} has no settable property '{key}'");
            var memberType = member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;
            var valueNode = kv.Value;
            if (IsReference(memberType))
            {
                var refPath = ScalarText(ctx, path, valueNode, key);
                var owner = go;
                // The target may be a sibling or child that is not built yet, so the lookup waits.
                // The path text is read beforehand, so a value that is not a scalar fails during
                // Build.
                ctx.References.Add(() =>
                {
                    var target = ResolvePath(owner, refPath);
                    if (target == null) throw ctx.Error(path, valueNode, key, $"no object at '{refPath}'");
                    // The declared type of the member decides what is taken from the target: the
                    // object itself, its transform, or a component of that type. A target without
                    // such a component fails the load.
                    object? value = memberType == typeof(GameObject) ? target
                        : memberType == typeof(RectTransform) || memberType == typeof(Transform) ? target.transform
                        : target.GetComponent(memberType);
                    if (value == null) throw ctx.Error(path, valueNode, key, $"'{refPath}' has no {memberType.Name}");
                    Assign(ctx, path, valueNode, key, comp, member, value);
                });
                continue;
            }
            if (ListElement(memberType) is { } refItem && IsReference(refItem))
            {
                // A list of objects: each item a path, resolved when the whole tree stands.
                if (valueNode is not YamlSequenceNode seq) throw ctx.Error(path, valueNode, key, "expected a list of paths");
                var paths = seq.Children.Select(c => ScalarText(ctx, path, c, key)).ToList();
                var owner = go;
                ctx.References.Add(() =>
                {
                    // The list is filled completely before it is assigned, in the order of the
                    // paths; one unresolved item fails the load, so no gaps or nulls end up in it.
                    var list = (System.Collections.IList)Activator.CreateInstance(memberType)!;
                    foreach (var refPath in paths)
                    {
                        var target = ResolvePath(owner, refPath) ?? throw ctx.Error(path, valueNode, key, $"no object at '{refPath}'");
                        object? value = refItem == typeof(GameObject) ? target
                            : refItem == typeof(RectTransform) || refItem == typeof(Transform) ? target.transform
                            : target.GetComponent(refItem);
                        list.Add(value ?? throw ctx.Error(path, valueNode, key, $"'{refPath}' has no {refItem.Name}"));
                    }
                    Assign(ctx, path, valueNode, key, comp, member, list);
                });
                continue;
            }
            object? converted;
            try { converted = Convert(ctx, path, valueNode, key, memberType); }
            catch (LayoutException) { throw; }
            catch (Exception e) { throw ctx.Error(path, valueNode, key, e.Message); }
            Assign(ctx, path, valueNode, key, comp, member, converted);
        }
    }

    private static void Assign(Context ctx, string path, YamlNode at, string key, Component comp, MemberInfo member, object? value)
    {
        try
        {
            if (member is PropertyInfo p) p.SetValue(comp, value);
            else ((FieldInfo)member).SetValue(comp, value);
        }
        catch (TargetInvocationException e) { throw ctx.Error(path, at, key, e.InnerException?.Message ?? e.Message); }
    }

    /// <summary>The item type of a List&lt;T&gt; member, or null.</summary>
    private static Type? ListElement(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;

    /// <summary>
    /// True for the members that are given as paths. AddComponent tests this before calling
    /// Convert, which has no case for these types.
    /// </summary>
    private static bool IsReference(Type t) =>
        t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t);

    /// <summary>
    /// Follows a path from a node, matching names exactly and with regard to case. From
    /// Panel/Label, "../Other/Child" goes up to Panel, then down through Other to Child. Null means
    /// a step could not be taken.
    /// </summary>
    private static GameObject? ResolvePath(GameObject from, string path)
    {
        var cur = from.transform;
        foreach (var part in path.Split('/'))
        {
            // Empty parts count as staying in place, so "" and "." both give the starting node,
            // and a leading slash does not mean the root.
            if (part.Length == 0 || part == ".") continue;
            if (part == "..") { cur = cur.parent; if (cur == null) return null; continue; }
            RectTransform? next = null;
            // Among siblings with the same name, the first one is taken.
            foreach (var c in cur.Children) if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur.gameObject;
    }

    // ---- types and members -----------------------------------------------------------------

    private static Type? FindType(string name, out string why)
    {
        // Empty on success; when null is returned it holds the reason, which AddComponent puts
        // into its error.
        why = "";
        var map = _types;
        if (map == null)
        {
            map = new Dictionary<string, List<Type>>(StringComparer.OrdinalIgnoreCase);
            Assembly[] asms;
            // The array is copied under the lock and scanned outside it, so a slow scan does not
            // hold up RegisterAssembly.
            lock (Assemblies) asms = Assemblies.ToArray();
            foreach (var a in asms)
            {
                Type[] types;
                // An assembly with a missing dependency still offers the types that did load; the
                // failed ones appear as null and are filtered out.
                try { types = a.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
                foreach (var t in types)
                {
                    if (!t.IsPublic && !t.IsNestedPublic) continue;
                    // Only concrete components with a public parameterless constructor are listed,
                    // so an abstract base class is reported as an unknown type.
                    if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) == null) continue;
                    // Each type goes in under both names. If two namespaces each have a Button,
                    // "Button" finds two entries and is refused as ambiguous, while either full
                    // name still finds one.
                    Add(t.Name, t);
                    if (t.FullName != null && t.FullName != t.Name) Add(t.FullName, t);
                }
            }
            _types = map;
            void Add(string key, Type t)
            {
                if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>();
                if (!list.Contains(t)) list.Add(t);
            }
        }
        if (!map.TryGetValue(name, out var found) || found.Count == 0)
        {
            why = $"unknown component type '{name}' (engine types and registered assemblies are searched)";
            return null;
        }
        if (found.Count > 1)
        {
            why = $"component type '{name}' is ambiguous: {string.Join(", ", found.Select(t => t.FullName))}; use the full name";
            return null;
        }
        return found[0];
    }

    /// <summary>
    /// Looks for a property with a public setter first, then for a public field that is not
    /// readonly. Indexers and read-only properties are passed over, and null tells the caller to
    /// report the key.
    /// </summary>
    private static MemberInfo? FindMember(Type type, string key)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase;
        try
        {
            var p = type.GetProperty(key, flags);
            if (p != null && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0) return p;
        }
        catch (AmbiguousMatchException)
        {
            // Reached when the lookup without regard to case fits more than one property, for
            // instance two names that differ only in case; the key must then match exactly.
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
                if (p.Name == key && p.SetMethod is { IsPublic: true }) return p;
        }
        var f = type.GetField(key, flags);
        if (f != null && !f.IsInitOnly) return f;
        return null;
    }

    // ---- values ------------------------------------------------------------------------------

    private static object? Convert(Context ctx, string path, YamlNode node, string key, Type t)
    {
        var under = Nullable.GetUnderlyingType(t);
        if (under != null)
        {
            // Covers nullable value types only. An empty string is not taken as null here and goes
            // on to the parser of the underlying type.
            if (node is YamlScalarNode { Value: null or "~" or "null" }) return null;
            t = under;
        }
        if (t == typeof(Vector2)) return Vec(ctx, path, node, key, 2);
        if (t == typeof(Vector3)) return Vec3(ctx, path, node, key);
        if (ListElement(t) is { } item)
        {
            if (node is not YamlSequenceNode items) throw ctx.Error(path, node, key, "expected a list");
            var list = (System.Collections.IList)Activator.CreateInstance(t)!;
            // Items go through the same conversion, so a list of Vector2 is written [[0, 1], [2,
            // 3]], and an error in any item fails the whole list.
            foreach (var child in items.Children) list.Add(Convert(ctx, path, child, key, item));
            return list;
        }
        if (t == typeof(Vector4)) { var f = Floats(ctx, path, node, key, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (t == typeof(Rect)) { var f = Floats(ctx, path, node, key, 4); return new Rect(f[0], f[1], f[2], f[3]); }
        if (t == typeof(RectOffset))
        {
            var f = Floats(ctx, path, node, key, 4);
            return new RectOffset((int)f[0], (int)f[1], (int)f[2], (int)f[3]);
        }
        if (t == typeof(Color))
        {
            if (node is YamlSequenceNode)
            {
                var seq = (YamlSequenceNode)node;
                // Three numbers mean an opaque colour, with alpha 1. Every other count is checked
                // against four, so a list of two is told that four are expected.
                var f = Floats(ctx, path, node, key, seq.Children.Count == 3 ? 3 : 4);
                return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1);
            }
            var s = ScalarText(ctx, path, node, key);
            if (!Color.TryParseHtml(s, out var c)) throw ctx.Error(path, node, key, $"'{s}' is not a colour (expected \"#RRGGBB\" or \"#RRGGBBAA\")");
            return c;
        }
        var text = ScalarText(ctx, path, node, key);
        if (t == typeof(string)) return text;
        if (t == typeof(bool)) return ParseBool(ctx, path, node, key, text);
        if (t.IsEnum)
        {
            // Dashes and underscores are removed and case is ignored, so "upper-left" matches
            // UpperLeft. TryParse also accepts bare numbers, and IsDefined then refuses those that
            // stand for no member.
            if (Enum.TryParse(t, text.Replace("-", "").Replace("_", ""), true, out var e) && Enum.IsDefined(t, e!)) return e;
            throw ctx.Error(path, node, key, $"'{text}' is not one of {string.Join(", ", Enum.GetNames(t))}");
        }
        if (t == typeof(float)) return ParseFloat(ctx, path, node, key, text);
        if (t == typeof(double))
            return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : throw ctx.Error(path, node, key, $"'{text}' is not a number");
        if (t == typeof(int))
            return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : throw ctx.Error(path, node, key, $"'{text}' is not a whole number");
        if (t == typeof(long))
            return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : throw ctx.Error(path, node, key, $"'{text}' is not a whole number");
        if (t == typeof(char))
            return text.Length == 1 ? text[0] : throw ctx.Error(path, node, key, $"'{text}' is not one character");
        if (t == typeof(Sprite)) return IsNull(text) ? null : Resolve(ctx, path, node, key, text, ResolveSprite, "sprite");
        if (t == typeof(Font)) return IsNull(text) ? null : Resolve(ctx, path, node, key, text, ResolveFont, "font");
        if (t == typeof(Texture2D)) return IsNull(text) ? null : Resolve(ctx, path, node, key, text, ResolveTexture, "texture");
        if (t == typeof(Material))
        {
            if (IsNull(text)) return null;
            // The hook is asked first, so a host can supply its own "Grey". Unlike sprites, fonts
            // and textures, a material that nobody knows fails the load.
            var mat = ResolveMaterial?.Invoke(text);
            if (mat != null) return mat;
            if (text.Equals("Grey", StringComparison.OrdinalIgnoreCase) || text.Equals(Material.Grey.ShaderName, StringComparison.OrdinalIgnoreCase)) return Material.Grey;
            throw ctx.Error(path, node, key, $"unknown material '{text}'");
        }
        throw ctx.Error(path, node, key, $"values of type {t.Name} cannot be given in a layout");
    }

    /// <summary>
    /// The texts that clear an asset property. They are caught before the resolvers are called, so
    /// clearing one logs no warning.
    /// </summary>
    private static bool IsNull(string s) => s.Length == 0 || s == "~" || s.Equals("null", StringComparison.OrdinalIgnoreCase);

    /// <summary>An asset by name; without a resolver, or when it finds nothing, the value stays empty (a plain quad) with a warning.</summary>
    private static T? Resolve<T>(Context ctx, string path, YamlNode node, string key, string name, Func<string, T?>? resolver, string what) where T : class
    {
        var found = resolver?.Invoke(name);
        // The warning needs a resolver that came up empty. With no resolver set the result is null
        // without a message, so a host without assets can still load layouts.
        if (found == null && resolver != null)
            Debug.LogWarning($"layout {ctx.File}: node {path}: key '{key}' (line {node.Start.Line}): {what} '{name}' not found");
        return found;
    }

    /// <summary>
    /// Reads the first two numbers, so n must be at least 2; the callers here pass exactly 2.
    /// </summary>
    private static Vector2 Vec(Context ctx, string path, YamlNode node, string key, int n)
    {
        var f = Floats(ctx, path, node, key, n);
        return new Vector2(f[0], f[1]);
    }

    /// <summary>
    /// Accepts two or three numbers; with two, z becomes 0, so [10, 20] gives (10, 20, 0).
    /// </summary>
    private static Vector3 Vec3(Context ctx, string path, YamlNode node, string key)
    {
        if (node is YamlSequenceNode s && s.Children.Count == 2) { var v = Vec(ctx, path, node, key, 2); return new Vector3(v, 0); }
        var f = Floats(ctx, path, node, key, 3);
        return new Vector3(f[0], f[1], f[2]);
    }

    /// <summary>
    /// The count must match exactly: a shorter or longer list is an error, never padded or cut, so
    /// callers may index up to n - 1 without checking.
    /// </summary>
    private static float[] Floats(Context ctx, string path, YamlNode node, string key, int n)
    {
        if (node is not YamlSequenceNode seq || seq.Children.Count != n)
            throw ctx.Error(path, node, key, $"expected a list of {n} numbers like [{string.Join(", ", Enumerable.Repeat("0", n))}]");
        var r = new float[n];
        for (int i = 0; i < n; i++) r[i] = ParseFloat(ctx, path, seq.Children[i], key, ScalarText(ctx, path, seq.Children[i], key));
        return r;
    }

    /// <summary>
    /// The invariant culture makes "1.5" read the same on every machine. NaN, infinities and
    /// numbers too large for a float, such as 1e39, are refused so that they cannot reach the
    /// layout arithmetic.
    /// </summary>
    private static float ParseFloat(Context ctx, string path, YamlNode? node, string key, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)
            ? f : throw ctx.Error(path, node, key, $"'{text}' is not a number");

    /// <summary>
    /// Takes the common YAML spellings in any case; any other text is an error, not false, so a
    /// typo cannot quietly switch something off.
    /// </summary>
    private static bool ParseBool(Context ctx, string path, YamlNode? node, string key, string text) =>
        text.ToLowerInvariant() switch
        {
            "true" or "yes" or "on" or "1" => true,
            "false" or "no" or "off" or "0" => false,
            _ => throw ctx.Error(path, node, key, $"'{text}' is not true or false"),
        };

    /// <summary>
    /// A scalar without a value becomes the empty string, while a list or mapping is an error;
    /// callers need not test for null.
    /// </summary>
    private static string ScalarText(Context ctx, string path, YamlNode node, string key) =>
        node is YamlScalarNode s ? s.Value ?? "" : throw ctx.Error(path, node, key, "expected a single value");

    /// <summary>
    /// Returns the value of the first key that matches without regard to case, or null when there
    /// is none.
    /// </summary>
    private static YamlNode? Child(YamlMappingNode m, string key)
    {
        foreach (var kv in m.Children)
            if (kv.Key is YamlScalarNode s && string.Equals(s.Value, key, StringComparison.OrdinalIgnoreCase)) return kv.Value;
        return null;
    }

    /// <summary>
    /// Gives null both for a missing key and for one that holds a list or mapping, so a caller that
    /// must tell these apart has to use Child.
    /// </summary>
    private static string? Scalar(YamlMappingNode m, string key) => (Child(m, key) as YamlScalarNode)?.Value;
}
