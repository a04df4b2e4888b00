/*
 * Drives the records window and the difficulty buttons in the settings through real clicks on the
 * front-end windows. Both tests use `FrontFixture`, wait until the main menu is open and then
 * click their way on. The first starts from a profile file written beforehand and compares the
 * shown texts and badge colours with it. The second checks that a choice reaches the stored
 * settings and is shown again on reopening.
 */
using Records;
using Ripsaw.Engine.Storage;
using Ripsaw.Game.Tests.Windows;
using Ripsaw.Testing;
using Ui;

namespace Ripsaw.Game.Tests.Records;

public class RecordsWindowTests
{
    [Fact]
    public void The_records_window_shows_the_saved_statistics_and_every_medal_earned_or_not_and_closes_to_the_menu()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ripsaw-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Written before the fixture starts its runtime, which loads the profile from this folder.
        // Keys left out, such as deaths, must show as 0.
        File.WriteAllText(Path.Combine(dir, DataPaths.ProfileFileName), """
            {"matches": 12, "wins": 3, "kills": 41, "secondsPlayed": 4000, "bestStage": 5,
             "bestScoreByTown": {"Summer Town": 7250}, "medals": ["podium", "first-win"],
             "dailyBest": {"2026-12-24": 3100}}
            """);
        // The clock is fixed on the day of the stored daily best, so the daily line does not
        // depend on when the test runs.
        using var f = new FrontFixture(test: new TestRuntime(dataDirectory: dir,
            wallClock: () => new DateTimeOffset(2026, 12, 24, 23, 59, 0, TimeSpan.Zero)));
        Assert.True(f.StepUntilOpen(WindowType.Main));
        f.Click(f.Main.RecordsButton!);
        Assert.Equal(WindowType.Records, f.Ui.Current);
        var w = f.Window<RecordsWindow>(WindowType.Records);

        // 4000 seconds are 1 h 6 min 40 s; the leftover seconds are cut off and the minutes padded
        // to two digits.
        Assert.Equal(new[] { "12", "3", "0", "1h 06m", "41", "0", "5", "0" }, w.Figures.Select(t => t.Value));
        // A town without a score gets a dash, so it cannot be mistaken for a score of 0.
        Assert.Contains("Summer Town 7,250 · Autumn Town –", w.BestsText.Value);
        Assert.Contains("Daily 24 Dec 2026: best 3,100", w.BestsText.Value);
        Assert.Equal($"Medals  2 of {Medals.All.Count}", w.MedalsHeading.Value);
        Assert.Equal(Medals.All.Count, w.MedalRows.Count);
        // Rows follow the order of `Medals.All`, and unearned medals are listed too; only the
        // badge colour tells them apart.
        for (var i = 0; i < Medals.All.Count; i++)
        {
            var row = w.MedalRows[i];
            Assert.Equal(Medals.All[i].Condition, row.Condition.Value);
            var earned = Medals.All[i].Id is "podium" or "first-win";
            Assert.Equal(earned ? UiTheme.Sun : UiTheme.PaperShade, row.Badge.Color);
        }

        f.Click(w.CloseButton);
        Assert.Equal(WindowType.Main, f.Ui.Current);
    }

    [Fact]
    public void A_difficulty_chosen_in_the_settings_is_saved_at_once_and_lit_when_they_open_again()
    {
        using var f = new FrontFixture();
        Assert.True(f.StepUntilOpen(WindowType.Main));
        f.Click(f.Main.SettingsButton);
        var control = f.Settings.SceneObject.GetComponentInChildren<DifficultyControl>(includeInactive: true)!;
        Assert.Equal(DifficultyLevel.Normal, Difficulty.Current);
        f.Click(control.Buttons[2]);
        Assert.Equal(DifficultyLevel.Hard, Difficulty.Current);
        // Read before the window is closed, so the click itself must store the choice.
        Assert.Equal((int)DifficultyLevel.Hard, f.Runtime.Settings.GetInt(SaveManager.DifficultyKey));
        f.Settings.Close();
        f.Step();
        f.Click(f.Main.SettingsButton);
        // The same control object is checked after closing and reopening: button 2 (Hard) carries
        // the highlight and button 1 (Normal) has lost it.
        Assert.Equal(UiTheme.Sun, control.Buttons[2].GetComponent<ButtonFeel>()!.Normal);
        Assert.Equal(UiTheme.SecondaryFace, control.Buttons[1].GetComponent<ButtonFeel>()!.Normal);
        Assert.StartsWith("Faster bots", control.Caption!.Value);
    }
}
