/*
 * Keeps one child transform per UI layer under this object and hands them out by layer. Awake,
 * Init and each lookup go through EnsureLayers, which fills the shared dictionary or rebuilds it
 * when an entry is missing or no longer alive, so callers need no set-up call first.
 */
using System.Numerics;
using Engine;
using Holdem.Core;

namespace Holdem.UI;

/// <summary>The eleven layer parents, in drawing order (the last drawn on top).</summary>
public abstract class LayerCanvasBase : MonoBehaviour
{
    public static readonly UILayer[] LayerOrder =
    {
        UILayer.BOTTOM, UILayer.MIDDLE, UILayer.CHILDWINDOW, UILayer.TOP, UILayer.TIPWINDOW, UILayer.WEBVIEW,
        UILayer.NOTICE, UILayer.AD, UILayer.WAITING, UILayer.SERVER, UILayer.CLICK,
    };

    private readonly Dictionary<UILayer, RectTransform> _parents = new();

    public RectTransform? BOTTOM => Parent(UILayer.BOTTOM);
    public RectTransform? MIDDLE => Parent(UILayer.MIDDLE);
    public RectTransform? CHILDWINDOW => Parent(UILayer.CHILDWINDOW);
    public RectTransform? TOP => Parent(UILayer.TOP);
    public RectTransform? TIPWINDOW => Parent(UILayer.TIPWINDOW);
    public RectTransform? WEBVIEW => Parent(UILayer.WEBVIEW);
    public RectTransform? NOTICE => Parent(UILayer.NOTICE);
    public RectTransform? AD => Parent(UILayer.AD);
    public RectTransform? WAITING => Parent(UILayer.WAITING);
    public RectTransform? SERVER => Parent(UILayer.SERVER);
    public RectTransform? CLICK => Parent(UILayer.CLICK);

    /// <summary>
    /// A value outside LayerOrder, such as NONE, gives null here; GetLayerParent sends those to
    /// BOTTOM instead.
    /// </summary>
    private RectTransform? Parent(UILayer l) { EnsureLayers(); return _parents.TryGetValue(l, out var t) ? t : null; }

    protected void EnsureLayers()
    {
        // A rebuild cut short by an exception leaves fewer than eleven entries, so the next call
        // starts over.
        if (_parents.Count == LayerOrder.Length && _parents.Values.All(Alive)) return;
        _parents.Clear();
        foreach (var l in LayerOrder)
        {
            // The enum name is also the child's object name, so renaming a member changes which
            // child is found.
            var name = l.ToString();
            // Existing children are reused, so when one layer died the others keep the panels
            // under them.
            var t = transform.Find(name);
            if (t == null)
            {
                var go = new GameObject(name);
                go.transform.SetParent(transform, false);
                t = go.transform;
            }
            t.Stretch();
            _parents[l] = t;
        }
    }

    /// <summary>The layer parent of that name; the bottom one for NONE, BOTTOM, AD and COUNT.</summary>
    public RectTransform? GetLayerParent(UILayer _layer) => _layer switch
    {
        UILayer.MIDDLE or UILayer.CHILDWINDOW or UILayer.TOP or UILayer.TIPWINDOW or UILayer.WEBVIEW
            or UILayer.NOTICE or UILayer.WAITING or UILayer.SERVER or UILayer.CLICK => Parent(_layer),
        _ => Parent(UILayer.BOTTOM),
    };

    public void Init() => EnsureLayers();

    protected override void Awake()
    {
        transform.Stretch();
        EnsureLayers();
    }
}
