using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>The set-password panel that ends a phone registration or a password reset.</summary>
public sealed class PhoneConfirmPasswardControl : Controller<PhoneConfirmPasswardControl>
{
    public const string ResName = "PhoneConfirmPasswardPanel";
    private PhoneConfirmPasswardModule? module;

    public PhoneConfirmPasswardControl() => _ = View;

    public PhoneConfirmPasswardView View
    {
        get
        {
            if (view == null) view = new PhoneConfirmPasswardView { m_name = ResName };
            return (PhoneConfirmPasswardView)view;
        }
    }

    public PhoneConfirmPasswardModule Model { get => module ??= new PhoneConfirmPasswardModule(); set => module = value; }

    public void ShowView(int type, string phone, bool addQueue)
    {
        var data = new PhoneConfirmPasswardModule { viewType = type, phone = phone };
        if (addQueue) CommandQueue.Instance.AddAction(CommandEnum.PhoneConfirmPasswardView, () => ShowView(data));
        else ShowView(data);
    }

    public void ShowView(PhoneConfirmPasswardModule data)
    {
        Model = data;
        ShowView(UILayer.CHILDWINDOW, null, true);
    }

    public override void CloseView()
    {
        base.CloseView();
        View.MyDestroy();
    }
}
