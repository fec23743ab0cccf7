using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// The window host: one resizable window, a loop of input, frame and (only when something
/// changed) drawing. While things change it runs at the display rate; when nothing moves it
/// sleeps until an input event, work posted from another thread, the next due wake-up
/// (<see cref="FrameSchedule"/>) or, at the latest, <see cref="RaylibHostOptions.IdleFrameSeconds"/>.
/// A picture the window server lost (an expose) is shown again without running the scene.
/// </summary>
public sealed class RaylibHost : Host, IDisposable
{
    private static readonly (KeyboardKey key, KeyCode code)[] Keys =
    {
        (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
        (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Tab, KeyCode.Tab),
        (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
        (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
        (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End), (KeyboardKey.Space, KeyCode.Space),
        (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
        (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
        (KeyboardKey.A, KeyCode.A), (KeyboardKey.C, KeyCode.C), (KeyboardKey.V, KeyCode.V),
        (KeyboardKey.X, KeyCode.X), (KeyboardKey.Z, KeyCode.Z),
        (KeyboardKey.F1, KeyCode.F1), (KeyboardKey.F2, KeyCode.F2), (KeyboardKey.F3, KeyCode.F3), (KeyboardKey.F12, KeyCode.F12),
    };

    private readonly RaylibHostOptions _options;
    private readonly RaylibFonts _fonts = new();
    private readonly RaylibRenderer _renderer;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private RaylibAudioBackend? _audio;
    private bool _audioTried;
    private double _lastFrameAt;
    private double _nextFrameAt;
    private double _lastDrawAt = double.NegativeInfinity;
    private Vector2 _lastMouse = new(float.NaN, float.NaN);
    private bool _lastFocused = true;
    private bool _lastMinimized;
    private bool _forceDraw = true;
    private bool _closed;
    private bool _quitNotified;
    private readonly EventWaiter _waiter;
    private readonly FrameRecorder _recorder = new();
    private RenderTexture2D _canvas;                    // the kept picture where the back buffer is not kept
    private bool _exposed;                              // the window server lost the shown picture
    private readonly bool _backBufferKept;              // the back buffer is the kept picture: drawn into directly
    private bool _backBufferWhole;                      // the back buffer holds a whole kept picture
    private (int W, int H) _backBufferSize;             // the window size the back buffer was drawn whole at
    private bool _busy = true;                          // the last frame changed something or asked for the next
    private double _wakeAt = double.PositiveInfinity;   // the wake-up the last frame asked for

    public RaylibHost(RaylibHostOptions? options = null)
    {
        _options = options ?? new RaylibHostOptions();
        // fontconfig answers while the window and its GL context come up.
        var regular = Task.Run(() => FontLocator.Find(false, _options.FontPath));
        var bold = Task.Run(() => FontLocator.Find(true, _options.BoldFontPath));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (_options.Resizable) flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(1, _options.Width), Math.Max(1, _options.Height), _options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is a display available?)");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the back key, not "close"
        Raylib.SetTargetFPS(0);              // the loop paces itself

        Engine.Font.Default ??= new Engine.Font(regular.Result, false, "DejaVuSans");
        Engine.Font.DefaultBold ??= new Engine.Font(bold.Result, true, "DejaVuSans-Bold");
        TextMetrics.Measurer = new RaylibTextMeasurer(_fonts);
        Input.Clipboard = new RaylibClipboard();
        Texture2D.Decoder ??= DecodePicture;
        _renderer = new RaylibRenderer(_fonts);

        World.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _waiter = new EventWaiter();
        _backBufferKept = !_options.FullRedraw && SoftwareBackBufferKept();
        _subPresent = _backBufferKept && !_options.WholePresent && GlxSubPresent.Open();
        if (_options.WaitWhenIdle) MainThread.Wake = _waiter.Wake;
        _lastFrameAt = _nextFrameAt = Now;
    }

    /// <summary>The window's faces and glyph atlases.</summary>
    public RaylibFonts Fonts => _fonts;

    /// <summary>Frames drawn by redrawing only their damaged region.</summary>
    public int PartialFrames { get; private set; }

    /// <summary>Frames after which the host slept because nothing was due (for tests and figures).</summary>
    public int IdleWaits { get; private set; }

    private double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>Frames that were actually drawn (not skipped as unchanged).</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>The work of the frames since the start or the last <see cref="FrameWork.Reset"/>: input,
    /// the frame, drawing and the present, without the wait before it (for figures).</summary>
    public FrameWork Work { get; } = new();

    /// <summary>True once the window was closed or the app asked to quit.</summary>
    public bool IsClosing => _closed || QuitRequested || Raylib.WindowShouldClose();

    /// <summary>Runs frames until the window closes or the app quits (or <paramref name="maxFrames"/> ran, when positive).</summary>
    public void Run(int maxFrames = 0)
    {
        for (int n = 0; maxFrames <= 0 || n < maxFrames; n++)
            if (!Step()) break;
    }

    /// <summary>One frame when it is due: first the wait (the display rate while things change,
    /// otherwise until an event, posted work or the next wake-up), then input, the frame and the
    /// picture when it changed. False when the window should close.</summary>
    public bool Step()
    {
        if (_closed) return false;
        if (Raylib.WindowShouldClose() || QuitRequested) return false;

        if (FramesRun > 0)
        {
            // What changed between the steps (a caller's own work, a post) counts as well.
            bool busy = _busy || _forceDraw || World.NeedsRedraw || MainThread.Pending > 0 || FrameSchedule.FrameRequested;
            if (busy || !_options.WaitWhenIdle) Pace();
            else WaitIdle(Math.Min(_wakeAt, FrameSchedule.NextWake));
            if (_waiter.TakeExposed()) _exposed = true;
            Raylib.PollInputEvents();
            if (Raylib.WindowShouldClose() || QuitRequested) return false;
        }

        var now = Now;
        int drawnBefore = FramesDrawn;
        // A long gap (a stall) counts as a quarter second, so nothing jumps; a sleep of the host's
        // own counts whole, or the clock would fall behind and every wake-up come late.
        double dt = Math.Clamp(now - _lastFrameAt, 0, Math.Max(MaxFrameSeconds, _sleptSeconds + MaxFrameSeconds));
        _sleptSeconds = 0;
        _lastFrameAt = now;
        Work.BeginParts(_fonts, _renderer);

        WatchWindow();
        FeedInput();
        Work.Mark(FramePart.Input);
        RunFrame(dt);
        Work.Mark(FramePart.Update);
        try { Audio.Backend.Update(); } catch (Exception e) { Debug.LogError($"audio: {e.Message}"); }
        Work.Mark(FramePart.Audio);

        bool refresh = _options.RefreshSeconds > 0 && now - _lastDrawAt >= _options.RefreshSeconds;
        bool changed = World.ConsumeRedraw();
        if (changed || _forceDraw || refresh)
        {
            DrawScene();
            Work.Mark(FramePart.Draw);
            Swap();
            Work.Mark(FramePart.Present);
        }
        else if (_exposed)
        {
            // Shown again from the kept picture (a kept back buffer already is it); the scene is not drawn.
            if (!(_backBufferKept && _backBufferWhole))
            {
                if (_options.FullRedraw || _canvas.Id == 0) DrawScene();
                else { Raylib.BeginDrawing(); Blit(); }
            }
            Swap();
        }
        _exposed = false;

        if (!_audioTried && FramesDrawn > 0) OpenAudio(); // after the first picture: start-up stays quick
        var (requested, wakeAt) = FrameSchedule.Take();
        _busy = changed || requested;
        if (_busy) ReleaseOnceSettled();
        _wakeAt = wakeAt;
        Work.Add(Now - now, FramesDrawn > drawnBefore);
        Work.EndParts(_fonts, _renderer);
        return true;
    }

    /// <summary>Sleeps until an event, posted work, the wake-up asked for, or the idle frame's time.</summary>
    private void WaitIdle(double wakeAt)
    {
        IdleWaits++;
        ReleaseLoadingMemory();
        // Wake-ups are in engine time, which runs with the frames; the wait is from now on.
        double until = Math.Min(_options.IdleFrameSeconds, wakeAt - Time.UnscaledTimeAsDouble);
        double from = Now;
        _waiter.Wait(Math.Max(0, until), () => MainThread.Pending > 0 || QuitRequested);
        _sleptSeconds = Now - from;
        _nextFrameAt = Math.Max(_nextFrameAt, Now);
    }

    private const double MaxFrameSeconds = 0.25;
    private double _sleptSeconds;

    // Something always moves at a table (a countdown, chips, cards), so the release cannot wait for
    // an idle host there: once loading work stopped for a moment (no picture uploaded, no glyph
    // atlas made for SettleSeconds) the screen has finished loading, and the release runs whatever
    // moves. Its collection is one pause of some tens of milliseconds, only after megabytes came and went.
    private void ReleaseOnceSettled()
    {
        long loaded = _renderer.ReleasedPixelBytes + _fonts.AtlasesMade;
        if (loaded != _settleLoad) { _settleLoad = loaded; _settleAt = Now; }
        else if (Now - _settleAt >= SettleSeconds) ReleaseLoadingMemory();
    }

    private const double SettleSeconds = 1;
    private long _settleLoad;
    private double _settleAt;

    // When the host goes idle after drawing (or, above, once loading settled while things move),
    // memory that loading left behind goes back to the system. Pictures decoded from files leave their pixel arrays (often megabytes, in the large
    // object heap, which is neither compacted nor given back by itself) once the GPU holds them:
    // after enough of them, one full collection that compacts and decommits (about 25 ms, once;
    // at the hall it gives back about 35 MB). The C heap (decoding,
    // rasterising glyphs, the GL driver) keeps freed pages resident: they are trimmed after
    // loading work, glibc only, at most every few seconds.
    private void ReleaseLoadingMemory()
    {
        if (_renderer.ReleasedPixelBytes - _collectedAtBytes >= CollectAfterBytes)
        {
            _collectedAtBytes = _renderer.ReleasedPixelBytes;
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            Collections++;
        }
        // Only after loading work: pictures uploaded or glyph atlases made since the last trim.
        long loaded = _renderer.ReleasedPixelBytes + _fonts.AtlasesMade;
        if (loaded == _trimmedAtLoad || Now - _trimmedAt < TrimSeconds || !NativeHeap.Available) return;
        _trimmedAtLoad = loaded;
        _trimmedAt = Now;
        NativeHeap.Trim();
    }

    private const long CollectAfterBytes = 4 << 20;
    private const double TrimSeconds = 2;
    private long _collectedAtBytes;
    private long _trimmedAtLoad;
    private double _trimmedAt = double.NegativeInfinity;

    /// <summary>Full collections the host asked for after pictures gave up their memory (for tests and figures).</summary>
    public int Collections { get; private set; }

    private static class NativeHeap
    {
        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "malloc_trim")]
        private static extern int malloc_trim(nuint pad);

        public static bool Available { get; private set; } = OperatingSystem.IsLinux();

        public static void Trim()
        {
            try { malloc_trim(0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Available = false; }
        }
    }

    /// <summary>Draws what the scene holds now, before any frame ran: the splash shows while the
    /// first frame's start-up work is still to come.</summary>
    public void DrawNow()
    {
        if (_closed) return;
        World.ConsumeRedraw();
        DrawScene();
        Present();
    }

    /// <summary>Draws the current frame (whole) and writes it as a PNG file.</summary>
    public void Screenshot(string path)
    {
        var full = PreparePath(path);
        World.ConsumeRedraw();
        DrawScene(whole: true);
        WriteBackBuffer(full);
    }

    /// <summary>Writes the picture the window shows now, as the last frames left it (partly
    /// redrawn ones included), without drawing anything.</summary>
    public void SaveShownFrame(string path)
    {
        var full = PreparePath(path);
        // A kept back buffer is read as the window got it (partial presents included).
        bool kept = _backBufferKept && _backBufferWhole;
        if (!kept && (_options.FullRedraw || _canvas.Id == 0)) { Screenshot(path); return; }
        Raylib.BeginDrawing();
        if (!kept) Blit();
        WriteBackBuffer(full);
    }

    private static string PreparePath(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return full;
    }

    private void WriteBackBuffer(string full)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(img, full)) throw new IOException($"could not write {full}");
        }
        finally
        {
            Raylib.UnloadImage(img);
            Present();
        }
    }

