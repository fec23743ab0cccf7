using Engine;

namespace Holdem.Native;

/// <summary>The battery level and the network state as short answers.</summary>
public static class DeviceStateHelper
{
    public static float GetBatteryLevel() => HostiOSToolManager.Instance?.GetBatteryLevel() ?? 1f;

    /// <summary>"None", "mobile", "Wifi" or "Other", by the engine's network reachability.</summary>
    public static string GetNetState() => Application.internetReachability switch
    {
        NetworkReachability.NotReachable => "None",
        NetworkReachability.ReachableViaCarrierDataNetwork => "mobile",
        NetworkReachability.ReachableViaLocalAreaNetwork => "Wifi",
        _ => "Other",
    };
}
