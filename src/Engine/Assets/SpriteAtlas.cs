using System.Numerics;

namespace Engine;

/// <summary>One named region of an atlas texture: pixel rect (y from the top) and nine-slice border (left, bottom, right, top).</summary>
public readonly record struct AtlasEntry(string Name, Rect Rect, Vector4 Border = default, Vector2? Pivot = null);

/// <summary>A texture cut into named sprites.</summary>
public sealed class SpriteAtlas : EngineObject
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly List<Sprite> _ordered = new();

    public SpriteAtlas(string name, Texture2D texture, IEnumerable<AtlasEntry> entries)
    {
        this.name = name;
        this.texture = texture ?? throw new ArgumentNullException(nameof(texture));
        foreach (var e in entries)
        {
            if (string.IsNullOrEmpty(e.Name)) throw new ArgumentException($"atlas {name}: a sprite has no name");
            if (e.Rect.x < 0 || e.Rect.y < 0 || e.Rect.width <= 0 || e.Rect.height <= 0 ||
                e.Rect.xMax > texture.width || e.Rect.yMax > texture.height)
                throw new ArgumentException($"atlas {name}: sprite {e.Name} lies outside the {texture.width}x{texture.height} texture");
            if (_sprites.ContainsKey(e.Name)) throw new ArgumentException($"atlas {name}: sprite {e.Name} appears twice");
            var s = new Sprite(texture, e.Rect, e.Border, e.Pivot, e.Name) { AtlasName = name };
            _sprites[e.Name] = s;
            _ordered.Add(s);
        }
    }

    public Texture2D texture { get; }
    public int spriteCount => _ordered.Count;

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) => name != null && _sprites.TryGetValue(name, out var s) ? s : null;

    public Sprite[] GetSprites() => _ordered.ToArray();

    /// <summary>Fills an array with the sprites (the toolkit's shape); returns how many were written.</summary>
    public int GetSprites(Sprite[] into)
    {
        int n = Math.Min(into.Length, _ordered.Count);
        for (int i = 0; i < n; i++) into[i] = _ordered[i];
        return n;
    }
}
