using Assetbundle;
using Client.Tests.Resources;
using Engine;
using Engine.RaylibHost;
using Holdem.Core;
using Holdem.DevTools;
using Holdem.Fixtures.UI;
using Holdem.TestSupport;
using Holdem.UI;

namespace Client.Tests.UI.Window;

/// <summary>The widget gallery in a real window, as `--preview WidgetGallery --fixture gallery` shows it:
/// rounded and round pictures are cut at their corners, links are blue, the gradient runs from light to dark.</summary>
[Collection(ClientStaticCollection.Name)]
public sealed class WidgetGalleryWindowTests
{
    [WindowFact]
    public void The_gallery_draws_rounded_and_round_pictures_blue_links_and_a_gradient()
    {
        using var window = new ClientWindow("widgets");
        var fixture = new WidgetGalleryFixture();
        PreviewStage.Begin(fixture);
        window.StepUntil(() => fixture.Root != null, "the gallery's root", 600);
        window.Steps(30);
        var png = window.Screenshot("widgets.png");

        static bool Dark((int r, int g, int b) p) => p.r < 40 && p.g < 45 && p.b < 60;
        // rounded corners: the corner shows the panel, the middle the picture
        Assert.True(Dark(png.Rgb(485, 198)), $"rounded corner not cut: {png.Rgb(485, 198)}");
        var mid = png.Rgb(567, 245);
        Assert.True(mid.b > mid.r + 20 && mid.b > 80, $"rounded picture missing: {mid}");
        Assert.True(Dark(png.Rgb(686, 199)), $"rounded top-left corner not cut: {png.Rgb(686, 199)}");
        var square = png.Rgb(849, 198);
        Assert.True(square.g > 130 && square.g > square.r + 60, $"square top-right corner cut: {square}");
        // round pictures: the bounding square's corner shows the panel, the centre the picture
        foreach (var (cx, cy) in new[] { (537, 375), (667, 375), (797, 375) })
        {
            Assert.True(Dark(png.Rgb(cx - 51, cy - 51)), $"disc at {cx} not round: {png.Rgb(cx - 51, cy - 51)}");
            Assert.False(Dark(png.Rgb(cx, cy + 20)), $"disc at {cx} empty: {png.Rgb(cx, cy + 20)}");
        }
        // links in blue
        Assert.True(png.Count(95, 182, 280, 206, p => p.b > 200 && p.b > p.r + 50) > 80, "no blue link label");
        // the gradient: light at the top of the word, dark orange at its bottom
        var (topG, botG) = (Mean(png, 100, 362, 350, 370), Mean(png, 100, 392, 350, 400));
        Assert.True(topG > botG + 30, $"no gradient (top {topG:0}, bottom {botG:0})");
    }

    private static double Mean(Shot png, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = png.Rgb(x, y);
                if (p.r < 120) continue; // only the letters
                sum += p.g;
                n++;
            }
        return n == 0 ? 0 : sum / n;
    }
}
