using Client.Tests.Core;
using DevServer;
using Engine;
using Holdem.Core;
using Holdem.Net;

namespace Client.Tests.Accounts;

/// <summary>Drives the frame functions (timers) the entry component would run.</summary>
public sealed class FrameDriver : MonoBehaviour
{
    protected override void Update() => FramefuncManager.Update();
}

/// <summary>A fresh client per test: the preference store in a temp folder, the settings of the dev
/// files with the API root pointed at <paramref name="apiUrl"/>, a unique device id, and a frame driver.</summary>
public abstract class AccountsTestBase : CoreTestBase, IDisposable
{
    public const string RecordKey = ClientRun.RecordKey;
    protected readonly string Folder = Path.Combine(Path.GetTempPath(), "holdem-accounts-" + Guid.NewGuid().ToString("N"));
    protected readonly List<NetDialog> Dialogs = new();

    protected AccountsTestBase(string? apiUrl = null)
    {
        Directory.CreateDirectory(Folder);
        PlayerPrefs.Open(Folder);
        var s = ClientSettings.Load(Array.Empty<string>(), new Dictionary<string, string?>());
        s.Set(ClientSettings.KeySavedRecordKey, RecordKey);
        if (apiUrl != null) s.Set(ClientSettings.KeyServerRoot, apiUrl);
        ClientSettings.Current = s;
        var device = "dev-" + Guid.NewGuid().ToString("N");
        Statics.DeviceUniqueIdentifier = () => device;
        NetManager.OnDialog += Dialogs.Add;
        WebSocketMgr.HallViewOpen = () => true;
        new GameObject("FrameDriver").AddComponent<FrameDriver>();
    }

    /// <summary>Frames until the condition holds, at about real speed; fails after <paramref name="wallSeconds"/> naming <paramref name="what"/>.</summary>
    protected void Until(Func<bool> condition, string what, double wallSeconds = 10) =>
        Wait.Until(Host, condition, what, wallSeconds, sleepMs: 15, () => string.Join("\n", Logs.TakeLast(40).Select(l => l.text)));

    /// <summary>Frames for about that many real seconds.</summary>
    protected void Idle(double wallSeconds) => Host.RunUntilReal(() => false, wallSeconds, sleepMs: 15);

    /// <summary>A new start of the app on the same device and store: singletons gone, records read again.</summary>
    protected void Restart()
    {
        if (WebSocketMgr_HasClient()) WebSocketMgr.Instance.Close();
        Engine.Host.ResetAll();
        var settings = ClientSettings.Current;
        var device = Statics.DeviceUniqueIdentifier;
        ClientStatics.ResetAll();
        ClientSettings.Current = settings;
        Statics.DeviceUniqueIdentifier = device;
        PlayerPrefs.Open(Folder);
        NetManager.OnDialog += Dialogs.Add;
        WebSocketMgr.HallViewOpen = () => true;
        new GameObject("FrameDriver").AddComponent<FrameDriver>();
    }

    private static bool WebSocketMgr_HasClient() => WebSocketMgr.HasInstance && WebSocketMgr.Instance.webSocket != null;

    public new void Dispose()
    {
        if (WebSocketMgr_HasClient()) WebSocketMgr.Instance.Close();
        base.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
