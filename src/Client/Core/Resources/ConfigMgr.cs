/*
 * Holds the opened config bundle and serves raw table bytes to the table models and the parser.
 * The bundle is loaded when the singleton initialises, and a failed load shows up as null assets,
 * which GetCfg reports and passes on as null.
 */
using System.Text.Json;
using Engine;
using Holdem.Shared.Codec;
using Holdem.UI;

namespace Holdem.Core
{
    /// <summary>Opens the config bundle "buildres/configs" once and hands out its table files by name.</summary>
    public sealed class ConfigMgr : Vosk.Singleton<ConfigMgr>
    {
        public const string ConfigPath = "buildres/configs";

        public Assetbundle.ResourceInfo? assets { get; private set; }

        protected override void Init() => LoadConfig();

        public void LoadConfig() => assets = Assetbundle.ResourceManager.Instance.LoadSync(ConfigPath);

        /// <summary>
        /// Releases the old bundle before loading it again. Table models that have already parsed
        /// their rows keep them, because their cached instances are not touched here.
        /// </summary>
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
}
