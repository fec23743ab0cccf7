namespace Engine;

/// <summary>Facts about this machine that the client reports.</summary>
public static class DeviceInfo
{
    /// <summary>The preference key under which the device id is kept.</summary>
    public const string DeviceIdKey = "Engine.DeviceId";

    /// <summary>What kind of machine this is, as a support mail names it ("Linux desktop (X64)");
    /// nothing that identifies the machine or its owner.</summary>
    public static string DeviceModel =>
        (OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : "Desktop")
        + " desktop (" + System.Runtime.InteropServices.RuntimeInformation.OSArchitecture + ")";

    /// <summary>The operating system and its version ("Linux 6.1.0-18-amd64 #1 SMP ...").</summary>
    public static string OperatingSystemVersion => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    /// <summary>A random id made on first use and kept in the preference store, so it stays the same across runs.</summary>
    public static string DeviceId
    {
        get
        {
            var id = PlayerPrefs.GetString(DeviceIdKey, "");
            if (Guid.TryParseExact(id, "D", out _)) return id;
            id = Guid.NewGuid().ToString("D");
            PlayerPrefs.SetString(DeviceIdKey, id);
            PlayerPrefs.Save();
            return id;
        }
    }
}
