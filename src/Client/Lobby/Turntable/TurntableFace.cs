using System.Numerics;
using Engine;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// The wheel's face while it turns. At rest the face itself (<see cref="face"/>: the disc with its
/// sector labels and pictures, under a holder that turns it to this object's angle) is drawn as
/// it stands. While this object's angle moves, the face is drawn once into a picture of the
/// window's resolution and this graphic shows that picture turned instead: a turning frame draws
/// one picture instead of every sector's label and icon, and, as it goes out as a polygon round
/// the disc and not as a square, what it damages stays the disc's square at any angle. When the
/// angle stands still again the face itself is back, at that angle.
/// The face is drawn on black and on white and shown through the shader that recovers its
/// coverage from the two (<see cref="GRender.ShaderName"/>), so its soft rim and shadow blend over
/// the panel as when drawn directly. <see cref="Prepare"/> draws the picture ahead (a turn's first
/// frame then has nothing extra to draw); the panel's opening does it as well. The face's
/// rectangle is this object's own (both fill the wheel).
/// </summary>
public sealed class TurntableFace : Graphic
{
    /// <summary>Sides of the polygon round the disc.</summary>
    public const int Sides = 32;
    // Picture pixels round the face, so the polygon's corners never sample past its edge.
    private const int Margin = 2;

    /// <summary>The face drawn into the picture; its parent holds it and turns it at rest.</summary>
    public GameObject? face;

    private GameObject? _cameras;
    private RenderToTexture? _onBlack, _onWhite;
    private CanvasGroup? _hidden;
    private Material? _material;
    private readonly Vector2[] _corners = new Vector2[Sides + 1];
    private readonly Vector2[] _uvs = new Vector2[Sides + 1];
    private static readonly int[] Fan = MakeFan();
    // What the pictures were made for: the window's scale, the face's size and its scale on the canvas.
    private (float canvas, Vector2 size, Vector2 scale) _fitted;
    private float _lastAngle;

    /// <summary>True while the picture is shown turning in the face's place.</summary>
    public bool Turning { get; private set; }

    /// <summary>True while the picture is kept up to date with the face (from <see cref="Prepare"/> to the end of a turn).</summary>
    public bool Prepared => _onWhite is { enabled: true };

    /// <summary>The picture on white (the one shown), once made.</summary>
    public RenderTexture? Picture => _onWhite?.targetTexture;

    private Transform? Holder => face?.transform.parent;

    protected override void Awake()
    {
        base.Awake();
        raycastTarget = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Rest();
        Prepare();
    }

    // The first time, the face is known only once the layout's references are set.
    protected override void Start()
    {
        base.Start();
        if (!Prepared) Prepare();
    }

    // A closed panel keeps no pictures (they are made again when it opens).
    protected override void OnDisable()
    {
        base.OnDisable();
        Rest();
        ReleasePictures();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ReleasePictures();
        if (_material != null) Destroy(_material);
        _material = null;
        if (_cameras != null) Destroy(_cameras);
        _cameras = null;
    }

    /// <summary>Draws the face into the picture from the next drawn frame on, at the angle it stands at now.</summary>
    public void Prepare()
    {
        if (face == null || Holder == null) return;
        if (_onWhite?.targetTexture == null || _fitted != FitKey()) Fit();
        else PlaceCorners();
        _onBlack!.enabled = _onWhite!.enabled = true;
    }

    // Once a frame, before drawing: a moved angle starts a turn, a still one ends it; a new window
    // size or a rescaled panel makes pictures of the new resolution.
    protected override void LateUpdate()
    {
        if (face == null || Holder is not { } holder) return;
        float angle = transform.localEulerAngles.Z;
        bool moved = angle != _lastAngle;
        _lastAngle = angle;
        if (moved && !Turning)
        {
            if (!Prepared) Prepare();
            Turning = true;
            _hidden = holder.gameObject.GetOrAddComponent<CanvasGroup>();
            _hidden.alpha = 0;
            World.Invalidate();
        }
        else if (!moved && Turning) Rest();
        if (Prepared && _fitted != FitKey()) Fit();
    }

