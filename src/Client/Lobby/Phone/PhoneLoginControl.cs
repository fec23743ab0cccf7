using System.Text.Json.Nodes;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.UI;

namespace Holdem.Lobby;

/// <summary>
/// Phone login: the panel, the login request, the remembered number and password (the password in
/// the credential store, never in the saved record) and the region made permanent after a success.
/// </summary>
public sealed class PhoneLoginControl : PanelController<PhoneLoginControl, PhoneLoginView, PhoneLoginModule>
{
    public const string ResName = "PhoneLoginPanel";

    public PhoneLoginControl() : base(ResName, UILayer.CHILDWINDOW) { }



    private static PlayerInfo Record => DataMgr.Instance.playerInfo;

    public void ShowView(PhoneLoginModule? data)
    {
        if (data != null) Model = data;
        ShowView(UILayer.CHILDWINDOW, null, true);
    }


    /// <summary>The remembered phone login at start: only with remember-password and an earlier
    /// phone login on this device, and a remembered password to send.</summary>
    public bool TryPhoneAutoLogin()
    {
        if (!Record.isRememberPwd || !Record.isPhoneLogined) return false;
        var phone = Record.phone;
        var password = DataMgr.Instance.RememberedPassword;
        if (string.IsNullOrEmpty(phone) || string.IsNullOrEmpty(password)) return false;
        Req_LoginWithPwd(phone, password, null, null, automatic: true);
        return true;
    }

    /// <summary>The phone login with the number as typed (the region's code goes in front) and the password.</summary>
    public void Req_LoginWithPwd(string phone, string password, Action? suc, Action? fail) =>
        Req_LoginWithPwd(phone, password, suc, fail, automatic: false);

    private void Req_LoginWithPwd(string phone, string password, Action? suc, Action? fail, bool automatic)
    {
        LaunchSeams.SendEvent("login_req_phone_login", null);
        LoginGeneration.Next();
        var digest = PhoneChecks.MD5Encrypt(password);
        var req = new CS_LoginWithPwd { phone = RegionMgr.Instance.GetCurrRegionNumPhone(phone), password = digest, re_password = digest };
        NetManager.Instance.SendMessage(HttpUrl.url_uc_loginWithPwd, req, LoginGeneration.Guard<JsonObject>(reply =>
        {
            SavePassward(phone, password);
            On_PhoneLoginSuc(reply);
            try { suc?.Invoke(); }
            catch (Exception e) { Debug.LogError("phone login success action failed: " + e); }
            LoginView.BeginLoginFromPanel();
        }), LoginGeneration.Guard<JsonObject>(reply =>
        {
            LaunchSeams.SendEvent("login_phone_login_success", new Dictionary<string, object> { ["is_phone_login_success"] = false });
            if (automatic && IsRefusal(reply))
            {
                // The server refused the remembered login: forget the password it refused and let
                // the player choose on the login panel.
                Debug.LogWarning("the remembered phone login was refused; the login panel is shown");
                DataMgr.Instance.RememberedPassword = null;
                DataMgr.Instance.SaveUserInfo(false);
                NetManager.TryOpenErrorConfirmPanel(reply);
                LoginView.ShowFromLaunch();
                return;
            }
            NetManager.TryOpenErrorConfirmPanel(reply);
        }));
    }

    /// <summary>The server answered and said no (not a transport failure, which the launch retries).</summary>
    private static bool IsRefusal(JsonObject reply) =>
        NetManager.ReadInt(reply["code"]) is > 0 and not HttpErrorCode.E_Client_Error and not HttpErrorCode.E_Server_Busy;

    public void On_PhoneLoginSuc(JsonObject reply)
    {
        LaunchSeams.SendEvent("login_phone_login_success", new Dictionary<string, object> { ["is_phone_login_success"] = true });
        NetHttpMgr.Instance.On_Auth_LoginSuc(reply, null);
        SaveRigionInfo();
    }

    /// <summary>Remembers the number and password when remember-password is on, else forgets both; marks the phone login.</summary>
    public void SavePassward(string phone, string password)
    {
        var data = DataMgr.Instance;
        if (Record.isRememberPwd)
        {
            Record.phone = phone;
            data.RememberedPassword = password;
        }
        else
        {
            data.RememberedPassword = null;
            Record.phone = null;
        }
        Record.isPhoneLogined = true;
        data.SaveUserInfo(false);
    }

    /// <summary>Makes a region chosen on a phone panel permanent.</summary>
    public void SaveRigionInfo()
    {
        var data = DataMgr.Instance;
        bool changed = false;
        if (data.tempRegionId != 0)
        {
            data.RegionId = data.tempRegionId;
            data.SetRegionId(data.tempRegionId);
            data.tempRegionId = 0;
            changed = true;
        }
        if (data.tempRegionIndex != -1)
        {
            data.RegionIndex = data.tempRegionIndex;
            data.SetRegionIndex(data.tempRegionIndex);
            data.tempRegionIndex = -1;
            changed = true;
        }
        if (changed) data.SaveUserInfo(false);
    }

    public void SaveLoginSuccInfo(string phone, string password)
    {
        SavePassward(phone, password);
        SaveRigionInfo();
    }
}
