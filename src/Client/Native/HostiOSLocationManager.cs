using Engine;
using Holdem.Net;

namespace Holdem.Native;

/// <summary>
/// The location side of the iOS bridge. No plug-in answers on this system: the native calls do
/// nothing or answer an empty text, so the authorization reads "not determined".
/// </summary>
public sealed class HostiOSLocationManager : HostiOSBaseManager<HostiOSLocationManager>
{
    private CLPlacemark? locationCLPlacemark;
    private Action? m_successCallback;
    private Action? m_failedCallback;

    public CLPlacemark? LocationCLPlacemark => locationCLPlacemark;

    public override void Setup() => IOSSetupLocation(new LocationParams(CLLocationAccuracy.kCLLocationAccuracyThreeKilometers, 3000));

    public void IOSSetupLocation(LocationParams p) { }
    public void IOSGetLocation() { }
    public void IOSStartUpdateLocation() { }
    public void IOSStopUpdateLocation() { }
    public void IOSGotoAuthorization() { }
    public string IOSGetUpdateLocation() => "";
    public string IOSGetLocationAuthorization() => "";

    public void RegistSuc(Action action) => m_successCallback = action;
    public void RegistFailed(Action action) => m_failedCallback = action;

    /// <summary>2 and 3 deny, 4 and 5 agree, anything else (also a text that is no number) is not determined.</summary>
    public LocationAuthState GetAuthorizationState() =>
        int.TryParse(IOSGetLocationAuthorization(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n)
            ? n switch { 2 or 3 => LocationAuthState.Denied, 4 or 5 => LocationAuthState.Agree, _ => LocationAuthState.NotDetermined }
            : LocationAuthState.NotDetermined;

    public bool IsLoactionAuthoorization() => IOSGetLocationAuthorization() is "4" or "5";

    // ---- messages from the plug-in ----

    public void LocationManagerTimeOut() => m_failedCallback?.Invoke();

    public void CLAuthorizationStatus(string status) =>
        Debug.Log(status is "4" or "5" ? "location: permission granted" : "location: no permission");

    public void LocationManagerDidFailWithError(string error)
    {
        Debug.Log("location failed: " + error);
        m_failedCallback?.Invoke();
    }

    public void ReverseGeocodeLocationSuccess(string json)
    {
        locationCLPlacemark = GameJson.Parse<CLPlacemark>(json);
        Debug.Log("location read: " + json);
        m_successCallback?.Invoke();
    }

    public void ReverseGeocodeLocationError(string error)
    {
        Debug.Log("location could not be resolved: " + error);
        m_failedCallback?.Invoke();
    }
}
