/*
 * Checks the effect rig that GRender builds for an image, the screen darkening with holes, and the
 * blur that the entry object carries. Each test builds its scene under a fresh canvas, and those
 * that check drawing step the host and render one frame into a QuadRecorder, whose list tells from
 * texture and material what reached the window. The rig test relies on state shared through
 * statics, namely the object pool and GRender's rig counter, so it fills the pool first and resets
 * the counter at its end.
 */
using System.Numerics;
using Client.Tests.Core;
using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Client.Tests.UI.Effects;

/// <summary>Records the quads a frame draws.</summary>
internal sealed class QuadRecorder : IRenderer
{
    /// <summary>
    /// Texture and material are enough to tell draws apart: a darkening quad is known by its shader
    /// name, a plain one by its null material. Entries pile up over frames until a test clears the
    /// list.
    /// </summary>
    public readonly List<(Texture2D tex, Material? mat)> Quads = new();
    public void DrawQuad(Texture2D texture, Rect uv, ReadOnlySpan<Vector2> corners, Color color, Material? material = null) => Quads.Add((texture, material));
    public void DrawText(Font? font, string text, float fontSize, Vector2 topLeft, Matrix3x2 transform, Color color) { }
    public void PushClip(Rect worldRect) { }
    public void PopClip() { }
}

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the pool, the rig counter and ScreenBlur.Active are static.
/// </summary>
[Collection(Resources.ClientStaticCollection.Name)]
public sealed class RenderEffectTests : CoreTestBase
{
    private readonly GameObject _canvas;

    public RenderEffectTests()
    {
        _canvas = new GameObject("Canvas");
        _canvas.AddComponent<Canvas>();
    }

    private RawImage Raw(string name, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(_canvas.transform);
        go.transform.sizeDelta = size;
        return go.AddComponent<RawImage>();
    }

    /// <summary>Puts a free effect object in the pool, so it is handed out at once.</summary>
    private static GameObject PoolEffect(string name)
    {
        var eff = new GameObject(name);
        var img = eff.AddComponent<Image>();
        img.color = Color.red;
        ObjPoolMgr.Instance.GiveBack(name, eff);
        return eff;
    }

    [Fact]
    public void A_rig_renders_its_effect_offscreen_into_textures_of_the_images_size()
    {
        // The pool must hold the effect before AddProjectObj is called: the callback then runs
        // inside that call, so loaded can be checked without stepping the host.
        var eff = PoolEffect("AllIn_Pre01");
        var img = Raw("Glow", new Vector2(150.6f, 99.9f));
        GameObject? loaded = null;
        GRender.AddProjectObj(img, "AllIn_Pre01", go => loaded = go, false, false);

        var rig = img.GetComponentInChildren<GRender>(true)!;
        Assert.Same(eff, loaded);
        // Rigs stand 10000 units apart along x, 20000 for this one and 30000 for the next, so the
        // absolute value holds only while the rig counter is at its starting value.
        Assert.Equal(new Vector3(20000, 0, 0), rig.transform.localPosition);
        // Fractions are cut, not rounded: 150.6 x 99.9 gives 150 x 99, where rounding would give
        // 151 x 100.
        Assert.Equal((150, 99), (rig.m_WhiteTexture!.width, rig.m_WhiteTexture.height));
        Assert.Equal("Black Camera", eff.transform.parent!.name);
        Assert.Same(rig.m_WhiteTexture, img.texture);           // the image shows the white render
        Assert.Same(rig.m_Material, img.material);
        Assert.Equal(GRender.ShaderName, rig.m_Material!.ShaderName);
        Assert.Same(rig.m_BlackTexture, rig.m_Material.GetTexture("_BlackTex"));
        Assert.Same(rig.m_BlackCamera!.gameObject, rig.m_WhiteCamera!.SourceObject); // both cameras see the effect
        Assert.Equal((Color.black, Color.white), (rig.m_BlackCamera.backgroundColor, rig.m_WhiteCamera.backgroundColor));

        // Headless: nothing reaches the window from the rig, and nothing is rendered offscreen.
        var rec = new QuadRecorder();
        Host.Step();
        Host.Render(rec);
        // The pooled effect is an Image with no texture or material of its own, so if it leaked
        // into the window it would show up as a white quad without a material.
        Assert.DoesNotContain(rec.Quads, q => q.tex == Texture2D.White && q.mat == null);
        Assert.Equal(0, rig.m_WhiteCamera.RenderedFrames);

        rig.grey = true;
        Assert.Equal(1f, rig.m_Material.GetFloat("_Grey"));

        // One rig per image; the next image's rig sits one step further out.
        GRender.AddProjectObj(img, "AllIn_Pre01", null, true, false);
        Assert.Single(img.GetComponentsInChildren<GRender>(true));
        var img2 = Raw("Glow2", new Vector2(10, 10));
        PoolEffect("PrizePool");
        GRender.AddProjectObj(img2, "PrizePool", null, true, false);
        Assert.Equal(new Vector3(30000, 0, 0), img2.GetComponentInChildren<GRender>(true)!.transform.localPosition);

        // Removing gives the effect back to the pool and frees the rig's textures.
        GRender.ClearChildren(img, true);
        Host.Step(2); // the rig, then what it frees
        Assert.Equal(1, ObjPoolMgr.Instance.FreeCount("AllIn_Pre01"));
        // The C# reference outlives the engine object, so destruction is checked with Alive and
        // not by comparing with null.
        Assert.False(EngineObject.Alive(rig));
        Assert.False(EngineObject.Alive(rig.m_WhiteTexture));
        GRender.Reset();
        Assert.Equal(1, GRender.countEff);
    }

