using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>The settings panel of the hall: sound and music, the language, the links, support,
/// the phone registration of a guest, and the logout.</summary>
public sealed class SettingControl : PanelController<SettingControl, SettingView, SettingModule>
{
    public const string ResName = "SettingPanel";

    /// <summary>Set by the logout; the launch screen reads it after its first step, stops there with
    /// the login panel, and clears it. The logout's own reset of this controller leaves it set.</summary>
    public bool isLogout;

    public SettingControl() : base(ResName, UILayer.CHILDWINDOW) { }

    public void ShowView(SettingModule? data)
    {
        if (data != null) Model = data;
        ShowView(UILayer.CHILDWINDOW, null, false);
    }

    /// <summary>The logout flag, read without making the controller.</summary>
    public static bool LogoutPending => HasInstance && Instance.isLogout;
}
