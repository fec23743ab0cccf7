/*
 * Opens the language chooser as a child window; the login panel's settings button calls ShowView
 * with null, which leaves the current Model in place.
 */
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>The language chooser opened from the login panel.</summary>
public sealed class ChooseLanguageControl : PanelController<ChooseLanguageControl, ChooseLanguageView, ChooseLanguageModule>
{
    public const string ResName = "ChooseLanguagePanel";

    public ChooseLanguageControl() : base(ResName, UILayer.CHILDWINDOW) { }



    public void ShowView(ChooseLanguageModule? data)
    {
        if (data != null) Model = data;
        ShowView(UILayer.CHILDWINDOW, null, false);
    }

}
