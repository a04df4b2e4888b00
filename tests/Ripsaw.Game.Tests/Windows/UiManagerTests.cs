/*
 * Builds a small scene on a TestRuntime and checks how UiManager switches windows, sets the time
 * scale and keeps its match flags. BuildScene registers a scene whose builder makes the manager,
 * one RecordingWindow per record and a StepCounter, then loads it and hands everything back in a
 * Fixture. The tests step the runtime, open window types and compare which windows are active, the
 * order of the log entries and how many physics steps ran. The windows of one fixture write to the
 * same log, so the order of calls between different windows can be read from it.
 */
using R3;
using Ripsaw.Engine;
using Ripsaw.Testing;
using Ui;

namespace Ripsaw.Game.Tests.Windows;

public class UiManagerTests
{
    /// <summary>A window that records, in one shared log, when it is opened and switched on and off.</summary>
    private sealed class RecordingWindow : BaseWindow
    {
        /// <summary>
        /// Has to be set before the window is switched on or off or opened, because all three
        /// overrides write to it.
        /// </summary>
        public List<string> Log = null!;
        public string Label = "";

        public override void Open() => Log.Add($"{Label}.Open@{Runtime.Time.Scale}");

        protected override void OnEnabled() => Log.Add($"{Label}.On");

        protected override void OnDisabled() => Log.Add($"{Label}.Off");
    }

    /// <summary>Counts physics steps, to see whether game time runs.</summary>
    private sealed class StepCounter : Component
    {
        /// <summary>
        /// Stands still while the time scale is 0, so a difference between two readings tells how
        /// long the game really ran.
        /// </summary>
        public int Steps;

        protected override void OnPhysicsStep() => Steps++;
    }

    private sealed class Fixture
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Keyed by label and not by type, because two windows may share a type. Labels must differ
        /// within a scene: a repeated one would replace the earlier entry.
        /// </summary>
        public readonly Dictionary<string, RecordingWindow> Windows = new();
        public UiManager Manager = null!;
        public StepCounter Counter = null!;

        public bool IsShown(string label) => Windows[label].SceneObject.ActiveSelf;

