using Holdem.Core;

namespace Holdem.Native;

/// <summary>
/// The device functions the game calls: vibration (not while the player switched it off),
/// battery, network strength, the clipboard and the app's settings. Made on first use, it then
/// lives for the whole run.
/// </summary>
public sealed class NativeMgr : Vosk.Singleton<NativeMgr>
{
    public NativeBase nativeBase = new();

    protected override void Init()
    {
        base.Init();
        var bridge = new AndroidNative();
        nativeBase = bridge;
        bridge.Init();
    }

    public BatteryInfo GetBattery() => nativeBase.GetBatteryInfo();

    public int GetWifiStrength() => nativeBase.GetWifiStrength();

    public int GetSignalStrength() => nativeBase.GetSignalStrength();

    /// <summary>Vibrates for <paramref name="time"/> seconds unless the saved settings switch vibration off.</summary>
    public void Vibrate(float time)
    {
        if (DataMgr.Instance.NoVibrate) return;
        nativeBase.Vibrate(time);
    }

    public void Copy(string text) => nativeBase.Copy(text);

    public void OpenAppSetting() => nativeBase.OpenAppSetting();
}
