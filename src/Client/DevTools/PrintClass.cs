using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine;
using Holdem.Core;

namespace Holdem.DevTools;

/// <summary>
/// Turns a record, list or dictionary into one line of text by its public fields, for the
/// developers' logs: <c>CS_Login:{type:5001,data:{authorization:***}}</c>. Secrets never reach the
/// line: a field or property marked <see cref="SecretAttribute"/>, every value of a record so
/// marked, a field whose name says it holds one (password, token, signature, a payment form's or a
/// cash-out's details) and the values of a request's extra pairs (the payment form travels there)
/// are written as "***". References that lead back to an object being written are written as
/// "{cycle}", and what lies deeper than <see cref="MaxDepth"/> as "{...}".
/// </summary>
public static class PrintClass
{
    public const string Masked = "***";
    public const string Cycle = "{cycle}";
    public const int MaxDepth = 12;

    // Parts of a member's name (lower case, without "_") that say its value is a secret.
    private static readonly string[] SecretParts =
    {
        "password", "passwd", "pwd", "token", "authorization", "secret", "signature", "cvc", "cardnumber",
        "paymentdata", "withdraw", "pix", "cpf", "account", "inputinfo", "chargeex",
    };
    private static readonly HashSet<string> SecretNames = new(StringComparer.Ordinal) { "sign", "key", "auth", "pin" };
    // Parts of a record's type name that make every value of it a secret: cash-out records and payment-form records.
    private static readonly string[] SecretTypeParts = { "withdraw", "chargeinput", "chargeex" };
    /// <summary>A request's extra pairs: their names are shown, their values are not.</summary>
    public const string ExtrasField = "extDatas";

    /// <summary>Whether a member of this name holds a secret.</summary>
    public static bool IsSecretName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        var n = name.Replace("_", "").Replace("-", "").ToLowerInvariant();
        if (SecretNames.Contains(n)) return true;
        foreach (var p in SecretParts) if (n.Contains(p, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Whether every value of a record of this type is a secret.</summary>
    public static bool IsSecretType(Type t)
    {
        if (t.IsDefined(typeof(SecretAttribute), true)) return true;
        var n = t.Name.ToLowerInvariant();
        foreach (var p in SecretTypeParts) if (n.Contains(p, StringComparison.Ordinal)) return true;
        return false;
    }

    private static bool IsSecretMember(MemberInfo? m, string name) =>
        IsSecretName(name) || (m != null && m.IsDefined(typeof(SecretAttribute), true));

    // ---- the dump ------------------------------------------------------------------------------

    /// <summary>The dump: a label (the last dotted piece of the object's own text, none for a list or a dictionary), ":" and its value.</summary>
    public static string ToString(object? obj)
    {
        if (obj == null) return "{null}";
        var sb = new StringBuilder();
        if (!IsList(obj) && !IsDictionary(obj)) sb.Append(Label(obj)).Append(':');
        var walk = new Walk();
        if (IsSecretType(obj.GetType()) && !IsPlain(obj)) sb.Append(Masked);
        else Obj2Str(obj, sb, walk);
        return sb.ToString();
    }

    public static void Log(object? obj) => Debug.Log(ToString(obj));
    public static void Error(object? obj) => Debug.LogError(ToString(obj));

    /// <summary>The path of a scene object: its ancestors' names from the root down and its own, joined by "/".</summary>
    public static string GetObjectFullPath(GameObject? reference)
    {
        if (reference == null) return "";
        var names = new List<string>();
        for (var t = reference.transform; t != null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }

    private sealed class Walk
    {
        public readonly HashSet<object> Path = new(ReferenceEqualityComparer.Instance);
        public int Depth;
    }

    private static string Label(object obj)
    {
        var t = obj.GetType();
        // A record's own text would print its values: its type's name stands in.
        string text = IsPlain(obj) ? Convert.ToString(obj, CultureInfo.CurrentCulture) ?? ""
            : IsCompilerRecord(t) || IsSecretType(t) ? t.ToString() : obj.ToString() ?? t.ToString();
        var pieces = text.Split('.');
        return pieces[^1];
    }

    private static bool IsCompilerRecord(Type t) => t.GetMethod("<Clone>$", BindingFlags.Public | BindingFlags.Instance) != null;

    private static bool IsPlain(object obj) => obj is string || obj.GetType().IsValueType;

    private static bool IsList(object obj) => obj.GetType() is { IsGenericType: true } t && t.GetGenericTypeDefinition() == typeof(List<>);

    private static bool IsDictionary(object obj) => obj.GetType() is { IsGenericType: true } t && t.GetGenericTypeDefinition() == typeof(Dictionary<,>);

    /// <summary>The value of an object: a list's elements in [], a dictionary's entries in {}, a plain value's text, else its fields in {}.</summary>
    private static void Obj2Str(object? obj, StringBuilder sb, Walk walk) => JudgeType(obj, sb, walk, maskValues: false);

    private static void JudgeType(object? obj, StringBuilder sb, Walk walk, bool maskValues)
    {
        if (obj == null) { sb.Append("null"); return; }
        if (IsPlain(obj)) { sb.Append(Convert.ToString(obj, CultureInfo.CurrentCulture)); return; }
        if (walk.Path.Contains(obj)) { sb.Append(Cycle); return; }
        if (walk.Depth >= MaxDepth) { sb.Append("{...}"); return; }
        walk.Path.Add(obj);
        walk.Depth++;
        try
        {
            if (IsList(obj))
            {
                sb.Append('[');
                bool first = true;
                foreach (var e in (IList)obj)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    Element(e, sb, walk, maskValues);
                }
                sb.Append(']');
            }
            else if (IsDictionary(obj))
            {
                sb.Append('{');
                bool first = true;
                foreach (DictionaryEntry e in (IDictionary)obj)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    var key = Convert.ToString(e.Key, CultureInfo.CurrentCulture) ?? "";
                    sb.Append('[').Append(key).Append("]=");
                    Element(e.Value, sb, walk, maskValues || IsSecretName(key));
                }
                sb.Append('}');
            }
            else
            {
                sb.Append('{');
                toStr(obj, sb, walk);
                sb.Append('}');
            }
        }
        finally
        {
            walk.Depth--;
            walk.Path.Remove(obj);
        }
    }

    private static void Element(object? e, StringBuilder sb, Walk walk, bool mask)
    {
        if (e != null && IsPair(e, out var key, out var value))
        {
            // A pair of a list (a request's extra pairs) reads as a dictionary's entry.
            sb.Append('[').Append(key).Append("]=");
            Element(value, sb, walk, mask || IsSecretName(key));
            return;
        }
        if (e == null) sb.Append("null");
        else if (mask || (!IsPlain(e) && IsSecretType(e.GetType()))) sb.Append(Masked);
        else JudgeType(e, sb, walk, false);
    }

    private static bool IsPair(object e, out string key, out object? value)
    {
        var t = e.GetType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(KeyValuePair<,>))
        {
            key = Convert.ToString(t.GetProperty("Key")!.GetValue(e), CultureInfo.CurrentCulture) ?? "";
            value = t.GetProperty("Value")!.GetValue(e);
            return true;
        }
        key = "";
        value = null;
        return false;
    }

