using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>The language chooser opened from the login panel.</summary>
public sealed class ChooseLanguageControl : Controller<ChooseLanguageControl>
{
    public const string ResName = "ChooseLanguagePanel";
    private ChooseLanguageModule? module;

    public ChooseLanguageControl() => _ = View;

    public ChooseLanguageView View
    {
        get
        {
            if (view == null) view = new ChooseLanguageView { m_name = ResName };
            return (ChooseLanguageView)view;
        }
    }

    public ChooseLanguageModule Model { get => module ??= new ChooseLanguageModule(); set => module = value; }

    public void ShowView(ChooseLanguageModule? data)
    {
        if (data != null) Model = data;
        ShowView(UILayer.CHILDWINDOW, null, false);
    }

    public override void CloseView()
    {
        base.CloseView();
        View.MyDestroy();
    }
}
