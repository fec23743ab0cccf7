using System.Text.Json;
using Engine;
using Holdem.Shared.Codec;
using Holdem.UI;

namespace Holdem.Core
{
    /// <summary>The wheel's spin curve and other built-in settings ("GlobalConfig").</summary>
    public sealed class GlobalConfig
    {
        /// <summary>Keys of (time, value), both 0..1, in time order.</summary>
        public float[][] turnTableAnimationCurve { get; set; } = Array.Empty<float[]>();

        /// <summary>The curve's value at a time, linear between keys.</summary>
        public float Evaluate(float t)
        {
            var k = turnTableAnimationCurve;
            if (k.Length == 0) return t;
            if (t <= k[0][0]) return k[0][1];
            for (int i = 1; i < k.Length; i++)
                if (t <= k[i][0])
                {
                    float span = k[i][0] - k[i - 1][0];
                    return span <= 0 ? k[i][1] : k[i - 1][1] + (k[i][1] - k[i - 1][1]) * (t - k[i - 1][0]) / span;
                }
            return k[^1][1];
        }
    }

    /// <summary>Opens the config bundle "buildres/configs" once and hands out its table files by name.</summary>
    public sealed class ConfigMgr : Vosk.Singleton<ConfigMgr>
    {
        public const string ConfigPath = "buildres/configs";

        public Assetbundle.ResourceInfo? assets { get; private set; }

        protected override void Init() => LoadConfig();

        public void LoadConfig() => assets = Assetbundle.ResourceManager.Instance.LoadSync(ConfigPath);

        public void ReloadCfg()
        {
            Assetbundle.ResourceManager.Instance.ReleaseResource(ConfigPath);
            LoadConfig();
        }

        public bool IsLoadedCfg => assets != null;

        /// <summary>The scrambled table file of that name, or null.</summary>
        public byte[]? GetCfg(string name)
        {
            if (assets == null)
            {
                Debug.LogError("ConfigManager assets == null");
                return null;
            }
            return assets.Require<byte[]>(this, name);
        }

        public T? GetAssetConfig<T>(string name) where T : class => ResourceMgr.Instance.LoadSync<T>(name, true);

        public GlobalConfig? GlobalConfig => GetAssetConfig<GlobalConfig>("GlobalConfig");
    }

    /// <summary>Reads one table file into a grid; rows 0-2 are the names and two header rows.</summary>
    public sealed class GameDataTableParser : IDisposable
    {
        private string[][] m_GameData = Array.Empty<string[]>();
        private Dictionary<string, int> m_FieldNameDic = new(StringComparer.Ordinal);
        private string[] m_FieldName = Array.Empty<string>();
        private int m_Row;
        private int m_CurRowNo = ConfigTableCodec.FirstDataRow;

        public GameDataTableParser(string path) : this(ConfigMgr.Instance.GetCfg(path), path) { }

        /// <summary>Over table bytes directly; null bytes give an empty table (logged).</summary>
        public GameDataTableParser(byte[]? data, string name)
        {
            if (data == null)
            {
                Debug.LogError($"config table \"{name}\" is missing from the config bundle; it is empty");
                return;
            }
            var table = ConfigTableCodec.Read(data, name);
            m_Row = table.RowCount;
            m_GameData = table.Rows.ToArray();
            m_FieldName = table.FieldNames.ToArray();
            for (int c = 0; c < m_FieldName.Length; c++) m_FieldNameDic[m_FieldName[c]] = c;
            useKey = m_FieldName.Length > 0 && m_FieldName[0] == "Key";
            if (m_FieldName.Length > 0 && m_FieldName[0] != "Key" && m_FieldName[0] != "Id")
                Debug.LogError($"config table \"{name}\": the first column must be Key or Id");
        }

        public bool useKey { get; }
        public IReadOnlyList<string> FieldName => m_FieldName;
        public bool Eof => m_CurRowNo >= m_Row;

        public void Next()
        {
            if (!Eof) m_CurRowNo++;
        }

        public string? GetFieldValue(string fieldName)
        {
            if (m_CurRowNo < ConfigTableCodec.FirstDataRow || m_CurRowNo >= m_Row) return null;
            if (!m_FieldNameDic.TryGetValue(fieldName, out var c))
            {
                Debug.LogError($"config table has no column \"{fieldName}\"");
                return null;
            }
            return m_GameData[m_CurRowNo][c];
        }

        public void Dispose()
        {
            m_FieldNameDic = new Dictionary<string, int>();
            m_FieldName = Array.Empty<string>();
            m_GameData = Array.Empty<string[]>();
            m_Row = 0;
        }
    }

