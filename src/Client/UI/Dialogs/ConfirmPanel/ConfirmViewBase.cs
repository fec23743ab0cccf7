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
