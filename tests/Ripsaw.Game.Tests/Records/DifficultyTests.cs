/*
 * Checks that the difficulty in force when a match starts decides how the bots are tuned, and that
 * stored or typed values map to a level. The first test plays a headless match from the sandbox
 * scene, changes the level after the start and compares the live disks with the tuning tables. The
 * second needs no match: it reads the modifiers directly and then goes through a runtime's
 * settings. `Difficulty` and `DiskManager` are reached statically, so a test runtime has to exist
 * before `Set` or `Current` is used.
 */
using Managers;
using Ripsaw.Testing;

namespace Ripsaw.Game.Tests.Records;

public class DifficultyTests
{
    [Theory]
    [InlineData(DifficultyLevel.Easy)]
    [InlineData(DifficultyLevel.Normal)]
    [InlineData(DifficultyLevel.Hard)]
    public void The_level_at_the_start_of_the_match_scales_the_bots_speeds_and_gives_them_its_head_start_and_leaves_the_player_as_tuned(DifficultyLevel level)
    {
        using var t = new TestRuntime(skipMenu: true);
        GameSetup.Install(t.Runtime);
        t.Runtime.Scenes.LoadSceneNow(GameSetup.SandboxScene);
        // Chosen in the menu in front of the waiting town: it counts for that town's match.
        t.Step(2);
        // Set before the game starts, because the expected values below come from this level.
        Difficulty.Set(level);
        Assert.True(t.StepUntil(() => Ui.UiManager.I is { IsGameStarted: true }));
        t.Step(2);
        // Switches to a different level once the match runs (Normal becomes Hard, the other two
        // become Normal). The asserts still expect `level`, so a match that followed the setting
        // live would fail here.
        Difficulty.Set(DifficultyLevel.Normal == level ? DifficultyLevel.Hard : DifficultyLevel.Normal);
        t.Step(2);
        var modifiers = Difficulty.ModifiersOf(level);
        var disks = DiskManager.GetItems();
        // One disk per bot spawn plus the player's own.
        Assert.Equal(SandboxScene.BotSpawns.Length + 1, disks.Count);
        // The player's disk keeps the tuned values; every bot has them times the level's factor.
        var player = disks.Single(d => d.IsPlayer);
        var tuned = DiskTuning.Standard;
        Assert.Equal((tuned.MoveSpeed, tuned.SpeedBySize, 0), (player.MoveSpeed, player.SpeedBySize, player.CurrentStageIndex));
        foreach (var bot in disks.Where(d => !d.IsPlayer))
        {
            var bots = BotTuning.Standard;
            Assert.Equal(tuned.MoveSpeed * bots.SpeedFactor * modifiers.BotSpeedFactor, bot.MoveSpeed, 4);
            Assert.Equal(tuned.SpeedBySize * bots.SpeedFactor * modifiers.BotSpeedFactor, bot.SpeedBySize, 4);
            // Turning takes only the general bot factor; the level changes speed, not steering.
            Assert.Equal(tuned.MoveDirectionSpeed * bots.TurnFactor, bot.MoveDirectionSpeed, 4);
            Assert.Equal(modifiers.BotHeadStartStages, bot.CurrentStageIndex);
        }
    }

    [Fact]
    public void The_levels_are_ordered_and_a_stored_number_that_is_no_level_reads_as_normal()
    {
        var easy = Difficulty.ModifiersOf(DifficultyLevel.Easy);
        var normal = Difficulty.ModifiersOf(DifficultyLevel.Normal);
        var hard = Difficulty.ModifiersOf(DifficultyLevel.Hard);
        Assert.Equal(new DifficultyModifiers(1f, 0), normal);
        Assert.True(easy.BotSpeedFactor < 1f && hard.BotSpeedFactor > 1f && hard.BotHeadStartStages > 0);

        using var t = new TestRuntime();
        // 7 matches no level, so reading it must fall back to Normal rather than yield an
        // undefined enum value.
        t.Runtime.Settings.SetInt(SaveManager.DifficultyKey, 7);
        Assert.Equal(DifficultyLevel.Normal, Difficulty.Current);
        Assert.Equal(DifficultyLevel.Hard, Difficulty.Parse("HARD"));
        Assert.Null(Difficulty.Parse("brutal"));
    }
}
