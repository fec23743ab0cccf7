using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// The phone/code panel: a number and its SMS code, for a registration (a new phone account from
/// the login panel, or binding the account that is playing) or a password reset.
/// </summary>
public sealed class PhoneRegisterControl : PanelController<PhoneRegisterControl, PhoneRegisterView, PhoneRegisterModule>
{
    public const string ResName = "PhoneRegisterPanel";
    /// <summary>The registration binds the account that is already logged in.</summary>
    public bool isRegisterInGame;

    public PhoneRegisterControl() : base(ResName, UILayer.CHILDWINDOW) { }



    public void ShowView(int type, bool isRegisterInGame, PhoneRegisterOpenType openType, bool addQueue)
    {
        void Open()
        {
            this.isRegisterInGame = isRegisterInGame;
            Model = new PhoneRegisterModule { viewType = type, phoneRegisterOpenType = openType };
            ShowView(UILayer.CHILDWINDOW, null, true);
        }
        if (addQueue) CommandQueue.Instance.AddAction(CommandEnum.PhoneRegisterView, Open);
        else Open();
    }


    public override void ClearData()
    {
        base.ClearData();
        isRegisterInGame = false;
    }
}
