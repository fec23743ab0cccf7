/*
 * Holds the shared colours, the helpers that derive shades from them, and the vector shapes used
 * by the drawing code. Palette's fields are fixed at start-up, and Lighten, Darken and InkOn
 * compute new colours without changing them. Symbols returns shapes only, so the caller decides on
 * colour, canvas and layering. Its coordinates are pixels with y growing downward, so a smaller y
 * is higher in the picture.
 */
namespace AssetPacker.Art;

/// <summary>The one palette every generated picture uses.</summary>
public static class Palette
{
    public static readonly Rgba FeltGreen = Rgba.Hex("#0B5D3B"), FeltGreenRim = Rgba.Hex("#13804F"), FeltGreenEdge = Rgba.Hex("#063A25");
    public static readonly Rgba FeltVip = Rgba.Hex("#23204F"), FeltVipRim = Rgba.Hex("#3A3578"), FeltVipEdge = Rgba.Hex("#14122F");
    public static readonly Rgba WoodDark = Rgba.Hex("#5A3418"), WoodLight = Rgba.Hex("#8A5A2B");
    /// <summary>
    /// PanelBody carries an opacity of 0.94, so whatever lies behind a panel shows through
    /// slightly.
    /// </summary>
    public static readonly Rgba PanelBody = Rgba.Hex("#141A2A", 0.94f), PanelBorder = Rgba.Hex("#2E3A55"), TitleBar = Rgba.Hex("#1E2740");
    public static readonly Rgba Gold = Rgba.Hex("#F5C542"), GoldPressed = Rgba.Hex("#C99A22");
    public static readonly Rgba PrimaryTop = Rgba.Hex("#F7D35C"), PrimaryBottom = Rgba.Hex("#D9A72E"), PrimaryText = Rgba.Hex("#2A1A00");
    public static readonly Rgba Secondary = Rgba.Hex("#34405E"), SecondaryText = Rgba.Hex("#E8ECF5");
    public static readonly Rgba Danger = Rgba.Hex("#C8443A"), Positive = Rgba.Hex("#2F9E5B");
    public static readonly Rgba Text = Rgba.Hex("#E8ECF5"), Muted = Rgba.Hex("#9AA6BF");
    /// <summary>
    /// Chips repeats the hex value of Gold but is a separate field, so changing one does not change
    /// the other.
    /// </summary>
    public static readonly Rgba Money = Rgba.Hex("#4FD18B"), Chips = Rgba.Hex("#F5C542");
    public static readonly Rgba RedPoint = Rgba.Hex("#E53935");
    public static readonly Rgba CardRed = Rgba.Hex("#C8202C"), CardBlack = Rgba.Hex("#1A1C22"), CardBack = Rgba.Hex("#7A1020");
    public static readonly Rgba Backdrop = Rgba.Hex("#0A0F1A");

    /// <summary>Chip colours from the smallest denomination to the largest.</summary>
    public static readonly Rgba[] ChipColours =
    [
        Rgba.Hex("#F2F2F2"), Rgba.Hex("#D23A32"), Rgba.Hex("#2F6FD6"), Rgba.Hex("#2E9E52"), Rgba.Hex("#23252B"),
        Rgba.Hex("#8A44C8"), Rgba.Hex("#F08A24"), Rgba.Hex("#EE6FA8"), Rgba.Hex("#8C939E"), Rgba.Hex("#E2B534"),
    ];

    /// <summary>
    /// Blends towards white at the colour's own alpha, so a translucent colour keeps its opacity. A
    /// t of 0 returns the colour itself and 1 gives full white. Darken does the same towards black.
    /// </summary>
    public static Rgba Lighten(Rgba c, float t) => Rgba.Lerp(c, Rgba.White.WithAlpha(c.A), t);
    public static Rgba Darken(Rgba c, float t) => Rgba.Lerp(c, Rgba.Black.WithAlpha(c.A), t);

    /// <summary>A readable ink on top of a colour.</summary>
    public static Rgba InkOn(Rgba c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B > 0.6f ? CardBlack : Rgba.White;
}

/// <summary>Vector suit symbols and small icons, centred on (cx, cy) with size s (height).</summary>
public static class Symbols
{
    /// <summary>
    /// Two overlapping circles form the lobes and a triangle the point. With s = 100 the lobes
    /// reach 47 above the centre and the tip 48 below, so the shape is slightly shorter than s.
    /// </summary>
    public static Shape Heart(float cx, float cy, float s)
    {
        float r = s * 0.27f;
        return Sdf.Union(
            Sdf.Circle(cx - r * 0.92f, cy - s * 0.2f, r),
            Sdf.Circle(cx + r * 0.92f, cy - s * 0.2f, r),
            Sdf.Polygon((cx - s * 0.5f, cy - s * 0.12f), (cx + s * 0.5f, cy - s * 0.12f), (cx, cy + s * 0.48f)));
    }

