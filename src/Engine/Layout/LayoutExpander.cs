using System.Text.RegularExpressions;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Engine.Layouts;

/// <summary>
/// Where a layout finds the layouts it includes and the style tokens it names: layouts by their
/// path below the layouts folder without ".yaml" ("ConfirmPanel", "CommonPrefab/Ts_RedPoint"),
/// and the styles file (assets/styles.yaml).
/// </summary>
public sealed class LayoutLibrary
{
    public const string StylesFile = "styles.yaml";

    private readonly Func<string, string?> _read;
    private LayoutStyles? _styles;
    private readonly Func<LayoutStyles>? _stylesSource;

    public LayoutLibrary(Func<string, string?> readLayout, LayoutStyles? styles = null)
    {
        _read = readLayout;
        _styles = styles;
    }

    private LayoutLibrary(Func<string, string?> readLayout, Func<LayoutStyles> styles)
    {
        _read = readLayout;
        _stylesSource = styles;
    }

    /// <summary>The text of a layout by name, or null when there is none.</summary>
    public string? Read(string name) => _read(name);

    public LayoutStyles Styles => _styles ??= _stylesSource?.Invoke() ?? LayoutStyles.Empty;

    /// <summary>The layouts of a folder (assets/layouts) with the styles file of the folder above it (assets/styles.yaml).</summary>
    public static LayoutLibrary FromFolder(string layoutsDir)
    {
        var dir = Path.GetFullPath(layoutsDir);
        var styles = Path.Combine(Path.GetDirectoryName(dir) ?? dir, StylesFile);
        return new LayoutLibrary(name =>
        {
            if (name.Length == 0 || name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name)) return null;
            var f = Path.Combine(dir, name.Replace('/', Path.DirectorySeparatorChar) + ".yaml");
            return File.Exists(f) ? File.ReadAllText(f) : null;
        }, () => File.Exists(styles) ? LayoutStyles.Parse(File.ReadAllText(styles), StylesFile) : LayoutStyles.Empty);
    }

    /// <summary>The library of a layout file: the layouts folder it lies in (found by its name "layouts" above the file), else its own folder.</summary>
    public static (LayoutLibrary Library, string Name) ForFile(string path)
    {
        var full = Path.GetFullPath(path);
        for (var d = Path.GetDirectoryName(full); d != null; d = Path.GetDirectoryName(d))
            if (Path.GetFileName(d) == "layouts")
                return (FromFolder(d), Path.GetRelativePath(d, full).Replace('\\', '/')[..^Path.GetExtension(full).Length]);
        return (FromFolder(Path.GetDirectoryName(full)!), Path.GetFileNameWithoutExtension(full));
    }
}

/// <summary>The named tokens (colours, sizes), presets (sets of component values) and controls (node templates with parameters) of the styles file.</summary>
public sealed class LayoutStyles
{
    public static readonly LayoutStyles Empty = new(new(), new(), new());

    private readonly Dictionary<string, YamlScalarNode> _tokens;
    private readonly Dictionary<string, YamlMappingNode> _presets;
    private readonly Dictionary<string, YamlMappingNode> _controls;

    private LayoutStyles(Dictionary<string, YamlScalarNode> tokens, Dictionary<string, YamlMappingNode> presets, Dictionary<string, YamlMappingNode> controls)
    {
        _tokens = tokens;
        _presets = presets;
        _controls = controls;
    }

    public IReadOnlyCollection<string> TokenNames => _tokens.Keys;
    public IReadOnlyCollection<string> PresetNames => _presets.Keys;
    public IReadOnlyCollection<string> ControlNames => _controls.Keys;

    public YamlScalarNode? Token(string name) => _tokens.GetValueOrDefault(name);
    public YamlMappingNode? Preset(string name) => _presets.GetValueOrDefault(name);
    public YamlMappingNode? Control(string name) => _controls.GetValueOrDefault(name);

