using System.Text.Json.Nodes;
using Client.Tests.Lobby;
using Client.Tests.Resources;
using DevServer;
using Engine;
using Holdem.Commerce;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.Net;
using Holdem.Sdk;
using Holdem.UI;

namespace Client.Tests.Commerce;

/// <summary>The lobby's server with the cash-out rules of these tests: R$10 to R$40 in steps of 10, a fee of
/// 1.5 %, wagered twice over; no first-login popup over the hall.</summary>
public sealed class CashRoadServerFixture : LobbyServerFixture
{
    protected override void Configure(DevServerOptions options)
    {
        base.Configure(options);
        options.FirstLoginRewardChips = 0;
        options.WithdrawMinMoney = 10;
        options.WithdrawMaxMoney = 40;
        options.WithdrawFeeRate = 0.015;
        options.WithdrawWaterTimes = 2;
    }
}

/// <summary>The cash-out from the hall against the local server: amounts refused by the panel with its
/// texts and, sent by force, by the server; a valid one through the account form into the history and
/// its settling; a player without a phone sent to the registration and back; a region outside Brazil.</summary>
[Collection(ClientStaticCollection.Name)]
public sealed class WithdrawRoadTests : LobbyRoadBase, IClassFixture<CashRoadServerFixture>
{
    private const string Cpf = "529.982.247-25";

    public WithdrawRoadTests(CashRoadServerFixture f) : base(f) =>
        // A campaign install: real money is offered (the hall's cash-out button shows).
        ClientSettings.Current.Set(SdkStandIns.KeyAttributionStatus, "Non-organic");

    private static WithdrawView Panel => WithdrawControl.Instance.View;
    private static bool PanelShown => WithdrawControl.HasInstance && Panel.IsViewOpen && Panel.gameObject != null;
    private static WithdrawInputView Form => WithdrawInputControl.Instance.View;
    private static bool FormShown => WithdrawInputControl.HasInstance && Form.IsViewOpen && Form.gameObject != null;
    private static WithdrawRecordView History => WithdrawRecordControl.Instance.View;
    private static bool HistoryShown => WithdrawRecordControl.HasInstance && History.IsViewOpen && History.gameObject != null;

    /// <summary>The hall of a new guest with <paramref name="phone"/> (none: without one) who has wagered R$60.</summary>
    private long ToHall(string? phone = "")
    {
        Start();
        Until(() => HallShown, "the hall");
        CloseTheSignInPopup();
        long me = UserDataMgr.Instance.UserID;
        if (phone != null)
        {
            if (phone.Length == 0) phone = "55119" + Random.Shared.Next(10_000_000, 99_999_999).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var account = F.Server.State.ById(me)!;
            account.Phone = phone;
            F.Server.State.Save(account);
            UserDataMgr.Instance.phone = phone; // as a login of a bound account would have it
        }
        F.Server.SetVipWater(me, 60);
        return me;
    }

    private void OpenPanel()
    {
        Until(() => Hall.ui_Btn_Withdraw!.gameObject.activeInHierarchy, "the hall's cash-out button");
        Click(Hall.ui_Btn_Withdraw, "cash out");
        Until(() => PanelShown, "the cash-out panel");
    }

    private void Toast(string text, string what) => Until(() => Toasts().Contains(text), what);