    [Fact]
    public void Setting_grey_before_the_material_exists_does_nothing()
    {
        // The component is added directly, without AddProjectObj, so no material has been built;
        // the setter has to cope with that and must not create one.
        var rig = new GameObject("bare").AddComponent<GRender>();
        rig.grey = true;
        Assert.Null(rig.m_Material);
    }

    [Fact]
    public void The_darkening_draws_nothing_without_holes_and_passes_each_hole_in_pixels_from_the_top()
    {
        var cam = new GameObject("Main Camera");
        var dark = cam.AddComponent<DarkEffect>();
        Host.Step();
        var rec = new QuadRecorder();
        Host.Render(rec);
        Assert.DoesNotContain(rec.Quads, q => q.mat?.ShaderName == DarkEffect.ShaderName);

        // World y grows upwards while the shader wants y from the top, so each y is taken from
        // 750: 700 becomes 50 and 50 becomes 700, with x unchanged.
        var targets = new[] { new Vector2(100, 700), new Vector2(667, 375), new Vector2(1200, 50) }.Select((p, i) =>
        {
            var t = new GameObject("T" + i);
            t.transform.SetParent(_canvas.transform);
            t.transform.position = new Vector3(p, 0);
            return t.transform;
        }).ToList();
        foreach (var t in targets) dark.AddItem(t, 180);
        rec.Quads.Clear();
        Host.Render(rec);
        var mat = Assert.Single(rec.Quads, q => q.mat?.ShaderName == DarkEffect.ShaderName).mat!;
        Assert.Equal(3, mat.GetInt("_ItemCnt"));
        Assert.Equal(20, mat.GetInt("_SmoothLength"));
        // Keeps the array itself, not a copy, so that the later checks can tell whether the next
        // frame reuses it and can read its updated entries.
        var items = mat.GetVectorArray("_Item")!;
        // World y up at canvas scale 1 on a 1334 x 750 window: the first target is near the top.
        Assert.Equal(new Vector4(100, 50, 180, 0), items[0]);
        Assert.Equal(new Vector4(1200, 700, 180, 0), items[2]);

        // Same number of holes: the array is reused. A lost target goes to the top-left corner.
        EngineObject.Destroy(targets[1].gameObject);
        Host.Step();
        Host.Render(rec);
        Assert.Same(items, mat.GetVectorArray("_Item"));
        // The lost target keeps its slot and its 180 but counts as world (0, 0), so its y becomes
        // 750 - 0 = 750. The entries after it do not move up.
        Assert.Equal(new Vector4(0, 750, 180, 0), items[1]);

        dark.enabled = false;
        // Without this, the darkening quads of the earlier frames would still be in the list and
        // fail the next check.
        rec.Quads.Clear();
        Host.Render(rec);
        Assert.DoesNotContain(rec.Quads, q => q.mat?.ShaderName == DarkEffect.ShaderName);
    }

    [Fact]
    public void The_entry_object_carries_the_blur_switched_off_over_the_blur_canvas()
    {
        var m = ClientBootstrap.CreateEntryObject();
        var blur = Assert.IsType<ScreenBlur>(m.blurEffect);
        Assert.Equal("BlurEffect", blur.gameObject.name);
        Assert.False(blur.enabled);
        Assert.Equal(ClientBootstrap.BlurCanvasName, blur.canvas!.gameObject.name);
        // Switching the component on is what makes it the active blur, with no frame stepped in
        // between.
        blur.enabled = true;
        Assert.Same(blur, ScreenBlur.Active);
    }
}
