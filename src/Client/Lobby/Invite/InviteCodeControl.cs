/*
 * Opens the code entry as a child window; its view hands the typed code to InviteControl.BindCode
 * and closes on success.
 */
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>The stand-alone entry of a friend's invite code.</summary>
public sealed class InviteCodeControl : PanelController<InviteCodeControl, InviteCodeView, InviteCodeModule>
{
    public const string ResName = "InviteCodePanel";

    public InviteCodeControl() : base(ResName, UILayer.CHILDWINDOW) { }

    public void ShowView(InviteCodeModule? data) => Show(data ?? new InviteCodeModule());
}
