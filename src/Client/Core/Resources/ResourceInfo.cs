using Engine;
using Holdem.Core;
using Holdem.Shared.Codec;

namespace Assetbundle
{
    /// <summary>
    /// An open bundle: its assets by name, a count of holds, weakly held user objects and the time
    /// of its last release. Kept open while it is held, has a live user, an open bundle depends on it,
    /// or less than 5 s of game time passed since the last release.
    /// </summary>
    public sealed class ResourceInfo
    {
        public const float IdleSeconds = 5.0f;

        private readonly Dictionary<string, object> _allAssets = new(StringComparer.Ordinal);
        private readonly List<WeakReference<object>> _users = new(10);
        private readonly ResourceItem? _resourceItem;
        private BundleReader? _assetBundle;
        private float _lastReleaseTime;
        private int _refCount;

        /// <summary>Open bundles that depend on this one: each holds it until it is unloaded.</summary>
        internal int DependentCount;
        /// <summary>Dependencies this bundle holds (their hashes), released when it is unloaded.</summary>
        internal readonly List<uint> HeldDependencies = new();

        public ResourceInfo(BundleReader? bundle, ResourceItem? item, int refCount)
        {
            _assetBundle = bundle;
            _resourceItem = item;
            _refCount = Math.Max(0, refCount);
            _lastReleaseTime = Time.time;
        }

        public object? mainAsset { get; private set; }
        public ResourceItem? resourceItem => _resourceItem;
        public uint[]? dependencis => _resourceItem?.dependencis;
        public int RefCount => _refCount;
        public float LastReleaseTime => _lastReleaseTime;
        public bool IsUnloaded { get; private set; }
        public IReadOnlyDictionary<string, object> Assets => _allAssets;

        public bool isUsing => _refCount > 0 || DependentCount > 0 || HasUsers() || Time.time - _lastReleaseTime < IdleSeconds;

        public bool HasUsers()
        {
            for (int i = _users.Count - 1; i >= 0; i--)
            {
                if (IsAliveUser(_users[i])) return true;
                _users.RemoveAt(i);
            }
            return false;
        }

        private static bool IsAliveUser(WeakReference<object> w) =>
            w.TryGetTarget(out var o) && (o is not EngineObject eo || EngineObject.Alive(eo));

        public void Retain() => _refCount++;

        /// <summary>Drops one hold; the count never goes below zero.</summary>
        public void Release()
        {
            if (_refCount > 0) _refCount--;
            _lastReleaseTime = Time.time;
        }

        internal void MarkReleased() => _lastReleaseTime = Time.time;

        public void AddUser(object? user)
        {
            if (user == null) return;
            try
            {
                for (int i = _users.Count - 1; i >= 0; i--)
                    if (_users[i].TryGetTarget(out var o) && Equals(o, user)) return;
                _users.Add(new WeakReference<object>(user));
            }
            catch (Exception e) { Debug.LogError("AddUser failed: " + e.Message); }
        }

        public void RemoveUser(object? user)
        {
            for (int i = _users.Count - 1; i >= 0; i--)
                if (_users[i].TryGetTarget(out var o) && Equals(o, user)) { _users.RemoveAt(i); return; }
        }

        /// <summary>Moves the caller's hold from the count to the user's lifetime.</summary>
        public void AddUserAndRelease(object? user)
        {
            if (user == null) return;
            AddUser(user);
            Release();
        }

        /// <summary>The main asset as a T (the hold moves to <paramref name="user"/>), else null and no release.</summary>
        public T? Require<T>(object? user) where T : class
        {
            if (mainAsset is not T t) return null;
            AddUserAndRelease(user);
            return t;
        }

        /// <summary>The named asset as a T, with the same rule.</summary>
        public T? Require<T>(object? user, string objName) where T : class
        {
            if (!_allAssets.TryGetValue(objName, out var a) || a is not T t) return null;
            AddUserAndRelease(user);
            return t;
        }

        public BundleReader? RequireBundle(object? user)
        {
            if (_assetBundle != null) AddUserAndRelease(user);
            return _assetBundle;
        }

        public void InitAssets(IReadOnlyList<(string Name, object Asset)>? assets)
        {
            if (assets == null) { mainAsset = null; return; }
            if (assets.Count > 0) mainAsset = assets[0].Asset;
            _allAssets.Clear();
            if (mainAsset == null) return;
            foreach (var (n, a) in assets)
                if (a != null) _allAssets.TryAdd(n, a);
        }

        /// <summary>Unloads the bundle with its assets: its pictures give up their memory and GPU
        /// copies (an image that still shows one decodes it again from the file's bytes).</summary>
        public void Destroy()
        {
            foreach (var t in SceneTextures.TexturesOf(this)) t.Evict();
            mainAsset = null;
            _allAssets.Clear();
            _assetBundle = null;
            IsUnloaded = true;
        }

        public string GetInfo()
        {
            var sb = new System.Text.StringBuilder("ref : ").Append(_refCount);
            for (int i = _users.Count - 1; i >= 0; i--)
            {
                if (_users[i].TryGetTarget(out var o) && (o is not EngineObject eo || EngineObject.Alive(eo)))
                    sb.Append(" user : ").Append(o.GetType().Name);
                else _users.RemoveAt(i);
            }
            return sb.ToString();
        }

        public void DebugInfo()
        {
            Debug.LogError("asset count " + _allAssets.Count);
            foreach (var (n, a) in _allAssets) Debug.LogError(n + "   " + a.GetType().FullName);
        }
    }
}
