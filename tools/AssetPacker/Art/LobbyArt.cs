/*
 * Prepares sprites for the hall and its lucky wheel. Hall passes a given sequence through, adds
 * extra names to the sprites found in HallNames, and appends one picture of its own. Turntable
 * draws the wheel as separate layers, so the disc can turn under a still pointer and hub. Both are
 * lazy iterators.
 */
namespace AssetPacker.Art;

/// <summary>
/// The hall's own names for the room-row pictures (the row backgrounds and labels keep their
/// drawing in <see cref="TableArt.Hall"/>), and the guide finger that points at a room row.
/// </summary>
public static class LobbyArt
{
    /// <summary>
    /// Maps a sprite's name to the aliases it gains. Keys must match the incoming names exactly,
    /// including case, because a sprite that is not found passes through without them.
    /// </summary>
    private static readonly Dictionary<string, string[]> HallNames = new(StringComparer.Ordinal)
    {
        ["hall_room_chip"] = ["Home_Game_TexasPoker"],
        ["hall_room_vip"] = ["Home_Game_VIP"],
        ["hall_room_chip_font"] = ["Home_Game_TexasPoker_Fnt", "Home_Game_TexasPoker_Fnt" + Pictures.PtSuffix],
        ["hall_room_vip_font"] =
        [
            "Home_Game_VIP_Fnt", "Home_Game_VIP_Fnt" + Pictures.PtSuffix,
            "Home_Game_VIP_Fnt_Charge", "Home_Game_VIP_Fnt_Charge" + Pictures.PtSuffix,
        ],
    };

    /// <summary>
    /// The copy gets a new alias list holding the old entries first, so the caller's sprite is not
    /// changed. "hall_room_chip_font", for example, gains one plain name and the same name with the
    /// "_PT" suffix.
    /// </summary>
    public static IEnumerable<GenSprite> Hall(IEnumerable<GenSprite> hall)
    {
        foreach (var s in hall)
            yield return HallNames.TryGetValue(s.Name, out var names) ? s with { Aliases = [.. s.Aliases, .. names] } : s;
        var finger = new Image(64, 64);
        // The outline is a downward arrow: a shaft from x = 22 to 42 widens into a head whose tip
        // is at (32, 60).
        finger.Fill(Sdf.Polygon((32, 60), (6, 26), (22, 26), (22, 4), (42, 4), (42, 26), (58, 26)), Palette.Gold);
        yield return new GenSprite("hall_finger", finger);
    }

