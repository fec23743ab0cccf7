/*
 * Turns text into thick lines on an Image. Build fills a table of glyphs whose strokes are point
 * lists in units of the text height, with y running downwards. Draw scales each stroke to pixels,
 * makes it a Sdf.Polyline and fills it, moving a pen to the right after each character. Measure
 * adds up the same widths and gaps without drawing, and DrawCentered uses it to find the left
 * edge. The table is built once and only read afterwards.
 */
namespace AssetPacker.Art;

/// <summary>A tiny stroke font (digits, card ranks, amount units, the badges' words) drawn as thick round-capped lines,
/// so pictures can carry numbers without any font file.</summary>
public static class StrokeFont
{
    /// <summary>
    /// Width is how far the pen advances as a fraction of the height, before spacing. Each inner
    /// list is one continuous line and needs at least one point, because Draw takes its minimum and
    /// maximum.
    /// </summary>
    private sealed record Glyph(float Width, List<List<(float X, float Y)>> Strokes);

    private static readonly Dictionary<char, Glyph> Glyphs = Build();

    /// <summary>
    /// Angles are in degrees. As y points down, 0 is right, 90 is the bottom and 270 the top, and
    /// rising angles run clockwise on screen. a1 may be below a0 to run the other way: the D goes
    /// from 90 to -90, bottom to top. Returns n + 1 points, so a full turn repeats its first point
    /// and closes.
    /// </summary>
    private static List<(float, float)> Arc(float cx, float cy, float rx, float ry, float a0, float a1, int n = 24)
    {
        var pts = new List<(float, float)>(n + 1);
        for (int i = 0; i <= n; i++)
        {
            float a = (a0 + (a1 - a0) * i / n) * MathF.PI / 180f;
            pts.Add((cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a)));
        }
        return pts;
    }

    private static List<(float, float)> L(params (float, float)[] p) => p.ToList();

    /// <summary>
    /// Joins parts into one stroke, so the end of a part is linked to the start of the next by a
    /// straight line. The one-point lists in B, D, P, R and U use this to draw a closing line.
    /// </summary>
    private static List<(float, float)> Cat(params List<(float, float)>[] parts) => parts.SelectMany(p => p).ToList();

    private static Dictionary<char, Glyph> Build()
    {
        // Keys are case-sensitive and the letters are capitals only. The full stop is a single
        // point, which Polyline renders as a dot; the space has no strokes and just moves the pen.
        var g = new Dictionary<char, Glyph>
        {
            ['0'] = new(0.6f, [Arc(0.3f, 0.5f, 0.26f, 0.45f, 0, 360, 40)]),
            ['1'] = new(0.45f, [L((0.08f, 0.22f), (0.3f, 0.05f), (0.3f, 0.95f))]),
            ['2'] = new(0.6f, [Cat(Arc(0.3f, 0.3f, 0.25f, 0.25f, 195, 395), L((0.04f, 0.95f), (0.57f, 0.95f)))]),
            ['3'] = new(0.6f, [Arc(0.29f, 0.28f, 0.23f, 0.23f, 205, 450), Arc(0.29f, 0.72f, 0.27f, 0.23f, 270, 515)]),
            ['4'] = new(0.62f, [L((0.45f, 0.95f), (0.45f, 0.05f), (0.03f, 0.68f), (0.6f, 0.68f))]),
            ['5'] = new(0.6f, [Cat(L((0.54f, 0.05f), (0.12f, 0.05f), (0.09f, 0.47f)), Arc(0.3f, 0.68f, 0.26f, 0.27f, 235, 510))]),
            ['6'] = new(0.6f, [Arc(0.3f, 0.68f, 0.25f, 0.27f, 0, 360, 36), L((0.5f, 0.05f), (0.2f, 0.35f), (0.06f, 0.64f))]),
            ['7'] = new(0.6f, [L((0.04f, 0.05f), (0.57f, 0.05f), (0.22f, 0.95f))]),
            ['8'] = new(0.6f, [Arc(0.3f, 0.27f, 0.21f, 0.22f, 0, 360, 32), Arc(0.3f, 0.72f, 0.26f, 0.23f, 0, 360, 32)]),
            ['9'] = new(0.6f, [Arc(0.3f, 0.32f, 0.25f, 0.27f, 0, 360, 36), L((0.54f, 0.38f), (0.4f, 0.65f), (0.12f, 0.95f))]),
            ['A'] = new(0.62f, [L((0.03f, 0.95f), (0.31f, 0.05f), (0.59f, 0.95f)), L((0.13f, 0.64f), (0.49f, 0.64f))]),
            ['J'] = new(0.55f, [Cat(L((0.5f, 0.05f), (0.5f, 0.7f)), Arc(0.27f, 0.7f, 0.23f, 0.25f, 0, 170))]),
            ['Q'] = new(0.64f, [Arc(0.32f, 0.5f, 0.28f, 0.45f, 0, 360, 40), L((0.38f, 0.7f), (0.64f, 1.0f))]),
            ['K'] = new(0.6f, [L((0.07f, 0.05f), (0.07f, 0.95f)), L((0.57f, 0.05f), (0.07f, 0.6f)), L((0.24f, 0.42f), (0.59f, 0.95f))]),
            ['M'] = new(0.72f, [L((0.05f, 0.95f), (0.07f, 0.05f), (0.36f, 0.62f), (0.65f, 0.05f), (0.67f, 0.95f))]),
            ['B'] = new(0.6f, [
                L((0.07f, 0.05f), (0.07f, 0.95f)),
                Cat(L((0.07f, 0.05f), (0.3f, 0.05f)), Arc(0.3f, 0.26f, 0.21f, 0.21f, 270, 450), L((0.07f, 0.47f))),
                Cat(L((0.07f, 0.47f), (0.32f, 0.47f)), Arc(0.32f, 0.71f, 0.24f, 0.24f, 270, 450), L((0.07f, 0.95f)))]),
            ['D'] = new(0.62f, [Cat(L((0.07f, 0.05f), (0.07f, 0.95f), (0.25f, 0.95f)), Arc(0.25f, 0.5f, 0.33f, 0.45f, 90, -90), L((0.07f, 0.05f)))]),
            ['S'] = new(0.58f, [Cat(Arc(0.29f, 0.27f, 0.23f, 0.22f, 340, 90), Arc(0.29f, 0.72f, 0.25f, 0.23f, 270, 520).Skip(1).ToList())]),
            // The letters of the action badges' words (English and Portuguese).
            ['C'] = new(0.6f, [Arc(0.33f, 0.5f, 0.28f, 0.45f, 315, 45, 32)]),
            ['G'] = new(0.62f, [Cat(Arc(0.33f, 0.5f, 0.28f, 0.45f, 315, 10, 32), L((0.6f, 0.55f), (0.36f, 0.55f)))]),
            ['O'] = new(0.64f, [Arc(0.32f, 0.5f, 0.28f, 0.45f, 0, 360, 40)]),
            ['U'] = new(0.6f, [Cat(L((0.07f, 0.05f), (0.07f, 0.65f)), Arc(0.3f, 0.65f, 0.23f, 0.3f, 180, 0), L((0.53f, 0.05f)))]),
            ['L'] = new(0.52f, [L((0.07f, 0.05f), (0.07f, 0.95f), (0.5f, 0.95f))]),
            ['H'] = new(0.62f, [L((0.07f, 0.05f), (0.07f, 0.95f)), L((0.55f, 0.05f), (0.55f, 0.95f)), L((0.07f, 0.5f), (0.55f, 0.5f))]),
            ['E'] = new(0.56f, [L((0.52f, 0.05f), (0.07f, 0.05f), (0.07f, 0.95f), (0.52f, 0.95f)), L((0.07f, 0.5f), (0.44f, 0.5f))]),
            ['F'] = new(0.54f, [L((0.52f, 0.05f), (0.07f, 0.05f), (0.07f, 0.95f)), L((0.07f, 0.5f), (0.44f, 0.5f))]),
            ['I'] = new(0.24f, [L((0.12f, 0.05f), (0.12f, 0.95f))]),
            ['T'] = new(0.6f, [L((0.03f, 0.05f), (0.57f, 0.05f)), L((0.3f, 0.05f), (0.3f, 0.95f))]),
            ['N'] = new(0.62f, [L((0.07f, 0.95f), (0.07f, 0.05f), (0.55f, 0.95f), (0.55f, 0.05f))]),
            ['P'] = new(0.58f, [Cat(L((0.07f, 0.95f), (0.07f, 0.05f), (0.3f, 0.05f)), Arc(0.3f, 0.28f, 0.23f, 0.23f, 270, 450), L((0.07f, 0.51f)))]),
            ['R'] = new(0.6f, [Cat(L((0.07f, 0.95f), (0.07f, 0.05f), (0.3f, 0.05f)), Arc(0.3f, 0.28f, 0.23f, 0.23f, 270, 450), L((0.07f, 0.51f))), L((0.3f, 0.51f), (0.57f, 0.95f))]),
            ['+'] = new(0.6f, [L((0.3f, 0.25f), (0.3f, 0.75f)), L((0.05f, 0.5f), (0.55f, 0.5f))]),
            ['.'] = new(0.25f, [L((0.12f, 0.9f))]),
            [' '] = new(0.35f, []),
        };
        return g;
    }

    public static float Measure(string text, float height, float spacing = 0.12f)
    {
        float w = 0;
        foreach (char c in text) w += (Glyphs.TryGetValue(c, out var gl) ? gl.Width : 0.5f) * height + spacing * height;
        // The loop adds a gap after every character, so the last one is taken off; for empty text
        // that would go negative, hence the floor at 0. "BB" at height 24 is 2 x (14.4 + 2.88) -
        // 2.88 = 31.68.
        return MathF.Max(0, w - spacing * height);
    }

    /// <summary>Draws text with its top-left at (x, y); strokes are <paramref name="weight"/> x height thick.</summary>
    public static void Draw(Image img, string text, float x, float y, float height, Rgba colour, float weight = 0.14f, float spacing = 0.12f, float squeeze = 1f)
    {
        float half = weight * height / 2;
        float pen = x;
        foreach (char c in text)
        {
            if (!Glyphs.TryGetValue(c, out var gl)) { pen += 0.5f * height; continue; }
            foreach (var stroke in gl.Strokes)
            {
                // Squeeze narrows only the x coordinates; the stroke thickness stays as it is.
                var pts = stroke.Select(p => (pen + p.X * height * squeeze, y + p.Y * height)).ToList();
                var s = Sdf.Polyline(pts, half);
                // The box limits Fill to the pixels near this stroke instead of the whole image.
                // It grows by half the thickness for the round caps, plus 2 pixels for the soft
                // edge and rounding.
                float minX = pts.Min(p => p.Item1) - half - 2, maxX = pts.Max(p => p.Item1) + half + 2;
                float minY = pts.Min(p => p.Item2) - half - 2, maxY = pts.Max(p => p.Item2) + half + 2;
                img.Fill(s, Image.Solid(colour), minX, minY, maxX, maxY);
            }
            // Spacing sits outside the squeeze, so gaps keep their full size; Badge in TableArt
            // relies on this when it fits a word.
            pen += (gl.Width * squeeze + spacing) * height;
        }
    }

    /// <summary>Draws text centred on (cx, cy).</summary>
    public static void DrawCentered(Image img, string text, float cx, float cy, float height, Rgba colour, float weight = 0.14f, float squeeze = 1f)
    {
        // Measure runs with its default spacing of 0.12, the same value passed to Draw below.
        // Changing one alone would push the text off centre.
        float w = Measure(text, height) * squeeze;
        Draw(img, text, cx - w / 2, cy - height / 2, height, colour, weight, 0.12f, squeeze);
    }
}
