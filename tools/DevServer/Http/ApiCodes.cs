/*
 * Supplies the numbers sent as "code" in the API's JSON replies. Zero marks success and is the one
 * value for which ApiHost lets a fault hook replace the data; the others go out through
 * ApiResult.Fail, with a message and null data.
 */
namespace DevServer.Http;

/// <summary>Reply codes of the API.</summary>
public static class ApiCodes
{
    public const int Ok = 0;
    public const int PlayerMoneyNotEnough = 821;
    public const int PlayerInGame = 822;
    public const int ServerBusy = 1000;
    public const int Signature = 1001;
    public const int UserBlock = 1002;
    public const int SmsLimit = 1003;
    public const int ParamsError = 1004;
    public const int NotAuth = 1005;
    public const int UserNotFound = 1006;
    public const int PhoneUsed = 1102;
    public const int SmsCodeError = 1103;
    public const int AlreadyInvited = 1104;
    public const int InviteCodeError = 1105;
    public const int BalanceNotEnough = 1106;
    public const int InviteRewardClaimed = 1110;
    public const int NotFound = 1107;
    public const int AlreadyClaimed = 1110;
}
