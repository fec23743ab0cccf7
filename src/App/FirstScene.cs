using System.Numerics;
using Engine;

namespace Holdem.App;

/// <summary>
/// The scene the executable starts with: the loading screen's own background (its dark floor),
/// drawn before the client's start-up runs, so the first frame already is the loading screen's
/// ground and its table art appears on it, with nothing that moves or changes colour in between.
/// It uses no packed assets.
/// </summary>
public static class FirstScene
{
    /// <summary>The loading screen's floor (the "floor" token of assets/styles.yaml).</summary>
    public static readonly Color Backdrop = Color.Html("#0A0F1A");
    public static readonly Color Felt = Color.Html("#0B5D3B");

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

    /// <summary>The still picture shown until the launch screen opens: its background, nothing else.</summary>
    public static GameObject Splash()
    {
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>().sortingOrder = -1;
        Fill(root.transform, "Background", Backdrop, Vector2.Zero, Vector2.One);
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
