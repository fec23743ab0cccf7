/*
 * Paints sprites in code from shapes and palette colours. CommonArt.All is the way in: it passes
 * on sprites made by Pictures and HallFeatureArt, paints others itself, and ends with one flag per
 * distinct code, each painted by Flags.Draw. Shapes are distance functions in pixel coordinates,
 * with y growing downward and negative values inside. A later Fill paints over an earlier one, so
 * the order of the Fill calls is the order of the layers, and moving one can hide a detail. No
 * mutable state is kept between calls.
 */
namespace AssetPacker.Art;

/// <summary>The "Common" atlas: buttons, panel parts, icons, chips, money and flags.</summary>
public static class CommonArt
{
    /// <summary>
    /// Runs lazily: a sprite is painted only when the caller reaches it, and enumerating the result
    /// twice paints everything twice. For the same reason a null flagCodes throws only after the
    /// sprites before the flags have been handed out.
    /// </summary>
    public static IEnumerable<GenSprite> All(IEnumerable<string> flagCodes)
    {
        yield return Pictures.Button("btn_primary", Palette.PrimaryTop, Palette.PrimaryBottom);
        yield return Pictures.Button("btn_primary_pressed", Palette.GoldPressed, Palette.Darken(Palette.GoldPressed, 0.2f));
        // Secondary, danger and positive have a single palette colour each, so both ends of the
        // button's shading are derived by lightening and darkening it.
        yield return Pictures.Button("btn_secondary", Palette.Lighten(Palette.Secondary, 0.12f), Palette.Darken(Palette.Secondary, 0.12f));
        yield return Pictures.Button("btn_danger", Palette.Lighten(Palette.Danger, 0.12f), Palette.Darken(Palette.Danger, 0.15f));
        yield return Pictures.Button("btn_positive", Palette.Lighten(Palette.Positive, 0.12f), Palette.Darken(Palette.Positive, 0.15f));
        yield return Pictures.PanelFrame();
        yield return Pictures.TitleBar();
        yield return Pictures.CloseButton();
        foreach (var s in Pictures.Toggles()) yield return s;
        foreach (var s in Pictures.SliderParts()) yield return s;
        yield return Pictures.RedPoint();
        foreach (var s in Pictures.Icons()) yield return s;
        foreach (var s in HallFeatureArt.All()) yield return s;

        var row = new Image(32, 32);
        // A constant distance of -1 counts every pixel as inside, so the whole square is tinted,
        // with no shape or soft edge.
        row.Fill((_, _) => -1, Rgba.White.WithAlpha(0.05f));
        yield return new GenSprite("list_row_tint", row, 4, 4, 4, 4);
        var bar = new Image(12, 48);
        bar.Fill(Sdf.RoundRect(2, 2, 8, 44, 4), Palette.Muted.WithAlpha(0.8f));
        // The 6s match the rounded ends: the bar runs from y 2 to 46 with radius 4, so its curves
        // stop at 6 and 42 and the part between is straight.
        yield return new GenSprite("scroll_bar", bar, 0, 6, 0, 6);
        var dim = new Image(8, 8);
        dim.Fill((_, _) => -1, Rgba.White);
        yield return new GenSprite("white", dim, 2, 2, 2, 2);
        var spinner = new Image(96, 96);
        for (int k = 0; k < 12; k++)
        {
            // Twelve spokes 30 degrees apart, each from radius 22 to 38 around (48, 48). For k = 3
            // the angle is 90 degrees and the spoke runs from (48, 70) to (48, 86).
            float a = k * 30 * MathF.PI / 180;
            // Dividing by 11, the last k, makes the opacity climb from 0.25 on the first spoke to
            // exactly 1 on the last.
            spinner.Fill(Sdf.Segment(48 + 22 * MathF.Cos(a), 48 + 22 * MathF.Sin(a), 48 + 38 * MathF.Cos(a), 48 + 38 * MathF.Sin(a), 4.5f), Palette.Gold.WithAlpha(0.25f + 0.75f * k / 11f));
        }
        yield return new GenSprite("waiting_spinner", spinner);

        // Names count from 1 but the arrays from 0, hence t - 1. ChipColours, ChipRoomLabels and
        // VipLabels each need at least ten entries, or the enumeration throws here.
        for (int t = 1; t <= 10; t++)
        {
            yield return new GenSprite($"Chips_{t}", Pictures.Chip(Palette.ChipColours[t - 1], Pictures.ChipRoomLabels[t - 1], 64));
            yield return new GenSprite($"Chips_vip_s{t}_num", Pictures.Chip(Palette.ChipColours[t - 1], Pictures.VipLabels[t - 1], 64));
        }

        yield return new GenSprite("Common_Money_1", DrawChipMark(Pictures.Coin(Palette.Chips, Palette.PrimaryText, "", 64)));
        yield return new GenSprite("Common_Money_2", MoneyCoin());
        // The heap argument grows with the icon's number: 4 for the first, 14 for the sixth.
        for (int i = 1; i <= 6; i++) yield return new GenSprite($"Icon_VipHeap{i}", Pictures.Heap(Palette.Money, 2 + i * 2));
        for (int i = 1; i <= 6; i++) yield return new GenSprite($"Icon_ChipHeap{i}", Pictures.Heap(Palette.Chips, 2 + i * 2));
        foreach (var s in Prizes()) yield return s;
        // Repeated codes give one sprite, and ordinal sorting keeps the order independent of the
        // caller's order and the machine's culture. The comparison is case-sensitive, so "BR" and
        // "br" would both remain, the first drawn as an unknown flag.
        foreach (var code in flagCodes.Distinct().OrderBy(c => c, StringComparer.Ordinal))
            yield return new GenSprite(code, Flags.Draw(code));
    }

