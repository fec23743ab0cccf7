/*
 * Preview fixtures are played on a headless host, where the test advances time until the stage's
 * timeline is done. A sink collects log lines for the whole test, because a failing step is logged
 * and does not throw; tests therefore have to ask Errors() to notice it. The theories run over the
 * whole fixture catalogue, while the two facts look closely at the confirm queue and at the
 * timeline's own rules. Host and client state is static, so Dispose resets it after each test.
 */
using Client.Tests.Resources;
using Engine;
using Holdem.Core;
using Holdem.DevTools;
using Holdem.Fixtures;
using Holdem.Fixtures.UI;
using Holdem.UI;

namespace Client.Tests.DevTools;

/// <summary>The preview fixtures play headless as they do in the window: every one to its end, each step in turn.</summary>
[Collection(ClientStaticCollection.Name)]
public sealed class PreviewFixtureTests : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _logs = new();
    /// <summary>
    /// Kept in a field because RemoveSink needs the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> _sink;

    public PreviewFixtureTests()
    {
        Debug.ConsoleEnabled = false;
        // Locked together with Errors(), since a line may be logged from another thread while the
        // list is read.
        _sink = (l, t) => { lock (_logs) _logs.Add((l, t)); };
        Debug.AddSink(_sink);
    }

    public void Dispose()
    {
        // The sink goes first, so nothing logged during the resets reaches this test's list.
        Debug.RemoveSink(_sink);
        Host.ResetAll();
        ClientStatics.ResetAll();
    }

    private List<string> Errors() { lock (_logs) return _logs.Where(l => l.Level >= LogLevel.Error).Select(l => l.Text).ToList(); }

    /// <summary>
    /// Cases carry the fixture's string form, and the tests find the fixture again with Single, so
    /// two fixtures with the same string would make both cases throw.
    /// </summary>
    public static TheoryData<string> Fixtures() => new(FixtureCatalog.All().Select(f => f.ToString()));

    private (HeadlessHost Host, PreviewStage Stage) Start(PreviewFixture f)
    {
        // The fresh host has to exist before the stage begins, since the fixture plays on it.
        var host = Run.Fresh(Run.PackedAssets, withConfig: true, decoder: Run.SizeOnlyDecoder);
        return (host, PreviewStage.Begin(f));
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Every_fixture_opens_its_own_layout_and_plays_to_the_end_without_an_error(string id)
    {
        var f = FixtureCatalog.All().Single(x => x.ToString() == id);
        Assert.True(File.Exists(Path.Combine(Run.RepoRoot(), "assets", "layouts", f.Layout + ".yaml")), $"{id}: no layout {f.Layout}");
        var (host, stage) = Start(f);
        // An empty timeline counts as done: the fixture must have begun playing first.
        Assert.True(host.RunUntilReal(() => stage.Playing && stage.Timeline.Done, 20),
            $"{id} stopped after [{string.Join(", ", stage.Timeline.Ran)}]\n" + string.Join("\n", Errors()));
        // One more second lets late effects of the last step show up or log an error before the
        // checks.
        host.Advance(1);
        Assert.True(PanelViews.ViewOf(f.Layout) != null, $"{id} never opened the panel of {f.Layout}");
        var errors = Errors();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    /// <summary>Portuguese runs up to 30% longer: a panel's title still keeps to one line in its bar.</summary>
    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Every_fixtures_titles_keep_to_one_line_in_Portuguese(string id)
    {
        var f = FixtureCatalog.All().Single(x => x.ToString() == id);
        // A device record of its own: a new one takes the system's language.
        string folder = Path.Combine(Path.GetTempPath(), "holdem-titles-" + Guid.NewGuid().ToString("N")), before = PlayerPrefs.Folder;
        // The previous folder was read just above, before this call replaces it, so that the
        // finally block can go back to it.
        PlayerPrefs.Open(folder);
        try
        {
            var host = Run.Fresh(Run.PackedAssets, withConfig: true, decoder: Run.SizeOnlyDecoder);
            // Set before the stage begins, so the new device record picks it up; the language
            // assertion below proves that it did, as an English run would pass for the wrong
            // reason.
            DataMgr.SystemLanguage = () => "pt";
            var stage = PreviewStage.Begin(f);
            Assert.True(host.RunUntilReal(() => stage.Playing && stage.Timeline.Done, 20), $"{id} did not play to its end");
            host.Advance(1);
            Assert.Equal(LanguageType.Portuguese, LanguageMgr.Instance.CurrLanguage);
            var wrapped = new List<string>();
            // Only visible, non-empty Text_Title elements count, and all offenders are gathered so
            // that one run names every one.
            foreach (var root in World.Roots.ToList())
                foreach (var text in root.GetComponentsInChildren<Text>())
                    if (text.gameObject.name == "Text_Title" && text.gameObject.activeInHierarchy && text.text.Length > 0 && text.lineCount > 1)
                        wrapped.Add($"{text.gameObject.Path}: \"{text.text}\"");
            Assert.True(wrapped.Count == 0, $"{id}: titles on more than one line:\n" + string.Join("\n", wrapped));
        }
        finally
        {
            // Goes back to the old folder before deleting the temporary one. A folder that is
            // still in use is left behind and does not fail the test.
            PlayerPrefs.Open(before);
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_confirm_queue_shows_each_question_in_turn_and_every_answer_runs()
    {
        var (host, stage) = Start(new ConfirmQueueFixture());
        var c = ConfirmPanelControl.Instance;
        // Gives null while the panel is hidden, so a text left over from an earlier question is
        // not taken for a shown one.
        string? Shown() => c.View.IsViewVisible() ? c.View.ui_Detail?.text : null;

        Assert.True(host.RunUntilReal(() => stage.Timeline.Ran.Count == 1 && Shown() != null, 20), "the first question never showed");
        // PendingCount leaves out the question on screen: of three, 2 wait behind the first, then
        // 1, then 0.
        Assert.Equal((ConfirmQueueFixture.First, 2), (Shown(), c.PendingCount));
        Assert.True(host.RunUntilReal(() => stage.Timeline.Ran.Count == 2, 20));
        Assert.Equal((ConfirmQueueFixture.Second, 1), (Shown(), c.PendingCount));
        Assert.True(host.RunUntilReal(() => stage.Timeline.Ran.Count == 3, 20));
        Assert.Equal((ConfirmQueueFixture.Third, 0), (Shown(), c.PendingCount));
        Assert.False(c.View.ui_Btn_Cancel!.gameObject.activeSelf); // the last one is an OK notice
        Assert.True(host.RunUntilReal(() => stage.Timeline.Done, 20));
        Assert.True(host.RunUntilReal(() => FloatTextControl.Instance.View.CurrentItem?.m_Text?.text == ConfirmQueueFixture.AllAnswered, 20),
            "the three answers did not all run");
        Assert.False(c.View.IsViewOpen);
    }

    [Fact]
    public void A_timeline_runs_steps_in_time_order_waits_on_a_condition_and_outlives_a_failing_step()
    {
        Host.ResetAll();
        var host = new HeadlessHost();
        var ran = new List<string>();
        bool open = false;
        // Steps are added out of order on purpose: "a" at 0.2 s must run before "b" at 0.5 s.
        // Every repeats each 0.25 s from 1 s through 1.5 s, which gives ticks at 1.0, 1.25 and
        // 1.5.
        var t = new PreviewTimeline()
            .At(0.5f, "b", () => ran.Add("b"), when: () => open)
            .At(0.2f, "a", () => throw new InvalidOperationException("boom"))
            .At(0.5f, "c", () => ran.Add("c"))
            .Every(0.25f, 1f, 1.5f, "tick", i => ran.Add("tick" + i));
        t.Tick();
        host.Advance(1.0);
        t.Tick();
        Assert.Empty(ran); // "b" waits for its condition, and "c" behind it
        Assert.Contains(Errors(), e => e.Contains("preview step 'a' failed") && e.Contains("boom"));
        open = true;
        // No time passes here. Opening the condition releases "b", "c" and the tick due at 1.0 s
        // in a single call; the ticks at 1.25 and 1.5 follow after the next second.
        t.Tick();
        Assert.Equal(["b", "c", "tick0"], ran);
        host.Advance(1.0);
        t.Tick();
        Assert.Equal(["b", "c", "tick0", "tick1", "tick2"], ran);
        Assert.True(t.Done);
    }
}