    /// <summary>
    /// Reads "tokens: {name: value}", "presets: {name: {key: value}}" and "controls: {name: node}";
    /// a preset may name tokens, never another preset; a control's parameters never take a token's name.
    /// </summary>
    public static LayoutStyles Parse(string yaml, string file)
    {
        YamlMappingNode root;
        try
        {
            var s = new YamlStream();
            s.Load(new StringReader(yaml));
            root = s.Documents.Count > 0 && s.Documents[0].RootNode is YamlMappingNode m ? m : new YamlMappingNode();
        }
        catch (YamlException e) { throw new LayoutException($"styles {file}: not valid YAML at line {e.Start.Line}: {e.Message}", e); }
        var tokens = new Dictionary<string, YamlScalarNode>(StringComparer.Ordinal);
        var presets = new Dictionary<string, YamlMappingNode>(StringComparer.Ordinal);
        var controls = new Dictionary<string, YamlMappingNode>(StringComparer.Ordinal);
        foreach (var kv in root.Children)
        {
            var key = (kv.Key as YamlScalarNode)?.Value ?? "";
            if (kv.Value is not YamlMappingNode section)
                throw new LayoutException($"styles {file}: '{key}' (line {kv.Key.Start.Line}) must be a mapping");
            foreach (var e in section.Children)
            {
                var name = (e.Key as YamlScalarNode)?.Value ?? "";
                if (key == "tokens")
                {
                    if (e.Value is not YamlScalarNode v) throw new LayoutException($"styles {file}: token '{name}' (line {e.Key.Start.Line}) must be a single value");
                    tokens[name] = v;
                }
                else if (key == "presets")
                {
                    if (e.Value is not YamlMappingNode p) throw new LayoutException($"styles {file}: preset '{name}' (line {e.Key.Start.Line}) must be a mapping");
                    presets[name] = p;
                }
                else if (key == "controls")
                {
                    if (e.Value is not YamlMappingNode c) throw new LayoutException($"styles {file}: control '{name}' (line {e.Key.Start.Line}) must be a node (a mapping)");
                    controls[name] = c;
                }
                else throw new LayoutException($"styles {file}: unknown section '{key}' (line {kv.Key.Start.Line}); expected tokens, presets or controls");
            }
        }
        var styles = new LayoutStyles(tokens, presets, controls);
        // A preset naming a token that does not exist fails here, once, rather than in every layout.
        foreach (var (name, p) in presets)
            foreach (var kv in p.Children)
                if (kv.Value is YamlScalarNode sv && LayoutExpander.TokenName(sv.Value) is { } t && !tokens.ContainsKey(t))
                    throw new LayoutException($"styles {file}: preset '{name}': unknown token '${t}' (line {sv.Start.Line})");
        foreach (var (name, c) in controls)
        {
            var ps = LayoutExpander.Params(c);
            if (LayoutExpander.Get(c, "params") is { } pn and not YamlMappingNode)
                throw new LayoutException($"styles {file}: control '{name}': params (line {pn.Start.Line}) must be a mapping of names to default values");
            foreach (var p in ps.Keys)
                if (tokens.ContainsKey(p))
                    throw new LayoutException($"styles {file}: control '{name}': the parameter '{p}' has the name of a token; call it otherwise");
        }
        return styles;
    }
}

/// <summary>
/// Turns a layout that includes other layouts, uses controls, repeats nodes and names style
/// tokens into the plain tree the loader builds. What it understands on a node, beside the
/// loader's own keys:
/// <list type="bullet">
/// <item><c>include: Name</c> — the node is the root of layout Name (by its path below the
/// layouts folder). Its own name, active, tag and layer replace the included root's; its rect
/// keys are applied after the included root's; its components and children are added after
/// the included ones; <c>overrides:</c> maps paths below the included root
/// ("Frame/Btn_Sure/Text_Sure") to changes: name, active, pos, size, rect (keys applied after
/// the node's own), text (of its Text), sprite (of its Image), children (added).</item>
/// <item><c>control: name</c> — the node is made from the control of that name in the styles
/// file: a node template whose <c>params:</c> give its parameters and their defaults, and in
/// which a whole value <c>$param</c> (a name, an active flag, a number, a sprite, a text, a
/// preset name) is that parameter's value. On the node, name, active, tag and layer replace
/// the template's, rect keys apply after its rect, components and children are added after its
/// own, and every other key is a parameter's value:
/// <c>- { name: btnFold, control: bar_button, frame: "Common/btn_danger", label: TextFold, caption: "Fold" }</c>.
/// A control's root may itself name a control (a control built on another). Unlike an include,
/// a control's nodes belong to the layout that uses it (the view's names are checked there).</item>
/// <item><c>repeat: [copies]</c> in a children list — the node stands for one node per copy.
/// A copy is a mapping: its name, active, tag, layer, rect (and pos and size, as in overrides)
/// apply to that copy as they would on the node; its other keys are values that a whole value
/// <c>$key</c> anywhere in the node takes (and, when the node uses a control, the control's
/// parameters). A copy written as a bare name is <c>{ name: that }</c>. <c>params:</c> on the
/// repeated node gives defaults for the values a copy may leave out. The copies may come from
/// an outer repeat's value (<c>repeat: $buttons</c>), so groups of copies nest.</item>
/// <item>A value <c>$name</c> is the token name of the styles file (inside a text only as a rich-text
/// colour, <c>&lt;color=$danger&gt;</c>); the
/// value names of controls and repeats never take a token's name, so <c>$gold</c> always means
/// the token.</item>
/// <item><c>style: name</c> in a component adds the preset's values the component does not give.</item>
/// </list>
/// The included root is marked with <c>from: Name</c>, so that the loader checks the bound
/// names of each included part within that part. Includes or controls that loop, an override
/// of a path that is not there, an unknown token, preset, control or parameter, a copy's value
/// that nothing takes fail with the file, node and key.
/// </summary>
public static partial class LayoutExpander
{
    private static readonly HashSet<string> OverrideKeys = new(StringComparer.OrdinalIgnoreCase)
        { "name", "active", "pos", "size", "rect", "text", "sprite", "children" };

