/*
 * Draws a gift box, three numbered medals and the day card's frame and outline, each on its own
 * canvas and handed out lazily by one iterator. Shapes are painted back to front, so moving a fill
 * changes what covers what.
 */
namespace AssetPacker.Art;

/// <summary>Pictures of the hall's mail, sign-in, leaderboard and jackpot panels (in the "Common" atlas):
/// a gift box, the three medals, and a day card's frame and its gold outline.</summary>
public static class HallFeatureArt
{
    public static IEnumerable<GenSprite> All()
    {
        var gift = new Image(96, 96);
        gift.Fill(Sdf.RoundRect(14, 40, 68, 46, 6), Palette.Danger);
        gift.Fill(Sdf.RoundRect(10, 28, 76, 18, 5), Palette.Lighten(Palette.Danger, 0.15f));
        // The ribbon follows the box and lid so that it crosses both. It is centred on x = 48,
        // where the two bow loops meet.
        gift.Fill(Sdf.RoundRect(42, 28, 12, 58, 2), Palette.Gold);
        gift.Fill(Sdf.Ring(Sdf.Ellipse(38, 20, 10, 8), 3f), Palette.Gold);
        gift.Fill(Sdf.Ring(Sdf.Ellipse(58, 20, 10, 8), 3f), Palette.Gold);
        yield return new GenSprite("icon_gift", gift);

        var medals = new[] { Palette.Gold, Rgba.Hex("#C9D1DE"), Rgba.Hex("#D08A4E") };
        // The array order is the ranking: index 0 is gold and becomes "medal_1" with the digit 1
        // on it.
        for (int i = 0; i < medals.Length; i++)
        {
            var m = new Image(80, 80);
            var c = medals[i];
            m.Fill(Sdf.Polygon((26, 2), (38, 2), (44, 30), (32, 30)), Palette.Danger);
            m.Fill(Sdf.Polygon((42, 2), (54, 2), (48, 30), (36, 30)), Palette.Lighten(Palette.Danger, 0.2f));
            // The disc starts at y = 24 and the ribbons end at y = 30, so painting it after them
            // hides their cut ends.
            m.Fill(Sdf.Circle(40, 50, 25), Rgba.Black.WithAlpha(0.3f));
            m.Fill(Sdf.Circle(40, 48, 24), Image.Radial(34, 42, 30, Palette.Lighten(c, 0.35f), Palette.Darken(c, 0.25f)));
            m.Fill(Sdf.Ring(Sdf.Circle(40, 48, 18), 1.5f), Palette.Darken(c, 0.4f));
            StrokeFont.DrawCentered(m, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 40, 48, 20, Palette.Darken(c, 0.55f), 0.2f);
            yield return new GenSprite($"medal_{i + 1}", m);
        }

        var card = new Image(48, 48);
        card.Fill(Sdf.RoundRect(1, 1, 46, 46, 10), Image.Vertical(1, 47, Palette.Lighten(Palette.TitleBar, 0.12f), Palette.Darken(Palette.TitleBar, 0.1f)));
        card.Fill(Sdf.Ring(Sdf.RoundRect(1.5f, 1.5f, 45, 45, 10), 1.2f), Palette.PanelBorder);
        // The corner radius of 10 fits inside the 14-pixel borders, so a nine-slice stretch leaves
        // the corners undistorted. The glow below uses the same canvas and borders, so it lines up
        // with the card at equal size.
        yield return new GenSprite("day_card", card, 14, 14, 14, 14);
        var glow = new Image(48, 48);
        glow.Fill(Sdf.Ring(Sdf.RoundRect(3, 3, 42, 42, 9), 2.5f), Palette.Gold);
        yield return new GenSprite("day_card_glow", glow, 14, 14, 14, 14);
    }
}