    /// <summary>The face itself again, at this object's angle; the picture is no longer drawn.</summary>
    private void Rest()
    {
        Turning = false;
        _lastAngle = transform.localEulerAngles.Z;
        if (Holder is { } holder)
        {
            holder.localEulerAngles = new Vector3(0, 0, _lastAngle);
            if (_hidden != null) _hidden.alpha = 1;
        }
        if (_onBlack != null) _onBlack.enabled = false;
        if (_onWhite != null) _onWhite.enabled = false;
        World.Invalidate();
    }

    private (float, Vector2, Vector2) FitKey()
    {
        var t = (RectTransform)face!.transform;
        var s = t.lossyScale;
        return (World.CanvasScale, t.rect.size, new Vector2(s.X, s.Y));
    }

    /// <summary>Pictures of the face's size in window pixels, and the polygon.</summary>
    private void Fit()
    {
        _fitted = FitKey();
        var t = (RectTransform)face!.transform;
        var r = t.rect;
        var s = t.lossyScale;
        float scale = World.CanvasScale;
        int w = Math.Max(1, (int)MathF.Ceiling(r.width * MathF.Abs(s.X) * scale - 0.01f)) + 2 * Margin;
        int h = Math.Max(1, (int)MathF.Ceiling(r.height * MathF.Abs(s.Y) * scale - 0.01f)) + 2 * Margin;
        if (_cameras == null)
        {
            // Beside the face, at its centre: the pictures' view is centred there.
            _cameras = new GameObject("FacePicture");
            _cameras.transform.SetParent(Holder, false);
            _onBlack = Camera(Color.black);
            _onWhite = Camera(Color.white);
        }
        if (_onWhite!.targetTexture is not { } old || old.width != w || old.height != h)
        {
            ReleasePictures();
            _onBlack!.targetTexture = new RenderTexture(w, h, "TurntableFace.black") { Bilinear = true };
            _onWhite.targetTexture = new RenderTexture(w, h, "TurntableFace.white") { Bilinear = true };
        }
        // One picture pixel a window pixel.
        _onBlack!.orthographicSize = _onWhite.orthographicSize = RenderToTexture.ReferenceOrthographicSize / scale;
        _material ??= new Material(GRender.ShaderName) { name = "TurntableFace" };
        _material.SetTexture("_MainTex", _onWhite.targetTexture!);
        _material.SetTexture("_BlackTex", _onBlack.targetTexture!);
        material = _material;

        // A polygon round the disc whose sides touch its circle.
        var c = r.center;
        float rx = r.width / 2, ry = r.height / 2, grow = 1f / MathF.Cos(MathF.PI / Sides);
        _corners[0] = c;
        for (int i = 0; i < Sides; i++)
        {
            float a = (i + 0.5f) * 2 * MathF.PI / Sides;
            _corners[i + 1] = c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry) * grow;
        }
        PlaceCorners();
    }

    // Where each corner of the polygon falls in the pictures (uv y from the top): on the face at the
    // angle it is drawn at, which is where this object's turn starts.
    private void PlaceCorners()
    {
        var view = _onWhite!.ViewRect;
        var m = face!.transform.LocalToWorld;
        for (int i = 0; i <= Sides; i++)
        {
            var p = Vector2.Transform(_corners[i], m);
            _uvs[i] = new Vector2((p.X - view.xMin) / view.width, (view.yMax - p.Y) / view.height);
        }
    }

    private RenderToTexture Camera(Color background)
    {
        var cam = _cameras!.AddComponent<RenderToTexture>();
        cam.backgroundColor = background;
        cam.source = face;
        cam.enabled = false;
        return cam;
    }

    private void ReleasePictures()
    {
        Release(_onBlack);
        Release(_onWhite);
    }

    private static void Release(RenderToTexture? cam)
    {
        if (cam?.targetTexture is not { } t) return;
        cam.targetTexture = null;
        Destroy(t);
    }

    protected override void Draw(IRenderer renderer, float alpha)
    {
        if (!Turning || Picture is not { } picture || !Alive(picture)) return;
        var col = DrawColor(alpha);
        if (col.a <= 0) return;
        DrawLocalTriangles(renderer, picture, _corners, _uvs, Fan, col);
    }

    private static int[] MakeFan()
    {
        var fan = new int[Sides * 3];
        for (int i = 0; i < Sides; i++)
        {
            fan[3 * i] = 0;
            fan[3 * i + 1] = i + 1;
            fan[3 * i + 2] = i + 1 == Sides ? 1 : i + 2;
        }
        return fan;
    }
}
