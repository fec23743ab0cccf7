namespace Holdem.Lobby;

/// <summary>Who opened the phone registration (reported with the panel's stay time).</summary>
public enum PhoneRegisterOpenType
{
    Login = 0,
    Setting = 1,
    AlertRegister = 2,
    Withdraw = 3,
    Hall = 4,
}
