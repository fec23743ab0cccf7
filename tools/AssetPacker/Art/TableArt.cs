/*
 * Paints the table's pictures in code, each on its own new Image, by stacking fills from back to
 * front: shadow, body, outline, then symbols or text. Background returns one finished picture,
 * while Game1, Hall, Shop and Collection are iterators that draw a sprite only when the caller
 * asks for the next one, and draw it again on a second enumeration. The order of fills within a
 * picture matters, as later ones cover earlier ones. Sprite names are plain strings, some
 * assembled from a loop index or a suffix.
 */
namespace AssetPacker.Art;

/// <summary>Table backgrounds and the table atlas, plus the hall, shop and collection pictures.</summary>
public static class TableArt
{
    public static Image Background(bool vip)
    {
        const int W = 1334, H = 750;
        var img = new Image(W, H);
        var felt = vip ? Palette.FeltVip : Palette.FeltGreen;
        var rim = vip ? Palette.FeltVipRim : Palette.FeltGreenRim;
        var edge = vip ? Palette.FeltVipEdge : Palette.FeltGreenEdge;
        // A constant distance of -1 gives full coverage everywhere, so this paints every pixel and
        // leaves no transparency for the layers above.
        img.Fill((_, _) => -1, Image.Radial(W / 2f, H / 2f, W * 0.6f, Palette.Lighten(Palette.Backdrop, 0.08f), Palette.Backdrop));
        float cx = W / 2f, cy = H / 2f + 10;
        // Stadium-shaped table: a rounded rectangle with fully round ends reads well on a wide screen.
        var rail = Sdf.RoundRect(cx - 600, cy - 300, 1200, 600, 300);
        // The shadow is the rail moved down 10 pixels and drawn first, so that only its lower rim
        // shows. A soft of 14 fades it over 7 pixels to each side of the outline.
        img.Fill(Sdf.Translate(rail, 0, 10), Image.Solid(Rgba.Black.WithAlpha(0.45f)), 0, 0, W, H, 14);
        img.Fill(rail, Image.Vertical(cy - 300, cy + 300, Palette.WoodLight, Palette.WoodDark));
        // A highlight 3 pixels wide, running 6 pixels inside the rail's outer edge.
        img.Fill(Sdf.Ring(Sdf.Grow(rail, -6), 1.5f), Palette.Lighten(Palette.WoodLight, 0.25f).WithAlpha(0.5f));
        // Leaves 40 pixels of wood at the left and right and 38 at the top and bottom. The radius
        // is half of 524, which keeps the ends fully round like the rail's.
        var feltShape = Sdf.RoundRect(cx - 560, cy - 262, 1120, 524, 262);
        img.Fill(feltShape, Image.Radial(cx, cy - 40, 640, rim, felt));
        // Darker edge just inside the rail.
        img.Fill(Sdf.Intersect(feltShape, Sdf.Ring(feltShape, 14)), Image.Solid(edge.WithAlpha(0.55f)), 0, 0, W, H, 8);
        // Betting line.
        img.Fill(Sdf.Ring(Sdf.RoundRect(cx - 470, cy - 190, 940, 380, 190), 1.6f), Palette.Lighten(rim, 0.25f).WithAlpha(0.55f));
        return img;
    }

    /// <summary>An action badge: a pill in the action's colour with its word, squeezed to fit.</summary>
    static Image Badge(Rgba colour, string word)
    {
        var img = new Image(128, 60);
        var pill = Sdf.RoundRect(2, 2, 124, 56, 28);
        img.Fill(pill, Image.Vertical(2, 58, Palette.Lighten(colour, 0.15f), Palette.Darken(colour, 0.15f)));
        img.Fill(Sdf.Ring(pill, 1.2f), Palette.Darken(colour, 0.45f));
        const float height = 24, room = 104;
        // The gaps between letters stay; only the letters narrow.
        float gaps = 0.12f * height * (word.Length - 1), letters = StrokeFont.Measure(word, height) - gaps;
        // Long words shrink to fill the 104 pixels exactly, and short ones keep their natural
        // width. "AUMENTAR" has 118.56 of letters and 20.16 of gaps, so squeeze = 83.84 / 118.56,
        // about 0.71. "BB" would come out above 1 and is held at 1.
        float squeeze = MathF.Min(1f, (room - gaps) / letters);
        // The left edge is the pill's centre less half the final width: "AUMENTAR" fills 104
        // pixels and starts at x = 12.
        StrokeFont.Draw(img, word, 64 - (letters * squeeze + gaps) / 2, 30 - height / 2, height, Palette.InkOn(colour), 0.16f, 0.12f, squeeze);
        return img;
    }

