/*
 * Checks how the grass follows the size of the player's disk, using small hand-made towns instead
 * of the real placement records. Each test builds a runtime with TwoTowns, makes tufts two units
 * high with Tufts, takes a step before anything grows, then feeds points to the disk that Player
 * finds and steps again. The expected height is the tuft's own height times a scale worked out
 * from the disk's size. The later tests also count running routines or switch towns, since the
 * rescale is spread over frames and the tufts outlive a town.
 */
using System.Numerics;
using Managers;
using Ripsaw.Engine;
using Ripsaw.Testing;

namespace Ripsaw.Game.Tests.Towns;

public class GrassManagerTests
{
    /// <summary>Two towns, each with a grass manager and a player's disk; the first is loaded.</summary>
    private static TestRuntime TwoTowns(out GameContent content)
    {
        var t = new TestRuntime();
        var rt = t.Runtime;
        GameLayers.Define(rt.Layers);
        GameLayers.ConfigureCollisions(rt.Physics.Layers);
        var c = content = GameContent.Of(rt);
        for (var index = 1; index <= 2; index++)
        {
            rt.Scenes.Register(index, "Town " + index, _ =>
            {
                // Runs on each load, so entering town 2 adds another GrassManager, yet the
                // survival test expects GrassManager.I to stay the first one.
                new SceneObject("Grass Manager").AddComponent<GrassManager>();
                SandboxScene.SpawnDisk(rt, c, Vector3.Zero, isPlayer: true);
            });
        }
        rt.Scenes.LoadSceneNow(1);
        return t;
    }

    private static List<Grass> Tufts(int count)
    {
        var tufts = new List<Grass>();
        for (var i = 0; i < count; i++)
        {
            var o = new SceneObject("Tuft");
            // The scale is set before Grass is added, so the tuft starts from a height of 2 and
            // not from its default scale.
            o.Transform.LocalScale = new Vector3(0.5f, 2f, 0.5f);
            tufts.Add(o.AddComponent<Grass>());
        }
        return tufts;
    }

    /// <summary>
    /// Single throws unless exactly one live player's disk exists. After a town load it must be
    /// called again, because the earlier disk belongs to the old town.
    /// </summary>
    private static Disk Player() => DiskManager.GetItems().Single(d => d.IsPlayer && !d.IsDestroyed);

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(2f, 1)]
    public void Growing_the_players_disk_rescales_the_grass_height_only(float sizePerDiskSize, int stagesUp)
    {
        using var t = TwoTowns(out _);
        var tufts = Tufts(3);
        GrassManager.I!.SizePerDiskSize = sizePerDiskSize;
        t.Step();
        var disk = Player();
        for (var i = 1; i <= stagesUp; i++) disk.AddSize(disk.GrowStages[i].Points);
        t.Step(3);
        var scale = (disk.Size - 1f) * sizePerDiskSize + 1f;
        // Guards the test itself: with a scale near 1, tufts that were not rescaled could pass for
        // rescaled ones.
        Assert.True(scale > 1.1f);

        Assert.All(tufts, g =>
        {
            Assert.Equal(0.5f, g.Transform.LocalScale.X);
            Assert.Equal(2f * scale, g.Transform.LocalScale.Y, 5);
            Assert.Equal(0.5f, g.Transform.LocalScale.Z);
        });
    }

    [Fact]
    public void A_rescale_does_one_tuft_in_its_first_step_and_then_a_hundred_and_twenty_five_a_frame()
    {
        using var t = TwoTowns(out _);
        var tufts = Tufts(126);
        t.Step();
        var disk = Player();
        var running = t.Runtime.Routines.RunningCount;
        disk.AddSize(disk.GrowStages[1].Points);
        // With one unit of scale per unit of disk size, (Size - 1) * 1 + 1 is just Size.
        var grown = 2f * disk.Size;

        t.Step();
        Assert.Equal(grown, tufts[0].Transform.LocalScale.Y, 5);
        Assert.All(tufts.Skip(1), g => Assert.Equal(2f, g.Transform.LocalScale.Y));
        t.Step();
        Assert.All(tufts, g => Assert.Equal(grown, g.Transform.LocalScale.Y, 5));
        // 126 tufts are 1 in the first step and 125 in the second. The routine is still counted
        // after that full batch and only finds the end in the third step.
        Assert.Equal(running + 1, t.Runtime.Routines.RunningCount);
        t.Step();
        Assert.Equal(running, t.Runtime.Routines.RunningCount);
    }

    [Fact]
    public void With_no_grass_a_rescale_ends_at_once()
    {
        using var t = TwoTowns(out _);
        t.Step();
        var running = t.Runtime.Routines.RunningCount;
        Player().AddSize(Player().GrowStages[1].Points);
        t.Step();
        Assert.Equal(running, t.Runtime.Routines.RunningCount);
    }

    [Fact]
    public void Grass_survives_a_town_load_and_follows_the_new_towns_player_from_the_next_frame()
    {
        using var t = TwoTowns(out _);
        var tufts = Tufts(10);
        t.Step();
        var first = Player();
        first.AddSize(first.GrowStages[1].Points);
        var grown = 2f * first.Size;
        t.Step(3);
        Assert.All(tufts, g => Assert.Equal(grown, g.Transform.LocalScale.Y, 5));
        var manager = GrassManager.I;

        t.Runtime.Scenes.LoadScene(2);
        t.Step(4);
        Assert.Same(manager, GrassManager.I);
        Assert.All(tufts, g => Assert.True(g.IsAlive()));
        Assert.Equal(tufts, GrassManager.GetItems());
        // The new town's disk starts at size 1, so the grass is back at its created height.
        Assert.All(tufts, g => Assert.Equal(2f, g.Transform.LocalScale.Y, 5));

        var second = Player();
        Assert.NotSame(first, second);
        second.AddSize(second.GrowStages[1].Points);
        t.Step(3);
        Assert.All(tufts, g => Assert.Equal(grown, g.Transform.LocalScale.Y, 5));
    }
}
