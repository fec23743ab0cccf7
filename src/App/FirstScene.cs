using System.Numerics;
using Engine;

namespace Holdem.App;

/// <summary>
/// The scene the executable starts with: a calm splash (the felt and the gold title) drawn before
/// the client's start-up runs, in the colours of the loading screen that replaces it. It uses no
/// packed assets. The window test looks for these colours (positions are fractions of the
/// screen, so they hold at any window size).
/// </summary>
public static class FirstScene
{
    public static readonly Color Backdrop = Color.Html("#0A0F1A");
    public static readonly Color Felt = Color.Html("#0B5D3B");
    public static readonly Color FeltEdge = Color.Html("#063A25");
    public static readonly Color Gold = Color.Html("#F5C542");

    /// <summary>Starts the client: its settings, then the entry object whose component `main`
    /// runs the start-up on its first frame. The splash stays behind the client's own canvases
    /// and is the entry's start image, which the loading screen hides when it opens.</summary>
    public static GameObject Build(AppOptions options, string[] args)
    {
        var settings = Holdem.Core.ClientSettings.Load(args);
        Holdem.Core.ClientSettings.Current = settings;
        // The language setting is what a new device record starts with (else the system language).
        var language = settings.Get(Holdem.Core.ClientSettings.KeyLanguage);
        if (!string.IsNullOrWhiteSpace(language)) Holdem.Core.DataMgr.SystemLanguage = () => language;
        var splash = Splash();
        var entry = Holdem.Core.ClientBootstrap.CreateEntryObject();
        var placeholder = entry.startImg;
        entry.startImg = splash;
        if (placeholder != null && !ReferenceEquals(placeholder, splash)) EngineObject.Destroy(placeholder);
        return splash;
    }

    /// <summary>The still picture shown until the launch screen opens: a felt panel with a darker edge, and the title.</summary>
    public static GameObject Splash()
    {
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>().sortingOrder = -1;
        Fill(root.transform, "Background", Backdrop, Vector2.Zero, Vector2.One);
        // Anchored rectangles: (xMin, yMin) .. (xMax, yMax) as fractions of the canvas, y up.
        Fill(root.transform, "FeltEdge", FeltEdge, new(0.05f, 0.08f), new(0.95f, 0.92f));
        var felt = Fill(root.transform, "Felt", Felt, new(0.06f, 0.10f), new(0.94f, 0.90f));
        var title = new GameObject("Title");
        title.transform.SetParent(felt.transform);
        title.transform.anchorMin = new Vector2(0f, 0.65f);
        title.transform.anchorMax = new Vector2(1f, 0.95f);
        title.transform.sizeDelta = Vector2.Zero;
        title.transform.anchoredPosition = Vector2.Zero;
        var label = title.AddComponent<Text>();
        label.text = "Hold'em";
        label.fontSize = 104;
        label.fontStyle = FontStyle.Bold;
        label.color = Gold;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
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