    [GeneratedRegex(@"^\$([A-Za-z_][A-Za-z0-9_.]*)$")]
    private static partial Regex TokenPattern();

    /// <summary>The token a value names ("$gold" names gold), or null when it is a plain value.</summary>
    public static string? TokenName(string? value)
    {
        if (value == null || value.Length < 2 || value[0] != '$') return null;
        var m = TokenPattern().Match(value);
        return m.Success ? m.Groups[1].Value : null;
    }

    /// <summary>True when a node, or any below it, needs expanding.</summary>
    public static bool NeedsExpanding(YamlNode node) => node switch
    {
        YamlMappingNode m => m.Children.Any(kv => kv.Key is YamlScalarNode { Value: "include" or "style" or "control" or "repeat" } || NeedsExpanding(kv.Value)),
        YamlSequenceNode s => s.Children.Any(NeedsExpanding),
        YamlScalarNode sc => TokenName(sc.Value) != null || sc.Value?.Contains("<color=$", StringComparison.Ordinal) == true,
        _ => false,
    };

    /// <summary>The plain tree of a layout's root node.</summary>
    public static YamlMappingNode Expand(YamlMappingNode root, string file, LayoutLibrary? library) =>
        ExpandNode(root, file, "", library, new List<string> { file });

    /// <summary>The plain text of a layout (for the packer).</summary>
    public static string ExpandText(string yaml, string file, LayoutLibrary? library)
    {
        var root = Parse(yaml, file);
        var plain = Expand(root, file, library);
        var stream = new YamlStream(new YamlDocument(plain));
        var w = new StringWriter();
        stream.Save(w, assignAnchors: false);
        var text = w.ToString();
        // The emitter ends a document with "...": one document per file needs no end marker.
        if (text.EndsWith("...\n", StringComparison.Ordinal)) text = text[..^4];
        else if (text.EndsWith("...\r\n", StringComparison.Ordinal)) text = text[..^5];
        return text;
    }

    [GeneratedRegex(@"^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$")]
    private static partial Regex ColourPattern();

    /// <summary>A colour written as it is in a layout's own text, where a token could name it.</summary>
    public sealed record LiteralColour(string Path, string Key, string Value, string? SameAsToken);

    /// <summary>
    /// The colours that a layout's own text (not its includes, not the controls it uses) writes as
    /// literals instead of naming a token, with the node path and key of each, in file order; each
    /// says which token has the same value, if one has. Texts are never looked at.
    /// </summary>
    public static IReadOnlyList<LiteralColour> LiteralColours(YamlNode root, LayoutStyles? styles)
    {
        var list = new List<LiteralColour>();
        var byValue = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (styles != null)
            foreach (var t in styles.TokenNames.OrderBy(n => n, StringComparer.Ordinal))
                if (styles.Token(t)?.Value is { } v && ColourPattern().IsMatch(v)) byValue.TryAdd(Norm(v), t);
        Walk(root, "");
        return list;

        static string Norm(string v) => v.Length == 7 ? v + "FF" : v;

        void Walk(YamlNode n, string path)
        {
            switch (n)
            {
                case YamlMappingNode m:
                    if (Str(Get(m, "name")) is { } nm && TokenName(nm) == null) path = path.Length == 0 ? nm : path + "/" + nm;
                    foreach (var kv in m.Children)
                    {
                        var key = Str(kv.Key) ?? "";
                        if (key.Equals("text", StringComparison.OrdinalIgnoreCase)) continue;
                        if (kv.Value is YamlScalarNode { Value: { } v } && ColourPattern().IsMatch(v))
                            list.Add(new LiteralColour(path.Length == 0 ? "(root)" : path, key, v, byValue.GetValueOrDefault(Norm(v))));
                        else Walk(kv.Value, path);
                    }
                    break;
                case YamlSequenceNode s:
                    foreach (var c in s) Walk(c, path);
                    break;
            }
        }
    }

    /// <summary>The literal colours of a layout's text (see <see cref="LiteralColours(YamlNode, LayoutStyles?)"/>).</summary>
    public static IReadOnlyList<LiteralColour> LiteralColours(string yaml, string file, LayoutStyles? styles) => LiteralColours(Parse(yaml, file), styles);

