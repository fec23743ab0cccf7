using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The preference store: typed key-value pairs in one JSON file in the user's config folder
/// ($XDG_CONFIG_HOME or ~/.config, then a folder named after the product). The file is read on
/// first use and written atomically by <see cref="Save"/> (also when the app quits), only when
/// something changed; it is readable by the user alone. A file that cannot be read is set aside
/// with a ".corrupt" suffix and the store starts empty; an entry that cannot be read is set aside
/// alone and the others are kept. An existing folder or file with looser rights is tightened.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    private enum Kind { String, Int, Float }
    private readonly record struct Entry(Kind Kind, string? S, int I, float F);

    private static readonly object Gate = new();
    private static Dictionary<string, Entry>? _data;
    private static bool _dirty;
    private static string? _folder;
    private static bool _quitHooked;

    /// <summary>The folder of the store; set it (or call <see cref="Open"/>) before first use to move it.</summary>
    public static string Folder
    {
        get { lock (Gate) return _folder ??= DefaultFolder(); }
        set { Open(value); }
    }

    public static string FilePath => Path.Combine(Folder, FileName);

    public static string DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(root, SafeName(Application.productName));
    }

    private static string SafeName(string name)
    {
        var sb = new StringBuilder();
        foreach (var ch in name ?? "") sb.Append(char.IsLetterOrDigit(ch) || ch is '-' or '_' or '.' ? ch : '_');
        var s = sb.ToString().Trim('.');
        return s.Length == 0 ? "app" : s;
    }

    /// <summary>Uses the store in another folder; what was unsaved in the old one is written there first.</summary>
    public static void Open(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) throw new ArgumentException("empty folder", nameof(folder));
        lock (Gate)
        {
            if (_data != null && _dirty) SaveLocked();
            _folder = Path.GetFullPath(folder);
            _data = null;
            _dirty = false;
            _lastWriteError = null;
        }
    }

    // ---- reading and writing values ---------------------------------------------------------------

    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate) return Data.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.S ?? "" : defaultValue;
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate) return Data.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.I : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate) return Data.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.F : defaultValue;
    }

    public static void SetString(string key, string value) => Set(key, new Entry(Kind.String, value ?? "", 0, 0));
    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, null, value, 0));
    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, null, 0, value));

    public static bool HasKey(string key)
    {
        lock (Gate) return key != null && Data.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        lock (Gate) { if (key != null && Data.Remove(key)) _dirty = true; }
    }

    public static void DeleteAll()
    {
        lock (Gate) { if (Data.Count > 0) { Data.Clear(); _dirty = true; } }
    }

    private static void Set(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            if (Data.TryGetValue(key, out var old) && old == e) return;
            Data[key] = e;
            _dirty = true;
        }
    }

    /// <summary>Why the last write failed (a full disk, a folder that cannot be written); null after a
    /// write that succeeded, or before any.</summary>
    public static string? LastWriteError { get { lock (Gate) return _lastWriteError; } }
    private static string? _lastWriteError;

    /// <summary>Writes the store when something changed; a failure is logged and the changes stay pending.</summary>
    public static void Save()
    {
        lock (Gate) { if (_data != null && _dirty) SaveLocked(); }
    }

    private static Dictionary<string, Entry> Data
    {
        get
        {
            if (_data != null) return _data;
            _folder ??= DefaultFolder();
            _data = Load(Path.Combine(_folder, FileName));
            if (!_quitHooked)
            {
                _quitHooked = true;
                Application.quitting += Save;
            }
            return _data;
        }
    }

    // ---- the file --------------------------------------------------------------------------------

    private static Dictionary<string, Entry> Load(string path)
    {
        var dir = Path.GetDirectoryName(path)!;
        RemoveLeftoverTemps(dir);
        TightenRights(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        if (!File.Exists(path)) return new Dictionary<string, Entry>();
        TightenRights(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        try
        {
            var (data, bad) = Parse(File.ReadAllBytes(path));
            if (bad.Count > 0) SetEntriesAside(path, bad);
            return data;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or InvalidOperationException or OverflowException)
        {
            var aside = path + "." + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture) + ".corrupt";
            try
            {
                File.Move(path, aside, overwrite: true);
                TightenRights(aside, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                Debug.LogWarning($"preferences: {path} could not be read ({e.Message}); set aside as {Path.GetFileName(aside)}, starting empty");
            }
            catch (Exception mv)
            {
                Debug.LogWarning($"preferences: {path} could not be read ({e.Message}) nor set aside ({mv.Message}); starting empty");
            }
            return new Dictionary<string, Entry>();
        }
        catch (Exception e)
        {
            Debug.LogWarning($"preferences: {path} could not be opened ({e.Message}); starting empty");
            return new Dictionary<string, Entry>();
        }
    }

    private static void RemoveLeftoverTemps(string dir)
    {
        try
        {
            if (!Directory.Exists(dir)) return;
            foreach (var f in Directory.EnumerateFiles(dir, FileName + ".tmp*")) File.Delete(f);
        }
        catch (Exception e) { Debug.LogWarning($"preferences: could not clear old temporary files: {e.Message}"); }
    }

    /// <summary>The entries of a file, and the raw text of each entry that cannot be read (kept apart
    /// so that one damaged entry does not cost the others).</summary>
    private static (Dictionary<string, Entry> data, Dictionary<string, string> bad) Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("not a preference file");
        var d = new Dictionary<string, Entry>();
        var bad = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in entries.EnumerateObject())
        {
            try { d[p.Name] = ParseEntry(p.Value); }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException or FormatException or OverflowException)
            {
                d.Remove(p.Name);
                bad[p.Name] = p.Value.GetRawText();
                Debug.LogWarning($"preferences: entry {p.Name} could not be read ({e.Message}); it is set aside");
            }
        }
        return (d, bad);
    }

    private static Entry ParseEntry(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("type", out var type) || !v.TryGetProperty("value", out var value))
            throw new InvalidDataException("not an entry");
        return (type.ValueKind == JsonValueKind.String ? type.GetString() : null) switch
        {
            "string" => new Entry(Kind.String, value.GetString() ?? "", 0, 0),
            "int" => new Entry(Kind.Int, null, value.GetInt32(), 0),
            "float" => new Entry(Kind.Float, null, 0, ParseFloat(value)),
            _ => throw new InvalidDataException("unknown type"),
        };
    }

    /// <summary>Writes the entries that could not be read to a ".corrupt" file beside the store (user
    /// alone may read it); the store itself is rewritten without them at the next save.</summary>
    private static void SetEntriesAside(string path, Dictionary<string, string> bad)
    {
        _dirty = true;
        var aside = path + "." + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture) + ".corrupt";
        try
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteStartObject("entries");
                foreach (var (k, raw) in bad)
                {
                    w.WritePropertyName(k);
                    w.WriteRawValue(raw, skipInputValidation: true);
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            if (File.Exists(aside)) File.Delete(aside);
            WriteAtomically(aside, ms.ToArray());
        }
        catch (Exception e)
        {
            Debug.LogWarning($"preferences: the unreadable entries could not be set aside ({e.Message})");
        }
    }

    /// <summary>Takes group and other rights away from an existing file or folder (Unix only).</summary>
    private static void TightenRights(string path, UnixFileMode wanted)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return;
            var mode = File.GetUnixFileMode(path);
            const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
                | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
            if ((mode & others) == 0 && (mode & wanted) == wanted) return;
            File.SetUnixFileMode(path, (mode & ~others) | wanted);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"preferences: could not restrict the rights of {path}: {e.Message}");
        }
    }

    private static float ParseFloat(JsonElement v) => v.ValueKind == JsonValueKind.String
        ? float.Parse(v.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture) // NaN and infinities
        : v.GetSingle();

    private static byte[] Serialize(Dictionary<string, Entry> data)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("entries");
            foreach (var (k, e) in data.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(k);
                switch (e.Kind)
                {
                    case Kind.String: w.WriteString("type", "string"); w.WriteString("value", e.S); break;
                    case Kind.Int: w.WriteString("type", "int"); w.WriteNumber("value", e.I); break;
                    default:
                        w.WriteString("type", "float");
                        if (float.IsFinite(e.F)) w.WriteNumber("value", e.F);
                        else w.WriteString("value", e.F.ToString("R", CultureInfo.InvariantCulture));
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private static void SaveLocked()
    {
        var path = Path.Combine(_folder!, FileName);
        try
        {
            WriteAtomically(path, Serialize(_data!));
            _dirty = false;
            _lastWriteError = null;
        }
        catch (Exception e)
        {
            _lastWriteError = e.Message;
            Debug.LogError($"preferences: could not write {path}: {e.Message}");
        }
    }

    /// <summary>Writes a temporary file beside the target, flushes it to disk, then renames it over the target.</summary>
    public static void WriteAtomically(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(path)!;
        if (!Directory.Exists(dir))
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
            else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var tmp = path + ".tmp" + Guid.NewGuid().ToString("N")[..8];
        try
        {
            var opts = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) opts.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var fs = new FileStream(tmp, opts))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch { /* best effort */ }
            throw;
        }
    }
}
