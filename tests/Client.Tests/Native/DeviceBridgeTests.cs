/*
 * Checks how NativeMgr turns the text answers of a platform helper into battery, signal,
 * vibration, copy and settings calls. Some tests register a ScriptedHelper, which feeds chosen
 * answers and notes the methods asked for; others leave the desktop's own helper in place and
 * observe the clipboard, the launcher, the recorded calls or a made-up power supply folder. A
 * script must be registered before the bridge is first used in a test. The last test covers the
 * iOS components, which live together on one engine object.
 */
using Engine;
using Holdem.Core;
using Holdem.Native;
using Holdem.Sdk;

namespace Client.Tests.Native;

/// <summary>The device bridge over a scripted helper class and over the desktop's own helper, and the iOS stand-ins.</summary>
public sealed class DeviceBridgeTests : Client.Tests.Core.CoreTestBase
{
    /// <summary>A helper class whose answers the test scripts; it records what it was asked.</summary>
    private sealed class ScriptedHelper : HostObject
    {
        /// <summary>
        /// Answers are handed out in order, one for each call whatever its method, so a test must
        /// queue them in the order of its calls.
        /// </summary>
        public readonly Queue<object?> Answers = new();
        public readonly List<string> Asked = new();

        /// <summary>
        /// Notes the method before answering, so a call that fails is recorded too. An empty queue
        /// answers null, and a queued exception is thrown instead of returned.
        /// </summary>
        public override object? Call(string method, params object?[] args)
        {
            Asked.Add(method);
            var a = Answers.Count > 0 ? Answers.Dequeue() : null;
            return a is Exception e ? throw e : a;
        }
    }

    /// <summary>
    /// Registers the same helper for both ways of reaching it, the constructor and the static
    /// GetInstance, so the returned object sees the calls whichever way the bridge takes.
    /// </summary>
    private static ScriptedHelper Script()
    {
        var helper = new ScriptedHelper();
        HostClasses.Register(new HostClass(HostClasses.HostCallAndroidClass, () => helper,
            staticMethods: new Dictionary<string, Func<object?>> { ["GetInstance"] = () => helper }));
        return helper;
    }

    private static IEnumerable<string> Vibrations() =>
        SdkStandIns.Calls.Where(c => c.Service == "device" && c.Call == "vibrate").Select(c => c.Name);

    [Fact]
    public void Battery_texts_update_the_one_record_and_anything_else_leaves_the_last_reading()
    {
        var helper = Script();
        var bridge = NativeMgr.Instance;
        // (answer, percent, charging) after each query, in order
        var cases = new (object? answer, float percent, bool charge)[]
        {
            ("45|100|2", 0.45f, true),
            ("80|100|5", 0.8f, false),
            ("80|100", 0.8f, false),
            ("", 0.8f, false),
            ("x|100|2", 0.8f, false),
            (new InvalidOperationException("helper gone"), 0.8f, false),
        };
        // Nothing is queued yet, so the helper answers null and the record keeps its starting
        // values, full and not charging.
        var first = bridge.GetBattery();
        Assert.Equal((1f, false), (first.percent, first.isCharge));
        foreach (var (answer, percent, charge) in cases)
        {
            helper.Answers.Enqueue(answer);
            var b = bridge.GetBattery();
            // The bridge refills one record and hands it out again, so a caller that keeps it sees
            // later readings. "45|100|2" gives 45 / 100 = 0.45 and charging; the two-part "80|100"
            // changes nothing.
            Assert.Same(first, b);
            Assert.Equal((percent, charge), (b.percent, b.isCharge));
        }
        // The two failures (a part that is no number, a helper that throws) reach the error log with their stack.
        Assert.Equal(2, Logs.Count(l => l.level == LogLevel.Error && l.text.Contains("  ")));
    }

    /// <summary>
    /// Three parts give 0 even though the first is a valid number, and so do a first part that is
    /// no number and a null answer.
    /// </summary>
    [Theory]
    [InlineData("3|net|ip|mac", 3)]
    [InlineData("3|net|ip", 0)]
    [InlineData("x|net|ip|mac", 0)]
    [InlineData(null, 0)]
    public void Wifi_strength_is_the_first_of_exactly_four_parts(string? answer, int expected)
    {
        var helper = Script();
        helper.Answers.Enqueue(answer);
        Assert.Equal(expected, NativeMgr.Instance.GetWifiStrength());
    }

    [Fact]
    public void Vibration_reaches_the_helper_unless_switched_off_and_copy_and_settings_use_the_shared_instance()
    {
        var helper = Script();
        DataMgr.Instance.NoVibrate = true;
        NativeMgr.Instance.Vibrate(0.3f);
        // With vibration switched off the helper is not called at all, so the list stays empty
        // until the flag is cleared.
        Assert.Empty(helper.Asked);
        DataMgr.Instance.NoVibrate = false;
        NativeMgr.Instance.Vibrate(0.3f);
        NativeMgr.Instance.Copy("CODE42");
        NativeMgr.Instance.OpenAppSetting();
        Assert.Equal(new[] { "Vibrate", "CopyTextToClipboard", "OpenAppSetting" }, helper.Asked);
    }

