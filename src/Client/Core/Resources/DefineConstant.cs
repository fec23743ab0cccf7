using Engine;
using Holdem.Core;
using Holdem.Shared.Codec;

namespace Assetbundle
{
    /// <summary>File names and the folders bundles are read from.</summary>
    public static class DefineConstant
    {
        public const string GAME_CONFIG_FILE_NAME = "game.json";
        public const string RESOURCE_INFO_FILE_NAME = "r.bytes";
        public const string RESOURCE_COMBINE_FILE_NAME = "main.d";
        public const string RESOURCE_UPDATE_FILE_NAME = "u.d";

        /// <summary>The folder of the files shipped with the app: beside the executable.</summary>
        public static string streammingAssetPath { get; set; } = AppContext.BaseDirectory.TrimEnd('/', '\\');
        public static string persistentAssetPath { get; set; } =
            Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Holdem");

        /// <summary>Where the shipped bundles lie (the packer's output); settable for tests.</summary>
        public static string packageBundlePath { get; set; } = streammingAssetPath + "/buildres";
        public static string persistentBundlePath { get; set; } = persistentAssetPath + "/buildres";

        /// <summary>The built-in resources (the index "r", the name map) that ship beside the bundles.</summary>
        public static string BuiltinPath => Path.Combine(packageBundlePath, "builtin");
    }

    public delegate void OnResourceLoadComplete(string path, ResourceInfo info);
    public delegate void OnResourceLoadError(string path, int errorCode);
}
