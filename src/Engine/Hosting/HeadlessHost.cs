using System.Numerics;

namespace Engine;

/// <summary>
/// A host without a window: a manual clock, scripted pointer, keys and text. Tests step it
/// frame by frame; input given between steps arrives in the next frame.
/// </summary>
public sealed class HeadlessHost : Host
{
    private readonly List<Action> _pendingInput = new();

    public HeadlessHost(int width = 1334, int height = 750)
    {
        World.SetScreenSize(width, height);
    }

    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Runs frames of <see cref="FrameTime"/>.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame(FrameTime);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time passed.</summary>
    public void Advance(double seconds)
    {
        var until = Time.UnscaledTimeAsDouble + seconds - 1e-9;
        while (Time.UnscaledTimeAsDouble < until) Frame(Math.Min(FrameTime, until - Time.UnscaledTimeAsDouble + 1e-9));
    }

    /// <summary>Runs frames until the condition holds; false when the time limit (real seconds on the manual clock) ran out.</summary>
    public bool RunUntil(Func<bool> condition, double limitSeconds = 10, Action? eachFrame = null)
    {
        var until = Time.UnscaledTimeAsDouble + limitSeconds;
        while (!condition())
        {
            if (Time.UnscaledTimeAsDouble >= until) return false;
            Frame(FrameTime);
            eachFrame?.Invoke();
        }
        return true;
    }

    /// <summary>Like <see cref="RunUntil"/>, but also bounded by the wall clock and sleeping a little
    /// between frames, for waits on real sockets or servers.</summary>
    public bool RunUntilReal(Func<bool> condition, double wallSeconds = 10, int sleepMs = 2)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed.TotalSeconds >= wallSeconds) return false;
            Frame(FrameTime);
            if (sleepMs > 0) Thread.Sleep(sleepMs);
        }
        return true;
    }

    private void Frame(double dt)
    {
        foreach (var a in _pendingInput) a();
        _pendingInput.Clear();
        RunFrame(dt);
    }

    // ---- scripted input (arrives in the next frame) ----

    public void PointerDown(Vector2 screen) => _pendingInput.Add(() => Input.FeedPointer(PointerPhase.Down, screen));
    public void PointerUp(Vector2 screen) => _pendingInput.Add(() => Input.FeedPointer(PointerPhase.Up, screen));
    public void PointerMove(Vector2 screen) => _pendingInput.Add(() => Input.FeedPointer(PointerPhase.Move, screen));
    public void Key(KeyCode key) => _pendingInput.Add(() => { Input.FeedKey(key, true); });
    public void KeyUp(KeyCode key) => _pendingInput.Add(() => Input.FeedKey(key, false));
    public void Type(string text) => _pendingInput.Add(() => Input.FeedText(text));

    /// <summary>A press and release at a window point, then one frame for each.</summary>
    public void Click(Vector2 screen)
    {
        PointerDown(screen);
        Step();
        PointerUp(screen);
        Step();
    }

    /// <summary>Clicks the centre of the object at a path ("Canvas/Panel/Btn_Ok"); false when it is missing or inactive.</summary>
    public bool Click(string path)
    {
        var go = GameObject.Find(path);
        if (go == null || !go.activeInHierarchy) return false;
        Click(World.WorldToScreen(go.transform.WorldRect.center));
        return true;
    }

    /// <summary>The window point at the centre of an object.</summary>
    public static Vector2 ScreenCenterOf(GameObject go) => World.WorldToScreen(go.transform.WorldRect.center);

    /// <summary>Draws the scene with a renderer (a test renderer, or a host's offscreen one).</summary>
    public void Render(IRenderer renderer) => SceneWalker.Draw(renderer);
}