    /// <summary>The public fields of an object, its own type's before its bases', as name:value separated by ",".</summary>
    private static void toStr(object obj, StringBuilder sb, Walk walk)
    {
        bool first = true;
        foreach (var f in PublicFields(obj.GetType()))
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append(f.Name).Append(':');
            object? v;
            try { v = f.GetValue(obj); }
            catch (Exception e) { sb.Append("{unreadable: ").Append(e.GetType().Name).Append('}'); continue; }
            if (v == null) { sb.Append("null"); continue; }
            if (IsSecretMember(f, f.Name) || (!IsPlain(v) && IsSecretType(v.GetType()))) { sb.Append(Masked); continue; }
            if (v is byte[] bytes)
            {
                sb.Append('[');
                foreach (var b in bytes) sb.Append(b.ToString("X2", CultureInfo.InvariantCulture));
                sb.Append(']');
                continue;
            }
            JudgeType(v, sb, walk, maskValues: f.Name == ExtrasField);
        }
    }

    private static readonly Dictionary<Type, FieldInfo[]> FieldTables = new();

    private static FieldInfo[] PublicFields(Type type)
    {
        lock (FieldTables)
        {
            if (FieldTables.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                list.AddRange(t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).OrderBy(x => x.MetadataToken));
            return FieldTables[type] = list.ToArray();
        }
    }

    // ---- JSON ----------------------------------------------------------------------------------

    private static readonly JsonSerializerOptions JsonOptions = MakeJsonOptions();

    /// <summary>The object as JSON (public fields and properties), its secrets masked as in the dump; cycles are left out.</summary>
    public static string ToJson(object? obj)
    {
        if (obj == null) return "null";
        if (!IsPlain(obj) && IsSecretType(obj.GetType())) return "\"" + Masked + "\"";
        try
        {
            // The members marked secret are masked as they are written; names that say so (a
            // dictionary's keys among them) afterwards.
            var node = JsonSerializer.SerializeToNode(obj, obj.GetType(), JsonOptions);
            MaskNames(node);
            return node?.ToJsonString() ?? "null";
        }
        catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException)
        {
            return "{\"unwritable\":\"" + e.GetType().Name + "\"}";
        }
    }

    private static JsonSerializerOptions MakeJsonOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(MaskSecrets);
        return new JsonSerializerOptions
        {
            IncludeFields = true,
            ReferenceHandler = ReferenceHandler.IgnoreCycles,
            MaxDepth = 64,
            TypeInfoResolver = resolver,
        };
    }

    private static void MaskNames(System.Text.Json.Nodes.JsonNode? node)
    {
        switch (node)
        {
            case System.Text.Json.Nodes.JsonObject o:
                foreach (var name in o.Select(p => p.Key).ToList())
                {
                    if (IsSecretName(name) && o[name] != null) o[name] = Masked;
                    else MaskNames(o[name]);
                }
                break;
            case System.Text.Json.Nodes.JsonArray a:
                foreach (var e in a) MaskNames(e);
                break;
        }
    }

    private static string ExtraName(object? e) => e switch
    {
        null => "null",
        DictionaryEntry d => Convert.ToString(d.Key, CultureInfo.InvariantCulture) + "=" + Masked,
        _ when IsPair(e, out var key, out _) => key + "=" + Masked,
        _ => Masked,
    };

    private static void MaskSecrets(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        bool all = IsSecretType(info.Type);
        for (int i = 0; i < info.Properties.Count; i++)
        {
            var p = info.Properties[i];
            var get = p.Get;
            if (get == null) continue;
            if (all || IsSecretMember(p.AttributeProvider as MemberInfo, p.Name))
            {
                var masked = info.CreateJsonPropertyInfo(typeof(string), p.Name);
                masked.Get = o => get(o) == null ? null : Masked;
                info.Properties[i] = masked;
            }
            else if (p.Name == ExtrasField && typeof(IEnumerable).IsAssignableFrom(p.PropertyType) && p.PropertyType != typeof(string))
            {
                // The extra pairs' names are shown, their values are not.
                var masked = info.CreateJsonPropertyInfo(typeof(List<string>), p.Name);
                masked.Get = o => get(o) is IEnumerable list ? list.Cast<object?>().Select(ExtraName).ToList() : null;
                info.Properties[i] = masked;
            }
        }
    }
}
