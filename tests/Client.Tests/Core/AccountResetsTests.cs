/*
 * Checks the logout reset: AccountResets.RunAll runs the registered actions, those with a fixed
 * place first and the others in registration order. The two helper singletons show the link with
 * Singleton, which registers its ClearData when the instance is made. CoreTestBase empties the
 * registrations around a test, while the helpers' static fields have to be set by the test that
 * reads them.
 */
using Holdem.Core;

namespace Client.Tests.Core;

internal sealed class KeepsAccount : Singleton<KeepsAccount>
{
    public static List<string>? Journal;
    public int Cleared;
    public override void ClearData()
    {
        base.ClearData();
        // Counts the calls, so the test can tell one reset from a repeated one.
        Cleared++;
        Journal?.Add(nameof(KeepsAccount));
    }
}

internal sealed class NeverMade : Singleton<NeverMade>
{
    public static int Made;
    public NeverMade() => Made++;
}

public class AccountResetsTests : CoreTestBase
{
    [Fact]
    public void The_logout_runs_the_fixed_order_first_then_later_services_as_they_registered_and_survives_a_failing_reset()
    {
        var ran = new List<string>();
        KeepsAccount.Journal = ran;
        // Registered out of order, with a service of no fixed place before and after the fixed ones.
        AccountResets.Register("MailBadges", () => ran.Add("MailBadges"));
        AccountResets.Register("MsgHandleMgr", () => ran.Add("MsgHandleMgr"));
        // Stands early in the fixed order, so the resets after it prove that the run goes on past
        // an exception.
        AccountResets.Register("UserDataMgr", () => throw new InvalidOperationException("broken reset"));
        AccountResets.Register("AtlasMgr", () => ran.Add("AtlasMgr"));
        _ = KeepsAccount.Instance;                    // a singleton registers itself when made
        AccountResets.Register("SceneHallControl", () => ran.Add("SceneHallControl"));
        AccountResets.Register("MailBadges", () => ran.Add("MailBadges again")); // replaces, keeps its place

        var order = AccountResets.RunAll();

        // The returned names include UserDataMgr although its action threw. The filter drops other
        // services that may be registered.
        Assert.Equal(["AtlasMgr", "UserDataMgr", "SceneHallControl", "MsgHandleMgr", "MailBadges", "KeepsAccount"],
            order.Where(n => n is "AtlasMgr" or "UserDataMgr" or "SceneHallControl" or "MsgHandleMgr" or "MailBadges" or "KeepsAccount"));
        Assert.Equal(["AtlasMgr", "SceneHallControl", "MsgHandleMgr", "MailBadges again", "KeepsAccount"], ran);
        Assert.Contains(Logs, l => l.text.Contains("reset of UserDataMgr failed"));
        Assert.Equal(1, KeepsAccount.Instance.Cleared);
    }

    [Fact]
    public void A_singleton_never_made_is_not_made_by_a_logout_and_one_made_again_after_a_test_reset_registers_again()
    {
        NeverMade.Made = 0;
        AccountResets.RunAll();
        Assert.Equal(0, NeverMade.Made);
        Assert.False(AccountResets.IsRegistered(nameof(NeverMade)));
        _ = NeverMade.Instance;
        Assert.True(AccountResets.IsRegistered(nameof(NeverMade)));
        // Drops the instance and its registration together, so the next Instance call makes a new
        // object that registers afresh.
        ClientStatics.ResetAll();
        Assert.False(AccountResets.IsRegistered(nameof(NeverMade)));
        _ = NeverMade.Instance;
        Assert.True(AccountResets.IsRegistered(nameof(NeverMade)));
    }
}
