using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Engine.RaylibHost;

/// <summary>
/// Draws the scene with rlgl: quads through the world-to-window mapping (so rotation and uv
/// hold), scissor clips, the named shaders and text. Textures are uploaded on first use and
/// again when their version changes.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private sealed class GpuTexture
    {
        public RTexture Texture;
        public int Width, Height;
    }

    private readonly RaylibFonts _fonts;
    private readonly List<Rect> _clips = new();
    private readonly List<(WeakReference<Texture2D> owner, GpuTexture gpu)> _uploaded = new();
    private readonly Dictionary<string, Shader?> _shaders = new();
    private readonly float[] _matrix = new float[16];
    private int _sweepCountdown = 600;

    public RaylibRenderer(RaylibFonts fonts) => _fonts = fonts;

    /// <summary>Fragment shaders by material name (GLSL 330 with raylib's default vertex stage).</summary>
    private static readonly Dictionary<string, string> FragmentSources = new()
    {
        ["UI/Grey"] = """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            uniform vec4 colDiffuse;
            out vec4 finalColor;
            void main()
            {
                vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
                float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
                finalColor = vec4(g, g, g, c.a);
            }
            """,
    };

    /// <summary>Called before a frame's walk.</summary>
    public void BeginFrame()
    {
        _clips.Clear();
        Rlgl.DisableBackfaceCulling(); // mirrored (negative scale) quads stay visible
        if (--_sweepCountdown <= 0) { _sweepCountdown = 600; Sweep(); }
    }

    /// <summary>Called after the walk: closes any clip left open.</summary>
    public void EndFrame()
    {
        if (_clips.Count > 0) { _clips.Clear(); Raylib.EndScissorMode(); }
        Rlgl.DrawRenderBatchActive();
    }

    public void DrawQuad(Texture2D texture, Rect uv, ReadOnlySpan<Vector2> corners, Engine.Color color, Material? material = null)
    {
        if (corners.Length < 4 || color.a <= 0f) return;
        var tex = Upload(texture);
        var shader = material == null ? null : ShaderFor(material.ShaderName);
        if (shader != null) Raylib.BeginShaderMode(shader.Value);

        var tl = World.WorldToScreen(corners[1]);
        var bl = World.WorldToScreen(corners[0]);
        var br = World.WorldToScreen(corners[3]);
        var tr = World.WorldToScreen(corners[2]);
        var c = ToRaylib(color);

        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(uv.xMin, uv.yMin); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uv.xMin, uv.yMax); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uv.xMax, uv.yMax); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uv.xMax, uv.yMin); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);

        if (shader != null) Raylib.EndShaderMode();
    }

    public unsafe void DrawText(Engine.Font? font, string text, float fontSize, Vector2 topLeft, Matrix3x2 transform, Engine.Color color)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0 || color.a <= 0f) return;
        var face = _fonts.Get(font);
        // Text space: x right, y down from the top-left corner, in local units; then local to
        // world, then world (y up, canvas units) to window pixels (y down).
        float s = World.CanvasScale, h = World.ScreenSize.Y;
        var textToLocal = new Matrix3x2(1, 0, 0, -1, topLeft.X, topLeft.Y);
        var worldToScreen = new Matrix3x2(s, 0, 0, -s, 0, h);
        var m = textToLocal * transform * worldToScreen;
        // Column-major, as rlgl takes it.
        _matrix[0] = m.M11; _matrix[1] = m.M12; _matrix[2] = 0; _matrix[3] = 0;
        _matrix[4] = m.M21; _matrix[5] = m.M22; _matrix[6] = 0; _matrix[7] = 0;
        _matrix[8] = 0; _matrix[9] = 0; _matrix[10] = 1; _matrix[11] = 0;
        _matrix[12] = m.M31; _matrix[13] = m.M32; _matrix[14] = 0; _matrix[15] = 1;
        Rlgl.PushMatrix();
        fixed (float* p = _matrix) Rlgl.MultMatrixf(p);
        Raylib.DrawTextEx(face, text, Vector2.Zero, fontSize * RaylibFonts.EmToLine, 0, ToRaylib(color));
        Rlgl.PopMatrix();
    }

    public void PushClip(Rect worldRect)
    {
        var r = _clips.Count > 0 ? _clips[^1].Intersect(worldRect) : worldRect;
        _clips.Add(r);
        ApplyClip(r);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count == 0) Raylib.EndScissorMode();
        else ApplyClip(_clips[^1]);
    }

    private static void ApplyClip(Rect r)
    {
        float s = World.CanvasScale, h = World.ScreenSize.Y;
        int x0 = (int)MathF.Floor(r.xMin * s);
        int x1 = (int)MathF.Ceiling(r.xMax * s);
        int top = (int)MathF.Floor(h - r.yMax * s);
        int bottom = (int)MathF.Ceiling(h - r.yMin * s);
        Raylib.BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }

    private static RColor ToRaylib(Engine.Color c) => new(
        (byte)Math.Round(Math.Clamp(c.r, 0f, 1f) * 255), (byte)Math.Round(Math.Clamp(c.g, 0f, 1f) * 255),
        (byte)Math.Round(Math.Clamp(c.b, 0f, 1f) * 255), (byte)Math.Round(Math.Clamp(c.a, 0f, 1f) * 255));

    // ---- textures ------------------------------------------------------------------------------

    private unsafe RTexture Upload(Texture2D t)
    {
        if (t.NativeHandle is GpuTexture g && t.NativeVersion == t.Version && g.Width == t.width && g.Height == t.height)
            return g.Texture;
        fixed (byte* p = t.Pixels)
        {
            if (t.NativeHandle is GpuTexture same && same.Width == t.width && same.Height == t.height)
            {
                Raylib.UpdateTexture(same.Texture, p);
                t.NativeVersion = t.Version;
                return same.Texture;
            }
            if (t.NativeHandle is GpuTexture old) Unload(old);
            var img = new Raylib_cs.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, t.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            var gpu = new GpuTexture { Texture = tex, Width = t.width, Height = t.height };
            t.NativeHandle = gpu;
            t.NativeVersion = t.Version;
            _uploaded.Add((new WeakReference<Texture2D>(t), gpu));
            return tex;
        }
    }

    private static void Unload(GpuTexture g)
    {
        if (g.Texture.Id != 0) Raylib.UnloadTexture(g.Texture);
        g.Texture = default;
    }

    /// <summary>Frees the GPU copies of pictures that were destroyed or collected.</summary>
    private void Sweep()
    {
        for (int i = _uploaded.Count - 1; i >= 0; i--)
        {
            var (owner, gpu) = _uploaded[i];
            bool gone = !owner.TryGetTarget(out var t) || t.Destroyed || !ReferenceEquals(t.NativeHandle, gpu);
            if (!gone) continue;
            Unload(gpu);
            if (t != null && ReferenceEquals(t.NativeHandle, gpu)) { t.NativeHandle = null; t.NativeVersion = -1; }
            _uploaded.RemoveAt(i);
        }
    }

    // ---- shaders -------------------------------------------------------------------------------

    private unsafe Shader? ShaderFor(string name)
    {
        if (_shaders.TryGetValue(name, out var s)) return s;
        Shader? loaded = null;
        if (FragmentSources.TryGetValue(name, out var fs))
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(fs + "\0");
            fixed (byte* p = bytes)
            {
                var sh = Raylib.LoadShaderFromMemory(null, (sbyte*)p);
                if (Raylib.IsShaderValid(sh) && sh.Id != Rlgl.GetShaderIdDefault()) loaded = sh;
                else Debug.LogError($"shader {name} did not compile; drawing unshaded");
            }
        }
        _shaders[name] = loaded;
        return loaded;
    }

    public void Dispose()
    {
        foreach (var (_, gpu) in _uploaded) Unload(gpu);
        _uploaded.Clear();
        foreach (var s in _shaders.Values) if (s != null) Raylib.UnloadShader(s.Value);
        _shaders.Clear();
    }
}
