using System.Globalization;
using Engine;
using Holdem.Core;
using Holdem.Sdk;

namespace Holdem.Native;

/// <summary>
/// The desktop's helper behind the device bridge, answering the phone helper's members:
/// "Vibrate" logs and records the call (a desktop has no motor), "GetBatteryInfo" reads the
/// system's power supply ("level|scale|status", empty without a battery), "GetWifiInfo" answers
/// full strength while the network is reachable, "GetSignalStrength" 0 (no mobile radio),
/// "CopyTextToClipboard" writes the window's clipboard, "OpenAppSetting" shows the folder of the
/// saved data and settings, and "JumpStore" opens the app's page on its site; the openers take
/// their argument as one argument, never through a shell.
/// </summary>
public sealed class DesktopHostCall : HostObject
{
    /// <summary>Where the system lists its power supplies (Linux); tests point it elsewhere.</summary>
    public static string PowerSupplyRoot = DefaultPowerSupplyRoot;
    private const string DefaultPowerSupplyRoot = "/sys/class/power_supply";

    static DesktopHostCall() => ClientStatics.RegisterReset(() => PowerSupplyRoot = DefaultPowerSupplyRoot);

    private static readonly DesktopHostCall Shared = new();

    public static HostClass Class { get; } = new(HostClasses.HostCallAndroidClass, () => new DesktopHostCall(),
        staticMethods: new Dictionary<string, Func<object?>> { ["GetInstance"] = () => Shared });

    public override object? Call(string method, params object?[] args)
    {
        switch (method)
        {
            case "Vibrate":
                var seconds = Convert.ToSingle(args[0], CultureInfo.InvariantCulture);
                var text = seconds.ToString("0.###", CultureInfo.InvariantCulture);
                Debug.Log($"device: vibrate {text} s");
                SdkStandIns.Record("device", "vibrate", text);
                return null;
            case "GetBatteryInfo":
                return BatteryText(PowerSupplyRoot);
            case "GetWifiInfo":
                int strength = Application.internetReachability == NetworkReachability.NotReachable ? 0 : 4;
                return strength.ToString(CultureInfo.InvariantCulture) + "|desktop|-|-";
            case "GetSignalStrength":
                return 0;
            case "CopyTextToClipboard":
                Input.Clipboard.SetText(args[0] as string ?? "");
                SdkStandIns.Record("device", "copy");
                return null;
            case "OpenAppSetting":
                SdkStandIns.Record("device", "settings");
                Engine.Platform.OpenFolder(PlayerPrefs.Folder);
                return null;
            case "JumpStore":
                SdkStandIns.Record("device", "store", args.Length > 1 ? args[1] as string ?? "" : "");
                return Engine.Platform.OpenURL(Statics.StorePageUrl);
            default:
                throw new MissingMethodException(nameof(DesktopHostCall), method);
        }
    }

    /// <summary>The first battery under <paramref name="root"/> as "level|scale|status" with the
    /// phone's status numbers (2 charging, 3 discharging, 4 not charging, 5 full, 1 unknown);
    /// empty when the system has none.</summary>
    public static string BatteryText(string root)
    {
        try
        {
            if (!Directory.Exists(root)) return "";
            foreach (var dir in Directory.GetDirectories(root).OrderBy(d => d, StringComparer.Ordinal))
            {
                if (ReadLine(Path.Combine(dir, "type")) != "Battery") continue;
                if (!int.TryParse(ReadLine(Path.Combine(dir, "capacity")), NumberStyles.Integer, CultureInfo.InvariantCulture, out var level)) continue;
                int status = ReadLine(Path.Combine(dir, "status")) switch
                {
                    "Charging" => 2,
                    "Discharging" => 3,
                    "Not charging" => 4,
                    "Full" => 5,
                    _ => 1,
                };
                return string.Create(CultureInfo.InvariantCulture, $"{Math.Clamp(level, 0, 100)}|100|{status}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("battery: the power supply could not be read: " + e.Message);
        }
        return "";
    }

    private static string? ReadLine(string path) => File.Exists(path) ? File.ReadAllText(path).Trim() : null;
}
