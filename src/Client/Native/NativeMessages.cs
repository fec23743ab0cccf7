using Engine;
using Holdem.Core;

namespace Holdem.Native;

/// <summary>An object that takes the native side's named messages (a method name and one text).</summary>
public interface INativeMessageReceiver
{
    /// <summary>Handles one message; false when the method is not one of the object's.</summary>
    bool OnNativeMessage(string method, string value);
}

/// <summary>
/// The road of the native side's answers: a message names the object it is for (the persistent
/// object "QuorvaneNativeManager" or "HostAndroidLocationManager"), a method and one text. Our
/// desktop side sends its reports through here, and tests deliver messages the same way. Runs on
/// the frame thread; a handler that throws is logged and the message is dropped.
/// </summary>
public static class NativeMessages
{
    private static readonly Dictionary<string, INativeMessageReceiver> Receivers = new(StringComparer.Ordinal);

    static NativeMessages() => ClientStatics.RegisterReset(Receivers.Clear);

    public static void Register(string objectName, INativeMessageReceiver receiver) => Receivers[objectName] = receiver;

    public static void Unregister(string objectName, INativeMessageReceiver receiver)
    {
        if (Receivers.TryGetValue(objectName, out var r) && ReferenceEquals(r, receiver)) Receivers.Remove(objectName);
    }

    /// <summary>Delivers a message; false when no object of that name takes it.</summary>
    public static bool Send(string objectName, string method, string? value)
    {
        if (!Receivers.TryGetValue(objectName, out var receiver))
        {
            Debug.LogWarning($"native message {method} for {objectName}: no such object");
            return false;
        }
        try
        {
            if (receiver.OnNativeMessage(method, value ?? "")) return true;
            Debug.LogWarning($"native message {objectName}.{method}: no such method");
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or InvalidOperationException)
        {
            Debug.LogWarning($"native message {objectName}.{method} not handled: {e.Message}");
        }
        catch (Exception e)
        {
            FailureLog.Error($"native message {objectName}.{method}", e);
        }
        return false;
    }
}
