using System.Numerics;
using Engine;

namespace Holdem.App;

/// <summary>
/// The scene the executable starts with. For now a small still picture: felt, a few coloured
/// panels and a line of text. The window test looks for these colours at these places
/// (positions are fractions of the screen, so they hold at any window size).
/// </summary>
public static class FirstScene
{
    public static readonly Color Felt = Color.Html("#0B5D3B");
    public static readonly Color Gold = Color.Html("#F5C542");
    public static readonly Color Danger = Color.Html("#C8443A");
    public static readonly Color Positive = Color.Html("#2F9E5B");
    public static readonly Color Slate = Color.Html("#34405E");

    /// <summary>Starts the client: its settings, then the entry object whose component `main`
    /// runs the start-up on its first frame. The splash stays behind the client's own canvases.</summary>
    public static GameObject Build(AppOptions options, string[] args)
    {
        Holdem.Core.ClientSettings.Current = Holdem.Core.ClientSettings.Load(args);
        var splash = Splash();
        Holdem.Core.ClientBootstrap.CreateEntryObject();
        return splash;
    }

    /// <summary>The still picture shown until the launch screen opens: felt, a few panels and a title.</summary>
    public static GameObject Splash()
    {
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>().sortingOrder = -1;
        Fill(root.transform, "Background", Felt, Vector2.Zero, Vector2.One);
        // Anchored rectangles: (xMin, yMin) .. (xMax, yMax) as fractions of the canvas, y up.
        Fill(root.transform, "Gold", Gold, new(0.40f, 0.40f), new(0.60f, 0.60f));
        Fill(root.transform, "Danger", Danger, new(0.10f, 0.10f), new(0.25f, 0.30f));
        Fill(root.transform, "Positive", Positive, new(0.75f, 0.10f), new(0.90f, 0.30f));
        var bar = Fill(root.transform, "Slate", Slate, new(0.10f, 0.75f), new(0.90f, 0.92f));
        var title = new GameObject("Title");
        title.transform.SetParent(bar.transform);
        title.transform.Stretch();
        title.transform.offsetMin = new Vector2(24, 0);
        var label = title.AddComponent<Label>();
        label.text = "Hold'em \u2660 \u2665 \u2666 \u2663  R$ 1,250.00";
        label.fontSize = 34;
        label.bold = true;
        label.color = Gold;
        return root;
    }

    private static GameObject Fill(Transform parent, string name, Color color, Vector2 min, Vector2 max)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent);
        go.transform.anchorMin = min;
        go.transform.anchorMax = max;
        go.transform.sizeDelta = Vector2.Zero;
        go.transform.anchoredPosition = Vector2.Zero;
        go.AddComponent<SolidRect>().color = color;
        return go;
    }

    /// <summary>A canvas filled with felt, ready to hold one previewed layout.</summary>
    public static GameObject PreviewCanvas()
    {
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        Fill(root.transform, "Background", Felt, Vector2.Zero, Vector2.One);
        return root;
    }
}
