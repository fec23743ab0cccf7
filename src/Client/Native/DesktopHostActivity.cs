using Engine;
using Holdem.Commerce;
using Holdem.Core;

namespace Holdem.Native;

/// <summary>
/// The host activity of the desktop: the payment page opens in the system browser (its address
/// checked first, and passed to the opener as one argument, never through a shell) beside a modal
/// panel whose "I have finished" and "Cancel" both report the page as closed by the player
/// (<see cref="ClickCloseMarker"/>), so the payment flow asks the server, which stays the judge.
/// The page's monitor and its scripts are never run here. The other methods answer fixed values.
/// </summary>
public sealed class DesktopHostActivity : HostObject
{
    public static HostClass Class => new(HostAndroidLocationManager.ActivityClassName, () => new DesktopHostActivity());

    /// <summary>What a closing address carries when the player closed the page.</summary>
    public const string ClickCloseMarker = "ClickClose";

    public override object? Call(string method, params object?[] args) => method switch
    {
        "OpenUrl" => OpenUrl(args.Length > 0 ? args[0] as string : null),
        "GetcountryCode" or "GetadminArea" or "SetTestServer" or "Getlocation" or "getAddress" or "OpenUrlWd" => "",
        "IsLoactionAuthoorization" or "IsGPSSuccess" => false,
        "RequestGamePermissions" => "",
        _ => throw new MissingMethodException(nameof(DesktopHostActivity), method),
    };

    /// <summary>The address the page is reported closed at: the page's own with the marker added.</summary>
    public static string CloseUrl(string url, bool finished) =>
        url + (url.Contains('?') ? "&" : "?") + ClickCloseMarker + "=" + (finished ? "done" : "cancel");

    private static string OpenUrl(string? url)
    {
        if (!PaymentPage.IsAllowed(url, Statics.ServerUrl, out var why))
        {
            Debug.LogWarning("payment page refused: " + why);
            NativeMessages.Send(HostAndroidLocationManager.ObjectName, "onChargeFail", "");
            return "";
        }
        bool opened = Engine.Platform.OpenURL(url);
        if (opened) NativeMessages.Send(HostAndroidLocationManager.ObjectName, "onAndroidLog", "onPageStarted");
        else Debug.LogWarning("payment page: the system browser did not start");
        PayInBrowserControl.Instance.ShowPage(url!,
            () => NativeMessages.Send(HostAndroidLocationManager.ObjectName, "onCharge", CloseUrl(url!, true)),
            () => NativeMessages.Send(HostAndroidLocationManager.ObjectName, "onCharge", CloseUrl(url!, false)),
            opened);
        return "";
    }
}

/// <summary>Which payment pages may be opened: https anywhere, http only on the configured server.</summary>
public static class PaymentPage
{
    public static bool IsAllowed(string? url, string? serverRoot, out string why)
    {
        why = "";
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl) || url.Any(char.IsWhiteSpace))
        {
            why = "no address";
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || string.IsNullOrEmpty(u.Host))
        {
            why = "not an absolute address";
            return false;
        }
        if (u.UserInfo.Length > 0)
        {
            why = "an address with a user name";
            return false;
        }
        if (u.Scheme == Uri.UriSchemeHttps) return true;
        if (u.Scheme == Uri.UriSchemeHttp && Uri.TryCreate(serverRoot, UriKind.Absolute, out var root)
            && root.Scheme == Uri.UriSchemeHttp
            && string.Equals(root.Host, u.Host, StringComparison.OrdinalIgnoreCase) && root.Port == u.Port)
            return true;
        why = u.Scheme + " address outside the configured server";
        return false;
    }
}
