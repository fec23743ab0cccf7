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
public sealed class RaylibRenderer : IOffscreenRenderer, IDisposable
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
    private readonly List<(WeakReference<RenderTexture> owner, GpuTarget gpu)> _targets = new();
    private readonly Dictionary<(uint shader, string name), int> _locations = new();

    /// <summary>A GPU render target behind an engine <see cref="RenderTexture"/>.</summary>
    private sealed class GpuTarget
    {
        public RenderTexture2D Target;
        public int Width, Height;
    }

    // While drawing into a texture: the world rectangle that fills it, and its pixel size.
    private Rect? _view;
    private float _viewW, _viewH;
    private int _sweepCountdown = 600;

    public RaylibRenderer(RaylibFonts fonts) => _fonts = fonts;

    /// <summary>Bytes of picture memory given up after upload so far (garbage for the collector).</summary>
    public long ReleasedPixelBytes { get; private set; }

    /// <summary>Pictures decoded on their way to the GPU and the time it took, in seconds (for figures).</summary>
    public int Decodes { get; private set; }
    public double DecodeSeconds { get; private set; }

    /// <summary>Shaders compiled and the time it took, in seconds (for figures).</summary>
    public int ShadersLoaded { get; private set; }
    public double ShaderSeconds { get; private set; }

    /// <summary>Pictures uploaded to the GPU (new or changed) and the time it took, in seconds (for figures).</summary>
    public int Uploads { get; private set; }
    public double UploadSeconds { get; private set; }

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
        // A small two-dimensional Gaussian over 7 x 7 taps spread over the radius.
        [ScreenBlur.ShaderName] = """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            uniform vec4 colDiffuse;
            uniform float _Radius;
            uniform float _TexelX;
            uniform float _TexelY;
            out vec4 finalColor;
            void main()
            {
                vec2 stepUv = vec2(_TexelX, _TexelY) * max(_Radius, 0.0) / 3.0;
                vec4 sum = vec4(0.0);
                float wsum = 0.0;
                for (int x = -3; x <= 3; x++)
                    for (int y = -3; y <= 3; y++)
                    {
                        float w = exp(-float(x * x + y * y) / 4.5);
                        sum += texture(texture0, fragTexCoord + vec2(float(x), float(y)) * stepUv) * w;
                        wsum += w;
                    }
                vec4 c = sum / wsum;
                finalColor = vec4(c.rgb, 1.0) * colDiffuse * fragColor;
            }
            """,
        // Darkens the frame with _DarkColor outside round holes: _Item[i] = (x, y from the top, radius) in
        // window pixels, with a soft edge of _SmoothLength pixels.
        ["Dorin/DarkEffect"] = """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform vec4 _DarkColor;
            uniform float _SmoothLength;
            uniform float _ItemCnt;
            uniform float _ScreenHeight;
            uniform vec4 _Item[32];
            out vec4 finalColor;
            void main()
            {
                vec2 p = vec2(gl_FragCoord.x, _ScreenHeight - gl_FragCoord.y);
                float keep = 1.0;
                int n = int(min(_ItemCnt, 32.0));
                for (int i = 0; i < n; i++)
                {
                    float d = distance(p, _Item[i].xy);
                    float r = _Item[i].z;
                    keep = min(keep, smoothstep(r - max(_SmoothLength, 0.0001), r, d));
                }
                finalColor = vec4(_DarkColor.rgb, _DarkColor.a * keep);
            }
            """,
        // Rounded corners: the quad's position inside the sprite's region (_UVRect) gives its place in
        // the rectangle (_WidthHeightRadius: width, height, radius); outside the rounded shape is clear.
        ["UI/RoundedCorners/RoundedCorners"] = """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            uniform vec4 colDiffuse;
            uniform vec4 _UVRect;
            uniform vec4 _WidthHeightRadius;
            out vec4 finalColor;
            void main()
            {
                vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
                vec2 size = max(_WidthHeightRadius.xy, vec2(1.0));
                vec2 f = (fragTexCoord - _UVRect.xy) / max(_UVRect.zw, vec2(1e-6));
                vec2 p = vec2(f.x - 0.5, 0.5 - f.y) * size;
                float r = clamp(_WidthHeightRadius.z, 0.0, 0.5 * min(size.x, size.y));
                vec2 q = abs(p) - (0.5 * size - vec2(r));
                float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
                float aa = max(fwidth(d), 1e-4);
                finalColor = vec4(c.rgb, c.a * clamp(0.5 - d / aa, 0.0, 1.0));
            }
            """,
        // Four radii (_r: top left, top right, bottom right, bottom left) over the half size (_halfSize).
        ["UI/RoundedCorners/IndependentRoundedCorners"] = """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            uniform vec4 colDiffuse;
            uniform vec4 _UVRect;
            uniform vec4 _halfSize;
            uniform vec4 _r;
            out vec4 finalColor;
            void main()
            {
                vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
                vec2 hs = max(_halfSize.xy, vec2(0.5));
                vec2 f = (fragTexCoord - _UVRect.xy) / max(_UVRect.zw, vec2(1e-6));
                vec2 p = vec2(f.x - 0.5, 0.5 - f.y) * 2.0 * hs;
                float r = p.y > 0.0 ? (p.x < 0.0 ? _r.x : _r.y) : (p.x > 0.0 ? _r.z : _r.w);
                r = clamp(r, 0.0, min(hs.x, hs.y));
                vec2 q = abs(p) - (hs - vec2(r));
                float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
                float aa = max(fwidth(d), 1e-4);
                finalColor = vec4(c.rgb, c.a * clamp(0.5 - d / aa, 0.0, 1.0));
            }
            """,
        // Shows an effect rendered twice, on black (_BlackTex) and on white (_MainTex): the difference
        // gives its coverage, the black render divided by it its colour; _Grey turns it grey.
        ["UI/GRenderShader"] = """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            uniform sampler2D _BlackTex;
            uniform vec4 colDiffuse;
            uniform float _Grey;
            out vec4 finalColor;
            void main()
            {
                vec3 w = texture(texture0, fragTexCoord).rgb;
                vec3 b = texture(_BlackTex, fragTexCoord).rgb;
                float a = clamp(1.0 - dot(w - b, vec3(1.0 / 3.0)), 0.0, 1.0);
                vec3 c = a > 0.001 ? clamp(b / a, 0.0, 1.0) : vec3(0.0);
                if (_Grey > 0.5) { float g = dot(c, vec3(0.299, 0.587, 0.114)); c = vec3(g); }
                finalColor = vec4(c, a) * colDiffuse * fragColor;
            }
            """,
    };

    private int _evictionsSeen;

    /// <summary>Called before a frame's walk.</summary>
    public void BeginFrame()
    {
        _clips.Clear();
        Rlgl.DisableBackfaceCulling(); // mirrored (negative scale) quads stay visible
        _fonts.BeginFrame();
        SweepTargets(); // few, and large: freed as soon as they go
        // Evicted pictures give their GPU copies back at once; destroyed ones within 600 frames.
        if (--_sweepCountdown <= 0 || _evictionsSeen != Texture2D.Evictions)
        {
            _sweepCountdown = 600;
            _evictionsSeen = Texture2D.Evictions;
            Sweep();
        }
    }

    /// <summary>Called after the walk: closes any clip left open.</summary>
    public void EndFrame()
    {
        if (_clips.Count > 0) { _clips.Clear(); Raylib.EndScissorMode(); }
        if (_baseClip != null) BaseClip = null;
        Rlgl.DrawRenderBatchActive();
    }

    public void DrawQuad(Texture2D texture, Rect uv, ReadOnlySpan<Vector2> corners, Engine.Color color, Material? material = null)
    {
        if (corners.Length < 4 || color.a <= 0f) return;
        bool flipV = false;
        uint texId;
        if (texture is RenderTexture rt)
        {
            // A drawn-into texture: its GPU target, stored bottom row first. Never drawn into itself.
            var target = TargetFor(rt);
            texId = target.Target.Texture.Id;
            flipV = true;
        }
        else texId = Upload(texture).Id;
        // No texture (a picture whose pixels are gone): nothing to draw. Id 0 would make rlgl keep
        // the previous call's texture.
        if (texId == 0) return;
        var shader = material == null ? null : ShaderFor(material.ShaderName);
        if (shader != null)
        {
            Raylib.BeginShaderMode(shader.Value);
            ApplyUniforms(shader.Value, material!);
        }

        var tl = ToPixels(corners[1]);
        var bl = ToPixels(corners[0]);
        var br = ToPixels(corners[3]);
        var tr = ToPixels(corners[2]);
        var c = ToRaylib(color);
        // Flipped targets: texture row 0 is the bottom, so v runs the other way (1 - v).
        if (flipV) uv = new Rect(uv.x, 1f - uv.yMax, uv.width, uv.height);
        float v0 = flipV ? uv.yMax : uv.yMin, v1 = flipV ? uv.yMin : uv.yMax;

        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texId);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(uv.xMin, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uv.xMin, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uv.xMax, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uv.xMax, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);

        if (shader != null) Raylib.EndShaderMode();
    }

    public void DrawTriangles(Texture2D texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> triangles,
        Engine.Color color, Material? material = null)
    {
        if (color.a <= 0f || triangles.Length < 3 || uvs.Length < positions.Length) return;
        bool flipV = false;
        uint texId;
        if (texture is RenderTexture rt) { texId = TargetFor(rt).Target.Texture.Id; flipV = true; }
        else texId = Upload(texture).Id;
        // No texture (a picture whose pixels are gone): nothing to draw. Id 0 would make rlgl keep
        // the previous call's texture.
        if (texId == 0) return;
        var shader = material == null ? null : ShaderFor(material.ShaderName);
        if (shader != null)
        {
            Raylib.BeginShaderMode(shader.Value);
            ApplyUniforms(shader.Value, material!);
        }
        var c = ToRaylib(color);
        int count = triangles.Length / 3;
        // Each triangle goes as a quad whose last corner repeats, so it joins the quad batch the rest
        // of the interface draws in (a change of draw mode would start a batch of its own).
        Rlgl.CheckRenderBatchLimit(4 * count);
        Rlgl.SetTexture(texId);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        for (int t = 0; t < count; t++)
        {
            for (int k = 0; k < 4; k++)
            {
                int i = triangles[3 * t + Math.Min(k, 2)];
                if ((uint)i >= (uint)positions.Length) i = 0;
                var p = ToPixels(positions[i]);
                var uv = uvs[i];
                Rlgl.TexCoord2f(uv.X, flipV ? 1f - uv.Y : uv.Y);
                Rlgl.Vertex2f(p.X, p.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (shader != null) Raylib.EndShaderMode();
    }

    public void DrawText(Engine.Font? font, string text, float fontSize, Vector2 topLeft, Matrix3x2 transform, Engine.Color color)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0 || color.a <= 0f) return;
        var face = _fonts.Get(font);
        // Text space: x right, y down from the top-left corner, in local units; then local to
        // world, then world (y up, canvas units) to window pixels (y down).
        var textToLocal = new Matrix3x2(1, 0, 0, -1, topLeft.X, topLeft.Y);
        var worldToScreen = WorldToPixelMatrix();
        var m = textToLocal * transform * worldToScreen;
        _fonts.Draw(face, text, fontSize * RaylibFonts.EmToLine, m, ToRaylib(color));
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
        if (_clips.Count > 0) ApplyClip(_clips[^1]);
        else if (BaseClip is { } b) Scissor(b);
        else Raylib.EndScissorMode();
    }

    /// <summary>While set, everything drawn into the window stays inside this pixel rectangle
    /// (the damaged region being redrawn); clips nest inside it.</summary>
    internal PixelRect? BaseClip
    {
        get => _baseClip;
        set
        {
            _baseClip = value;
            if (value is { } b) Scissor(b);
            else Raylib.EndScissorMode();
        }
    }
    private PixelRect? _baseClip;

    /// <summary>A world clip rectangle in the pixels of what is drawn into.</summary>
    internal PixelRect ClipPixels(Rect r)
    {
        var a = ToPixels(new Vector2(r.xMin, r.yMax));
        var b = ToPixels(new Vector2(r.xMax, r.yMin));
        int x0 = (int)MathF.Floor(a.X);
        int x1 = (int)MathF.Ceiling(b.X);
        int top = (int)MathF.Floor(a.Y);
        int bottom = (int)MathF.Ceiling(b.Y);
        return new PixelRect(x0, top, x1, bottom);
    }

    private void ApplyClip(Rect r)
    {
        var p = ClipPixels(r);
        if (_view == null && _baseClip is { } b) p = p.Intersect(b);
        Scissor(p);
    }

    private static void Scissor(PixelRect p) => Raylib.BeginScissorMode(p.X0, p.Y0, Math.Max(0, p.Width), Math.Max(0, p.Height));

    /// <summary>World (canvas units, y up) to the pixels of what is drawn into (y down).</summary>
    private Vector2 ToPixels(Vector2 w)
    {
        if (_view is not { } v) return World.WorldToScreen(w);
        return new Vector2((w.X - v.xMin) / v.width * _viewW, (v.yMax - w.Y) / v.height * _viewH);
    }

    private Matrix3x2 WorldToPixelMatrix()
    {
        if (_view is not { } v)
        {
            float s = World.CanvasScale, h = World.ScreenSize.Y;
            return new Matrix3x2(s, 0, 0, -s, 0, h);
        }
        float sx = _viewW / v.width, sy = _viewH / v.height;
        return new Matrix3x2(sx, 0, 0, -sy, -v.xMin * sx, v.yMax * sy);
    }

    // ---- render targets ------------------------------------------------------------------------

    public void BeginTexture(RenderTexture target, Rect worldView, Engine.Color clear)
    {
        var gpu = TargetFor(target);
        if (_clips.Count > 0) { _clips.Clear(); Raylib.EndScissorMode(); }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(gpu.Target);
        Rlgl.DisableBackfaceCulling();
        Raylib.ClearBackground(ToRaylib(clear));
        _view = worldView.width > 0 && worldView.height > 0 ? worldView : new Rect(0, 0, target.width, target.height);
        _viewW = target.width;
        _viewH = target.height;
    }

    public void EndTexture()
    {
        if (_clips.Count > 0) { _clips.Clear(); Raylib.EndScissorMode(); }
        Raylib.EndTextureMode();
        _view = null;
    }

    /// <summary>The GPU target behind a render texture, made or remade to its size.</summary>
    internal RenderTexture2D TargetOf(RenderTexture t) => TargetFor(t).Target;

    private GpuTarget TargetFor(RenderTexture t)
    {
        if (t.NativeHandle is GpuTarget g && g.Width == t.width && g.Height == t.height) return g;
        if (t.NativeHandle is GpuTarget old) UnloadTarget(old);
        var rt = LoadColorTarget(t.width, t.height);
        Raylib.SetTextureFilter(rt.Texture, t.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        var gpu = new GpuTarget { Target = rt, Width = t.width, Height = t.height };
        t.NativeHandle = gpu;
        _targets.Add((new WeakReference<RenderTexture>(t), gpu));
        return gpu;
    }

    /// <summary>A render target with a colour texture only. Nothing here tests depth, so it has no
    /// depth buffer (raylib's own targets carry one: 4 bytes a pixel for nothing).</summary>
    internal static unsafe RenderTexture2D LoadColorTarget(int width, int height)
    {
        width = Math.Max(1, width); height = Math.Max(1, height);
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return Raylib.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(fbo);
        uint tex = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new RTexture { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(width, height);
    }

    private static void UnloadTarget(GpuTarget g)
    {
        if (g.Target.Id != 0) Raylib.UnloadRenderTexture(g.Target);
        g.Target = default;
    }

    /// <summary>Reads a render texture's pixels back (rows from the top), for tests and screenshots.</summary>
    public Engine.Color ReadPixel(RenderTexture t, int x, int y)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromTexture(TargetFor(t).Target.Texture);
        try
        {
            var c = Raylib.GetImageColor(img, x, t.height - 1 - y);
            return new Engine.Color(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        }
        finally { Raylib.UnloadImage(img); }
    }

    // ---- material parameters -------------------------------------------------------------------

    private int Location(Shader shader, string name)
    {
        if (_locations.TryGetValue((shader.Id, name), out var loc)) return loc;
        loc = Raylib.GetShaderLocation(shader, name);
        _locations[(shader.Id, name)] = loc;
        return loc;
    }

    private unsafe void ApplyUniforms(Shader shader, Material m)
    {
        int sh = Location(shader, "_ScreenHeight");
        if (sh >= 0)
        {
            float h = _view != null ? _viewH : World.ScreenSize.Y;
            Raylib.SetShaderValue(shader, sh, &h, ShaderUniformDataType.Float);
        }
        foreach (var (name, v) in m.Floats)
        {
            int loc = Location(shader, name);
            if (loc < 0) continue;
            float f = v;
            Raylib.SetShaderValue(shader, loc, &f, ShaderUniformDataType.Float);
        }
        foreach (var (name, c) in m.Colors)
        {
            int loc = Location(shader, name);
            if (loc < 0) continue;
            var v = new Vector4(c.r, c.g, c.b, c.a);
            Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec4);
        }
        foreach (var (name, arr) in m.VectorArrays)
        {
            int loc = Location(shader, name);
            if (loc < 0 || arr.Length == 0) continue;
            fixed (Vector4* p = arr) Raylib.SetShaderValueV(shader, loc, p, ShaderUniformDataType.Vec4, Math.Min(arr.Length, 32));
        }
        foreach (var (name, t) in m.Textures)
        {
            if (name == "_MainTex") continue; // the quad's own texture
            int loc = Location(shader, name);
            if (loc < 0) continue;
            var tex = t is RenderTexture rt ? TargetFor(rt).Target.Texture : Upload(t);
            Raylib.SetShaderValueTexture(shader, loc, tex);
        }
    }

    private static RColor ToRaylib(Engine.Color c) => new(
        (byte)Math.Round(Math.Clamp(c.r, 0f, 1f) * 255), (byte)Math.Round(Math.Clamp(c.g, 0f, 1f) * 255),
        (byte)Math.Round(Math.Clamp(c.b, 0f, 1f) * 255), (byte)Math.Round(Math.Clamp(c.a, 0f, 1f) * 255));

    // ---- textures ------------------------------------------------------------------------------

    private unsafe RTexture Upload(Texture2D t)
    {
        if (t.NativeHandle is GpuTexture g && (t.PixelsReleased || (t.NativeVersion == t.Version && g.Width == t.width && g.Height == t.height)))
            return g.Texture;
        if (t.PixelsReleased) return default; // released before any upload: nothing to show
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        bool decoding = !t.HasPixels;
        var pixels = t.Pixels;
        if (decoding)
        {
            Decodes++;
            DecodeSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
            started = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        try { return UploadPixels(t, pixels); }
        finally
        {
            Uploads++;
            UploadSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        }
    }

    private unsafe RTexture UploadPixels(Texture2D t, byte[] pixels)
    {
        fixed (byte* p = pixels)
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
            if (!t.isReadable)
            {
                t.ReleasePixels(); // the GPU holds it now
                ReleasedPixelBytes += (long)t.width * t.height * 4;
            }
            return tex;
        }
    }

    private static void Unload(GpuTexture g)
    {
        if (g.Texture.Id != 0) Raylib.UnloadTexture(g.Texture);
        g.Texture = default;
    }

    /// <summary>Frees the GPU targets of render textures that were destroyed or collected.</summary>
    private void SweepTargets()
    {
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var (owner, gpu) = _targets[i];
            bool gone = !owner.TryGetTarget(out var t) || t.Destroyed || !ReferenceEquals(t.NativeHandle, gpu);
            if (!gone) continue;
            UnloadTarget(gpu);
            if (t != null && ReferenceEquals(t.NativeHandle, gpu)) t.NativeHandle = null;
            _targets.RemoveAt(i);
        }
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
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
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
        ShadersLoaded++;
        ShaderSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        return loaded;
    }

    public void Dispose()
    {
        // The pictures outlive this window (the shared white one, cached atlases): they forget its
        // handles, so a later window uploads them again instead of drawing with a dead texture id.
        foreach (var (owner, gpu) in _targets)
        {
            UnloadTarget(gpu);
            if (owner.TryGetTarget(out var t) && ReferenceEquals(t.NativeHandle, gpu)) t.NativeHandle = null;
        }
        _targets.Clear();
        foreach (var (owner, gpu) in _uploaded)
        {
            Unload(gpu);
            if (owner.TryGetTarget(out var t) && ReferenceEquals(t.NativeHandle, gpu)) { t.NativeHandle = null; t.NativeVersion = -1; }
        }
        _uploaded.Clear();
        foreach (var s in _shaders.Values) if (s != null) Raylib.UnloadShader(s.Value);
        _shaders.Clear();
    }
}

/// <summary>A rectangle of whole pixels, y down: columns X0..X1-1, rows Y0..Y1-1.</summary>
internal readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public int Width => X1 - X0;
    public int Height => Y1 - Y0;
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public long Area => IsEmpty ? 0 : (long)Width * Height;
    public PixelRect Intersect(PixelRect o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));
    public PixelRect Union(PixelRect o) => IsEmpty ? o : o.IsEmpty ? this : new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
    public bool Overlaps(PixelRect o) => !Intersect(o).IsEmpty;
    public static readonly PixelRect Empty = new(0, 0, 0, 0);
}