    public static IEnumerable<GenSprite> Game1()
    {
        // The last action's badge says the action in the player's language; the blinds read the same in both.
        var badges = new (string Name, Rgba Colour, string English, string Portuguese)[]
        {
            ("frame_Handle_Call", Palette.Positive, "CALL", "PAGAR"),
            ("frame_Handle_Check", Palette.Positive, "CHECK", "PASSAR"),
            ("frame_Handle_Raise", Palette.PrimaryBottom, "RAISE", "AUMENTAR"),
            ("frame_Handle_BET", Palette.PrimaryBottom, "BET", "APOSTAR"),
            ("frame_Handle_AllIN", Palette.Danger, "ALL IN", "ALL IN"),
            ("frame_Handle_Fold", Palette.Secondary, "FOLD", "DESISTIR"),
            ("frame_Handle_SB", Rgba.Hex("#3A74C8"), "SB", "SB"),
            ("frame_Handle_BB", Rgba.Hex("#6A3FB5"), "BB", "BB"),
        };
        foreach (var (name, colour, english, portuguese) in badges)
        {
            var en = Badge(colour, english);
            // Equal words need just one picture, passed through WithPt. Different words give two
            // sprites, the second named with the suffix from Pictures.PtSuffix.
            if (english == portuguese) yield return new GenSprite(name, en).WithPt();
            else
            {
                yield return new GenSprite(name, en);
                yield return new GenSprite(name + Pictures.PtSuffix, Badge(colour, portuguese));
            }
        }

        // Winner crest.
        var win = new Image(200, 120);
        win.Fill(Sdf.RoundRect(10, 50, 180, 52, 14), Image.Vertical(50, 102, Palette.PrimaryTop, Palette.PrimaryBottom));
        win.Fill(Sdf.Ring(Sdf.RoundRect(10, 50, 180, 52, 14), 1.4f), Palette.GoldPressed);
        // Filled after the panel, so the crown covers the panel's top edge wherever they overlap.
        win.Fill(Symbols.Crown(100, 34, 70), Palette.Gold);
        win.Fill(Sdf.Ring(Symbols.Crown(100, 34, 70), 1f), Palette.GoldPressed);
        // Five stars at x = 40, 70, 100, 130 and 160, on the panel's middle line (y = 76, halfway
        // between 50 and 102).
        for (int k = -2; k <= 2; k++) win.Fill(Symbols.Star(100 + k * 30, 76, 9), Palette.PrimaryText);
        yield return new GenSprite("Winner", win).WithPt();

        // Hand-category banners, coloured by tier.
        var banners = new (string Name, Rgba Colour, int Stars)[]
        {
            ("l_HighCard", Rgba.Hex("#3A74C8"), 1), ("l_OnePair", Rgba.Hex("#3A74C8"), 2), ("l_TwoPair", Rgba.Hex("#3A74C8"), 3),
            ("l_ThreeOfAKind", Rgba.Hex("#8A44C8"), 3), ("h_Straight", Rgba.Hex("#8A44C8"), 4), ("h_Flush", Rgba.Hex("#F08A24"), 4),
            ("h_FullHouse", Rgba.Hex("#F08A24"), 5), ("d_FourOfAKind", Palette.PrimaryBottom, 5), ("d_StraightFlush", Palette.PrimaryBottom, 6),
        };
        foreach (var (name, colour, stars) in banners)
        {
            var img = new Image(320, 80);
            // The points at x = 300 and x = 20 lie 16 pixels in from the ends and cut a notch into
            // each side of the ribbon.
            var ribbon = Sdf.Polygon((4, 14), (316, 14), (300, 40), (316, 66), (4, 66), (20, 40));
            img.Fill(ribbon, Image.Vertical(14, 66, Palette.Lighten(colour, 0.2f), Palette.Darken(colour, 0.2f)));
            img.Fill(Sdf.Ring(ribbon, 1.4f), Palette.Gold);
            // Rgba is a record struct, so this compares components: any banner whose colour equals
            // PrimaryBottom gets the darker-or-lighter ink of PrimaryText instead of gold.
            var starInk = colour == Palette.PrimaryBottom ? Palette.PrimaryText : Palette.Gold;
            // Keeps the row centred on x = 160 for any count: two stars land at 143 and 177, six
            // run from 75 to 245.
            for (int k = 0; k < stars; k++) img.Fill(Symbols.Star(160 + (k - (stars - 1) / 2f) * 34, 40, 13), starInk);
            yield return new GenSprite(name, img).WithPt();
        }

        var rules = new Image(320, 64);
        rules.Fill(Sdf.RoundRect(4, 8, 312, 48, 24), Image.Vertical(8, 56, Palette.Lighten(Palette.TitleBar, 0.1f), Palette.TitleBar));
        rules.Fill(Sdf.Ring(Sdf.RoundRect(4, 8, 312, 48, 24), 1.4f), Palette.Gold);
        // Suits 1 to 4 land at x = 100, 140, 180 and 220. Suits 1 and 3 are the red ones, here and
        // in Hall.
        for (int s = 1; s <= 4; s++) rules.Fill(Symbols.Suit(s, 160 + (s - 2.5f) * 40, 32, 26), s is 1 or 3 ? Palette.CardRed : Palette.Text);
        yield return new GenSprite("Tablerules", rules).WithPt();

        // Quick-bet chip buttons.
        for (int t = 1; t <= 10; t++)
        {
            // Names count from 1 and the arrays from 0, so the colours and both label lists each
            // need at least ten entries. The two chip sets share their colours and differ in the
            // label.
            yield return new GenSprite($"Chips_{t}_num", Pictures.Chip(Palette.ChipColours[t - 1], Pictures.ChipRoomLabels[t - 1], 88));
            yield return new GenSprite($"Chips_vip_{t}_num", Pictures.Chip(Palette.ChipColours[t - 1], Pictures.VipLabels[t - 1], 88));
        }

        // Table parts.
        var dealer = new Image(56, 56);
        // The shadow is one pixel larger than the disc and two lower, so it shows mainly below.
        dealer.Fill(Sdf.Circle(28, 30, 25), Rgba.Black.WithAlpha(0.35f));
        dealer.Fill(Sdf.Circle(28, 28, 24), Image.Vertical(4, 52, Rgba.White, Rgba.Hex("#D9DEE8")));
        dealer.Fill(Sdf.Ring(Sdf.Circle(28, 28, 19), 1.2f), Palette.Gold);
        StrokeFont.DrawCentered(dealer, "D", 28, 28, 24, Palette.CardBlack, 0.17f);
        yield return new GenSprite("dealer_button", dealer);

        var ring = new Image(144, 144);
        // Covers radii 62 to 70 in an image whose half width is 72; the thin darker line after it
        // sits on the band's outer edge, at about 70 to 71.
        ring.Fill(Sdf.Ring(Sdf.Circle(72, 72, 66), 4f), Palette.Gold);
        ring.Fill(Sdf.Ring(Sdf.Circle(72, 72, 70.5f), 0.8f), Palette.GoldPressed);
        yield return new GenSprite("seat_ring", ring);

        // The countdown: a bold band around the head (over the seat's ring), with a dark edge that keeps it
        // readable on the gold ring and the felt; it is tinted green, then red from the warning on.
        var count = new Image(144, 144);
        count.Fill(Sdf.Ring(Sdf.Circle(72, 72, 63), 9.5f), Rgba.Black.WithAlpha(0.55f));
        // The white band covers radii 55.5 to 70.5. The dark ring beneath reaches 2 pixels further
        // on each side, and that remainder is the visible edge, so the dark one has to be filled
        // first.
        count.Fill(Sdf.Ring(Sdf.Circle(72, 72, 63), 7.5f), Rgba.White);
        yield return new GenSprite("countdown_ring", count);

        var seatBg = new Image(144, 144);
        seatBg.Fill(Sdf.Circle(72, 72, 64), Rgba.Black.WithAlpha(0.45f));
        seatBg.Fill(Sdf.Ring(Sdf.Circle(72, 72, 64), 1.5f), Palette.PanelBorder);
        StrokeFont.DrawCentered(seatBg, "+", 72, 72, 44, Palette.Muted, 0.14f);
        yield return new GenSprite("seat_empty", seatBg);

        var plate = new Image(64, 40);
        plate.Fill(Sdf.RoundRect(1, 1, 62, 38, 18), Rgba.Black.WithAlpha(0.55f));
        plate.Fill(Sdf.Ring(Sdf.RoundRect(1, 1, 62, 38, 18), 0.8f), Palette.Gold.WithAlpha(0.6f));
        // Both names get the same Image, so any change to plate alters the pot background and the
        // seat plate together.
        yield return new GenSprite("pot_bg", plate, 20, 0, 20, 0);
        yield return new GenSprite("seat_plate", plate, 20, 0, 20, 0);

        var slot = new Image(Pictures.CardW, Pictures.CardH);
        slot.Fill(Sdf.RoundRect(2, 2, Pictures.CardW - 4, Pictures.CardH - 4, 10), Rgba.Black.WithAlpha(0.18f));
        slot.Fill(Sdf.Ring(Sdf.RoundRect(2, 2, Pictures.CardW - 4, Pictures.CardH - 4, 10), 1.2f), Rgba.White.WithAlpha(0.35f));
        yield return new GenSprite("card_slot", slot);

        var hl = new Image(Pictures.CardW + 12, Pictures.CardH + 12);
        // The image is 6 pixels larger than a card on each side. The ring runs from 1 to 7 pixels
        // in from the image's edge, so it overlaps the rim of a card centred in it by about one
        // pixel.
        hl.Fill(Sdf.Ring(Sdf.RoundRect(4, 4, Pictures.CardW + 4, Pictures.CardH + 4, 13), 3f), Palette.Gold);
        yield return new GenSprite("card_highlight", hl);

        var allin = new Image(96, 96);
        allin.Fill(Sdf.Circle(48, 48, 44), Image.Radial(48, 48, 44, Palette.Danger, Palette.Darken(Palette.Danger, 0.4f)));
        allin.Fill(Sdf.Polygon((42, 14), (60, 14), (52, 40), (66, 40), (38, 84), (45, 52), (32, 52)), Palette.Gold);
        yield return new GenSprite("allin_mark", allin);

        var heart = new Image(48, 48);
        heart.Fill(Symbols.Heart(24, 25, 40), Rgba.Hex("#EE4B6A"));
        yield return new GenSprite("tip_heart", heart);
    }

