using Engine;

namespace Holdem.Core
{
    public enum EnumSceneResType { UI = 0, EFF = 1 }

    /// <summary>
    /// Pools of panel and effect objects by short name. A template comes from its layout bundle
    /// ("buildres/ui/" or "buildres/effects/" + name + ".prefab", YAML text) and is built once;
    /// instances are clones. Free objects wait inactive under the pool's own object.
    /// </summary>
    public sealed class ObjPoolMgr : ComponentSingleton<ObjPoolMgr>
    {
        public const string UiRoot = "buildres/ui/";
        public const string EffectRoot = "buildres/effects/";

        /// <summary>Builds a template from a layout's text and name; the layout loader by default.</summary>
        public static Func<string, string, GameObject?> TemplateBuilder { get; set; } = DefaultBuilder;

        private static GameObject? DefaultBuilder(string yaml, string name) => Engine.Layouts.LayoutLoader.Load(yaml, name);

        static ObjPoolMgr()
        {
            ClientStatics.RegisterReset(() => TemplateBuilder = DefaultBuilder);
        }

        public readonly Dictionary<string, List<GameObject>> pool = new(StringComparer.Ordinal);
        private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);

        public override void Init() => pool.Clear();

        public static string BundlePath(string name, EnumSceneResType type) =>
            (type == EnumSceneResType.EFF ? EffectRoot : UiRoot) + name + ".prefab";

        /// <summary>How many free objects of that name wait in the pool.</summary>
        public int FreeCount(string name) => pool.TryGetValue(name, out var l) ? l.Count : 0;

        private GameObject? TakeFree(string name)
        {
            if (!pool.TryGetValue(name, out var l)) return null;
            while (l.Count > 0)
            {
                var go = l[0];
                l.RemoveAt(0);
                if (Alive(go)) return go;
            }
            return null;
        }

        /// <summary>The template of a loaded layout bundle (built on first use); null when it has none.</summary>
        private GameObject? TemplateOf(string bundlePath, string name, Assetbundle.ResourceInfo info)
        {
            if (_templates.TryGetValue(bundlePath, out var t) && Alive(t)) return t;
            var yaml = info.Require<string>(null);
            if (yaml == null)
            {
                Debug.LogError($"bundle \"{bundlePath}\" holds no layout");
                return null;
            }
            GameObject? built;
            try { built = TemplateBuilder(yaml, name); }
            catch (Exception e)
            {
                Debug.LogError($"layout \"{bundlePath}\" could not be built: {e.Message}");
                return null;
            }
            if (built == null) return null;
            built.SetActive(false);
            built.transform.SetParent(transform);
            _templates[bundlePath] = built;
            return built;
        }

        private GameObject NewInstance(GameObject template, string name)
        {
            var go = Instantiate(template);
            go.name = name;
            return go;
        }

        // Template builds of preloads, one a frame from the frame after their bundle arrived: what
        // is asked for now (the launch panel) is built and drawn first.
        private readonly Queue<(int Frame, Action Build)> _deferred = new();

        /// <summary>Preloads whose templates wait for a frame of their own.</summary>
        public int DeferredCount => _deferred.Count;

        private void LoadTemplate(string name, EnumSceneResType type, Action<GameObject> onTemplate, Action<string>? onFailed = null, bool deferBuild = false)
        {
            var path = BundlePath(name, type);
            Assetbundle.ResourceManager.Instance.LoadAsync(path, (_, info) =>
            {
                void Build()
                {
                    var t = TemplateOf(path, name, info);
                    if (t != null) onTemplate(t);
                    else onFailed?.Invoke($"bundle \"{path}\" holds no usable layout");
                }
                if (!deferBuild) Build();
                else
                {
                    _deferred.Enqueue((Time.frameCount, Build));
                    FrameSchedule.RequestFrame();
                }
            }, (p, code) =>
            {
                Debug.LogError($"pool object \"{name}\": bundle \"{p}\" failed to load ({code})");
                onFailed?.Invoke($"bundle \"{p}\" failed to load ({code})");
            });
        }

        /// <summary>A free object at once (callback before returning), else null now and a new instance later.</summary>
        public GameObject? GetObj(string name, Action<GameObject>? onCompleted) => Get(name, EnumSceneResType.UI, onCompleted);

