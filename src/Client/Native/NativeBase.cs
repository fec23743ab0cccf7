namespace Holdem.Native;

/// <summary>The battery as the bridge last read it: full and not charging until a reading says otherwise.</summary>
public sealed class BatteryInfo
{
    public bool isCharge;
    public float percent = 1f;
}

/// <summary>The device bridge's platform-neutral base: every operation answers a neutral value.</summary>
public class NativeBase
{
    protected readonly BatteryInfo batteryInfo = new();

    public virtual void Init() { }

    public virtual void Vibrate(float time) { }

    public virtual BatteryInfo GetBatteryInfo() => batteryInfo;

    public virtual int GetWifiStrength() => 4;

    public virtual int GetSignalStrength() => 4;

    public virtual void Copy(string text) { }

    public virtual void OpenAppSetting() { }
}