    /// <summary>
    /// The lucky wheel: a disc of ten sectors (sector k centred 36k degrees clockwise from the top,
    /// as the panel turns its prize labels), the pointer above it, the hub, the ring of lights shown
    /// while it spins, and the play mark of the video face.
    /// </summary>
    public static IEnumerable<GenSprite> Turntable()
    {
        const int size = 560;
        const float c = size / 2f, rim = 272, face = 248;
        var disc = new Image(size, size);
        disc.Fill(Sdf.Circle(c, c + 5, rim), Rgba.Black.WithAlpha(0.35f));
        disc.Fill(Sdf.Circle(c, c, rim), Image.Radial(c - 60, c - 60, rim * 1.6f, Palette.Lighten(Palette.WoodLight, 0.15f), Palette.WoodDark));
        var wedgeA = Rgba.Hex("#B8322B");
        var wedgeB = Rgba.Hex("#2B2A66");
        for (int k = 0; k < 10; k++)
        {
            // Sector k reaches 18 degrees to each side of its centre at 36k, so sector 0 spans -18
            // to 18 and has its middle at the top.
            float a0 = (k * 36 - 18) * MathF.PI / 180, a1 = (k * 36 + 18) * MathF.PI / 180;
            (float, float) At(float a, float r) => (c + r * MathF.Sin(a), c - r * MathF.Cos(a));
            var pts = new List<(float, float)> { (c, c) };
            // Twelve steps of 3 degrees approximate the arc. The points lie 4 pixels beyond the
            // face so that their chords, at least 251.9 from the centre, stay outside radius 248,
            // and the circle in the next step gives a smooth edge.
            for (int i = 0; i <= 12; i++) pts.Add(At(a0 + (a1 - a0) * i / 12, face + 4));
            var wedge = Sdf.Intersect(Sdf.Polygon([.. pts]), Sdf.Circle(c, c, face));
            var colour = k % 2 == 0 ? wedgeA : wedgeB;
            disc.Fill(wedge, Image.Radial(c, c, face, Palette.Lighten(colour, 0.25f), colour));
            // Draws just the sector's starting edge, since the next sector supplies the other one.
            // Ten passes therefore give ten spokes.
            var (ex, ey) = At(a0, face);
            disc.Fill(Sdf.Segment(c, c, ex, ey, 2.2f), Palette.Gold);
            // Halfway between face and rim is radius 260. The large light sits at the sector's
            // middle, the small gold stud at its starting edge.
            var (bx, by) = At((a0 + a1) / 2, (rim + face) / 2);
            disc.Fill(Sdf.Circle(bx, by, 6.5f), Rgba.Hex("#FFF1B8"));
            var (gx, gy) = At(a0, (rim + face) / 2);
            disc.Fill(Sdf.Circle(gx, gy, 4.5f), Palette.Gold);
        }
        disc.Fill(Sdf.Ring(Sdf.Circle(c, c, face), 3f), Palette.Gold);
        disc.Fill(Sdf.Ring(Sdf.Circle(c, c, rim), 2f), Palette.GoldPressed);
        yield return new GenSprite("wheel_disc", disc);

        var pointer = new Image(72, 96);
        var tip = Sdf.Polygon((8, 10), (64, 10), (36, 90));
        pointer.Fill(Sdf.Translate(tip, 0, 3), Rgba.Black.WithAlpha(0.35f));
        pointer.Fill(tip, Image.Vertical(10, 90, Palette.PrimaryTop, Palette.PrimaryBottom));
        pointer.Fill(Sdf.Ring(tip, 1.5f), Palette.PrimaryText);
        pointer.Fill(Sdf.Circle(36, 30, 9), Palette.Danger);
        yield return new GenSprite("wheel_pointer", pointer);

        var hub = new Image(150, 150);
        hub.Fill(Sdf.Circle(75, 78, 68), Rgba.Black.WithAlpha(0.35f));
        hub.Fill(Sdf.Circle(75, 75, 68), Image.Radial(55, 50, 110, Palette.PrimaryTop, Palette.GoldPressed));
        hub.Fill(Sdf.Ring(Sdf.Circle(75, 75, 68), 2.5f), Palette.PrimaryText);
        hub.Fill(Sdf.Circle(75, 75, 48), Image.Radial(60, 58, 80, Palette.Lighten(Palette.Danger, 0.2f), Palette.Darken(Palette.Danger, 0.3f)));
        hub.Fill(Symbols.Star(75, 77, 28), Palette.Gold);
        yield return new GenSprite("wheel_hub", hub);

        // Has the disc's size and centre, so it can lie over the disc without an offset.
        var stars = new Image(size, size);
        for (int k = 0; k < 20; k++)
        {
            float a = k * 18 * MathF.PI / 180;
            // Stars are 18 degrees apart, so even ones fall on sector centres and odd ones on
            // sector edges. The odd ones are smaller, fainter and 14 pixels further in.
            float r = k % 2 == 0 ? rim + 2 : rim - 12;
            float x = c + r * MathF.Sin(a), y = c - r * MathF.Cos(a);
            stars.Fill(Symbols.Star(x, y, k % 2 == 0 ? 11 : 7), Rgba.Hex("#FFF6CC").WithAlpha(k % 2 == 0 ? 0.95f : 0.7f));
        }
        yield return new GenSprite("wheel_stars", stars);

        var play = new Image(64, 64);
        play.Fill(Sdf.Circle(32, 32, 29), Palette.Danger);
        play.Fill(Sdf.Polygon((25, 18), (48, 32), (25, 46)), Rgba.White);
        yield return new GenSprite("video_play", play);
    }
}
