/*
 * Exercises render-to-texture cameras, full-screen effects and the blur under a headless host.
 * Each test builds a UiScene, steps the host once so the new objects are laid out, then renders
 * into a RecordingRenderer, whose Quads hold what was drawn, in draw order. Quads is cleared
 * before a second render, so that each count covers a single pass.
 */
using System.Numerics;
using Engine.Tests.UI;

namespace Engine.Tests.Effects;

/// <summary>The effects without a window: what the walk draws and hits, and the state they keep.</summary>
public sealed class EffectTests
{
    /// <summary>
    /// Counts its calls and hands back the one Mat, so a recorded quad can be traced to this effect
    /// by reference.
    /// </summary>
    private sealed class Darken : ScreenEffect
    {
        public readonly Material Mat = new("Test/Darken");
        public int Calls;
        protected internal override Material? OnRenderImage(int w, int h) { Calls++; return Mat; }
    }

    [Fact]
    public void A_render_to_texture_subtree_is_left_out_of_the_window_and_of_pointer_hits()
    {
        var s = new UiScene();
        var cam = UiScene.Node("Cam", s.Canvas.transform, new Vector2(200, 200), new Vector2(100, 100));
        var rt = cam.AddComponent<RenderToTexture>();
        rt.targetTexture = new RenderTexture(64, 32);
        var inside = UiScene.Node("Inside", cam.transform, Vector2.Zero, new Vector2(50, 50), typeof(Image));
        var outside = UiScene.Node("Outside", s.Canvas.transform, new Vector2(600, 200), new Vector2(50, 50), typeof(Image));
        s.Host.Step();

        var rec = new RecordingRenderer();
        s.Host.Render(rec);
        Assert.Single(rec.Quads);
        Assert.DoesNotContain(SceneWalker.Collect(), v => v.Graphic.gameObject == inside);
        Assert.Equal(0, rt.RenderedFrames); // headless: nothing drawn offscreen, state kept
        // The view is centred on the node at (200, 200) but takes its size from the 64x32 texture,
        // not from the node's 100x100.
        Assert.Equal(new Rect(200 - 32, 200 - 16, 64, 32), rt.ViewRect with { });

        // View size scales with orthographicSize over the reference size: twice the reference
        // turns 64 into 128.
        rt.orthographicSize = RenderToTexture.ReferenceOrthographicSize * 2;
        Assert.Equal(128, rt.ViewRect.width);

        rt.enabled = false; // a switched-off camera's children are ordinary UI again
        rec.Quads.Clear();
        s.Host.Render(rec);
        Assert.Equal(2, rec.Quads.Count);
        Assert.NotNull(outside);
    }

    [Fact]
    public void Screen_effects_are_drawn_between_canvases_by_order_and_the_blur_keeps_state_only_headless()
    {
        var s = new UiScene();
        UiScene.Node("Back", s.Canvas.transform, new Vector2(100, 100), new Vector2(10, 10), typeof(Image));
        var top = new GameObject("Top");
        top.AddComponent<Canvas>().sortingOrder = 5;
        UiScene.Node("Front", top.transform, new Vector2(100, 100), new Vector2(10, 10), typeof(RawImage));
        var fx = new GameObject("Fx").AddComponent<Darken>();
        fx.drawBeforeSortingOrder = 5;
        var blur = new GameObject("Blur").AddComponent<ScreenBlur>();
        blur.belowSortingOrder = 5;
        s.Host.Step();

        var rec = new RecordingRenderer();
        s.Host.Render(rec);
        // Back, the Darken quad, then Front; the blur adds no quad here.
        Assert.Equal(3, rec.Quads.Count);
        Assert.Same(fx.Mat, rec.Quads[1].mat); // after the back canvas, before the top one
        Assert.Equal(1, fx.Calls);
        Assert.Same(blur, ScreenBlur.Active);
        Assert.Equal(0, blur.RenderedFrames);
        Assert.Null(blur.Buffer);
        // belowSortingOrder is an exclusive bound: with 5, the canvas at order 0 is blurred and
        // the one at 5 stays sharp.
        Assert.True(blur.Blurs(s.Canvas.GetComponent<Canvas>()!, 0));
        Assert.False(blur.Blurs(top.GetComponent<Canvas>()!, 5));

        fx.enabled = false;
        blur.enabled = false;
        rec.Quads.Clear();
        s.Host.Render(rec);
        Assert.Equal(2, rec.Quads.Count);
        Assert.Null(ScreenBlur.Active);
    }
}
