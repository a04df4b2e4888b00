/*
 * Runs the installed game from its start-up scene, with the menu skipped, through to a town that
 * is built and being played. The tests install the game, load the start-up scene and step until
 * UiManager reports a started game, or step a fixed number of frames when the records are bad and
 * no game can start. They then look at the static registries of disks, grass and trees and at the
 * objects of the runtime. The last test builds no town and compares two ways of reading the
 * records.
 */
using Managers;
using Ripsaw.Engine;
using Ripsaw.Testing;
using Ui;

namespace Ripsaw.Game.Tests.Towns;

public class TownFlowTests
{
    [Fact]
    public void The_game_starts_in_one_town_builds_it_plays_and_the_next_town_keeps_the_grass()
    {
        using var t = new TestRuntime(skipMenu: true);
        GameSetup.Install(t.Runtime);
        t.Runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);

        // StepUntil gives up after 400 steps, so a build that hangs fails here and does not block
        // the run.
        Assert.True(t.StepUntil(() => UiManager.I is { IsGameStarted: true }, 400));
        // With nothing saved, the start-up scene goes to the second town first. The second start
        // further down then gets the first town.
        Assert.Equal(GameSetup.SecondTownScene, t.Runtime.Scenes.ActiveScene.BuildIndex);
        Assert.True(UiManager.I!.IsWorldBuilt);
        var grass = GrassManager.GetItems().Count;
        Assert.InRange(grass, 9500, 10000);
        Assert.Equal(TownGrid.BotSpawns.Length + 1, DiskManager.GetItems().Count);
        Assert.Single(DiskManager.GetItems(), d => d.IsPlayer);
        Assert.Equal(TownGrid.ResurrectionPoints.Count, ResurrectionManager.GetItems().Count);
        var trees = TreeManager.GetItems().Count;
        Assert.InRange(trees, 400, 2000);

        // No stage of any disk cuts the border.
        var border = t.Runtime.Objects.Where(o => !o.IsDestroyed && o.Name.StartsWith("Border", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, border.Count);
        Assert.All(border, o => Assert.Equal(GameLayers.Border, o.Layer));
        Assert.All(DiskManager.GetItems()[0].GrowStages, s => Assert.Contains(GameLayers.BorderName, s.CannotDestroyLayers));

        t.Runtime.Scenes.LoadScene(GameSetup.StartupScene);
        Assert.True(t.StepUntil(() => UiManager.I is { IsGameStarted: true }, 400));
        Assert.Equal(GameSetup.FirstTownScene, t.Runtime.Scenes.ActiveScene.BuildIndex);
        // Equal counts mean that the second build neither doubled the grass that was kept nor lost
        // any of it.
        Assert.Equal(grass, GrassManager.GetItems().Count);
        Assert.Equal(trees, TreeManager.GetItems().Count);
    }

    [Fact]
    public void The_biggest_disk_driven_at_the_border_for_seconds_stays_inside_and_the_border_stands()
    {
        using var t = new TestRuntime(skipMenu: true);
        GameSetup.Install(t.Runtime);
        t.Runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
        Assert.True(t.StepUntil(() => UiManager.I is { IsGameStarted: true }, 400));
        var player = DiskManager.GetItems().Single(d => d.IsPlayer);
        while (player.GetCurrentStage() != player.GrowStages[^1]) player.AddSize(player.GrowStages[^1].Points);
        // Collected before the drive, so a border piece destroyed on the way is still in this list
        // and fails the last check.
        var border = t.Runtime.Objects.Where(o => !o.IsDestroyed && o.Name.StartsWith("Border", StringComparison.Ordinal)).ToList();

        // Straight east through the houses, then along the wall, pressing into it.
        t.Runtime.Input.SetAxis("Horizontal", 1f);
        var furthest = 0f;
        for (var frame = 0; frame < 900; frame++)
        {
            // Up to here the disk pushes straight east. Adding the second axis makes it slide
            // along the wall while still pressing into it.
            if (frame == 600) t.Runtime.Input.SetAxis("Vertical", 1f);
            t.Step();
            // Positions are only taken while the disk is alive, so a dead disk cannot set the
            // furthest point.
            if (player.IsAlive) furthest = MathF.Max(furthest, player.Transform.Position.X);
        }

        // Makes sure the test tried the wall at all: the disk's centre must have come within one
        // disk size of it, or the next check would prove nothing.
        Assert.True(furthest > TownGrid.HalfSize - player.Size, $"the disk never reached the border ({furthest:F1})");
        Assert.True(furthest < TownGrid.HalfSize, $"the disk got to x = {furthest:F2}, past the border's inner face");
        Assert.All(border, o => Assert.True(o.IsAlive() && o.ActiveInHierarchy));
    }

    [Fact]
    public void A_town_whose_records_are_bad_shows_the_error_and_builds_nothing()
    {
        using var t = new TestRuntime(skipMenu: true);
        var bad = Path.Combine(t.DataDirectory, "town.json");
        // The text breaks off inside the position's numbers, so it cannot be parsed as JSON.
        File.WriteAllText(bad, """{"SpawnItems": [{"TemplateObject": "Tree Round#0", "TransformStatuses": [{"Position": [1, 0""");
        GameSetup.Install(t.Runtime);
        t.ExpectErrors();

        // Asked for with the bad path before the start-up scene loads, so that the scene meets
        // this failed result and not the shipped records. LoadTownData must give the same error
        // later.
        var error = TownData.Of(t.Runtime, bad).Error;
        t.Runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
        t.Step(5);

        Assert.NotNull(error);
        Assert.StartsWith(bad + ": ", error);
        Assert.Equal(error, GameSetup.LoadTownData(t.Runtime));
        Assert.Contains(t.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(error));
        Assert.Null(UiManager.I);
        Assert.Empty(DiskManager.GetItems());
        var lines = t.Runtime.Objects.Where(o => !o.IsDestroyed && o.Name.StartsWith("Line", StringComparison.Ordinal))
            .Select(o => o.GetComponent<Ripsaw.Engine.Ui.Text>()!.Value);
        // The first two lines on the screen are not part of the error text, so they are skipped.
        // The rest must be the error wrapped at LineLength.
        Assert.Equal(DataErrorScene.Wrap(error, DataErrorScene.LineLength), lines.Skip(2));
    }

    [Fact]
    public void The_shipped_records_read_on_a_worker_are_the_records_read_in_place()
    {
        using var here = new TestRuntime();
        using var worker = new TestRuntime();
        GameSetup.Install(here.Runtime);
        GameSetup.Install(worker.Runtime);

        var direct = TownData.Of(here.Runtime).Builder!;
        // StartReading begins the read apart from any runtime, and Of then ties the result to the
        // worker runtime's templates.
        var read = TownData.Of(worker.Runtime, TownData.StartReading()).Builder!;
        worker.Runtime.MakeCurrent();

        Assert.Equal(direct.SpawnItems.Count, read.SpawnItems.Count);
        Assert.Equal(direct.SpawnItems2.Count, read.SpawnItems2.Count);
        for (var r = 0; r < direct.SpawnItems.Count; r++)
        {
            // Each runtime has template objects of its own, so they are compared by name. The next
            // check makes sure the template found belongs to the worker runtime.
            Assert.Equal(direct.SpawnItems[r].TemplateObject.Name, read.SpawnItems[r].TemplateObject.Name);
            Assert.Contains(read.SpawnItems[r].TemplateObject, GameContent.Of(worker.Runtime).Scenery.All);
            Assert.Equal(direct.SpawnItems[r].TransformStatuses, read.SpawnItems[r].TransformStatuses);
        }
    }
}