    [Fact]
    public void Refused_amounts_are_refused_by_the_panel_with_its_text_and_sent_by_force_by_the_server()
    {
        long me = ToHall();
        OpenPanel();
        Assert.Equal("R$50", Panel.ui_Text_AvailableAmount!.text);
        var cases = new (string amount, string message)[]
        {
            ("5", FuncExtend.StringN("Text50106", "R$", "10")),       // below the minimum: not a multiple first
            ("25", FuncExtend.StringN("Text50106", "R$", "10")),
            ("50", FuncExtend.StringN("Text50108", "R$", "40")),      // above the maximum
            ("40", FuncExtend.StringN("Text50176", "R$80", "R$60")),  // above the wagering
            ("12,5", T("Text50105")),                                 // a decimal comma
        };
        foreach (var (amount, message) in cases)
        {
            Type(Panel.ui_Input_Filed, amount);
            Assert.True(message == Panel.ui_Text_InputError!.text, $"{amount}: typing shows \"{Panel.ui_Text_InputError.text}\"");
            Assert.Equal("R$0", Panel.ui_Text_ReceiveAmount!.text);
            Click(Panel.ui_Btn_Next, "next with " + amount);
            Toast(message, amount + ": its message on Next");
            Assert.False(FormShown, amount + " went on to the account form");
        }

        // The balance is short once the money drops below 30 (a balance push redraws the panel).
        F.Server.SetBalance(me, 25, 0, 200_000);
        Until(() => Panel.ui_Text_AvailableAmount!.text == "R$25", "the panel redrawn with the new balance");
        Type(Panel.ui_Input_Filed, "30");
        Assert.Equal(T("Text50109"), Panel.ui_Text_InputError!.text);

        // The same amounts sent past the panel: the server refuses each and takes nothing.
        foreach (var amount in cases.Select(c => c.amount).Append("30"))
        {
            JsonObject? refusal = null;
            NetManager.Instance.SendMessage(HttpUrl.url_withdraw_withdraw, new RawWithdraw { amount = amount },
                _ => Assert.Fail(amount + " was taken by the server"), r => refusal = r);
            Until(() => refusal != null, "the server's answer to " + amount);
            Assert.NotEqual(0, (int)refusal!["code"]!);
        }
        Assert.Empty(F.Server.WithdrawalsOf(me));

        // A minimum that rounds to 0 (R$0.40): the multiple rule is skipped, not every amount refused.
        F.Server.Options.WithdrawMinMoney = 0.4;
        F.Server.SetBalance(me, 50, 0, 200_000);
        Until(() => Panel.ui_Text_AvailableAmount!.text == "R$50", "the panel redrawn with the new balance");
        Click(Panel.ui_Btn_Close, "close");
        Until(() => !PanelShown, "the panel closed");
        OpenPanel();
        Type(Panel.ui_Input_Filed, "0");
        Assert.Equal(FuncExtend.StringN("Text50107", "R$", "0.4"), Panel.ui_Text_InputError!.text);
        Type(Panel.ui_Input_Filed, "3");
        Assert.Equal("", Panel.ui_Text_InputError!.text);
        Assert.Equal(("R$0.05", "R$2.95"), (Panel.ui_Text_ProcessingAmount!.text, Panel.ui_Text_ReceiveAmount!.text));
        F.Server.Options.WithdrawMinMoney = 10;
    }

