/*
 * Runs one named window case for a set time and prints its frame counts, so that the cost of each
 * kind of screen can be compared. Run sends "bare" to a plain raylib loop; for the other names it
 * creates the host, has BuildScreen lay out the common screen with the case's extra part, and
 * steps the host until time is up. BuildScreen hands back an action that changes the moving part,
 * or null when nothing moves, and Run calls it after each step.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.RaylibHost;
using Raylib = Raylib_cs.Raylib;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Benchmarks;

/// <summary>
/// Window programs that benchmarks/measure.sh watches from outside (CPU ticks and resident memory):
/// a bare raylib window that only clears at 60 fps (the baseline), and our host showing a full
/// screen that is idle, moves a loading bar, animates one 100 px ring, or holds a dialog over the
/// blurred screen. Each runs for the seconds given, then prints how many frames it drew.
/// </summary>
public static class WindowCases
{
    /// <summary>
    /// Program accepts only these names and lists them in its usage text. A name added here without
    /// a case in BuildScreen shows the same still screen as "idle".
    /// </summary>
    public static readonly string[] Names = { "bare", "idle", "bar", "ring", "dialog" };

    /// <summary>
    /// fullRedraw goes to the host's options, so it has no effect on "bare", which returns before
    /// the host is made.
    /// </summary>
    public static int Run(string name, double seconds, bool fullRedraw)
    {
        if (name == "bare") return Bare(seconds);
        Host.ResetAll();
        using var host = new RaylibHost(new RaylibHostOptions { Width = 1334, Height = 750, Resizable = false, Audio = false, Title = "case " + name, FullRedraw = fullRedraw, WaitWhenIdle = true });
        var moving = BuildScreen(name);
        var clock = Stopwatch.StartNew();
        int frames = 0;
        // Ends when the time is up or when Step returns false.
        while (clock.Elapsed.TotalSeconds < seconds && host.Step())
        {
            // Called after the step, so the change is there for the next one. It is null for
            // "idle" and "dialog", and nothing is changed from here in those cases.
            moving?.Invoke((float)clock.Elapsed.TotalSeconds);
            frames++;
        }
        Console.WriteLine($"{name}: {frames} frames run, {host.FramesDrawn} drawn, {host.PartialFrames} partial, {host.IdleWaits} idle waits in {clock.Elapsed.TotalSeconds:F1} s");
        return 0;
    }

    /// <summary>What a bare raylib program does: clear and present at 60 frames a second.</summary>
    private static int Bare(double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1334, 750, "bare");
        // raylib keeps to this rate by waiting in EndDrawing; without it the loop would run as
        // fast as it could and be no baseline. The window has the same size as in the other cases.
        Raylib.SetTargetFPS(60);
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(11, 93, 59, 255));
            Raylib.EndDrawing();
            frames++;
        }
        Raylib.CloseWindow();
        Console.WriteLine($"bare: {frames} frames in {clock.Elapsed.TotalSeconds:F1} s");
        return 0;
    }

    /// <summary>A full screen like the hall: felt, a top bar, rows of cards with labels, then the
    /// case's own moving part. Returns what to do each frame.</summary>
    public static Action<float>? BuildScreen(string name)
    {
        var canvas = new GameObject("Screen");
        canvas.AddComponent<Canvas>().sortingOrder = 0;
        var size = World.CanvasSize;
        Box("Felt", canvas.transform, size / 2, size, Engine.Color.Html("#0B5D3B"));
        Box("TopBar", canvas.transform, new Vector2(size.X / 2, size.Y - 40), new Vector2(size.X, 80), Engine.Color.Html("#12202B"));
        for (int i = 0; i < 6; i++)
            Label("Top" + i, canvas.transform, new Vector2(120 + i * 200, size.Y - 40), "Item " + i, 26);
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 5; col++)
            {
                // The centres run from x 200 to 1120 in steps of 230, with the rows at y 470 and
                // 210. The second row's third card is at (660, 210) and reads "Room 8".
                var centre = new Vector2(200 + col * 230, 470 - row * 260);
                Box($"Card{row}{col}", canvas.transform, centre, new Vector2(200, 220), Engine.Color.Html("#1E3A4C"));
                Box($"Art{row}{col}", canvas.transform, centre + new Vector2(0, 20), new Vector2(160, 120), Engine.Color.Html("#F5C542"));
                Label($"Name{row}{col}", canvas.transform, centre - new Vector2(0, 80), $"Room {row * 5 + col + 1}", 24);
            }

        switch (name)
        {
            case "bar":
            {
                Box("Track", canvas.transform, new Vector2(size.X / 2, 40), new Vector2(1000, 24), Engine.Color.Html("#222222"));
                var fill = Box("Fill", canvas.transform, new Vector2(size.X / 2, 40), new Vector2(1000, 24), Engine.Color.Html("#F5C542")).GetComponent<Image>()!;
                fill.type = Image.Type.Filled;
                fill.fillMethod = Image.FillMethod.Horizontal;
                // Fills in 5 seconds and then starts again from empty: at 6 seconds, 1.2 % 1 gives
                // 0.2.
                return t => fill.fillAmount = t * 0.2f % 1f;
            }
            case "ring":
            {
                var ring = Box("Ring", canvas.transform, new Vector2(667, 600), new Vector2(100, 100), Engine.Color.white).GetComponent<Image>()!;
                ring.sprite = Sprite.Create(RingTexture(100));
                ring.type = Image.Type.Filled;
                ring.fillMethod = Image.FillMethod.Radial360;
                // Empties over 15 seconds and jumps back to full. Division and remainder come
                // before the subtraction, so at 5 seconds it is 1 - 0.333, or about 0.667.
                return t => ring.fillAmount = 1f - t / 15f % 1f;
            }
            case "dialog":
            {
                var front = new GameObject("Dialog");
                front.AddComponent<Canvas>().sortingOrder = 10;
                Box("Dim", front.transform, size / 2, size, new Engine.Color(0, 0, 0, 0.5f));
                Box("Panel", front.transform, size / 2, new Vector2(600, 340), Engine.Color.Html("#1E3A4C"));
                Label("Message", front.transform, size / 2 + new Vector2(0, 60), "The connection was lost.", 28);
                Box("Button", front.transform, size / 2 - new Vector2(0, 90), new Vector2(220, 70), Engine.Color.Html("#F5C542"));
                var blur = new GameObject("Blur").AddComponent<ScreenBlur>();
                // Has to match the dialog canvas's sortingOrder: the screen's canvas, at 0, is
                // below it and the dialog is not.
                blur.belowSortingOrder = 10;
                return null;
            }
            default:
                return null;
        }
    }

    private static GameObject Box(string name, Transform parent, Vector2 centre, Vector2 size, Engine.Color colour)
    {
        var go = Node(name, parent, centre, size);
        go.AddComponent<Image>().color = colour;
        return go;
    }

    private static void Label(string name, Transform parent, Vector2 centre, string text, int fontSize)
    {
        var t = Node(name, parent, centre, new Vector2(180, 40)).AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = Engine.Color.white;
    }

    /// <summary>
    /// With both anchors at zero, positions count from the parent's lower-left corner and sizeDelta
    /// is the full size. The coordinates in BuildScreen rely on this, such as the top bar at size.Y
    /// - 40.
    /// </summary>
    private static GameObject Node(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent);
        go.transform.anchorMin = go.transform.anchorMax = Vector2.Zero;
        go.transform.anchoredPosition = centre;
        go.transform.sizeDelta = size;
        return go;
    }

    /// <summary>
    /// Draws a ring 12 pixels wide that touches the edges of a d by d texture, with the corners and
    /// the middle transparent.
    /// </summary>
    private static Texture2D RingTexture(int d)
    {
        var tex = new Texture2D(d, d, null, "ring");
        float r = d / 2f;
        for (int y = 0; y < d; y++)
            for (int x = 0; x < d; x++)
            {
                // Measured from the pixel's centre, hence the 0.5, which keeps the ring
                // symmetrical.
                float dist = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                // The smaller distance to the two edges, clamped, gives an opaque band with soft
                // borders about a pixel wide. For d = 100 the band lies between 38 and 50: a
                // distance of 44 gives 6, clamped to 1, while 38.4 gives 0.4 and 52 gives 0.
                float a = Math.Clamp(Math.Min(dist - (r - 12), r - dist), 0, 1);
                tex.SetPixel(x, y, new Engine.Color(0.96f, 0.77f, 0.26f, a));
            }
        return tex;
    }
}
