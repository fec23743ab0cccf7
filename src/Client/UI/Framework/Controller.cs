using System.Collections;
using Engine;
using Holdem.Core;

namespace Holdem.UI;

/// <summary>
/// Base of every panel controller: a plain singleton owning one view object and one module.
/// <see cref="ShowView(UILayer, Action{GameObject}?, bool)"/> takes the panel's object from the
/// pool by the view's resource name, places it on its layer and starts the view.
/// </summary>
public abstract class Controller<T> : Singleton<T>, IDisposable where T : Controller<T>, new()
{
    private ComponentEx? _view;

    protected ComponentEx? view { get => _view; set => _view = value; }

    /// <summary>The view as the framework sees it (every concrete controller makes it in its View property).</summary>
    public ComponentEx? BaseView => _view;

    /// <summary>Raised with the resource name when a panel's object could not be had.</summary>
    public static event Action<string>? OpenFailed;

    public virtual void Dispose() { }

    public virtual void CloseView() { }

    public virtual void ShowView() { }

    public void ShowView(UILayer _layer, Action<GameObject>? action, bool refeshOnOpen)
    {
        var v = _view;
        if (v == null)
        {
            Debug.LogError($"{typeof(T).Name}: no view to open");
            return;
        }
        if (v.IsViewOpen)
        {
            CoroutineManager.Instance.StartCoroutine(typeof(T), WaitPanelLoad(action, _layer, refeshOnOpen));
            return;
        }
        v.IsViewOpen = true;
        v.IsOpening = true;
        v.CloseRequested = false;
        ObjPoolMgr.Instance.GetObj(v.m_name, go => Open(go, _layer, action), why => OnLoadFailed(v, why));
    }

    private static void OnLoadFailed(ComponentEx v, string why)
    {
        if (!v.IsOpening) return;
        // The panel did not open: it is closed again, and whoever waits for it stops waiting.
        v.IsOpening = false;
        v.IsViewOpen = false;
        v.CloseRequested = false;
        Debug.LogError($"panel \"{v.m_name}\" could not be opened: {why}");
        try { OpenFailed?.Invoke(v.m_name); }
        catch (Exception e) { Debug.LogError("panel failure listener failed: " + e); }
    }

    public void Open(GameObject go, UILayer _layer, Action<GameObject>? action)
    {
        var v = _view!;
        v.IsOpening = false;
        v.gameObject = go;
        v.SetLayer(_layer);
        v.MyStart(go);
        if (v.CloseRequested)
        {
            v.CloseRequested = false;
            v.MyDestroy();
            return;
        }
        action?.Invoke(go);
    }

    public IEnumerator WaitPanelLoad(Action<GameObject>? action, UILayer _layer, bool refeshOnOpen)
    {
        var v = _view!;
        while (v.IsOpening || (v.IsViewOpen && v.gameObject == null)) yield return null;
        // Ends when the object is there, or when the opening failed or was closed again.
        if (!v.IsViewOpen || v.gameObject == null) yield break;
        if (refeshOnOpen) Open(v.gameObject, _layer, action);
        else action?.Invoke(v.gameObject);
    }
}
