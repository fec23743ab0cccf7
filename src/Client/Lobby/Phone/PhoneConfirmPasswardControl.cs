/*
 * Opens the set-password panel, at once or as a queued action, and stores the model before showing
 * it because the view reads number and type from there.
 */
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>The set-password panel that ends a phone registration or a password reset.</summary>
public sealed class PhoneConfirmPasswardControl : PanelController<PhoneConfirmPasswardControl, PhoneConfirmPasswardView, PhoneConfirmPasswardModule>
{
    public const string ResName = "PhoneConfirmPasswardPanel";

    public PhoneConfirmPasswardControl() : base(ResName, UILayer.CHILDWINDOW) { }



    public void ShowView(int type, string phone, bool addQueue)
    {
        var data = new PhoneConfirmPasswardModule { viewType = type, phone = phone };
        // The queued action carries its own module, so Model stays unchanged until that action
        // runs.
        if (addQueue) CommandQueue.Instance.AddAction(CommandEnum.PhoneConfirmPasswardView, () => ShowView(data));
        else ShowView(data);
    }

    public void ShowView(PhoneConfirmPasswardModule data)
    {
        Model = data;
        ShowView(UILayer.CHILDWINDOW, null, true);
    }

}
