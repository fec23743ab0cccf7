using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.DevTools;

/// <summary>
/// Opening of the developers' test panels: the panel's object from the pool by its resource name,
/// its view started on it and placed on a layer, without the framework's open bookkeeping (no
/// registry entry, no open flag). Only in a build with the developer tools.
/// </summary>
internal static class TestPanel
{
    public static void Show(ComponentEx view, UILayer layer)
    {
        if (!GameConst.DevTools)
        {
            Debug.LogWarning($"the test panel {view.m_name} is in a build with the developer tools only");
            return;
        }
        ObjPoolMgr.Instance.GetObj(view.m_name, go =>
        {
            view.MyStart(go);
            view.SetLayer(layer);
        }, why => Debug.LogError($"test panel {view.m_name}: {why}"));
    }

    /// <summary>A test view's close: its object hidden, then the framework's close (back to the pool).</summary>
    public static void Close(ComponentEx view, Action baseClose)
    {
        if (view.gameObject != null && EngineObject.Alive(view.gameObject)) view.gameObject.SetActive(false);
        baseClose();
    }
}