    /// <summary>
    /// Paints on the image it is given and returns that same image. The spade's position is fixed
    /// at (32, 32), the centre of a 64-pixel coin only.
    /// </summary>
    private static Image DrawChipMark(Image coin)
    {
        coin.Fill(Symbols.Spade(32, 32, 26), Palette.PrimaryText);
        return coin;
    }

    private static Image MoneyCoin()
    {
        var img = new Image(64, 64);
        // The shadow goes first, 2 pixels lower and 1 pixel larger in radius than the coin. It
        // reaches y 63 where the coin ends at 60, so it shows mainly below and still fits the
        // image.
        img.Fill(Sdf.Circle(32, 34, 29), Rgba.Black.WithAlpha(0.3f));
        img.Fill(Sdf.Circle(32, 32, 28), Image.Radial(24, 22, 48, Palette.Lighten(Palette.Money, 0.35f), Palette.Darken(Palette.Money, 0.3f)));
        img.Fill(Sdf.Ring(Sdf.Circle(32, 32, 21), 1.2f), Palette.Darken(Palette.Money, 0.45f));
        img.Fill(Symbols.Diamond(32, 32, 30), Rgba.White);
        // The smaller diamond in the coin's base colour covers the middle of the white one,
        // leaving a white outline.
        img.Fill(Symbols.Diamond(32, 32, 14), Palette.Money);
        return img;
    }

    private static IEnumerable<GenSprite> Prizes()
    {
        var phone = new Image(96, 96);
        phone.Fill(Sdf.RoundRect(30, 10, 36, 76, 8), Palette.CardBlack);
        phone.Fill(Sdf.RoundRect(34, 18, 28, 58, 3), Rgba.Hex("#3A74C8"));
        // The button sits in the strip the screen leaves free: the screen ends at y 76 and the
        // body at 86.
        phone.Fill(Sdf.Circle(48, 81, 2.5f), Palette.Muted);
        yield return new GenSprite("Icon_IPhone", phone);
        var watch = new Image(96, 96);
        watch.Fill(Sdf.RoundRect(38, 6, 20, 84, 6), Palette.Muted);
        // The case hides the middle of the strap, and the white face, 5 pixels smaller in radius,
        // leaves a gold rim.
        watch.Fill(Sdf.Circle(48, 48, 22), Palette.Gold);
        watch.Fill(Sdf.Circle(48, 48, 17), Rgba.White);
        watch.Fill(Sdf.Segment(48, 48, 48, 37, 1.8f), Palette.CardBlack);
        watch.Fill(Sdf.Segment(48, 48, 56, 52, 1.8f), Palette.CardBlack);
        yield return new GenSprite("Icon_Watch", watch);
        var mac = new Image(96, 96);
        mac.Fill(Sdf.RoundRect(16, 20, 64, 44, 4), Palette.Muted);
        mac.Fill(Sdf.RoundRect(20, 24, 56, 36, 2), Rgba.Hex("#3A74C8"));
        // The base starts at y 66, two pixels below the lid's end at 64, so a gap separates them.
        mac.Fill(Sdf.Polygon((8, 66), (88, 66), (82, 74), (14, 74)), Palette.Lighten(Palette.Muted, 0.3f));
        yield return new GenSprite("Icon_Mac", mac);
    }
}

