/*
 * Defines the sprite record and draws the general pictures: controls, icons, chips, coins, heads
 * and cards. Each routine creates its own Image, paints shapes on it from back to front, and
 * returns the bare image or wraps it in a GenSprite with a name and borders. Icons share the
 * IconBase background, while ArcPts supplies curved strokes to the help icon and the heads. No
 * drawing state is kept between calls, and the same arguments give the same picture, even in Heap,
 * whose random numbers have a fixed seed.
 */
namespace AssetPacker.Art;

/// <summary>One generated sprite; <see cref="Aliases"/> share its pixels (language variants of wordless pictures).</summary>
public sealed record GenSprite(string Name, Image Img, int BorderL = 0, int BorderT = 0, int BorderR = 0, int BorderB = 0)
{
    /// <summary>
    /// A plain "with" copy shares this list with its source, so adding to one would change both.
    /// Code that extends it builds a new list instead, as WithPt does.
    /// </summary>
    public List<string> Aliases { get; init; } = new();
}

/// <summary>Drawing routines for every generated picture.</summary>
public static class Pictures
{
    public const string PtSuffix = "_PT";

    /// <summary>
    /// Adds the suffixed form of Name only; aliases already present are kept but get no suffixed
    /// form. Calling it twice would list the same alias twice.
    /// </summary>
    public static GenSprite WithPt(this GenSprite s) => s with { Aliases = [.. s.Aliases, s.Name + PtSuffix] };

    // ---- buttons and panels -------------------------------------------------------------

    public static GenSprite Button(string name, Rgba top, Rgba bottom)
    {
        var img = new Image(96, 72);
        // The radius of 20 and the inset of 2 end the corners at 22, inside the 26-pixel borders,
        // so a nine-slice stretch does not distort them.
        var body = Sdf.RoundRect(2, 2, 92, 66, 20);
        img.Fill(Sdf.RoundRect(2, 5, 92, 66, 20), Rgba.Black.WithAlpha(0.35f));
        img.Fill(body, Image.Vertical(2, 68, top, bottom));
        img.Fill(Sdf.Ring(body, 1f), Palette.Darken(bottom, 0.35f));
        // The gloss is cut to the body so that it cannot spill over the rounded edge, and it comes
        // last so that it lightens the gradient beneath.
        img.Fill(Sdf.Intersect(Sdf.RoundRect(6, 5, 84, 28, 16), body), Rgba.White.WithAlpha(0.14f));
        return new GenSprite(name, img, 26, 26, 26, 26);
    }

    public static GenSprite PanelFrame()
    {
        var img = new Image(96, 96);
        var body = Sdf.RoundRect(2, 2, 92, 92, 18);
        img.Fill(body, Palette.PanelBody);
        img.Fill(Sdf.Ring(Sdf.RoundRect(3, 3, 90, 90, 17), 1.2f), Palette.PanelBorder);
        return new GenSprite("panel_frame", img, 28, 28, 28, 28);
    }

    public static GenSprite TitleBar()
    {
        var img = new Image(96, 64);
        var body = Sdf.RoundRect(0, 0, 96, 64, 18);
        img.Fill(body, Image.Vertical(0, 64, Palette.Lighten(Palette.TitleBar, 0.08f), Palette.TitleBar));
        // The line at y = 61 lies within the 8-pixel bottom border, so a taller title bar does not
        // thicken it.
        img.Fill(Sdf.Segment(14, 61, 82, 61, 1.2f), Palette.Gold.WithAlpha(0.7f));
        return new GenSprite("panel_title", img, 28, 28, 28, 8);
    }

    public static GenSprite CloseButton()
    {
        var img = new Image(64, 64);
        img.Fill(Sdf.Circle(32, 33.5f, 29), Rgba.Black.WithAlpha(0.35f));
        img.Fill(Sdf.Circle(32, 32, 28), Image.Vertical(4, 60, Palette.Lighten(Palette.Danger, 0.15f), Palette.Darken(Palette.Danger, 0.15f)));
        img.Fill(Sdf.Ring(Sdf.Circle(32, 32, 28), 1f), Palette.Darken(Palette.Danger, 0.4f));
        img.Fill(Symbols.Cross(32, 32, 24, 3.4f), Rgba.White);
        return new GenSprite("Btn_Close", img);
    }

