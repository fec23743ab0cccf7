using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Engine;
using Holdem.Shared.Codec;

namespace Holdem.Core
{
    /// <summary>
    /// The sprites of one atlas bundle: name -> sprite over the atlas texture. Stands in for the
    /// engine's sprite atlas type until that exists.
    /// </summary>
    public sealed class AtlasSprites
    {
        public AtlasSprites(string name, Texture2D? texture, SpriteSheet sheet, string? error = null)
        {
            Name = name;
            Texture = texture;
            Sheet = sheet;
            Error = error;
            if (texture == null) return;
            try
            {
                Atlas = new SpriteAtlas(name, texture, sheet.Sprites.Select(r => new AtlasEntry(r.Name,
                    new Rect(r.X, r.Y, r.Width, r.Height), new Vector4(r.BorderLeft, r.BorderBottom, r.BorderRight, r.BorderTop))));
            }
            catch (ArgumentException e)
            {
                Error = e.Message;
            }
        }

        public string Name { get; }
        /// <summary>The decoded sheet; null when it could not be decoded (see <see cref="Error"/>).</summary>
        public Texture2D? Texture { get; }
        public SpriteSheet Sheet { get; }
        /// <summary>The engine's atlas over the sheet; null while there are no sprites.</summary>
        public SpriteAtlas? Atlas { get; }
        /// <summary>Why the sprites are missing, when they are.</summary>
        public string? Error { get; }
        public int spriteCount => Atlas?.spriteCount ?? 0;
        public IEnumerable<string> SpriteNames => Atlas?.GetSprites().Select(s => s.name) ?? Enumerable.Empty<string>();

        /// <summary>The named sprite, or null.</summary>
        public Sprite? GetSprite(string name) => Atlas?.GetSprite(name);
    }

    /// <summary>Turns the entries of an opened bundle into the assets the client uses.</summary>
    public static class BundleAssets
    {
        /// <summary>A PNG that could not be turned into a texture: its bytes and the reason.</summary>
        public sealed record UndecodedTexture(string Name, byte[] Png, string Error);

        /// <summary>
        /// All assets of a bundle, in entry order (the first is the main asset). Texture entries
        /// that serve an atlas of the same bundle are used by the atlas and also listed.
        /// Runs on the frame thread: the picture decoder may belong to the window host.
        /// </summary>
        public static List<(string Name, object Asset)> Decode(BundleReader bundle)
        {
            var list = new List<(string, object)>();
            var textures = new Dictionary<string, object>(StringComparer.Ordinal);
            object TextureOf(BundleEntry e)
            {
                if (!textures.TryGetValue(e.Name, out var t))
                {
                    t = DecodeTexture(bundle.Read(e), e.Name);
                    textures[e.Name] = t;
                }
                return t;
            }
            foreach (var e in bundle.Entries)
            {
                object asset = e.Kind switch
                {
                    AssetKind.Bytes => bundle.Read(e),
                    AssetKind.Text or AssetKind.Layout => new UTF8Encoding(false).GetString(bundle.Read(e)),
                    AssetKind.Audio => DecodeWav(bundle.Read(e), e.Name),
                    AssetKind.Texture => TextureOf(e),
                    AssetKind.SpriteAtlas => DecodeAtlas(bundle, e, TextureOf),
                    _ => bundle.Read(e),
                };
                list.Add((e.Name, asset));
            }
            return list;
        }

        private static AtlasSprites DecodeAtlas(BundleReader bundle, BundleEntry e, Func<BundleEntry, object> textureOf)
        {
            var sheet = SpriteSheetCodec.Read(bundle.Read(e), e.Name);
            var texEntry = bundle.Find(sheet.TextureEntry);
            if (texEntry == null)
                return new AtlasSprites(e.Name, null, sheet, $"atlas \"{e.Name}\": the bundle has no texture \"{sheet.TextureEntry}\"");
            return textureOf(texEntry) switch
            {
                Texture2D tex => new AtlasSprites(e.Name, tex, sheet),
                UndecodedTexture u => new AtlasSprites(e.Name, null, sheet, u.Error),
                _ => new AtlasSprites(e.Name, null, sheet, $"atlas \"{e.Name}\": no texture"),
            };
        }

        /// <summary>A texture through the installed PNG decoder; without one (or when it fails) the bytes
        /// are kept with a clear reason, and the loss is logged.</summary>
        public static object DecodeTexture(byte[] png, string name)
        {
            string error;
            if (Texture2D.Decoder == null)
                error = $"texture \"{name}\": no PNG decoder is installed (Texture2D.Decoder is null); the picture is kept as bytes";
            else
            {
                try
                {
                    var tex = Texture2D.Decode(png, name);
                    if (tex != null) return tex;
                    error = $"texture \"{name}\": the PNG decoder could not read it";
                }
                catch (Exception ex)
                {
                    error = $"texture \"{name}\": the PNG decoder failed: {ex.Message}";
                }
            }
            Debug.LogError(error);
            return new UndecodedTexture(name, png, error);
        }

        /// <summary>A clip from RIFF/WAVE bytes; its length comes from the format and data chunks.</summary>
        public static AudioClip DecodeWav(byte[] wav, string name) => new(name, wav, WavLength(wav, name));

        public static float WavLength(ReadOnlySpan<byte> wav, string name)
        {
            if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
                throw new AssetFormatException($"sound \"{name}\": not a WAV file");
            int channels = 0, rate = 0, bits = 0;
            long dataBytes = -1;
            int pos = 12;
            while (pos + 8 <= wav.Length)
            {
                var id = wav.Slice(pos, 4);
                uint size = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(pos + 4, 4));
                int body = pos + 8;
                if (id.SequenceEqual("fmt "u8) && body + 16 <= wav.Length)
                {
                    channels = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body + 2, 2));
                    rate = BinaryPrimitives.ReadInt32LittleEndian(wav.Slice(body + 4, 4));
                    bits = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body + 14, 2));
                }
                else if (id.SequenceEqual("data"u8))
                {
                    dataBytes = Math.Min(size, (long)wav.Length - body);
                    break;
                }
                pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
            }
            if (channels <= 0 || rate <= 0 || bits <= 0 || dataBytes < 0)
                throw new AssetFormatException($"sound \"{name}\": WAV header lacks its format or data chunk");
            return (float)(dataBytes / ((double)rate * channels * (bits / 8.0)));
        }
    }
}
