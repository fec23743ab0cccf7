using Holdem.Native;

namespace Holdem.Sdk;

/// <summary>
/// The system share sheet's stand-in: the desktop has none, so the text goes to the window's
/// clipboard (through the device bridge) for the player to paste where they like, the call is
/// recorded ("share", "text", the subject) and the answer is "shared", at once.
/// </summary>
public static class ShareSheet
{
    public enum Result { Shared, NotShared, Unknown }

    public static void Share(string subject, string text, Action<Result>? done)
    {
        SdkStandIns.Record("share", "text", subject, new Dictionary<string, string> { ["text"] = text });
        NativeMgr.Instance.Copy(text);
        done?.Invoke(Result.Shared);
    }
}
