/*
 * Draws a card dealer from shapes, one picture per animation key, plus a separate sparkle. All
 * walks the Clips table, passes each Pose to Draw and names the result after the clip and the
 * key's index in it. Draw paints a new canvas from back to front, calls DrawArm for each arm, and
 * DrawArm calls DrawCard for whatever the hand holds. Later fills cover earlier ones, so the order
 * of the calls is the layering. Positions are pixels with y growing downward, and a pose changes
 * just the arms, head, eyes and heart over a fixed body.
 */
namespace AssetPacker.Art;

/// <summary>
/// The "Dealer" atlas: the dealer behind the table in every pose of her clips, one picture per
/// key ("dealer_{clip}_{k}"), plus the heart she sends back for a tip. Her right hand is on the
/// picture's left, as she faces the players.
/// </summary>
public static class DealerArt
{
    public const int W = 240, H = 200;

    private enum Hold { None, Card, Deck }

    /// <summary>
    /// Elbow and hand are absolute picture positions, not offsets. The shoulder is missing here
    /// because Draw passes a fixed one to DrawArm.
    /// </summary>
    private sealed record Arm(float ElbowX, float ElbowY, float HandX, float HandY, Hold Hold = Hold.None, bool Point = false);

    /// <summary>
    /// HeadDx moves the head right and HeadDy moves it down, in pixels. Heart is the size of the
    /// heart, and 0 draws none.
    /// </summary>
    private sealed record Pose(Arm Right, Arm Left, float HeadDx = 0, float HeadDy = 0, bool EyesClosed = false, float Heart = 0);

    /// <summary>
    /// Must stay above Clips: static initialisers run in textual order, and the poses there, as
    /// well as Point and PointL, copy these references while the table is built. Declared later,
    /// they would still be null and DrawArm would fail on them.
    /// </summary>
    private static readonly Arm RestR = new(80, 156, 104, 184), RestL = new(160, 156, 136, 184);

    /// <summary>The keys of each clip in playing order.</summary>
    private static readonly (string Clip, Pose[] Keys)[] Clips =
    [
        ("IDLE", [new Pose(RestR, RestL), new Pose(RestR, RestL, HeadDy: 1), new Pose(RestR, RestL, EyesClosed: true)]),
        ("Shuffle", [
            new Pose(new(84, 160, 108, 176, Hold.Deck), new(156, 160, 132, 176)),
            new Pose(new(82, 158, 104, 170, Hold.Deck), new(158, 158, 136, 170, Hold.Deck)),
            new Pose(new(84, 160, 108, 176), new(156, 160, 132, 176, Hold.Deck)),
            new Pose(new(82, 158, 104, 170, Hold.Deck), new(158, 158, 136, 170, Hold.Deck))]),
        ("DealCardsPrepare", [
            new Pose(new(84, 158, 108, 170), new(156, 160, 132, 176, Hold.Deck)),
            new Pose(new(82, 150, 100, 160, Hold.Card), new(156, 160, 132, 176, Hold.Deck))]),
        ("DealCards", [
            new Pose(new(82, 150, 100, 160, Hold.Card), new(156, 160, 132, 176, Hold.Deck)),
            new Pose(new(92, 168, 116, 194, Hold.Card), new(156, 160, 132, 176, Hold.Deck)),
            new Pose(new(88, 166, 110, 190), new(156, 160, 132, 176, Hold.Deck))]),
        ("Reward", [
            new Pose(new(86, 150, 112, 140), new(154, 150, 128, 140), HeadDy: 3, EyesClosed: true),
            new Pose(new(86, 148, 112, 136), new(154, 148, 128, 136), HeadDy: 5, EyesClosed: true, Heart: 18),
            new Pose(new(86, 148, 112, 136), new(154, 148, 128, 136), HeadDy: 3, EyesClosed: true, Heart: 26)]),
        ("Operation_R_U", [Point(new(60, 140, 40, 124)), Point(new(52, 128, 20, 108, Point: true), -3)]),
        ("Operation_R_D", [Point(new(60, 156, 42, 170)), Point(new(50, 150, 18, 172, Point: true), -3)]),
        ("Operation_L_M", [PointL(new(156, 168, 140, 186)), PointL(new(150, 172, 126, 196, Point: true), 0)]),
        ("Operation_L_D", [PointL(new(180, 156, 198, 170)), PointL(new(190, 150, 222, 172, Point: true), 3)]),
    ];

