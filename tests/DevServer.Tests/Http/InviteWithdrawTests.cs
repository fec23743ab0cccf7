/*
 * Tests invitation codes and cash-outs against a server whose fixture sets small, round limits, so
 * that the expected results can be worked out by hand. Guest creates an account and returns its
 * invitation code; Withdraw sends a cash-out that is valid except perhaps for its amount. The
 * refusal tests compare balances or withdrawal records after the request, while the success tests
 * follow the money through the request, the pending record and its settlement. Friends and
 * wagering are set on the server object, and the ledger audit must report nothing once payments
 * are done. The server is shared by the class, so a new guest is made for each case.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using DevServer.State;
using static DevServer.Tests.Http.TestApi;

namespace DevServer.Tests.Http;

/// <summary>A server whose cash-outs need wagering once over and whose invitation reward needs two friends.</summary>
public sealed class CashServerFixture : Holdem.TestSupport.DevServerFixture
{
    protected override void Configure(DevServerOptions options)
    {
        // The base settings go first so that the values below replace them.
        base.Configure(options);
        options.InviteFriendsNeeded = 2;
        options.WithdrawMinMoney = 10;
        options.WithdrawMaxMoney = 40;
        // A fee of 1.5 %: a cash-out of 20 loses 0.30 and leaves 19.70.
        options.WithdrawFeeRate = 0.015;
        options.WithdrawExchangeRate = 1;
        // Twice the amount must have been wagered, so a cash-out of 30 needs 60.
        options.WithdrawWaterTimes = 2;
    }

    public TestApi Client() => new(Server.ApiUrl, Server.Options.SigningKey);
}

/// <summary>Invitations and cash-outs as the server alone decides them: every amount and field it is sent is
/// checked again, money moves only with its ledger row, and a claim or a bind counts once.</summary>
public class InviteWithdrawTests(CashServerFixture fixture) : IClassFixture<CashServerFixture>
{
    private readonly RunningDevServer server = fixture.Server;
    /// <summary>
    /// The check digits of this number are valid, so a refusal in the tests below comes from the
    /// field that was altered. It is also accepted with its punctuation.
    /// </summary>
    private const string Cpf = "529.982.247-25";

    private async Task<(TestApi api, long id, string code)> Guest()
    {
        var api = fixture.Client();
        var d = await api.GuestLogin("dev-" + Guid.NewGuid().ToString("N"));
        return (api, (long)d["user_id"]!, (string)d["invite_code"]!);
    }

    /// <summary>
    /// Runs the ledger's audit inside a database read. The tests expect an empty list after chips
    /// or money have moved.
    /// </summary>
    private List<string> Audit() => server.State.Db.Read(Ledger.Audit);

    [Fact]
    public async Task A_code_binds_once_counts_its_owner_a_friend_and_a_ready_reward_is_paid_once()
    {
        var (owner, ownerId, code) = await Guest();
        var (friend, _, friendCode) = await Guest();
        Assert.True(code.Length >= 6, "a code shorter than six characters could never be typed in");
        using (owner) using (friend)
        {
            // An unknown code, the guest's own code and the right code in lower case are refused
            // alike with 1105. They have to come before the successful bind, after which a further
            // attempt answers 1104.
            Assert.Equal(1105, Code(await friend.Post("invite/bind", F(("invite_code", "NOSUCH01")))));
            Assert.Equal(1105, Code(await friend.Post("invite/bind", F(("invite_code", friendCode)))));
            Assert.Equal(1105, Code(await friend.Post("invite/bind", F(("invite_code", code.ToLowerInvariant())))));
            var bound = await friend.Post("invite/bind", F(("invite_code", code)));
            Assert.Equal(0, Code(bound));
            Assert.Equal(ownerId, (long)bound["data"]!["invite_user_id"]!);
            Assert.Equal(1104, Code(await friend.Post("invite/bind", F(("invite_code", code)))));

            // One friend of the two the reward needs: nothing to claim yet.
            Assert.Equal(1110, Code(await owner.Post("invite/receive", [])));
            // Counts a second friend directly, which reaches the two required without another
            // account and bind.
            server.CountInvitedFriend(ownerId);
            long chips = server.State.Balances(ownerId).chips;
            Assert.Equal(0, Code(await owner.Post("invite/receive", [])));
            // A repeated claim gets the same 1110 as one with too few friends. The balance is
            // compared after both claims, so a second payment would show.
            Assert.Equal(1110, Code(await owner.Post("invite/receive", [])));
            Assert.Equal(chips + server.Options.InviteRewardChips, server.State.Balances(ownerId).chips);
            Assert.Empty(Audit());
        }
    }

    /// <summary>Amounts the rules refuse (minimum 10, maximum 40, wagering twice the amount) and fields that are not what they claim.</summary>
    [Theory]
    [InlineData("25", 1004)]       // not a multiple of the minimum
    [InlineData("5", 1004)]        // below the minimum (and not a multiple)
    [InlineData("0", 1004)]
    [InlineData("50", 1004)]       // above the maximum
    [InlineData("12,5", 1004)]     // a decimal comma
    [InlineData("1e1", 1004)]
    [InlineData("-10", 1004)]
    [InlineData("10.005", 1004)]
    [InlineData("30", 1106)]       // wagered 40, needs 60
    public async Task Refused_amounts_change_nothing(string amount, int code)
    {
        var (api, id, _) = await Guest();
        using (api)
        {
            // Wagering of 40 covers amounts up to 20. The row with 25 would need 50 yet expects
            // 1004, so the form of the amount is judged before the wagering; 30 passes that stage
            // and fails with 1106.
            server.SetVipWater(id, 40);
            var before = server.State.Balances(id);
            Assert.Equal(code, Code(await Withdraw(api, amount)));
            Assert.Equal(before, server.State.Balances(id));
            Assert.Empty(server.WithdrawalsOf(id));
        }
    }

    [Theory]
    [InlineData("", Cpf, "cpf", Cpf)]
    [InlineData("Ana", "529.982.247-24", "cpf", "52998224724")]   // a wrong check digit
    [InlineData("Ana", "11111111111", "cpf", "11111111111")]
    [InlineData("Ana", Cpf, "cpf", "11144477735")]                 // a CPF key that is another CPF
    [InlineData("Ana", Cpf, "bank", "123")]
    [InlineData("Ana", Cpf, "email", "ana.example.com")]
    [InlineData("Ana", Cpf, "phone", "12345")]
    [InlineData("Ana", Cpf, "evp", "not-a-random-key")]
    public async Task Refused_fields_change_nothing(string name, string cpf, string pixType, string account)
    {
        var (api, id, _) = await Guest();
        using (api)
        {
            // A wagering of 100 is well above the 40 that an amount of 20 needs, so the refusal
            // can only be about the fields.
            server.SetVipWater(id, 100);
            Assert.Equal(1004, Code(await api.Post("withdraw/withdraw",
                F(("name", name), ("amount", "20"), ("cpf", cpf), ("pix_type", pixType), ("account", account)))));
            Assert.Empty(server.WithdrawalsOf(id));
        }
    }

    [Fact]
    public async Task A_cash_out_takes_its_money_into_a_pending_record_that_is_paid_or_refused_and_given_back()
    {
        var (api, id, _) = await Guest();
        using (api)
        {
            var info = (JsonObject)(await api.Get("withdraw/info", []))["data"]!;
            Assert.Equal(0.0, (double)info["game_vip_water"]!);
            Assert.Equal(2, (int)info["cash_water_times"]!);
            // 60 covers twice 20 and twice 10, the two cash-outs made below.
            server.SetVipWater(id, 60);
            Assert.Equal(60.0, (double)(await api.Get("withdraw/info", []))["data"]!["game_vip_water"]!);

            double money = server.State.Balances(id).money;
            Assert.Equal(0, Code(await Withdraw(api, "20")));
            Assert.Equal(0, Code(await api.Post("withdraw/withdraw",
                F(("name", "Ana Souza"), ("amount", "10"), ("cpf", Cpf), ("pix_type", "evp"), ("account", Guid.NewGuid().ToString())))));
            // The money leaves the balance when the request is made, not when it is settled: 20 +
            // 10 = 30.
            Assert.Equal(money - 30, server.State.Balances(id).money, 2);
            // The money is short now (50 - 30 < 30): refused with nothing taken.
            Assert.Equal(1106, Code(await Withdraw(api, "30")));

            var list = (JsonArray)(await api.Get("withdraw/list", []))["data"]!;
            Assert.Equal(2, list.Count);
            // The list is newest first, so the earlier cash-out of 20 is at index 1.
            var first = (JsonObject)list[1]!;
            Assert.Equal(20.0, (double)first["amount"]!);
            Assert.Equal(19.7, (double)first["freeze_amount"]!);
            Assert.Equal(1, (int)first["status"]!);
            Assert.True((long)first["create_time"]! > 1_700_000_000);

            long older = (long)first["id"]!, newer = (long)list[0]!["id"]!;
            Assert.True(server.SettleWithdrawal(older, paid: true));
            Assert.True(server.SettleWithdrawal(newer, paid: false));
            // A settled record cannot be settled again; otherwise money already given back could
            // also be paid out.
            Assert.False(server.SettleWithdrawal(newer, paid: true));
            // The paid 20 stays gone and the refused 10 has returned, so the balance is 20 below
            // the start.
            Assert.Equal(money - 20, server.State.Balances(id).money, 2);
            var statuses = ((JsonArray)(await api.Get("withdraw/list", []))["data"]!).Select(r => (int)r!["status"]!).ToArray();
            // Newest first again: 13 is the refused record and 11 the paid one, both having left
            // the pending status 1.
            Assert.Equal(new[] { 13, 11 }, statuses);
            Assert.Empty(Audit());
        }
    }

    /// <summary>
    /// The other fields are all acceptable, which leaves the amount, the wagering or the balance as
    /// the cause of a refusal.
    /// </summary>
    private static Task<JsonObject> Withdraw(TestApi api, string amount) =>
        api.Post("withdraw/withdraw", F(("name", "Ana Souza"), ("amount", amount), ("cpf", Cpf), ("pix_type", "cpf"), ("account", Cpf)));
}