        /// <summary>
        /// Gives the labels of the active windows, so a comparison with a one-element array also
        /// proves that the other windows are hidden.
        /// </summary>
        public string[] Shown() => Windows.Where(w => w.Value.SceneObject.ActiveSelf).Select(w => w.Key).ToArray();
    }

    /// <summary>A game scene with a window manager over the given records (type, label, pause flag).</summary>
    private static Fixture BuildScene(TestRuntime t, params (WindowType Type, string Label, bool Pause)[] records)
    {
        var f = new Fixture();
        // The builder runs at each load of scene 1, not here. A second load therefore overwrites
        // Manager, Counter and the window entries with the new scene's objects, and a test that
        // still needs the old manager must keep its own reference.
        t.Runtime.Scenes.Register(1, "Town", _ =>
        {
            var canvas = new SceneObject("canvas");
            f.Manager = canvas.AddComponent<UiManager>();
            foreach (var (type, label, pause) in records)
            {
                var window = new SceneObject(label, canvas.Transform).AddComponent<RecordingWindow>(w =>
                {
                    w.Log = f.Log;
                    w.Label = label;
                });
                f.Windows[label] = window;
                // The rows enter the manager's list in the order of the records, which decides
                // which of two windows of one type is shown.
                f.Manager.Windows.Add(new Window { WindowType = type, BaseWindow = window, IsGamePause = pause });
            }
            f.Counter = new SceneObject("disk").AddComponent<StepCounter>();
        });
        t.Runtime.Scenes.LoadSceneNow(1);
        return f;
    }

    /// <summary>
    /// The two Death rows differ in their pause flag, so the time scale shows which of them was
    /// used: 0 for the first, 1 for the second. No row has the type Scoreboard, which the test for
    /// a missing window relies on.
    /// </summary>
    private static Fixture StandardScene(TestRuntime t) => BuildScene(t,
        (WindowType.Loading, "loading", true),
        (WindowType.Main, "main", true),
        (WindowType.InGame, "in game", false),
        (WindowType.Death, "death", true),
        (WindowType.Death, "second death", false));

    [Fact]
    public void The_loading_window_opens_before_the_first_frame_and_stops_the_game()
    {
        using var t = new TestRuntime();
        var f = StandardScene(t);
        // Drops what was logged while the scene loaded, so that only entries caused by the steps
        // are examined.
        f.Log.Clear();

        t.Step(3);

        Assert.Equal(new[] { "loading" }, f.Shown());
        Assert.Equal(0f, t.Runtime.Time.Scale);
        Assert.Single(f.Log, "loading.Open@0");
        Assert.Equal(0, f.Counter.Steps);
    }

    [Fact]
    public void Opening_shows_only_that_window_sets_the_time_scale_first_and_then_calls_open()
    {
        using var t = new TestRuntime();
        var f = StandardScene(t);
        t.Step();
        f.Log.Clear();

        f.Manager.Open(WindowType.InGame);

        Assert.Equal(new[] { "in game" }, f.Shown());
        // The old window goes off before the new one comes on, and Open comes last with the scale
        // already at 1.
        Assert.Equal(new[] { "loading.Off", "in game.On", "in game.Open@1" }, f.Log);
        Assert.Equal(1f, t.Runtime.Time.Scale);
    }

    [Fact]
    public void Opening_the_open_window_switches_it_off_and_on_and_opens_it_again()
    {
        using var t = new TestRuntime();
        var f = StandardScene(t);
        t.Step();
        f.Manager.Open(WindowType.Main);
        f.Log.Clear();

        f.Manager.Open(WindowType.Main);

        // The open window gets no shortcut: it is hidden with the rest and then shown, so its
        // OnDisabled and OnEnabled run again before Open.
        Assert.Equal(new[] { "main.Off", "main.On", "main.Open@0" }, f.Log);
        Assert.True(f.IsShown("main"));
    }

    [Fact]
    public void Of_two_windows_of_one_type_the_first_is_shown_and_both_are_hidden_by_every_open()
    {
        using var t = new TestRuntime();
        var f = StandardScene(t);
        t.Step();

        f.Manager.Open(WindowType.Death);
        Assert.Equal(new[] { "death" }, f.Shown());
        Assert.Equal(0f, t.Runtime.Time.Scale);

        // Switched on by hand, because Open never shows the second window of a type. The next Open
        // must hide it although it was not the one the manager had shown.
        f.Windows["second death"].SceneObject.SetActive(true);
        f.Manager.Open(WindowType.InGame);
        Assert.Equal(new[] { "in game" }, f.Shown());
    }

    [Fact]
    public void Opening_a_type_without_a_window_hides_everything_fails_and_keeps_the_time_scale()
    {
        using var t = new TestRuntime();
        var f = StandardScene(t);
        t.Step();
        f.Manager.Open(WindowType.InGame);

        // The hiding comes before the failure, so no window is left on. The scale is still the 1
        // that the in-game window set, which means the game runs on with an empty screen.
        Assert.Throws<InvalidOperationException>(() => f.Manager.Open(WindowType.Scoreboard));

        Assert.Empty(f.Shown());
        Assert.Equal(1f, t.Runtime.Time.Scale);
    }

    [Fact]
    public void A_pausing_window_freezes_game_time_until_a_window_without_the_flag_opens()
    {
        using var t = new TestRuntime();
        var f = StandardScene(t);
        t.Step();
        f.Manager.Open(WindowType.InGame);
        t.Step(5);
        // At scale 1 each step of the runtime gives one physics step, so the count can be compared
        // directly with the number of steps.
        Assert.Equal(5, f.Counter.Steps);

        f.Manager.Open(WindowType.Death);
        var frozenAt = t.Runtime.Time.GameNow;
        t.Step(10);
        Assert.Equal(5, f.Counter.Steps);
        Assert.Equal(frozenAt, t.Runtime.Time.GameNow);

        f.Manager.Open(WindowType.InGame);
        t.Step(4);
        // 5 steps before the pause, 0 during it and 4 after it make 9; the 10 frozen steps are not
        // caught up later.
        Assert.Equal(9, f.Counter.Steps);
    }

    [Fact]
    public void The_match_flags_only_ever_turn_on_and_a_new_scene_starts_with_both_off()
    {
        using var t = new TestRuntime();
        var f = StandardScene(t);
        t.Step();
        Assert.False(f.Manager.IsWorldBuilt);
        Assert.False(f.Manager.IsGameStarted);

        f.Manager.SetWorldBuilt();
        Assert.True(f.Manager.IsWorldBuilt);
        Assert.False(f.Manager.IsGameStarted);

        f.Manager.Open(WindowType.InGame);
        f.Manager.StartGame();
        f.Manager.Open(WindowType.Death);
        f.Manager.Open(WindowType.InGame);
        // Neither switching windows nor a repeated StartGame may reset a flag, so both are done
        // before the flags are read again.
        f.Manager.StartGame();
        Assert.True(f.Manager.IsWorldBuilt);
        Assert.True(f.Manager.IsGameStarted);

        var first = f.Manager;
        // Loading the same scene again destroys the old manager and builds a new one, which is
        // then reached through UiManager.I.
        t.Runtime.Scenes.LoadSceneNow(1);
        var next = UiManager.I!;
        Assert.False(first.IsAlive());
        Assert.NotSame(first, next);
        Assert.False(next.IsWorldBuilt);
        Assert.False(next.IsGameStarted);
    }

    [Fact]
    public void A_delayed_open_on_game_time_still_happens_after_another_window_opened_meanwhile()
    {
        using var t = new TestRuntime();
        var f = StandardScene(t);
        t.Step();
        f.Manager.Open(WindowType.InGame);
        // The timer belongs to the test and not to a window, so opening another window does not
        // cancel it. It runs on game time, which advances here because the in-game window does not
        // pause.
        using var deathTimer = Observable.Timer(TimeSpan.FromSeconds(1), t.Runtime.GameTime)
            .Subscribe(_ => f.Manager.Open(WindowType.Death));

        t.StepSeconds(0.5f);
        f.Manager.Open(WindowType.InGame);
        // 0.5 + 0.4 = 0.9 seconds have passed, just short of the timer's 1 second; the next 0.2
        // make 1.1 and let it fire.
        t.StepSeconds(0.4f);
        Assert.Equal(new[] { "in game" }, f.Shown());

        t.StepSeconds(0.2f);
        Assert.Equal(new[] { "death" }, f.Shown());
    }

    [Fact]
    public void A_pausing_window_holds_back_a_game_time_open_but_not_a_real_time_one()
    {
        using var t = new TestRuntime();
        var f = StandardScene(t);
        t.Step();
        f.Manager.Open(WindowType.InGame);
        // Game time stops at 0.5 seconds when the death window opens, so this 1-second timer does
        // not fire in this test.
        using var gameTimer = Observable.Timer(TimeSpan.FromSeconds(1), t.Runtime.GameTime)
            .Subscribe(_ => f.Manager.Open(WindowType.Loading));
        using var realTimer = Observable.Timer(TimeSpan.FromSeconds(1.5), t.Runtime.RealTime)
            .Subscribe(_ => f.Manager.Open(WindowType.Main));

        t.StepSeconds(0.5f);
        f.Manager.Open(WindowType.Death);
        // Real time is now 0.5 + 0.7 = 1.2 seconds, still under 1.5. Game time would have passed
        // its 1 second by now if it had not been frozen.
        t.StepSeconds(0.7f);
        Assert.Equal(new[] { "death" }, f.Shown());

        t.StepSeconds(0.4f);
        Assert.Equal(new[] { "main" }, f.Shown());

        // The main window pauses too, so even 3 more real seconds leave the game clock at 0.5 and
        // the loading window closed.
        t.StepSeconds(3f);
        Assert.Equal(new[] { "main" }, f.Shown());
    }

    [Fact]
    public void The_game_s_window_rows_build_one_window_per_type_and_a_missing_row_stops_the_build()
    {
        using var t = new TestRuntime();
        // All rows but the one for Settings, so the build has exactly one type to complain about,
        // and the message must name it.
        var rows = GameWindows.Rows.Where(r => r.Type != WindowType.Settings).ToList();

        var error = Assert.Throws<InvalidOperationException>(() => GameWindows.Build(rows));
        Assert.Contains("Settings", error.Message);
        var ui = GameWindows.Build();
        // Compares the whole sequence, so a missing type, a duplicate or a different order than
        // the enum's values would fail.
        Assert.Equal(Enum.GetValues<WindowType>(), ui.Windows.Select(w => w.WindowType));
        // Only these three types let the game run while they are open; a new window type that
        // should not pause has to be added here as well.
        Assert.All(ui.Windows, w => Assert.Equal(w.WindowType is not (WindowType.InGame or WindowType.Death or WindowType.PreGameTimer), w.IsGamePause));
    }
}
