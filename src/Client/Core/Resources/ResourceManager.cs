/*
 * Turns logical paths into open, shared bundles and decides when they close. An asynchronous
 * request goes from Load into a queue, Update asks for its dependencies, StartLoad opens the file
 * on the thread pool, and FinishAsync decodes it back on the frame thread. Load2 does the same
 * work within one call. Both ways end in Complete, which registers the bundle and calls the
 * waiting requests, or in Fail. A successful request adds one hold, which its owner must release
 * or move to a user. The tables have no locks, so only the file opening runs off the frame thread.
 */
using Engine;
using Holdem.Core;
using Holdem.Shared.Codec;

namespace Assetbundle
{
    /// <summary>
    /// The bundle loader: reads the index "r", maps logical paths ("buildres/configs") to bundle files,
    /// opens bundles synchronously or on the thread pool (completing on the frame thread), dependencies
    /// first, and unloads (at most one a frame) what nothing holds after 5 s of game time.
    /// </summary>
    public sealed class ResourceManager : ComponentSingleton<ResourceManager>
    {
        /// <summary>
        /// Codes given to onError: the first when opening or decoding throws, the second when the
        /// hash has no index entry.
        /// </summary>
        public const int ErrorOpenFailed = -1;
        public const int ErrorNotInIndex = -2;

        /// <summary>
        /// Open bundles by path hash; an entry stays until Update finds it idle.
        /// </summary>
        private readonly Dictionary<uint, ResourceInfo> _loadedResources = new(20);
        /// <summary>
        /// Asynchronous loaders from their request until Complete or Fail, so a second request for
        /// the same hash joins the first. Loaders made by Load2 are not entered here.
        /// </summary>
        private readonly Dictionary<uint, ResourceLoader> _allWorkingResourceLoaders = new(20);
        /// <summary>
        /// Loaders that wait for the next Update to ask for their dependencies.
        /// </summary>
        private readonly List<ResourceLoader> _requestResourceLoaders = new(10);
        /// <summary>
        /// Loaders that wait for dependencies or for their own file; a finished one is taken out by
        /// a later Update.
        /// </summary>
        private readonly List<ResourceLoader> _loadingResourceLoaders = new(10);
        private Dictionary<string, uint> _allPathHash = new();
        private Dictionary<uint, ResourceItem> _allResourceItems = new();
        /// <summary>
        /// Set even when the index file was missing or damaged, so GetResourceItem does not read it
        /// again on each lookup.
        /// </summary>
        private bool _indexRead;

        /// <summary>Creates the config service after the index is read (start-up does; loader tests may not).</summary>
        public static bool CreateConfigMgrOnInit { get; set; } = true;

        public bool IsInitialized { get; private set; } = true;

        public IReadOnlyDictionary<uint, ResourceInfo> LoadedResources => _loadedResources;
        public int WorkingLoaderCount => _allWorkingResourceLoaders.Count;

        public override void Init() => LoadResourceItemInfo(null);

        /// <summary>
        /// Replaces the whole index, with the update entries laid over the shipped ones. Bundles
        /// already open are left as they are.
        /// </summary>
        public void LoadResourceItemInfo(ResourceUpdateList? updateList)
        {
            _allResourceItems = ReadIndex();
            if (updateList != null)
                foreach (var (h, item) in updateList.items)
                {
                    // Changes the caller's item itself, which then becomes part of the index.
                    item.location = ResourceLocation.Persistent;
                    _allResourceItems[h] = item;
                }
            // Paths are built after the merge, because location decides the root folder.
            foreach (var item in _allResourceItems.Values)
            {
                var root = item.location == ResourceLocation.Persistent ? DefineConstant.persistentBundlePath : DefineConstant.packageBundlePath;
                item.resPath = root + "/" + item.bundleName;
            }
            _allPathHash = new Dictionary<string, uint>(_allResourceItems.Count);
            _indexRead = true;
            IsInitialized = true;
            // Comes last: a bundle lookup made during the creation would otherwise find _indexRead
            // false and start another index read.
            if (CreateConfigMgrOnInit) ConfigMgr.Create();
        }