    [Fact]
    public void The_desktop_helper_records_vibrations_copies_to_the_window_clipboard_and_opens_the_settings_folder()
    {
        var folders = new List<string>();
        // Collects the folders instead of opening a window.
        Platform.FolderLauncher = folders.Add;
        Directory.CreateDirectory(PlayerPrefs.Folder);
        NativeMgr.Instance.Vibrate(0.3f);
        NativeMgr.Instance.Copy("CODE42");
        NativeMgr.Instance.OpenAppSetting();
        Assert.Equal(new[] { "0.3" }, Vibrations());
        Assert.Contains(Logs, l => l.text.Contains("vibrate 0.3 s"));
        Assert.Equal("CODE42", Input.Clipboard.GetText());
        Assert.Equal(new[] { Path.GetFullPath(PlayerPrefs.Folder) }, folders);
    }

    [Fact]
    public void The_desktop_battery_is_the_systems_first_battery_else_full_and_not_charging()
    {
        var root = Path.Combine(Path.GetTempPath(), "holdem-power-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Writes one supply as a folder of small text files, each ending in a line break that
            // the reader must strip. A null capacity or status leaves that file out.
            void Supply(string name, string type, string? capacity, string? status)
            {
                var d = Directory.CreateDirectory(Path.Combine(root, name)).FullName;
                File.WriteAllText(Path.Combine(d, "type"), type + "\n");
                if (capacity != null) File.WriteAllText(Path.Combine(d, "capacity"), capacity + "\n");
                if (status != null) File.WriteAllText(Path.Combine(d, "status"), status + "\n");
            }
            Supply("AC", "Mains", null, null);
            // Mains power alone is no battery, so the text is empty.
            Assert.Equal("", DesktopHostCall.BatteryText(root));
            Supply("BAT0", "Battery", "57", "Charging");
            Assert.Equal("57|100|2", DesktopHostCall.BatteryText(root));
            // Only the status changes: "Charging" gave 2 as the last part, "Full" gives 5, and the
            // capacity stays 57.
            File.WriteAllText(Path.Combine(root, "BAT0", "status"), "Full");
            Assert.Equal("57|100|5", DesktopHostCall.BatteryText(root));

            // Sends the bridge's own query to the made-up folder: "57|100|5" comes out as 0.57 and
            // not charging.
            DesktopHostCall.PowerSupplyRoot = root;
            var b = NativeMgr.Instance.GetBattery();
            Assert.Equal((0.57f, false), (b.percent, b.isCharge));
            // A folder that does not exist gives the empty text and no exception.
            DesktopHostCall.PowerSupplyRoot = Path.Combine(root, "none");
            Assert.Equal("", DesktopHostCall.BatteryText(DesktopHostCall.PowerSupplyRoot));
        }
        finally { Directory.Delete(root, true); }
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, "None")]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, "mobile")]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "Wifi")]
    public void The_network_state_follows_the_engines_reachability(NetworkReachability r, string expected)
    {
        Application.internetReachability = r;
        Assert.Equal(expected, DeviceStateHelper.GetNetState());
        // The desktop helper knows only two strengths: 0 without a network and 4 for either kind
        // of connection.
        Assert.Equal(r == NetworkReachability.NotReachable ? 0 : 4, NativeMgr.Instance.GetWifiStrength());
    }

    [Fact]
    public void The_ios_components_share_one_object_answer_neutrally_and_pass_payment_options_to_every_callback()
    {
        var tool = HostiOSToolManager.Instance!;
        var location = HostiOSLocationManager.Instance!;
        // Two components, one game object: asking for the second adds to the shared object.
        Assert.Same(tool.gameObject, location.gameObject);
        Assert.Equal(HostiOSToolManager.SharedObjectName, tool.gameObject.name);
        Assert.Same(tool, HostiOSToolManager.Instance);
        Assert.Equal(1f, DeviceStateHelper.GetBatteryLevel());
        Assert.False(location.IsLoactionAuthoorization());
        Assert.Equal(LocationAuthState.NotDetermined, location.GetAuthorizationState());

        var got = new List<int>();
        tool.RegistPaymentOptionCallBack(got.Add);
        tool.RegistPaymentOptionCallBack(o => got.Add(o * 10));
        // The first choice reaches both callbacks, giving 2 and 20. The second adds nothing, so
        // callbacks serve one choice and must be registered again for the next.
        tool.OniOSPaySelected("2");
        tool.OniOSPaySelected("4");
        Assert.Equal(new[] { 2, 20 }, got);

        // Destroys the component, not the object it sits on. Its Instance then answers null and
        // makes no new one, while the location component on the same object lives on.
        EngineObject.DestroyImmediate(tool);
        Assert.Null(HostiOSToolManager.Instance);
        Assert.NotNull(HostiOSLocationManager.Instance);
    }
}
