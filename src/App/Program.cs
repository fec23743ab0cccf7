/*
 * Runs the executable from the command line to its exit code. Main checks the arguments and the
 * files they name before it opens a window, then starts one of three things: a scripted fixture, a
 * bare layout preview or the whole client. One loop then steps the host until the frame count is
 * reached or the host asks to stop, logging start-up times and slow frames on the way. The early
 * returns carry the exit codes, and the host is disposed on each way out once it exists.
 */
using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using Engine;
using Engine.RaylibHost;

namespace Holdem.App;

public static class Program
{
    /// <summary>
    /// A script can tell the failures apart: 1 is a window or a screenshot that failed, 2 a bad
    /// argument, settings path or fixture name, 3 a plain preview whose file is missing or does not
    /// load.
    /// </summary>
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;
    public const int ExitLayout = 3;

    public static int Main(string[] args)
    {
        // Started first, so the logged times also cover argument parsing and opening the window.
        var launched = Stopwatch.StartNew();
        // The layout parser compiles on a worker while the window opens.
        _ = Engine.Layouts.LayoutLoader.WarmUp();
        // The Default pair reaches threads that start later, the Current pair this one, which
        // already runs. Without them a logged 16.7 could read 16,7 on some systems.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

        AppOptions options;
        try { options = AppOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(AppOptions.Usage);
            return ExitUsage;
        }
        Debug.MinLevel = options.LogLevel;
        // Checked before the window opens, so a mistyped path ends at once with a message.
        if (options.SettingsFile != null && !File.Exists(options.SettingsFile))
        {
            Console.Error.WriteLine($"settings file not found: {options.SettingsFile}");
            return ExitUsage;
        }
        Holdem.DevTools.PreviewFixture? fixture = null;
        // Parse refuses --fixture without --preview, so options.Preview is not null in this
        // branch.
        if (options.Fixture != null)
        {
            // The layout by its file or by its name below assets/layouts.
            var layout = File.Exists(options.Preview) ? Engine.Layouts.LayoutLibrary.ForFile(options.Preview!).Name : options.Preview!;
            var all = Holdem.DevTools.PreviewFixtures.Beside(AppContext.BaseDirectory);
            if (all == null)
            {
                Console.Error.WriteLine("the preview fixtures are not in this build (a published build leaves them out; use a development build, dotnet build)");
                return ExitUsage;
            }
            // Layout and name must both match exactly, upper and lower case included; otherwise
            // the known fixtures are listed.
            fixture = all.FirstOrDefault(f => f.Layout == layout && f.Name == options.Fixture);
            if (fixture == null)
            {
                var known = all.Select(f => f.ToString());
                Console.Error.WriteLine($"no fixture \"{options.Fixture}\" for layout {layout}; there are: {string.Join(", ", known)}");
                return ExitUsage;
            }
        }
        else if (options.Preview != null && !File.Exists(options.Preview))
        {
            // Only a preview without a fixture must be an existing file; with a fixture a layout's
            // name is enough.
            Console.Error.WriteLine($"cannot preview {options.Preview}: file not found");
            return ExitLayout;
        }

        RaylibHost host;
        try { host = new RaylibHost(new RaylibHostOptions
            {
                Width = options.Width, Height = options.Height, Title = "Hold'em",
                // A scripted run (--frames) counts display frames; a player's run sleeps while idle.
                WaitWhenIdle = options.Frames == 0,
                // HOLDEM_FULL_REDRAW=1 draws every changed frame whole (the fallback, for comparison).
                FullRedraw = Environment.GetEnvironmentVariable("HOLDEM_FULL_REDRAW") == "1",
            }); }
        catch (Exception e)
        {
            Console.Error.WriteLine($"cannot open the window: {e.Message}");
            return ExitFailure;
        }
        // Ctrl+C, a terminal closing or a polite kill end the run like closing the window, so the
        // saved records are written on the way out.
        var signals = new List<System.Runtime.InteropServices.PosixSignalRegistration>();
        foreach (var sig in new[] { System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGHUP })
        {
            // Cancel holds back the signal's default action, which would end the process before
            // the loop could finish. A signal the platform lacks is skipped and the others still
            // register.
            try { signals.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(sig, ctx => { ctx.Cancel = true; host.RequestQuit(); })); }
            catch (PlatformNotSupportedException) { }
        }
        using (host)
        {
            if (fixture != null)
            {
                // A fixture starts the client: with the settings and the language of the command line.
                var settings = Holdem.Core.ClientSettings.Load(args);
                // Settings and language are in place before the stage begins, as in
                // FirstScene.Build. A blank language leaves SystemLanguage as it was.
                Holdem.Core.ClientSettings.Current = settings;
                var language = settings.Get(Holdem.Core.ClientSettings.KeyLanguage);
                if (!string.IsNullOrWhiteSpace(language)) Holdem.Core.DataMgr.SystemLanguage = () => language;
                Holdem.DevTools.PreviewStage.Begin(fixture);
            }
            else if (options.Preview != null)
            {
                // Missing sprites do not stop a preview: the reason is printed and the layout
                // still loads.
                if (!Holdem.UI.UISetup.WireLayoutsStandalone(out var why)) Console.Error.WriteLine($"preview without sprites: {why}");
                var canvas = FirstScene.PreviewCanvas();
                try { Engine.Layouts.LayoutLoader.LoadFile(options.Preview, canvas.transform); }
                catch (Exception e)
                {
                    Console.Error.WriteLine($"cannot preview {options.Preview}: {e.Message}");
                    return ExitLayout;
                }
            }
            else
            {
                FirstScene.Build(options, args);
                // The splash goes up before the client's start-up runs on the first frame.
                host.DrawNow();
                Debug.Log($"first frame drawn {launched.Elapsed.TotalMilliseconds:F0} ms after launch");
            }

            int ran = 0;
            // A preview starts with this set, which skips the search for the launch screen.
            bool launchShown = options.Preview != null;
            // The frame-work figures printed at the end cover the table once it is entered.
            bool atTable = false;
            double atTableSince = 0;
            for (int frame = 0; options.Frames == 0 || frame < options.Frames; frame++)
            {
                // With --frames 3 this is true at frame 2. With 0 it stays false, so a screenshot
                // is taken only in a run with --frames.
                bool last = options.Frames > 0 && frame == options.Frames - 1;
                // Read before the step because a step may draw nothing; comparing the counts
                // afterwards shows whether it did.
                int drawnBefore = host.FramesDrawn;
                if (!host.Step()) break;
                if (drawnBefore == 0 && host.FramesDrawn > 0)
                    Debug.Log($"first frame drawn {launched.Elapsed.TotalMilliseconds:F0} ms after launch");
                // The search by name runs only after a drawn frame and is given up after 10
                // seconds, so it does not go on for the whole run.
                if (!launchShown && host.FramesDrawn > drawnBefore && GameObject.Find("SceneLaunch") is { activeInHierarchy: true })
                {
                    launchShown = true;
                    Debug.Log($"launch screen shown {launched.Elapsed.TotalMilliseconds:F0} ms after launch");
                }
                else if (!launchShown && launched.Elapsed.TotalSeconds > 10) launchShown = true; // stop looking
                // Happens once, since atTable is not cleared again. The slow-frame log below is
                // its else branch, so the entering frame is not reported; later a frame of 0.0204
                // s logs as 20.4 ms.
                if (!atTable && options.Preview == null && Holdem.Core.SceneMgr.Instance.CurrSceneEnum == Holdem.Core.EnumScene.GAME_TexasPoker)
                {
                    atTable = true;
                    atTableSince = launched.Elapsed.TotalSeconds;
                    host.Work.Reset();
                    Debug.Log($"table entered {launched.Elapsed.TotalMilliseconds:F0} ms after launch");
                }
                else if ((atTable || fixture != null) && host.Work.Last > 0.016)
                    Debug.LogDebug($"frame of {host.Work.Last * 1000:F1} ms " + (atTable ? $"at the table, {launched.Elapsed.TotalSeconds - atTableSince:F1} s after entering" : $"in the fixture, frame {frame}")
                        + (host.FramesDrawn > drawnBefore ? $", {host.Work.Redrawn * 100:F0} % of the window redrawn" : ", not drawn")
                        + $" ({host.Work.LastParts()})");
                ran++;
                // Taken after the last step, so that frame's changes are included. A failure
                // returns at once, without the closing figures.
                if (last && options.Screenshot != null)
                {
                    try { host.Screenshot(options.Screenshot); }
                    catch (Exception e)
                    {
                        Console.Error.WriteLine($"screenshot failed: {e.Message}");
                        return ExitFailure;
                    }
                }
            }
            Debug.Log($"{ran} frames run, {host.FramesDrawn} drawn");
            Debug.Log((atTable ? "since the table was entered: " : "frames: ") + host.Work);
            var gc = GC.GetGCMemoryInfo();
            // Whole-number division by the bytes in a megabyte rounds down: 200000000 bytes print
            // as 190 MB.
            Debug.Log($"memory: resident {Environment.WorkingSet / 1048576} MB, managed heap {gc.HeapSizeBytes / 1048576} MB (committed {gc.TotalCommittedBytes / 1048576} MB)");
        }
        // Released after the host has closed, so a signal that arrives during the closing is still
        // held back.
        foreach (var r in signals) r.Dispose();
        return ExitOk;
    }
}