        private static Dictionary<uint, ResourceItem> ReadIndex()
        {
            var file = Path.Combine(DefineConstant.BuiltinPath, DefineConstant.RESOURCE_INFO_FILE_NAME);
            var result = new Dictionary<uint, ResourceItem>();
            byte[] bytes;
            // A missing or unreadable file gives an empty index instead of an exception, so
            // start-up goes on and each later load fails by itself.
            try { bytes = File.ReadAllBytes(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"bundle index not found at {file}: every bundle load will fail ({e.Message})");
                return result;
            }
            try
            {
                foreach (var (h, e) in ResourceIndexCodec.Read(bytes)) result[h] = ResourceItem.From(e);
            }
            catch (AssetFormatException e)
            {
                Debug.LogError($"bundle index {file} is damaged, no bundle can be loaded: {e.Message}");
                // Drops the entries read before the damage, so the index is either whole or empty.
                result.Clear();
            }
            return result;
        }

        /// <summary>
        /// Computes a path's hash once and remembers it until the next index read. Dependencies
        /// skip this step, since the index already names them by hash.
        /// </summary>
        public uint GetPathHash(string path)
        {
            if (!_allPathHash.TryGetValue(path, out var h))
            {
                h = PathHash.Path2Hash(path);
                _allPathHash[path] = h;
            }
            return h;
        }