    /// <summary>Base of every table record.</summary>
    public abstract class AbstractEntity
    {
        public int Id { get; set; }
        public string Key { get; set; } = "";
    }

    /// <summary>A read-only table loaded on first use from the config bundle, listed in file order and
    /// looked up by key (first column "Key") or id (first column "Id").</summary>
    public abstract class AbstractDBModel<T, P> where T : AbstractDBModel<T, P>, new() where P : AbstractEntity
    {
        private static T? instance;

        static AbstractDBModel()
        {
            ClientStatics.RegisterReset(() => instance = null);
        }

        protected readonly List<P> m_List = new();
        protected readonly Dictionary<int, P> m_Dic = new();
        protected readonly Dictionary<string, P> m_KeyDic = new(StringComparer.Ordinal);

        protected AbstractDBModel() { }

        public static T Instance
        {
            get
            {
                if (instance == null)
                {
                    var t = new T();
                    t.LoadData();
                    instance = t;
                }
                return instance;
            }
        }

        protected abstract string FileName { get; }
        protected abstract P MakeEntity(GameDataTableParser parse);

        /// <summary>The table bytes; the config bundle by default.</summary>
        protected virtual byte[]? ReadFile() => ConfigMgr.Instance.GetCfg(FileName ?? "");

        private void LoadData()
        {
            using var parser = new GameDataTableParser(ReadFile(), FileName ?? "");
            bool useKey = parser.useKey;
            while (!parser.Eof)
            {
                var e = MakeEntity(parser);
                m_List.Add(e);
                if (useKey) m_KeyDic[e.Key] = e;
                else m_Dic[e.Id] = e;
                parser.Next();
            }
        }

        public List<P> _GetList() => m_List;
        public P? _Get(int id) => m_Dic.TryGetValue(id, out var e) ? e : null;
        public P? _Get(string key) => key != null && m_KeyDic.TryGetValue(key, out var e) ? e : null;

        public static List<P> GetList() => Instance._GetList();
        public static P? Get(int id) => Instance._Get(id);
        public static P? Get(string key) => Instance._Get(key);
    }

    public sealed class LanguageEntity : AbstractEntity
    {
        public string? Chinese { get; set; }
        public string? English { get; set; }
        public string? Portuguese { get; set; }
    }

    public sealed class LanguageData : AbstractDBModel<LanguageData, LanguageEntity>
    {
        protected override string FileName => "Language";

        protected override LanguageEntity MakeEntity(GameDataTableParser parse) => new()
        {
            Key = parse.GetFieldValue("Key") ?? "",
            Chinese = parse.GetFieldValue("Chinese"),
            English = parse.GetFieldValue("English"),
            Portuguese = parse.GetFieldValue("Portuguese"),
        };
    }

    public sealed class RegionEntity : AbstractEntity
    {
        public string? Name { get; set; }
        public string? NameEN { get; set; }
        /// <summary>One or more telephone codes separated by "|".</summary>
        public string? Telephone { get; set; }
        public string? ISO2 { get; set; }
        public int IsAvailable { get; set; }
        public string? CountryCode { get; set; }
    }

    public sealed class RegionData : AbstractDBModel<RegionData, RegionEntity>
    {
        protected override string FileName => "Region";

        protected override RegionEntity MakeEntity(GameDataTableParser parse) => new()
        {
            Id = parse.GetFieldValue("Id").ToInt(),
            Name = parse.GetFieldValue("Name"),
            NameEN = parse.GetFieldValue("NameEN"),
            Telephone = parse.GetFieldValue("Telephone"),
            ISO2 = parse.GetFieldValue("ISO2"),
            IsAvailable = parse.GetFieldValue("IsAvailable").ToInt(),
            CountryCode = parse.GetFieldValue("CountryCode"),
        };
    }

    public sealed class CollectionCardEntity : AbstractEntity
    {
        public string? Name { get; set; }
        /// <summary>Language key of the hand category's name.</summary>
        public string? TextId { get; set; }
        public int Frame { get; set; }
        public int Level { get; set; }
        public int Star { get; set; }
    }

    public sealed class CollectionCardData : AbstractDBModel<CollectionCardData, CollectionCardEntity>
    {
        protected override string FileName => "CollectionCard";

        protected override CollectionCardEntity MakeEntity(GameDataTableParser parse) => new()
        {
            Id = parse.GetFieldValue("Id").ToInt(),
            Name = parse.GetFieldValue("Name"),
            TextId = parse.GetFieldValue("TextId"),
            Frame = parse.GetFieldValue("Frame").ToInt(),
            Level = parse.GetFieldValue("Level").ToInt(),
            Star = parse.GetFieldValue("Star").ToInt(),
        };
    }

