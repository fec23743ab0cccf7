using Engine;

namespace Holdem.Core
{
    /// <summary>
    /// Plain singleton created on first use. <see cref="Init"/> runs once after the constructor;
    /// <see cref="ClearData"/> is the per-logout reset (derived classes call the base first).
    /// </summary>
    public abstract class Singleton<T> where T : Singleton<T>, new()
    {
        private static T? sInstance;
        private static bool IsCreate;

        static Singleton()
        {
            ClientStatics.RegisterReset(() => { sInstance = null; IsCreate = false; });
        }

        public static T Instance
        {
            get
            {
                if (!IsCreate) CreateInstance();
                return sInstance!;
            }
        }

        /// <summary>True once the instance exists.</summary>
        public static bool HasInstance => sInstance != null;

        public static void CreateInstance()
        {
            if (IsCreate) return;
            IsCreate = true;
            try
            {
                sInstance = Construct();
                sInstance.Init();
                // Its ClearData is its per-account reset: the logout runs it (AccountResets).
                AccountResets.Register(typeof(T).Name, ClearIfCreated);
            }
            catch (Exception e)
            {
                // A failed creation must not leave the singleton null for the rest of the run:
                // the next use tries again.
                sInstance = null;
                IsCreate = false;
                Debug.LogError($"creating {typeof(T).FullName} failed: {e}");
                throw;
            }
        }

        // new T() through a generic constraint wraps a constructor's failure; callers see the failure itself.
        private static T Construct()
        {
            try { return new T(); }
            catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                throw;
            }
        }

        private static void ClearIfCreated() => sInstance?.ClearData();

        public static void ReleaseInstance()
        {
            sInstance = null;
            IsCreate = false;
        }

        protected virtual void Init() { }

        public virtual void ClearData() { }
    }

    /// <summary>
    /// A component singleton on its own persistent root object named after the type's full name.
    /// A second copy removes itself. Whoever creates the service runs <see cref="Init"/>.
    /// </summary>
    public abstract class ComponentSingleton<T> : MonoBehaviour where T : ComponentSingleton<T>, new()
    {
        private static T? m_Instance;

        static ComponentSingleton()
        {
            ClientStatics.RegisterReset(() => m_Instance = null);
        }

        public static T Instance
        {
            get
            {
                if (m_Instance != null && Alive(m_Instance)) return m_Instance;
                m_Instance = null;
                var go = new GameObject(typeof(T).FullName ?? typeof(T).Name);
                var c = go.AddComponent<T>();
                m_Instance ??= c;
                m_Instance.gameObject.name = typeof(T).FullName ?? typeof(T).Name;
                if (Application.isPlaying) DontDestroyOnLoad(m_Instance.gameObject);
                return m_Instance;
            }
        }

        internal static bool HasInstance => m_Instance != null && Alive(m_Instance);

        protected override void Awake()
        {
            Register();
        }

        private void Register()
        {
            if (m_Instance != null && Alive(m_Instance) && !ReferenceEquals(m_Instance, this))
            {
                Destroy(this);
                return;
            }
            m_Instance = (T)this;
        }

        public virtual void Init() { }

        protected virtual void OnDistroyed() { }

        public void OnDestory()
        {
            if (m_Instance == null) return;
            OnDistroyed();
            m_Instance = null;
        }
    }
}

namespace Vosk
{
    using Holdem.Core;

    /// <summary>The in-house plain singleton: <see cref="Init"/> on creation, <see cref="Uninit"/> on destroy.</summary>
    public abstract class Singleton<T> where T : Singleton<T>, new()
    {
        private static T? _instance;

        static Singleton()
        {
            ClientStatics.RegisterReset(() => _instance = null);
        }

        public static T Instance
        {
            get
            {
                if (_instance == null)
                {
                    var created = new T();
                    _instance = created;
                    try { created.Init(); }
                    catch (Exception e)
                    {
                        _instance = null;
                        Engine.Debug.LogError($"creating {typeof(T).FullName} failed: {e}");
                        throw;
                    }
                }
                return _instance;
            }
        }

        internal static bool HasInstance => _instance != null;

        public static void Create() => _ = Instance;

        public static void Destroy()
        {
            if (_instance == null) return;
            _instance.Uninit();
            _instance = null;
        }

        protected virtual void Init() { }
        protected virtual void Uninit() { }
    }

    /// <summary>
    /// A service component on a child of the entry object named after the type's short name;
    /// found or created on first use, <see cref="Init"/> run when it is first taken.
    /// </summary>
    public abstract class ComponentSingleton<T> : Engine.MonoBehaviour where T : ComponentSingleton<T>, new()
    {
        private static T? instance;

        static ComponentSingleton()
        {
            ClientStatics.RegisterReset(() => instance = null);
        }

        public static T Instance
        {
            get
            {
                if (instance != null && Alive(instance)) return instance;
                instance = null;
                string name = typeof(T).Name;
                T? found = null;
                var entry = Holdem.Core.main.Instance;
                if (entry != null && Alive(entry))
                {
                    foreach (var ch in entry.transform.Children)
                    {
                        if (ch.gameObject.name != name) continue;
                        found = ch.gameObject.GetComponent<T>();
                        if (found != null) break;
                    }
                }
                if (found == null)
                {
                    var go = new Engine.GameObject(name);
                    if (entry != null && Alive(entry)) go.transform.SetParent(entry.transform);
                    found = go.AddComponent<T>();
                }
                instance = found;
                try { found.Init(); }
                catch (Exception e)
                {
                    instance = null;
                    Engine.Debug.LogError($"creating {typeof(T).FullName} failed: {e}");
                    throw;
                }
                return found;
            }
        }

        internal static bool HasInstance => instance != null && Alive(instance);

        public static void Create() => _ = Instance;

        protected virtual void Init() { }
    }
}
