using System.Globalization;
using Engine;
using Holdem.UI;

namespace Holdem.DevTools;

/// <summary>
/// The table's received-message overlay: each game message id delivered in the current hand with
/// its count ("10009X3" in green); a new hand shows every id listed so far at "X0" in red. The
/// heartbeat echo, the game login answer and the table configuration (5003, 5004, 5005) are never
/// listed. While the overlay is hidden only the counts move: its rows are drawn when it is shown,
/// so a hidden overlay costs the table no frame.
/// </summary>
public sealed class NetCheckCmp : ComponentEx
{
    public static readonly Color Arrived = new(0f, 1f, 0f, 1f);
    public static readonly Color Waiting = new(1f, 0f, 0f, 1f);

    public GameObject? ui_ContentCheckSys;
    public GameObject? ui_itemCheckSys;

    /// <summary>Ids that are never listed.</summary>
    public readonly List<int> expectIds = new();
    /// <summary>The rows, in order of first arrival.</summary>
    public readonly List<NetCheckItems> store = new();

    private readonly GameObject _node;
    // Rows whose screen text is behind their count (they changed while the overlay was hidden).
    private bool _stale;

    public NetCheckCmp(GameObject go)
    {
        _node = go;
        MyStart(go);
    }

    public override void MyStart(GameObject go)
    {
        base.MyStart(go);
        foreach (var id in new[] { 5003, 5004, 5005 })
            if (!expectIds.Contains(id)) expectIds.Add(id);
    }

    /// <summary>Whether the overlay is shown.</summary>
    public bool IsShown => EngineObject.Alive(_node) && _node.activeSelf;

    /// <summary>One arrival of a message id (its decimal text).</summary>
    public void AddNetIds(string netid)
    {
        int id = netid.ToIntLowerExt();
        if (expectIds.Contains(id)) return;
        var row = store.Find(r => r.id == id);
        if (row != null) row.count++;
        else
        {
            row = new NetCheckItems { id = id, count = 1 };
            store.Add(row);
        }
        if (IsShown) Draw(row);
        else _stale = true;
    }

    /// <summary>A new hand: every listed id back to 0, in red; no row goes.</summary>
    public void Reset()
    {
        foreach (var row in store) row.count = 0;
        if (IsShown) DrawAll();
        else _stale = store.Count > 0 || _stale;
    }

    /// <summary>Shows the overlay when it is hidden, hides it when it is shown.</summary>
    public void Switch()
    {
        if (!EngineObject.Alive(_node)) return;
        if (_node.activeSelf) _node.SetActive(false);
        else Show();
    }

    public void Show()
    {
        if (!EngineObject.Alive(_node)) return;
        if (_stale) DrawAll();
        _node.SetActive(true);
    }

    /// <summary>Every row's object goes; the list starts empty (the next arrival of any id is its first).</summary>
    public override void MyDestroy()
    {
        foreach (var row in store)
        {
            var go = row.cmp?.gameObject;
            if (go == null || !EngineObject.Alive(go)) continue;
            go.transform.SetParent(null);
            EngineObject.Destroy(go);
        }
        store.Clear();
        _stale = false;
    }

    private void DrawAll()
    {
        foreach (var row in store) Draw(row);
        _stale = false;
    }

    private void Draw(NetCheckItems row)
    {
        var text = row.GetStr();
        if (row.cmp?.gameObject is not { } go || !EngineObject.Alive(go))
        {
            if (ui_itemCheckSys == null || ui_ContentCheckSys == null) return;
            go = EngineObject.Instantiate(ui_itemCheckSys, ui_ContentCheckSys.transform);
            go.name = "item" + row.id.ToString(CultureInfo.InvariantCulture);
            go.transform.localScale = System.Numerics.Vector3.One;
            go.transform.localPosition = System.Numerics.Vector3.Zero;
            go.SetActive(true);
            row.cmp = new NetCheckItemCmp(go, text);
        }
        else
        {
            row.cmp.Refresh(text);
            if (!go.activeSelf) go.SetActive(true);
        }
        row.cmp.SetTextColor(row.count > 0 ? Arrived : Waiting);
    }
}
