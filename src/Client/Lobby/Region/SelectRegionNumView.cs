using System.Numerics;
using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>The region picker: a scrolling list of every offered calling code with its flag, placed at the opener's anchor.</summary>
public class SelectRegionNumViewBase : ViewBase
{
    public Button? ui_Btn_Close;
    public Transform? ui_Ts_Panel;
    public RecyclingList? ui_Ts_Scroll;
    public Transform? ui_Ts_Grid;
    public GameObject? ui_Item_SelectRegionNum;
}

public sealed class SelectRegionNumView : SelectRegionNumViewBase
{
    private List<RegionNumData>? regionList;
    private Action<string>? callback;

    public IReadOnlyList<RegionNumData> Rows => regionList ??= RegionNumData.BuildAll();

    protected override void Awake(GameObject go)
    {
        base.Awake(go);
        ui_Btn_Close?.AddClick(() => SelectRegionNumControl.Instance.CloseView());
        ui_Item_SelectRegionNum?.SetActive(false);
    }

    public override void SetText() => LangText.ApplyAll(gameObject);

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        var model = SelectRegionNumControl.Instance.Model;
        callback = model.callback;
        if (ui_Ts_Panel != null && model.pos != Vector3.Zero) PlaceAt(ui_Ts_Panel, model.pos);
        if (ui_Ts_Scroll != null)
        {
            InitLoopList(ui_Ts_Scroll, Rows.Count);
            ui_Ts_Scroll.RefillCells();
        }
    }

    /// <summary>The least room between the list and the screen's edge.</summary>
    public const float ScreenMargin = 24;

    // The list opens at the opener's anchor (its top left corner there), kept inside the screen.
    private static void PlaceAt(Transform panel, Vector3 world)
    {
        panel.position = world;
        if (panel.parent is not RectTransform parent) return;
        var half = parent.rect.size / 2;
        var size = panel is RectTransform rt ? rt.rect.size : System.Numerics.Vector2.Zero;
        var p = panel.localPosition;
        float x = Math.Clamp(p.X, -half.X + ScreenMargin, half.X - size.X - ScreenMargin);
        float y = Math.Clamp(p.Y, -half.Y + size.Y + ScreenMargin, half.Y - ScreenMargin);
        panel.localPosition = new Vector3(x, y, p.Z);
    }

    public override GameObject? GetLoopListItem(int index) => ui_Item_SelectRegionNum;

    public override void ProvideData(Transform transform, int idx)
    {
        if (idx < 0 || idx >= Rows.Count) return;
        // Rows tinted in turn, so the eye keeps a row across its flag, code and name.
        var tint = transform.gameObject.GetComponent<Image>();
        if (tint != null) tint.color = idx % 2 == 0 ? Color.white : Color.clear;
        transform.gameObject.GetComponent<Item_SelectRegionNum>()?.Show(Rows[idx], Choose);
    }

    public void Choose(RegionNumData row)
    {
        var data = DataMgr.Instance;
        data.RegionId = data.tempRegionId = row.regionEntity.Id;
        data.RegionIndex = data.tempRegionIndex = row.index;
        var cb = callback;
        callback = null;
        try { cb?.Invoke(row.regionEntity.Telephone ?? ""); }
        catch (Exception e) { Debug.LogError("region choice callback failed: " + e); }
        SelectRegionNumControl.Instance.CloseView();
    }

    public override void MyDestroy()
    {
        base.MyDestroy();
        if (!IsViewOpen) callback = null;
    }
}