    public static IEnumerable<GenSprite> Toggles()
    {
        var off = new Image(96, 52);
        // One track shape serves both states, and the knobs at x = 26 and x = 70 mirror each other
        // on the 96-pixel canvas. Swapping the sprites therefore moves the knob and leaves the
        // track in place.
        var track = Sdf.RoundRect(2, 2, 92, 48, 24);
        off.Fill(track, Palette.Secondary);
        off.Fill(Sdf.Circle(26, 26, 19), Palette.Muted);
        yield return new GenSprite("toggle_off", off);
        var on = new Image(96, 52);
        on.Fill(track, Palette.Positive);
        on.Fill(Sdf.Circle(70, 26, 19), Rgba.White);
        yield return new GenSprite("toggle_on", on);
        var box = new Image(48, 48);
        box.Fill(Sdf.RoundRect(3, 3, 42, 42, 9), Palette.Secondary);
        box.Fill(Sdf.Ring(Sdf.RoundRect(3, 3, 42, 42, 9), 1.2f), Palette.PanelBorder);
        yield return new GenSprite("check_box", box);
        // Has the same canvas size as the box, so the mark can be laid over it without an offset.
        var mark = new Image(48, 48);
        mark.Fill(Symbols.Check(24, 25, 30, 3.6f), Palette.Gold);
        yield return new GenSprite("check_mark", mark);
    }

    public static IEnumerable<GenSprite> SliderParts()
    {
        // Track and fill share their outline so that one covers the other exactly. Only the left
        // and right borders are set: the round ends finish at x = 9, inside the 10 pixels, and the
        // middle stretches sideways.
        var track = new Image(48, 20);
        track.Fill(Sdf.RoundRect(1, 2, 46, 16, 8), Rgba.Black.WithAlpha(0.55f));
        track.Fill(Sdf.Ring(Sdf.RoundRect(1, 2, 46, 16, 8), 0.8f), Palette.PanelBorder);
        yield return new GenSprite("slider_track", track, 10, 0, 10, 0);
        var fill = new Image(48, 20);
        fill.Fill(Sdf.RoundRect(1, 2, 46, 16, 8), Image.Vertical(2, 18, Palette.PrimaryTop, Palette.PrimaryBottom));
        yield return new GenSprite("slider_fill", fill, 10, 0, 10, 0);
        var handle = new Image(56, 56);
        handle.Fill(Sdf.Circle(28, 30, 24), Rgba.Black.WithAlpha(0.35f));
        handle.Fill(Sdf.Circle(28, 28, 23), Image.Vertical(5, 51, Rgba.White, Rgba.Hex("#D6DCE8")));
        handle.Fill(Sdf.Circle(28, 28, 9), Palette.Gold);
        yield return new GenSprite("slider_handle", handle);
    }

    public static GenSprite RedPoint()
    {
        var img = new Image(32, 32);
        img.Fill(Sdf.Circle(16, 16, 14), Palette.RedPoint);
        img.Fill(Sdf.Ring(Sdf.Circle(16, 16, 14), 1f), Palette.Darken(Palette.RedPoint, 0.3f));
        img.Fill(Sdf.Circle(16, 16, 5), Rgba.White);
        return new GenSprite("red_point", img);
    }

    // ---- icons ------------------------------------------------------------------------

