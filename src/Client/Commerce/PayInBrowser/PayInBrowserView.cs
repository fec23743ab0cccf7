using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Holdem.Commerce;

public sealed class PayInBrowserView : ViewBase
{
    public Text? ui_Text_Title;
    public Text? ui_Text_Detail;
    public Text? ui_Text_Url;
    public Button? ui_Btn_Finished;
    public Text? ui_Text_Finished;
    public Button? ui_Btn_Cancel;
    public Text? ui_Text_Cancel;

    protected override void Start(GameObject go)
    {
        base.Start(go);
        ui_Btn_Finished?.AddClick(() => PayInBrowserControl.Instance.Answer(true));
        ui_Btn_Cancel?.AddClick(() => PayInBrowserControl.Instance.Answer(false), GameConst.sfx_button_close);
    }

    protected override void Enable(GameObject go)
    {
        base.Enable(go);
        var m = PayInBrowserControl.Instance.Model;
        // Without a browser the player opens the page by hand, so the whole address is shown.
        if (ui_Text_Url != null) ui_Text_Url.text = m.browserOpened ? Shorten(m.url) : m.url;
    }

    public override void SetText()
    {
        var l = LanguageMgr.Instance;
        if (ui_Text_Title != null) ui_Text_Title.text = l.GetText(PayInBrowserControl.TitleKey);
        bool opened = PayInBrowserControl.Instance.Model.browserOpened;
        if (ui_Text_Detail != null) ui_Text_Detail.text = l.GetText(opened ? PayInBrowserControl.DetailKey : PayInBrowserControl.NoBrowserKey);
        if (ui_Text_Finished != null) ui_Text_Finished.text = l.GetText(PayInBrowserControl.FinishedKey);
        if (ui_Text_Cancel != null) ui_Text_Cancel.text = l.GetText(PayInBrowserControl.CancelKey);
    }

    /// <summary>Escape is the cancel answer: the page is reported closed.</summary>
    public override void OnEsc() => PayInBrowserControl.Instance.Answer(false);

    /// <summary>The page's address without its query (which names the order), for the player to recognise.</summary>
    public static string Shorten(string url)
    {
        int q = url.IndexOf('?');
        return q < 0 ? url : url[..q];
    }
}
