/*
 * Turns short resource names into paths through a map read in Init, and hands out file contents as
 * text, bytes or JSON objects from a cache keyed by path. LoadSync reads on the caller's thread.
 * LoadAsync queues a request; Update starts it as a worker task, and a later Update caches the
 * result and calls the listeners. Only the file read runs on a worker: the cache and both request
 * lists have no lock, so calls belong on the thread that runs Update.
 */
using System.Text.Json;
using Engine;
using Holdem.Shared.Codec;
using Holdem.UI;

namespace Holdem.Core
{
    /// <summary>Built-in resources beside the bundles, by short name through the "ExportResourceText" map.</summary>
    public sealed class ResourceMgr : Vosk.ComponentSingleton<ResourceMgr>
    {
        public const int MaxLoading = 10000;

        private Dictionary<string, string> namePathDict = new(StringComparer.Ordinal);
        /// <summary>
        /// Keyed by mapped path, not short name. A null value is a remembered miss, so later loads
        /// of that path don't touch the disk.
        /// </summary>
        private readonly Dictionary<string, object?> nameAssetDict = new(StringComparer.Ordinal);
        private readonly List<Request> loadingList = new();
        private readonly Queue<Request> waitingQue = new();

        private sealed class Request
        {
            public required string Path;
            public required Type AssetType;
            public readonly List<Action<object?>> Listeners = new();
            /// <summary>
            /// Null while the request waits in waitingQue; Update sets it just before moving the
            /// request to loadingList.
            /// </summary>
            public Task<object?>? Task;
        }

        protected override void Init()
        {
            var file = System.IO.Path.Combine(Assetbundle.DefineConstant.BuiltinPath, ResourceNameMap.FileName);
            try { namePathDict = ResourceNameMap.Read(File.ReadAllText(file)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or AssetFormatException)
            {
                Debug.LogError($"built-in name map {file} cannot be read: {e.Message}");
                // An empty map keeps the manager usable: each lookup then logs and yields null.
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
            // A caller asking for plain object gets the raw text, not a parsed JSON element.
            if (type == typeof(string) || type == typeof(object)) return text;
            // Only malformed JSON becomes null here. Other exceptions reach LoadSync's caller, or
            // fail the task, which Update turns into null.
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
                // On a cache hit the listener runs before LoadAsync returns, and receives null for
                // a remembered miss.
                listener?.Invoke(cached);
                return;
            }
            // Path and type must both match to share a read: two string requests for one path make
            // one request with two listeners, while a byte[] request gets its own.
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
                // Removed before the listeners run, so one that asks for this path again cannot
                // append to the list being enumerated.
                loadingList.RemoveAt(i);
                // Result would rethrow a failed task's exception here, so success is checked
                // first.
                var asset = r.Task.IsCompletedSuccessfully ? r.Task.Result : null;
                if (asset == null) Debug.LogError("not have resource path=" + r.Path);
                nameAssetDict[r.Path] = asset;
                foreach (var l in r.Listeners)
                {
                    // Caught one by one, so a throwing listener doesn't keep the others from their
                    // asset.
                    try { l(asset); }
                    catch (Exception e) { Debug.LogError($"built-in resource {r.Path} listener failed: {e}"); }
                }
            }
            while (waitingQue.Count > 0 && loadingList.Count < MaxLoading)
            {
                // Declared inside the loop, so each task's lambda captures its own request.
                var r = waitingQue.Dequeue();
                r.Task = Task.Run(() => ReadBuiltin(r.Path, r.AssetType));
                loadingList.Add(r);
            }
        }
    }
}
