/*
 * Checks that Host.ResetAll puts four static Application values back, by recording them after one
 * reset, changing each of them, and comparing after a second reset.
 */
namespace Engine.Tests.PlatformTests;

/// <summary>A test that leaves the application unfocused, offline or in another language does not hand that to the next one.</summary>
public class ApplicationFactsTests
{
    [Fact]
    public void ResetAll_gives_back_focus_reachability_background_and_language()
    {
        Host.ResetAll();
        var host = new HeadlessHost();
        var fresh = (Application.isFocused, Application.runInBackground, Application.systemLanguage, Application.internetReachability);
        host.SetFocus(false);
        Application.runInBackground = true;
        Application.systemLanguage = "xx";
        // The new value is picked against the recorded one, so it differs whatever reachability
        // the machine reports; a fixed value could equal the recorded one and prove nothing.
        Application.internetReachability = fresh.internetReachability == NetworkReachability.NotReachable
            ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        Assert.False(Application.isFocused);

        Host.ResetAll();
        Assert.Equal(fresh, (Application.isFocused, Application.runInBackground, Application.systemLanguage, Application.internetReachability));
        Assert.Equal((true, false), (Application.isFocused, Application.runInBackground));
    }
}
