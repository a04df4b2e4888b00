/*
 * Plays through the game's windows in one run and measures where their texts land. The test drives
 * UiManager from the main menu to the scoreboard, putting each window into a crowded state, and
 * calls Check for each state. Check resizes the logical screen, lets the layout settle and has
 * TextBoxes.Collect return the text and panel boxes, which it tests for escapes and overlaps.
 * Faults gather in one shared list that is asserted only at the end, so a single run reports every
 * bad text. The order of the windows matters, because the scoreboard depends on the match played
 * before it.
 */
using System.Numerics;
using Managers;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Engine.Ui;
using Ripsaw.Render.Hosting;
using Ripsaw.Testing;
using Ui;

namespace Ripsaw.Render.Tests;

/// <summary>
/// The real game with the real font: every window a player sees, laid out at four window sizes, with no text
/// running out of its panel or off the screen and no two texts on top of each other.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TextFitWindowTests : IDisposable
{
    private static readonly (int W, int H)[] Sizes = [(540, 960), (1280, 720), (1280, 1024), (1920, 1080)];

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ripsaw-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The test never creates the folder itself, so it may be absent if nothing was saved or the
    /// test was skipped.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [DisplayFact]
    public void No_text_of_the_menus_the_hud_or_the_scoreboard_leaves_its_panel_or_the_screen_or_covers_another()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 11, DataDirectory = _dir });
        using var errors = new ErrorWatch(runtime);
        GameSetup.Install(runtime);
        runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
        using var host = new WindowHost(runtime, new WindowOptions { Width = 540, Height = 960, VSync = false, FixedDelta = 1f / 60f, Audio = false });
        host.Open();
        // Start-up is given at most 2400 frames, 40 seconds of game time at 1/60 s each. The
        // assertion after the loop tells reaching the menu apart from running out of frames.
        for (var i = 0; i < 2400 && UiManager.I is not { Current: WindowType.Main }; i++) host.StepOnce();
        Assert.Equal(WindowType.Main, UiManager.I!.Current);
        var ui = UiManager.I!;
        var faults = new List<string>();

        Check(runtime, "main menu", faults);
        ui.Open(WindowType.Settings);
        Check(runtime, "settings", faults);
        ui.Open(WindowType.Records);
        Check(runtime, "records", faults);
        ui.Open(WindowType.PreGameTimer);
        Check(runtime, "count-down", faults);

        ui.Open(WindowType.InGame);
        // Four seconds of play let the match get going before its disks are looked up.
        for (var i = 0; i < 240; i++) runtime.RunFrame(1f / 60f);
        var hud = (InGameWindow)ui.Windows.First(w => w.WindowType == WindowType.InGame).BaseWindow;
        var player = DiskManager.GetItems().First(d => d.IsPlayer);
        // The two longest names make the widest feed rows. The feed loop below swaps them on each
        // pass, so both orders appear.
        var longest = DiskManager.GetItems().OrderByDescending(d => d.Name.Length).Take(2).ToArray();
        Check(runtime, "match", faults, () =>
        {
            for (var i = 0; i < 4; i++) hud.Feed!.Add(longest[i % 2], longest[(i + 1) % 2]);
            hud.SpawnScoreIncreaseText(10, false);
            hud.SpawnScoreIncreaseText(50, false);
            hud.SpawnScoreIncreaseText(1000, false);
            hud.SizeTitleAnimation(player.Size);
        });
        Check(runtime, "match, 30 s left", faults, () => hud.UpdateTimer(InGameWindow.PlayTimeSeconds - 30));
        Check(runtime, "match, 3 s left", faults, () =>
        {
            // The timer is moved to 5 seconds left and then to 3, so the last update follows
            // another one inside the final count-down.
            hud.UpdateTimer(InGameWindow.PlayTimeSeconds - 5);
            hud.UpdateTimer(InGameWindow.PlayTimeSeconds - 3);
        });
        ui.Open(WindowType.Pause);
        Check(runtime, "pause", faults);
        ui.Open(WindowType.Death);
        var death = (DeathWindow)ui.Windows.First(w => w.WindowType == WindowType.Death).BaseWindow;
        death.KillerText!.Value = $"by {longest[0].Name} · stage 6";
        Check(runtime, "death", faults);
        // A long winning match: every kind of scenery cut, all six stages reached, a new best and medals, so the
        // card holds its longest report.
        foreach (var (points, count) in new[] { (10, 81), (50, 78), (200, 30), (1000, 5) })
        {
            for (var i = 0; i < count; i++)
            {
                // The four rounds make 81 + 78 + 30 + 5 = 194 calls with 810 + 3900 + 6000 + 5000
                // = 15710 points in all. A frame runs after each call, so the game handles every
                // gain separately.
                player.AddSize(points);
                runtime.RunFrame(1f / 60f);
            }
        }
        for (var i = 0; i < 120; i++) runtime.RunFrame(1f / 60f);
        // The last stage must really have been reached, or the scoreboard would be checked with a
        // shorter report than intended.
        Assert.Equal(player.GrowStages.Length - 1, player.CurrentStageIndex);
        ui.Open(WindowType.Scoreboard);
        Check(runtime, "scoreboard", faults);

        Assert.True(faults.Count == 0, string.Join("\n", faults));
        errors.ThrowIfUnexpected();
    }

    /// <summary>Lays the open window out at every size (after <paramref name="setUp"/> at each) and notes every fault.</summary>
    private static void Check(Runtime runtime, string what, List<string> faults, Action? setUp = null)
    {
        var screen = Screen.Of(runtime);
        foreach (var (w, h) in Sizes)
        {
            // Only the runtime's Screen values change here; the host window keeps the size it was
            // opened with. One frame runs before setUp, so that pop-ups are spawned with the new
            // size already in place.
            screen.Width = w;
            screen.Height = h;
            runtime.RunFrame(1f / 60f);
            setUp?.Invoke();
            // A few frames at the new size: scalers and fitters settle, pop-ups reach their places.
            for (var i = 0; i < 20; i++) runtime.RunFrame(1f / 60f);
            var ui = UiSystem.Of(runtime);
            ui.Layout();
            ui.Layout();
            var drawn = TextBoxes.Collect(ui, new Vector2(w, h));
            var screenBox = new TextBoxes.Box(Vector2.Zero, new Vector2(w, h));
            foreach (var d in drawn)
            {
                // The slack absorbs rounding: at 540x960 a right edge at 541 passes and one at
                // 541.5 is a fault. A text that leaves the screen is noted once and not tested
                // against its panel as well.
                if (!d.Box.Inside(screenBox, 1f)) faults.Add($"{what} at {w}x{h}: \"{d.Text.Value}\" {d.Box} leaves the screen");
                else if (d.Panel is { } panel && !d.Box.Inside(panel, 2f))
                {
                    faults.Add($"{what} at {w}x{h}: \"{d.Text.Value}\" {d.Box} leaves its panel {d.PanelName} {panel}");
                }
            }
            for (var i = 0; i < drawn.Count; i++)
            {
                // Starting at i + 1 visits each pair once. Two boxes count as overlapping only
                // when they share more than one pixel both across and down, so texts that merely
                // touch are accepted.
                for (var j = i + 1; j < drawn.Count; j++)
                {
                    if (!drawn[i].Box.Overlaps(drawn[j].Box, 1f)) continue;
                    faults.Add($"{what} at {w}x{h}: \"{drawn[i].Text.Value}\" {drawn[i].Box} covers \"{drawn[j].Text.Value}\" {drawn[j].Box}");
                }
            }
        }
    }
}
