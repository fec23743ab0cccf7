/*
 * Converts a name-to-path dictionary to and from JSON holding two parallel lists, where position i
 * of one belongs to position i of the other. Write sorts the keys and looks the values up in that
 * order, so equal maps give equal text. Read checks both lists before pairing them and reports bad
 * input as AssetFormatException.
 */
using System.Text.Json;

namespace Holdem.Shared.Codec;

/// <summary>The built-in map "ExportResourceText": short resource name -> built-in resource path,
/// stored as JSON {"keys": [...], "values": [...]} pairing by position.</summary>
public static class ResourceNameMap
{
    public const string ResourceName = "ExportResourceText";
    public const string FileName = "ExportResourceText.json";

    private sealed class Doc
    {
        /// <summary>
        /// These lower-case property names are the JSON names themselves, matched case-sensitively
        /// by default, so renaming one changes the stored format.
        /// </summary>
        public List<string>? keys { get; set; }
        public List<string>? values { get; set; }
    }

    /// <summary>Writes the pairs in ordinal key order (deterministic).</summary>
    public static string Write(IReadOnlyDictionary<string, string> map)
    {
        var keys = map.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList();
        var doc = new Doc { keys = keys, values = keys.Select(k => map[k]).ToList() };
        return JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    public static Dictionary<string, string> Read(string json)
    {
        Doc? doc;
        try { doc = JsonSerializer.Deserialize<Doc>(json); }
        catch (JsonException e) { throw new AssetFormatException($"{ResourceName}: not valid JSON: {e.Message}", e); }
        // The JSON text null deserializes to a null doc, which is rejected here together with a
        // missing list.
        if (doc?.keys == null || doc.values == null)
            throw new AssetFormatException($"{ResourceName}: needs both \"keys\" and \"values\"");
        if (doc.keys.Count != doc.values.Count)
            throw new AssetFormatException($"{ResourceName}: {doc.keys.Count} keys but {doc.values.Count} values");
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < doc.keys.Count; i++)
            if (!map.TryAdd(doc.keys[i], doc.values[i]))
                throw new AssetFormatException($"{ResourceName}: key \"{doc.keys[i]}\" appears twice");
        return map;
    }
}