    /// <summary>The sprite values of a plain layout ("Atlas/sprite"), in file order.</summary>
    public static IEnumerable<string> SpriteValues(string yaml, string file)
    {
        var list = new List<string>();
        Walk(Parse(yaml, file));
        return list;

        void Walk(YamlNode n)
        {
            switch (n)
            {
                case YamlMappingNode m:
                    foreach (var kv in m.Children)
                    {
                        if (string.Equals(Str(kv.Key), "sprite", StringComparison.OrdinalIgnoreCase) && kv.Value is YamlScalarNode { Value: { Length: > 0 } v }
                            && v != "~" && !v.Equals("null", StringComparison.OrdinalIgnoreCase)) list.Add(v);
                        else Walk(kv.Value);
                    }
                    break;
                case YamlSequenceNode s:
                    foreach (var c in s) Walk(c);
                    break;
            }
        }
    }

    internal static YamlMappingNode Parse(string yaml, string file)
    {
        try
        {
            var stream = new YamlStream();
            stream.Load(new StringReader(yaml ?? ""));
            if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode m)
                throw new LayoutException($"layout {file}: the file must hold one node (a mapping with a name)");
            return m;
        }
        catch (YamlException e)
        {
            throw new LayoutException($"layout {file}: not valid YAML at line {e.Start.Line}: {e.Message}", e);
        }
    }

    private static LayoutException Error(string file, string path, YamlNode? at, string key, string why) =>
        new($"layout {file}: node {(path.Length == 0 ? "(root)" : path)}: key '{key}'{(at != null ? $" (line {at.Start.Line})" : "")}: {why}");

    private static YamlMappingNode ExpandNode(YamlMappingNode node, string file, string parentPath, LayoutLibrary? lib, List<string> chain)
    {
        var name = Str(Get(node, "name"));
        string path = name == null ? parentPath : parentPath.Length == 0 ? name : parentPath + "/" + name;
        if (Get(node, "repeat") is { } rep)
            throw Error(file, path, rep, "repeat", "a repeat makes several nodes: it belongs in a children list");
        var includeNode = Get(node, "include");
        var controlNode = Get(node, "control");
        if (includeNode != null && controlNode != null)
            throw Error(file, path, controlNode, "control", "a node is either an include or a control, not both");
        if (includeNode != null) return ExpandInclude(node, includeNode, file, parentPath, path, lib, chain);
        if (controlNode != null) return ExpandControl(node, controlNode, file, parentPath, path, lib, chain);

        var result = new YamlMappingNode();
        foreach (var kv in node.Children)
        {
            var key = Str(kv.Key) ?? "";
            if (key.Equals("overrides", StringComparison.OrdinalIgnoreCase))
                throw Error(file, path, kv.Key, key, "overrides belong to a node with include");
            if (key.Equals("params", StringComparison.OrdinalIgnoreCase))
                throw Error(file, path, kv.Key, key, "params belong to a control or a repeated node");
            result.Add(kv.Key, ExpandValue(key, kv.Value, file, path, lib, chain));
        }
        return result;
    }

    /// <summary>The keys that a control's use and a repeat's copy apply to the node itself; every other key is a value.</summary>
    private static readonly HashSet<string> CopyNodeKeys = new(StringComparer.OrdinalIgnoreCase)
        { "name", "active", "tag", "layer", "rect", "pos", "size", "components", "children" };

    /// <summary>The parameters of a control or a repeated node, with their defaults (null: none).</summary>
    internal static Dictionary<string, YamlNode?> Params(YamlMappingNode template)
    {
        var d = new Dictionary<string, YamlNode?>(StringComparer.Ordinal);
        if (Get(template, "params") is YamlMappingNode ps)
            foreach (var kv in ps.Children)
                if (Str(kv.Key) is { } k)
                    d[k] = kv.Value is YamlScalarNode { Style: YamlDotNet.Core.ScalarStyle.Plain or YamlDotNet.Core.ScalarStyle.Any, Value: null or "" or "~" or "null" } ? null : kv.Value;
        return d;
    }

    private static YamlMappingNode ExpandControl(YamlMappingNode node, YamlNode controlNode, string file, string parentPath, string path,
        LayoutLibrary? lib, List<string> chain)
    {
        var cname = Str(controlNode);
        if (string.IsNullOrEmpty(cname)) throw Error(file, path, controlNode, "control", "expected the name of a control of the styles file");
        var template = lib?.Styles.Control(cname) ?? throw Error(file, path, controlNode, "control",
            $"unknown control '{cname}'" + Known(lib?.Styles.ControlNames));
        var link = "control " + cname;
        if (chain.Contains(link))
            throw Error(file, path, controlNode, "control", $"control cycle: {string.Join(" -> ", chain)} -> {link}");
        var ps = Params(template);
        // A control built on another takes the other's parameters too, and passes them on.
        var inherited = ControlParams(lib!.Styles, Str(Get(template, "control")), new HashSet<string>(StringComparer.Ordinal) { cname });
        var values = new Dictionary<string, YamlNode>(StringComparer.Ordinal);
        var passed = new List<KeyValuePair<YamlNode, YamlNode>>();
        foreach (var (k, v) in ps) if (v != null) values[k] = v;
        foreach (var kv in node.Children)
        {
            var key = Str(kv.Key) ?? "";
            if (key.Equals("control", StringComparison.OrdinalIgnoreCase) || CopyNodeKeys.Contains(key)) continue;
            if (ps.ContainsKey(key)) values[key] = kv.Value;
            else if (inherited.Contains(key)) passed.Add(kv);
            else throw Error(file, path, kv.Key, key, $"the control '{cname}' has no parameter '{key}'" + Known(ps.Keys.Concat(inherited).ToList()));
        }
        foreach (var (k, v) in ps)
            if (v == null && !values.ContainsKey(k))
                throw Error(file, path, controlNode, "control", $"the control '{cname}' needs a value for '{k}'");

        var result = (YamlMappingNode)Subst(Without(template, "params"), values, null);
        foreach (var kv in passed) Set(result, Str(kv.Key)!, kv.Value);
        foreach (var kv in node.Children)
        {
            var key = Str(kv.Key) ?? "";
            if (CopyNodeKeys.Contains(key)) ApplyNodeKey(result, key, kv.Value, file, path);
        }
        return ExpandNode(result, file, parentPath, lib, new List<string>(chain) { link });
    }

    /// <summary>The parameters of a control and of the controls it is built on (none for a name that is no control, or that loops).</summary>
    private static HashSet<string> ControlParams(LayoutStyles styles, string? name, HashSet<string> seen)
    {
        var all = new HashSet<string>(StringComparer.Ordinal);
        for (; name != null && seen.Add(name) && styles.Control(name) is { } c; name = Str(Get(c, "control")))
            foreach (var k in Params(c).Keys) all.Add(k);
        return all;
    }

    /// <summary>Name, active, tag, layer replace; rect, pos and size merge into the rect; components and children are added.</summary>
    private static void ApplyNodeKey(YamlMappingNode at, string key, YamlNode value, string file, string path)
    {
        switch (key.ToLowerInvariant())
        {
            case "name": case "active": case "tag": case "layer": Set(at, key, value); break;
            case "rect": MergeRect(at, value, file, path); break;
            case "pos": case "size": MergeRect(at, new YamlMappingNode { { new YamlScalarNode(key), value } }, file, path); break;
            case "components": case "children": Append(at, key, value, file, path, value); break;
        }
    }

    /// <summary>The copies of a repeated node, each still to be expanded.</summary>
    private static IEnumerable<YamlMappingNode> Copies(YamlMappingNode node, YamlNode repeat, string file, string path, LayoutLibrary? lib)
    {
        if (repeat is not YamlSequenceNode copies)
            throw Error(file, path, repeat, "repeat", "expected a list of copies (mappings of values, or bare names)");
        var template = Without(Without(node, "repeat"), "params");
        var defaults = Params(node);
        var isControl = Get(node, "control") != null;
        var controlParams = isControl && lib != null ? ControlParams(lib.Styles, Str(Get(node, "control")), new HashSet<string>(StringComparer.Ordinal)) : null;
        int index = 0;
        foreach (var c in copies)
        {
            index++;
            var copy = c switch
            {
                YamlMappingNode m => m,
                YamlScalarNode { Value: { Length: > 0 } n } => new YamlMappingNode { { new YamlScalarNode("name"), new YamlScalarNode(n) } },
                _ => throw Error(file, path, c, "repeat", $"copy {index}: expected a mapping of values or a bare name"),
            };
            var where = $"{path}[{Str(Get(copy, "name")) ?? index.ToString(System.Globalization.CultureInfo.InvariantCulture)}]";
            var values = new Dictionary<string, YamlNode>(StringComparer.Ordinal);
            foreach (var (k, v) in defaults) if (v != null) values[k] = v;
            foreach (var kv in copy.Children)
            {
                var key = Str(kv.Key) ?? "";
                if (CopyNodeKeys.Contains(key)) continue;
                if (lib?.Styles.Token(key) != null)
                    throw Error(file, where, kv.Key, key, $"'{key}' is the name of a token; call the value otherwise");
                values[key] = kv.Value;
            }
            var used = new HashSet<string>(StringComparer.Ordinal);
            var made = (YamlMappingNode)Subst(template, values, used);
            foreach (var kv in copy.Children)
            {
                var key = Str(kv.Key) ?? "";
                if (CopyNodeKeys.Contains(key)) { ApplyNodeKey(made, key, kv.Value, file, where); continue; }
                if (controlParams != null && controlParams.Contains(key)) { Set(made, key, kv.Value); continue; }
                if (!used.Contains(key))
                    throw Error(file, where, kv.Key, key, $"nothing in the repeated node takes '${key}'");
            }
            foreach (var (k, v) in defaults)
                if (v == null && !values.ContainsKey(k))
                    throw Error(file, where, repeat, "repeat", $"the copy gives no value for '{k}'");
            yield return made;
        }
    }

    /// <summary>
    /// A copy of a template in which every whole value "$name" that names one of the values is
    /// that value; the copies of an inner repeat keep the names they give themselves.
    /// </summary>
    private static YamlNode Subst(YamlNode n, IReadOnlyDictionary<string, YamlNode> values, HashSet<string>? used)
    {
        switch (n)
        {
            case YamlScalarNode s:
                if (TokenName(s.Value) is { } t && values.TryGetValue(t, out var v))
                {
                    used?.Add(t);
                    return Subst(v, Empty, null);
                }
                return new YamlScalarNode(s.Value) { Style = s.Style, Tag = s.Tag };
            case YamlSequenceNode seq:
                var outSeq = new YamlSequenceNode { Style = seq.Style };
                foreach (var c in seq) outSeq.Add(Subst(c, values, used));
                return outSeq;
            case YamlMappingNode m:
                var inner = values;
                if (Get(m, "repeat") is YamlSequenceNode innerCopies)
                {
                    var own = innerCopies.OfType<YamlMappingNode>().SelectMany(cm => cm.Children.Keys.Select(Str)).Where(k => k != null).ToHashSet();
                    foreach (var k in Params(m).Keys) own.Add(k);
                    if (own.Count > 0) inner = values.Where(kv => !own.Contains(kv.Key)).ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);
                }
                var outMap = new YamlMappingNode { Style = m.Style };
                foreach (var kv in m.Children)
                    outMap.Add(Subst(kv.Key, Empty, null), Str(kv.Key) is "repeat" ? Subst(kv.Value, values, used) : Subst(kv.Value, inner, used));
                return outMap;
            default:
                return n;
        }
    }

    private static readonly IReadOnlyDictionary<string, YamlNode> Empty = new Dictionary<string, YamlNode>();

    private static YamlMappingNode Without(YamlMappingNode m, string key)
    {
        var r = new YamlMappingNode { Style = m.Style };
        foreach (var kv in m.Children)
            if (!(Str(kv.Key) ?? "").Equals(key, StringComparison.OrdinalIgnoreCase)) r.Add(kv.Key, kv.Value);
        return r;
    }

    private static YamlNode ExpandValue(string key, YamlNode value, string file, string path, LayoutLibrary? lib, List<string> chain)
    {
        switch (key.ToLowerInvariant())
        {
            case "children":
                if (value is not YamlSequenceNode kids) return value;
                var outKids = new YamlSequenceNode();
                foreach (var k in kids)
                {
                    if (k is YamlMappingNode km && Get(km, "repeat") is { } rep)
                        foreach (var copy in Copies(km, rep, file, path, lib)) outKids.Add(ExpandNode(copy, file, path, lib, chain));
                    else outKids.Add(k is YamlMappingNode km2 ? ExpandNode(km2, file, path, lib, chain) : k);
                }
                return outKids;
            case "components":
                if (value is not YamlSequenceNode comps) return value;
                var outComps = new YamlSequenceNode();
                foreach (var c in comps) outComps.Add(c is YamlMappingNode cm ? ExpandComponent(cm, file, path, lib) : c);
                return outComps;
            case "text":
                return value;
            default:
                return Tokens(value, key, file, path, lib);
        }
    }

    private static YamlMappingNode ExpandComponent(YamlMappingNode comp, string file, string path, LayoutLibrary? lib)
    {
        var result = new YamlMappingNode();
        YamlMappingNode? preset = null;
        foreach (var kv in comp.Children)
        {
            var key = Str(kv.Key) ?? "";
            if (key.Equals("style", StringComparison.OrdinalIgnoreCase))
            {
                var pname = Str(kv.Value) ?? "";
                preset = lib?.Styles.Preset(pname) ?? throw Error(file, path, kv.Value, key,
                    $"unknown preset '{pname}'" + Known(lib?.Styles.PresetNames));
                continue;
            }
            result.Add(kv.Key, key.Equals("text", StringComparison.OrdinalIgnoreCase) ? TextColours(kv.Value, key, file, path, lib) : Tokens(kv.Value, key, file, path, lib));
        }
        if (preset != null)
            foreach (var kv in preset.Children)
            {
                var key = Str(kv.Key) ?? "";
                if (Get(result, key) == null) result.Add(new YamlScalarNode(key), Tokens(kv.Value, key, file, path, lib));
            }
        return result;
    }

    private static string Known(IReadOnlyCollection<string>? names) =>
        names == null || names.Count == 0 ? " (no styles file is loaded)" : $" (known: {string.Join(", ", names.OrderBy(n => n, StringComparer.Ordinal))})";

    /// <summary>A text's rich-text colours may name tokens: "&lt;color=$danger&gt;" is the token's colour.</summary>
    private static YamlNode TextColours(YamlNode value, string key, string file, string path, LayoutLibrary? lib)
    {
        if (value is not YamlScalarNode { Value: { } text } s || !text.Contains("<color=$", StringComparison.Ordinal)) return value;
        var done = RichColourToken().Replace(text, m =>
        {
            var v = lib?.Styles.Token(m.Groups[1].Value) ?? throw Error(file, path, s, key, $"unknown token '${m.Groups[1].Value}'" + Known(lib?.Styles.TokenNames));
            return "<color=" + v.Value + ">";
        });
        return new YamlScalarNode(done) { Style = s.Style };
    }

    [GeneratedRegex(@"<color=\$([A-Za-z_][A-Za-z0-9_.]*)>")]
    private static partial Regex RichColourToken();

    private static YamlNode Tokens(YamlNode value, string key, string file, string path, LayoutLibrary? lib)
    {
        switch (value)
        {
            case YamlScalarNode s:
                var t = TokenName(s.Value);
                if (t == null) return s;
                var v = lib?.Styles.Token(t) ?? throw Error(file, path, s, key, $"unknown token '${t}'" + Known(lib?.Styles.TokenNames));
                return new YamlScalarNode(v.Value) { Style = v.Style };
            case YamlSequenceNode seq:
                var outSeq = new YamlSequenceNode { Style = seq.Style };
                foreach (var c in seq) outSeq.Add(Tokens(c, key, file, path, lib));
                return outSeq;
            case YamlMappingNode m:
                var outMap = new YamlMappingNode { Style = m.Style };
                foreach (var kv in m.Children) outMap.Add(kv.Key, Tokens(kv.Value, Str(kv.Key) ?? key, file, path, lib));
                return outMap;
            default:
                return value;
        }
    }

    private static YamlMappingNode ExpandInclude(YamlMappingNode node, YamlNode includeNode, string file, string parentPath, string path,
        LayoutLibrary? lib, List<string> chain)
    {
        var target = Str(includeNode);
        if (string.IsNullOrEmpty(target)) throw Error(file, path, includeNode, "include", "expected the name of a layout");
        if (chain.Contains(target))
            throw Error(file, path, includeNode, "include", $"include cycle: {string.Join(" -> ", chain)} -> {target}");
        if (lib == null) throw Error(file, path, includeNode, "include", $"cannot include '{target}': no layouts folder to read it from");
        var text = lib.Read(target) ?? throw Error(file, path, includeNode, "include", $"no layout '{target}'");
        YamlMappingNode inner;
        try { inner = ExpandNode(Parse(text, target), target, "", lib, new List<string>(chain) { target }); }
        catch (LayoutException e) { throw new LayoutException($"layout {file}: node {(path.Length == 0 ? "(root)" : path)}: in the included {e.Message}", e); }

        // The included root, with this node's own keys over it.
        var result = new YamlMappingNode();
        foreach (var kv in inner.Children)
            if (!(Str(kv.Key) ?? "").Equals("from", StringComparison.OrdinalIgnoreCase)) result.Add(kv.Key, kv.Value);
        Set(result, "from", new YamlScalarNode(target));
        YamlMappingNode? overrides = null;
        foreach (var kv in node.Children)
        {
            var key = Str(kv.Key) ?? "";
            switch (key.ToLowerInvariant())
            {
                case "include": break;
                case "overrides":
                    overrides = kv.Value as YamlMappingNode ?? throw Error(file, path, kv.Value, key, "expected a mapping of paths to changes");
                    break;
                case "name": case "active": case "tag": case "layer":
                    Set(result, key, kv.Value);
                    break;
                case "rect":
                    MergeRect(result, kv.Value, file, path);
                    break;
                case "components": case "children":
                    Append(result, key, ExpandValue(key, kv.Value, file, path, lib, chain), file, path, kv.Value);
                    break;
                default:
                    throw Error(file, path, kv.Key, key, "unknown key on an include (expected include, name, active, tag, layer, rect, components, children, overrides)");
            }
        }
        if (overrides != null)
            foreach (var kv in overrides.Children)
            {
                var rel = Str(kv.Key) ?? "";
                var at = Find(result, rel) ?? throw Error(file, path, kv.Key, "overrides",
                    $"override of '{rel}': the layout '{target}' has no node at that path");
                if (kv.Value is not YamlMappingNode changes) throw Error(file, path, kv.Value, "overrides", $"override of '{rel}': expected a mapping of changes");
                ApplyOverride(at, changes, file, path + "/" + rel, lib, chain);
            }
        return result;
    }

    private static void ApplyOverride(YamlMappingNode at, YamlMappingNode changes, string file, string path, LayoutLibrary? lib, List<string> chain)
    {
        foreach (var kv in changes.Children)
        {
            var key = Str(kv.Key) ?? "";
            if (!OverrideKeys.Contains(key))
                throw Error(file, path, kv.Key, key, "unknown override (expected name, active, pos, size, rect, text, sprite, children)");
            switch (key.ToLowerInvariant())
            {
                case "name": case "active": Set(at, key, kv.Value); break;
                case "pos": case "size":
                    MergeRect(at, new YamlMappingNode { { new YamlScalarNode(key), Tokens(kv.Value, key, file, path, lib) } }, file, path);
                    break;
                case "rect": MergeRect(at, Tokens(kv.Value, key, file, path, lib), file, path); break;
                case "children": Append(at, key, ExpandValue(key, kv.Value, file, path, lib, chain), file, path, kv.Value); break;
                case "text": SetOnComponent(at, "text", kv.Value, "Text", file, path, kv.Key); break;
                case "sprite": SetOnComponent(at, "sprite", Tokens(kv.Value, key, file, path, lib), "Image", file, path, kv.Key); break;
            }
        }
    }

    /// <summary>Sets a value on the node's first component that has the key, else on its first component of that type.</summary>
    private static void SetOnComponent(YamlMappingNode at, string key, YamlNode value, string type, string file, string path, YamlNode where)
    {
        if (Get(at, "components") is YamlSequenceNode comps)
        {
            var maps = comps.OfType<YamlMappingNode>().ToList();
            var c = maps.FirstOrDefault(m => Get(m, key) != null)
                ?? maps.FirstOrDefault(m => string.Equals(Str(Get(m, "type")), type, StringComparison.OrdinalIgnoreCase));
            if (c != null) { Set(c, key, value); return; }
        }
        throw Error(file, path, where, key, $"the node has no {type} to take the {key}");
    }

    private static void MergeRect(YamlMappingNode node, YamlNode rect, string file, string path)
    {
        if (rect is not YamlMappingNode add) throw Error(file, path, rect, "rect", "expected a mapping");
        if (Get(node, "rect") is not YamlMappingNode own)
        {
            own = new YamlMappingNode();
            Set(node, "rect", own);
        }
        // Keys given later are applied later: a changed key moves to the end, after the keys it may depend on.
        foreach (var kv in add.Children)
        {
            Remove(own, Str(kv.Key) ?? "");
            own.Add(kv.Key, kv.Value);
        }
        own.Style = YamlDotNet.Core.Events.MappingStyle.Flow;
    }

    private static void Append(YamlMappingNode node, string key, YamlNode list, string file, string path, YamlNode at)
    {
        if (list is not YamlSequenceNode add) throw Error(file, path, at, key, "expected a list");
        if (Get(node, key) is not YamlSequenceNode own)
        {
            own = new YamlSequenceNode();
            Set(node, key, own);
        }
        foreach (var c in add) own.Add(c);
    }

    /// <summary>The node at a path of names below a root.</summary>
    private static YamlMappingNode? Find(YamlMappingNode root, string rel)
    {
        var cur = root;
        foreach (var part in rel.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            YamlMappingNode? next = null;
            if (Get(cur, "children") is YamlSequenceNode kids)
                foreach (var k in kids.OfType<YamlMappingNode>())
                    if (Str(Get(k, "name")) == part) { next = k; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    internal static YamlNode? Get(YamlMappingNode m, string key)
    {
        foreach (var kv in m.Children)
            if (kv.Key is YamlScalarNode s && string.Equals(s.Value, key, StringComparison.OrdinalIgnoreCase)) return kv.Value;
        return null;
    }

    private static void Remove(YamlMappingNode m, string key)
    {
        foreach (var kv in m.Children.ToList())
            if (kv.Key is YamlScalarNode s && string.Equals(s.Value, key, StringComparison.OrdinalIgnoreCase)) m.Children.Remove(kv.Key);
    }

    private static void Set(YamlMappingNode m, string key, YamlNode value)
    {
        foreach (var kv in m.Children.ToList())
            if (kv.Key is YamlScalarNode s && string.Equals(s.Value, key, StringComparison.OrdinalIgnoreCase))
            {
                m.Children[kv.Key] = value;
                return;
            }
        m.Add(new YamlScalarNode(key), value);
    }

    private static string? Str(YamlNode? n) => (n as YamlScalarNode)?.Value;
}