    /// <summary>Built-in resources beside the bundles, by short name through the "ExportResourceText" map.</summary>
    public sealed class ResourceMgr : Vosk.ComponentSingleton<ResourceMgr>
    {
        public const int MaxLoading = 10000;

        private Dictionary<string, string> namePathDict = new(StringComparer.Ordinal);
        private readonly Dictionary<string, object?> nameAssetDict = new(StringComparer.Ordinal);
        private readonly List<Request> loadingList = new();
        private readonly Queue<Request> waitingQue = new();

        private sealed class Request
        {
            public required string Path;
            public required Type AssetType;
            public readonly List<Action<object?>> Listeners = new();
            public Task<object?>? Task;
        }

        protected override void Init()
        {
            var file = System.IO.Path.Combine(Assetbundle.DefineConstant.BuiltinPath, ResourceNameMap.FileName);
            try { namePathDict = ResourceNameMap.Read(File.ReadAllText(file)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or AssetFormatException)
            {
                Debug.LogError($"built-in name map {file} cannot be read: {e.Message}");
                namePathDict = new Dictionary<string, string>(StringComparer.Ordinal);
            }
        }

        public string? GetAssetPath(string name)
        {
            if (namePathDict.TryGetValue(name, out var p)) return p;
            Debug.LogError("not have resource:" + name);
            return null;
        }

        /// <summary>Reads a built-in resource as text, bytes, or JSON into <paramref name="type"/>; null when absent.</summary>
        private static object? ReadBuiltin(string path, Type type)
        {
            var file = System.IO.Path.Combine(Assetbundle.DefineConstant.BuiltinPath, path + ".json");
            if (!File.Exists(file)) return null;
            if (type == typeof(byte[])) return File.ReadAllBytes(file);
            var text = File.ReadAllText(file);
            if (type == typeof(string) || type == typeof(object)) return text;
            try { return JsonSerializer.Deserialize(text, type); }
            catch (JsonException e)
            {
                Debug.LogError($"built-in resource {path} is not a valid {type.Name}: {e.Message}");
                return null;
            }
        }

        public void LoadAsync(string assetName, Type assetType, Action<object?>? listener)
        {
            var path = GetAssetPath(assetName);
            if (path == null) return;
            if (nameAssetDict.TryGetValue(path, out var cached))
            {
                listener?.Invoke(cached);
                return;
            }
            var same = loadingList.Concat(waitingQue).FirstOrDefault(r => r.Path == path && r.AssetType == assetType);
            if (same == null)
            {
                same = new Request { Path = path, AssetType = assetType };
                waitingQue.Enqueue(same);
            }
            if (listener != null) same.Listeners.Add(listener);
        }

        public T? LoadSync<T>(string name, bool cache) where T : class
        {
            var path = GetAssetPath(name);
            if (path == null) return null;
            if (nameAssetDict.TryGetValue(path, out var cached)) return cached as T;
            var asset = ReadBuiltin(path, typeof(T));
            if (asset == null) Debug.LogError("not have resource path=" + path);
            if (cache) nameAssetDict[path] = asset;
            return asset as T;
        }

        public object? GetAsset(string assetName) => nameAssetDict.TryGetValue(assetName, out var a) ? a : null;
        public void ReleaseAsset(string assetName) => nameAssetDict.Remove(assetName);

        public void ReleaseAll()
        {
            nameAssetDict.Clear();
            GC.Collect();
        }

        protected override void Update()
        {
            for (int i = 0; i < loadingList.Count; i++)
            {
                var r = loadingList[i];
                if (r.Task is not { IsCompleted: true }) continue;
                loadingList.RemoveAt(i);
                var asset = r.Task.IsCompletedSuccessfully ? r.Task.Result : null;
                if (asset == null) Debug.LogError("not have resource path=" + r.Path);
                nameAssetDict[r.Path] = asset;
                foreach (var l in r.Listeners)
                {
                    try { l(asset); }
                    catch (Exception e) { Debug.LogError($"built-in resource {r.Path} listener failed: {e}"); }
                }
            }
            while (waitingQue.Count > 0 && loadingList.Count < MaxLoading)
            {
                var r = waitingQue.Dequeue();
                r.Task = Task.Run(() => ReadBuiltin(r.Path, r.AssetType));
                loadingList.Add(r);
            }
        }
    }
}