        /// <summary>As <see cref="GetObj(string, Action{GameObject}?)"/>, and tells when no object can be had.</summary>
        public GameObject? GetObj(string name, Action<GameObject>? onCompleted, Action<string>? onFailed) =>
            Get(name, EnumSceneResType.UI, onCompleted, onFailed);

        public GameObject? GetObjEff(string name, Action<GameObject>? onCompleted) => Get(name, EnumSceneResType.EFF, onCompleted);

        private GameObject? Get(string name, EnumSceneResType type, Action<GameObject>? onCompleted, Action<string>? onFailed = null)
        {
            var free = TakeFree(name);
            if (free != null)
            {
                onCompleted?.Invoke(free);
                return free;
            }
            LoadTemplate(name, type, t =>
            {
                var go = NewInstance(t, name);
                if (!pool.ContainsKey(name)) pool[name] = new List<GameObject>();
                onCompleted?.Invoke(go);
            }, onFailed);
            return null;
        }

        /// <summary>A free effect, or a new one from its bundle loaded at once; null when there is none.</summary>
        public GameObject? GetObjEffSync(string name) => GetObjSync(name, EnumSceneResType.EFF);

        /// <summary>A free object, or a new copy of its template loaded at once; null when there is none.</summary>
        public GameObject? GetObjSync(string name, EnumSceneResType type = EnumSceneResType.UI)
        {
            var free = TakeFree(name);
            if (free != null) return free;
            var path = BundlePath(name, type);
            var info = Assetbundle.ResourceManager.Instance.LoadSync(path);
            if (info == null) return null;
            var t = TemplateOf(path, name, info);
            if (t == null) return null;
            AddObj(name, NewInstance(t, name));
            return TakeFree(name);
        }

        public void AddObj(string name, GameObject go)
        {
            if (!pool.TryGetValue(name, out var l)) pool[name] = l = new List<GameObject>();
            if (!l.Exists(o => ReferenceEquals(o, go))) l.Add(go);
        }

        public void GiveBack(string name, GameObject? go)
        {
            if (go == null || !Alive(go)) return;
            AddObj(name, go);
            go.transform.SetParent(transform, true);
            go.SetActive(false);
        }

        public void PreLoad(string name, Action? onCompleted = null)
        {
            if (FreeCount(name) > 0)
            {
                onCompleted?.Invoke();
                return;
            }
            LoadTemplate(name, EnumSceneResType.UI, t =>
            {
                GiveBack(name, NewInstance(t, name));
                onCompleted?.Invoke();
            }, deferBuild: true);
        }

        protected override void Update()
        {
            if (_deferred.Count == 0) return;
            if (_deferred.Peek().Frame >= Time.frameCount)
            {
                FrameSchedule.RequestFrame();
                return;
            }
            var (_, build) = _deferred.Dequeue();
            try { build(); }
            catch (Exception e) { Debug.LogError("pool preload failed: " + e); }
            if (_deferred.Count > 0) FrameSchedule.RequestFrame();
        }

        public void PreLoadMany(string name, int num, Action? onCompleted, EnumSceneResType enumSceneResType = EnumSceneResType.UI)
        {
            if (pool.ContainsKey(name) && FreeCount(name) >= num)
            {
                onCompleted?.Invoke();
                return;
            }
            LoadTemplate(name, enumSceneResType, t =>
            {
                for (int i = 0; i < num; i++) GiveBack(name, NewInstance(t, name));
                onCompleted?.Invoke();
            });
        }
    }

    /// <summary>Effects taken from <see cref="ObjPoolMgr"/>.</summary>
    public sealed class EffectMgr : Vosk.Singleton<EffectMgr>
    {
        public void GetEffectAsync(string name, Action<GameObject>? action) => ObjPoolMgr.Instance.GetObjEff(name, action);
        public GameObject? GetEffectSync(string name) => ObjPoolMgr.Instance.GetObjEffSync(name);

        /// <summary>Hands out the effect; the engine has no particle systems to restart yet.</summary>
        public void Play(string name, Action<GameObject>? action) => GetEffectAsync(name, go => action?.Invoke(go));
    }
}
