using Holdem.Net;

namespace Holdem.Lobby;

/// <summary>"invite/bind": a friend's invite code, as typed.</summary>
public sealed class CS_InviteBind : HttpReqBaseData
{
    public string invite_code = "";
}
