/*
 * Walks the object trees under World.Roots in one shared order for two uses: Draw sends them to a
 * renderer, and Collect lists them as Visit records that RaycastTop reads from the back. Both
 * first call CollectPasses, which refills the static Passes list with sorted canvases, then
 * descend from each canvas through DrawNode or CollectNode. Those two repeat the same rules for
 * inactive objects, nested canvases and offscreen roots, so a change to one belongs in the other
 * if picture and pointer are to agree. The static lists are shared without a lock: calls must not
 * overlap, and nothing drawn during the walk may call Collect.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The order things are drawn in: canvases by sort order, then depth first by sibling order.
/// The same order, reversed, is the order the pointer hits things in.
/// </summary>
public static class SceneWalker
{
    /// <summary>One graphic as met on the walk, with its effective alpha, clip and input state.</summary>
    public readonly record struct Visit(Graphic Graphic, float Alpha, Rect? Clip, bool BlocksRaycasts, bool Interactable);

    /// <summary>
    /// Refilled by CollectPasses on each call; seq is the order of discovery and settles equal sort
    /// orders.
    /// </summary>
    private static readonly List<(Canvas canvas, int order, int seq)> Passes = new();

    private static readonly List<RenderToTexture> Offscreen = new();
    private static readonly List<ScreenEffect> Effects = new();

    /// <summary>
    /// Draws the whole scene: first every render-to-texture subtree into its texture (when the
    /// renderer can), then the canvases in order, the blurred ones first through the blur, with
    /// the screen effects between the canvases where their order puts them.
    /// </summary>
    public static void Draw(IRenderer renderer)
    {
        // Null when the renderer has no offscreen support: textures and blur are then skipped, and
        // canvases that would be blurred are drawn sharp in the main loop.
        var off = renderer as IOffscreenRenderer;
        if (off != null)
        {
            RenderToTexture.CollectActive(Offscreen);
            foreach (var rt in Offscreen)
            {
                // The source is drawn as a pass root with alpha 1, so groups above it do not fade
                // it and the offscreen-root test in DrawNode does not turn it away. EndTexture
                // sits in a finally so that a failed draw cannot leave later calls going into this
                // texture.
                off.BeginTexture(rt.targetTexture!, rt.ViewRect, rt.backgroundColor);
                try { DrawNode(rt.SourceObject, renderer, 1f, true); }
                catch (Exception e) { Debug.LogError($"render to texture {rt.gameObject.Path}: {e}"); }
                finally { off.EndTexture(); }
                rt.RenderedFrames++;
            }
        }

        CollectPasses();
        ScreenEffect.CollectActive(Effects);
        int nextEffect = 0;
        var blur = ScreenBlur.Active;
        bool blurred = false;
        if (blur != null && off != null)
        {
            var screen = World.ScreenSize;
            var buffer = blur.EnsureBuffer((int)screen.X, (int)screen.Y);
            var canvasSize = World.CanvasSize;
            // The buffer is sized in screen pixels but its view is the whole canvas in world
            // units, so the canvases keep their usual coordinates.
            off.BeginTexture(buffer, new Rect(0, 0, canvasSize.X, canvasSize.Y), Color.black);
            try
            {
                foreach (var (canvas, order, _) in Passes)
                    if (blur.Blurs(canvas, order)) DrawNode(canvas.gameObject, renderer, 1f, true);
            }
            finally { off.EndTexture(); }
            blurred = true;
        }
        // The blurred picture takes the place of the first blurred canvas in the order: canvases
        // below it (a backdrop) stay under it, the sharp ones above it are drawn over it.
        bool blurDrawn = false;
        // A merge of two ordered lists, which needs Effects in ascending drawBeforeSortingOrder.
        // With canvases at 0, 5 and 20 and effects at 5 and 10, the order is canvas 0, effect 5,
        // canvas 5, effect 10, canvas 20.
        foreach (var (canvas, order, _) in Passes)
        {
            while (nextEffect < Effects.Count && Effects[nextEffect].drawBeforeSortingOrder <= order) DrawEffect(renderer, Effects[nextEffect++]);
            if (blurred && blur!.Blurs(canvas, order))
            {
                if (!blurDrawn) DrawBlurred(renderer, blur);
                blurDrawn = true;
                continue;
            }
            // Each pass starts again at alpha 1, so a nested canvas with its own sorting is not
            // faded by groups above it.
            DrawNode(canvas.gameObject, renderer, 1f, true);
        }
        // Reached when no pass was a blurred one; the blur then goes over all canvases, before the
        // effects whose order is above the last canvas.
        if (blurred && !blurDrawn) DrawBlurred(renderer, blur!);
        while (nextEffect < Effects.Count) DrawEffect(renderer, Effects[nextEffect++]);
    }

    private static void DrawBlurred(IRenderer renderer, ScreenBlur blur)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        ScreenEffect.FullScreenCorners(c);
        var track = renderer as INodeTrackingRenderer;
        track?.BeginNode(blur);
        renderer.DrawQuad(blur.Buffer!, new Rect(0, 0, 1, 1), c, Color.white, blur.Material);
        track?.EndNode();
        blur.RenderedFrames++;
    }

    private static void DrawEffect(IRenderer renderer, ScreenEffect e)
    {
        try
        {
            var screen = World.ScreenSize;
            var mat = e.OnRenderImage((int)screen.X, (int)screen.Y);
            // A null material means the effect has nothing to show this time, so neither a quad
            // nor a frame is counted.
            if (mat == null) return;
            Span<Vector2> c = stackalloc Vector2[4];
            ScreenEffect.FullScreenCorners(c);
            var track = renderer as INodeTrackingRenderer;
            track?.BeginNode(e);
            renderer.DrawQuad(Texture2D.White, new Rect(0, 0, 1, 1), c, Color.white, mat);
            track?.EndNode();
            e.RenderedFrames++;
        }
        catch (Exception ex) { Debug.LogError($"screen effect {e.GetType().Name} on {e.gameObject.Path}: {ex}"); }
    }

    /// <summary>Draws one subtree as its own root (what a render-to-texture shows).</summary>
    public static void DrawSubtree(GameObject root, IRenderer renderer) => DrawNode(root, renderer, 1f, true);

    private static void DrawNode(GameObject go, IRenderer r, float alpha, bool isPassRoot)
    {
        if (!go.activeSelf) return;
        // A pass root skips these tests because it may itself be the overriding canvas or
        // offscreen root, and would otherwise return without drawing.
        if (!isPassRoot)
        {
            var cv = go.GetComponent<Canvas>();
            if (cv != null && cv.enabled && cv.overrideSorting) return; // its own pass
            if (RenderToTexture.IsOffscreenRoot(go)) return;             // drawn into its texture
        }
        var comps = go.Components;
        // Groups are applied before any graphic is drawn, so their place among the components does
        // not matter. An inherited 0.5 with a group of 0.5 gives 0.25, or 0.5 if the group ignores
        // its parents.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.enabled) alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
        // Cuts off the whole subtree, even a group below that ignores its parents. CollectNode has
        // no such cut, so transparent graphics stay in its list.
        if (alpha <= 0.001f) return;
        bool clip = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Graphic gr && gr.enabled && !gr.Destroyed)
            {
                var track = r as INodeTrackingRenderer;
                track?.BeginNode(gr);
                try { gr.Draw(r, alpha); }
                catch (Exception e) { Debug.LogError($"Draw of {gr.GetType().Name} on {go.Path}: {e}"); }
                finally { track?.EndNode(); }
            }
            // Only the first enabled clipper pushes, so the single PopClip after the children
            // balances it.
            if (!clip && c is IClipper cl && cl.ClipsChildren && c is Behaviour b && b.enabled)
            {
                r.PushClip(go.transform.WorldRect);
                clip = true;
            }
        }
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i].gameObject, r, alpha, false);
        if (clip) r.PopClip();
    }

    /// <summary>Every drawn graphic in draw order (back to front).</summary>
    public static List<Visit> Collect()
    {
        var list = new List<Visit>();
        CollectPasses();
        foreach (var (canvas, _, _) in Passes)
            CollectNode(canvas.gameObject, list, 1f, null, true, true, true);
        return list;
    }

    private static void CollectNode(GameObject go, List<Visit> into, float alpha, Rect? clip, bool blocks, bool interactable, bool isPassRoot)
    {
        if (!go.activeSelf) return;
        if (!isPassRoot)
        {
            var cv = go.GetComponent<Canvas>();
            if (cv != null && cv.enabled && cv.overrideSorting) return;
            if (RenderToTexture.IsOffscreenRoot(go)) return;
        }
        foreach (var c in go.Components)
        {
            if (c is CanvasGroup g && g.enabled)
            {
                alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                // Once a group clears either flag, no group further down can set it again.
                blocks &= g.blocksRaycasts;
                interactable &= g.interactable;
            }
        }
        // The object's own graphics are listed with the inherited clip; only its children get the
        // narrowed one.
        Rect? childClip = clip;
        foreach (var c in go.Components)
        {
            if (c is Graphic gr && gr.enabled && !gr.Destroyed) into.Add(new Visit(gr, alpha, clip, blocks, interactable));
            if (c is IClipper cl && cl.ClipsChildren && c is Behaviour b && b.enabled)
            {
                var wr = go.transform.WorldRect;
                childClip = childClip.HasValue ? childClip.Value.Intersect(wr) : wr;
            }
        }
        foreach (var ch in go.transform.ChildList) CollectNode(ch.gameObject, into, alpha, childClip, blocks, interactable, false);
    }

    private static void CollectPasses()
    {
        Passes.Clear();
        int seq = 0;
        foreach (var root in World.Roots)
        {
            if (!root.activeSelf) continue;
            Find(root, true);
        }
        // List.Sort is not stable, so seq keeps canvases of equal order in tree order: orders 1,
        // 0, 1 found in that sequence come out as second, first, third.
        Passes.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq));

        void Find(GameObject go, bool isRoot)
        {
            if (!go.activeSelf) return;
            var cv = go.GetComponent<Canvas>();
            // A nested canvas without overrideSorting gets no pass of its own; it is drawn as part
            // of the pass above it, if there is one.
            if (cv != null && cv.enabled && (isRoot || cv.overrideSorting))
                Passes.Add((cv, cv.sortingOrder, seq++));
            foreach (var ch in go.transform.ChildList) Find(ch.gameObject, false);
        }
    }

    /// <summary>The topmost graphic under a world point that takes the pointer, honouring groups and clips.</summary>
    public static Graphic? RaycastTop(Vector2 world)
    {
        var all = Collect();
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var v = all[i];
            // Graphics skipped here let the pointer through to those behind. Interactable is not
            // tested, so a non-interactable graphic can still be returned and cover what lies
            // under it.
            if (!v.Graphic.raycastTarget || !v.BlocksRaycasts) continue;
            if (v.Clip.HasValue && !v.Clip.Value.Contains(world)) continue;
            if (v.Graphic.Raycast(world)) return v.Graphic;
        }
        return null;
    }
}
