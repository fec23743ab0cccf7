/*
 * Packs sprites onto shelves, tallest first, in one sheet whose width is a power of two, and
 * returns it with a rectangle list in ordinal name order. An alias gets its own rectangle over the
 * same pixels, so it costs no space. PackException puts the offending input at the front of its
 * message.
 */
using AssetPacker.Art;
using Holdem.Shared.Codec;

namespace AssetPacker;

/// <summary>Packs generated sprites into one sheet (shelf packing, deterministic order).</summary>
public static class AtlasBuilder
{
    private const int Pad = 2;

    public static (Image Sheet, SpriteSheet List) Pack(string atlasName, IReadOnlyList<GenSprite> sprites)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in sprites)
            foreach (var n in s.Aliases.Prepend(s.Name))
                if (!names.Add(n)) throw new PackException($"atlas {atlasName}", $"sprite name \"{n}\" is used twice");

        long area = sprites.Sum(s => (long)(s.Img.Width + Pad * 2) * (s.Img.Height + Pad * 2));
        // Doubles until a square of this width holds 125% of the padded area: an area of 100,000
        // needs 125,000, so 256 (65,536) becomes 512. A very wide sprite may still push it past
        // 4096 below.
        int width = 256;
        while ((long)width * width < area * 1.25 && width < 4096) width *= 2;
        int maxW = sprites.Max(s => s.Img.Width) + Pad * 2;
        while (width < maxW) width *= 2;

        var order = sprites.OrderByDescending(s => s.Img.Height).ThenBy(s => s.Name, StringComparer.Ordinal).ToList();
        var placed = new Dictionary<GenSprite, (int X, int Y)>();
        int x = 0, y = 0, shelf = 0;
        foreach (var s in order)
        {
            int w = s.Img.Width + Pad * 2, h = s.Img.Height + Pad * 2;
            // A fresh shelf has room for any sprite, because width is at least maxW.
            if (x + w > width) { x = 0; y += shelf; shelf = 0; }
            placed[s] = (x + Pad, y + Pad);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        // Rounds up to a multiple of 4, so 61 becomes 64.
        int height = (y + shelf + 3) / 4 * 4;
        var sheet = new Image(width, height);
        var rects = new List<SpriteRect>();
        foreach (var s in sprites)
        {
            var (px, py) = placed[s];
            sheet.Blit(s.Img, px, py);
            foreach (var n in s.Aliases.Prepend(s.Name))
                rects.Add(new SpriteRect(n, px, py, s.Img.Width, s.Img.Height, s.BorderL, s.BorderT, s.BorderR, s.BorderB));
        }
        rects.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return (sheet, new SpriteSheet(atlasName + ".png", width, height, rects));
    }
}

/// <summary>A packing failure that names the offending input.</summary>
public sealed class PackException : Exception
{
    public PackException(string file, string message) : base($"{file}: {message}") => File = file;
    public string File { get; }
}