    private static Image IconBase(int size = 96)
    {
        // Must be a new image on every call, because each icon goes on to paint over what it gets.
        // Sharing one would pile the icons on top of each other.
        var img = new Image(size, size);
        float c = size / 2f;
        // The shadow is one pixel larger than the disc and two pixels lower. At size 96 it ends at
        // y = 95, just inside the canvas.
        img.Fill(Sdf.Circle(c, c + 2, c - 3), Rgba.Black.WithAlpha(0.3f));
        img.Fill(Sdf.Circle(c, c, c - 4), Image.Vertical(4, size - 4, Palette.Lighten(Palette.Secondary, 0.12f), Palette.Darken(Palette.Secondary, 0.2f)));
        img.Fill(Sdf.Ring(Sdf.Circle(c, c, c - 4), 1.5f), Palette.Gold.WithAlpha(0.8f));
        return img;
    }

    public static IEnumerable<GenSprite> Icons()
    {
        var gold = Palette.Gold;
        var ink = Palette.Text;

        var mail = IconBase();
        var env = Sdf.RoundRect(24, 32, 48, 34, 4);
        mail.Fill(env, ink);
        mail.Fill(Sdf.Polyline([(26, 35), (48, 52), (70, 35)], 2.4f), Palette.Secondary);
        yield return new GenSprite("icon_mail", mail);

        var rank = IconBase();
        rank.Fill(Sdf.RoundRect(22, 50, 16, 22, 2), ink);
        rank.Fill(Sdf.RoundRect(40, 38, 16, 34, 2), gold);
        rank.Fill(Sdf.RoundRect(58, 56, 16, 16, 2), ink);
        rank.Fill(Symbols.Star(48, 26, 9), gold);
        yield return new GenSprite("icon_rank", rank);

        var sign = IconBase();
        sign.Fill(Sdf.RoundRect(24, 28, 48, 44, 6), ink);
        sign.Fill(Sdf.RoundRect(24, 28, 48, 12, 5), Palette.Danger);
        sign.Fill(Sdf.Segment(36, 22, 36, 32, 2.5f), gold);
        sign.Fill(Sdf.Segment(60, 22, 60, 32, 2.5f), gold);
        sign.Fill(Symbols.Check(48, 57, 22, 3f), Palette.Positive);
        yield return new GenSprite("icon_signin", sign);

        var wheel = IconBase();
        for (int i = 0; i < 8; i++)
        {
            float a0 = (i * 45 - 90) * MathF.PI / 180, a1 = ((i + 1) * 45 - 90) * MathF.PI / 180;
            // The extra middle point at radius 32.4 pushes the wedge beyond the circle of radius
            // 28. A straight chord between the two outer points would pass 27.7 from the centre
            // and leave slivers uncoloured.
            var wedge = Sdf.Polygon((48, 48), (48 + 30 * MathF.Cos(a0), 48 + 30 * MathF.Sin(a0)), (48 + 30 * MathF.Cos((a0 + a1) / 2) * 1.08f, 48 + 30 * MathF.Sin((a0 + a1) / 2) * 1.08f), (48 + 30 * MathF.Cos(a1), 48 + 30 * MathF.Sin(a1)));
            wheel.Fill(Sdf.Intersect(wedge, Sdf.Circle(48, 48, 28)), i % 2 == 0 ? Palette.Danger : gold);
        }
        wheel.Fill(Sdf.Ring(Sdf.Circle(48, 48, 28), 2f), ink);
        wheel.Fill(Sdf.Circle(48, 48, 6), ink);
        wheel.Fill(Sdf.Polygon((42, 12), (54, 12), (48, 24)), ink);
        yield return new GenSprite("icon_wheel", wheel);

        var shop = IconBase();
        shop.Fill(Sdf.Polygon((24, 38), (72, 38), (66, 72), (30, 72)), ink);
        shop.Fill(Sdf.Ring(Sdf.Circle(48, 38, 12), 2.5f), ink);
        shop.Fill(Sdf.Circle(48, 56, 7), gold);
        yield return new GenSprite("icon_shop", shop);

        var gear = IconBase();
        var teeth = new List<Shape>();
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45 * MathF.PI / 180;
            // Each tooth starts at radius 18, inside the disc of radius 21 added below, so teeth
            // and body join without a gap.
            teeth.Add(Sdf.Segment(48 + 18 * MathF.Cos(a), 48 + 18 * MathF.Sin(a), 48 + 28 * MathF.Cos(a), 48 + 28 * MathF.Sin(a), 5));
        }
        teeth.Add(Sdf.Circle(48, 48, 21));
        // The hole is taken out of the finished union, so the icon's background shows through the
        // middle of the gear.
        gear.Fill(Sdf.Subtract(Sdf.Union([.. teeth]), Sdf.Circle(48, 48, 8)), ink);
        yield return new GenSprite("icon_settings", gear);

