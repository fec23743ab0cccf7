using System.Globalization;
using Engine;

namespace Holdem.Native;

/// <summary>
/// The device bridge over the app's helper class "com.vosk.utils.HostCallAndroid" (on the desktop,
/// <see cref="DesktopHostCall"/>): the three queries catch and log every failure and answer their
/// fallback; the other calls let a failure through to the caller's guard.
/// </summary>
public sealed class AndroidNative : NativeBase
{
    private HostObject? currentActivity;
    private HostObject? hostCallAndroid;

    public override void Init()
    {
        base.Init();
        currentActivity = HostClasses.Find(HostClasses.PlayerClass).GetStatic("currentActivity") as HostObject;
        hostCallAndroid = HostClasses.Find(HostClasses.HostCallAndroidClass).New();
    }

    public override void Vibrate(float time) => hostCallAndroid?.Call("Vibrate", time);

    /// <summary>"level|scale|status": percent = level / scale, charging when the status is "2";
    /// any other text leaves the last reading.</summary>
    public override BatteryInfo GetBatteryInfo()
    {
        try
        {
            var text = hostCallAndroid?.Call("GetBatteryInfo") as string;
            if (!string.IsNullOrEmpty(text))
            {
                var parts = text.Split('|');
                if (parts.Length == 3)
                {
                    int level = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    float scale = float.Parse(parts[1], CultureInfo.InvariantCulture);
                    batteryInfo.isCharge = parts[2] == "2";
                    batteryInfo.percent = level / scale;
                }
            }
        }
        catch (Exception e)
        {
            LogFailure(e);
        }
        return batteryInfo;
    }

    public override int GetWifiStrength()
    {
        try
        {
            var parts = (hostCallAndroid?.Call("GetWifiInfo") as string ?? "").Split('|');
            return parts.Length == 4 ? int.Parse(parts[0], CultureInfo.InvariantCulture) : 0;
        }
        catch (Exception e)
        {
            LogFailure(e);
            return 0;
        }
    }

    public override int GetSignalStrength()
    {
        try
        {
            return hostCallAndroid == null ? 0 : Convert.ToInt32(hostCallAndroid.Call("GetSignalStrength"), CultureInfo.InvariantCulture);
        }
        catch (Exception e)
        {
            LogFailure(e);
            return 0;
        }
    }

    public override void Copy(string text)
    {
        base.Copy(text);
        SDKMgr.Instance.HostCallAndroid.Call("CopyTextToClipboard", text);
    }

    public override void OpenAppSetting()
    {
        base.OpenAppSetting();
        SDKMgr.Instance.HostCallAndroid.Call("OpenAppSetting");
    }

    public bool JumpStore(string packageName, string storeName) =>
        hostCallAndroid?.Call("JumpStore", currentActivity, packageName, storeName) is true;

    /// <summary>A short notice from the device's side; a desktop has none, so it goes to the log.</summary>
    public void ShowToast(string text) => Debug.Log("device toast: " + text);

    private static void LogFailure(Exception e) => Debug.LogError(e.Message + "  " + e.StackTrace);
}
