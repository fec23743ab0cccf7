/*
 * Checks which strings Platform.OpenURL hands to its launcher, using a list in the launcher's
 * place to record the calls.
 */
namespace Engine.Tests.PlatformTests;

public class OpenUrlTests
{
    [Theory]
    [InlineData("https://pay.example.test/order?id=5&x=y", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("HTTPS://Example.test/", true)]
    [InlineData("mailto:help@example.test?subject=Hello", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.test/", false)]
    [InlineData("steam://run/1", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("https://", false)]
    [InlineData("https://example.test/\nrm -rf", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_and_mail_addresses_are_opened(string? url, bool opened)
    {
        Host.ResetAll();
        var calls = new List<string>();
        // UrlLauncher is static, so the finally block clears it even after a failed assertion;
        // otherwise later tests would still add to this list.
        Platform.UrlLauncher = calls.Add;
        try
        {
            Assert.Equal(opened, Platform.OpenURL(url));
            // The return value and the launcher must agree: a refused string, null included, gives
            // false and no call.
            Assert.Equal(opened ? 1 : 0, calls.Count);
            if (opened) Assert.True(Uri.IsWellFormedUriString(calls[0], UriKind.Absolute));
        }
        finally { Platform.UrlLauncher = null; }
    }
}
