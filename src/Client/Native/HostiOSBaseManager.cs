using Engine;
using Holdem.Core;

namespace Holdem.Native;

/// <summary>
/// Base of the iOS bridge components: one component of each type on the shared persistent
/// object "HostiOSUtil", made on first request. There is no iOS plug-in on this system: the
/// components answer their neutral values and no message from a plug-in ever arrives.
/// </summary>
public abstract class HostiOSBaseManager<T> : MonoBehaviour where T : HostiOSBaseManager<T>, new()
{
    public const string SharedObjectName = "HostiOSUtil";

    private static bool isQuit;
    private static GameObject? go;
    private static T? mInstance;

    static HostiOSBaseManager() => ClientStatics.RegisterReset(() => { isQuit = false; go = null; mInstance = null; });

    /// <summary>The component; none once it was destroyed.</summary>
    public static T? Instance
    {
        get
        {
            if (isQuit) return null;
            if (go == null || !Alive(go))
            {
                go = GameObject.Find(SharedObjectName);
                if (go == null)
                {
                    go = new GameObject(SharedObjectName);
                    DontDestroyOnLoad(go);
                }
            }
            if (mInstance == null || !Alive(mInstance))
                mInstance = FindInScene() ?? go.AddComponent<T>();
            return mInstance;
        }
    }

    private static T? FindInScene()
    {
        foreach (var root in World.Roots)
            if (root.GetComponentInChildren<T>(true) is { } found) return found;
        return null;
    }

    public abstract void Setup();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        isQuit = true;
    }
}