    public static Shape Diamond(float cx, float cy, float s) =>
        Sdf.Polygon((cx, cy - s * 0.5f), (cx + s * 0.36f, cy), (cx, cy + s * 0.5f), (cx - s * 0.36f, cy));

    /// <summary>
    /// An upside-down heart, with its tip at half of s above the centre, plus a triangular stem
    /// that widens down to half of s below it.
    /// </summary>
    public static Shape Spade(float cx, float cy, float s)
    {
        float r = s * 0.25f;
        return Sdf.Union(
            Sdf.Circle(cx - r * 0.95f, cy + s * 0.1f, r),
            Sdf.Circle(cx + r * 0.95f, cy + s * 0.1f, r),
            Sdf.Polygon((cx - s * 0.48f, cy + s * 0.04f), (cx + s * 0.48f, cy + s * 0.04f), (cx, cy - s * 0.5f)),
            Sdf.Polygon((cx, cy + s * 0.12f), (cx + s * 0.17f, cy + s * 0.5f), (cx - s * 0.17f, cy + s * 0.5f)));
    }

    /// <summary>
    /// The two side leaves do not touch each other, so the small middle circle closes the gap
    /// between the three leaves and the stem.
    /// </summary>
    public static Shape Club(float cx, float cy, float s)
    {
        float r = s * 0.22f;
        return Sdf.Union(
            Sdf.Circle(cx, cy - s * 0.26f, r),
            Sdf.Circle(cx - s * 0.24f, cy + s * 0.08f, r),
            Sdf.Circle(cx + s * 0.24f, cy + s * 0.08f, r),
            Sdf.Circle(cx, cy + s * 0.02f, r * 0.6f),
            Sdf.Polygon((cx, cy), (cx + s * 0.17f, cy + s * 0.5f), (cx - s * 0.17f, cy + s * 0.5f)));
    }

    /// <summary>Suit by code: 1 diamonds, 2 clubs, 3 hearts, 4 spades.</summary>
    public static Shape Suit(int c, float cx, float cy, float s) => c switch
    {
        1 => Diamond(cx, cy, s),
        2 => Club(cx, cy, s),
        3 => Heart(cx, cy, s),
        _ => Spade(cx, cy, s),
    };

    /// <summary>
    /// Here r is the distance to the outer points, not a height as in the suits, so the star is
    /// about twice as large as a suit drawn with the same number.
    /// </summary>
    public static Shape Star(float cx, float cy, float r, float inner = 0.45f)
    {
        var v = new (float, float)[10];
        for (int i = 0; i < 10; i++)
        {
            // Starting at -90 degrees puts the first point at the top. Even steps are tips and odd
            // ones notches: r = 20 with the default inner alternates between 20 and 9.
            float a = (-90 + i * 36) * MathF.PI / 180f;
            float rr = i % 2 == 0 ? r : r * inner;
            v[i] = (cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
        }
        return Sdf.Polygon(v);
    }

    /// <summary>
    /// Sized by width, with the height derived as 0.7 of it: w = 34 gives 23.8. The three small
    /// circles sit on the spikes and reach slightly above that height.
    /// </summary>
    public static Shape Crown(float cx, float cy, float w)
    {
        float h = w * 0.7f;
        return Sdf.Union(
            Sdf.Polygon((cx - w / 2, cy + h / 2), (cx - w / 2, cy - h * 0.25f), (cx - w / 4, cy + h * 0.05f), (cx, cy - h / 2),
                (cx + w / 4, cy + h * 0.05f), (cx + w / 2, cy - h * 0.25f), (cx + w / 2, cy + h / 2)),
            Sdf.Circle(cx - w / 2, cy - h * 0.3f, w * 0.07f), Sdf.Circle(cx, cy - h * 0.55f, w * 0.07f), Sdf.Circle(cx + w / 2, cy - h * 0.3f, w * 0.07f));
    }

    /// <summary>
    /// With s = 30 around (24, 25) the stroke runs (12, 25), (21, 34), (36.6, 15.4). The hw value
    /// goes straight to the stroke and does not scale with s.
    /// </summary>
    public static Shape Check(float cx, float cy, float s, float hw) =>
        Sdf.Polyline([(cx - s * 0.4f, cy), (cx - s * 0.1f, cy + s * 0.3f), (cx + s * 0.42f, cy - s * 0.32f)], hw);

    public static Shape Cross(float cx, float cy, float s, float hw) => Sdf.Union(
        Sdf.Segment(cx - s / 2, cy - s / 2, cx + s / 2, cy + s / 2, hw),
        Sdf.Segment(cx + s / 2, cy - s / 2, cx - s / 2, cy + s / 2, hw));
}
