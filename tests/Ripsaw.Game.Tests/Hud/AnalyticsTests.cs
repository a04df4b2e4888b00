/*
 * Checks where gameplay events end up (a file, memory or nowhere) and how the time scale follows
 * the window being hidden and shown. Some tests send events through GameplayAnalytics on a whole
 * runtime; others build LocalAnalyticsClient directly to provoke a torn line, a full file and an
 * unusable folder. The event file is read only after a Flush or after the runtime that wrote it is
 * disposed, so the lines are on disk by then. The last test sends no events and walks one match
 * through hiding, showing and changing windows.
 */
using System.Text.Json;
using CustomAnalytics;
using Ripsaw.Engine;
using Ripsaw.Engine.Hosting;
using Ripsaw.Engine.Storage;
using Ripsaw.Testing;
using Ui;

namespace Ripsaw.Game.Tests.Hud;

public class AnalyticsTests
{
    /// <summary>
    /// One payload for the client tests, so that with a fixed clock each encoded line has the same
    /// length; the rotation test computes its size limit from that.
    /// </summary>
    private static readonly KeyValuePair<string, object>[] Start = [new("level_count", 1), new("level_number", 1)];

    private static string[] Lines(string path) => File.ReadAllLines(path);

    [Fact]
    public void Start_and_finish_share_the_level_count_which_grows_across_runs()
    {
        // Both runs use this one folder, which is how the level count can carry on from 1 to 2.
        // The random name keeps parallel or earlier test runs out of it.
        var dir = Path.Combine(Path.GetTempPath(), "ripsaw-tests", Guid.NewGuid().ToString("N"));
        try
        {
            for (var run = 1; run <= 2; run++)
            {
                // Declared inside the loop, so the runtime is disposed at the end of each pass and
                // the second pass starts a fresh one on the same folder.
                using var t = new TestRuntime(dataDirectory: dir);
                GameSetup.Install(t.Runtime);
                var holder = new SceneObject("Analytics");
                holder.AddComponent<GameplayAnalytics>();
                t.Step(1);
                var analytics = GameplayAnalytics.Instance;
                Assert.Same(holder.GetComponent<GameplayAnalytics>(), analytics);
                analytics.SendLevelStartEvent(1, 1, "");
                // The expected time is 90, so the fraction is dropped; rounding would give 91.
                t.StepSeconds(90.9f);
                analytics.SendLevelFinishEvent(run == 1 ? "win" : "lose", run);
            }
            // The params are compared as raw text, which pins the order of the properties and the
            // way numbers are written, not just their values.
            var events = Lines(Path.Combine(dir, LocalAnalyticsClient.FileName))
                .Select(l => JsonDocument.Parse(l).RootElement)
                .Select(e => e.GetProperty("event").GetString() + " " + e.GetProperty("params").GetRawText())
                .ToArray();
            Assert.Equal(new[]
            {
                """level_start {"level_count":1,"level_number":1}""",
                """level_finish {"level_count":1,"result":"win","time":90,"progress":1,"level_number":1}""",
                """level_start {"level_count":2,"level_number":1}""",
                """level_finish {"level_count":2,"result":"lose","time":90,"progress":2,"level_number":1}""",
            }, events);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Without_an_analytics_object_a_finish_counts_from_the_start_of_game_time()
    {
        // With no GameplayAnalytics component in the scene, nothing carries over from the start
        // call to the finish: the level passed as 1 is reported as level_number=0, and 3.1 seconds
        // of game time give time=3.
        using var t = new TestRuntime();
        var events = new RecordingAnalytics();
        AnalyticsServices.Of(t.Runtime).Analytics = events;
        t.StepSeconds(3.1f);
        GameplayAnalytics.Instance.SendLevelStartEvent(1, 1, "");
        GameplayAnalytics.Instance.SendLevelFinishEvent("win", 1);
        Assert.Equal("level_finish: level_count=1, result=win, time=3, progress=1, level_number=0", events.Lines[^1]);
    }

    [Fact]
    public void Switched_off_analytics_write_nothing()
    {
        using var test = new TestRuntime();
        // Locals declared with using are disposed in reverse order, so this runtime is gone before
        // the TestRuntime that lent it the data folder.
        using var runtime = new Runtime(new RuntimeOptions { DataDirectory = test.DataDirectory, NoAnalytics = true, Headless = true });
        using var errors = new ErrorWatch(runtime);
        GameSetup.Install(runtime);
        GameplayAnalytics.Instance.SendLevelStartEvent(1, 1, "");
        Assert.IsType<NoAnalyticsClient>(AnalyticsServices.Of(runtime).Analytics);
        Assert.False(File.Exists(Path.Combine(test.DataDirectory, LocalAnalyticsClient.FileName)));
        Assert.True(CommandLine.Parse(["--no-analytics"]).NoAnalytics);
        Assert.False(CommandLine.Parse([]).NoAnalytics);
    }

    [Fact]
    public void Without_a_usable_home_events_stay_in_memory_under_the_runs_one_warning()
    {
        var cwdBefore = Directory.GetFileSystemEntries(Environment.CurrentDirectory);
        // HOME is the only variable that has a value, and it is a relative path. Taken as it
        // stands it would resolve against the current directory, so the listing of that directory
        // is compared before and after.
        var paths = DataPaths.Resolve(null, name => name == "HOME" ? "relative/home" : null, DataPlatform.Xdg);
        using var runtime = new Runtime(new RuntimeOptions { Headless = true, Paths = paths });
        GameSetup.Install(runtime);
        GameplayAnalytics.Instance.SendLevelStartEvent(1, 1, "");

        var events = Assert.IsType<InMemoryAnalyticsClient>(AnalyticsServices.Of(runtime).Analytics);
        Assert.Single(events.Lines);
        Assert.Single(runtime.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal(cwdBefore, Directory.GetFileSystemEntries(Environment.CurrentDirectory));
    }

    [Fact]
    public void A_line_torn_by_a_crash_is_cut_off_and_every_line_after_it_parses()
    {
        using var t = new TestRuntime();
        var warnings = new List<string>();
        var client = new LocalAnalyticsClient(t.DataDirectory, warnings.Add);
        client.ReportEvent("level_start", Start);
        client.Flush();
        // Leaves a record without its closing quote, brace or line break after the first whole
        // line.
        File.AppendAllText(client.FilePath, "{\"time\":\"2026-01-01T00:00:00.000Z\",\"event\":\"level_fin");

        var reopened = new LocalAnalyticsClient(t.DataDirectory, warnings.Add);
        reopened.ReportEvent("level_start", Start);
        reopened.Flush();
        var lines = Lines(client.FilePath);
        // The two lines are the first client's whole record and the reopened client's new one; the
        // fragment between them is gone. Both clients warn into the same list, so the single
        // warning covers the pair.
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.Equal("level_start", JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
        Assert.Single(warnings);
    }

    [Fact]
    public void A_full_file_is_rotated_and_both_halves_hold_whole_lines()
    {
        using var t = new TestRuntime();
        // Encoded at the same instant as the client's fixed clock, so the limit is three records.
        // Of five events, the first three fill the file and move to RotatedPath when the fourth
        // comes; the fourth and fifth stay in FilePath.
        var line = LocalAnalyticsClient.Encode("level_start", Start, DateTimeOffset.UnixEpoch).Length;
        var client = new LocalAnalyticsClient(t.DataDirectory, _ => { }, maxBytes: line * 3, clock: () => DateTimeOffset.UnixEpoch);
        for (var i = 0; i < 5; i++) client.ReportEvent("level_start", Start);
        client.Flush();
        Assert.Equal(3, Lines(client.RotatedPath).Length);
        Assert.Equal(2, Lines(client.FilePath).Length);
        Assert.True(new FileInfo(client.FilePath).Length <= client.MaxBytes);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_once_and_the_game_goes_on()
    {
        using var t = new TestRuntime();
        // An ordinary file stands where the client expects its folder, so nothing can be created
        // beneath that path.
        var blocker = Path.Combine(t.DataDirectory, "not-a-folder");
        File.WriteAllText(blocker, "");
        var warnings = new List<string>();
        var client = new LocalAnalyticsClient(blocker, warnings.Add);
        client.ReportEvent("level_start", Start);
        // The second event meets the same obstacle as the first, yet the list must still hold one
        // warning after the flush.
        client.ReportEvent("level_start", Start);
        client.Flush();
        Assert.Single(warnings);
    }

    [Fact]
    public void Hiding_the_window_freezes_the_game_and_showing_it_restores_the_scale_it_had()
    {
        using var m = new MatchFixture();
        Assert.Equal(1f, m.Runtime.Time.Scale);
        m.Runtime.ReportVisibility(false);
        Assert.Equal(0f, m.Runtime.Time.Scale);
        m.Runtime.ReportVisibility(true);
        // Hidden during the match, the game also went into the pause menu, which keeps it still.
        Assert.Equal(WindowType.Pause, m.Ui.Current);
        Assert.Equal(0f, m.Runtime.Time.Scale);

        // The death window lets the game run, so showing the window again gives 1 where the pause
        // menu gave 0.
        m.Ui.Open(WindowType.Death);
        m.Runtime.ReportVisibility(false);
        Assert.Equal(0f, m.Runtime.Time.Scale);
        m.Runtime.ReportVisibility(true);
        Assert.Equal(1f, m.Runtime.Time.Scale);

        // The scoreboard already holds the scale at 0 before the window is hidden, so 0 is what
        // comes back.
        m.Ui.Open(WindowType.Scoreboard);
        m.Runtime.ReportVisibility(false);
        m.Runtime.ReportVisibility(true);
        Assert.Equal(0f, m.Runtime.Time.Scale);

        // A window that opens while hidden does not start the game behind the player's back.
        m.Runtime.ReportVisibility(false);
        m.Ui.Open(WindowType.InGame);
        // The clock text must be the same after three seconds of frames, although the open window
        // is one that normally runs the game.
        var clock = m.Clock();
        m.StepSeconds(3f);
        Assert.Equal(clock, m.Clock());
        m.Runtime.ReportVisibility(true);
        Assert.Equal(1f, m.Runtime.Time.Scale);

        // A pausing window opened while hidden keeps the game paused when it is shown again.
        m.Runtime.ReportVisibility(false);
        // Death would let the game run and Timeout stops it. The one opened last decides the scale
        // on showing, hence 0.
        m.Ui.Open(WindowType.Death);
        m.Ui.Open(WindowType.Timeout);
        m.Step(1);
        m.Runtime.ReportVisibility(true);
        Assert.Equal(0f, m.Runtime.Time.Scale);
    }
}
