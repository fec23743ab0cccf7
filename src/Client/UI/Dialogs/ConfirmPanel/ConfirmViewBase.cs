using System.Numerics;
using Engine;
using Holdem.Core;

namespace Holdem.UI;

/// <summary>What the confirm dialogs share: title, text, the sure button, the cancel button where
/// the dialog has one (hidden for a sure-only request), and the request shown.</summary>
public abstract class ConfirmViewBase : ComponentEx
{
    public Text? ui_Text_Title;
    public Text? ui_Text_Title2;
    public Text? ui_Detail;
    public Button? ui_Btn_Sure;
    public Button? ui_Btn_Cancel;
    public Text? ui_Text_Sure;
    public Text? ui_Text_Cancel;
    public ConfirmPanelModule? data;

    protected abstract ConfirmPanelModule CurrentModule { get; }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        data = CurrentModule;
        Show(data);
        ui_Btn_Cancel?.gameObject.SetActive(!data.onlySure);
        PlaceSure(data.onlySure);
    }

    private (Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Pos)? _sureHome;

    /// <summary>A sure button left alone stands in the middle of the bottom row, not at its right end
    /// beside an empty place; with the cancel button it goes back to where the layout put it.</summary>
    private void PlaceSure(bool alone)
    {
        var rt = ui_Btn_Sure?.transform as RectTransform;
        if (rt == null) return;
        _sureHome ??= (rt.anchorMin, rt.anchorMax, rt.pivot, rt.anchoredPosition);
        var home = _sureHome.Value;
        if (alone)
        {
            rt.anchorMin = new Vector2(0.5f, home.AnchorMin.Y);
            rt.anchorMax = new Vector2(0.5f, home.AnchorMax.Y);
            rt.pivot = new Vector2(0.5f, home.Pivot.Y);
            rt.anchoredPosition = new Vector2(0, home.Pos.Y);
        }
        else
        {
            rt.anchorMin = home.AnchorMin;
            rt.anchorMax = home.AnchorMax;
            rt.pivot = home.Pivot;
            rt.anchoredPosition = home.Pos;
        }
    }

    /// <summary>The sure and cancel buttons answer the request.</summary>
    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Cancel?.AddClick(OnCancelClick);
        ui_Btn_Sure?.AddClick(OnSureClick);
    }

    protected void Show(ConfirmPanelModule d)
    {
        if (ui_Text_Sure != null) ui_Text_Sure.text = d.sureText;
        if (ui_Text_Cancel != null) ui_Text_Cancel.text = d.cancelText;
        if (ui_Text_Title != null) ui_Text_Title.text = (d.title ?? "").ToUpperInvariant();
        if (ui_Detail != null) ui_Detail.text = d.content;
    }

    public virtual void OnSureClick()
    {
        var a = data?.sureAction;
        RunGuarded(a);
        MyDestroy();
    }

    public virtual void OnCancelClick()
    {
        RunGuarded(data?.cancelAction);
        MyDestroy();
    }

    private static void RunGuarded(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Debug.LogError("confirm action failed: " + e); }
    }

    public override void OnEsc()
    {
        if (UIRoots.Reconnecting || data == null || !data.canEsc) return;
        MyDestroy();
    }

    public override void MyDestroy()
    {
        bool closing = IsViewOpen && !IsOpening;
        base.MyDestroy();
        if (closing && !IsViewOpen) AfterClose();
    }

    protected abstract void AfterClose();
}