    [Fact]
    public void A_valid_cash_out_goes_through_the_form_into_the_history_and_is_settled_and_its_account_stays_protected()
    {
        long me = ToHall();
        OpenPanel();
        Type(Panel.ui_Input_Filed, "20");
        Assert.Equal(("", "R$0.3", "R$19.7"), (Panel.ui_Text_InputError!.text, Panel.ui_Text_ProcessingAmount!.text, Panel.ui_Text_ReceiveAmount!.text));

        // The fee tips open as the web-style dialog while the panel is up; Escape closes it.
        Click(Panel.ui_Btn_ProcessingTips, "fee tips");
        var web = WithdrawConfirmPanelControl.Instance.View;
        Until(() => web.IsViewOpen && web.gameObject != null, "the web-style dialog");
        Assert.False(ConfirmShown);
        Assert.Equal(FuncExtend.StringN("Text50051", "1.5"), web.ui_Detail!.text);
        HostRef.Key(KeyCode.Escape);
        HostRef.Step();
        HostRef.KeyUp(KeyCode.Escape);
        HostRef.Step();
        Until(() => !web.IsViewOpen, "the dialog closed by Escape");

        Click(Panel.ui_Btn_Next, "next");
        Until(() => FormShown, "the account form");
        Assert.False(PanelShown);
        Assert.False(Form.ui_Ts_Account!.gameObject.activeSelf, "a CPF key needs no key row");
        Click(Form.ui_Btn_Submit, "submit empty");
        Toast(FuncExtend.StringN("Text50074", T("Text50090")), "the missing name");
        Type(Form.ui_Input_Name, "Ana Souza");
        Type(Form.ui_Input_CPF, Cpf);
        // The key type chosen in the list: e-mail shows the key row; submit asks for the key.
        Click(Form.ui_Dropdown_Type, "the key type list");
        Until(() => Form.ui_Dropdown_Type!.IsExpanded, "the open list");
        var rows = Form.ui_Dropdown_Type!.template!;
        Click(rows.Find("Item 3")!.gameObject.GetComponent<Button>(), "EVP");
        Assert.Equal(3, Form.ui_Dropdown_Type.value);
        Assert.True(Form.ui_Ts_Account!.gameObject.activeSelf);
        Click(Form.ui_Btn_Submit, "submit without a key");
        Toast(FuncExtend.StringN("Text50074", T("Text50092")), "the missing key");
        string key = Guid.NewGuid().ToString();
        Type(Form.ui_Input_Account, key);
        Click(Form.ui_Btn_Submit, "submit");
        Until(() => !FormShown, "the form closed after the request");
        Toast(T("Text50093"), "the requested notice");
        Assert.Contains(SdkStandIns.Calls, c => c.Name.EndsWith("withdraw_click", StringComparison.Ordinal));
        var record = Assert.Single(F.Server.WithdrawalsOf(me));
        Assert.Equal((20.0, 19.7, 20.0, 1), (record.amount, record.net, record.money, record.status));
        Until(() => Math.Abs(UserDataMgr.Instance.money - 30) < 1e-6, "the balance after the cash-out");

        // The account is this user's, protected: in the credential store, not in the device record or the log.
        Assert.Equal((key, 3), (WithdrawInputStore.Get()!.account, WithdrawInputStore.Get()!.pix_type));
        DataMgr.Instance.SaveUserInfo(false);
        PlayerPrefs.Save();
        var saved = File.ReadAllText(PlayerPrefs.FilePath);
        foreach (var secret in new[] { "Ana Souza", Cpf, "52998224725", key })
        {
            Assert.DoesNotContain(secret, saved);
            Assert.False(Logged(secret), secret + " reached the log");
        }

        // The history: the pending record, then paid.
        OpenPanel();
        Click(Panel.ui_Btn_Record, "history");
        Until(() => HistoryShown, "the history");
        Assert.False(History.ui_Text_None!.gameObject.activeSelf);
        Assert.False(History.ui_Btn_Help!.gameObject.activeSelf);
        Until(() => Row(0) != null, "the history's first row");
        Assert.Equal(("R$20", "R$19.7", T("Text50086")), (Row(0)!.ui_Text_TargetAmount!.text, Row(0)!.ui_Text_RealAmount!.text, Row(0)!.ui_Text_State!.text));
        Assert.Contains(":", Row(0)!.ui_Text_Date!.text);
        Click(History.ui_Btn_Close, "close the history");
        Assert.True(F.Server.SettleWithdrawal(record.id, paid: true));
        Click(Panel.ui_Btn_Record, "history again");
        Until(() => HistoryShown && Row(0)?.ui_Text_State!.text == T("Text1018"), "the paid record");
        Click(History.ui_Btn_Close, "close the history");

        // The next form opens on the remembered account: the key type and its row set again.
        Type(Panel.ui_Input_Filed, "10");
        Click(Panel.ui_Btn_Next, "next");
        Until(() => FormShown, "the account form again");
        Assert.Equal(("Ana Souza", Cpf, key), (Form.ui_Input_Name!.text, Form.ui_Input_CPF!.text, Form.ui_Input_Account!.text));
        Assert.Equal(3, Form.ui_Dropdown_Type!.value);
        Assert.True(Form.ui_Ts_Account!.gameObject.activeSelf);
    }