    public static IEnumerable<GenSprite> Hall()
    {
        var kinds = new (string Name, Rgba Colour)[] { ("hall_room_chip", Palette.FeltGreenRim), ("hall_room_vip", Palette.FeltVipRim), ("hall_room_battle", Palette.Danger) };
        foreach (var (name, colour) in kinds)
        {
            var img = new Image(280, 360);
            var card = Sdf.RoundRect(4, 4, 272, 352, 24);
            img.Fill(card, Image.Vertical(4, 356, Palette.Lighten(colour, 0.15f), Palette.Darken(colour, 0.45f)));
            img.Fill(Sdf.Ring(card, 2f), Palette.Gold);
            img.Fill(Sdf.Circle(140, 150, 84), Palette.Darken(colour, 0.3f).WithAlpha(0.6f));
            for (int s = 1; s <= 4; s++)
            {
                // Places the suits at 45, 135, 225 and 315 degrees, 48 pixels from the disc's
                // centre. With y downwards suit 1 is at the lower right, near (174, 184), and the
                // two red suits face each other diagonally.
                float a = (s * 90 - 45) * MathF.PI / 180;
                img.Fill(Symbols.Suit(s, 140 + 48 * MathF.Cos(a), 150 + 48 * MathF.Sin(a), 40), s is 1 or 3 ? Palette.CardRed : Palette.Text);
            }
            yield return new GenSprite(name, img);
            var label = new Image(240, 56);
            label.Fill(Sdf.RoundRect(2, 2, 236, 52, 26), Rgba.Black.WithAlpha(0.45f));
            label.Fill(Sdf.Ring(Sdf.RoundRect(2, 2, 236, 52, 26), 1.2f), Palette.Gold);
            var l = new GenSprite(name + "_font", label).WithPt();
            // Setting Aliases replaces the whole list, so the ones already on l are spread in
            // first and the two extra names added after them.
            yield return l with { Aliases = [.. l.Aliases, name + "_font_Charge", name + "_font_Charge" + Pictures.PtSuffix] };
        }
        for (int i = 1; i <= 6; i++)
        {
            var img = new Image(96, 96);
            // Each step raises the first argument by 14, from 264 to 334, and the last by 0.05,
            // from 0.65 to 0.9, so all six tiles differ in colour.
            var colour = Pictures.Hsv(250 + i * 14, 0.5f, 0.6f + i * 0.05f);
            img.Fill(Sdf.RoundRect(4, 4, 88, 88, 18), Image.Vertical(4, 92, Palette.Lighten(colour, 0.2f), Palette.Darken(colour, 0.3f)));
            img.Fill(Sdf.Ring(Sdf.RoundRect(4, 4, 88, 88, 18), 1.5f), Palette.Gold);
            // Stops at five stars, which span x = 18 to 78 on the 88-pixel tile. Rooms 5 and 6
            // therefore show the same row and differ only in colour.
            for (int k = 0; k < Math.Min(i, 5); k++) img.Fill(Symbols.Star(48 + (k - (Math.Min(i, 5) - 1) / 2f) * 15, 74, 7), Palette.Gold);
            img.Fill(Symbols.Diamond(48, 38, 40), Palette.Money);
            yield return new GenSprite($"VIP_Room{i}", img);
        }
    }

