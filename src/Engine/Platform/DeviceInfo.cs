namespace Engine;

/// <summary>Facts about this machine that the client reports.</summary>
public static class DeviceInfo
{
    /// <summary>The preference key under which the device id is kept.</summary>
    public const string DeviceIdKey = "Engine.DeviceId";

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
