/*
 * Checks what the game gets from the native facade before and after Init, and how named text
 * messages reach the callbacks the game has stored. The message tests first hand over callbacks,
 * through the facade or the location manager, then send messages with NativeMessages.Send and read
 * the effect from a list or a counter. Init has to run before the facade's object takes any
 * message.
 */
using Client.Tests.Core;
using Holdem.Native;

namespace Client.Tests.Commerce;

/// <summary>The native bridge's fixed answers and the native side's named messages through the router.</summary>
[Collection(Client.Tests.Resources.ClientStaticCollection.Name)]
public sealed class NativeBridgeTests : CoreTestBase
{
    /// <summary>
    /// True means the message was accepted, not that a callback ran: the picker value 7 returns
    /// true and runs nothing.
    /// </summary>
    private static bool Send(string method, string value) => NativeMessages.Send(QuorvaneNativeManager.ObjectName, method, value);

    [Fact]
    public void Without_a_bridge_and_with_the_phone_bridge_the_facade_answers_its_fixed_values()
    {
        Assert.Equal(("us", true, 3, ""), (QuorvaneNativeManager.GetLocaleCountryCode(), QuorvaneNativeManager.IsDebug(),
            QuorvaneNativeManager.GetAttAuthState(), QuorvaneNativeManager.GetTimeZone()));
        Assert.Throws<InvalidOperationException>(() => QuorvaneNativeManager.CanMakePayments());
        Assert.False(Send("onAlert", "1"), "no object takes messages before the start-up");
        QuorvaneNativeManager.Init();
        Assert.Equal(("CN", false, 3, "CN"), (QuorvaneNativeManager.GetLocaleCountryCode(), QuorvaneNativeManager.IsDebug(),
            QuorvaneNativeManager.GetAttAuthState(), QuorvaneNativeManager.GetTimeZone()));
        Assert.False(QuorvaneNativeManager.CanMakePayments());
    }

    [Fact]
    public void Each_message_runs_its_kept_callback_once_and_odd_ones_run_nothing()
    {
        QuorvaneNativeManager.Init();
        var got = new List<string>();
        QuorvaneNativeManager.PickerBirth((y, m, d, adult) => got.Add($"birth {y}-{m}-{d} {adult}"));
        QuorvaneNativeManager.PickerDate((y, m) => got.Add($"date {y}-{m}"));
        QuorvaneNativeManager.ApplePay("merchant", "{}", v => got.Add("pay " + v));
        QuorvaneNativeManager.ReportUser(1, () => got.Add("report"));
        QuorvaneNativeManager.Big18(v => got.Add("big " + v));

        Assert.True(Send("onPicker", "7"));
        Assert.True(Send("onAlert", "2"));
        Assert.False(Send("onPicker", "1990_x_17_1"), "a part that is no number");
        Assert.False(Send("onBig", "yes"));
        Assert.Empty(got);

        // The first message uses up the birth callback, so the repeat adds nothing. Four parts go
        // to the birth callback, two to the date one.
        Send("onPicker", "1990_5_17_1");
        Send("onPicker", "1990_5_17_1");
        Send("onPicker", "2024_3");
        // The payment text arrives escaped: = as %3d, + as %2B and / as %2F.
        Send("onApplePayPaymentData", "a=b+c/d");
        Send("onAlert", "1");
        Send("onAlert", "1");
        Send("onBig", "1");
        Assert.False(Send("onNoSuchThing", "1"));
        Assert.Equal(["birth 1990-5-17 True", "date 2024-3", "pay a%3db%2Bc%2Fd", "report", "big 1"], got);

        QuorvaneNativeManager.PickerDate((y, m) => got.Add($"ui date {y}-{m}"));
        // Of the five parts only the first two, 2030 and 1, reach the date callback.
        Assert.True(Send("onUIPicker", "2030_1_2_0_1"));
        Assert.Equal("ui date 2030-1", got[^1]);
    }

    [Fact]
    public void The_permission_answer_runs_its_callback_on_the_first_yes_only()
    {
        int ran = 0;
        var host = HostAndroidLocationManager.Instance;
        host.RequestGamePermissions(() => ran++);
        // False, yes and the empty text leave the callback waiting; the first True runs it and the
        // second finds nothing to run.
        foreach (var answer in new[] { "False", "yes", "", "True", "True" })
            NativeMessages.Send(HostAndroidLocationManager.ObjectName, "onRequestGamePermissions", answer);
        Assert.Equal(1, ran);
        Assert.Equal("", host.GetCountryCode());
    }
}