        var back = IconBase();
        back.Fill(Sdf.Polyline([(54, 26), (32, 48), (54, 70)], 5f), ink);
        back.Fill(Sdf.Segment(34, 48, 68, 48, 5f), ink);
        yield return new GenSprite("icon_back", back);

        var help = IconBase();
        // The arc runs from the left over the top to the lower right, ending near (54, 48.4). The
        // appended point bends it back to x = 48, above the dot.
        help.Fill(Sdf.Polyline(ArcPts(48, 38, 12, 200, 420, 20).Append((48f, 58f)).ToList(), 4f), ink);
        help.Fill(Sdf.Circle(48, 70, 4.5f), ink);
        yield return new GenSprite("icon_help", help);
    }

    /// <summary>
    /// Yields n + 1 points with both ends included. Angles are in degrees and grow clockwise on
    /// screen, as y points down. n must be at least 1, since 0 would divide zero by zero and yield
    /// NaN.
    /// </summary>
    private static IEnumerable<(float, float)> ArcPts(float cx, float cy, float r, float a0, float a1, int n)
    {
        for (int i = 0; i <= n; i++)
        {
            float a = (a0 + (a1 - a0) * i / n) * MathF.PI / 180f;
            yield return (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
    }

    // ---- chips and money ---------------------------------------------------------------

    public static Image Chip(Rgba colour, string label, int size = 96)
    {
        var img = new Image(size, size);
        float c = size / 2f, r = c - 3;
        var ink = Palette.InkOn(colour);
        // White stripes would vanish on a pale chip, so a channel sum above 2.4 switches to the
        // third chip colour. The first chip colour, about 0.95 per channel, sums to 2.85 and takes
        // this branch. Reordering ChipColours changes the stripe.
        var stripe = colour.R + colour.G + colour.B > 2.4f ? Palette.ChipColours[2] : Rgba.White;
        img.Fill(Sdf.Circle(c, c + 2, r), Rgba.Black.WithAlpha(0.35f));
        img.Fill(Sdf.Circle(c, c, r), Image.Radial(c - r * 0.3f, c - r * 0.3f, r * 1.6f, Palette.Lighten(colour, 0.2f), Palette.Darken(colour, 0.2f)));
        for (int i = 0; i < 8; i++)
        {
            float a = (i * 45 + 22.5f) * MathF.PI / 180, w = 0.17f;
            // The outer points lie at twice the radius, so the wedge's straight end is far outside
            // the chip and the intersection below leaves round-edged blocks in the outer band.
            var wedge = Sdf.Polygon((c, c), (c + 2 * r * MathF.Cos(a - w), c + 2 * r * MathF.Sin(a - w)), (c + 2 * r * MathF.Cos(a + w), c + 2 * r * MathF.Sin(a + w)));
            img.Fill(Sdf.Intersect(wedge, Sdf.Subtract(Sdf.Circle(c, c, r - 1), Sdf.Circle(c, c, r * 0.76f))), stripe);
        }
        img.Fill(Sdf.Ring(Sdf.Circle(c, c, r * 0.66f), size * 0.012f + 0.6f), Palette.Lighten(colour, 0.45f).WithAlpha(0.9f));
        img.Fill(Sdf.Circle(c, c, r * 0.6f), Palette.Lighten(colour, 0.08f));
        img.Fill(Sdf.Ring(Sdf.Circle(c, c, r), 0.8f), Palette.Darken(colour, 0.45f));
        // An empty label leaves a blank chip.
        if (label.Length > 0)
        {
            // Longer labels get less height so that they fit the inner disc. At size 96, "1K" is
            // 28.8 high, "10K" about 23 and "100K" about 18.2, the last also narrowed to 0.85.
            float h = size * (label.Length <= 2 ? 0.3f : label.Length == 3 ? 0.24f : 0.19f);
            StrokeFont.DrawCentered(img, label, c, c, h, ink, 0.16f, label.Length >= 4 ? 0.85f : 1f);
        }
        return img;
    }

    /// <summary>
    /// Has ten entries, like VipLabels and Palette.ChipColours. Its longest labels have four
    /// characters, which is where Chip starts to narrow the text.
    /// </summary>
    public static readonly string[] ChipRoomLabels = ["1K", "5K", "10K", "50K", "100K", "500K", "1M", "10M", "100M", "1B"];
    public static readonly string[] VipLabels = [".1", ".5", "1", "5", "10", "50", "100", "500", "1K", "5K"];

    public static Image Coin(Rgba face, Rgba ink, string glyph, int size = 80)
    {
        var img = new Image(size, size);
        float c = size / 2f, r = c - 3;
        img.Fill(Sdf.Circle(c, c + 2, r), Rgba.Black.WithAlpha(0.3f));
        // The gradient's centre is moved up and to the left of the coin's centre, which makes the
        // face look lit from that side.
        img.Fill(Sdf.Circle(c, c, r), Image.Radial(c - r * 0.35f, c - r * 0.35f, r * 1.7f, Palette.Lighten(face, 0.35f), Palette.Darken(face, 0.25f)));
        img.Fill(Sdf.Ring(Sdf.Circle(c, c, r * 0.78f), 1.4f), Palette.Darken(face, 0.35f));
        StrokeFont.DrawCentered(img, glyph, c, c, size * 0.42f, ink, 0.17f);
        return img;
    }

    public static Image Heap(Rgba face, int coins, int size = 120)
    {
        var img = new Image(size, size);
        // The seed depends only on the arguments, so repeated runs place the coins identically.
        var rnd = new Random(coins * 7919 + size);
        // Rows grow with the number of coins up to four: 1 coin gives one row, 3 give two, 6 give
        // three, 9 or more give four. No coins leave the picture empty.
        int rows = Math.Min(4, 1 + coins / 3);
        for (int i = 0; i < coins; i++)
        {
            int row = i % rows, col = i / rows;
            // The remainder keeps x between 0.25 and 0.75 of the width however many columns there
            // are. With 5 coins at size 120, coin 3 is in row 1, column 1, so x is 63.6 and y is
            // 79.2 less a jitter below 3.
            float x = size * (0.25f + 0.5f * ((col * 0.37f + row * 0.19f) % 1f)), y = size * (0.78f - row * 0.12f) - (float)rnd.NextDouble() * 3;
            var e = Sdf.Ellipse(x, y, size * 0.2f, size * 0.08f);
            img.Fill(Sdf.Translate(e, 0, size * 0.035f), Palette.Darken(face, 0.35f));
            img.Fill(e, Image.Vertical(y - size * 0.08f, y + size * 0.08f, Palette.Lighten(face, 0.35f), face));
            img.Fill(Sdf.Ring(e, 0.8f), Palette.Darken(face, 0.4f));
        }
        return img;
    }

    // ---- heads ------------------------------------------------------------------------

    public static Image Head(int index, int size = 128)
    {
        var img = new Image(size, size);
        float c = size / 2f;
        // Spreads the hues of neighbouring heads: index 1 gives about 137.5, index 2 about 275 and
        // index 3 wraps round to about 52.5.
        float hue = (index * 137.508f) % 360f;
        var bg = Hsv(hue, 0.55f, 0.78f);
        var skinTones = new[] { Rgba.Hex("#F2D0B1"), Rgba.Hex("#E0B08A"), Rgba.Hex("#B97E55"), Rgba.Hex("#8A5A3B"), Rgba.Hex("#5E3B26") };
        var hairs = new[] { Rgba.Hex("#1E1A18"), Rgba.Hex("#5A3A22"), Rgba.Hex("#C98F3A"), Rgba.Hex("#8C2F1C"), Rgba.Hex("#B8B8C0") };
        // The index must not be negative, since a negative remainder would fall outside the
        // arrays.
        var skin = skinTones[index % skinTones.Length];
        // Steps through the list at a different pace from the skin tones, so heads with equal skin
        // can differ in hair. Indexes 0 and 5 share the first skin tone but take hair entries 0
        // and 2.
        var hair = hairs[(index / 2 + index) % hairs.Length];
        var shirt = Hsv((hue + 180) % 360, 0.6f, 0.55f);
        var disc = Sdf.Circle(c, c, c - 2);
        img.Fill(disc, Image.Radial(c, c * 0.7f, c * 1.2f, Palette.Lighten(bg, 0.2f), Palette.Darken(bg, 0.15f)));
        // Trims body parts to a circle one pixel inside the background disc, so shoulders and long
        // hair do not stick out of the round picture.
        Shape Clip(Shape s) => Sdf.Intersect(s, Sdf.Circle(c, c, c - 3));
        // Shoulders.
        img.Fill(Clip(Sdf.Ellipse(c, size * 1.02f, size * 0.4f, size * 0.3f)), shirt);
        img.Fill(Clip(Sdf.RoundRect(c - size * 0.07f, size * 0.56f, size * 0.14f, size * 0.16f, 4)), Palette.Darken(skin, 0.1f));
        int style = index % 4;
        float fy = size * 0.44f, fr = size * 0.2f;
        // Has to be painted before the face, which then covers its middle. The fringe of the same
        // style follows after the face.
        if (style == 1) // long hair behind the face
            img.Fill(Clip(Sdf.RoundRect(c - fr * 1.25f, fy - fr * 1.15f, fr * 2.5f, fr * 2.6f, fr * 1.1f)), hair);
        img.Fill(Sdf.Ellipse(c, fy, fr * 0.92f, fr * 1.08f), skin);
        switch (style)
        {
            case 0: // short crop
                img.Fill(Sdf.Intersect(Sdf.Ellipse(c, fy - fr * 0.1f, fr * 1.02f, fr * 1.18f), Sdf.Polygon((c - fr * 2, fy - fr * 2), (c + fr * 2, fy - fr * 2), (c + fr * 2, fy - fr * 0.45f), (c - fr * 2, fy - fr * 0.45f))), hair);
                break;
            case 1:
                img.Fill(Sdf.Intersect(Sdf.Ellipse(c, fy - fr * 0.12f, fr * 1.05f, fr * 1.2f), Sdf.Polygon((c - fr * 2, fy - fr * 2), (c + fr * 2, fy - fr * 2), (c + fr * 2, fy - fr * 0.3f), (c - fr * 2, fy - fr * 0.5f))), hair);
                break;
            case 2: // cap
                // The cap takes the shirt's colour, and this style draws no hair.
                img.Fill(Sdf.Intersect(Sdf.Circle(c, fy - fr * 0.2f, fr * 1.05f), Sdf.Polygon((c - fr * 2, fy - fr * 2), (c + fr * 2, fy - fr * 2), (c + fr * 2, fy - fr * 0.4f), (c - fr * 2, fy - fr * 0.4f))), shirt);
                img.Fill(Sdf.RoundRect(c - fr * 0.2f, fy - fr * 0.55f, fr * 1.5f, fr * 0.28f, fr * 0.12f), Palette.Darken(shirt, 0.25f));
                break;
            default: // curls
                for (int k = 0; k < 7; k++)
                {
                    // Seven curls, 30 degrees apart, run from the left side over the top to the
                    // right side.
                    float a = (180 + k * 30) * MathF.PI / 180;
                    img.Fill(Sdf.Circle(c + fr * 0.95f * MathF.Cos(a), fy - fr * 0.15f + fr * 1.0f * MathF.Sin(a), fr * 0.36f), hair);
                }
                break;
        }
        // Eyes and smile.
        var eye = Palette.Darken(skin, 0.75f);
        img.Fill(Sdf.Circle(c - fr * 0.36f, fy + fr * 0.08f, fr * 0.11f), eye);
        img.Fill(Sdf.Circle(c + fr * 0.36f, fy + fr * 0.08f, fr * 0.11f), eye);
        // With y pointing down, 30 to 150 degrees is the lower part of the circle, so the mouth
        // curves into a smile.
        img.Fill(Sdf.Polyline(ArcPts(c, fy + fr * 0.32f, fr * 0.32f, 30, 150, 10).ToList(), fr * 0.06f), eye);
        img.Fill(Sdf.Ring(disc, 1.2f), Palette.Darken(bg, 0.45f));
        return img;
    }

    /// <summary>
    /// Expects h from 0 to 360 and s and v from 0 to 1. A larger h would land in the last arm, so
    /// Head reduces it first. For h = 90 with s = v = 1, c is 1, x is 0.5 and m is 0, which gives
    /// (0.5, 1, 0).
    /// </summary>
    public static Rgba Hsv(float h, float s, float v)
    {
        float c = v * s, x = c * (1 - MathF.Abs(h / 60f % 2 - 1)), m = v - c;
        (float r, float g, float b) = h switch
        {
            < 60 => (c, x, 0f), < 120 => (x, c, 0f), < 180 => (0f, c, x), < 240 => (0f, x, c), < 300 => (x, 0f, c), _ => (c, 0f, x),
        };
        return new Rgba(r + m, g + m, b + m);
    }

    // ---- cards ------------------------------------------------------------------------

    public const int CardW = 120, CardH = 168;

    /// <summary>Rank text of sprite number k (1..13): 2..10, J, Q, K, A.</summary>
    public static string RankText(int k) => k switch { <= 9 => (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 10 => "J", 11 => "Q", 12 => "K", _ => "A" };

    /// <summary>
    /// The corner and centre positions below are fixed numbers for a 120 by 168 card, so a change
    /// to CardW or CardH means changing them as well.
    /// </summary>
    public static Image CardFace(int suit, int k)
    {
        var img = new Image(CardW, CardH);
        var outline = Sdf.RoundRect(1, 1, CardW - 2, CardH - 2, 11);
        img.Fill(outline, Image.Vertical(0, CardH, Rgba.White, Rgba.Hex("#F1F2F5")));
        img.Fill(Sdf.Ring(Sdf.RoundRect(1.5f, 1.5f, CardW - 3, CardH - 3, 10.5f), 0.8f), Rgba.Hex("#B9BEC9"));
        // Codes 1 and 3 are red. Any other code is black, which matches Symbols.Suit, where an
        // unknown code becomes a spade.
        var ink = suit is 1 or 3 ? Palette.CardRed : Palette.CardBlack;
        string rank = RankText(k);
        // "10" is the one rank with two characters, so it is narrowed to fit the corner. The
        // measured width must be narrowed too, or the rank would not be centred on x = 19 above
        // its suit.
        float rh = 30, squeeze = rank.Length > 1 ? 0.72f : 1f;
        // Top-left corner, and the same rotated into the bottom-right.
        float rw = StrokeFont.Measure(rank, rh) * squeeze;
        StrokeFont.Draw(img, rank, 19 - rw / 2, 9, rh, ink, 0.17f, 0.12f, squeeze);
        img.Fill(Symbols.Suit(suit, 19, 56, 22), ink);
        // The second corner is drawn upright on its own canvas and then turned, so both corners
        // come from the same numbers and have to be edited together.
        var flipped = new Image(CardW, CardH);
        StrokeFont.Draw(flipped, rank, 19 - rw / 2, 9, rh, ink, 0.17f, 0.12f, squeeze);
        flipped.Fill(Symbols.Suit(suit, 19, 56, 22), ink);
        Rotate180Over(img, flipped);
        if (k >= 10 && k <= 12)
        {
            // Court card: a framed crowned letter.
            var frame = Sdf.RoundRect(34, 30, 52, 108, 6);
            img.Fill(frame, Palette.Lighten(ink, 0.88f));
            img.Fill(Sdf.Ring(frame, 1f), ink.WithAlpha(0.6f));
            img.Fill(Symbols.Crown(60, 58, 34), Palette.Gold);
            img.Fill(Sdf.Ring(Symbols.Crown(60, 58, 34), 0.6f), Palette.GoldPressed);
            StrokeFont.DrawCentered(img, rank, 60, 100, 40, ink, 0.17f);
        }
        else
        {
            // The ace gets a larger symbol than the number cards, which show a single symbol
            // whatever their rank.
            float s = k == 13 ? 70 : 56;
            img.Fill(Symbols.Suit(suit, 62, 88, s), ink);
        }
        return img;
    }

    /// <summary>
    /// The target must be at least as large as the source, because positions are taken from the
    /// source's size.
    /// </summary>
    private static void Rotate180Over(Image dst, Image src)
    {
        for (int y = 0; y < src.Height; y++)
            for (int x = 0; x < src.Width; x++)
            {
                // Pixels are stored row by row with four values each, alpha last. For a 120 by 168
                // card, target (0, 0) reads source (119, 167), which starts at index 80636.
                int i = ((src.Height - 1 - y) * src.Width + (src.Width - 1 - x)) * 4;
                float a = src.Px[i + 3];
                // Untouched pixels are skipped, so the front already drawn stays visible. The
                // colour goes in opaque with its alpha passed separately.
                if (a > 0) dst.Blend(x, y, new Rgba(src.Px[i], src.Px[i + 1], src.Px[i + 2], 1), a);
            }
    }

    public static Image CardBack()
    {
        var img = new Image(CardW, CardH);
        var outline = Sdf.RoundRect(1, 1, CardW - 2, CardH - 2, 11);
        img.Fill(outline, Rgba.White);
        var inner = Sdf.RoundRect(7, 7, CardW - 14, CardH - 14, 7);
        img.Fill(inner, Image.Radial(CardW / 2f, CardH / 2f, CardH * 0.6f, Palette.Lighten(Palette.CardBack, 0.1f), Palette.Darken(Palette.CardBack, 0.25f)));
        var lattice = new List<Shape>();
        // The lines slant at 45 degrees and shift by the card's height from top to bottom, so they
        // have to start as far left as -168 to reach the lower left corner.
        for (int i = -12; i <= 24; i++)
        {
            float o = i * 14;
            lattice.Add(Sdf.Segment(o, 0, o + CardH, CardH, 0.9f));
            lattice.Add(Sdf.Segment(o + CardH, 0, o, CardH, 0.9f));
        }
        // Joining the lines first paints each crossing once. Filled one by one at 0.75 alpha, the
        // crossings would come out stronger than the lines.
        img.Fill(Sdf.Intersect(Sdf.Union([.. lattice]), Sdf.Grow(inner, -3)), Palette.Gold.WithAlpha(0.75f));
        img.Fill(Sdf.Ring(Sdf.Grow(inner, -2), 1.2f), Palette.Gold);
        img.Fill(Symbols.Diamond(CardW / 2f, CardH / 2f, 34), Palette.Gold);
        // The smaller diamond in the back colour covers the middle of the gold one and leaves a
        // thick gold outline.
        img.Fill(Symbols.Diamond(CardW / 2f, CardH / 2f, 20), Palette.CardBack);
        img.Fill(Sdf.Ring(outline, 0.6f), Rgba.Hex("#B9BEC9"));
        return img;
    }
}
