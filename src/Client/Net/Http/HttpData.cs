using System.Text.Json.Serialization;
using Holdem.Core;

namespace Holdem.Net;

public enum ERequestType
{
    Post = 0,
    Get = 1,
}

public enum WaitingStyle
{
    Normal = 0,
    WebStyle = 1,
}

/// <summary>One endpoint of the HTTP API.</summary>
public sealed class HttpData
{
    public string baseUrl = "";
    public string url = "";
    public ERequestType reqType = ERequestType.Post;
    public bool needAuth = true;
    public bool showLoading = true;
    public WaitingStyle waitingStyle = WaitingStyle.Normal;
    /// <summary>False for calls that change state on the server (orders, cash-outs, claims): after a
    /// time-out such a call is not sent again blindly, the caller hears of the time-out instead.</summary>
    public bool retryOnTimeout = true;

    public HttpData() { }

    public HttpData(string url, ERequestType reqType, bool needAuth, bool showLoading,
        WaitingStyle waitingStyle = WaitingStyle.Normal, bool retryOnTimeout = true)
    {
        this.url = url;
        this.reqType = reqType;
        this.needAuth = needAuth;
        this.showLoading = showLoading;
        this.waitingStyle = waitingStyle;
        this.retryOnTimeout = retryOnTimeout;
    }

    public override string ToString() => url;
}

/// <summary>Base of every request record: its public fields are the request's parameters, followed
/// by these base fields and then the extra pairs.</summary>
public class HttpReqBaseData
{
    public string timezone = TimeZoneInfo.Local.StandardName;
    /// <summary>Seconds since 1970 (UTC), of the device's clock corrected by the server's (<see cref="HttpClock"/>).</summary>
    public long timestamp = HttpClock.Now();
    public string bundle_id = Statics.ServerBundleId;
    /// <summary>Extra pairs, sent after the record's fields in the order they were added.</summary>
    public readonly List<KeyValuePair<string, string>> extDatas = new();

    public void AddExtData(string key, string value)
    {
        if (extDatas.Any(p => p.Key == key)) throw new ArgumentException($"extra pair '{key}' added twice", nameof(key));
        extDatas.Add(new(key, value ?? ""));
    }

    public void RemoveExtData(string key) => extDatas.RemoveAll(p => p.Key == key);
}

/// <summary>Base of reply records.</summary>
public class SC_BaseData
{
    public int code { get; set; }
    public long time { get; set; }
    public string? message { get; set; }
}

/// <summary>Reply codes of the HTTP API (the table refusals keep their enum NetErrorCode), and the client's own codes 10 (no answer) and 11 (transport failure).</summary>
public static class HttpErrorCode
{
    public const int E_TIME_OUT = 10;
    /// <summary>The client's code for a failed transport, an HTTP error status or a reply that is not a JSON object.</summary>
    public const int E_Net_Error = 11;
    public const int E_Player_Money_Not_Enough = 821;
    public const int E_Player_In_Game = 822;
    public const int E_Player_IllLegal = 823;
    public const int E_Server_Busy = 1000;
    public const int E_Signature = 1001;
    public const int E_User_Block = 1002;
    public const int E_Sms_limit = 1003;
    public const int E_Params_Error = 1004;
    public const int E_Not_Auth = 1005;
    public const int E_User_Not_Found = 1006;
    public const int E_Client_Error = 1100;
    public const int E_Already_Bind = 1101;
    public const int E_Phone_Used = 1102;
    public const int E_Sms_Code_Error = 1103;
    public const int E_Already_Invited = 1104;
    public const int E_Invite_Code_Error = 1105;
    public const int E_Balance_Not_Enough = 1106;
    public const int E_Not_Found = 1107;
    public const int E_Game_Not_In_Process = 1108;
    public const int E_Game_Not_End = 1109;
    public const int E_Already_Claim = 1110;
    public const int E_Already_Return_Fee = 1111;
    public const int E_Tomorrow_Romm = 1115;
    public const int E_NeedCharge_Romm = 1116;
}