    /// <summary>
    /// Moves one arm and leaves the other at rest. A negative dx leans the head to the picture's
    /// left, so the -3 keys turn it towards the pointing hand.
    /// </summary>
    private static Pose Point(Arm right, float dx = 0) => new(right, RestL, HeadDx: dx);
    private static Pose PointL(Arm left, float dx = 0) => new(RestR, left, HeadDx: dx);

    /// <summary>
    /// Runs lazily, so each picture is drawn when the caller reaches it and is drawn again on a
    /// second enumeration.
    /// </summary>
    public static IEnumerable<GenSprite> All()
    {
        foreach (var (clip, keys) in Clips)
            for (int k = 0; k < keys.Length; k++)
                yield return new GenSprite($"dealer_{clip}_{k}", Draw(keys[k]));
        var glint = new Image(48, 48);
        glint.Fill(Sdf.Circle(24, 24, 14), Image.Radial(24, 24, 14, Palette.Gold.WithAlpha(0.7f), Palette.Gold.WithAlpha(0)));
        glint.Fill(Symbols.Star(24, 24, 20), Palette.PrimaryTop);
        yield return new GenSprite("dealer_sparkle", glint);
    }

    private static readonly Rgba Skin = Rgba.Hex("#F0C9A5"), Hair = Rgba.Hex("#2A1712"), Vest = Rgba.Hex("#1C1F2B"),
        Shirt = Rgba.Hex("#F4F1EA"), Lip = Rgba.Hex("#C8464F"), Eye = Rgba.Hex("#231816");

    private static Image Draw(Pose p)
    {
        var img = new Image(W, H);
        // Just the head parts use hx and hy. The neck and body stay at fixed positions, so a nod
        // such as HeadDy 5 lowers the head to y = 67 over an unmoved collar.
        float hx = 120 + p.HeadDx, hy = 62 + p.HeadDy;

        // Hair behind the head, the neck and the body.
        img.Fill(Sdf.RoundRect(hx - 34, hy - 20, 68, 64, 30), Hair);
        img.Fill(Sdf.RoundRect(112, 84, 16, 24, 6), Palette.Darken(Skin, 0.12f));
        // Reaches y = 230 on a canvas 200 high, so the lower rounded corners fall outside and the
        // body runs straight off the bottom edge.
        var body = Sdf.RoundRect(72, 100, 96, 130, 30);
        img.Fill(body, Shirt);
        var vestShape = Sdf.Subtract(body, Sdf.Polygon((104, 98), (136, 98), (120, 142)));
        img.Fill(vestShape, Image.Vertical(100, 200, Palette.Lighten(Vest, 0.12f), Vest));
        img.Fill(Sdf.Ring(vestShape, 0.8f), Palette.Gold.WithAlpha(0.55f));
        img.Fill(Sdf.Polygon((110, 104), (120, 110), (110, 116)), Palette.Danger);
        img.Fill(Sdf.Polygon((130, 104), (120, 110), (130, 116)), Palette.Danger);
        img.Fill(Sdf.Circle(120, 110, 3), Palette.Darken(Palette.Danger, 0.2f));
        for (int b = 0; b < 2; b++) img.Fill(Sdf.Circle(120, 152 + b * 16, 2.2f), Palette.Gold);

        // The head.
        img.Fill(Sdf.Ellipse(hx, hy, 25, 30), Skin);
        // The polygon's lower edge cuts an ellipse slightly larger than the face. It rises to hy -
        // 20 near the middle and drops towards both sides, which leaves a parted fringe and keeps
        // hair off the eyes.
        img.Fill(Sdf.Intersect(Sdf.Ellipse(hx, hy - 4, 27, 32), Sdf.Polygon((hx - 40, hy - 50), (hx + 40, hy - 50), (hx + 40, hy - 14), (hx + 6, hy - 20), (hx - 40, hy - 6))), Hair);
        img.Fill(Sdf.Circle(hx + 4, hy - 38, 14), Hair);
        img.Fill(Sdf.Ring(Sdf.Circle(hx + 4, hy - 38, 14), 0.8f), Palette.Lighten(Hair, 0.2f));
        for (int side = -1; side <= 1; side += 2)
        {
            float ex = hx + side * 10;
            if (p.EyesClosed) img.Fill(Sdf.Segment(ex - 5, hy + 2, ex + 5, hy + 2, 1.4f), Eye);
            else
            {
                img.Fill(Sdf.Ellipse(ex, hy + 1, 3.6f, 4.4f), Eye);
                img.Fill(Sdf.Circle(ex + 1, hy - 0.6f, 1.1f), Rgba.White);
            }
            img.Fill(Sdf.Circle(ex + side * 4, hy + 11, 4.5f), Rgba.Hex("#F29A9A", 0.35f));
        }
        // Keeps the half of the ellipse below hy + 15, so the mouth has a flat top and a curved
        // bottom.
        img.Fill(Sdf.Intersect(Sdf.Ellipse(hx, hy + 15, 7, 4.5f), Sdf.Polygon((hx - 10, hy + 15), (hx + 10, hy + 15), (hx + 10, hy + 24), (hx - 10, hy + 24))), Lip);
        img.Fill(Sdf.Circle(hx - 22, hy + 8, 2.2f), Palette.Gold);
        img.Fill(Sdf.Circle(hx + 22, hy + 8, 2.2f), Palette.Gold);

        // The arms come after the body and head so that the hands lie in front of them. The
        // shoulders sit 38 pixels either side of the body's centre line at x = 120.
        DrawArm(img, 82, 112, p.Right, -1);
        DrawArm(img, 158, 112, p.Left, 1);

        if (p.Heart > 0)
        {
            float cy = 120;
            img.Fill(Symbols.Heart(120, cy + 1.5f, p.Heart + 4), Rgba.Black.WithAlpha(0.25f));
            img.Fill(Symbols.Heart(120, cy, p.Heart + 3), Rgba.White);
            img.Fill(Symbols.Heart(120, cy, p.Heart), Rgba.Hex("#EE4B6A"));
        }
        return img;
    }

