using Assetbundle;
using Engine;
using Engine.RaylibHost;
using Holdem.Core;

namespace Client.Tests.UI.Window;

/// <summary>
/// A real window for a window test of the client (under Xvfb in CI): the engine's and the
/// client's statics fresh, real picture decoding over the project's packed assets, frames paced
/// at the display rate (an idle window would sleep up to a tenth of a second a step and let a
/// scripted timeline run ahead of the test), and screenshots in a folder of its own, read back
/// as <see cref="Shot"/>s (kept when HOLDEM_KEEP_SHOTS is set). Disposing closes the window and
/// forgets the run.
/// </summary>
internal sealed class ClientWindow : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "holdem-window-" + Guid.NewGuid().ToString("N"));

    public ClientWindow(string title, int width = 1334, int height = 750)
    {
        Engine.Host.ResetAll();
        ClientStatics.ResetAll();
        Host = new RaylibHost(new RaylibHostOptions { Width = width, Height = height, Resizable = false, Audio = false, Title = title, WaitWhenIdle = false });
        Texture2D.Decoder = (data, name) => Engine.Png.Decode(data, name); // real pictures, whatever ran before
        DefineConstant.packageBundlePath = Run.PackedAssets;
        ResourceManager.CreateConfigMgrOnInit = true;
    }

    public RaylibHost Host { get; }

    /// <summary>
    /// Steps until <paramref name="ready"/> holds, at most <paramref name="maxFrames"/> frames; fails naming
    /// <paramref name="what"/> and, when given, what <paramref name="state"/> says of the screen then.
    /// </summary>
    public void StepUntil(Func<bool> ready, string what, int maxFrames = 1200, Func<string>? state = null)
    {
        for (int i = 0; i < maxFrames && !ready(); i++) Host.Step();
        if (!ready()) Assert.Fail($"never reached within {maxFrames} frames: {what}" + (state == null ? "" : " (" + state() + ")"));
    }

    /// <summary>Steps that many frames (an opening motion ends, the settled frame is drawn).</summary>
    public void Steps(int frames)
    {
        for (int i = 0; i < frames; i++) Host.Step();
    }

    /// <summary>The last frame as a picture file of that name, read back.</summary>
    public Shot Screenshot(string name)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, name);
        Host.Screenshot(path);
        return Shot.Read(path);
    }

    public void Dispose()
    {
        Host.Dispose();
        if (Environment.GetEnvironmentVariable("HOLDEM_KEEP_SHOTS") == null && Directory.Exists(_dir)) Directory.Delete(_dir, true);
        Engine.Host.ResetAll();
        ClientStatics.ResetAll();
    }
}

/// <summary>A screenshot's pixels, read with the engine's own decoder.</summary>
internal sealed class Shot
{
    private readonly int _w;
    private readonly byte[] _rgba;
    private Shot(int w, byte[] rgba) { _w = w; _rgba = rgba; }

    public static Shot Read(string path)
    {
        var (w, _, rgba) = Engine.Png.DecodePixels(File.ReadAllBytes(path), path);
        return new Shot(w, rgba);
    }

    public (int r, int g, int b) Rgb(int x, int y)
    {
        int i = (y * _w + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>The pixels of the rectangle [x0, x1) x [y0, y1) that pass <paramref name="test"/>.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(int r, int g, int b), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(Rgb(x, y))) n++;
        return n;
    }
}