/// <summary>Simplified national flags, drawn from stripes and a few emblems, keyed by lower-case ISO2.</summary>
public static class Flags
{
    /// <summary>
    /// Bands scale with these, but emblem radii and cross widths are plain pixels, so another size
    /// needs those adjusted too. Both are integers: divisions need a float operand to keep their
    /// fractions.
    /// </summary>
    public const int W = 64, H = 44;

    private static Rgba C(string hex) => Rgba.Hex(hex);

    public static Image Draw(string code)
    {
        var img = new Image(W, H);
        // Shapes that touch the border must be intersected with this, or they would paint over the
        // rounded corners. Emblems well inside are filled without it.
        var clip = Sdf.RoundRect(1, 1, W - 2, H - 2, 5);
        void Band(float x0, float y0, float x1, float y1, Rgba c) => img.Fill(Sdf.Intersect(clip, Sdf.Polygon((x0, y0), (x1, y0), (x1, y1), (x0, y1))), c);
        // Equal stripes from top to bottom; three colours give edges at 0, 14.67, 29.33 and 44. A
        // single colour fills the whole flag.
        void Hs(params string[] cs) { for (int i = 0; i < cs.Length; i++) Band(0, H * i / (float)cs.Length, W, H * (i + 1) / (float)cs.Length, C(cs[i])); }
        void Vs(params string[] cs) { for (int i = 0; i < cs.Length; i++) Band(W * i / (float)cs.Length, 0, W * (i + 1) / (float)cs.Length, H, C(cs[i])); }
        switch (code)
        {
            case "br":
                Hs("#229E45");
                img.Fill(Sdf.Polygon((W / 2f, 5), (W - 6, H / 2f), (W / 2f, H - 5), (6, H / 2f)), C("#F8E509"));
                img.Fill(Sdf.Circle(W / 2f, H / 2f, 10), C("#2B49A3"));
                // A thin ring of radius 18 around (36, 36), cut to the blue disc, leaves just the
                // arc that crosses it.
                img.Fill(Sdf.Intersect(Sdf.Ring(Sdf.Circle(W / 2f + 4, H / 2f + 14, 18), 1.2f), Sdf.Circle(W / 2f, H / 2f, 10)), Rgba.White);
                break;
            case "pt": Band(0, 0, W * 0.4f, H, C("#006600")); Band(W * 0.4f, 0, W, H, C("#FF0000")); img.Fill(Sdf.Circle(W * 0.4f, H / 2f, 8), C("#FFE900")); break;
            case "us":
                // Seven pairs of 6.29 pixels, half red and half white. Red runs 0.01 too far so
                // that no seam opens, and the white painted afterwards covers the excess.
                for (int i = 0; i < 7; i++) Band(0, H * i / 7f, W, H * (i + 0.5f) / 7f + 0.01f, C("#B22234"));
                for (int i = 0; i < 7; i++) Band(0, H * (i + 0.5f) / 7f, W, H * (i + 1) / 7f, Rgba.White);
                Band(0, 0, W * 0.42f, H * 0.54f, C("#3C3B6E")); break;
            case "ar": Hs("#74ACDF", "#FFFFFF", "#74ACDF"); img.Fill(Sdf.Circle(W / 2f, H / 2f, 4.5f), C("#F6B40E")); break;
            case "cl": Hs("#FFFFFF", "#D52B1E"); Band(0, 0, W * 0.33f, H / 2f, C("#0039A6")); img.Fill(Symbols.Star(W * 0.165f, H / 4f, 6), Rgba.White); break;
            case "co": Band(0, 0, W, H / 2f, C("#FCD116")); Band(0, H / 2f, W, H * 0.75f, C("#003893")); Band(0, H * 0.75f, W, H, C("#CE1126")); break;
            case "mx": Vs("#006847", "#FFFFFF", "#CE1126"); img.Fill(Sdf.Circle(W / 2f, H / 2f, 5), C("#8C5A2B")); break;
            case "pe": Vs("#D91023", "#FFFFFF", "#D91023"); break;
            // Nine stripes of 4.89 pixels; the white corner is 5/9 of the height, so its lower
            // edge falls exactly on a stripe boundary.
            case "uy": Hs("#FFFFFF", "#0038A8", "#FFFFFF", "#0038A8", "#FFFFFF", "#0038A8", "#FFFFFF", "#0038A8", "#FFFFFF"); Band(0, 0, W * 0.4f, H * 5 / 9f, Rgba.White); img.Fill(Sdf.Circle(W * 0.2f, H * 0.28f, 6), C("#FCD116")); break;
            case "py": Hs("#D52B1E", "#FFFFFF", "#0038A8"); break;
            case "bo": Hs("#D52B1E", "#F9E300", "#007934"); break;
            case "ao": Hs("#CC092F", "#000000"); img.Fill(Sdf.Circle(W / 2f, H / 2f, 7), C("#FFCB00")); break;
            case "mz": Hs("#007168", "#000000", "#FCE100"); img.Fill(Sdf.Intersect(clip, Sdf.Polygon((0, 0), (W * 0.42f, H / 2f), (0, H))), C("#D21034")); break;
            case "es": Band(0, 0, W, H / 4f, C("#AA151B")); Band(0, H / 4f, W, H * 0.75f, C("#F1BF00")); Band(0, H * 0.75f, W, H, C("#AA151B")); break;
            case "gb":
                Hs("#012169");
                img.Fill(Sdf.Intersect(clip, Sdf.Union(Sdf.Segment(0, 0, W, H, 4), Sdf.Segment(W, 0, 0, H, 4))), Rgba.White);
                img.Fill(Sdf.Intersect(clip, Sdf.Union(Sdf.Segment(0, 0, W, H, 1.5f), Sdf.Segment(W, 0, 0, H, 1.5f))), C("#C8102E"));
                // The upright cross must follow the diagonals to cover their meeting point. Its
                // white is 14 pixels wide and its red 8, leaving 3 white pixels on each side.
                Band(0, H / 2f - 7, W, H / 2f + 7, Rgba.White); Band(W / 2f - 7, 0, W / 2f + 7, H, Rgba.White);
                Band(0, H / 2f - 4, W, H / 2f + 4, C("#C8102E")); Band(W / 2f - 4, 0, W / 2f + 4, H, C("#C8102E")); break;
            case "in": Hs("#FF9933", "#FFFFFF", "#138808"); img.Fill(Sdf.Ring(Sdf.Circle(W / 2f, H / 2f, 5), 1), C("#000080")); break;
            case "cn": Hs("#DE2910"); img.Fill(Symbols.Star(W * 0.2f, H * 0.3f, 8), C("#FFDE00")); break;
            case "do":
                Band(0, 0, W / 2f, H / 2f, C("#002D62")); Band(W / 2f, 0, W, H / 2f, C("#CE1126"));
                Band(0, H / 2f, W / 2f, H, C("#CE1126")); Band(W / 2f, H / 2f, W, H, C("#002D62"));
                Band(W / 2f - 4, 0, W / 2f + 4, H, Rgba.White); Band(0, H / 2f - 4, W, H / 2f + 4, Rgba.White); break;
            case "ca": Band(0, 0, W / 4f, H, C("#FF0000")); Band(W / 4f, 0, W * 0.75f, H, Rgba.White); Band(W * 0.75f, 0, W, H, C("#FF0000")); img.Fill(Symbols.Star(W / 2f, H / 2f, 9, 0.55f), C("#FF0000")); break;
            case "ph": Hs("#0038A8", "#CE1126"); img.Fill(Sdf.Intersect(clip, Sdf.Polygon((0, 0), (W * 0.45f, H / 2f), (0, H))), Rgba.White); img.Fill(Sdf.Circle(W * 0.13f, H / 2f, 3.5f), C("#FCD116")); break;
            // Codes are matched exactly, so an unlisted or upper-case one gets a plain field with
            // a plus sign instead of an error.
            default: Hs("#34405E"); StrokeFont.DrawCentered(img, "+", W / 2f, H / 2f, 22, Palette.Text); break;
        }
        // Drawn last, so the thin dark outline lies over the bands of whichever flag was chosen.
        img.Fill(Sdf.Ring(clip, 0.6f), Rgba.Black.WithAlpha(0.35f));
        return img;
    }
}