        /// <summary>
        /// Looks up an index entry, reading the index first if nobody has. An unknown hash is
        /// logged and gives null, which the loaders later report as ErrorNotInIndex.
        /// </summary>
        public ResourceItem? GetResourceItem(uint hash)
        {
            if (!_indexRead)
            {
                Debug.Log("the bundle index is read on first use; start-up should call LoadResourceItemInfo first");
                LoadResourceItemInfo(null);
            }
            if (_allResourceItems.TryGetValue(hash, out var item)) return item;
            Debug.LogError("get item failed " + hash.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return null;
        }

        /// <summary>Whether the index read lists the path (nothing is logged when it does not).</summary>
        public bool InIndex(string path) => _indexRead && _allResourceItems.ContainsKey(GetPathHash(path));

        /// <summary>The open bundle of a path, or null.</summary>
        public ResourceInfo? GetLoaded(string path) => _loadedResources.TryGetValue(GetPathHash(path), out var i) ? i : null;

        /// <summary>
        /// When the bundle is already open, onComplete runs before this returns; otherwise a
        /// callback comes from a later frame's work.
        /// </summary>
        public void LoadAsync(string path, OnResourceLoadComplete? onComplete, OnResourceLoadError? onError) =>
            Load(path, GetPathHash(path), true, onComplete, onError);

        /// <summary>
        /// The returned bundle carries one hold for the caller, to be dropped with ReleaseResource
        /// or moved to a user through Require.
        /// </summary>
        public ResourceInfo? LoadSync(string path) => Load2(path, GetPathHash(path), false, null, null);

        /// <summary>
        /// Serves a request in one of three ways: from the open bundle, by joining the loader
        /// already at work on that hash, or by queuing a new loader for Update.
        /// </summary>
        public void Load(string path, uint hash, bool isAsync, OnResourceLoadComplete? onComplete, OnResourceLoadError? onError)
        {
            if (_loadedResources.TryGetValue(hash, out var info))
            {
                // The hold is taken before the callback, so that a Require inside it has a hold to
                // move.
                info.Retain();
                onComplete?.Invoke(path, info);
                return;
            }
            if (_allWorkingResourceLoaders.TryGetValue(hash, out var working))
            {
                working.Join(path, onComplete, onError);
                return;
            }
            // The item may be null here; the loader is queued all the same and StartLoad reports
            // the failure, so the caller's onError does not run inside this call.
            var loader = new ResourceLoader(hash, path, isAsync, GetResourceItem(hash));
            loader.Join(path, onComplete, onError);
            loader.refCount = 1;
            _allWorkingResourceLoaders[hash] = loader;
            _requestResourceLoaders.Add(loader);
        }

        /// <summary>Synchronous load; null when the path is not in the index or its file cannot be opened.</summary>
        public ResourceInfo? Load2(string path, uint hash, bool isAsync, OnResourceLoadComplete? onComplete, OnResourceLoadError? onError)
        {
            if (_loadedResources.TryGetValue(hash, out var open))
            {
                open.Retain();
                onComplete?.Invoke(path, open);
                return open;
            }
            // This loader is not registered, so an asynchronous load of the same bundle may be
            // under way; whichever finishes second joins the bundle already open, in Complete.
            var loader = new ResourceLoader(hash, path, false, GetResourceItem(hash));
            loader.Join(path, onComplete, onError);
            if (loader.resourceItem == null)
            {
                LogUtils.LogError($"The resource item is null path = {path}");
                Fail(loader, ErrorNotInIndex, registered: false);
                return null;
            }
            // Each dependency is opened, recursively, before the bundle itself. One that fails is
            // logged by its own call and does not stop this load.
            foreach (var dep in loader.resourceItem.dependencis)
                Load2("", dep, false, (_, i) => TakeDependencyHold(loader, dep, i), null);
            try
            {
                var bundle = OpenBundle(loader.resourceItem);
                var assets = BundleAssets.Decode(bundle);
                return Complete(loader, bundle, assets, registered: false);
            }
            catch (Exception e)
            {
                LogUtils.LogError("Load resource failed " + e.Message);
                Debug.LogError($"bundle \"{path}\" ({loader.resourceItem.resPath}) failed to open: {e.Message}");
                Fail(loader, ErrorOpenFailed, registered: false);
                return null;
            }
        }

        private static BundleReader OpenBundle(ResourceItem item) =>
            BundleReader.OpenFile(item.resPath, item.offset, item.crc);

        /// <summary>Turns the request's hold on a dependency into the dependent's hold, which only its unload drops.</summary>
        private void TakeDependencyHold(ResourceLoader loader, uint dep, ResourceInfo info)
        {
            // The count falls by one and DependentCount rises by one: a dependency opened just for
            // this loader goes from 1 and 0 to 0 and 1, and so still counts as in use.
            info.Release();
            info.DependentCount++;
            loader.heldDependencies.Add(dep);
        }

        /// <summary>
        /// Gives back one dependent hold per hash, skipping bundles no longer open. MarkReleased
        /// restarts the idle time, so a dependency stays open for at least IdleSeconds after its
        /// dependent let go.
        /// </summary>
        private void DropDependencyHolds(IEnumerable<uint> deps)
        {
            foreach (var d in deps)
                if (_loadedResources.TryGetValue(d, out var di))
                {
                    if (di.DependentCount > 0) di.DependentCount--;
                    di.MarkReleased();
                }
        }

        public void ReleaseResource(ResourceInfo? info) => info?.Release();

        /// <summary>
        /// Drops one hold of an open bundle; a path that is not open is ignored.
        /// </summary>
        public void ReleaseResource(string path)
        {
            if (_loadedResources.TryGetValue(GetPathHash(path), out var info)) info.Release();
        }

        /// <summary>A material over the named shader; the window host knows the shaders by name.</summary>
        public Material? GetShader(string shaderName)
        {
            if (ShaderMgr.IsKnown(shaderName)) return new Material(shaderName);
            Debug.LogError("get shader failed " + shaderName);
            return null;
        }

        /// <summary>A sprite from a picture bundle (its texture, or its sprite); null on any failure.
        /// The bundle stays open for the run.</summary>
        public void LoadNormalSprite(string resPath, Action<Sprite?> action)
        {
            LoadAsync(resPath, (_, info) =>
            {
                // Asking for object accepts both asset types in one call and moves the hold to
                // this manager, which as a living user keeps the bundle open.
                var sprite = info.Require<object>(this) switch
                {
                    Texture2D t => Sprite.Create(t),
                    Sprite s => s,
                    _ => null,
                };
                if (sprite == null) Debug.LogError("Load Error:  resPath == " + resPath);
                action(sprite);
            }, (_, code) => { Debug.LogError($"Load Error:  resPath == {resPath} ({code})"); action(null); });
        }

        /// <summary>
        /// Hands over the bundle's texture, or the texture behind its sprite. The action also runs
        /// on failure, with null, and the bundle is held by this manager as in LoadNormalSprite.
        /// </summary>
        public void LoadTexture(string resPath, Action<Texture2D?> action)
        {
            LoadAsync(resPath, (_, info) =>
            {
                var tex = info.Require<object>(this) switch
                {
                    Texture2D t => t,
                    Sprite s => s.texture,
                    _ => null,
                };
                if (tex == null) Debug.LogError("Load Error:  resPath == " + resPath);
                action(tex);
            }, (_, code) => { Debug.LogError($"Load Error:  resPath == {resPath} ({code})"); action(null); });
        }

        /// <summary>
        /// Moves each load one stage further per frame. A bundle without dependencies that is
        /// requested before the Update of frame 10 leaves the queue in frame 10 and starts to open
        /// its file in frame 11; one with dependencies waits until all of them have answered.
        /// </summary>
        protected override void Update()
        {
            // 1. Loaders whose dependencies all answered open their own file.
            for (int i = _loadingResourceLoaders.Count - 1; i >= 0; i--)
            {
                var l = _loadingResourceLoaders[i];
                if (l.state == ELoaderState.LoadingMainAsset)
                {
                    // Walking the list backwards keeps the remaining indexes right after a
                    // removal.
                    if (l.isLoadComplete) _loadingResourceLoaders.RemoveAt(i);
                }
                else if (l.state == ELoaderState.LoadingDepdencyAsset && l.isDependencyComplete)
                    StartLoad(l);
            }

            // 2. New requests ask for their dependencies; those start on the next frame.
            if (_requestResourceLoaders.Count > 0)
            {
                // Load adds the dependencies' own loaders to the request list inside this loop, so
                // the loop runs over a copy.
                var batch = _requestResourceLoaders.ToArray();
                foreach (var l in batch)
                {
                    l.state = ELoaderState.LoadingDepdencyAsset;
                    var deps = l.resourceItem?.dependencis;
                    if (deps is { Length: > 0 })
                    {
                        // Set before the first Load, because a dependency that is already open
                        // answers at once and lowers the count right there.
                        l.dependencyRemainCount = deps.Length;
                        // A failed dependency lowers the count too, so the bundle still gets its
                        // turn to open.
                        foreach (var dep in deps)
                        {
                            var d = dep;
                            Load("", d, l.isAsync,
                                (_, info) => { TakeDependencyHold(l, d, info); l.dependencyRemainCount--; },
                                (_, _) => l.dependencyRemainCount--);
                        }
                    }
                    _loadingResourceLoaders.Add(l);
                }
                // Removes only the loaders handled above; those added for dependencies stay queued
                // for the next frame. With 2 requests and 3 new dependencies, 3 remain.
                _requestResourceLoaders.RemoveRange(0, batch.Length);
            }

            // 3. At most one idle bundle is unloaded.
            foreach (var (hash, info) in _loadedResources)
            {
                if (info.isUsing) continue;
                // The dependencies are let go before the bundle is destroyed, and their idle time
                // starts again, so a chain of bundles closes from the dependent down, not in one
                // go.
                DropDependencyHolds(info.HeldDependencies);
                info.Destroy();
                _loadedResources.Remove(hash);
                // Leaving at once keeps the frame's work small and avoids walking on through a
                // dictionary that has just changed.
                break;
            }
        }

        private void StartLoad(ResourceLoader loader)
        {
            // Set first, so that the next Update does not start the same loader again.
            loader.state = ELoaderState.LoadingMainAsset;
            var item = loader.resourceItem;
            if (item == null)
            {
                LogUtils.LogError($"The resource item is null path = {loader.path}");
                Debug.LogError($"bundle \"{loader.path}\" is not in the bundle index");
                Fail(loader, ErrorNotInIndex, registered: true);
                return;
            }
            // Only opening the file runs on the thread pool. An exception is carried along to
            // FinishAsync; left in the task, it would go unseen and the loader would stay
            // registered with its callers waiting.
            Task.Run(() =>
            {
                BundleReader? bundle = null;
                Exception? error = null;
                try { bundle = OpenBundle(item); }
                catch (Exception e) { error = e; }
                MainThread.Post(() => FinishAsync(loader, bundle, error));
            });
        }

        private void FinishAsync(ResourceLoader loader, BundleReader? bundle, Exception? error)
        {
            // A run that was reset in the meantime (tests) does not take late answers.
            if (!Alive(this) || !_allWorkingResourceLoaders.TryGetValue(loader.hash, out var current) || current != loader) return;
            List<(string, object)>? assets = null;
            if (bundle != null)
            {
                // Decoding runs on the frame thread. If it throws, assets stays null and the load
                // ends in the same failure branch as a file that did not open.
                try { assets = BundleAssets.Decode(bundle); }
                catch (Exception e) { error = e; }
            }
            if (bundle == null || assets == null)
            {
                LogUtils.LogError("Load resource failed " + error?.Message);
                Debug.LogError($"bundle \"{loader.path}\" ({loader.resourceItem?.resPath}) failed to open: {error?.Message}");
                Fail(loader, ErrorOpenFailed, registered: true);
                return;
            }
            Complete(loader, bundle, assets, registered: true);
        }

        /// <summary>
        /// Makes the bundle available and answers all the loader's requests. Registered is false
        /// for Load2, whose loader is not in the working table; removing by hash there would drop
        /// another loader that is still at work.
        /// </summary>
        private ResourceInfo Complete(ResourceLoader loader, BundleReader bundle, List<(string, object)> assets, bool registered)
        {
            if (registered) _allWorkingResourceLoaders.Remove(loader.hash);
            loader.isLoadComplete = true;
            ResourceInfo info;
            if (_loadedResources.TryGetValue(loader.hash, out var existing))
            {
                // Opened meanwhile by a synchronous request: join that one.
                for (int i = 0; i < loader.refCount; i++) existing.Retain();
                // The bundle opened first already has its own dependency holds, so those this
                // loader took are surplus.
                DropDependencyHolds(loader.heldDependencies);
                info = existing;
            }
            else
            {
                info = new ResourceInfo(bundle, loader.resourceItem, loader.refCount);
                info.InitAssets(assets);
                info.HeldDependencies.AddRange(loader.heldDependencies);
                // Entered before the callbacks run, so a callback that asks for the same path gets
                // this bundle instead of starting another load.
                _loadedResources[loader.hash] = info;
            }
            // Callbacks run from the last request to the first, and one that throws is logged
            // without keeping the others from their answer.
            for (int i = loader.callbacks.Count - 1; i >= 0; i--)
            {
                var (p, ok, _) = loader.callbacks[i];
                if (ok == null) continue;
                try { ok(p, info); }
                catch (Exception e) { Debug.LogError($"bundle \"{p}\" completion failed: {e}"); }
            }
            return info;
        }

        /// <summary>A failed load tells every caller, leaves nothing cached and no loader registered,
        /// and gives back the dependency holds it took.</summary>
        private void Fail(ResourceLoader loader, int code, bool registered)
        {
            // Unregistered before the error handlers run, so a handler that asks again starts a
            // new loader and does not join the failed one.
            if (registered) _allWorkingResourceLoaders.Remove(loader.hash);
            loader.isLoadComplete = true;
            DropDependencyHolds(loader.heldDependencies);
            // Cleared so that the same holds cannot be given back twice.
            loader.heldDependencies.Clear();
            for (int i = loader.callbacks.Count - 1; i >= 0; i--)
            {
                var (p, _, err) = loader.callbacks[i];
                if (err == null) continue;
                try { err(p, code); }
                catch (Exception e) { Debug.LogError($"bundle \"{p}\" error handler failed: {e}"); }
            }
        }

        /// <summary>
        /// A loader is None while queued, LoadingDepdencyAsset until its dependencies have
        /// answered, then LoadingMainAsset until isLoadComplete is set.
        /// </summary>
        public enum ELoaderState { None = 0, LoadingDepdencyAsset = 1, LoadingMainAsset = 2, Max = 3 }

        /// <summary>One load of one bundle, shared by the requests that arrive while it runs.</summary>
        public sealed class ResourceLoader
        {
            internal ResourceLoader(uint hash, string path, bool isAsync, ResourceItem? item)
            {
                this.hash = hash;
                this.path = path;
                this.isAsync = isAsync;
                resourceItem = item;
            }

            public readonly uint hash;
            public readonly string path;
            public readonly bool isAsync;
            public readonly ResourceItem? resourceItem;
            public int dependencyRemainCount;
            /// <summary>
            /// Becomes the opened bundle's hold count, one for each request served by this loader.
            /// </summary>
            public int refCount = 1;
            public ELoaderState state = ELoaderState.None;
            public bool isLoadComplete { get; internal set; }
            internal readonly List<(string Path, OnResourceLoadComplete? Ok, OnResourceLoadError? Err)> callbacks = new(5);
            internal readonly List<uint> heldDependencies = new();

            public bool hasDependency => resourceItem?.dependencis.Length > 0;
            /// <summary>
            /// True from the start for a bundle without dependencies, since the count is then never
            /// raised.
            /// </summary>
            public bool isDependencyComplete => dependencyRemainCount <= 0;

            internal void Join(string p, OnResourceLoadComplete? ok, OnResourceLoadError? err)
            {
                // The first request is already counted by the initial 1, so only later ones add to
                // it: three requests give refCount 3.
                if (callbacks.Count > 0) refCount++;
                callbacks.Add((p, ok, err));
            }
        }
    }
}
