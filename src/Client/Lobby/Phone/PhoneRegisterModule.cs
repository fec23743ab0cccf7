namespace Holdem.Lobby;

/// <summary>The phone/code panel's model: registration (1) or password reset (2), and who opened it.</summary>
public sealed class PhoneRegisterModule
{
    public int viewType = 1;
    public PhoneRegisterOpenType phoneRegisterOpenType;
}
