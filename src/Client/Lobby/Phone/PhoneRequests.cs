using Holdem.Core;
using Holdem.Net;

namespace Holdem.Lobby;

// The request records of the phone panels: public fields are the parameters, own fields first,
// then those of the bases. Phone numbers carry the region's calling code, passwords are MD5 digests.

public sealed class CS_VerifyCode : HttpReqBaseData
{
    public string phone = "";
    public int code;
    public string country = Statics.Country;
}

public class PhoneRegisterBase : HttpReqBaseData
{
    public string udid = Statics.UDID;
    public int version = Statics.apiVersion;
    public string country = Statics.Country;
}

public sealed class CS_PhoneRegisterNew : PhoneRegisterBase
{
    public string phone = "";
    public string password = "";
    public string re_password = "";
}

public sealed class CS_PhoneResetPwd : HttpReqBaseData
{
    public string phone = "";
    public string password = "";
    public string re_password = "";
    public string country = Statics.Country;
}
