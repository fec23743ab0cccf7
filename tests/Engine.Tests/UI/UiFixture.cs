/*
 * Lets UI tests run the engine without a window. UiScene resets the engine, starts a headless host
 * and builds one canvas; tests hang nodes under it with Node and steer the pointer in world units,
 * which are converted to screen positions on the way to the host. RecordingRenderer draws nothing
 * and keeps the quads and texts it is handed, in draw order.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>Records what a frame draws.</summary>
public sealed class RecordingRenderer : IRenderer
{
    public readonly List<(Texture2D tex, Rect uv, Vector2[] corners, Color color, Material? mat)> Quads = new();
    public readonly List<(string text, float size, Vector2 topLeft, Color color, Font? font)> Texts = new();
    public bool Record = true;

    public void DrawQuad(Texture2D texture, Rect uv, ReadOnlySpan<Vector2> corners, Color color, Material? material = null)
    {
        // The span is valid only during this call, so the corners are copied into an array.
        if (Record) Quads.Add((texture, uv, corners.ToArray(), color, material));
    }

    public void DrawText(Font? font, string text, float fontSize, Vector2 topLeft, Matrix3x2 transform, Color color)
    {
        // The position is stored already transformed; the transform's scale and rotation are not
        // recorded.
        if (Record) Texts.Add((text, fontSize, Vector2.Transform(topLeft, transform), color, font));
    }

    public void PushClip(Rect worldRect) { }
    public void PopClip() { }
}

/// <summary>A fresh engine with one root canvas; nodes are placed by their centre in canvas units.</summary>
public sealed class UiScene
{
    public readonly HeadlessHost Host;
    public readonly GameObject Canvas;

    public UiScene()
    {
        // Must come first: the host and the canvas are built in the engine state this leaves.
        Engine.Host.ResetAll();
        Host = new HeadlessHost();
        Canvas = new GameObject("Canvas");
        Canvas.AddComponent<Canvas>();
    }

    public static GameObject Node(string name, Transform parent, Vector2 center, Vector2 size, params Type[] comps)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent);
        // With both anchors at zero the position counts from the parent's corner, not its middle.
        go.transform.anchorMin = go.transform.anchorMax = Vector2.Zero;
        go.transform.anchoredPosition = center;
        go.transform.sizeDelta = size;
        foreach (var t in comps) go.AddComponent(t);
        return go;
    }

    public void ClickAt(Vector2 world) => Host.Click(World.WorldToScreen(world));
    public void Down(Vector2 world) => Host.PointerDown(World.WorldToScreen(world));
    public void Move(Vector2 world) => Host.PointerMove(World.WorldToScreen(world));
    public void Up(Vector2 world) => Host.PointerUp(World.WorldToScreen(world));
}