    private void DrawScene(bool whole = false)
    {
        Raylib.BeginDrawing();
        if (_options.FullRedraw) { Work.Redrawn = 1; DrawDirect(); }
        else DrawKept(whole);
        _forceDraw = false;
        _lastDrawAt = Now;
        FramesDrawn++;
    }

    // The fallback: the whole scene straight into the window, every drawn frame.
    private void DrawDirect()
    {
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        _renderer.BeginFrame();
        try { SceneWalker.Draw(_renderer); }
        catch (Exception e) { Debug.LogError($"drawing: {e}"); }
        _renderer.EndFrame();
    }

    // The scene is recorded, compared with the last frame, and only the damaged region of the
    // kept picture is drawn again. Where the window keeps its back buffer between presents (Mesa's
    // software rasterizers), the back buffer is the kept picture and is drawn into directly: no
    // picture of our own, no copy, and one pass of the rasterizer's threads a frame instead of
    // two. Elsewhere the kept picture is a render target of our own, copied to the window.
    private void DrawKept(bool whole)
    {
        try { _recorder.Record(); }
        catch (Exception e) { Debug.LogError($"drawing: {e}"); }
        var damage = _recorder.Damage();
        Work.Mark(FramePart.Record);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        bool direct = _backBufferKept;
        if (direct)
        {
            if (!_backBufferWhole || _backBufferSize != (w, h)) whole = true;
        }
        else if (_canvas.Id == 0 || _canvas.Texture.Width != w || _canvas.Texture.Height != h)
        {
            if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
            _canvas = RaylibRenderer.LoadColorTarget(w, h);
            whole = true;
        }
        if (whole) damage = null;
        if (damage == null) Work.Redrawn = 1;
        else
        {
            long area = 0;
            foreach (var d in damage) area += (long)(d.X1 - d.X0) * (d.Y1 - d.Y0);
            Work.Redrawn = area / Math.Max(1.0, (double)w * h);
        }
        _renderer.BeginFrame();
        try
        {
            _recorder.ReplayPasses(_renderer, whole);
            Work.Mark(FramePart.Passes);
            if (!direct) Raylib.BeginTextureMode(_canvas);
            Rlgl.DisableBackfaceCulling();
            if (damage == null)
            {
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                _recorder.ReplayMain(_renderer, null);
            }
            else
            {
                foreach (var d in damage)
                {
                    _renderer.BaseClip = d;
                    Raylib.ClearBackground(Raylib_cs.Color.Black);
                    _recorder.ReplayMain(_renderer, d);
                }
                PartialFrames++;
            }
        }
        catch (Exception e) { Debug.LogError($"drawing: {e}"); }
        _renderer.EndFrame();
        if (direct)
        {
            _backBufferWhole = true;
            _backBufferSize = (w, h);
            if (damage != null && _subPresent) _presentOnly = damage;
            return;
        }
        Raylib.EndTextureMode();
        // Where the window keeps its back buffer between presents, only the damaged region goes.
        if (damage != null && _backBufferKept && _backBufferWhole) Blit(damage);
        else Blit();
    }

