/*
 * Runs the phone account flow against one in-process server: ask for an SMS code, verify it, then
 * register, log in or reset the password. The order matters, because registration and reset are
 * refused with 1103 until a code for that phone was verified. The small helpers build the form
 * fields, and each test makes its own client, whose token and language carry over from call to
 * call. The tests share the server and so its accounts, which is why each one draws a random phone
 * number.
 */
using System.Security.Cryptography;
using System.Text;
using static DevServer.Tests.Http.TestApi;

namespace DevServer.Tests.Http;

public class PhoneAccountTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private readonly RunningDevServer server = fixture.Server;

    /// <summary>
    /// The password fields carry the lower-case hex MD5 of the UTF-8 text, not the text itself.
    /// </summary>
    private static string Md5(string s) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(s)));
    /// <summary>
    /// The upper bound is exclusive, so "55" is followed by nine digits from 100000000 to
    /// 999999998.
    /// </summary>
    private static string NewPhone() => "55" + RandomNumberGenerator.GetInt32(100_000_000, 999_999_999);

    /// <summary>
    /// The tests send type 2 before a registration and type 3 before a password reset.
    /// </summary>
    private static Task<System.Text.Json.Nodes.JsonObject> Sms(TestApi api, string phone, int type)
        => api.Post("user/sms", F(("phone", phone), ("type", type.ToString()), ("country", "BR")));

    private static Task<System.Text.Json.Nodes.JsonObject> Verify(TestApi api, string phone, string code)
        => api.Post("user/verifyCode", F(("phone", phone), ("code", code), ("country", "BR")));

    /// <summary>
    /// When again is null both password fields hold the same hash; a different value there produces
    /// the mismatch that is refused with 1004. The call is signed without the token.
    /// </summary>
    private static Task<System.Text.Json.Nodes.JsonObject> Register(TestApi api, string phone, string udid, string pwd, string? again = null)
        => api.Post("user/register", F(("phone", phone), ("password", Md5(pwd)), ("re_password", Md5(again ?? pwd)),
            ("udid", udid), ("version", "23"), ("country", "BR")), auth: false);

    /// <summary>
    /// The udid is a fixed "any", unlike the one used at registration, so a login that succeeds
    /// shows that it does not depend on the device.
    /// </summary>
    private static Task<System.Text.Json.Nodes.JsonObject> Login(TestApi api, string phone, string pwd)
        => api.Post("user/loginWithPwd", F(("phone", phone), ("password", Md5(pwd)), ("re_password", Md5(pwd)),
            ("country", "BR"), ("udid", "any"), ("version", "23")), auth: false);

    /// <summary>
    /// A weighted list is answered in Portuguese when pt-BR leads it, and a language without texts,
    /// here "fr", falls back to English.
    /// </summary>
    [Theory]
    [InlineData("en", "Wrong phone number or password")]
    [InlineData("pt-BR", "Número de telefone ou senha incorretos")]
    [InlineData("pt-BR,en;q=0.8", "Número de telefone ou senha incorretos")]
    [InlineData("fr", "Wrong phone number or password")]
    public async Task RefusalsAreInTheRequestsLanguage(string language, string expected)
    {
        using var api = fixture.Client();
        var udid = "dev-" + Guid.NewGuid().ToString("N");
        await api.GuestLogin(udid);
        var phone = NewPhone();
        Assert.Equal(0, Code(await Sms(api, phone, 2)));
        Assert.Equal(0, Code(await Verify(api, phone, server.PeekSmsCode(phone)!)));
        Assert.Equal(0, Code(await Register(api, phone, udid, "secret1")));
        // Switched only now, so that just the refused login is sent in the language under test.
        api.Language = language;
        var refused = await Login(api, phone, "not-the-password");
        Assert.NotEqual(0, Code(refused));
        Assert.Equal(expected, (string)refused["message"]!);
    }

    [Fact]
    public async Task RegistrationBindsThePlayingGuestOnlyAfterTheCodeWasVerified()
    {
        using var api = fixture.Client();
        var udid = "dev-" + Guid.NewGuid().ToString("N");
        long id = (long)(await api.GuestLogin(udid))["user_id"]!;
        var phone = NewPhone();

        Assert.Equal(1103, Code(await Register(api, phone, udid, "secret1")));

        Assert.Equal(0, Code(await Sms(api, phone, 2)));
        // No SMS is received here: the code is read straight from the server object.
        var code = server.PeekSmsCode(phone)!;
        Assert.Matches("^[1-9][0-9]{5}$", code);
        // Both candidates have the valid six-digit form, and the choice guarantees a code that
        // differs from the real one. The single wrong try must not void the real code, which is
        // accepted right after it.
        var wrong = code == "999999" ? "100000" : "999999";
        Assert.Equal(1103, Code(await Verify(api, phone, wrong)));
        Assert.Equal(0, Code(await Verify(api, phone, code)));

        // another device may not use this verification; differing passwords are refused
        Assert.Equal(1103, Code(await Register(api, phone, "other-device", "secret1")));
        Assert.Equal(1004, Code(await Register(api, phone, udid, "secret1", "secret2")));

        // The two refusals above must not have used up the verification, or this call would fail
        // as well.
        var reg = await Register(api, phone, udid, "secret1");
        Assert.Equal(0, Code(reg));
        // The same user id as the guest's shows that the account was converted rather than
        // created, and bind is 1 for that case.
        Assert.Equal(id, (long)reg["data"]!["user_id"]!);
        Assert.Equal(1, (int)reg["data"]!["bind"]!);
        // the code is used up, and the phone is taken now
        Assert.Equal(1102, Code(await Register(api, phone, udid, "secret1")));
        Assert.Equal(1102, Code(await Sms(api, phone, 2)));
        // the playing token still works after the binding
        Assert.Equal(0, Code(await api.Get("common/configs", [])));

        var login = await Login(api, phone, "secret1");
        Assert.Equal(0, Code(login));
        Assert.Equal(id, (long)login["data"]!["user_id"]!);
        Assert.Equal(phone, (string)login["data"]!["phone"]!);
        // After the binding the balance is the configured GuestChips plus 5,000.
        Assert.Equal(server.Options.GuestChips + 5_000, (long)login["data"]!["balance"]!["chips"]!);
        Assert.Equal(1006, Code(await Login(api, phone, "secret2")));
    }

    [Fact]
    public async Task NewPhoneAccountFromTheLoginPanelWithoutAToken()
    {
        using var api = fixture.Client();
        var phone = NewPhone();
        // There was no guest login, so Token is still null and this request goes out without an
        // authorization header.
        Assert.Equal(0, Code(await Sms(api, phone, 2)));
        // a stale stored token (the auto login just failed) does not block the registration
        api.Token = "stale-token";
        Assert.Equal(0, Code(await Verify(api, phone, server.PeekSmsCode(phone)!)));
        var reg = await Register(api, phone, "fresh-" + Guid.NewGuid().ToString("N"), "secret1");
        Assert.Equal(0, Code(reg));
        // The udid is new, so there is no guest to bind and bind stays 0.
        Assert.Equal(0, (int)reg["data"]!["bind"]!);
        Assert.Equal(0, Code(await Login(api, phone, "secret1")));
    }

    [Fact]
    public async Task ResetNeedsAVerifiedResetCodeAndEndsTheOldSession()
    {
        using var api = fixture.Client();
        var udid = "dev-" + Guid.NewGuid().ToString("N");
        await api.GuestLogin(udid);
        var phone = NewPhone();
        await Sms(api, phone, 2);
        await Verify(api, phone, server.PeekSmsCode(phone)!);
        Assert.Equal(0, Code(await Register(api, phone, udid, "secret1")));
        // From here the client holds the session of the phone login, the one the reset has to end.
        api.Token = (string)(await Login(api, phone, "secret1"))["data"]!["authorization"]!;

        // Only the fields are reused; each Post adds a new timestamp and signature.
        var reset = F(("phone", phone), ("password", Md5("newpass1")), ("re_password", Md5("newpass1")), ("country", "BR"));
        Assert.Equal(1103, Code(await api.Post("user/resetPwd", reset, auth: false)));
        // A reset code for a number without an account is refused at the sending step already.
        Assert.Equal(1006, Code(await Sms(api, NewPhone(), 3)));

        Assert.Equal(0, Code(await Sms(api, phone, 3)));
        Assert.Equal(0, Code(await Verify(api, phone, server.PeekSmsCode(phone)!)));
        Assert.Equal(0, Code(await api.Post("user/resetPwd", reset, auth: false)));

        // The client still sends the token from before the reset, and it is now answered with
        // 1005.
        Assert.Equal(1005, Code(await api.Get("common/configs", [])));
        Assert.Equal(1006, Code(await Login(api, phone, "secret1")));
        Assert.Equal(0, Code(await Login(api, phone, "newpass1")));
    }

    [Fact]
    public async Task CodesAreLimited()
    {
        using var api = fixture.Client();
        var phone = NewPhone();
        await Sms(api, phone, 2);
        var code = server.PeekSmsCode(phone)!;
        var wrong = code == "999999" ? "100000" : "999999";
        for (int i = 0; i < 5; i++) Assert.Equal(1103, Code(await Verify(api, phone, wrong)));
        // after five wrong tries the code is void, even the right one
        Assert.Equal(1103, Code(await Verify(api, phone, code)));

        // With the code sent at the start these make five accepted sends; the sixth is refused
        // with 1003.
        for (int i = 0; i < 4; i++) Assert.Equal(0, Code(await Sms(api, phone, 2)));
        Assert.Equal(1003, Code(await Sms(api, phone, 2)));
    }
}
