/*
 * Holds the bundle index in memory: ResourceItem.From copies a decoded index entry, and
 * ResourceUpdateList carries entries laid over the shipped ones.
 */
using Engine;
using Holdem.Core;
using Holdem.Shared.Codec;

namespace Assetbundle
{
    public enum ResourceLocation { Original = 0, Persistent = 1 }

    /// <summary>One entry of the bundle index.</summary>
    public sealed class ResourceItem
    {
        public uint assetHash;
        public string bundleName = "";
        public string dataMd5 = "";
        public string fileMd5 = "";
        public uint crc;
        public ulong offset;
        /// <summary>
        /// Hashes of the bundles that must be asked for before this one; empty when there are none.
        /// </summary>
        public uint[] dependencis = Array.Empty<uint>();
        public ResourceLocation location = ResourceLocation.Original;
        /// <summary>
        /// Not set by From: ResourceManager.LoadResourceItemInfo builds it from location and
        /// bundleName.
        /// </summary>
        public string resPath = "";

        public static ResourceItem From(IndexEntry e) => new()
        {
            assetHash = e.AssetHash, bundleName = e.BundleName, dataMd5 = e.DataMd5, fileMd5 = e.FileMd5,
            crc = e.Crc, offset = e.Offset, dependencis = e.Dependencies.ToArray(),
        };
    }

    /// <summary>Entries that replace or add to the shipped index.</summary>
    public sealed class ResourceUpdateList
    {
        public uint versionCode;
        /// <summary>
        /// Keyed by asset hash; an equal key replaces the shipped entry.
        /// </summary>
        public Dictionary<uint, ResourceItem> items = new();
    }
}