    private static void DrawArm(Image img, float sx, float sy, Arm a, int side)
    {
        img.Fill(Sdf.Segment(sx, sy, a.ElbowX, a.ElbowY, 9), Vest);
        img.Fill(Sdf.Segment(a.ElbowX, a.ElbowY, a.HandX, a.HandY, 7.5f), Shirt);
        img.Fill(Sdf.Ring(Sdf.Segment(a.ElbowX, a.ElbowY, a.HandX, a.HandY, 7.5f), 0.6f), Palette.Muted);
        // The minimum of 1 avoids dividing by zero when hand and elbow coincide. From elbow (52,
        // 128) to hand (20, 108) the length is about 37.7 and the direction about (-0.85, -0.53),
        // so the 13-pixel finger ends near (9, 101).
        float dx = a.HandX - a.ElbowX, dy = a.HandY - a.ElbowY, len = MathF.Max(1, MathF.Sqrt(dx * dx + dy * dy));
        float ux = dx / len, uy = dy / len;
        img.Fill(Sdf.Circle(a.HandX, a.HandY, 7), Skin);
        if (a.Point) img.Fill(Sdf.Segment(a.HandX, a.HandY, a.HandX + ux * 13, a.HandY + uy * 13, 2.8f), Skin);
        switch (a.Hold)
        {
            case Hold.Card:
                // A card is 16 by 22, so subtracting 8 and 11 centres it on a point 6 pixels
                // beyond the hand along the forearm.
                DrawCard(img, a.HandX + ux * 6 - 8, a.HandY + uy * 6 - 11);
                break;
            case Hold.Deck:
                // Each card is 1.6 pixels higher than the one before and covers it, so the lower
                // edges show as a stack.
                for (int k = 0; k < 4; k++) DrawCard(img, a.HandX - 9 + side * 2, a.HandY - 14 - k * 1.6f);
                break;
        }
    }

    private static void DrawCard(Image img, float x, float y)
    {
        var card = Sdf.RoundRect(x, y, 16, 22, 3);
        img.Fill(card, Rgba.White);
        img.Fill(Sdf.RoundRect(x + 2, y + 2, 12, 18, 2), Palette.CardBack);
        img.Fill(Sdf.Ring(card, 0.5f), Rgba.Black.WithAlpha(0.4f));
    }
}