    public static IEnumerable<GenSprite> Shop()
    {
        var bg = new Image(96, 96);
        bg.Fill(Sdf.RoundRect(2, 2, 92, 92, 16), Image.Vertical(2, 94, Palette.Lighten(Palette.Secondary, 0.1f), Palette.Darken(Palette.Secondary, 0.3f)));
        bg.Fill(Sdf.Ring(Sdf.RoundRect(2, 2, 92, 92, 16), 1.2f), Palette.Gold.WithAlpha(0.7f));
        yield return new GenSprite("Shop_BG_2a", bg, 24, 24, 24, 24);
        // The amount passed to Heap rises by 2 per picture, from 4 to 14.
        for (int i = 1; i <= 6; i++)
            yield return new GenSprite($"icon_VipCoin{i}", Pictures.Heap(Palette.Money, 2 + i * 2));
        var pay = new Image(96, 64);
        pay.Fill(Sdf.RoundRect(4, 8, 88, 50, 8), Palette.Text);
        pay.Fill(Sdf.RoundRect(4, 18, 88, 10, 0), Palette.CardBlack);
        pay.Fill(Sdf.RoundRect(14, 38, 28, 10, 3), Palette.Gold);
        yield return new GenSprite("pay_method", pay);
        // The soft light behind an offer's heap.
        var glow = new Image(160, 160);
        // The outer colour is gold with alpha 0 rather than Rgba.Clear: colours here are not
        // premultiplied, so blending towards Clear would also darken the gold to black. Alpha
        // falls to 0 right at the circle's radius of 78, which leaves no visible rim; halfway out
        // it is 0.225.
        glow.Fill(Sdf.Circle(80, 80, 78), Image.Radial(80, 80, 78, Palette.Gold.WithAlpha(0.45f), Palette.Gold.WithAlpha(0)));
        yield return new GenSprite("shop_glow", glow);
        // The local server's payment methods, by name: a card, a form and a bolt on their own colours.
        foreach (var (name, colour, mark) in new[] { ("grepay", Palette.Positive, 0), ("pixpay", Palette.Money, 1), ("quickpay", Palette.Gold, 2) })
        {
            var img = new Image(96, 64);
            img.Fill(Sdf.RoundRect(4, 6, 88, 52, 10), Image.Vertical(6, 58, Palette.Lighten(colour, 0.15f), Palette.Darken(colour, 0.25f)));
            img.Fill(Sdf.Ring(Sdf.RoundRect(4, 6, 88, 52, 10), 1.2f), Palette.Text);
            // Mark 0 gets a dark stripe and a small box, mark 1 three bars at y = 16, 28 and 40,
            // and every other value the diamond symbol.
            if (mark == 0) { img.Fill(Sdf.RoundRect(4, 18, 88, 10, 0), Palette.CardBlack); img.Fill(Sdf.RoundRect(14, 38, 28, 10, 3), Palette.Text); }
            else if (mark == 1) for (int k = 0; k < 3; k++) img.Fill(Sdf.RoundRect(18, 16 + k * 12, 60, 6, 3), Palette.Text);
            else img.Fill(Symbols.Diamond(48, 32, 34), Palette.Text);
            yield return new GenSprite(name, img);
        }
    }

