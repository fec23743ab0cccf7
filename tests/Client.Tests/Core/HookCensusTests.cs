using System.Reflection;
using Client.Tests.UI.Framework;
using Holdem.Core;

namespace Client.Tests.Core;

/// <summary>
/// The hooks of the client (static delegates and events that one subsystem leaves for another to
/// fill, mostly in ClientWiring) after a start-up: any hook still unset fails the test unless it
/// is listed below with the reason, so that nothing waits on a hook nobody fills; a listed hook
/// that is set by now (or no hook any more) fails it too, so the list says what is true.
/// </summary>
[Collection(Client.Tests.Resources.ClientStaticCollection.Name)]
public sealed class HookCensusTests : PanelTestBase
{
    /// <summary>Hooks that stay unset after start-up, by subsystem, with the reason.</summary>
    public static readonly Dictionary<string, string> ExpectedUnset = new()
    {
        // Core
        // Lobby
        // Native: the bridge's callback slots hold a callback only while its native operation is under way
        ["Holdem.Native.QuorvaneNativeManager.mWebViewCallBack"] = "a callback slot: set while a page is open",
        ["Holdem.Native.QuorvaneNativeManager.mReportCallBack"] = "a callback slot: set while a report is under way",
        ["Holdem.Native.QuorvaneNativeManager.mPickImageCallBack"] = "a callback slot: set while a picture is picked",
        ["Holdem.Native.QuorvaneNativeManager.mPickerDateCallBack"] = "a callback slot: set while a date is picked",
        ["Holdem.Native.QuorvaneNativeManager.mPickerBirthCallBack"] = "a callback slot: set while a birthday is picked",
        ["Holdem.Native.QuorvaneNativeManager.mBig18CallBack"] = "a callback slot: set while the age question is open",
        ["Holdem.Native.QuorvaneNativeManager.mOnApplePayPaymentData"] = "a callback slot: set while a wallet payment is under way",
        // Net
        ["Holdem.Net.NetDataReSendSys.SendHall"] = "own hall requests are not resent: only the game socket's are",
        ["Holdem.Net.NetDataReSendSys.SendHallAck"] = "the hall socket acknowledges its pushes itself (WebSocketMgr.CS_ACK)",
        // Table
        // UI
    };

    [Fact]
    public void No_hook_is_left_unset_after_start_up_without_a_reason()
    {
        Assert.True(Holdem.Core.main.Instance is { Started: true }, "the start-up did not run");
        var census = Census().ToList();
        Assert.True(census.Count > 20, "the census found almost no hooks: the search is broken");
        var unset = census.Where(h => !h.Set).Select(h => h.Name).ToList();
        var surprising = unset.Where(n => !ExpectedUnset.ContainsKey(n)).ToList();
        // The list stays true both ways: a listed hook that is filled now, or that is no hook any more, is taken off it.
        var stale = ExpectedUnset.Keys.Where(k => census.Any(h => h.Name == k && h.Set)).Select(k => k + " is set now")
            .Concat(ExpectedUnset.Keys.Where(k => census.All(h => h.Name != k)).Select(k => k + " is no hook any more"))
            .ToList();
        Assert.True(surprising.Count == 0 && stale.Count == 0,
            (surprising.Count == 0 ? "" : "hooks still unset after start-up (fill them in ClientWiring, or list them in ExpectedUnset with the reason):\n  "
                + string.Join("\n  ", surprising) + "\n")
            + (stale.Count == 0 ? "" : "take these off the expected-unset list:\n  " + string.Join("\n  ", stale)));
    }

    [Fact]
    public void Every_hook_is_given_back_between_tests()
    {
        var kept = new List<string>();
        foreach (var (name, field) in Hooks())
        {
            var sentinel = Sentinel(field.FieldType);
            field.SetValue(null, sentinel);
            Engine.Host.ResetAll();
            ClientStatics.ResetAll();
            if (ReferenceEquals(field.GetValue(null), sentinel)) kept.Add(name);
        }
        Assert.True(kept.Count == 0, "hooks that keep what a test set (reset them through ClientStatics.RegisterReset):\n  " + string.Join("\n  ", kept));
    }

    /// <summary>A do-nothing delegate of the hook's type.</summary>
    private static Delegate Sentinel(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var ps = invoke.GetParameters().Select(p => System.Linq.Expressions.Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var body = invoke.ReturnType == typeof(void)
            ? (System.Linq.Expressions.Expression)System.Linq.Expressions.Expression.Empty()
            : System.Linq.Expressions.Expression.Default(invoke.ReturnType);
        return System.Linq.Expressions.Expression.Lambda(delegateType, body, ps).Compile();
    }

    internal static IEnumerable<(string Name, bool Set)> Census() =>
        Hooks().Select(h => (h.Name, h.Field.GetValue(null) != null));

    private static IEnumerable<(string Name, FieldInfo Field)> Hooks()
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var t in typeof(main).Assembly.GetTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (t.ContainsGenericParameters || t.Name.Contains('<') || t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)) && !IsEventField(t, f) && !IsPropertyField(t, f, out _)) continue;
                if (!typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (!f.IsPublic && !IsEventField(t, f) && !IsPropertyField(t, f, out _)) continue;
                var name = IsPropertyField(t, f, out var prop) ? prop! : f.Name.TrimStart('<').Split('>')[0];
                if (!f.IsPublic && !IsEventField(t, f) && !IsPublicProperty(t, name)) continue;
                yield return ($"{t.FullName}.{name}", f);
            }
        }
    }

    private static bool IsEventField(Type t, FieldInfo f) => t.GetEvent(f.Name, BindingFlags.Public | BindingFlags.Static) != null;

    private static bool IsPropertyField(Type t, FieldInfo f, out string? prop)
    {
        prop = null;
        if (!f.Name.StartsWith('<') || !f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)) return false;
        prop = f.Name[1..f.Name.IndexOf('>')];
        return true;
    }

    private static bool IsPublicProperty(Type t, string name) =>
        t.GetProperty(name, BindingFlags.Public | BindingFlags.Static) is { SetMethod.IsPublic: true };
}
