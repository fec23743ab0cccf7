using Engine;

namespace Holdem.Core
{
    /// <summary>
    /// Preloads atlas bundles ("buildres/atlas/" + tag) by tag and sends AtlasPreloadCompleted (1100)
    /// once every listed tag is loaded. Keeps the loaded atlases for the run, so late requests for
    /// an atlas can be answered from here.
    /// </summary>
    public sealed class AtlasMgr : Singleton<AtlasMgr>
    {
        public const string AtlasRoot = "buildres/atlas/";

        public readonly List<string> PreloadList = new();
        public readonly Dictionary<string, AtlasSprites?> AtlasDic = new(StringComparer.Ordinal);

        protected override void Init() => PreloadList.Clear();

        /// <summary>Loads an atlas bundle; the bundle stays open for the run. An empty tag loads nothing.
        /// The callback gets null when the bundle failed or holds no atlas.</summary>
        public static void LoadAtlas(string tag, Action<AtlasSprites?> callback)
        {
            if (string.IsNullOrEmpty(tag)) return;
            Assetbundle.ResourceManager.Instance.LoadAsync(AtlasRoot + tag,
                (_, info) =>
                {
                    var atlas = info.Require<AtlasSprites>(null);
                    if (atlas == null) Debug.LogError($"bundle \"{AtlasRoot + tag}\" holds no sprite atlas");
                    else if (atlas.Error != null) Debug.LogError(atlas.Error);
                    callback(atlas);
                },
                (p, code) =>
                {
                    Debug.LogError($"atlas bundle \"{p}\" failed to load ({code})");
                    callback(null);
                });
        }

        public void AddTags(string tag)
        {
            if (!PreloadList.Contains(tag)) PreloadList.Add(tag);
        }

        public void PreLoadHandle(params string[] preloadAtlasTag)
        {
            foreach (var t in preloadAtlasTag) AddTags(t);
            foreach (var t in PreloadList.ToArray()) PreloadAtlas(t, true);
        }

        public void PreloadAtlas(string tag, bool SendMess)
        {
            if (AtlasDic.ContainsKey(tag))
            {
                Check(SendMess);
                return;
            }
            LoadAtlas(tag, atlas =>
            {
                // A failed bundle still counts as loaded, so the waiting screen is not held forever.
                AddAtlas(tag, atlas);
                Check(SendMess);
            });
        }

        public void AddAtlas(string tag, AtlasSprites? atlas) => AtlasDic.TryAdd(tag, atlas);

        public void Check(bool SendMess)
        {
            if (SendMess && PreloadList.Count > 0 && PreloadList.TrueForAll(AtlasDic.ContainsKey))
                EventManager.Instance.SendEvent(E_GAME_EVENT.AtlasPreloadCompleted, new GameEvent());
        }

        public AtlasSprites? GetAtlas(string tag) => AtlasDic.TryGetValue(tag, out var a) ? a : null;
    }

    /// <summary>The shaders the window host provides, looked up by name.</summary>
    public sealed class ShaderMgr : Singleton<ShaderMgr>
    {
        private static readonly HashSet<string> Known = new(StringComparer.Ordinal)
        {
            "UI/GRenderShader", "Dorin/DarkEffect", "UI/RoundedCorners/RoundedCorners",
            "UI/RoundedCorners/IndependentRoundedCorners", "UI/Grey",
        };

        public static bool IsKnown(string? shaderName) => shaderName != null && Known.Contains(shaderName);
    }
}