    // The kept picture into the window's back buffer: a framebuffer copy where GL offers it
    // (both are drawn top row up, so no flip), else a textured quad.
    private unsafe void Blit(IReadOnlyList<PixelRect>? only = null)
    {
        if (_canvas.Id == 0) return;
        Rlgl.DrawRenderBatchActive();
        int w = _canvas.Texture.Width, h = _canvas.Texture.Height;
        var blit = GlBlit.Function;
        if (blit != null)
        {
            const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, ColorBit = 0x4000, Nearest = 0x2600;
            Rlgl.BindFramebuffer(ReadFramebuffer, _canvas.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            if (only == null) blit(0, 0, w, h, 0, 0, w, h, ColorBit, Nearest);
            else
                foreach (var r in only)
                {
                    // GL counts rows from the bottom, in both buffers alike.
                    int y0 = h - r.Y1, y1 = h - r.Y0;
                    blit(r.X0, y0, r.X1, y1, r.X0, y0, r.X1, y1, ColorBit, Nearest);
                }
            Rlgl.BindFramebuffer(Framebuffer, 0);
            _backBufferWhole = true;
            return;
        }
        Raylib.DrawTextureRec(_canvas.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        _backBufferWhole = true;
    }

    // Mesa's software rasterizers present by copying one kept back buffer to the window, so after
    // a whole present the back buffer still holds the picture; drivers that flip buffers do not.
    private static bool SoftwareBackBufferKept()
    {
        try
        {
            var p = GlString.glGetString(0x1F01); // GL_RENDERER
            var name = p == IntPtr.Zero ? "" : System.Runtime.InteropServices.Marshal.PtrToStringAnsi(p) ?? "";
            return name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    private static class GlString
    {
        [System.Runtime.InteropServices.DllImport("libGL.so.1")]
        public static extern IntPtr glGetString(uint name);
    }

    private static unsafe class GlBlit
    {
        [System.Runtime.InteropServices.DllImport("libGL.so.1")]
        private static extern IntPtr glXGetProcAddressARB(byte* name);

        public static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> Function = Find();

        private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> Find()
        {
            try
            {
                var name = "glBlitFramebuffer\0"u8;
                fixed (byte* p = name)
                    return (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)glXGetProcAddressARB(p);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        }
    }

    // Not EndDrawing: that one also takes screenshots on F12 and paces on its own.
    private void Present()
    {
        Swap();
        Raylib.PollInputEvents();
    }

    // Where the back buffer is the kept picture, a partly drawn frame shows only its damaged
    // rectangles (a copy of those rows to the window instead of the whole picture); else a swap.
    private void Swap()
    {
        Rlgl.DrawRenderBatchActive();
        var only = _presentOnly;
        _presentOnly = null;
        if (only != null)
        {
            int h = Raylib.GetScreenHeight();
            foreach (var r in only) GlxSubPresent.Copy(r.X0, h - r.Y1, r.X1 - r.X0, r.Y1 - r.Y0); // GL rows count from the bottom
            return;
        }
        Raylib.SwapScreenBuffer();
    }

    private IReadOnlyList<PixelRect>? _presentOnly; // the next present shows only these
    private readonly bool _subPresent;               // the window can show part of its back buffer

    private static unsafe class GlxSubPresent
    {
        private const string Gl = "libGL.so.1";
        [System.Runtime.InteropServices.DllImport(Gl)] private static extern IntPtr glXGetCurrentDisplay();
        [System.Runtime.InteropServices.DllImport(Gl)] private static extern nint glXGetCurrentDrawable();
        [System.Runtime.InteropServices.DllImport(Gl)] private static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);
        [System.Runtime.InteropServices.DllImport(Gl)] private static extern IntPtr glXGetProcAddressARB(byte* name);
        [System.Runtime.InteropServices.DllImport("libX11.so.6")] private static extern int XDefaultScreen(IntPtr display);

        private static IntPtr _display;
        private static nint _drawable;
        private static delegate* unmanaged<IntPtr, nint, int, int, int, int, void> _copy;

        /// <summary>True when the current GL window offers a copy of part of its back buffer (GLX_MESA_copy_sub_buffer).</summary>
        public static bool Open()
        {
            try
            {
                _display = glXGetCurrentDisplay();
                _drawable = glXGetCurrentDrawable();
                if (_display == IntPtr.Zero || _drawable == 0) return false;
                var ext = System.Runtime.InteropServices.Marshal.PtrToStringAnsi(glXQueryExtensionsString(_display, XDefaultScreen(_display))) ?? "";
                if (!ext.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return false;
                fixed (byte* p = "glXCopySubBufferMESA\0"u8)
                    _copy = (delegate* unmanaged<IntPtr, nint, int, int, int, int, void>)glXGetProcAddressARB(p);
                return _copy != null;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        }

        public static void Copy(int x, int y, int w, int h)
        {
            if (w > 0 && h > 0) _copy(_display, _drawable, x, y, w, h);
        }
    }

    private void Pace()
    {
        double period = 1.0 / Math.Clamp(Time.targetFrameRate <= 0 ? 60 : Time.targetFrameRate, 1, 1000);
        _nextFrameAt += period;
        var now = Now;
        if (_nextFrameAt < now - period) _nextFrameAt = now; // fell behind: don't try to catch up
        var wait = _nextFrameAt - now;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    private void WatchWindow()
    {
        if (Raylib.IsWindowResized())
        {
            World.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _forceDraw = true;
        }
        bool minimized = Raylib.IsWindowMinimized();
        if (_lastMinimized && !minimized) _forceDraw = true;
        _lastMinimized = minimized;

        bool focused = Raylib.IsWindowFocused();
        if (focused != _lastFocused)
        {
            _lastFocused = focused;
            _forceDraw = true;
            SetFocus(focused);
        }
    }

    private void FeedInput()
    {
        var mouse = Raylib.GetMousePosition();
        if (mouse != _lastMouse)
        {
            _lastMouse = mouse;
            Input.FeedPointer(PointerPhase.Move, mouse);
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) Input.FeedPointer(PointerPhase.Down, mouse);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) Input.FeedPointer(PointerPhase.Up, mouse);
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) Input.FeedScroll(wheel);

        foreach (var (key, code) in Keys)
        {
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key)) Input.FeedKey(code, true);
            if (Raylib.IsKeyReleased(key)) Input.FeedKey(code, false);
        }
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp is < 0x20 or (>= 0x7F and < 0xA0) or > 0x10FFFF or (>= 0xD800 and <= 0xDFFF)) continue;
            Input.FeedText(char.ConvertFromUtf32(cp));
        }
    }

    private void OpenAudio()
    {
        _audioTried = true;
        if (!_options.Audio) return;
        try
        {
            _audio = RaylibAudioBackend.TryOpen();
            if (_audio != null) Audio.Backend = _audio;
        }
        catch (Exception e) { Debug.LogWarning($"audio device failed: {e.Message}; sound stays off"); }
    }

    private static Texture2D? DecodePicture(byte[] data, string name)
    {
        var img = Raylib.LoadImageFromMemory(".png", data);
        if (img.Width <= 0 || img.Height <= 0) return null;
        try
        {
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[img.Width * img.Height * 4];
            unsafe { new ReadOnlySpan<byte>(img.Data, pixels.Length).CopyTo(pixels); }
            return new Texture2D(img.Width, img.Height, pixels, name);
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Tells the behaviours the run ends, then closes the window and the devices.</summary>
    public void Dispose()
    {
        if (_closed) return;
        if (!_quitNotified) { _quitNotified = true; NotifyQuit(); }
        _closed = true;
        if (_audio != null)
        {
            if (Audio.Backend == _audio) Audio.Backend = new SilentAudioBackend();
            _audio.Dispose();
            _audio = null;
        }
        if (MainThread.Wake == _waiter.Wake) MainThread.Wake = null;
        _waiter.Dispose();
        if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
        _canvas = default;
        _renderer.Dispose();
        _fonts.Dispose();
        foreach (var f in new[] { Engine.Font.Default, Engine.Font.DefaultBold }) if (f != null) f.NativeHandle = null;
        if (TextMetrics.Measurer is RaylibTextMeasurer) TextMetrics.Measurer = new EstimatedTextMeasurer();
        Raylib.CloseWindow();
    }
}

/// <summary>The parts of a frame's work, in the order they run.</summary>
internal enum FramePart { Input, Update, Audio, Record, Passes, Draw, Present, Count }

/// <summary>Time the host's frames took to work (not to wait): how many, the mean, the longest, and
/// how many passed 8 ms and 16 ms, for drawn frames and for all.</summary>
public sealed class FrameWork
{
    public int Frames { get; private set; }
    public int Drawn { get; private set; }
    public double Seconds { get; private set; }
    public double DrawnSeconds { get; private set; }
    public double Longest { get; private set; }
    public int Over8Ms { get; private set; }
    public int Over16Ms { get; private set; }
    /// <summary>The last frame's work, in seconds.</summary>
    public double Last { get; private set; }
    /// <summary>The share of the window the last drawn frame redrew (1: all of it).</summary>
    public double Redrawn { get; set; }

    public void Add(double seconds, bool drawn)
    {
        Last = seconds;
        Frames++;
        Seconds += seconds;
        if (drawn)
        {
            Drawn++;
            DrawnSeconds += seconds;
            for (int i = 0; i < _parts.Length; i++) _drawnParts[i] += _parts[i];
        }
        if (seconds > Longest) Longest = seconds;
        if (seconds > 0.008) Over8Ms++;
        if (seconds > 0.016) Over16Ms++;
    }

    public void Reset()
    {
        Frames = Drawn = Over8Ms = Over16Ms = 0;
        Seconds = DrawnSeconds = Longest = 0;
        Array.Clear(_drawnParts);
    }

    // ---- the parts of the last frame: for a line about a long frame ----------------------------

    private readonly double[] _parts = new double[(int)FramePart.Count];
    private readonly double[] _drawnParts = new double[(int)FramePart.Count]; // summed over drawn frames
    private long _partAt;
    private double _atlasAt, _decodeAt, _uploadAt, _shaderAt, _jitAt;
    private int _atlasesAt, _decodesAt, _uploadsAt, _shadersAt, _gcAt;
    private TimeSpan _pauseAt;
    private double _atlas, _decode, _upload, _shader, _jit, _pause;
    private int _atlases, _decodes, _uploads, _shaders, _gcs;

    internal void BeginParts(RaylibFonts fonts, RaylibRenderer renderer)
    {
        Array.Clear(_parts);
        _partAt = Stopwatch.GetTimestamp();
        _atlasAt = fonts.AtlasSeconds; _atlasesAt = fonts.AtlasesMade;
        _decodeAt = renderer.DecodeSeconds; _decodesAt = renderer.Decodes;
        _uploadAt = renderer.UploadSeconds; _uploadsAt = renderer.Uploads;
        _shaderAt = renderer.ShaderSeconds; _shadersAt = renderer.ShadersLoaded;
        _jitAt = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalSeconds;
        _gcAt = GC.CollectionCount(0);
        _pauseAt = GC.GetTotalPauseDuration();
    }

    /// <summary>Ends the part of the frame that ran since the last mark.</summary>
    internal void Mark(FramePart part)
    {
        long t = Stopwatch.GetTimestamp();
        _parts[(int)part] += Stopwatch.GetElapsedTime(_partAt, t).TotalSeconds;
        _partAt = t;
    }

    internal void EndParts(RaylibFonts fonts, RaylibRenderer renderer)
    {
        _atlas = fonts.AtlasSeconds - _atlasAt; _atlases = fonts.AtlasesMade - _atlasesAt;
        _decode = renderer.DecodeSeconds - _decodeAt; _decodes = renderer.Decodes - _decodesAt;
        _upload = renderer.UploadSeconds - _uploadAt; _uploads = renderer.Uploads - _uploadsAt;
        _shader = renderer.ShaderSeconds - _shaderAt; _shaders = renderer.ShadersLoaded - _shadersAt;
        _jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalSeconds - _jitAt;
        _gcs = GC.CollectionCount(0) - _gcAt;
        _pause = (GC.GetTotalPauseDuration() - _pauseAt).TotalSeconds;
    }

    /// <summary>Glyph atlases made, pictures decoded and pictures uploaded in the last frame.</summary>
    public (int Atlases, int Decodes, int Uploads) LastMade => (_atlases, _decodes, _uploads);

    /// <summary>Where the last frame's time went: its parts in order (input, scene update, audio,
    /// recording the scene, drawing its offscreen passes, drawing it, presenting), then what ran inside them (glyph atlases made,
    /// pictures decoded and uploaded, shaders compiled, code compiled, collections).</summary>
    public string LastParts()
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        static double Ms(double s) => s * 1000;
        return string.Create(c,
            $"input {Ms(_parts[0]):F1}, update {Ms(_parts[1]):F1}, audio {Ms(_parts[2]):F1}, record {Ms(_parts[3]):F1}, passes {Ms(_parts[4]):F1}, draw {Ms(_parts[5]):F1}, present {Ms(_parts[6]):F1} ms; "
            + $"inside: {_atlases} atlases {Ms(_atlas):F1}, {_decodes} decodes {Ms(_decode):F1}, {_uploads} uploads {Ms(_upload):F1}, {_shaders} shaders {Ms(_shader):F1}, jit {Ms(_jit):F1}, {_gcs} collections {Ms(_pause):F1} ms");
    }

    public override string ToString()
    {
        if (Frames == 0) return "no frames";
        var c = System.Globalization.CultureInfo.InvariantCulture;
        var line = string.Create(c,
            $"{Frames} frames ({Drawn} drawn): work {Seconds / Frames * 1000:F2} ms a frame, {(Drawn == 0 ? 0 : DrawnSeconds / Drawn * 1000):F2} ms a drawn frame, longest {Longest * 1000:F1} ms, {Over8Ms} over 8 ms, {Over16Ms} over 16 ms");
        if (Drawn == 0) return line;
        double Ms(FramePart p) => _drawnParts[(int)p] / Drawn * 1000;
        return line + string.Create(c,
            $"; a drawn frame's parts: update {Ms(FramePart.Update):F2}, record {Ms(FramePart.Record):F2}, passes {Ms(FramePart.Passes):F2}, draw {Ms(FramePart.Draw):F2}, present {Ms(FramePart.Present):F2} ms");
    }
}