    public static IEnumerable<GenSprite> Collection()
    {
        var levels = new (string Frame, string Star, Rgba Colour)[]
        {
            ("Low-frame", "Low-star", Rgba.Hex("#3A74C8")), ("middle-frame", "middle-star", Rgba.Hex("#8A44C8")),
            ("high-frame", "high-star", Rgba.Hex("#F08A24")), ("Royal flush-frame", "Royal flush-star", Palette.Gold),
        };
        foreach (var (frame, star, colour) in levels)
        {
            var img = new Image(260, 200);
            var card = Sdf.RoundRect(3, 3, 254, 194, 18);
            // The body uses darkened shades of the level's colour, so the outline in the full
            // colour stands out against it.
            img.Fill(card, Image.Vertical(3, 197, Palette.Darken(colour, 0.35f), Palette.Darken(colour, 0.7f)));
            img.Fill(Sdf.Ring(card, 2.2f), colour);
            yield return new GenSprite(frame, img, 24, 24, 24, 24);
            var s = new Image(36, 36);
            s.Fill(Symbols.Star(18, 19, 16), colour);
            s.Fill(Sdf.Ring(Symbols.Star(18, 19, 16), 0.8f), Palette.Darken(colour, 0.4f));
            yield return new GenSprite(star, s);
        }
        // The frames a collected tile wears (its row's Frame: 1 to 4), sliced rings with corner gems.
        var frames = new[] { Rgba.Hex("#C9D2E3"), Rgba.Hex("#B27CF0"), Rgba.Hex("#FFA94D"), Palette.Gold };
        for (int i = 0; i < frames.Length; i++)
        {
            var f = new Image(96, 96);
            var outline = Sdf.RoundRect(3, 3, 90, 90, 18);
            // Only a ring is filled, which leaves the middle transparent. Each step makes it
            // heavier, from 5.2 to 8.8 pixels thick, while the corner gems grow from size 10 to
            // 16.
            f.Fill(Sdf.Ring(outline, 2.6f + i * 0.6f), frames[i]);
            foreach (var (gx, gy) in new[] { (12f, 12f), (84f, 12f), (12f, 84f), (84f, 84f) })
                f.Fill(Symbols.Diamond(gx, gy, 10 + i * 2), frames[i]);
            // The name counts from 1, one above the array index, matching the Frame values 1 to 4.
            yield return new GenSprite("tile_frame_" + (i + 1), f, 30, 30, 30, 30);
        }
        var royal = new Image(96, 72);
        royal.Fill(Symbols.Crown(48, 38, 80), Palette.Gold);
        royal.Fill(Sdf.Ring(Symbols.Crown(48, 38, 80), 1f), Palette.GoldPressed);
        yield return new GenSprite("royal_mark", royal);
        var badge = new Image(80, 36);
        badge.Fill(Sdf.RoundRect(2, 2, 76, 32, 16), Palette.RedPoint);
        yield return new GenSprite("new_badge", badge, 16, 0, 16, 0);
    }
}
