using Engine;

namespace Holdem.Core
{
    /// <summary>
    /// The pictures each root scene draws. Entering a scene opens its atlas bundles (on the
    /// loader's worker, while the screen's panel is still on its way); leaving it evicts the
    /// pictures only it draws (memory and GPU copies) unless something still on screen shows
    /// them. The bundles themselves stay as their holders keep them: an evicted picture comes back
    /// from its file's bytes when it is drawn again, so nothing ever draws an empty picture.
    /// Pictures are decoded where they are first drawn: decoding them ahead on workers made the
    /// first frame sooner, but left the managed heap tens of megabytes larger for the run.
    /// Paths are below "buildres/".
    /// </summary>
    public static class SceneTextures
    {
        public const string Root = "buildres/";

        /// <summary>Drawn on every screen (common UI, heads, the felt): loaded on entry, never evicted.</summary>
        public static readonly string[] Shared = { "atlas/Common", "atlas/Common_Head", "pic/bg_table.png" };

        private static readonly Dictionary<EnumScene, string[]> OnEntry = new()
        {
            [EnumScene.LAUNCH] = new[] { "atlas/card" },
            [EnumScene.HALL] = new[] { "atlas/Hall" },
            [EnumScene.GAME_TexasPoker] = new[] { "atlas/Game1", "atlas/card", "atlas/Dealer" },
        };

        // What a scene may have drawn beyond its entry list: the hall's popups, the VIP felt.
        private static readonly Dictionary<EnumScene, string[]> AlsoOwned = new()
        {
            [EnumScene.HALL] = new[] { "atlas/Shop", "atlas/Collection" },
            [EnumScene.GAME_TexasPoker] = new[] { "pic/bg_table2.png" },
        };

        /// <summary>What entering the scene opens: the shared pictures and its own.</summary>
        public static IEnumerable<string> EntryPaths(EnumScene scene) =>
            Shared.Concat(OnEntry.GetValueOrDefault(scene, Array.Empty<string>()));

        /// <summary>What leaving <paramref name="from"/> for <paramref name="to"/> gives up: what only the old scene draws.</summary>
        public static IEnumerable<string> LeavePaths(EnumScene from, EnumScene to)
        {
            var keep = new HashSet<string>(EntryPaths(to).Concat(AlsoOwned.GetValueOrDefault(to, Array.Empty<string>())), StringComparer.Ordinal);
            return OnEntry.GetValueOrDefault(from, Array.Empty<string>())
                .Concat(AlsoOwned.GetValueOrDefault(from, Array.Empty<string>()))
                .Where(p => !keep.Contains(p)).Distinct();
        }

        /// <summary>Opens the bundles of the scene's pictures.</summary>
        public static void Enter(EnumScene scene)
        {
            var loader = Assetbundle.ResourceManager.Instance;
            foreach (var p in EntryPaths(scene))
            {
                if (!loader.InIndex(Root + p)) continue;
                // Only a look ahead: the screen's own panels and atlas service hold what they draw.
                loader.LoadAsync(Root + p, (_, info) => info.Release(), null);
            }
        }

        /// <summary>Evicts what only <paramref name="from"/> draws; answers how many pictures gave up their copies.</summary>
        public static int Leave(EnumScene from, EnumScene to)
        {
            var shown = ShownTextures();
            int evicted = 0;
            foreach (var p in LeavePaths(from, to))
            {
                var info = Assetbundle.ResourceManager.Instance.GetLoaded(Root + p);
                if (info == null) continue;
                foreach (var t in TexturesOf(info))
                    if (!shown.Contains(t) && t.Evict()) evicted++;
            }
            if (evicted > 0) World.Invalidate(); // a frame, so the host gives the GPU copies back now
            return evicted;
        }

        /// <summary>The pictures of an open bundle: its textures and its atlases' sheets.</summary>
        public static IEnumerable<Texture2D> TexturesOf(Assetbundle.ResourceInfo info)
        {
            // An atlas's sheet is also listed as the bundle's texture entry: each picture once.
            var seen = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
            foreach (var a in info.Assets.Values)
            {
                var t = a as Texture2D ?? (a as AtlasSprites)?.Texture;
                if (t != null && seen.Add(t)) yield return t;
            }
        }

        /// <summary>The pictures that active images show now (closed panels wait inactive in the pool).</summary>
        public static HashSet<Texture2D> ShownTextures()
        {
            var set = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
            foreach (var root in World.Roots) Collect(root.transform, set);
            return set;
        }

        private static void Collect(Transform t, HashSet<Texture2D> set)
        {
            if (!t.gameObject.activeSelf) return;
            foreach (var c in t.gameObject.Components)
            {
                if (c is Image img)
                {
                    if (img.sprite?.texture is { } a) set.Add(a);
                    if (img.overrideSprite?.texture is { } b) set.Add(b);
                }
                else if (c is RawImage raw && raw.texture is { } r) set.Add(r);
            }
            foreach (var ch in t.Children) Collect(ch, set);
        }
    }
}