    /// <summary>The cash-out request with its amount as text, as a client that skips the panel's checks could send it.</summary>
    private sealed class RawWithdraw : HttpReqBaseData
    {
        public string name = "Ana Souza";
        public string amount = "";
        public string cpf = Cpf;
        public string pix_type = "cpf";
        public string account = Cpf;
    }

    private static Item_WithdrawHistory? Row(int index)
    {
        var grid = History.ui_Ts_Grid;
        if (grid == null) return null;
        var rows = Enumerable.Range(0, grid.childCount).Select(grid.GetChild).Where(t => t.gameObject.activeSelf)
            .Select(t => t.gameObject.GetComponent<Item_WithdrawHistory>()).Where(r => r != null).ToList();
        return index < rows.Count ? rows[index] : null;
    }

    [Fact]
    public void A_player_without_a_phone_is_sent_to_the_registration_and_comes_back_and_a_region_outside_Brazil_is_refused()
    {
        ToHall(phone: null);
        OpenPanel();
        Type(Panel.ui_Input_Filed, "20");
        Click(Panel.ui_Btn_Next, "next without a phone");
        Toast(T("Text50124"), "the phone notice");
        var code = PhoneRegisterControl.Instance.View;
        Until(() => code.IsViewOpen && code.gameObject != null, "the phone registration");
        Assert.Equal(PhoneRegisterOpenType.Withdraw, PhoneRegisterControl.Instance.Model.phoneRegisterOpenType);
        Assert.True(PhoneRegisterControl.Instance.isRegisterInGame);

        string phone = "9" + Random.Shared.Next(10_000_000, 99_999_999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Type(code.ui_Input_Phone, phone);
        int sent;
        lock (F.Sms) sent = F.Sms.Count;
        Click(code.ui_Btn_Send, "send code");
        string? sms = null;
        Until(() => { lock (F.Sms) sms = F.Sms.Skip(sent).LastOrDefault(s => s.phone == "55" + phone).code; return sms != null; }, "the SMS code");
        Type(code.ui_Input_Vertification, sms!);
        Click(code.ui_Btn_Next, "next");
        var pwd = PhoneConfirmPasswardControl.Instance.View;
        Until(() => pwd.IsViewOpen && pwd.gameObject != null, "the set-password panel");
        Type(pwd.ui_Input_Passward, "secret12");
        Type(pwd.ui_Input_ConfirmPassward, "secret12");
        Click(pwd.ui_Btn_Confirm, "confirm");
        Until(() => !pwd.IsViewOpen && UserDataMgr.Instance.phone == "55" + phone, "the phone bound");
        var award = CommonAwardControl.Instance.View;
        Until(() => award.IsViewOpen && award.gameObject != null, "the registration award");
        Click(award.ui_Btn_Close, "close the award");

        // Back on the cash-out panel, which stayed open (the award's balance push emptied the amount): Next goes on now.
        Assert.True(PanelShown);
        Assert.Equal("", Panel.ui_Input_Filed!.text);
        Type(Panel.ui_Input_Filed, "20");
        Click(Panel.ui_Btn_Next, "next with a phone");
        Until(() => FormShown, "the account form");
        Click(Form.ui_Btn_Close, "close the form");

        // A saved region whose calling code is not Brazil's: refused with its own text.
        DataMgr.Instance.RegionId = 239;
        OpenPanel();
        Type(Panel.ui_Input_Filed, "20");
        Click(Panel.ui_Btn_Next, "next from Portugal");
        Toast(T("Text50128"), "the region notice");
        Assert.False(FormShown);
    }
}
