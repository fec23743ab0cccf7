using System.Numerics;
using Engine;
using Holdem.Core;

namespace Holdem.UI;

/// <summary>Every view ever placed on a layer above the bottom one, in order of first placement.</summary>
public sealed class UIMgr : Singleton<UIMgr>
{
    public readonly List<ComponentEx> Views = new();

    protected override void Init() => Views.Clear();

    /// <summary>The start-up step: empties the list.</summary>
    public void Reset() => Views.Clear();

    public void RegUIView(ComponentEx view)
    {
        if (!Views.Contains(view)) Views.Add(view);
    }

    /// <summary>The logout: every panel still open above the bottom layer closes (a popup, a
    /// dialog, a toast of the account that left), so the next account starts on a clean screen.
    /// The popup queue was emptied before, so no closing popup starts the next one.</summary>
    public override void ClearData()
    {
        base.ClearData();
        foreach (var v in Views.ToList())
        {
            if (!v.IsViewOpen) continue;
            try { v.MyDestroy(); }
            catch (Exception e) { Debug.LogError($"closing {v.TypeName} at logout failed: {e}"); }
        }
    }

    public bool HasUIopen() => Views.Exists(v => v.IsViewOpen);

    public bool IsUIopen(ComponentEx view) => view.IsViewOpen;

    public ComponentEx? GetViewByTrans(Transform t)
    {
        foreach (var v in Views)
        {
            var go = v.gameObject;
            if (go != null && ReferenceEquals(go.transform, t)) return v;
        }
        return null;
    }

    public bool HaveWebStylePanelOpen() => Views.Exists(v => v.IsViewOpen && ComponentEx.IsWebStyleConfirm(v));
}
