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

    private static readonly List<(Canvas canvas, int order, int seq)> Passes = new();

    /// <summary>Draws the whole scene.</summary>
    public static void Draw(IRenderer renderer)
    {
        CollectPasses();
        foreach (var (canvas, _, _) in Passes)
            DrawNode(canvas.gameObject, renderer, 1f, true);
    }

    private static void DrawNode(GameObject go, IRenderer r, float alpha, bool isPassRoot)
    {
        if (!go.activeSelf) return;
        if (!isPassRoot)
        {
            var cv = go.GetComponent<Canvas>();
            if (cv != null && cv.enabled && cv.overrideSorting) return; // its own pass
        }
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.enabled) alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
        if (alpha <= 0.001f) return;
        bool clip = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Graphic gr && gr.enabled && !gr.Destroyed)
            {
                try { gr.Draw(r, alpha); }
                catch (Exception e) { Debug.LogError($"Draw of {gr.GetType().Name} on {go.Path}: {e}"); }
            }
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
        }
        foreach (var c in go.Components)
        {
            if (c is CanvasGroup g && g.enabled)
            {
                alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                blocks &= g.blocksRaycasts;
                interactable &= g.interactable;
            }
        }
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
        Passes.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq));

        void Find(GameObject go, bool isRoot)
        {
            if (!go.activeSelf) return;
            var cv = go.GetComponent<Canvas>();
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
            if (!v.Graphic.raycastTarget || !v.BlocksRaycasts) continue;
            if (v.Clip.HasValue && !v.Clip.Value.Contains(world)) continue;
            if (v.Graphic.Raycast(world)) return v.Graphic;
        }
        return null;
    }
}
